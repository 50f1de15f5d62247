using System.Diagnostics;

namespace Gloam.Bench.Figures;

/// <summary>
/// Times two pieces of work in alternation, round after round, so that both see the same machine; the figure is
/// the median of the rounds' ratios. The machine's load is read beside it, as other builds share this machine.
/// </summary>
public static class SideBySide
{
    public const int Rounds = 5;

    /// <summary>The median over rounds of (time of <paramref name="measured"/>) / (time of <paramref name="reference"/>).</summary>
    public static double Ratio(Action measured, Action reference, int callsPerRound)
    {
        measured(); reference(); // warm: the JIT's tiers and the caches
        var ratios = new double[Rounds];
        for (int r = 0; r < Rounds; r++)
        {
            double a = Time(measured, callsPerRound), b = Time(reference, callsPerRound);
            ratios[r] = a / Math.Max(b, 1e-9);
        }
        return Median(ratios);
    }

    /// <summary>Median seconds of one call, over rounds.</summary>
    public static double Seconds(Action work, int callsPerRound)
    {
        work();
        var t = new double[Rounds];
        for (int r = 0; r < Rounds; r++) t[r] = Time(work, callsPerRound) / callsPerRound;
        return Median(t);
    }

    static double Time(Action work, int calls)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < calls; i++) work();
        return sw.Elapsed.TotalSeconds;
    }

    public static double Median(IReadOnlyList<double> values)
    {
        var s = values.OrderBy(v => v).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    /// <summary>The one-minute load average and the number of processors, as "load 7.1 on 15".</summary>
    public static string Load()
    {
        try
        {
            var first = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            return $"load {first} on {Environment.ProcessorCount}";
        }
        catch (IOException) { return $"load ? on {Environment.ProcessorCount}"; }
    }
}
