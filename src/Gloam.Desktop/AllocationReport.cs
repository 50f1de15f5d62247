using System.Globalization;
using System.Text.RegularExpressions;

namespace Gloam.Desktop;

/// <summary>
/// What a timed run allocated once its level was under way, as its report line gives it: the steady bytes per frame
/// on all threads (the median of six stretches), and the run's one-offs as totals, with the game's own thread apart.
/// </summary>
public sealed partial record AllocationReport(double SteadyPerFrame, long Total, long OnGameThread, int GameThreadFrames, int Frames, int WarmUp, int Gen0)
{
    /// <summary>
    /// The line a timed run prints; <paramref name="stretches"/> (bytes per frame of each) and the game's thread's
    /// <paramref name="largest"/> frames are there for the reader, to find where a one-off came from.
    /// </summary>
    public string Line(IEnumerable<double> stretches, IEnumerable<(int Frame, long Bytes)> largest)
    {
        var each = string.Join(", ", stretches.Select(s => s.ToString("0.0", CultureInfo.InvariantCulture)));
        var frames = string.Join(", ", largest.Select(f => $"{f.Frame}: {f.Bytes} B"));
        return string.Create(CultureInfo.InvariantCulture,
            $"allocated {SteadyPerFrame:0.0} bytes per frame in steady state on all threads (median of six stretches of {each} B), {Total} B in all; " +
            $"{OnGameThread} B on the game's thread in {GameThreadFrames} frames{(frames.Length > 0 ? $" ({frames})" : "")}; " +
            $"over the {Frames} frames after the first {WarmUp}, {Gen0} gen-0 collections");
    }

    /// <summary>The game's thread's bytes per frame over the whole run, one-offs included.</summary>
    public double GameThreadPerFrame => OnGameThread / (double)Math.Max(1, Frames);

    /// <summary>The report in a timed run's output, or null if it printed none.</summary>
    public static AllocationReport? Find(string output)
    {
        var m = LinePattern().Match(output);
        if (!m.Success) return null;
        double Number(int group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
        return new AllocationReport(Number(1), (long)Number(2), (long)Number(3), (int)Number(4), (int)Number(5), (int)Number(6), (int)Number(7));
    }

    [GeneratedRegex(@"allocated ([0-9.]+) bytes per frame in steady state on all threads \(.*?\), ([0-9]+) B in all; ([0-9]+) B on the game's thread in ([0-9]+) frames.*?; over the ([0-9]+) frames after the first ([0-9]+), ([0-9]+) gen-0 collections")]
    private static partial Regex LinePattern();
}
