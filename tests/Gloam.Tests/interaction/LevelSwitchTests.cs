/*
 * Tests trigger zones that switch level objects on and off, some while "Use" is held inside them
 * and others on walking in. Switch writes the scene: a player, one zone at the origin, and one
 * empty object for each reference. A test then moves the player in and out with Place, steps
 * frames, and reads which objects are active and whether the zone still exists. Time is counted in
 * frames of a fixed length, so the waits can be checked to the exact frame.
 */
using Gloam.Interaction;
using Gloam.Tests.Support;

namespace Gloam.Tests.Interaction;

public class LevelSwitchTests
{
    /// <summary>
    /// Sixty frames make one second. The frame counts below, such as 3 * 60, are written for this
    /// value and must change with it.
    /// </summary>
    const float Step = 1f / 60f;

    /// <summary>A switch zone at the origin; every field names an object of the same name, made as the case says.</summary>
    static string Switch(string cls, (string Field, bool ActiveAtStart)[] fields, float playerX = 10, string extraFields = "", string others = "")
    {
        // Each piece starts with its own comma, so an empty list adds nothing and leaves the
        // references unset. A field ("TriggerOn", false) gives the zone a reference "TriggerOn"
        // and the scene an inactive object of that name.
        var refs = string.Concat(fields.Select(f => $", \"{f.Field}\": \"{f.Field}\""));
        var objects = string.Concat(fields.Select(f => ", " + Json.Empty(f.Field, f.ActiveAtStart)));
        return $$"""
            {{Json.Player(playerX)}},
            { "name": "Switch", "components": [ { "type": "TriggerVolume", "shape": "Box", "size": [3, 3, 3] }, { "type": "{{cls}}"{{refs}}{{extraFields}} } ] }
            {{objects}}{{others}}
            """;
    }

    /// <summary>
    /// Each row holds the class, the objects it must hide and the objects it must show.
    /// </summary>
    public static TheoryData<string, string[], string[]> HoldToUse => new()
    {
        { "AxeInGame", new[] { "SkarnDisable" }, new[] { "SkarnEnable" } },
        { "KnifeBackpack", new[] { "TextDisable" }, new[] { "TextEnable", "Backpack" } },
        { "GeneratorOn", new[] { "TextDisable" }, new[] { "Lights", "GeneratorSound", "TextEnable", "MainDoorKey" } },
    };

    /// <summary>
    /// The flag is the state at the start, the opposite of what the switch does: names in off begin
    /// active and names in on begin inactive, so every change can be seen.
    /// </summary>
    static (string, bool)[] Fields(string[] off, string[] on) => off.Select(f => (f, true)).Concat(on.Select(f => (f, false))).ToArray();

    [Theory, MemberData(nameof(HoldToUse))]
    public void A_hold_to_use_switch_acts_once_in_the_first_step_with_use_held_inside_and_is_gone(string cls, string[] off, string[] on)
    {
        using var game = TestGame.WithObjects(Switch(cls, Fields(off, on)), Step);
        game.Hold("Use");
        game.Run(1); // held outside
        game.Release("Use");
        game.Place("Player", 0, 1, 0);
        game.Run(2); // inside, not held
        Assert.All(on, f => Assert.False(game.Obj(f).ActiveSelf));
        Assert.All(off, f => Assert.True(game.Obj(f).ActiveSelf));

        // The zone is fetched before the press, because it can no longer be found by name once it
        // is destroyed.
        var zone = game.Obj("Switch");
        game.Hold("Use");
        // A single frame must be enough both to switch the objects and to destroy the zone.
        game.Frames(1);
        Assert.All(on, f => Assert.True(game.Obj(f).ActiveSelf));
        Assert.All(off, f => Assert.False(game.Obj(f).ActiveSelf));
        Assert.True(zone.IsDestroyed);

        // gone: holding "Use" on the spot switches nothing again
        foreach (var f in on) game.Obj(f).SetActive(false);
        game.Run(1);
        Assert.All(on, f => Assert.False(game.Obj(f).ActiveSelf));
    }

