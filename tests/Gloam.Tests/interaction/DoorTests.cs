/*
 * Pins down how doors answer a use, a key, an enemy's touch and a stopped clock. Tests build a
 * small level from JSON text, run one frame so the scene is going, then call ChangeDoorState or
 * press use and step time by frames or seconds. They read the outcome from the open flag, the
 * leaf's angle, the message object and the count of sounds played. The flag changes at the call
 * itself, while the angle and the message's end need frames to pass.
 */
using Gloam.Engine.Levels;
using Gloam.Interaction;
using Gloam.Kit;
using Gloam.Tests.Support;

namespace Gloam.Tests.Interaction;

public class DoorTests
{
    /// <summary>
    /// The fields and extra arguments are raw JSON put after existing members, so a non-empty one
    /// starts with its own comma.
    /// </summary>
    static TestGame Game(string fields = "", string cls = "DoorScript", string tag = "Door", string extra = "") =>
        TestGame.WithObjects(Kit.Player() + "," + Kit.Door(1.5f, fields, cls, tag) + extra);

    [Fact]
    public void A_fresh_door_eases_a_thirtieth_of_the_way_each_frame_to_ninety_degrees_and_back_to_zero()
    {
        using var game = Game();
        var leaf = game.Obj("Frame/Door");
        var door = leaf.GetComponent<DoorScript>()!;
        game.Frames(1);
        door.ChangeDoorState();
        game.Frames(1);
        // Each frame covers a thirtieth of what is left, not of the whole turn: 90 / 30 = 3
        // degrees first, then 87 / 30 = 2.9 more, which makes 5.9.
        Assert.Equal(90f / 30f, Kit.DoorAngle(leaf), 2);
        game.Frames(1);
        Assert.Equal(3f + 87f / 30f, Kit.DoorAngle(leaf), 2);
        game.Run(6);
        // Easing only closes in on its target, so the angle is compared to one decimal place after
        // ample time.
        Assert.Equal(90f, Kit.DoorAngle(leaf), 1);
        door.ChangeDoorState();
        game.Run(6);
        Assert.Equal(0f, Kit.DoorAngle(leaf), 1);
        Assert.Equal(2, Kit.Plays(game, "door-creak"));
    }

