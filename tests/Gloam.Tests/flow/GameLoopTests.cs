/*
 * Drives the shipped menus and levels through button clicks, key presses and player positions, and
 * checks what is kept in the store. The first test plays with one engine, then starts a second one
 * on the same store file to see what survives a restart. The second test puts the shipped chapter
 * select screen beside a small level of its own, so the screen can be tested without playing a
 * real level through. The nested Run class wraps one engine and turns a missing object or a
 * refused click into a readable failure.
 */
using System.Numerics;
using Gloam.Engine;
using Gloam.Flow;
using Gloam.Services;
using Gloam.Tests.Support;

namespace Gloam.Tests.Flow;

/// <summary>The game's own menus and the cellar, played through from the main menu and back with a store file.</summary>
public class GameLoopTests
{
    sealed class Run(string storePath)
    {
        /// <summary>
        /// The fixed seed keeps the random choices the same from run to run. The store path comes
        /// from the test, so two runs given one path share their progress.
        /// </summary>
        public GameEngine Engine { get; } = GameServices.Register(new GameEngine(new EngineOptions { ContentRoot = LevelCatalog.FindContentRoot(), StorePath = storePath, Seed = 5 }));
        public Scene Scene => Engine.Scene;

        public void Frames(int n = 1)
        {
            for (int i = 0; i < n; i++) Engine.Tick(TestGame.Frame);
        }

        /// <summary>
        /// The assertion sits inside the queued action, so a button that refuses the click fails
        /// the test during the frame below. The button is looked up first, before a click can
        /// change the scene.
        /// </summary>
        public void Click(string path)
        {
            var button = Scene.Find(path)?.GetComponent<ScreenButton>() ?? throw new Xunit.Sdk.XunitException($"no button '{path}' in {Scene.Name}");
            Engine.Enqueue(() => Assert.True(button.Click(), $"'{path}' did not take the click"));
            Frames(1);
        }

        public T Get<T>(string path) where T : class => Scene.Find(path)?.GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} at '{path}'");

        /// <summary>
        /// The condition is tested before each frame, so no frame runs once it holds. The final
        /// check turns running out of time into a failure that names the scene.
        /// </summary>
        public void RunUntil(Func<bool> done, double seconds)
        {
            for (int i = 0; i < seconds / TestGame.Frame && !done(); i++) Frames(1);
            Assert.True(done(), $"still in {Scene.Name} after {seconds} s");
        }

