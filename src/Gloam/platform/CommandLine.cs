/*
 * Handles the modes that need no window, testing the flags in a fixed order: help, level list,
 * check, then headless; the first of these present wins. Run returns an exit code, or null when
 * none of them is given. Headless validates its arguments and script before it loads the level,
 * plays for the requested time, then takes a snapshot and prints a summary. Exit code 0 means
 * success, 1 problems found by the check, 2 an unusable argument or script.
 */
using System.Globalization;
using System.Text.Json;

namespace Gloam.Platform;

/// <summary>
/// The tool side of the game's command line: --list-levels, --check [DIR] and --headless. Returns null when the
/// arguments ask for the window, so the desktop front end takes over.
/// </summary>
public static class CommandLine
{
    public const string Usage = """
        usage: gloam [--level NAME] [--screenshot FILE --frames N]
               gloam --list-levels
               gloam --check [DIR]
               gloam --headless --level NAME [--script FILE] [--seconds S] [--dump FILE] [--seed N]
        """;

    public static int? Run(string[] args, TextWriter output, TextWriter errors)
    {
        if (args.Contains("--help") || args.Contains("-h")) { output.WriteLine(Usage); return 0; }
        if (args.Contains("--list-levels"))
        {
            var catalog = LevelCatalog.Load(LevelCatalog.FindContentRoot());
            foreach (var l in catalog.Levels) output.WriteLine($"{l.BuildIndex}\t{l.Name}");
            return 0;
        }
        int check = Array.IndexOf(args, "--check");
        if (check >= 0)
        {
            // The word after --check is the directory unless it starts with "--": "--check levels"
            // checks levels, while "--check --headless" falls back to the content root.
            string dir = check + 1 < args.Length && !args[check + 1].StartsWith("--", StringComparison.Ordinal) ? args[check + 1] : LevelCatalog.FindContentRoot();
            var problems = LevelCheck.Run(dir);
            foreach (var p in problems) output.WriteLine(p.ToString());
            if (problems.Count == 0) output.WriteLine("all levels are sound");
            return problems.Count == 0 ? 0 : 1;
        }
        if (args.Contains("--headless")) return Headless(args, output, errors);
        return null;
    }

    /// <summary>
    /// Gives the word after the first occurrence of the name, or null when the flag is absent or
    /// comes last, so a trailing "--seed" keeps its default.
    /// </summary>
    static string? Value(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    static int Headless(string[] args, TextWriter output, TextWriter errors)
    {
        var level = Value(args, "--level");
        if (level == null) { errors.WriteLine("--headless needs --level NAME"); return 2; }
        double seconds = 10;
        // Invariant parsing reads "2.5" alike under every culture; without the flag the 10 stays,
        // and "-1" exits with 2.
        if (Value(args, "--seconds") is { } s && (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) || seconds < 0))
        { errors.WriteLine($"--seconds: \"{s}\" is not a number of seconds"); return 2; }
        int seed = 1;
        if (Value(args, "--seed") is { } sd && !int.TryParse(sd, out seed)) { errors.WriteLine($"--seed: \"{sd}\" is not a whole number"); return 2; }
        var storePath = Environment.GetEnvironmentVariable("GLOAM_STORE");
        // An unset or empty GLOAM_STORE selects the in-memory store; otherwise its path is made
        // absolute.
        var engine = new GameEngine(new EngineOptions
        {
            Seed = seed,
            StorePath = string.IsNullOrEmpty(storePath) ? null : Path.GetFullPath(storePath),
            InMemoryStore = string.IsNullOrEmpty(storePath),
        });
        // Engine log lines go to the error writer, leaving the output writer to the summary.
        engine.Log.Sink = l => errors.WriteLine($"[{l.Level.ToString().ToLowerInvariant()}] {l.Text}");
        if (!engine.Levels.Catalog.TryGet(level, out _)) { errors.WriteLine($"there is no level named \"{level}\" in the level list"); return 2; }
        var run = new HeadlessRun(engine);
        if (Value(args, "--script") is { } script)
        {
            try { run.LoadScript(File.ReadAllText(script), script); }
            catch (Exception e) when (e is IOException or FormatException or JsonException or UnauthorizedAccessException)
            { errors.WriteLine($"the script could not be read: {e.Message}"); return 2; }
        }
        engine.LoadLevelNow(level);
        run.Run(seconds);
        var snapshot = run.Snapshot().ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        if (Value(args, "--dump") is { } dump) File.WriteAllText(dump, snapshot);
        // Play may have moved on to another level, so the scene's name can differ from the level
        // started.
        output.WriteLine($"ran {engine.Clock.FrameCount} frames of {level}; now in {engine.Scene.Name}");
        return 0;
    }
}
