/*
 * Runs the chapter 2 select screen in a real engine with an in-memory store. SelectScreen loads
 * the screen with the progress a test asks for, and ClickAndSee presses a button by its path and
 * gives back the name of the scene that results. Progress is stored before the level loads, so the
 * screen starts up with it in place.
 */
using Gloam.Engine;
using Gloam.Services;

namespace Gloam.Tests.Content;

/// <summary>
/// Chapter 2's select screen: every button opens its own level, and only once the chapter has been played that far.
/// </summary>
public class ChapterTwoSelectTests
{
    /// <summary>
    /// Null leaves LevelNew unset, as in a game with no stored progress.
    /// </summary>
    static GameEngine SelectScreen(int? releasedLevel)
    {
        var e = GameServices.Register(new GameEngine(new EngineOptions { ContentRoot = LevelCatalog.FindContentRoot(), InMemoryStore = true }));
        if (releasedLevel is int n) e.Store.SetInt("LevelNew", n);
        e.LoadLevelNow("chapter2_select");
        e.Tick(1f / 60f);
        return e;
    }

    /// <summary>
    /// The click is queued to the engine, and two ticks give it and any level load it asks for time
    /// to happen. A missing button throws, so it cannot pass for a click without effect.
    /// </summary>
    static string ClickAndSee(GameEngine e, string button)
    {
        var b = e.Scene.Find(button)?.GetComponent<ScreenButton>() ?? throw new Xunit.Sdk.XunitException($"no button {button}");
        e.Enqueue(() => b.Click());
        e.Tick(1f / 60f);
        e.Tick(1f / 60f);
        return e.Scene.Name;
    }

    [Theory]
    [InlineData("Screen/Page1/Level16", "c2_phone")]
    [InlineData("Screen/Page1/Level17", "c2_motel")]
    [InlineData("Screen/Page1/Level18", "c2_market")]
    [InlineData("Screen/Page1/Level19", "c2_station")]
    [InlineData("Screen/Page1/Level20", "c2_bridge")]
    public void With_the_whole_chapter_released_each_button_opens_its_level(string button, string level)
    {
        var e = SelectScreen(20);
        Assert.Equal(level, ClickAndSee(e, button));
        Assert.DoesNotContain(e.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Each case asks for the first level past the limit: 19 locks Level20, while the test above
    /// opens Level20 with 20.
    /// </summary>
    [Theory]
    [InlineData(null, "Screen/Page1/Level17")]
    [InlineData(17, "Screen/Page1/Level18")]
    [InlineData(19, "Screen/Page1/Level20")]
    public void A_level_past_the_released_one_stays_locked(int? released, string button)
    {
        var e = SelectScreen(released);
        Assert.False(e.Scene.Find(button)!.GetComponent<ScreenButton>()!.interactable);
        // Click is called directly, so the lock must hold there too, not just in the button's
        // state.
        Assert.Equal("chapter2_select", ClickAndSee(e, button));
    }

    [Fact]
    public void Explore_opens_the_free_walk_through_Dorran()
    {
        // No progress is stored, so the walk is open from the start.
        var e = SelectScreen(null);
        ClickAndSee(e, "Screen/Page1/Next");
        Assert.Equal("dorran_explore", ClickAndSee(e, "Screen/Page2/Explore"));
    }
}