        public void AssertNoErrors() => Assert.DoesNotContain(Engine.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Main_menu_to_level_select_to_the_cellar_and_out_again_keeps_its_progress_across_a_restart()
    {
        using var store = new TempStore();
        var first = new Run(store.Path);
        first.Engine.LoadLevelNow("level0");
        first.Frames(1);
        Assert.NotNull(first.Scene.Find(ConsentDialog.ObjectName));
        first.Click("ConsentDialog/Close");
        first.Engine.Enqueue(() => first.Get<ValueSlider>("Menu/Settings/Volume").SetValue(0.4f));
        first.Frames(1);

        first.Click("Menu/Main/Play");
        Assert.Equal("chapter1_select", first.Scene.Name);
        first.Frames(1);
        Assert.True(first.Get<ScreenButton>("Screen/Page1/Level1").interactable);
        // Level 2 is open before any progress is stored, because ButtonSettings starts at 2; level
        // 3 is the first locked one.
        Assert.True(first.Get<ScreenButton>("Screen/Page1/Level2").interactable);
        Assert.False(first.Get<ScreenButton>("Screen/Page1/Level3").interactable);
        Assert.True(first.Get<ScreenImage>("Screen/Page1/Level3/Lock").enabled);

        first.Click("Screen/Page1/Level1");
        Assert.Equal("c1_cellar", first.Scene.Name);
        first.Frames(1);
        Assert.Equal(0.4f, first.Engine.Sound.MasterVolume); // the pause menu brings back the stored volume

        first.Engine.Input.PressKey(GameKey.Escape);
        first.Frames(1);
        Assert.Equal(0f, first.Engine.Clock.TimeScale);
        first.Click("PauseMenu/Panel/Resume");
        Assert.Equal(1f, first.Engine.Clock.TimeScale);

        var player = first.Scene.Find("Player")!;
        // Use stays held while the player is set one unit above each crate in turn, with six
        // frames at each for the crate to react.
        first.Engine.Input.SetButton("Use", true);
        foreach (var crate in new[] { "Crate1", "Crate2", "Crate3" })
        {
            player.Position = first.Scene.Find(crate)!.Position + Vector3.UnitY;
            first.Frames(6);
        }
        first.Engine.Input.SetButton("Use", false);
        // The player leaves the last crate, and the way out is then given up to three seconds to
        // appear.
        player.Position = Vector3.UnitY;
        first.RunUntil(() => first.Scene.Find("WayOut")!.ActiveSelf, 3);

        player.Position = first.Scene.Find("WayOut/Exit")!.Position;
        first.Frames(2);
        Assert.Equal(2, first.Engine.Store.GetInt("Level"));
        first.RunUntil(() => first.Scene.Name == "c1_house", 3); // the cellar leads on to the house
        first.AssertNoErrors();

        // A new engine on the same file stands for the restart: the closed dialog must stay away
        // and the volume of 0.4 must come back from the store.
        var again = new Run(store.Path);
        again.Engine.LoadLevelNow("level0");
        again.Frames(1);
        Assert.Null(again.Scene.Find(ConsentDialog.ObjectName));
        Assert.Equal(0.4f, again.Engine.Sound.MasterVolume);
        again.Click("Menu/Main/Play");
        again.Frames(1);
        // Finishing the cellar stored 2, which equals the starting value of ButtonSettings, so the
        // open levels are the same as at the start.
        Assert.Equal(2, again.Engine.ClassWide.Peek(typeof(ButtonSettings), "releasedLevelStatic"));
        Assert.True(again.Get<ScreenButton>("Screen/Page1/Level2").interactable);
        again.AssertNoErrors();
    }

    [Fact]
    public void Finishing_a_level_opens_its_next_level_on_the_chapter_select_screen()
    {
        // The real screen is used so that its own level numbers and locks are tested; only the
        // level leading back to it is made up.
        var select = File.ReadAllText(Path.Combine(LevelCatalog.FindContentRoot(), "levels", "chapter1_select.json"));
        var second = FlowGame.Level($$"""
            { "name": "Fade", "components": [ { "type": "AnimationDriver" } ] },
            { "name": "Exit", "components": [
                { "type": "TriggerVolume", "shape": "Box", "size": [2, 2, 2] },
                { "type": "EnterUnlockLevel", "releasedLevel": 3, "nextLevel": "chapter1_select", "animator": "Fade" } ] },
            {{Json.Player(10, 1, 0)}}
            """);
        using var game = new TestGame(new[] { ("chapter1_select", select), ("c1_second", second) }, null);
        game.Frames(1);
        Assert.False(game.Get<ScreenButton>("Screen/Page1/Level3").interactable);

        // The player starts at x = 10, outside the exit's box, and is moved into it only after the
        // load, so the exit sees an entry and records level 3.
        game.Engine.LoadLevelNow("c1_second");
        game.Place("Player", 0, 1, 0);
        game.Frames(2);
        game.Get<EnterUnlockLevel>("Exit").OnFadeComplete(); // what the fade's closing event does
        game.Frames(2);
        Assert.Equal("chapter1_select", game.Scene.Name);
        Assert.True(game.Get<ScreenButton>("Screen/Page1/Level3").interactable);
        Assert.False(game.Get<ScreenImage>("Screen/Page1/Level3/Lock").enabled);
        Assert.False(game.Get<ScreenButton>("Screen/Page1/Level4").interactable);
    }
}
