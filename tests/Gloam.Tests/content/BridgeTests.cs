using System.Text.Json.Nodes;
using Gloam.Engine;
using Gloam.Services;
using Gloam.Tools;

namespace Gloam.Tests.Content;

/// <summary>
/// The bridge's far bank and the driver's note. The note on the first wreck of the bridge: read only by a player who walks round to the car and holds
/// Use there.
/// </summary>
public class BridgeTests
{
    // Past the barrier, up the gap east of the first wreck, and stop by its bonnet.
    const string WalkToTheWreck = """
        { "events": [
          { "at": 1.0, "rotate": "Player/Eye", "to": [0, 30.65, 0] }, { "at": 1.0, "axis": "Vertical", "value": 1 },
          { "at": 2.046, "rotate": "Player/Eye", "to": [0, 18.39, 0] },
          { "at": 2.991, "rotate": "Player/Eye", "to": [0, 0, 0] },
          { "at": 6.6, "axis": "Vertical", "value": 0 },
          { "at": 7.0, "rotate": "Player/Eye", "to": [30, -80, 0] },
          { "at": USE, "hold": "Use" }, { "at": 8.5, "release": "Use" } ] }
        """;

    [Theory]
    [InlineData(false, false)] // standing by the car is not reading
    [InlineData(true, true)]
    public void The_note_shows_only_while_Use_is_held_at_the_wreck(bool holdUse, bool shown)
    {
        var engine = GameServices.Register(new GameEngine(new EngineOptions { InMemoryStore = true, Seed = 1 }));
        engine.LoadLevelNow("c2_bridge");
        var run = new ScriptedRun(engine);
        run.LoadScript(WalkToTheWreck.Replace("USE", holdUse ? "7.5" : "99"), "to the wreck");
        var note = engine.Scene.Find("Canvas/NoteText")!;
        bool seen = false;
        while (run.Elapsed < 9) { run.Run(run.FrameTime); seen |= note.ActiveInHierarchy; }

        var at = engine.Scene.Find("Player")!.Position;
        Assert.True(seen == shown, $"note seen: {seen}, player at {at}");
        Assert.DoesNotContain(engine.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_chained_grate_keeps_a_player_without_the_keepers_key_out_of_the_drain()
    {
        // The level's own route with the key left in the keeper's box: it walks on into the culvert all the same.
        var route = JsonNode.Parse(File.ReadAllText(Path.Combine(Route.Folder, "c2_bridge.json")))!.AsObject();
        var events = route["events"]!.AsArray();
        double keyAt = events.Where(e => (string?)e!["hold"] == "Use").Max(e => (double)e!["at"]!);
        var script = new JsonArray(events.Where(e => Math.Abs((double)e!["at"]! - keyAt) > 0.35 || e!["rotate"] != null || e!["axis"] != null)
            .Select(e => e!.DeepClone()).ToArray());

        var engine = GameServices.Register(new GameEngine(new EngineOptions { InMemoryStore = true, Seed = 1 }));
        engine.LoadLevelNow("c2_bridge");
        var run = new ScriptedRun(engine);
        run.LoadScript(new JsonObject { ["events"] = script }.ToJsonString(), "without the key");
        while (run.Elapsed < keyAt + 8 && engine.Scene.Name == "c2_bridge") run.Run(run.FrameTime);

        Assert.Equal("c2_bridge", engine.Scene.Name);
        Assert.DoesNotContain("c3_tunnels", engine.Levels.Requests);
        Assert.True(engine.Scene.Find("Stages/WayOut/Objective")!.ActiveInHierarchy); // still told to find the key
        Assert.True(engine.Scene.Find("Player")!.Position.Z < 69.3f);
    }
}
