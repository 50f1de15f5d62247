/*
 * Answers the command-line requests that need no window and turns each into an exit code. Run
 * parses the arguments, prints the short answers itself and hands the longer jobs to WriteSchema
 * and Headless; Headless passes a recording on to Replay. Results go to the output writer, while
 * refusals and the engine's log go to the error writer, so a caller can read the two apart. Code 0
 * means done, 1 means level problems, a schema that failed to write or a replay that differs, and
 * 2 means refused arguments, unreadable input or a snapshot that failed to write.
 */
using System.Reflection;
using System.Text.Json;
using Gloam.Engine;
using Gloam.Engine.Levels;
using Gloam.Services;

namespace Gloam.Tools;

/// <summary>
/// The tool side of the game's command line: --list-levels, --check [DIR], --schema FILE and --headless. Returns null when the
/// arguments ask for the window, so the desktop front end takes over.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// Goes to the error writer after a parse error and to the output writer for --help. The option
    /// names must stay in step with the table in CommandArguments, which refuses an option it does
    /// not list.
    /// </summary>
    public const string Usage = """
        usage: gloam [--level NAME] [--dev] [--screenshot FILE --frames N] [--record FILE]
               gloam --version
               gloam --icon FILE.png
               gloam --list-levels
               gloam --check [DIR]
               gloam --schema FILE
               gloam --headless --level NAME [--script FILE] [--seconds S] [--dump FILE] [--seed N]
               gloam --headless --replay FILE
        """;

    /// <summary>What each option does, printed under the usage by --help.</summary>
    public const string Options = """

          --level NAME       start in this level instead of the main menu
          --dev              reload the open level a moment after its file or one of its templates is saved
          --screenshot FILE  save a PNG after --frames N frames (60 by default), then exit
          --frames N         draw N frames at a fixed 1/60 s each, then exit
          --uncapped         no frame cap and no vertical sync, to measure the drawing speed
          --script FILE      play a scripted run (docs/headless.md) in a timed run
          --list-levels      print the level list
          --check [DIR]      check every level of the content folder (or DIR) and print the problems
          --schema FILE      write the JSON schema of the level files
          --headless         run a level without a window (needs --level)
          --seconds S        how long a headless run plays, in game seconds (10 by default)
          --dump FILE        write a JSON snapshot of the level at the end of a headless run
          --seed N           the random numbers of a headless run (1 by default)
          --record FILE      write the input of a window session, for a bug report
          --replay FILE      with --headless: play a recorded session again and compare every frame's state
          --icon FILE        write the game's icon as a PNG
          --version          print the version
          --help             print this
        """;

    /// <summary>The game's version, as the build stamps the program (without the source revision).</summary>
    public static string Version
    {
        get
        {
            // The entry assembly is the program that was started; it can be null under some hosts,
            // and then the assembly holding this class answers. Without a version attribute the
            // result is 0.0.0.
            var info = (Assembly.GetEntryAssembly() ?? typeof(CommandLine).Assembly).GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
            // Build metadata follows the first plus sign: "1.2.0+abc" has it at index 5, so the
            // first five characters, "1.2.0", are kept.
            int plus = info.IndexOf('+');
            return plus < 0 ? info : info[..plus];
        }
    }

    /// <summary>
    /// The order of the tests sets which option wins when several are given: --help beats --check,
    /// and --schema beats --headless, wherever they stand on the line. A parse error comes before
    /// them all, so --help beside an unknown option still gives 2. With none of these options,
    /// --level or --replay alone included, the result is null.
    /// </summary>
    public static int? Run(string[] args, TextWriter output, TextWriter errors)
    {
        var a = CommandArguments.Parse(args, out var error);
        if (a == null) { errors.WriteLine(error); errors.WriteLine(Usage); return 2; }
        if (a.Has("--help") || a.Has("-h")) { output.WriteLine(Usage); output.WriteLine(Options); return 0; }
        if (a.Has("--version")) { output.WriteLine($"gloam {Version}"); return 0; }
        if (a.Has("--list-levels"))
        {
            var catalog = LevelCatalog.Load(LevelCatalog.FindContentRoot());
            foreach (var l in catalog.Levels) output.WriteLine($"{l.BuildIndex}\t{l.Name}");
            return 0;
        }
        if (a.Has("--check"))
        {
            // --check without a directory is stored with a null value, so Has finds it while Value
            // gives null and the content folder is used.
            string dir = a.Value("--check") ?? LevelCatalog.FindContentRoot();
            var problems = LevelCheck.Run(dir);
            foreach (var p in problems) output.WriteLine(p.ToString());
            if (problems.Count == 0) output.WriteLine("all levels are sound");
            return problems.Count == 0 ? 0 : 1;
        }
        if (a.Value("--schema") is { } schemaFile) return WriteSchema(schemaFile, output, errors);
        if (a.Has("--headless")) return Headless(a, output, errors);
        return null;
    }

    /// <summary>Writes the JSON Schema of level and template files, for editors.</summary>
    static int WriteSchema(string file, TextWriter output, TextWriter errors)
    {
        // Tested before the sound library is loaded and the schema generated, so a refused path
        // costs no work. The write below can still fail, and that gives 1 instead of 2.
        if (!OutputFile.CanWrite(file, out var refused)) { errors.WriteLine(OutputFile.Refusal("schema", file, refused)); return 2; }
        var content = LevelCatalog.FindContentRoot();
        var text = LevelSchema.Generate(Audio.SoundLibrary.Load(content).Names);
        try { File.WriteAllText(file, text); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"the schema could not be written to {file}: {e.Message}");
            return 1;
        }
        output.WriteLine($"schema of levels and templates written to {file}");
        return 0;
    }

    /// <summary>The longest headless run: a day of game time.</summary>
    public const double MaxSeconds = 86_400;

    /// <summary>The message for a script that is refused, the same from the window and a headless run.</summary>
    public static string ScriptRefusal(FormatException e) => $"the script could not be read: {e.Message}";

    /// <summary>
    /// Settles the arguments before it builds the engine, then checks the level name and the script
    /// before any frame is played, so bad input ends the run early with 2.
    /// </summary>
    static int Headless(CommandArguments a, TextWriter output, TextWriter errors)
    {
        // A recording makes its own engine and names its own level, so --level, --seed, --seconds,
        // --script and --dump are not looked at here.
        if (a.Value("--replay") is { } recording) return Replay(recording, output, errors);
        var level = a.Value("--level");
        if (level == null) { errors.WriteLine("--headless needs --level NAME"); return 2; }
        // Number gives null for a negative or unreadable value and 10 when the option is absent; 0
        // is accepted.
        if (a.Number("--seconds", 10, 0, out var error) is not double seconds) { errors.WriteLine(error); return 2; }
        if (seconds > MaxSeconds) { errors.WriteLine($"--seconds needs a number of seconds up to {MaxSeconds}"); return 2; }
        // Checked ahead of the run, so that a long run is not played only to find its snapshot
        // refused.
        if (a.Value("--dump") is { } dumpPath && !OutputFile.CanWrite(dumpPath, out var dumpError))
        { errors.WriteLine(OutputFile.Refusal("snapshot", dumpPath, dumpError)); return 2; }
        if (a.Int("--seed", 1, int.MinValue, int.MaxValue, out error) is not int seed) { errors.WriteLine(error); return 2; }
        // An unset or empty variable keeps the store in memory, so the run leaves no saved values
        // behind; otherwise the path is made absolute against the current directory.
        var storePath = Environment.GetEnvironmentVariable("GLOAM_STORE");
        var engine = GameServices.Register(new GameEngine(new EngineOptions
        {
            Seed = seed,
            StorePath = string.IsNullOrEmpty(storePath) ? null : Path.GetFullPath(storePath),
            InMemoryStore = string.IsNullOrEmpty(storePath),
        }));
        // The delegate reads the scene's name when it is called, so after a level change it gives
        // the new level and not the one the run began with.
        CrashReport.CurrentLevel = () => engine.Scene.Name;
        engine.Log.Sink = l => errors.WriteLine($"[{l.Level.ToString().ToLowerInvariant()}] {l.Text}");
        // The catalog belongs to the engine, so the name can only be checked once the engine
        // exists.
        if (!engine.Levels.Catalog.TryGet(level, out _)) { errors.WriteLine($"there is no level named \"{level}\" in the level list"); return 2; }
        var run = new ScriptedRun(engine);
        if (a.Value("--script") is { } script)
        {
            try { run.LoadScriptFile(script); }
            catch (FormatException e) { errors.WriteLine(ScriptRefusal(e)); return 2; }
        }
        engine.LoadLevelNow(level);
        run.Run(seconds);
        // Made even without --dump, but written only when a file was named.
        var snapshot = run.Snapshot().ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        if (a.Value("--dump") is { } dump)
        {
            try { File.WriteAllText(dump, snapshot); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            { errors.WriteLine(OutputFile.Refusal("snapshot", dump, e.Message)); return 2; }
        }
        // The two names differ when play moved on to another level during the run.
        output.WriteLine($"ran {engine.Clock.FrameCount} frames of {level}; now in {engine.Scene.Name}");
        return 0;
    }

    /// <summary>Plays a recorded session again: 0 when every frame's state hash matches, 1 naming the first that does not.</summary>
    static int Replay(string path, TextWriter output, TextWriter errors)
    {
        SessionReplay replay;
        // Reading and playing each turn a FormatException into 2, which keeps a bad recording
        // apart from the 1 of a replay that ran and differed.
        try { replay = SessionReplay.Read(path); }
        catch (FormatException e) { errors.WriteLine($"the recording could not be read: {e.Message}"); return 2; }
        var engine = replay.MakeEngine();
        CrashReport.CurrentLevel = () => engine.Scene.Name;
        engine.Log.Sink = l => errors.WriteLine($"[{l.Level.ToString().ToLowerInvariant()}] {l.Text}");
        SessionReplay.Outcome outcome;
        try { outcome = replay.Play(engine); }
        catch (FormatException e) { errors.WriteLine($"the recording could not be replayed: {e.Message}"); return 2; }
        if (outcome.Matches)
        {
            output.WriteLine($"replayed {outcome.Frames} frames of {replay.Level}; every state hash matches the recording");
            return 0;
        }
        // A mismatch is a result, not a refusal, so it goes to the output writer with the first
        // differing frame and both of its values.
        output.WriteLine($"the replay differs from the recording at frame {outcome.FirstDifference}: recorded {outcome.Recorded}, replayed {outcome.Replayed}");
        return 1;
    }
}
