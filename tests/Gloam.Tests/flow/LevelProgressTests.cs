/*
 * Checks how level ends, exits and menu buttons record a chapter's released level and which level
 * they ask for next. Each test builds a small level from JSON, brings about one event by
 * activating, clicking or moving something, and reads the store, the class's own copy and the
 * requested loads. The central rule is that a class takes its copy from the store when a behaviour
 * is created and later compares with that copy, not with the store. Tests that count physics steps
 * set the fixed step equal to the frame, so that one frame is one step.
 */
using Gloam.Engine;
using Gloam.Flow;
using Gloam.Tests.Support;

namespace Gloam.Tests.Flow;

/// <summary>
/// The copies are read by class and value name, so two classes that both use "releasedLevelStatic"
/// and the key "Level" still hold separate values.
/// </summary>
public class LevelProgressTests
{
    /// <summary>Every class that keeps a copy of a chapter's released level: its key, its value's name and its value before any progress.</summary>
    public static TheoryData<Type, string, string, int> Keepers => new()
    {
        { typeof(LevelEndNextMM), "Level", "releasedLevelStatic", 1 },
        { typeof(ButtonSettings), "Level", "releasedLevelStatic", 2 },
        { typeof(EndUnlockLevel), "Level", "releasedLevelStatic", 1 },
        { typeof(EnterUnlockLevel), "Level", "releasedLevelStatic", 1 },
        { typeof(EndAutoUnlockLevel), "Level", "releasedLevelStatic", 1 },
        { typeof(LevelEndNextMM1), "LevelNew", "releasedLevelStatic1", 16 },
        { typeof(ButtonSettings1), "LevelNew", "releasedLevelStatic1", 16 },
        { typeof(LevelEndNextMM2), "LevelNew2", "releasedLevelStatic2", 21 },
        { typeof(ButtonSettings2), "LevelNew2", "releasedLevelStatic2", 21 },
    };

    /// <summary>
    /// A is created with no key stored, B after a higher value is stored, and C after a lower one.
    /// For LevelEndNextMM the copy goes 1, 6, 0, which shows that creation takes the stored value
    /// as it is and not the larger of the two.
    /// </summary>
    [Theory, MemberData(nameof(Keepers))]
    public void Creation_takes_the_stored_value_higher_or_lower_and_keeps_its_own_without_the_key(Type cls, string key, string value, int initial)
    {
        // Inactive objects: each behaviour is created, and reads the store, when its object is first activated.
        using var game = FlowGame.With($$"""
            { "name": "A", "components": [ { "type": "{{cls.Name}}" } ] },
            { "name": "B", "active": false, "components": [ { "type": "{{cls.Name}}" } ] },
            { "name": "C", "active": false, "components": [ { "type": "{{cls.Name}}" } ] }
            """);
        Assert.Equal(initial, game.ClassWide(cls, value));

        game.Engine.Store.SetInt(key, initial + 5);
        game.Obj("B").SetActive(true);
        Assert.Equal(initial + 5, game.ClassWide(cls, value));

        game.Engine.Store.SetInt(key, initial - 1);
        game.Obj("C").SetActive(true);
        Assert.Equal(initial - 1, game.ClassWide(cls, value));
    }

    /// <summary>
    /// The suffix n picks the chapter's class, fields and operations, and above is the distance
    /// from the class's starting copy. Each chapter is tried above, at and below it: 16 with -1
    /// gives 15, which must not be stored.
    /// </summary>
    [Theory]
    [InlineData("", "Level", 2, 3)]
    [InlineData("", "Level", 2, 0)]
    [InlineData("", "Level", 2, -1)]
    [InlineData("1", "LevelNew", 16, 2)]
    [InlineData("1", "LevelNew", 16, 0)]
    [InlineData("1", "LevelNew", 16, -1)]
    [InlineData("2", "LevelNew2", 21, 4)]
    [InlineData("2", "LevelNew2", 21, 0)]
    [InlineData("2", "LevelNew2", 21, -1)]
    public void A_next_level_click_asks_for_the_level_then_records_at_or_above_its_own_copy_only(string n, string key, int initial, int above)
    {
        int released = initial + above;
        using var game = FlowGame.With($$"""
            { "name": "Next", "components": [
                { "type": "ScreenButton", "onClick": [ { "class": "ButtonSettings{{n}}", "op": "ButtonNextLevel{{n}}" } ] },
                { "type": "ButtonSettings{{n}}", "releasedLevel{{n}}": {{released}}, "nextLevel{{n}}": "next" } ] }
            """);
        // The class is known only by its suffix, so it is looked up by name. The assembly has to
        // be given because the lookup otherwise searches only the calling assembly and the core
        // library.
        var cls = Type.GetType($"Gloam.Flow.ButtonSettings{n}, Gloam.Game")!;

        game.Click("Next");

        Assert.Equal("next", game.Scene.Name);
        // The copy rises to a higher level and is left alone by a lower one.
        Assert.Equal(Math.Max(initial, released), game.ClassWide(cls, "releasedLevelStatic" + n));
        // The default of -99 cannot be mistaken for a stored level, so a missing key fails here.
        if (released >= initial) Assert.Equal(released, game.Engine.Store.GetInt(key, -99)); // an equal level is stored again
        else Assert.False(game.Engine.Store.HasKey(key));
    }

