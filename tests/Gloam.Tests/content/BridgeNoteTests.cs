using Gloam.Engine;
using Gloam.Services;
using Gloam.Tools;

namespace Gloam.Tests.Content;

/// <summary>
/// The driver's note on the first wreck of the bridge: read only by a player who walks round to the car and holds
/// Use there.
/// </summary>
public class BridgeNoteTests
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
}
