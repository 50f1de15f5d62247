/*
 * Builds small level-select scenes from JSON text, runs them for a few frames and checks which
 * buttons open, which stay locked and which level a click loads. Button and Screen write the scene
 * text for one chapter suffix, and FlowGame.With turns that text into a running game. Tests that
 * depend on saved progress create a TempStore first and hand its path to the game, so the file
 * outlives the game that uses it. The explore, page-switch and back buttons get scenes of their
 * own.
 */
using Gloam.Engine;
using Gloam.Flow;

namespace Gloam.Tests.Flow;

public class LevelSelectTests
{
    /// <summary>Chapter suffix, store key, level-number field and the chapter's released level before any progress.</summary>
    public static TheoryData<string, string, string, int, int?> Chapters => new()
    {
        { "", "Level", "Level", 2, null },
        { "1", "LevelNew", "LevelNew", 16, null },
        { "2", "LevelNew2", "LevelNew2", 21, null },
        { "", "Level", "Level", 2, 6 },
        { "1", "LevelNew", "LevelNew", 16, 19 },
        { "2", "LevelNew2", "LevelNew2", 21, 24 },
    };

    /// <summary>
    /// An empty name falls back to the level number, so level 16 becomes the object "Level16" that
    /// the tests look up. The suffix n goes into the class, the operation and the image field
    /// alike, so "1" gives LevelManagerUnlocked1, LevelSelect1 and Image1. The lock is a child
    /// reached by the relative path "./Lock", which lets several buttons on a screen have their
    /// own.
    /// </summary>
    static string Button(string n, string numberField, int level, string name = "") => $$"""
        { "name": "{{(name.Length > 0 ? name : "Level" + level)}}", "components": [
            { "type": "ScreenButton", "onClick": [ { "class": "LevelManagerUnlocked{{n}}", "op": "LevelSelect{{n}}", "arg": "next" } ] },
            { "type": "LevelManagerUnlocked{{n}}", "{{numberField}}": {{level}}, "Image{{n}}": "./Lock" } ],
          "children": [ { "name": "Lock", "components": [ { "type": "ScreenImage", "picture": "lock" } ] } ] }
        """;

    /// <summary>
    /// Puts the chapter's ButtonSettings object ahead of the buttons. Pass at least one level,
    /// because the text otherwise ends in a dangling comma.
    /// </summary>
    static string Screen(string n, string numberField, params int[] levels) =>
        $$"""{ "name": "Progress", "components": [ { "type": "ButtonSettings{{n}}" } ] }, """ +
        string.Join(", ", levels.Select(l => Button(n, numberField, l)));

    /// <summary>
    /// A null last column means no saved progress, so the initial level counts: chapter "1" then
    /// opens Level16 and locks Level17. With 19 stored, the border moves to Level19 and Level20.
    /// </summary>
    [Theory, MemberData(nameof(Chapters))]
    public void Buttons_open_up_to_the_chapters_released_level_and_locked_ones_show_their_lock_and_ignore_clicks(
        string n, string key, string numberField, int initial, int? stored)
    {
        // Without a stored value the key is left out entirely rather than written as 0, which
        // would be a released level of its own.
        using var store = TempStore.With(stored is int s ? new[] { (key, s) } : null);
        int released = stored ?? initial;
        // The two buttons sit on either side of the border, so an off-by-one in the comparison
        // fails one half of the test.
        using var game = FlowGame.With(Screen(n, numberField, released, released + 1), store.Path);
        game.Frames(1);

        var open = game.Get<ScreenButton>($"Level{released}");
        Assert.True(open.interactable);
        Assert.False(game.Get<ScreenImage>($"Level{released}/Lock").enabled);
        var locked = game.Get<ScreenButton>($"Level{released + 1}");
        Assert.False(locked.interactable);
        Assert.True(game.Get<ScreenImage>($"Level{released + 1}/Lock").enabled);

        Assert.False(locked.Click());
        // The extra frame gives a load wrongly requested by the locked button time to show up
        // before the list is checked.
        game.Frames(1);
        Assert.Empty(game.Loads());
        game.Click($"Level{released}");
        Assert.Equal("next", game.Scene.Name);
    }

    [Fact]
    public void A_later_change_of_the_released_level_does_not_update_a_button_already_shown()
    {
        using var game = FlowGame.With(Screen("", "Level", 3));
        game.Frames(1);
        // The released level starts at 2, so the first frame locks Level3. Raising it to 3 would
        // open that button if it were compared again, so staying locked shows that the state was
        // settled earlier.
        ButtonSettings.ReleasedLevelOf(game.Engine).Value = 3;
        game.Frames(1);
        Assert.False(game.Get<ScreenButton>("Level3").interactable);
    }

