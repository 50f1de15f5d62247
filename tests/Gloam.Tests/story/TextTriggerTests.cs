/*
 * Places a player, a trigger zone and a shown object in a tiny level and checks when each trigger
 * class shows, hides or destroys that object. Zone writes the level as JSON, In and Out move the
 * player across the zone's edge, and Shown reads the result. Timing is checked by counting frames
 * of a fixed step, where the frame that notices an entry or a held key counts as frame 0 of the
 * wait. Tests that expect destruction fetch the objects beforehand, since a search by name no
 * longer finds them afterwards.
 */
using Gloam.Story;
using Gloam.Tests.Support;

namespace Gloam.Tests.Story;

public class TextTriggerTests
{
    /// <summary>
    /// The frame counts below rest on this step: a 3 s wait is 180 frames, a 0.75 s wait is 45.
    /// </summary>
    const float Step = 1f / 60f;

    static string ShownField(string cls) => cls == "JumpTrigger" ? "JumpscareOBJ" : "textObject";

    /// <summary>
    /// Each result starts with its own comma because Zone appends it straight after the reference
    /// field. JumpTrigger keeps fractions, written in the invariant culture so that the JSON has a
    /// decimal point everywhere; the other timed classes get whole seconds, so 2.5 would become 2.
    /// </summary>
    static string WaitField(string cls, float seconds) => cls switch
    {
        "NoTimeTextTrigger" => "",
        "JumpTrigger" => $", \"jumpScareTime\": {seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
        _ => $", \"waitTime\": {(int)seconds}",
    };

    /// <summary>A zone at the origin (3 m box) with the shown object "Text" apart from it; the player starts outside.</summary>
    static string Zone(string cls, float wait = 3, bool textActive = true, string tag = "Player", string others = "") => $$"""
        {{Json.Player(10).Replace("\"tag\": \"Player\"", $"\"tag\": \"{tag}\"")}},
        { "name": "Zone", "components": [ { "type": "TriggerVolume", "size": [3, 3, 3] },
            { "type": "{{cls}}", "{{ShownField(cls)}}": "Text"{{WaitField(cls, wait)}} } ] },
        { "name": "Text", "active": {{(textActive ? "true" : "false")}}, "components": [ { "type": "TextLabel", "text": "It is behind you." } ] }
        {{others}}
        """;

    /// <summary>
    /// False for an inactive object and for a missing one alike, so this alone can't tell hiding
    /// from destruction.
    /// </summary>
    static bool Shown(TestGame g) => g.Scene.Find("Text") is { ActiveSelf: true };
    /// <summary>
    /// The box reaches 1.5 m from the origin along each axis, so x = 0 is inside and x = 10 is well
    /// outside. The object is found by name, which keeps this working when a test changes its tag.
    /// </summary>
    static void In(TestGame g) => g.Place("Player", 0, 1, 0);
    static void Out(TestGame g) => g.Place("Player", 10, 1, 0);

    [Theory]
    [InlineData("TextTriggerNew1", false)]
    [InlineData("TextTriggerNew2", false)]
    [InlineData("TextTriggerNew3", true)]
    [InlineData("TextTriggerNew3a", false)]
    [InlineData("NoTimeTextTrigger", false)]
    [InlineData("JumpTrigger", false)]
    public void Only_the_use_once_zone_leaves_its_text_as_the_level_gives_it(string cls, bool stillShown)
    {
        // The text starts active and nobody enters, so a hidden text can only be the zone's own
        // doing at the start. Two seconds is also less than the 3 s wait, which rules out an
        // expired time.
        using var game = TestGame.WithObjects(Zone(cls), Step);
        game.Run(2);
        Assert.Equal(stillShown, Shown(game));
        Assert.NotNull(game.Scene.Find("Zone"));
    }

    [Theory]
    [InlineData("TextTriggerNew1", false)]
    [InlineData("NoTimeTextTrigger", false)]
    [InlineData("JumpTrigger", false)]
    [InlineData("TextTriggerNew3a", true)]
    public void A_volume_of_another_kind_walking_in_shows_only_the_any_volume_text(string cls, bool shows)
    {
        // Only the tag changes to "Flesh"; the object keeps its name and volume, so the tag alone
        // decides the outcome.
        using var game = TestGame.WithObjects(Zone(cls, tag: "Flesh"), Step);
        // Gives the zone its first frames to hide the text, which starts active, before anything
        // enters.
        game.Frames(2);
        In(game);
        game.Frames(2);
        Assert.Equal(shows, Shown(game));
    }