    /// <summary>
    /// Only the first chapter's end screen has a menu button that leads to "MenuLevel"; the other
    /// two lead to "level0".
    /// </summary>
    public static TheoryData<string, string, string> Screens => new()
    {
        { "", "Level", "MenuLevel" },
        { "1", "LevelNew", "level0" },
        { "2", "LevelNew2", "level0" },
    };

    [Theory, MemberData(nameof(Screens))]
    public void A_level_end_screen_freezes_the_level_silences_it_records_progress_and_offers_its_levels(string n, string key, string menu)
    {
        using var game = FlowGame.With($$"""
            {{FlowGame.LevelSound()}},
            { "name": "End", "active": false, "components": [
                { "type": "LevelEndNextMM{{n}}", "LevelSound": "LevelSound", "releasedLevel{{n}}": 30, "nextLevel{{n}}": "next" } ] }
            """);
        // A frame with the screen still inactive shows that the clock, the sound and the store are
        // touched only once it is activated.
        game.Frames(1);
        Assert.Equal(1f, game.Engine.Clock.TimeScale);
        Assert.False(game.Engine.Store.HasKey(key));

        game.Obj("End").SetActive(true);
        game.Frames(1);
        // The three chapter classes are found through their common type LevelEndScreen, so one
        // test body serves them all.
        var screen = game.Obj("End").GetComponent<LevelEndScreen>()!;
        Assert.True(screen.isPaused);
        Assert.Equal(0f, game.Engine.Clock.TimeScale);
        Assert.False(game.Obj("LevelSound").ActiveSelf);
        Assert.False(game.Get<SoundEmitter>("LevelSound").IsPlaying);
        Assert.Equal(30, game.Engine.Store.GetInt(key));

        // The method names carry the chapter's suffix and are therefore called by reflection. The
        // three calls come without a frame between them, so all three requests are listed, and the
        // scene after the next frame is the one asked for last.
        screen.GetType().GetMethod("ButtonMenu" + n)!.Invoke(screen, null);
        screen.mainMenu();
        screen.GetType().GetMethod("StartNewLevel" + n)!.Invoke(screen, null);
        Assert.Equal(new[] { menu, "level0", "next" }, game.Loads());
        game.Frames(1);
        Assert.Equal("next", game.Scene.Name);
        Assert.Equal(0f, game.Engine.Clock.TimeScale); // until the next level's start or the main menu
    }

    /// <summary>
    /// These buttons go to "level0" for each suffix, unlike the first chapter's end screen, whose
    /// menu button asks for "MenuLevel".
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1")]
    [InlineData("2")]
    public void The_menu_button_beside_a_next_level_button_leads_to_the_main_menu_in_every_chapter(string n)
    {
        using var game = FlowGame.With($$"""
            { "name": "Menu", "components": [
                { "type": "ScreenButton", "onClick": [ { "class": "ButtonSettings{{n}}", "op": "ButtonMenu{{n}}" } ] },
                { "type": "ButtonSettings{{n}}" } ] }
            """);
        game.Click("Menu");
        Assert.Equal("level0", game.Scene.Name);
    }

    /// <summary>
    /// The missing sound makes the frame step fail after the clock has been stopped and before
    /// progress is recorded, which fixes the order of those steps.
    /// </summary>
    [Fact]
    public void A_level_end_screen_without_its_level_sound_stops_the_clock_but_records_nothing()
    {
        using var game = FlowGame.With("""
            { "name": "End", "components": [ { "type": "LevelEndNextMM", "LevelSound": null, "releasedLevel": 4 } ] }
            """);
        game.ExpectError("'End' LevelEndNextMM frame step failed");
        game.Frames(2);
        Assert.Equal(0f, game.Engine.Clock.TimeScale);
        Assert.False(game.Engine.Store.HasKey("Level"));
        // Two frames give two errors, so a failed step is tried again on the next frame.
        Assert.Equal(2, game.Errors.Count());
    }

