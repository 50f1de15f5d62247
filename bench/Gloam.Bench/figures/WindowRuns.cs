using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Gloam.Bench.Figures;

/// <summary>Programs run in a window of their own under Xvfb at 1280x720, with what their output says.</summary>
public static partial class WindowRuns
{
    public static string Game(string repo) => Path.Combine(repo, "src/Gloam.Desktop/bin/Release/net10.0/gloam");

    public static string Baseline(string repo) => Path.Combine(repo, "bench/Gloam.RaylibBaseline/bin/Release/net10.0/raylib-baseline");

    /// <summary>Runs a program on a content folder; its output and errors together.</summary>
    public static string Run(string program, string content, params string[] args)
    {
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", program }.Concat(args)) psi.ArgumentList.Add(a);
        psi.Environment["GLOAM_CONTENT"] = content;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("xvfb-run did not start");
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd() + err.Result;
        p.WaitForExit();
        return output;
    }

    /// <summary>Runs a command in the repository, its output kept quiet; true if it succeeded.</summary>
    public static bool Command(string repo, string program, IEnumerable<string> args, IDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo(program) { WorkingDirectory = repo, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{program} did not start");
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) Console.Error.WriteLine(err.Result);
        return p.ExitCode == 0;
    }

    public static double FramesPerSecond(string output) => Number(FpsLine(), output);

    public static double FirstFrameMilliseconds(string output) => Number(FirstFrameLine(), output);

    /// <summary>The methods the JIT compiled on the game's thread before its first frame.</summary>
    public static double MethodsBeforeFirstFrame(string output) => Number(JitLine(), output);

    static double Number(Regex line, string output)
    {
        var m = line.Match(output);
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
    }

    [GeneratedRegex(@"([0-9.]+) frames per second")]
    private static partial Regex FpsLine();

    [GeneratedRegex(@"first frame ([0-9]+) ms after start")]
    private static partial Regex FirstFrameLine();

    [GeneratedRegex(@"\(([0-9]+) methods compiled on the game's thread before it")]
    private static partial Regex JitLine();
}
