/*
 * Checks pausing, the failure screen, replay, the main menu and quitting by watching the state
 * they share: the clock's time scale, the master volume, the level sound and the list of requested
 * loads. Most tests start from the Paused scene and compare against AssertRunning or AssertPaused,
 * which treat the menu's flag, its panel, the clock and the sound as one state that must change
 * together. Key presses and outside pause requests take effect in the next frame, while direct
 * calls such as PauseGame act at once.
 */
using Gloam.Engine;
using Gloam.Flow;
using Gloam.Services;
using Gloam.Tests.Support;

namespace Gloam.Tests.Flow;

public class PauseAndMenuTests
{
    /// <summary>
    /// Panel and Failed start inactive, so the level begins unpaused and the failure screen cannot
    /// freeze it until a test switches it on. The components refer to other objects by name, so
    /// renaming one here means changing those fields and the lookups in the tests too.
    /// </summary>
    static readonly string Paused = $$"""
        {{FlowGame.LevelSound()}},
        { "name": "Panel", "active": false },
        { "name": "Pause", "components": [ { "type": "PauseMenu", "pauseMenu": "Panel", "LevelSound": "LevelSound" } ] },
        { "name": "Failed", "active": false, "components": [ { "type": "MissionFailedNew", "LevelSound": "LevelSound" } ] }
        """;

    /// <summary>
    /// Checks that the sound object is active but not that it is playing; a test that cares about
    /// playback checks IsPlaying itself.
    /// </summary>
    static void AssertRunning(TestGame game)
    {
        Assert.False(game.Get<PauseMenu>("Pause").isPaused);
        Assert.False(game.Obj("Panel").ActiveSelf);
        Assert.Equal(1f, game.Engine.Clock.TimeScale);
        Assert.True(game.Obj("LevelSound").ActiveSelf);
    }

    static void AssertPaused(TestGame game)
    {
        Assert.True(game.Get<PauseMenu>("Pause").isPaused);
        Assert.True(game.Obj("Panel").ActiveSelf);
        Assert.Equal(0f, game.Engine.Clock.TimeScale);
        Assert.False(game.Obj("LevelSound").ActiveSelf);
        Assert.False(game.Get<SoundEmitter>("LevelSound").IsPlaying);
    }

    [Fact]
    public void The_pause_menu_of_a_starting_level_sets_full_volume_and_asks_for_an_interstitial()
    {
        using var game = FlowGame.With(Paused);
        // Lowered between two loads of the same level, so a volume of 1 can come only from the
        // second start. FlowGame.With has already loaded the level once, which is why the ad
        // requests and log lines below number two.
        game.Engine.Sound.MasterVolume = 0.3f;
        game.Engine.LoadLevelNow("test");
        Assert.Equal(1f, game.Engine.Sound.MasterVolume);
        Assert.Equal(2, game.Engine.Service<AdService>().InterstitialRequests.Count);
        Assert.Equal(2, game.Engine.Log.Lines.Count(l => l.Text == "ShowAdMobAds"));
    }

