/*
 * Plays timed scripts against the real levels and checks the result in the snapshot, the scene,
 * the sounds and the log. Each scripted test makes an engine with an in-memory store, loads the
 * script, then the level, and then runs a fixed number of game seconds. One test goes through
 * CommandLine.Run instead and checks its exit codes and the dump file.
 */
using System.Text.Json.Nodes;
using Gloam.Engine;
using Gloam.Services;
using Gloam.Tools;

namespace Gloam.Tests.Tools;

public class ScriptedRunTests
{
    [Fact]
    public void A_scripted_run_of_the_cellar_takes_a_crate_and_the_snapshot_shows_it()
    {
        var engine = GameServices.Register(new GameEngine(new EngineOptions { ContentRoot = LevelCatalog.FindContentRoot(), InMemoryStore = true, Seed = 3 }));
        var run = new ScriptedRun(engine);
        // The player is placed beside the crate first and Use is pressed 0.1 s later, so the press
        // finds the player already there.
        run.LoadScript("""
            { "events": [
                { "at": 0.5, "move": "Player", "to": [3, 1, 2] },
                { "at": 0.6, "hold": "Use" },
                { "at": 1.0, "release": "Use" }
            ] }
            """);
        engine.LoadLevelNow("c1_cellar");
        run.Run(3);
        var snap = run.Snapshot();
        Assert.Equal("c1_cellar", (string?)snap["level"]);
        var tally = snap["labels"]!.AsArray().Single(l => (string?)l!["path"] == "Canvas/AmmoTally");
        Assert.Equal("1", (string?)tally!["text"]);
        Assert.DoesNotContain(snap["objects"]!.AsArray(), o => (string?)o!["path"] == "Crate1");
        Assert.Contains(snap["sounds"]!.AsArray(), s => (string?)s!["clip"] == "ammo-pickup");
        // A bad event would only be logged while the run went on, so the log has to be checked for
        // errors as well.
        Assert.DoesNotContain(snap["log"]!.AsArray(), l => (string?)l!["level"] == "error");
    }

    [Fact]
    public void The_command_line_lists_levels_checks_content_and_writes_a_dump()
    {
        var output = new StringWriter();
        Assert.Equal(0, CommandLine.Run(new[] { "--list-levels" }, output, TextWriter.Null));
        Assert.Contains("\tc1_cellar", output.ToString());

        Assert.Equal(0, CommandLine.Run(new[] { "--check" }, TextWriter.Null, TextWriter.Null));

        // GetTempFileName creates an empty file, so the dump has to overwrite one that exists.
        var dump = Path.GetTempFileName();
        try
        {
            Assert.Equal(0, CommandLine.Run(new[] { "--headless", "--level", "c1_cellar", "--seconds", "1", "--dump", dump }, TextWriter.Null, TextWriter.Null));
            var snap = JsonNode.Parse(File.ReadAllText(dump))!;
            // One second at the default 60 frames a second.
            Assert.Equal(60L, (long)snap["frames"]!);
        }
        finally { File.Delete(dump); }

        Assert.Equal(2, CommandLine.Run(new[] { "--headless", "--level", "nowhere" }, TextWriter.Null, TextWriter.Null));
        // Without arguments the result is null and not an exit code, which tells the caller that
        // no command was run.
        Assert.Null(CommandLine.Run(Array.Empty<string>(), TextWriter.Null, TextWriter.Null));
    }

    [Fact]
    public void A_scripted_turn_of_the_eye_holds_although_the_look_component_owns_its_orientation()
    {
        var engine = GameServices.Register(new GameEngine(new EngineOptions { ContentRoot = LevelCatalog.FindContentRoot(), InMemoryStore = true }));
        var run = new ScriptedRun(engine);
        run.LoadScript("""{ "events": [ { "at": 0.5, "rotate": "Player/Eye", "to": [0, 90, 0] } ] }""");
        engine.LoadLevelNow("c1_cellar");
        // The turn comes at 0.5 s, so a further second of frames follows in which the look
        // component could turn the eye back.
        run.Run(1.5);
        var forward = engine.Scene.Find("Player/Eye")!.Forward;
        // Unturned, the eye looks along +Z; 90 degrees about Y brings forward to +X, so its X is
        // 1.
        Assert.Equal(1f, forward.X, 3);
    }

    [Fact]
    public void The_house_walkthrough_plays_through_to_the_yard_without_errors()
    {
        var root = LevelCatalog.FindContentRoot();
        var engine = GameServices.Register(new GameEngine(new EngineOptions { ContentRoot = root, InMemoryStore = true }));
        var run = new ScriptedRun(engine);
        // The walkthrough is read from the docs folder beside the content root, so a change to
        // that script or to the house level can fail this test.
        run.LoadScript(File.ReadAllText(Path.Combine(root, "..", "docs", "scripts", "c1_house-walkthrough.json")));
        engine.LoadLevelNow("c1_house");
        run.Run(46);
        // Reaching the yard shows that the level change happened inside the 46 seconds, and the
        // stored Level of 3 that progress was saved along the way.
        Assert.Equal("c1_yard", engine.Scene.Name);
        Assert.Equal(3, engine.Store.GetInt("Level"));
        Assert.DoesNotContain(engine.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// The crate lies 3 to the right and 5 ahead, and atan(3/5) is about 31 degrees, at a distance
    /// of about 5.8. No move event is used, so the walk between 1.0 and 4.0 s has to bring the
    /// player within reach. Use is held from the start of the walk, so the crate must be taken
    /// without a fresh press beside it.
    /// </summary>
    [Fact]
    public void A_player_who_walks_to_a_crate_holding_use_takes_it()
    {
        var engine = GameServices.Register(new GameEngine(new EngineOptions { ContentRoot = LevelCatalog.FindContentRoot(), InMemoryStore = true }));
        var run = new ScriptedRun(engine);
        // From the start at (0, -3) the first crate at (3, 2) lies 31 degrees to the right; the motor walks there.
        run.LoadScript("""
            { "events": [
                { "at": 0.5, "rotate": "Player/Eye", "to": [0, 31, 0] },
                { "at": 1.0, "axis": "Vertical", "value": 1 },
                { "at": 1.0, "hold": "Use" },
                { "at": 4.0, "axis": "Vertical", "value": 0 }
            ] }
            """);
        engine.LoadLevelNow("c1_cellar");
        run.Run(5);
        Assert.Null(engine.Scene.Find("Crate1"));
        Assert.Equal("1", engine.Scene.Find("Canvas/AmmoTally")!.GetComponent<TextLabel>()!.text);
        Assert.Contains(engine.Sound.Played, p => p.Clip.Name == "ammo-pickup");
        // A footstep shows that the player walked there.
        Assert.Contains(engine.Sound.Played, p => p.Clip.Name == "footstep");
    }
}