    /// <summary>
    /// The exit's copy is 1 from its creation and does not follow the screen's write of 5. When the
    /// player enters, 3 is compared with that 1 and stored over the 5, while each class keeps its
    /// own number.
    /// </summary>
    [Fact]
    public void An_exit_and_a_level_end_screen_on_one_key_compare_with_their_own_copies_so_the_later_lower_write_stands()
    {
        // The exit is created with the level, before the screen raises the stored value.
        var exit = Exit("EnterUnlockLevel", """, "releasedLevel": 3""");
        using var game = FlowGame.With($$"""
            {{FlowGame.LevelSound()}},
            { "name": "End", "active": false, "components": [ { "type": "LevelEndNextMM", "LevelSound": "LevelSound", "releasedLevel": 5 } ] },
            {{exit}}
            """, fixedStep: TestGame.Frame);
        game.Obj("End").SetActive(true);
        game.Frames(1);
        // The screen is switched off and the clock started again, because a stopped clock would
        // keep the physics from noticing the player in the exit.
        game.Obj("End").SetActive(false);
        game.Engine.Clock.TimeScale = 1f;
        Assert.Equal(5, game.Engine.Store.GetInt("Level"));

        game.Place("Player", 0, 1, 0);
        game.Frames(1);
        Assert.Equal(3, game.Engine.Store.GetInt("Level"));
        Assert.Equal(5, game.ClassWide(typeof(LevelEndNextMM), "releasedLevelStatic"));
        Assert.Equal(3, game.ClassWide(typeof(EnterUnlockLevel), "releasedLevelStatic"));
    }

    /// <summary>
    /// Nothing marks the exit as done, so three active frames send three fade triggers; the two
    /// frames before activation send none.
    /// </summary>
    [Fact]
    public void An_automatic_exit_fades_and_records_on_every_frame_its_object_is_active()
    {
        using var game = FlowGame.With("""
            { "name": "Fade", "components": [ { "type": "AnimationDriver" } ] },
            { "name": "Exit", "active": false, "components": [ { "type": "EndAutoUnlockLevel", "releasedLevel": 3, "animator": "Fade", "nextLevel": "next" } ] }
            """);
        game.Frames(2);
        Assert.Equal(0, game.Get<AnimationDriver>("Fade").TriggerCount("FadeOut"));
        game.Obj("Exit").SetActive(true);
        game.Frames(3);
        Assert.Equal(3, game.Get<AnimationDriver>("Fade").TriggerCount("FadeOut"));
        Assert.Equal(3, game.Engine.Store.GetInt("Level"));
    }

    /// <summary>
    /// The crate is a moving body with a tag of its own, used to tell exits that react to the
    /// player alone from one that reacts to anything. It starts well outside the exit's box.
    /// </summary>
    const string Walkers = """
        { "name": "Fade", "components": [ { "type": "AnimationDriver" } ] },
        { "name": "Crate", "tag": "Crate", "position": [10, 1, 5], "components": [
            { "type": "CollisionVolume", "shape": "Box", "size": [0.5, 0.5, 0.5] }, { "type": "PhysicsBody" } ] }
        """;

    /// <summary>
    /// Puts an exit of the given class in a box two units wide, with the player ten units away so
    /// that the test decides when it enters. The extra fields follow directly after "next", so they
    /// must be empty or begin with a comma.
    /// </summary>
    static string Exit(string cls, string fields) => $$"""
        { "name": "Exit", "components": [
            { "type": "TriggerVolume", "shape": "Box", "size": [2, 2, 2] },
            { "type": "{{cls}}", "animator": "Fade", "nextLevel": "next"{{fields}} } ] },
        {{Json.Player(10, 1, 0)}},
        {{Walkers}}
        """;

    [Fact]
    public void Walking_into_an_enter_exit_records_at_once_and_fades_after_the_wait_once_per_entry()
    {
        using var game = FlowGame.With(Exit("EnterUnlockLevel", """, "releasedLevel": 2, "waitTime": 0.5"""), fixedStep: TestGame.Frame);
        var fade = game.Get<AnimationDriver>("Fade");
        // The crate enters first and must neither store anything nor start a waiting routine.
        game.Place("Crate", 0, 0, 0);
        game.Frames(3);
        Assert.False(game.Engine.Store.HasKey("Level"));
        Assert.Equal(0, game.Get<EnterUnlockLevel>("Exit").RunningRoutineCount);

        // One step after the entry the level is stored, but the fade still waits for its half
        // second.
        game.Place("Player", 0, 1, 0);
        game.Frames(1);
        Assert.Equal(2, game.Engine.Store.GetInt("Level"));
        Assert.Equal(0, fade.TriggerCount("FadeOut"));

        // The player leaves and comes back before the first wait is over, so two routines run side
        // by side and each sends its own fade trigger.
        game.Place("Player", 10, 1, 0);
        game.Frames(1);
        game.Place("Player", 0, 1, 0);
        game.Frames(1);
        Assert.Equal(2, game.Get<EnterUnlockLevel>("Exit").RunningRoutineCount);
        game.Run(0.5);
        Assert.Equal(2, fade.TriggerCount("FadeOut"));
        Assert.Equal("test", game.Scene.Name); // the fade's closing event, not the exit, loads the next level
    }