    [Theory]
    [InlineData("TextTriggerNew2")]
    [InlineData("TextTriggerNew3")]
    public void A_use_zone_needs_the_player_inside_holding_use(string cls)
    {
        // The text has to start hidden here, because TextTriggerNew3 leaves an active text showing
        // and the check before the second press would then fail.
        using var game = TestGame.WithObjects(Zone(cls, textActive: false), Step);
        game.Hold("Use");
        game.Run(2); // held outside
        game.Release("Use");
        In(game);
        game.Run(2); // inside, not held
        Assert.False(Shown(game));
        game.Hold("Use");
        game.Frames(1);
        Assert.True(Shown(game));
    }

    [Fact]
    public void A_use_zone_ignores_other_volumes_even_with_use_held()
    {
        using var game = TestGame.WithObjects(Zone("TextTriggerNew2", tag: "Flesh"), Step);
        In(game);
        game.Hold("Use");
        // Shorter than the 3 s wait, so a text wrongly called up at the last held step would still
        // be showing.
        game.Run(2);
        Assert.False(Shown(game));
    }

    /// <summary>
    /// The wait runs from the first entry. Leaving and coming back within it neither cancels nor
    /// restarts it, which the exact frame of destruction proves.
    /// </summary>
    [Theory]
    [InlineData("TextTriggerNew1")]
    [InlineData("TextTriggerNew3a")]
    public void A_one_time_text_goes_with_its_zone_3_seconds_after_the_first_entry_whatever_happens_meanwhile(string cls)
    {
        using var game = TestGame.WithObjects(Zone(cls), Step);
        game.Frames(2);
        var text = game.Obj("Text");
        var zone = game.Obj("Zone");
        In(game);
        game.Frames(1);
        Assert.True(text.ActiveSelf);
        game.Frames(30);
        Out(game);
        game.Frames(10);
        In(game);
        // The entry frame is frame 0, then 30 + 10 + 139 frames make 179. One more frame completes
        // the 180 of a 3 s wait.
        game.Frames(180 - 1 - 30 - 10); // up to the 179th frame after the entry
        Assert.True(text.ActiveSelf);
        game.Frames(1);
        Assert.True(text.IsDestroyed);
        Assert.True(zone.IsDestroyed);

        // a second visit finds nothing
        Out(game);
        game.Frames(2);
        In(game);
        game.Frames(2);
        Assert.Null(game.Scene.Find("Text"));
    }

    [Fact]
    public void The_called_up_text_shows_for_its_time_after_a_short_press_and_can_be_called_again()
    {
        using var game = TestGame.WithObjects(Zone("TextTriggerNew2"), Step);
        In(game);
        game.Frames(2);
        // Repeating the call shows that the zone isn't used up. Each round begins only after the
        // waits of the round before have run out, so the counts are the same each time.
        for (int call = 0; call < 3; call++)
        {
            game.Hold("Use");
            game.Frames(12); // a short press: 12 steps, 12 waits
            game.Release("Use");
            Assert.True(Shown(game));
            game.Frames(180 - 12); // up to the 179th frame after the first held step
            Assert.True(Shown(game));
            game.Frames(1); // the first step's wait is over; the later waits only hide it again
            Assert.False(Shown(game));
            // The twelfth held step came 11 frames after the first, so its wait ends at frame 191.
            // Only then is the routine count back to zero.
            game.Frames(11);
            Assert.Equal(0, game.Get<TextTriggerNew2>("Zone").RunningRoutineCount);
            Assert.NotNull(game.Scene.Find("Zone"));
        }
    }

    [Fact]
    public void Held_longer_than_its_time_the_called_up_text_is_hidden_for_good_by_the_first_wait_after_the_last_step()
    {
        // A wait of 1 s is 60 frames, so in 4 s of holding the first waits end while new steps
        // still fire.
        using var game = TestGame.WithObjects(Zone("TextTriggerNew2", wait: 1), Step);
        In(game);
        game.Frames(2);
        game.Hold("Use");
        game.Run(4);
        // each frame one wait ends (hiding) and one step fires (showing); the step comes first in a frame
        Assert.False(Shown(game));
        game.Frames(1);
        Assert.False(Shown(game));
        // Each held frame starts a wait that lives 60 frames, so about 60 run at once. The range
        // allows one either way for the order of starting and ending within a frame.
        Assert.InRange(game.Get<TextTriggerNew2>("Zone").RunningRoutineCount, 59, 61);
        game.Release("Use");
        // The wait begun by the last held step needs these 60 frames to end. No step fires after
        // the release, so nothing shows the text again.
        game.Frames(60);
        Assert.False(Shown(game));
        Assert.Equal(0, game.Get<TextTriggerNew2>("Zone").RunningRoutineCount);
    }

