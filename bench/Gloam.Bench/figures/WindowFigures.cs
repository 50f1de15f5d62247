using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Gloam.Engine;

namespace Gloam.Bench.Figures;

/// <summary>
/// The game's window, uncapped at 1280x720 under Xvfb (Mesa's software renderer when there is no card), on every
/// level of the level list and on a generated level of 20,000 boxes; beside each run, a plain raylib program
/// drawing the same geometry with raylib's own shader. Runs alternate, three of each; medians are given.
/// </summary>
public static partial class WindowFigures
{
    public static IEnumerable<Figure> Run(string repo, int frames)
    {
        var game = Path.Combine(repo, "src/Gloam.Desktop/bin/Release/net10.0/gloam");
        var baseline = Path.Combine(repo, "bench/Gloam.RaylibBaseline/bin/Release/net10.0/raylib-baseline");
        if (!Build(repo)) throw new InvalidOperationException("the Release build of the game or the baseline failed");
        var root = LevelCatalog.FindContentRoot();
        var names = LevelCatalog.Load(root).Levels.Select(l => l.Name).ToList();
        var starts = new List<double>();
        foreach (var level in names)
            foreach (var f in Pair(game, baseline, level, frames, root, level == names[0] ? starts : null)) yield return f;
        yield return new Figure("start-up", $"first frame of {names[0]} after the process starts", SideBySide.Median(starts), " ms", 500, AtMost: true);

        using var levels = new BenchLevels(("boxes", """{ "objects": [ { "template": "player", "position": [100, 1, 100] }, """ +
            BenchLevels.Boxes(20_000, 64)["{ \"objects\": [ ".Length..]));
        foreach (var f in Pair(game, baseline, "boxes", frames, levels.ContentRoot, fpsGoal: 60)) yield return f;
    }

    /// <summary>A minute of game time: a timed run steps the game by a sixtieth of a second a frame, however fast it draws.</summary>
    public const int MinuteOfFrames = 3600;

    static IEnumerable<Figure> Pair(string game, string baseline, string level, int frames, string content, List<double>? starts = null, double fpsGoal = 120)
    {
        var ours = new List<double>();
        var plain = new List<double>();
        Match allocation = Match.Empty;
        for (int r = 0; r < 3; r++)
        {
            // The first round plays a whole minute of the level, for its allocation and collections.
            int played = r == 0 ? Math.Max(frames, MinuteOfFrames) : frames;
            var output = Run(game, content, "--level", level, "--frames", played.ToString(CultureInfo.InvariantCulture), "--uncapped");
            ours.Add(Number(FpsLine(), output));
            starts?.Add(Number(FirstFrameLine(), output));
            if (r == 0) allocation = AllocationLine().Match(output);
            plain.Add(Number(FpsLine(), Run(baseline, content, level, frames.ToString(CultureInfo.InvariantCulture))));
        }
        double g = SideBySide.Median(ours), b = SideBySide.Median(plain);
        yield return new Figure("window", $"{level}: frames per second", g, " fps", fpsGoal, AtMost: false);
        yield return new Figure("window", $"{level}: game / plain raylib ({b:0} fps)", g / Math.Max(b, 1e-9), "×", 0.5, AtMost: false);
        double warm = Group(allocation, 3);
        string span = allocation.Success ? $"frames {warm + 1}–{warm + Group(allocation, 2)}" : "no report";
        yield return new Figure("window", $"{level}: bytes per window frame, all threads, {span} of a minute", Group(allocation, 1), " B", 0, AtMost: true);
        yield return new Figure("window", $"{level}: gen-0 collections in that minute of game time", Group(allocation, 4), "", 0, AtMost: true);
    }

    static double Group(Match m, int group) =>
        m.Success ? double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture) : double.NaN;

    static double Number(Regex line, string output)
    {
        var m = line.Match(output);
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
    }

    static string Run(string program, string content, params string[] args)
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

    static bool Build(string repo)
    {
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = repo, RedirectStandardOutput = true };
        foreach (var a in new[] { "build", "-c", "Release", "bench/Gloam.RaylibBaseline", "-v", "q", "-nologo" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    [GeneratedRegex(@"([0-9.]+) frames per second")]
    private static partial Regex FpsLine();

    [GeneratedRegex(@"allocated ([0-9.]+) bytes per frame \([0-9.]+ on the game's thread\) over the ([0-9]+) frames after the first ([0-9]+), ([0-9]+) gen-0 collections")]
    private static partial Regex AllocationLine();

    [GeneratedRegex(@"first frame ([0-9]+) ms after start")]
    private static partial Regex FirstFrameLine();
}