    [Fact]
    public void A_use_exit_acts_on_every_physics_step_the_player_stands_in_it_holding_use_and_not_otherwise()
    {
        using var game = FlowGame.With(Exit("EndUnlockLevel", """, "releasedLevel": 3"""), fixedStep: TestGame.Frame);
        var fade = game.Get<AnimationDriver>("Fade");
        // Use and the player's place are first tried one at a time, and neither alone may trigger
        // the exit.
        game.Hold("Use");
        game.Frames(3); // holding Use outside
        game.Release("Use");
        game.Place("Player", 0, 1, 0);
        game.Frames(3); // inside without Use
        Assert.Equal(0, fade.TriggerCount("FadeOut"));
        Assert.False(game.Engine.Store.HasKey("Level"));

        game.Hold("Use");
        game.Frames(4);
        // Four frames are four physics steps here, and each one sends a trigger, so this exit acts
        // for as long as both conditions hold and not once per entry.
        Assert.Equal(4, fade.TriggerCount("FadeOut"));
        Assert.Equal(3, game.Engine.Store.GetInt("Level"));
    }

    /// <summary>
    /// The crate is enough to start the fade. Two frames still give one trigger, so only the entry
    /// counts, and the class holds no released level at all, neither in the store nor as a copy.
    /// </summary>
    [Fact]
    public void Anything_entering_the_new_exit_starts_the_fade_and_nothing_is_recorded()
    {
        using var game = FlowGame.With(Exit("EndUnlockLevelNew", ""), fixedStep: TestGame.Frame);
        game.Place("Crate", 0, 0, 0);
        game.Frames(2);
        Assert.Equal(1, game.Get<AnimationDriver>("Fade").TriggerCount("FadeOut"));
        Assert.Empty(game.Engine.Store.Ints);
        Assert.Null(game.Engine.ClassWide.Peek(typeof(EndUnlockLevelNew), "releasedLevelStatic"));
    }

    /// <summary>
    /// The animator path "./Fade" starts at the exit itself and finds the child that the fade
    /// template builds.
    /// </summary>
    [Fact]
    public void The_fade_template_ends_by_loading_the_exits_next_level()
    {
        using var game = FlowGame.With($$"""
            { "name": "Exit", "components": [
                { "type": "TriggerVolume", "shape": "Box", "size": [2, 2, 2] },
                { "type": "EnterUnlockLevel", "releasedLevel": 2, "nextLevel": "next", "animator": "./Fade", "waitTime": 0.25 } ],
              "children": [ { "template": "fade" } ] },
            {{Json.Player(10, 1, 0)}}
            """);
        var image = game.Get<ScreenImage>("Exit/Fade");
        Assert.Equal(0f, image.opacity);
        game.Place("Player", 0, 1, 0);
        // After the wait of 0.25 seconds, about half a second of the fade has played, so the
        // picture should be near half opacity. The wide range allows for the exact frame on which
        // the fade starts.
        game.Run(0.75);
        Assert.InRange(image.opacity, 0.3f, 0.7f);
        game.RunUntil(() => game.Scene.Name == "next", maxSeconds: 1);
        Assert.Equal(new[] { "next" }, game.Loads());
    }

    /// <summary>
    /// Both methods are called directly and no frame follows, so the test level is still there when
    /// the loading picture is checked.
    /// </summary>
    [Fact]
    public void A_slide_button_loads_its_level_and_shows_the_loading_picture_and_its_menu_button_leads_to_the_chapter_hub()
    {
        using var game = FlowGame.With("""
            { "name": "Loading", "active": false },
            { "name": "Slide", "components": [ { "type": "SlideButton", "releasedLevel": 9, "nextLevel": "next", "loadingImage": "Loading" } ] }
            """);
        var slide = game.Get<SlideButton>("Slide");
        slide.ButtonMenu();
        slide.ButtonNextLevel();
        Assert.True(game.Obj("Loading").ActiveSelf);
        Assert.Equal(new[] { "MenuLevel", "next" }, game.Loads());
        // The button's releasedLevel of 9 changes neither its own value nor the store: a slide
        // button only loads levels.
        Assert.Equal(1, slide.releasedLevelStatic);
        Assert.Empty(game.Engine.Store.Ints);
    }
}
