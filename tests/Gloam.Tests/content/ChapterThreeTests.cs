using System.Text.Json.Nodes;
using Gloam.Engine;
using Gloam.Services;
using Gloam.Tools;

namespace Gloam.Tests.Content;

/// <summary>
/// Chapter 3 played in one sitting, from the drains to the main menu: each level's route starts where the last
/// level's end screen left the game (the clock stopped, the chapter's tallies and released level carried over),
/// and the released level climbs one level at a time.
/// </summary>
public class ChapterThreeTests
{
    static readonly string[] Levels = { "c3_tunnels", "c3_mine", "c3_hotel", "c3_studio", "c3_tower" };

    [Fact]
    public void The_chapter_plays_through_from_the_drains_to_the_main_menu_releasing_each_next_level()
    {
        var engine = GameServices.Register(new GameEngine(new EngineOptions { InMemoryStore = true, Seed = 1 }));
        engine.LoadLevelNow("chapter3_select");
        var select = Route.Read(Path.Combine(Route.Folder, "chapter3_select.json"));
        select.AssertReached(engine, select.Play(engine));

        for (int i = 0; i < Levels.Length; i++)
        {
            var route = Route.Read(Path.Combine(Route.Folder, Levels[i] + ".json"));
            route.AssertReached(engine, route.Play(engine));
            Assert.Equal(21 + Math.Min(i + 1, 4), engine.Store.GetInt("LevelNew2", 0));
        }
        Assert.Equal("level0", engine.Scene.Name);
        Assert.Equal(1f, engine.Clock.TimeScale); // the main menu starts the clock again
    }

    // West off the main street (the church stands on it), north past the square, back to the road and on into the fog.
    const string WalkNorth = """
        { "events": [
          { "at": 0.5, "rotate": "Player/Eye", "to": [0, -90, 0] }, { "at": 0.5, "axis": "Vertical", "value": 1 },
          { "at": 2.84, "rotate": "Player/Eye", "to": [0, 0, 0] },
          { "at": 26.2, "rotate": "Player/Eye", "to": [0, 90, 0] },
          { "at": 28.54, "rotate": "Player/Eye", "to": [0, 0, 0] } ] }
        """;

    [Fact]
    public void Walking_north_out_of_Dorran_fades_back_to_the_main_menu_and_records_nothing()
    {
        var engine = GameServices.Register(new GameEngine(new EngineOptions { InMemoryStore = true, Seed = 1 }));
        engine.LoadLevelNow("dorran_explore");
        var run = new ScriptedRun(engine);
        run.LoadScript(WalkNorth, "north");
        while (run.Elapsed < 45 && engine.Scene.Name == "dorran_explore") run.Run(run.FrameTime);

        Assert.Equal("level0", engine.Scene.Name);
        Assert.False(engine.Store.HasKey("Level"));
        Assert.DoesNotContain(engine.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Leaving_the_mines_ammunition_store_for_six_seconds_fails_the_mission()
    {
        // The mine's own route up to the moment the crawler is dead and the hold is on, then out of the store.
        var route = JsonNode.Parse(File.ReadAllText(Path.Combine(Route.Folder, "c3_mine.json")))!.AsObject();
        var events = route["events"]!.AsArray();
        double lastShot = events.Where(e => (string?)e!["release"] == "Fire").Max(e => (double)e!["at"]!);
        var script = new JsonArray(events.Where(e => (double)e!["at"]! <= lastShot).Select(e => e!.DeepClone()).ToArray());
        script.Add(new JsonObject { ["at"] = lastShot + 1, ["rotate"] = "Player/Eye", ["to"] = new JsonArray(0, 180, 0) });
        script.Add(new JsonObject { ["at"] = lastShot + 1, ["axis"] = "Vertical", ["value"] = 1 });
        script.Add(new JsonObject { ["at"] = lastShot + 4, ["axis"] = "Vertical", ["value"] = 0 });

        var engine = GameServices.Register(new GameEngine(new EngineOptions { InMemoryStore = true, Seed = 1 }));
        engine.LoadLevelNow("c3_mine");
        var run = new ScriptedRun(engine);
        run.LoadScript(new JsonObject { ["events"] = script }.ToJsonString(), "out of the store");
        var warning = engine.Scene.Find("Hold/Warning")!;
        string? warned = null;
        while (run.Elapsed < lastShot + 12)
        {
            run.Run(run.FrameTime);
            if (warning.ActiveInHierarchy) warned ??= warning.GetComponent<TextLabel>()!.text;
        }

        Assert.Equal("Get back to the Ammo Supply = 6", warned);
        Assert.True(engine.Scene.Find("MissionFailed")!.ActiveInHierarchy);
        Assert.Equal(0f, engine.Clock.TimeScale);
        Assert.True(engine.Scene.FindFirstActive<Gloam.Kit.PlayerCharacter>()!.health > 0); // the store was lost, not the player
        Assert.False(engine.Scene.Find("Lift")!.ActiveInHierarchy);
    }
}