    [Theory]
    [InlineData("AxeInGame")]
    [InlineData("KnifeBackpack")]
    [InlineData("GeneratorOn")]
    [InlineData("EndObjectiveTrigger")]
    public void Other_volumes_never_work_a_hold_to_use_switch(string cls)
    {
        // EndObjectiveTrigger hides its textObject on its first frame, so it needs that reference
        // to run without an error. The other classes get none: if one acted on this player, it
        // would meet an empty reference and the check for errors would catch it.
        var fields = cls == "EndObjectiveTrigger" ? new[] { ("textObject", true) } : Array.Empty<(string, bool)>();
        // The player stands inside the zone but loses its tag through a text replacement. This
        // depends on the exact spelling in the player's JSON, since a pattern that is not found
        // changes nothing.
        using var game = TestGame.WithObjects(Switch(cls, fields, playerX: 0).Replace("\"tag\": \"Player\"", "\"tag\": \"Flesh\""), Step);
        game.Hold("Use");
        game.Run(2);
        Assert.False(game.Obj("Switch").DestroyPending);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_generator_switches_its_objects_in_order()
    {
        // one object in both text fields: hidden first, then shown
        using var game = TestGame.WithObjects($$"""
            {{Json.Player()}},
            { "name": "Switch", "components": [ { "type": "TriggerVolume", "size": [3, 3, 3] },
                { "type": "GeneratorOn", "Lights": "Lights", "GeneratorSound": "Lights", "TextDisable": "Text", "TextEnable": "Text", "MainDoorKey": "Lights" } ] },
            {{Json.Empty("Lights", active: false)}}, {{Json.Empty("Text")}}
            """, Step);
        game.Hold("Use");
        game.Frames(1);
        // Text starts active and is named by both fields, so showing it before hiding it would
        // leave it inactive here.
        Assert.True(game.Obj("Text").ActiveSelf);
        Assert.True(game.Obj("Lights").ActiveSelf);
    }

    [Fact]
    public void An_empty_reference_stops_the_switching_there_and_the_switch_tries_again_each_held_step()
    {
        // GeneratorSound is left out on purpose, and Hum is in the scene but not yet linked to the
        // switch.
        using var game = TestGame.WithObjects(Switch("GeneratorOn", Fields(new[] { "TextDisable" }, new[] { "Lights", "TextEnable", "MainDoorKey" }), playerX: 0)
            + ", " + Json.Empty("Hum", active: false), Step);
        game.ExpectError("'Switch' GeneratorOn trigger stay failed");
        game.Hold("Use");
        game.Frames(3);
        Assert.True(game.Obj("Lights").ActiveSelf);       // before the empty GeneratorSound
        Assert.True(game.Obj("TextDisable").ActiveSelf);  // after it: not reached
        Assert.False(game.Obj("MainDoorKey").ActiveSelf);
        Assert.False(game.Obj("Switch").DestroyPending);
        // The zone works in every step with "Use" held, so 3 frames give 3 errors. None of them
        // removes the switch.
        Assert.Equal(3, game.Errors.Count());

        var zone = game.Obj("Switch");
        // With the reference filled in, the next held step runs through from the start. Lights is
        // already active, and switching it on again changes nothing.
        zone.GetComponent<GeneratorOn>()!.GeneratorSound = game.Obj("Hum");
        game.Frames(1);
        Assert.True(game.Obj("Hum").ActiveSelf);
        Assert.True(game.Obj("MainDoorKey").ActiveSelf);
        Assert.True(zone.IsDestroyed);
    }

    // ---------------- the door switch ----------------

    static string DoorSwitch(string waitTime = "3") => Switch("EndObjectiveTrigger",
        new[] { ("textObject", true), ("textObject1", true), ("DoorLocked", true), ("DoorUnlocked", false), ("SwitchOff", true), ("SwitchOn", false), ("SoundObj", false) },
        extraFields: ", \"waitTime\": " + waitTime);

    /// <summary>
    /// The wait is counted from the first held frame: 59 and 120 further frames make 179, at which
    /// the door is still locked. The next one makes 180, or 3 seconds, and the swap happens.
    /// </summary>
    [Fact]
    public void The_door_switch_shows_its_text_at_once_and_swaps_door_and_switch_3_seconds_after_use_was_first_held()
    {
        using var game = TestGame.WithObjects(DoorSwitch(), Step);
        game.Frames(1);
        Assert.False(game.Obj("textObject").ActiveSelf); // hidden on its first frame
        game.Place("Player", 0, 1, 0);
        game.Hold("Use");
        game.Frames(1);
        Assert.True(game.Obj("textObject").ActiveSelf);
        Assert.False(game.Obj("textObject1").ActiveSelf);
        Assert.True(game.Obj("SoundObj").ActiveSelf);

        // every held step starts one more wait
        game.Frames(59);
        // One wait from the first held frame and 59 from those that follow make 60 running at
        // once. The oldest finishes first and destroys the switch.
        Assert.Equal(60, game.Get<EndObjectiveTrigger>("Switch").RunningRoutineCount);
        game.Frames(3 * 60 - 60); // the 179th frame after the first held one
        Assert.True(game.Obj("DoorLocked").ActiveSelf);
        var zone = game.Obj("Switch");
        game.Frames(1);
        Assert.False(game.Obj("textObject").ActiveSelf);
        Assert.False(game.Obj("DoorLocked").ActiveSelf);
        Assert.True(game.Obj("DoorUnlocked").ActiveSelf);
        Assert.False(game.Obj("SwitchOff").ActiveSelf);
        Assert.True(game.Obj("SwitchOn").ActiveSelf);
        Assert.True(zone.IsDestroyed);

        // The later waits would have ended within this time. They are gone with the switch, so
        // nothing is switched a second time.
        game.Run(2); // "Use" still held: nothing more happens
        Assert.False(game.Obj("textObject").ActiveSelf);
    }

    [Fact]
    public void The_door_switch_needs_use_held_a_single_step_is_enough()
    {
        using var game = TestGame.WithObjects(DoorSwitch("1"), Step);
        game.Place("Player", 0, 1, 0);
        // Standing inside for two seconds without the button must start nothing.
        game.Run(2);
        Assert.False(game.Obj("SoundObj").ActiveSelf);
        game.Hold("Use");
        game.Frames(1);
        game.Release("Use");
        // The button is already up, so the wait of 1 second runs on without it. The extra 0.1 goes
        // past its end.
        game.Run(1.1);
        Assert.True(game.Obj("DoorUnlocked").ActiveSelf);
        Assert.Null(game.Scene.Find("Switch"));
    }

    // ---------------- walk-in switches ----------------

    [Fact]
    public void The_golden_key_shows_its_text_for_3_seconds_from_the_first_entry_then_the_switch_is_gone()
    {
        // The names do not tell the roles: on entry textObject is hidden, while oldTextObject is
        // the one shown for 3 seconds.
        using var game = TestGame.WithObjects(Switch("GoldenKey", new[] { ("textObject", true), ("oldTextObject", false), ("GoldenKeyObject", false) }), Step);
        game.Run(1);
        game.Place("Player", 0, 1, 0);
        game.Frames(1);
        Assert.True(game.Obj("oldTextObject").ActiveSelf);
        Assert.False(game.Obj("textObject").ActiveSelf);
        Assert.True(game.Obj("GoldenKeyObject").ActiveSelf);

        game.Run(1); // out and back in: one more wait, the first still ends it
        game.Place("Player", 10, 1, 0);
        game.Frames(2);
        game.Place("Player", 0, 1, 0);
        // Counted after the entry frame, 60 inside, 2 outside and 117 here make 179. The second
        // entry falls in between and does not put off the end, which comes on frame 180.
        game.Frames(3 * 60 - 60 - 2 - 1); // the 179th frame after the first entry
        Assert.True(game.Obj("oldTextObject").ActiveSelf);
        game.Frames(1);
        Assert.False(game.Obj("oldTextObject").ActiveSelf);
        Assert.Null(game.Scene.Find("Switch"));
    }

    [Fact]
    public void The_level_end_trigger_acts_on_the_first_entry_only()
    {
        using var game = TestGame.WithObjects(Switch("EndLevelTriggerNew", new[] { ("TriggerOn", false) }), Step);
        game.Frames(2);
        game.Place("Player", 0, 1, 0);
        game.Frames(1);
        Assert.True(game.Obj("TriggerOn").ActiveSelf);
        // Switched off by hand, so that a second action by the trigger would show.
        game.Obj("TriggerOn").SetActive(false);
        game.Place("Player", 10, 1, 0);
        // The player stays out for two frames, so that the next placement is a new entry and not a
        // longer stay.
        game.Frames(2);
        game.Place("Player", 0, 1, 0);
        game.Frames(2);
        Assert.False(game.Obj("TriggerOn").ActiveSelf);
    }

    [Theory]
    [InlineData("GoldenKey", "GoldenKeyObject")]
    [InlineData("EndLevelTriggerNew", "TriggerOn")]
    public void Other_volumes_walking_in_do_nothing(string cls, string shown)
    {
        // Every reference the class needs is filled, so an empty one cannot be the reason why
        // nothing is shown.
        var fields = cls == "GoldenKey" ? new[] { ("textObject", true), ("oldTextObject", false), (shown, false) } : new[] { (shown, false) };
        using var game = TestGame.WithObjects(Switch(cls, fields)
            .Replace("\"tag\": \"Player\"", "\"tag\": \"Flesh\""), Step);
        game.Frames(2);
        game.Place("Player", 0, 1, 0);
        game.Run(1);
        Assert.False(game.Obj(shown).ActiveSelf);
    }

    [Fact]
    public void A_walk_in_switch_with_an_empty_reference_tries_again_on_the_next_entry()
    {
        using var game = TestGame.WithObjects(Switch("EndLevelTriggerNew", Array.Empty<(string, bool)>()) + ", " + Json.Empty("Exit", active: false), Step);
        game.ExpectError("'Switch' EndLevelTriggerNew trigger enter failed");
        game.Place("Player", 0, 1, 0);
        game.Frames(2);
        // Two frames inside give only one error, since entering is reported once for each entry,
        // unlike the held switches that try in each step.
        Assert.Single(game.Errors);
        Assert.False(game.Obj("Switch").DestroyPending);

        // The failed entry did not use up the trigger's single action. Once the reference is set,
        // the player still has to leave and come in again to set it off.
        game.Get<EndLevelTriggerNew>("Switch").TriggerOn = game.Obj("Exit");
        game.Place("Player", 10, 1, 0);
        game.Frames(2);
        game.Place("Player", 0, 1, 0);
        game.Frames(1);
        Assert.True(game.Obj("Exit").ActiveSelf);
    }
}