    [Fact]
    public void The_use_once_text_stays_from_the_start_until_its_time_after_the_first_held_step()
    {
        using var game = TestGame.WithObjects(Zone("TextTriggerNew3"), Step);
        // Longer than the 3 s wait, which shows that the time doesn't count from the level's
        // start.
        game.Run(5);
        Assert.True(Shown(game));
        var zone = game.Obj("Zone");
        In(game);
        game.Hold("Use");
        game.Frames(180); // the first held frame and the 179 after it
        Assert.True(Shown(game));
        game.Frames(1);
        Assert.Null(game.Scene.Find("Text"));
        Assert.True(zone.IsDestroyed);
    }

    [Fact]
    public void A_text_without_time_stays_after_the_player_leaves_and_the_zone_stays_too()
    {
        // The default wait passed to Zone has no effect here, because WaitField writes no time for
        // this class.
        using var game = TestGame.WithObjects(Zone("NoTimeTextTrigger"), Step);
        game.Frames(2);
        In(game);
        game.Frames(1);
        Assert.True(Shown(game));
        Out(game);
        // Ten seconds outside would outlast the wait of the timed zones. The zero routine count
        // below confirms that no hiding is pending.
        game.Run(10);
        Assert.True(Shown(game));
        Assert.NotNull(game.Scene.Find("Zone"));
        Assert.Equal(0, game.Get<NoTimeTextTrigger>("Zone").RunningRoutineCount);
    }

    [Fact]
    public void The_scare_jumps_out_with_its_sound_and_goes_with_the_zone_after_its_fractional_time()
    {
        // The figure starts inactive and its emitter plays on awake, so the sound comes from the
        // figure being activated. A time of 0.75 s also shows that the fraction isn't cut off,
        // which would make the wait zero.
        using var game = TestGame.WithObjects($$"""
            {{Json.Player(10)}},
            { "name": "Zone", "components": [ { "type": "TriggerVolume", "size": [3, 3, 3] }, { "type": "JumpTrigger", "JumpscareOBJ": "Figure", "jumpScareTime": 0.75 } ] },
            { "name": "Figure", "active": false, "components": [ { "type": "SoundEmitter", "clip": "jump-scare", "playOnAwake": true } ] }
            """, Step);
        game.Frames(2);
        Assert.False(game.Obj("Figure").ActiveSelf);
        var figure = game.Obj("Figure");
        var zone = game.Obj("Zone");
        In(game);
        game.Frames(1);
        Assert.True(figure.ActiveSelf);
        // Exactly one play is accepted, so a sound started twice by the same entry fails here.
        var scream = Assert.Single(game.Engine.Sound.Played, p => p.Clip.Name == "jump-scare");
        Assert.Equal("Figure", scream.EmitterPath);

        game.Frames(45 - 1); // 0.75 s is 45 frames
        Assert.False(figure.IsDestroyed);
        game.Frames(1);
        Assert.True(figure.IsDestroyed);
        Assert.True(zone.IsDestroyed);
    }

    /// <summary>
    /// The wait follows game time: ten seconds at time scale 0 don't use up any of the 3 s. After
    /// the pause the remaining 180 frames still have to pass.
    /// </summary>
    [Fact]
    public void A_shown_text_stays_while_the_game_is_paused()
    {
        using var game = TestGame.WithObjects(Zone("TextTriggerNew1"), Step);
        game.Frames(2);
        In(game);
        game.Frames(1);
        game.Engine.Clock.TimeScale = 0;
        game.Run(10);
        Assert.True(Shown(game));
        game.Engine.Clock.TimeScale = 1;
        game.Run(3);
        Assert.False(Shown(game));
    }

    [Fact]
    public void An_empty_text_reference_is_logged_at_its_first_use_and_the_zone_waits_for_the_next_entry()
    {
        // The replaced string must match what Zone writes, spaces included; otherwise the
        // reference stays set and the expected errors don't come.
        using var game = TestGame.WithObjects(Zone("TextTriggerNew1").Replace("\"textObject\": \"Text\"", "\"textObject\": null"), Step);
        game.ExpectError("'Zone' TextTriggerNew1 first frame failed");
        game.ExpectError("'Zone' TextTriggerNew1 trigger enter failed");
        game.Frames(2);
        In(game);
        // Longer than the 3 s wait. The zone is still there afterwards, so the failed entry didn't
        // lead to its destruction.
        game.Run(4);
        Assert.NotNull(game.Scene.Find("Zone"));
        // One error comes from hiding at the start and one from showing on entry. Standing inside
        // for four seconds adds no more.
        Assert.Equal(2, game.Errors.Count());
    }
}
