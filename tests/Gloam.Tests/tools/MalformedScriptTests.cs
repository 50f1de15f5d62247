/*
 * Feeds faulty and extreme scripts to ScriptedRun and to the headless command line, and checks
 * which of several outcomes follows. A script that is wrong as a whole throws a FormatException on
 * loading, while a single bad event is logged as an error when the run reaches it and the frames
 * go on. Numbers near the limits of float must leave the scene finite, and the snapshot must parse
 * as JSON even when the scene holds values JSON cannot express. On the command line a bad file or
 * argument gives exit code 2 and a message without a stack trace.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Gloam.Engine;
using Gloam.Services;
using Gloam.Tools;

namespace Gloam.Tests.Tools;

/// <summary>Any script either runs, with its bad events logged, or is refused with a clear message.</summary>
public class MalformedScriptTests
{
    /// <summary>
    /// Real content with the store kept in memory, so the tests write no progress file and share no
    /// saved values.
    /// </summary>
    static GameEngine NewEngine() => GameServices.Register(new GameEngine(new EngineOptions { ContentRoot = LevelCatalog.FindContentRoot(), InMemoryStore = true }));

    /// <summary>
    /// Each row pairs a script with a part of the message it must give. Event numbers count from 0,
    /// and a repeated property is refused instead of the last one winning.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { """{ "frameTime": 0, "events": [] }""", "\"frameTime\" must be a number of seconds from 0.001 to 0.1" },
        { """{ "frameTime": 1e-9, "events": [] }""", "\"frameTime\" must be a number of seconds from 0.001 to 0.1" },
        { """{ "frameTime": 1e300, "events": [] }""", "\"frameTime\" must be a number of seconds" },
        { """{ "frameTime": null, "events": [] }""", "\"frameTime\" must be a number of seconds" },
        { """{ "frameTime": "fast", "events": [] }""", "\"frameTime\" must be a number of seconds" },
        { """{ "seed": "x", "events": [] }""", "\"seed\" must be a whole number" },
        { """{ "events": null }""", "\"events\" must be an array" },
        { """{ "events": [ null ] }""", "event 0 needs \"at\": seconds" },
        { """{ "events": [ { "at": -1, "hold": "Use" } ] }""", "event 0 needs \"at\": seconds" },
        { """{ "events": [ { "at": 1 } ] }""", "event 0 has no action" },
        { """{ "events": [], "events": [] }""", "not valid JSON: Duplicate property 'events'" },
        { """{ "events": [ { "at": 1, "hold": "\ud800" } ] }""", "not valid JSON: a string is not valid text" },
        { """{ "events": [ """, "not valid JSON" },
        { """[]""", "a script is one JSON object" },
        { "", "not valid JSON" },
    };

    [Theory, MemberData(nameof(Refused))]
    public void A_script_that_is_not_one_is_refused_with_a_reason(string script, string expected)
    {
        var run = new ScriptedRun(NewEngine());
        var e = Assert.Throws<FormatException>(() => run.LoadScript(script, "run.json"));
        Assert.Contains(expected, e.Message);
        // The name passed to LoadScript has to lead the message, so that the reader knows which
        // file is at fault.
        Assert.StartsWith("run.json: ", e.Message);
    }

    public static TheoryData<string, string> LoggedEvents => new()
    {
        { """{ "at": 0, "move": "Player", "to": [1e300, 0, 0] }""", "\"to\" must be [x, y, z]" },
        { """{ "at": 0, "move": "Player", "to": [1e10, 0, 0] }""", "\"to\" must lie within 100000 m of the origin" },
        { """{ "at": 0, "move": "Player", "to": [null, 0, 0] }""", "\"to\" must be [x, y, z]" },
        { """{ "at": 0, "rotate": "Player/Eye", "to": [0, 1e300, 0] }""", "\"to\" must be [x, y, z]" },
        { """{ "at": 0, "axis": "Mouse X", "value": null }""", "\"value\" must be a number" },
        { """{ "at": 0, "key": "1" }""", "unknown key \"1\"" },
        { """{ "at": 0, "key": "Escape, Tab" }""", "unknown key \"Escape, Tab\"" },
        { """{ "at": 0, "hold": 5 }""", "\"hold\" must be a string" },
        { """{ "at": 0, "click": "No\u0007where" }""", "no object \"No\\u0007where\"" },
    };

    [Theory, MemberData(nameof(LoggedEvents))]
    public void A_bad_event_is_logged_and_the_run_goes_on(string evt, string expected)
    {
        var engine = NewEngine();
        var run = new ScriptedRun(engine);
        run.LoadScript($$"""{ "events": [ {{evt}} ] }""");
        engine.LoadLevelNow("c1_cellar");
        run.Run(0.5);
        // Half a second at 60 frames a second is 30 frames, so the bad event at time 0 did not cut
        // the run short.
        Assert.Equal(30, engine.Clock.FrameCount);
        Assert.Contains(engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Extreme_input_leaves_no_infinity_in_the_scene_and_the_dump_stays_valid()
    {
        var engine = NewEngine();
        var run = new ScriptedRun(engine);
        // 3e38 is just under the largest float, about 3.4e38, so even doubling it overflows to
        // infinity. The move to 99999 stays just inside the 100000 m limit and is therefore
        // carried out, not refused.
        run.LoadScript("""
            { "events": [
                { "at": 0, "axis": "Mouse X", "value": 3e38 }, { "at": 0, "axis": "Mouse Y", "value": -3e38 },
                { "at": 0, "axis": "Horizontal", "value": 3e38 }, { "at": 0, "axis": "Vertical", "value": 3e38 },
                { "at": 0.5, "rotate": "Player/Eye", "to": [3e38, -3e38, 3e38] },
                { "at": 0.5, "move": "Player", "to": [99999, -99999, 99999] },
                { "at": 0.6, "hold": "Use" }, { "at": 0.6, "hold": "Fire" }
            ] }
            """);
        engine.LoadLevelNow("c1_house");
        run.Run(3);
        // Every object is checked, since an infinity in a parent's placement would spread to its
        // children.
        foreach (var o in engine.Scene.AllObjects())
        {
            Assert.True(Finite(o.Position) && Finite(o.LossyScale), $"{o.Path} is at {o.Position}");
            var r = o.Rotation;
            Assert.True(float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Z) && float.IsFinite(r.W), $"{o.Path} turned to {r}");
        }
        // Parse throws on text that is not JSON, such as a bare NaN or Infinity.
        Assert.NotNull(JsonNode.Parse(run.Snapshot().ToJsonString()));
    }

    [Fact]
    public void The_dump_stays_valid_json_whatever_the_scene_and_the_store_hold()
    {
        var engine = NewEngine();
        var run = new ScriptedRun(engine);
        engine.LoadLevelNow("c1_cellar");
        run.Run(0.1);
        // The bad values go in after the last frame, so the snapshot meets them exactly as written
        // here.
        engine.Scene.Find("Player")!.Position = new Vector3(float.NaN, float.PositiveInfinity, 0);
        engine.Store.SetFloat("MusicVolume", float.NaN);
        engine.Log.Error("a name with half a pair: \ud800");
        var snap = JsonNode.Parse(run.Snapshot().ToJsonString())!;
        var player = snap["objects"]!.AsArray().Single(o => (string?)o!["path"] == "Player")!;
        // JSON has no NaN, so such numbers are expected as null, in the store as well as in
        // positions.
        Assert.Null(player["position"]![0]);
        Assert.Null(snap["store"]!["MusicVolume"]);
        // Half a surrogate pair cannot be encoded as UTF-8; the replacement character U+FFFD has
        // to stand in its place.
        Assert.Contains(snap["log"]!.AsArray(), l => ((string?)l!["text"])!.EndsWith("half a pair: \uFFFD"));
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// SCRIPT and DIR are replaced in the test, because the temporary folder does not exist yet
    /// when the rows are made. A dump to DIR names a folder, and SCRIPT/out.json lies below a plain
    /// file, so neither can be written.
    /// </summary>
    public static TheoryData<string[], string> RefusedRuns => new()
    {
        { new[] { "--script", "SCRIPT" }, "the script could not be read: " },
        { new[] { "--seconds", "1e300" }, "--seconds needs a number of seconds up to 86400" },
        { new[] { "--dump", "DIR" }, "the snapshot could not be written to " },
        { new[] { "--dump", "SCRIPT/out.json" }, "the snapshot could not be written to " },
    };

    [Theory, MemberData(nameof(RefusedRuns))]
    public void A_headless_run_with_a_bad_file_is_refused_with_a_message(string[] extra, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("gloam-run-").FullName;
        try
        {
            var script = Path.Combine(dir, "bad.json");
            File.WriteAllText(script, """{ "frameTime": 0, "events": [] }""");
            // The extra arguments come last, so the --seconds row gives that option a second time
            // and its bad value must still be refused.
            var args = new[] { "--headless", "--level", "c1_cellar", "--seconds", "0.1" }
                .Concat(extra.Select(a => a.Replace("SCRIPT", script).Replace("DIR", dir))).ToArray();
            var errors = new StringWriter();
            Assert.Equal(2, CommandLine.Run(args, TextWriter.Null, errors));
            Assert.Contains(expected, errors.ToString());
            // Lines of a .NET stack trace begin with this text, so its absence shows that the user
            // gets a message and not a trace.
            Assert.DoesNotContain("   at ", errors.ToString());
        }
        finally { Directory.Delete(dir, true); }
    }
}