    [Theory]
    [InlineData(GameKey.Escape)]
    [InlineData(GameKey.Tab)]
    public void Each_pause_key_pauses_a_running_level_and_resumes_a_paused_one(GameKey key)
    {
        using var game = FlowGame.With(Paused);
        game.Frames(1);
        AssertRunning(game);
        game.Input.PressKey(key);
        game.Frames(1);
        AssertPaused(game);
        // The same key is pressed again, so this also shows that a second press counts as new
        // after a frame has passed.
        game.Input.PressKey(key);
        game.Frames(1);
        AssertRunning(game);
        Assert.True(game.Get<SoundEmitter>("LevelSound").IsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Escape_and_tab_in_one_frame_toggle_twice(bool startPaused)
    {
        using var game = FlowGame.With(Paused);
        // PauseGame acts without a frame, so the key presses below meet a level that is already
        // paused.
        if (startPaused) game.Get<PauseMenu>("Pause").PauseGame();
        game.Input.PressKey(GameKey.Escape);
        game.Input.PressKey(GameKey.Tab);
        game.Frames(1);
        // Two toggles cancel out: running goes to paused and back, paused goes to running and
        // back. Handling just one of the two keys per frame would leave the opposite state.
        if (startPaused) AssertPaused(game); else AssertRunning(game);
    }

    [Fact]
    public void Pausing_twice_changes_nothing_more_and_resuming_brings_back_a_level_sound_switched_off_before()
    {
        using var game = FlowGame.With(Paused);
        var pause = game.Get<PauseMenu>("Pause");
        // Resuming switches the sound object on whatever its state was before the pause; the
        // earlier state is not remembered.
        game.Obj("LevelSound").SetActive(false);
        pause.PauseGame();
        pause.PauseGame();
        AssertPaused(game);
        pause.ResumeGame();
        AssertRunning(game);
    }

    [Fact]
    public void A_disabled_pause_menu_ignores_the_keys()
    {
        using var game = FlowGame.With(Paused);
        game.Get<PauseMenu>("Pause").Enabled = false;
        game.Input.PressKey(GameKey.Escape);
        game.Frames(1);
        AssertRunning(game);
    }

    [Fact]
    public void The_failure_screen_holds_the_level_frozen_even_after_a_resume()
    {
        using var game = FlowGame.With(Paused);
        game.Obj("Failed").SetActive(true);
        game.Frames(1);
        var failed = game.Get<MissionFailedNew>("Failed");
        Assert.True(failed.isPaused);
        Assert.Equal(0f, game.Engine.Clock.TimeScale);
        Assert.False(game.Obj("LevelSound").ActiveSelf);

        // ResumeGame sets the clock to 1 straight away, but the active failure screen puts it back
        // to 0 in the next frame. Code that wants the level to run again must deal with that
        // screen first.
        game.Get<PauseMenu>("Pause").ResumeGame();
        Assert.Equal(1f, game.Engine.Clock.TimeScale);
        game.Frames(1);
        Assert.Equal(0f, game.Engine.Clock.TimeScale);
    }

    [Theory]
    [InlineData("Pause", "PauseMenu")]
    [InlineData("Failed", "MissionFailedNew")]
    public void Replay_reloads_the_active_level_by_its_build_index_and_leaves_the_clock_stopped(string obj, string cls)
    {
        // The level to replay is not the first of the list, so a replay by index is told apart from a load of index 0.
        using var game = FlowGame.With("", moreLevels: ("replayed", FlowGame.Level(Paused)));
        game.Engine.LoadLevelNow("replayed");
        var before = game.Scene;
        // For the Pause row this changes nothing, as that object is already active; for the Failed
        // row it brings up the failure screen.
        game.Obj(obj).SetActive(true);
        // Stops the clock before the replay. The reload does not restart it, so the time scale is
        // still 0 in the new scene.
        game.Get<PauseMenu>("Pause").PauseGame();
        game.Engine.Sound.MasterVolume = 0.4f;
        // The two classes are reached by name, so one test body serves both. A changed class,
        // namespace, assembly or method name shows up as a null failure at run time.
        var behaviour = game.Obj(obj).GetComponent(Type.GetType($"Gloam.Flow.{cls}, Gloam.Game")!)!;
        behaviour.GetType().GetMethod("replayLevel")!.Invoke(behaviour, null);
        game.Frames(1);

        // A new scene object with the same name and build index proves a real reload, not a level
        // left as it was.
        Assert.NotSame(before, game.Scene);
        Assert.Equal("replayed", game.Scene.Name);
        Assert.Equal(before.BuildIndex, game.Scene.BuildIndex);
        Assert.Equal(0f, game.Engine.Clock.TimeScale);
        Assert.Equal(1f, game.Engine.Sound.MasterVolume); // the new level's pause menu
    }

    [Fact]
    public void The_main_menu_buttons_of_the_pause_menu_and_the_failure_screen_load_level0()
    {
        using var game = FlowGame.With(Paused);
        game.Get<PauseMenu>("Pause").MainMenu();
        // Called while the Failed object is still inactive, so the method must not rely on the
        // object having been shown.
        game.Get<MissionFailedNew>("Failed").mainMenu();
        Assert.Equal(new[] { "level0", "level0" }, game.Loads());
    }

    const string MainMenu = """
        { "name": "Menu", "components": [ { "type": "MainMenuTessar" }, { "type": "ApplicationManager" } ] }
        """;

    [Fact]
    public void The_main_menu_starts_the_ads_and_puts_volume_and_clock_back_to_normal()
    {
        using var game = FlowGame.With(MainMenu);
        var ads = game.Engine.Service<AdService>();
        Assert.True(ads.IsInitialized);
        // Both values are spoiled and the menu is loaded again, so the normal values must come
        // from its start.
        game.Engine.Clock.TimeScale = 0f;
        game.Engine.Sound.MasterVolume = 0.2f;
        game.Engine.LoadLevelNow("test");
        Assert.Equal(1f, game.Engine.Clock.TimeScale);
        Assert.Equal(1f, game.Engine.Sound.MasterVolume);

        var menu = game.Get<MainMenuTessar>("Menu");
        menu.PauseGame();
        // On this menu a pause mutes the master volume as well as stopping the clock, and
        // ResumeGame sets both to 1.
        Assert.Equal((0f, 0f), (game.Engine.Clock.TimeScale, game.Engine.Sound.MasterVolume));
        menu.ResumeGame();
        Assert.Equal((1f, 1f), (game.Engine.Clock.TimeScale, game.Engine.Sound.MasterVolume));
    }

    [Fact]
    public void Play_logs_and_asks_for_an_interstitial_and_loads_nothing_of_its_own()
    {
        using var game = FlowGame.With(MainMenu);
        game.Get<MainMenuTessar>("Menu").PlayGame();
        game.Frames(1);
        // Compares the whole list, so this also shows that loading the menu makes no interstitial
        // request of its own.
        Assert.Equal(new[] { "main menu" }, game.Engine.Service<AdService>().InterstitialRequests);
        Assert.Contains(game.Engine.Log.Lines, l => l.Text == "ShowInter");
        Assert.Empty(game.Loads());
        Assert.Equal("test", game.Scene.Name);
    }

    [Fact]
    public void A_pause_request_from_outside_pauses_a_running_level_once_and_leaves_a_paused_one_paused()
    {
        using var game = FlowGame.With(Paused);
        game.Frames(1);
        game.Engine.RequestPause();
        // Two requests before one frame count as a single pause. If each one toggled, the level
        // would be running again after the frame.
        game.Engine.RequestPause();
        AssertRunning(game); // answered in the next frame, not in the window's callback
        game.Frames(1);
        AssertPaused(game);

        game.Engine.RequestPause();
        // The second frame would expose a request that was answered late or answered twice.
        game.Frames(2);
        AssertPaused(game); // a second request does not toggle it back
    }

    [Fact]
    public void A_pause_request_in_a_level_without_a_pause_menu_changes_nothing()
    {
        // The pause menu exists but its object is inactive, so nothing is there to answer the
        // request.
        using var game = FlowGame.With($$"""
            {{FlowGame.LevelSound()}},
            { "name": "Panel", "active": false },
            { "name": "Pause", "active": false, "components": [ { "type": "PauseMenu", "pauseMenu": "Panel", "LevelSound": "LevelSound" } ] }
            """);
        game.Frames(1);
        game.Engine.RequestPause();
        game.Frames(1);
        Assert.Equal(1f, game.Engine.Clock.TimeScale);
        game.Obj("Pause").SetActive(true);
        game.Frames(2);
        Assert.False(game.Get<PauseMenu>("Pause").isPaused); // the request was used up, not kept for later
    }

    [Theory]
    [InlineData("MainMenuTessar", "QuitGame")]
    [InlineData("ApplicationManager", "Quit")]
    public void The_quit_buttons_ask_the_application_to_quit(string cls, string op)
    {
        using var game = FlowGame.With(MainMenu);
        var app = game.Engine.Service<AppControl>();
        int raised = 0;
        // Subscribed before the call and counted, so a quit that raised the event twice would fail
        // even though QuitRequested looks the same.
        app.Quitting += () => raised++;
        var behaviour = game.Obj("Menu").GetComponent(Type.GetType($"Gloam.Flow.{cls}, Gloam.Game")!)!;
        behaviour.GetType().GetMethod(op)!.Invoke(behaviour, null);
        Assert.True(app.QuitRequested);
        Assert.Equal(1, raised);
    }
}
