using Gloam.Engine;
using Gloam.Services;
using Gloam.Tools;

namespace Gloam.Tests.Menus;

/// <summary>The real menus played from the keyboard alone, as a script would drive them.</summary>
public class KeyOnlyPlayTests
{
    [Fact]
    public void Keys_alone_close_the_notice_and_walk_from_the_main_menu_into_the_first_level_of_chapter_one()
    {
        var engine = GameServices.Register(new GameEngine(new EngineOptions { ContentRoot = LevelCatalog.FindContentRoot(), InMemoryStore = true, Seed = 2 }));
        var run = new ScriptedRun(engine);
        // Down shows the focus on the notice's first link, Down again reaches Close; Enter closes the notice.
        // Then Down focuses Play, Enter opens chapter 1's select screen, where Down and Enter start level 1.
        run.LoadScript("""
            { "events": [
                { "at": 0.3, "key": "Down" }, { "at": 0.4, "key": "Down" }, { "at": 0.5, "key": "Enter" },
                { "at": 0.8, "key": "Down" }, { "at": 0.9, "key": "Enter" },
                { "at": 1.6, "key": "Down" }, { "at": 1.7, "key": "Enter" }
            ] }
            """);
        engine.LoadLevelNow("level0");
        run.Run(0.7);
        Assert.Equal(1, engine.Store.GetInt("policy", 0));
        run.Run(0.8);
        Assert.Equal("chapter1_select", engine.Scene.Name);
        run.Run(1.0);
        Assert.Equal("c1_cellar", engine.Scene.Name);
        Assert.DoesNotContain(engine.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void In_a_level_escape_pauses_the_arrows_turn_the_volume_and_reach_main_menu_and_enter_leaves()
    {
        var engine = GameServices.Register(new GameEngine(new EngineOptions { ContentRoot = LevelCatalog.FindContentRoot(), InMemoryStore = true, Seed = 2 }));
        var run = new ScriptedRun(engine);
        // While walking, the arrows walk and reach no widget. Paused: Down x3 passes Resume and Replay to Main
        // menu; Down again reaches the volume slider, Left turns it down a step; Up and Enter take Main menu.
        run.LoadScript("""
            { "events": [
                { "at": 0.2, "key": "Down" }, { "at": 0.3, "key": "Enter" },
                { "at": 0.5, "key": "Escape" },
                { "at": 0.7, "key": "Down" }, { "at": 0.8, "key": "Down" }, { "at": 0.9, "key": "Down" },
                { "at": 1.0, "key": "Down" }, { "at": 1.1, "key": "Left" },
                { "at": 1.3, "key": "Up" }, { "at": 1.4, "key": "Enter" }
            ] }
            """);
        engine.LoadLevelNow("c1_cellar");
        run.Run(0.45);
        Assert.Null(run.MenuFocus.Focused);
        Assert.Equal(1f, engine.Clock.TimeScale);
        run.Run(0.8);
        Assert.Equal(0f, engine.Clock.TimeScale);
        Assert.Equal(0.7f, engine.Store.GetFloat("MusicVolume", 0), 3); // from the first start's 0.75, one twentieth down
        Assert.Equal("Volume", run.MenuFocus.Focused?.Object.Name);
        run.Run(0.5);
        Assert.Equal("level0", engine.Scene.Name);
    }
}