    [Fact]
    public void P_on_the_first_frame_of_a_chapter_2_screen_empties_the_store_but_this_run_keeps_its_released_levels()
    {
        // Holds both integers and a float, so the test can tell a full wipe from the removal of
        // the progress key alone.
        using var store = TempStore.With(new[] { ("LevelNew", 18), ("policy", 1) }, new[] { ("MusicVolume", 0.5f) });
        var again = ("again", FlowGame.Level(Screen("1", "LevelNew", 18)));
        using (var game = FlowGame.With(Screen("1", "LevelNew", 18, 19), store.Path, moreLevels: again))
        {
            // The key goes down before any frame has run, so the first frame is the one that sees
            // it.
            game.Input.PressKey(GameKey.P);
            game.Frames(1);
            Assert.Empty(game.Engine.Store.Ints);
            Assert.Empty(game.Engine.Store.Floats);
            // A chapter "1" screen without progress opens up to 16, so an open Level18 must come
            // from the value read before the wipe.
            Assert.True(game.Get<ScreenButton>("Level18").interactable);

            // A later screen in this run: its load step finds no key and keeps the value in memory.
            game.Engine.Levels.LoadLevel("again");
            game.Frames(2);
            Assert.Equal("again", game.Scene.Name);
            // The field is looked up by its name as a string, so renaming it breaks this check at
            // run time and not at compile time.
            Assert.Equal(18, game.ClassWide(typeof(ButtonSettings1), "releasedLevelStatic1"));
            Assert.True(game.Get<ScreenButton>("Level18").interactable);
        }
        // The first game is disposed before this one opens the same store. With the key gone the
        // released level is 16 again, so 18 is locked, and the value kept in memory did not carry
        // over.
        using (var restarted = FlowGame.With(Screen("1", "LevelNew", 18), store.Path))
        {
            restarted.Frames(1);
            Assert.False(restarted.Get<ScreenButton>("Level18").interactable);
        }
    }

    [Theory]
    [InlineData("", "Level", true)]
    [InlineData("2", "LevelNew2", true)]
    [InlineData("1", "LevelNew", false)]
    public void P_on_any_other_screen_or_after_the_first_frame_leaves_the_store_alone(string n, string numberField, bool onFirstFrame)
    {
        // The policy entry is a marker: if the store were emptied, GetInt would no longer give 1.
        using var store = TempStore.With(new[] { ("policy", 1) });
        using var game = FlowGame.With(Screen(n, numberField, 30), store.Path);
        // Running a frame first makes the key press arrive on the second frame, which is the case
        // the third row covers.
        if (!onFirstFrame) game.Frames(1);
        game.Input.PressKey(GameKey.P);
        game.Frames(1);
        Assert.Equal(1, game.Engine.Store.GetInt("policy"));
    }

    [Fact]
    public void The_explore_button_opens_whatever_the_progress_and_loads_the_level_it_is_given()
    {
        // The button starts out not interactable and its level number is far above the initial
        // released levels, so finding it open after one frame shows that the component opens it
        // without regard to progress.
        using var game = FlowGame.With("""
            { "name": "Explore", "components": [
                { "type": "ScreenButton", "interactable": false, "onClick": [ { "class": "LoadDorranMapExplore", "op": "LevelSelect", "arg": "next" } ] },
                { "type": "LoadDorranMapExplore", "Level": 99 } ] }
            """);
        game.Frames(1);
        Assert.True(game.Get<ScreenButton>("Explore").interactable);
        // Fetched before the click, because the click replaces the scene that holds it.
        var explore = game.Get<LoadDorranMapExplore>("Explore");
        game.Click("Explore");
        Assert.Equal("next", explore.LevelString);
        Assert.Equal("next", game.Scene.Name);
    }

    [Fact]
    public void The_page_switch_swaps_pictures_and_panels_and_a_second_click_changes_nothing_more()
    {
        using var game = FlowGame.With("""
            { "name": "Art1" }, { "name": "Art2", "active": false }, { "name": "Page1" }, { "name": "Page2", "active": false },
            { "name": "Next", "components": [
                { "type": "ScreenButton", "onClick": [ { "class": "NextSlideButton", "op": "ButtonNextSlide" } ] },
                { "type": "NextSlideButton", "slideImage": "Art1", "slide2Image": "Art2", "nextSlideLevel": "Page2", "oldSlideLevel": "Page1" } ] }
            """);
        // The first pass has to change all four objects. The second repeats the same checks, so a
        // handler that toggled instead of setting fixed states would fail there.
        for (int click = 0; click < 2; click++)
        {
            game.Click("Next");
            Assert.False(game.Obj("Art1").ActiveSelf);
            Assert.True(game.Obj("Art2").ActiveSelf);
            Assert.True(game.Obj("Page2").ActiveSelf);
            Assert.False(game.Obj("Page1").ActiveSelf);
        }
    }

    [Fact]
    public void The_back_button_loads_the_level_it_names()
    {
        // The click carries no argument, so the level name can come only from the component's
        // nextLevel field.
        using var game = FlowGame.With("""
            { "name": "Back", "components": [
                { "type": "ScreenButton", "onClick": [ { "class": "BackButton", "op": "BackButtonMenu" } ] },
                { "type": "BackButton", "nextLevel": "MenuLevel" } ] }
            """);
        game.Click("Back");
        Assert.Equal("MenuLevel", game.Scene.Name);
    }
}
