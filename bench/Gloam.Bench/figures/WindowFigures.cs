using System.Globalization;
using Gloam.Desktop;
using Gloam.Engine;

namespace Gloam.Bench.Figures;

/// <summary>
/// The game's window, uncapped at 1280x720 under Xvfb (Mesa's software renderer when there is no card), on the
/// levels of the level list and on a generated level of 20,000 boxes ("boxes"); beside each run, a plain raylib
/// program drawing the same geometry with raylib's own shader. Runs alternate, three of each; medians are given.
/// </summary>
public static class WindowFigures
{
    public const string Boxes = "boxes";

    /// <summary>The levels named, or all of them with the boxes when none are; a name that is neither is refused.</summary>
    public static IReadOnlyList<string> Choose(IReadOnlyList<string> named)
    {
        var all = LevelCatalog.Load(LevelCatalog.FindContentRoot()).Levels.Select(l => l.Name).Append(Boxes).ToList();
        if (named.Count == 0) return all;
        var unknown = named.Where(n => !all.Contains(n)).ToList();
        if (unknown.Count > 0)
            throw new ArgumentException($"no level named {string.Join(", ", unknown)}; the window runs know {string.Join(", ", all)}");
        return named;
    }

    public static IEnumerable<Figure> Run(string repo, int frames, IReadOnlyList<string> levels)
    {
        if (!WindowRuns.Command(repo, "dotnet", ["build", "-c", "Release", "bench/Gloam.RaylibBaseline", "-v", "q", "-nologo"]))
            throw new InvalidOperationException("the Release build of the plain raylib baseline failed");
        var root = LevelCatalog.FindContentRoot();
        foreach (var level in levels.Where(l => l != Boxes))
            foreach (var f in Pair(repo, level, frames, root)) yield return f;
        if (!levels.Contains(Boxes)) yield break;
        using var generated = new BenchLevels((Boxes, """{ "objects": [ { "template": "player", "position": [100.5, 1, 100] }, """ + BoxesFloor + ", " +
            BenchLevels.Boxes(20_000, 64)["{ \"objects\": [ ".Length..]));
        var turning = Path.Combine(generated.ContentRoot, "turning.json");
        File.WriteAllText(turning, TurningScript);
        foreach (var f in Pair(repo, Boxes, frames, generated.ContentRoot, fpsGoal: 60, "--script", turning)) yield return f;
    }

    /// <summary>
    /// The ground under the boxes, its top level with the lowest boxes' feet: without it the player falls through the
    /// field, and a run would time a view that empties as the player drops away from it.
    /// </summary>
    const string BoxesFloor = """
        { "name": "Floor", "static": true, "position": [105, -0.5, 106], "components": [
            { "type": "MeshShape", "mesh": "Box", "size": [220, 0.2, 220], "color": [0.3, 0.28, 0.25], "texture": "concrete", "tiling": 0.5 },
            { "type": "CollisionVolume", "shape": "Box", "size": [220, 0.2, 220] } ] }
        """;

    /// <summary>
    /// The player standing in an aisle of the boxes and turning on the spot, a full turn in about 150 frames: a
    /// standing player's still screen would be kept and drawn again for nothing, which is no measure of the field.
    /// </summary>
    const string TurningScript = """{ "events": [ { "at": 0.2, "axis": "Mouse X", "value": 0.16 } ] }""";

    /// <summary>A minute of game time: a timed run steps the game by a sixtieth of a second a frame, however fast it draws.</summary>
    public const int MinuteOfFrames = 3600;

    static IEnumerable<Figure> Pair(string repo, string level, int frames, string content, double fpsGoal = 120, params string[] extra)
    {
        var ours = new List<double>();
        var plain = new List<double>();
        AllocationReport? allocation = null;
        for (int r = 0; r < 3; r++)
        {
            // The first round plays a whole minute of the level, for its allocation and collections.
            int played = r == 0 ? Math.Max(frames, MinuteOfFrames) : frames;
            var output = WindowRuns.Run(WindowRuns.Game(repo), content, ["--level", level, "--frames", played.ToString(CultureInfo.InvariantCulture), "--uncapped", .. extra]);
            ours.Add(WindowRuns.FramesPerSecond(output));
            if (r == 0) allocation = AllocationReport.Find(output);
            plain.Add(WindowRuns.FramesPerSecond(WindowRuns.Run(WindowRuns.Baseline(repo), content, level, frames.ToString(CultureInfo.InvariantCulture))));
        }
        double g = SideBySide.Median(ours), b = SideBySide.Median(plain);
        yield return new Figure("window", $"{level}: frames per second", g, " fps", fpsGoal, AtMost: false);
        yield return new Figure("window", $"{level}: game / plain raylib ({b:0} fps)", g / Math.Max(b, 1e-9), "×", 0.5, AtMost: false);
        string oneOffs = allocation == null ? "no report"
            : $"{allocation.Total} B in all, {allocation.OnGameThread} B of it on the game's thread in {allocation.GameThreadFrames} frames";
        yield return new Figure("window", $"{level}: steady bytes per window frame, all threads (median of six stretches of a minute after {SteadyAllocation.WarmUpFrames} frames; {oneOffs})",
            allocation?.SteadyPerFrame ?? double.NaN, " B", 0, AtMost: true);
        yield return new Figure("window", $"{level}: gen-0 collections in that minute of game time", allocation?.Gen0 ?? double.NaN, "", 0, AtMost: true);
    }
}