    [Fact]
    public void Easing_turns_about_the_parents_up_axis_and_removes_any_tilt_of_the_leaf()
    {
        using var game = Game(""", "doorOpenAngle": -40, "smooth": 100""");
        var frame = game.Obj("Frame");
        var leaf = game.Obj("Frame/Door");
        // The frame's own 30 degrees must not show up in the leaf's local rotation, and the leaf's
        // tilt of 10 and 5 must be gone after easing.
        frame.LocalRotation = LevelBuilder.Euler(new(0, 30, 0));
        leaf.LocalRotation = LevelBuilder.Euler(new(10, 0, 5));
        game.Frames(1);
        leaf.GetComponent<DoorScript>()!.ChangeDoorState();
        game.Frames(1); // a share above 1 is clamped: the leaf lands on the target at once
        var expected = LevelBuilder.Euler(new(0, -40, 0));
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped.
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(expected, leaf.LocalRotation)) > 0.99999f);
    }

    [Fact]
    public void A_locked_door_refuses_without_its_key_shows_the_message_for_two_seconds_and_opens_with_the_key()
    {
        using var game = Game(""", "isLocked": true, "doorName": "cellar key" """);
        var door = game.Get<DoorScript>("Frame/Door");
        var message = game.Obj("Locked");
        game.Frames(1);
        door.ChangeDoorState();
        Assert.False(door.open);
        Assert.True(message.ActiveSelf);
        Assert.Equal(1, Kit.Plays(game, "door-locked"));
        // Stops two frames short of the two seconds to see the message still up; the next two
        // frames complete them and hide it.
        game.Run(2 - 2 * TestGame.Frame);
        Assert.True(message.ActiveSelf);
        game.Frames(2);
        Assert.False(message.ActiveSelf);

        game.Get<PlayerCharacter>("Player").AddKey("Cellar key"); // names are compared exactly
        door.ChangeDoorState();
        Assert.False(door.open);
        game.Get<PlayerCharacter>("Player").AddKey("cellar key");
        door.ChangeDoorState();
        Assert.True(door.open);
        // Closing succeeds while isLocked is still true: the key lets the player work the door but
        // does not unlock it. The two creaks counted below are this opening and this closing, as
        // refusals play another sound.
        door.ChangeDoorState();
        Assert.False(door.open);
        Assert.True(door.isLocked);
        Assert.Equal(2, Kit.Plays(game, "door-creak"));
    }

    /// <summary>
    /// Each refusal starts its own two-second wait, and a later one does not extend an earlier one.
    /// With refusals at 0 and 1 seconds, the message goes at 2, not at 3.
    /// </summary>
    [Fact]
    public void Two_refusals_a_second_apart_hide_the_message_when_the_first_ends_and_a_success_hides_it_at_once()
    {
        using var game = Game(""", "isLocked": true, "doorName": "k" """);
        var door = game.Get<DoorScript>("Frame/Door");
        var message = game.Obj("Locked");
        game.Frames(1);
        door.ChangeDoorState();
        game.Run(1);
        door.ChangeDoorState();
        game.Run(1 + 2 * TestGame.Frame);
        Assert.False(message.ActiveSelf); // the first routine's end hides it
        game.Run(1);
        Assert.False(message.ActiveSelf); // the second one's end leaves it hidden

        // A fresh refusal shows the message again, so that the success half a second later has
        // something to hide before its time is up.
        door.ChangeDoorState();
        Assert.True(message.ActiveSelf);
        game.Run(0.5);
        game.Get<PlayerCharacter>("Player").AddKey("k");
        door.ChangeDoorState();
        Assert.False(message.ActiveSelf);
        Assert.True(door.open);
    }

    /// <summary>
    /// The first use creaks and sets isLocked without opening. The second, without the key, is
    /// refused with the locked sound; the third, with the key, creaks again, yet the door stays
    /// shut and its angle stays at 0.
    /// </summary>
    [Fact]
    public void A_locked_down_door_stays_closed_its_first_use_plays_the_door_sound_and_locks_it()
    {
        using var game = Game(""", "lockedDown": true, "doorName": "k" """);
        var leaf = game.Obj("Frame/Door");
        var door = leaf.GetComponent<DoorScript>()!;
        game.Frames(1);
        door.ChangeDoorState();
        Assert.False(door.open);
        Assert.True(door.isLocked);
        Assert.Equal(1, Kit.Plays(game, "door-creak"));
        door.ChangeDoorState();
        Assert.Equal(1, Kit.Plays(game, "door-locked"));
        game.Get<PlayerCharacter>("Player").AddKey("k");
        door.ChangeDoorState();
        Assert.False(door.open);
        Assert.Equal(2, Kit.Plays(game, "door-creak"));
        game.Run(1);
        Assert.Equal(0f, Kit.DoorAngle(leaf), 3);
    }

    /// <summary>
    /// The second use neither cancels nor delays the first one's swap: uses at about 0 and 1
    /// seconds run onDie at about 2 and 3, although the second use has closed the door.
    /// </summary>
    [Fact]
    public void An_end_door_used_twice_within_two_seconds_swaps_two_seconds_after_each_use()
    {
        using var game = Game(""", "DoorFalse": "Before", "DoorTrue": "After", "onDie": [ { "target": "Board", "class": "InteractionEventCounter", "op": "Count" } ]""",
            cls: "EndDoorScript", tag: "Objective1",
            extra: """, { "name": "Before" }, { "name": "After", "active": false }, { "name": "Board", "components": [ { "type": "InteractionEventCounter" } ] }""");
        var door = game.Get<EndDoorScript>("Frame/Door");
        var counter = game.Get<InteractionEventCounter>("Board");
        game.Frames(1);
        Kit.PressUse(game); // the look-and-use ray reaches an end door by "Objective1"
        Assert.True(door.open);
        game.Run(1);
        door.ChangeDoorState();
        Assert.False(door.open);
        game.Run(1 - 2 * TestGame.Frame);
        Assert.Equal(0, counter.Calls);
        game.Frames(2);
        Assert.Equal(1, counter.Calls);
        Assert.False(game.Obj("Before").ActiveSelf);
        Assert.True(game.Obj("After").ActiveSelf);
        // Put back by hand, so that the second swap has a visible effect to check.
        game.Obj("Before").SetActive(true);
        game.Run(1);
        Assert.Equal(2, counter.Calls);
        Assert.False(game.Obj("Before").ActiveSelf);
    }

    /// <summary>
    /// Starts with a comma because it is passed as extra. The tag matters to the door, and callers
    /// give a distant z so that the enemy starts away from it.
    /// </summary>
    static string Enemy(float z) => $$"""
        , { "name": "Ghoul", "tag": "Flesh", "position": [0, {{Kit.EyeY}}, {{z}}], "components": [
            { "type": "CollisionVolume", "shape": "Sphere", "radius": 0.3 }, { "type": "PhysicsBody" } ] }
        """;

    [Fact]
    public void An_enemy_swings_an_unlocked_door_open_once_and_never_again()
    {
        using var game = Game(extra: Enemy(10));
        var door = game.Get<DoorScript>("Frame/Door");
        game.Frames(1);
        // Depth 2.3 is 0.8 beyond the door at 1.5, near enough for the door to notice the visitor.
        game.Place("Ghoul", 0, Kit.EyeY, 1.5f + 0.8f);
        game.Frames(2);
        Assert.True(door.open);
        Assert.Equal(1, Kit.Plays(game, "door-creak"));

        door.ChangeDoorState(); // the player shuts it again
        // Leaving and coming back gives the door a second arrival to ignore. The two creaks are
        // the enemy's opening and the player's closing.
        game.Place("Ghoul", 0, Kit.EyeY, 10);
        game.Frames(2);
        game.Place("Ghoul", 0, Kit.EyeY, 1.5f + 0.8f);
        game.Frames(2);
        Assert.False(door.open);
        Assert.Equal(2, Kit.Plays(game, "door-creak"));
    }

    /// <summary>
    /// The first row pairs a locked door with an enemy, the second an unlocked door with a visitor
    /// of another tag. The empty sound list shows that a locked door does not even play its refusal
    /// for an enemy.
    /// </summary>
    [Theory]
    [InlineData(""", "isLocked": true""", "Flesh")]
    [InlineData("", "Animal")]
    public void A_locked_door_ignores_enemies_and_any_door_ignores_other_visitors(string fields, string visitorTag)
    {
        using var game = Game(fields, extra: Enemy(10).Replace("\"Flesh\"", $"\"{visitorTag}\""));
        game.Frames(1);
        game.Place("Ghoul", 0, Kit.EyeY, 2.3f);
        game.Frames(3);
        Assert.False(game.Get<DoorScript>("Frame/Door").open);
        Assert.Empty(game.Engine.Sound.Played);
    }

    [Fact]
    public void With_the_clock_stopped_the_door_and_its_message_stand_still()
    {
        using var game = Game(""", "isLocked": true, "doorName": "k" """);
        var leaf = game.Obj("Frame/Door");
        var door = leaf.GetComponent<DoorScript>()!;
        game.Frames(1);
        game.Get<PlayerCharacter>("Player").AddKey("k");
        door.ChangeDoorState(); // opens
        game.Frames(10);
        // Renaming the door makes the held key "k" wrong while the leaf is still swinging, so
        // easing and a message are both under way when the clock stops.
        door.doorName = "another";
        door.ChangeDoorState(); // refused: the message shows for 2 seconds
        float angle = Kit.DoorAngle(leaf);
        game.Engine.Clock.TimeScale = 0;
        game.Run(5);
        Assert.Equal(angle, Kit.DoorAngle(leaf), 4);
        Assert.True(game.Obj("Locked").ActiveSelf);
        game.Engine.Clock.TimeScale = 1;
        game.Run(2);
        Assert.False(game.Obj("Locked").ActiveSelf);
        game.Run(2);
        // The refusal left the door open, so the leaf finishes its swing to 90 degrees once time
        // runs again.
        Assert.Equal(90f, Kit.DoorAngle(leaf), 0);
    }

    [Fact]
    public void Without_a_kit_player_a_locked_door_does_nothing_on_use_and_an_unlocked_one_still_works()
    {
        // A viewer with the look-and-use ray but no kit player behind its camera.
        using var game = TestGame.WithObjects(Kit.Door(1.5f, """, "isLocked": true""") + "," + $$"""
            { "name": "Viewer", "position": [0, {{Kit.EyeY}}, 0], "components": [
                { "type": "CameraView" }, { "type": "InteractionScript", "handIconObject": "Hand", "Crosshair": "Crosshair" } ] },
            { "name": "Hand" }, { "name": "Crosshair" },
            { "name": "Frame2", "children": [ { "name": "Door", "components": [
                { "type": "SoundEmitter" }, { "type": "DoorScript", "myFx": ".", "doorSound": "door-creak", "lockedText": "Locked" } ] } ] }
            """);
        // Using the locked door without a kit player fails inside the viewer's frame step. The
        // engine reports that as an error instead of letting it escape, so the test announces it
        // first and then checks that it came once.
        game.ExpectError("'Viewer' InteractionScript frame step failed");
        game.Frames(1);
        Kit.PressUse(game);
        Assert.Single(game.Errors);
        Assert.False(game.Get<DoorScript>("Frame/Door").open);
        Assert.False(game.Obj("Locked").ActiveSelf);
        Assert.Empty(game.Engine.Sound.Played);

        // Called directly, not through the viewer's ray, to show that an unlocked door needs no
        // player at all.
        var unlocked = game.Get<DoorScript>("Frame2/Door");
        unlocked.ChangeDoorState();
        Assert.True(unlocked.open);
    }
}
