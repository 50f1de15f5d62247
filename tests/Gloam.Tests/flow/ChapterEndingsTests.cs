/*
 * Plays two shipped levels from the real content folder, moving the player straight to the places
 * that matter instead of walking there. Each test loads a level, ticks the engine through its
 * events, checks the end screen and the stored progress, and then clicks on to the next level. The
 * error log is read last, so it covers the level change too.
 */
using Gloam.Engine;
using Gloam.Services;

namespace Gloam.Tests.Flow;

/// <summary>The shipped chapters 2 and 3 played headless through their endings and on to the next level.</summary>
public class ChapterEndingsTests
{
    static GameEngine NewGame() => GameServices.Register(new GameEngine(new EngineOptions { ContentRoot = LevelCatalog.FindContentRoot(), InMemoryStore = true }));

    /// <summary>
    /// Ticks in steps of a sixtieth of a second and drops any part of a step: 0.5 seconds gives 30
    /// ticks.
    /// </summary>
    static void Run(GameEngine e, double seconds)
    {
        for (int i = 0; i < (int)(seconds * 60); i++) e.Tick(1f / 60f);
    }

    /// <summary>
    /// The click is queued and runs in the tick that follows, which also lets the level change
    /// happen before the caller looks.
    /// </summary>
    static void Click(GameEngine e, string path)
    {
        var button = e.Scene.Find(path)!.GetComponent<ScreenButton>()!;
        e.Enqueue(() => button.Click());
        e.Tick(1f / 60f);
    }

    [Fact]
    public void The_call_ends_at_the_way_out_records_chapter_two_and_leads_on_to_the_motel()
    {
        var e = NewGame();
        e.LoadLevelNow("c2_phone");
        Run(e, 32); // the call, the lights going out and the monster's entrance
        var exit = e.Scene.Find("GoTime/ExitZone") ?? throw new Xunit.Sdk.XunitException("no way out in c2_phone");
        Assert.True(exit.ActiveInHierarchy);
        e.Scene.Find("Player")!.Position = exit.Position;
        Run(e, 0.5);
        Assert.True(e.Scene.Find("LevelEnd")!.ActiveInHierarchy);
        Assert.Equal(0f, e.Clock.TimeScale);
        Assert.Equal(17, e.Store.GetInt("LevelNew"));

        Click(e, "LevelEnd/NextLevel");
        Assert.Equal("c2_motel", e.Scene.Name);
        Assert.DoesNotContain(e.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_tower_ends_the_game_records_chapter_three_and_leads_back_to_the_main_menu()
    {
        var e = NewGame();
        e.LoadLevelNow("c3_tower");
        e.Scene.Find("Player")!.Position = e.Scene.Find("TowerFoot")!.Position; // the ending waits at the tower's foot
        Run(e, 0.5);
        e.Scene.Find("Player")!.Position = e.Scene.Find("LastCable/CableZone")!.Position; // and its last cable pulled
        // Use is held over several ticks and then released, so the long run afterwards plays
        // without it.
        e.Input.SetButton("Use", true);
        Run(e, 0.3);
        e.Input.SetButton("Use", false);
        Run(e, 30);
        Assert.True(e.Scene.Find("LevelEnd")!.ActiveInHierarchy);
        Assert.Equal(25, e.Store.GetInt("LevelNew2"));
        Click(e, "LevelEnd/NextLevel");
        Assert.Equal("level0", e.Scene.Name);
        Assert.DoesNotContain(e.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
