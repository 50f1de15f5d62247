/*
 * Checks what the player's look ray does: which screen icon it shows and which behaviour a press
 * of "Use" sets off. Each test joins JSON pieces, mostly from Kit, into a scene of its own, steps
 * it by frames, turns the eye with Kit.LookAt and reads back the state of objects and components.
 * Icons and presses are handled while a frame runs, so a frame must be stepped after a turn or a
 * press before anything is asserted. In Kit's scenes Hand starts inactive and Crosshair active,
 * the state that also stands for nothing in reach.
 */
using System.Numerics;
using Gloam.Interaction;
using Gloam.Tests.Support;

namespace Gloam.Tests.Interaction;

public class InteractionScriptTests
{
    /// <summary>
    /// Distances run from the eye to the door's near face. With 1.95 the door's centre stands at
    /// 2.0, so this case sits just inside the reach of two units, while 2.5 is clearly outside it.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(1.95f, true)]
    [InlineData(2.5f, false)]
    public void The_ray_reaches_two_units_a_door_beyond_shows_no_hand_and_ignores_use(float distance, bool reached)
    {
        // The door's near face is 0.05 in front of its centre.
        using var game = TestGame.WithObjects(Kit.Player() + "," + Kit.Door(distance + 0.05f));
        // In the unreached case the icons keep their starting state, so only the reached cases
        // prove that the script switches them.
        game.Frames(2);
        Assert.Equal(reached, game.Obj("Hand").ActiveSelf);
        Assert.Equal(!reached, game.Obj("Crosshair").ActiveSelf);
        Kit.PressUse(game);
        Assert.Equal(reached, game.Get<DoorScript>("Frame/Door").open);
    }

    [Fact]
    public void From_a_door_to_a_bare_wall_the_icons_stay_and_open_space_restores_the_crosshair()
    {
        // The wall is a box of size 1 centred at x = 1.5, so it spans x from 1 to 2 and stays
        // clear of the door, which covers x from -0.5 to 0.5 straight ahead.
        using var game = TestGame.WithObjects(Kit.Player() + "," + Kit.Door(1.5f) + "," + Kit.Box("Wall", 1.5f, Kit.EyeY, 0f));
        var hand = game.Obj("Hand");
        var cross = game.Obj("Crosshair");
        game.Frames(1);
        Assert.True(hand.ActiveSelf);
        Assert.False(cross.ActiveSelf);

        Kit.LookAt(game, new Vector3(1.5f, Kit.EyeY, 0)); // the wall, 1 unit away
        // The wall is hit but is "Untagged". Such a hit neither shows nor hides an icon, so the
        // hand left over from the door must last through all three frames.
        game.Frames(3);
        Assert.True(hand.ActiveSelf);
        Assert.False(cross.ActiveSelf);

        Kit.LookAt(game, new Vector3(-5, Kit.EyeY, 0)); // nothing within 2 units
        game.Frames(1);
        Assert.False(hand.ActiveSelf);
        Assert.True(cross.ActiveSelf);
    }

    [Fact]
    public void Holding_use_acts_once_and_a_press_with_nothing_in_reach_is_lost()
    {
        using var game = TestGame.WithObjects(Kit.Player() + "," + Kit.Door(1.5f));
        var door = game.Get<DoorScript>("Frame/Door");
        game.Frames(1);
        game.Hold("Use");
        // The button stays down for 30 frames, yet only the frame in which it goes down may act.
        // If every held frame acted, the creak would be played more than once.
        game.Frames(30);
        Assert.True(door.open);
        Assert.Equal(1, Kit.Plays(game, "door-creak"));
        game.Release("Use");
        game.Frames(1);

        // The second half starts the press while the eye looks along -Z, where nothing stands, and
        // then turns back to the door with the button still down.
        Kit.LookAt(game, new Vector3(0, Kit.EyeY, -5));
        game.Hold("Use");
        game.Frames(1);
        Kit.LookAt(game, new Vector3(0, Kit.EyeY, 5));
        game.Frames(10); // still held, but the press was in a frame that saw nothing
        game.Release("Use");
        Assert.True(door.open);
        // The door was already open from the first press, so it is the unchanged count of 1 that
        // shows the late turn did not work the door again.
        Assert.Equal(1, Kit.Plays(game, "door-creak"));
    }

    /// <summary>
    /// Each row pairs a tag with components, so that tag and behaviour can disagree. The third
    /// string selects a case in the switch of the test below, and a string without a case there,
    /// such as "nothing", falls to its default branch. The "door" row shows that the tag is
    /// compared with regard to case.
    /// </summary>
    public static TheoryData<string, string, string> DispatchCases => new()
    {
        // tag, components of the looked-at thing, what a press must do
        { "Door", """{ "type": "SoundEmitter" }, { "type": "DoorScript", "myFx": ".", "lockedText": "Elsewhere" }""", "door opens" },
        { "Objective1", """{ "type": "SoundEmitter" }, { "type": "EndDoorScript", "myFx": ".", "lockedText": "Elsewhere" }""", "end door opens" },
        { "Window", """{ "type": "SoundEmitter" }, { "type": "WindowScript", "myFx": ".", "WinFalse": "Elsewhere", "WinTrue": "Elsewhere" }""", "window opens" },
        { "Objective", """{ "type": "SoundEmitter" }, { "type": "WindowScript", "myFx": ".", "WinFalse": "Elsewhere", "WinTrue": "Elsewhere" }""", "window opens" },
        { "Chest", """{ "type": "SoundEmitter" }, { "type": "ChestScript", "myFx": "." }""", "chest opens" },
        { "Drawer", """{ "type": "Drawer" }""", "drawer opens" },
        { "MusicBox", """{ "type": "SoundEmitter" }, { "type": "MusicBox", "myFx": "." }""", "music box plays" },
        { "Radio", """{ "type": "SoundEmitter" }, { "type": "Radio", "myFx": ".", "radioSound": "radio-static" }""", "radio sounds" },
        { "Backpack", """{ "type": "Backpack", "TriggerTextTrue": "Elsewhere", "TextDisable": "Elsewhere", "TextEnable": "Elsewhere" }""", "backpack goes" },
        // A row acts only on the behaviour it names.
        { "Objective", """{ "type": "SoundEmitter" }, { "type": "ChestScript", "myFx": "." }""", "nothing" },
        { "Chest", """{ "type": "SoundEmitter" }, { "type": "DoorScript", "myFx": ".", "lockedText": "Elsewhere" }""", "nothing" },
        { "Drawer", """{ "type": "SoundEmitter" }, { "type": "DrawerScript", "myFx": "." }""", "nothing" },
        { "door", """{ "type": "SoundEmitter" }, { "type": "DoorScript", "myFx": ".", "lockedText": "Elsewhere" }""", "nothing" },
        { "Usable", """{ "type": "SoundEmitter" }, { "type": "DoorScript", "myFx": ".", "lockedText": "Elsewhere" }""", "nothing" },
    };

    [Theory]
    [MemberData(nameof(DispatchCases))]
    public void A_press_is_routed_by_the_tag_to_the_behaviour_on_the_hit_object(string tag, string components, string expected)
    {
        // In this string only doubled braces interpolate, so single ones stay plain JSON. The box
        // is 0.6 deep and centred at 1.5, which puts its near face at 1.2, well in reach.
        // Elsewhere exists to give the text references of the rows an object to point to.
        using var game = TestGame.WithObjects(Kit.Player() + "," + $$"""
            { "name": "Thing", "tag": "{{tag}}", "position": [0, {{Kit.EyeY}}, 1.5], "components": [
                { "type": "CollisionVolume", "size": [0.6, 0.6, 0.6] }, {{components}} ] },
            { "name": "Elsewhere" }
            """);
        var thing = game.Obj("Thing");
        game.Frames(1);
        // The hand depends on the tag alone. "Chest" with only a DoorScript still shows it
        // although the press then does nothing, while "door" and "Usable" show no hand. A new tag
        // in the rows must be added here too if it is to show the hand.
        bool usable = tag is "Door" or "Objective1" or "Window" or "Objective" or "Chest" or "Drawer" or "MusicBox" or "Radio" or "Backpack";
        Assert.Equal(usable, game.Obj("Hand").ActiveSelf);
        Kit.PressUse(game);
        game.Frames(10);

        switch (expected)
        {
            case "door opens": Assert.True(thing.GetComponent<DoorScript>()!.open); break;
            case "end door opens": Assert.True(thing.GetComponent<EndDoorScript>()!.open); break;
            case "window opens": Assert.True(thing.GetComponent<WindowScript>()!.open); break;
            case "chest opens": Assert.True(thing.GetComponent<ChestScript>()!.open); break;
            case "drawer opens": Assert.True(thing.GetComponent<Drawer>()!.IsOpen); break;
            case "music box plays": Assert.True(thing.GetComponent<MusicBox>()!.play); break;
            case "radio sounds": Assert.Equal(1, Kit.Plays(game, "radio-static")); break;
            case "backpack goes": Assert.True(thing.IsDestroyed); break;
            // Both loops pass when the thing has no such component, so the checks for destruction
            // and for played sounds are what still hold in that case.
            default:
                Assert.False(thing.IsDestroyed);
                Assert.Empty(game.Engine.Sound.Played);
                foreach (var p in thing.GetComponents<AnimatedProp>()) Assert.False(p.open);
                foreach (var d in thing.GetComponents<HingedDoor>()) Assert.False(d.open);
                break;
        }
    }

    [Fact]
    public void Two_presses_on_a_sliding_drawer_open_it_and_close_it_again()
    {
        using var game = TestGame.WithObjects(Kit.Player() + "," + $$"""
            { "name": "Drawer", "tag": "Drawer", "position": [0, {{Kit.EyeY}}, 1.5], "components": [
                { "type": "CollisionVolume", "size": [0.6, 0.2, 0.6] }, { "type": "Drawer" } ] }
            """);
        var drawer = game.Get<Drawer>("Drawer");
        game.Frames(1);
        Kit.PressUse(game);
        Assert.True(drawer.IsOpen);
        // PressUse lets go without stepping a frame. These two frames run with the button up, so
        // the next hold counts as a new press.
        game.Frames(2);
        Kit.PressUse(game);
        Assert.False(drawer.IsOpen);
    }

    [Fact]
    public void The_tag_comes_from_the_body_and_the_behaviour_from_the_object_that_carries_the_volume()
    {
        // The body's root is tagged "Door"; the hit volume sits on a child. A DoorScript on the child is used,
        // one on the root is not looked at.
        using var game = TestGame.WithObjects(Kit.Player() + "," + $$"""
            { "name": "Root", "tag": "Door", "position": [0, {{Kit.EyeY}}, 1.5], "components": [
                { "type": "PhysicsBody" }, { "type": "SoundEmitter" }, { "type": "DoorScript", "myFx": ".", "lockedText": "Msg" } ],
              "children": [ { "name": "Leaf", "tag": "Untagged", "components": [
                { "type": "CollisionVolume", "size": [1, 1, 0.1] }, { "type": "SoundEmitter" }, { "type": "DoorScript", "myFx": ".", "lockedText": "Msg" } ] } ] },
            { "name": "Msg", "active": false }
            """);
        // Leaf's own tag is "Untagged", so the hand can only come from the tag on Root, which
        // carries the PhysicsBody.
        game.Frames(1);
        Assert.True(game.Obj("Hand").ActiveSelf);
        Kit.PressUse(game);
        Assert.True(game.Get<DoorScript>("Root/Leaf").open);
        Assert.False(game.Get<DoorScript>("Root").open);
    }

    [Fact]
    public void An_unset_crosshair_is_a_level_data_error_each_frame_and_the_step_still_runs_up_to_it()
    {
        // The Crosshair object is still in the scene, and only the script's reference to it is
        // left out. The error text has to be announced before the first frame, since that frame
        // already fails.
        using var game = TestGame.WithObjects(Kit.Player("""{ "type": "InteractionScript", "handIconObject": "Hand" }""") + "," + Kit.Door(1.5f));
        game.ExpectError("'Player/Eye' InteractionScript frame step failed");
        var hand = game.Obj("Hand");
        game.Frames(1);
        Assert.True(hand.ActiveSelf);
        // The step stops at the crosshair, before the press is read: the door stays shut.
        Kit.PressUse(game);
        Assert.False(game.Get<DoorScript>("Frame/Door").open);
        Kit.LookAt(game, new Vector3(0, Kit.EyeY, -5));
        game.Frames(1);
        // The hand is hidden before the crosshair is touched, just as it is shown before it, so
        // the icon keeps following the eye in spite of the error.
        Assert.False(hand.ActiveSelf);
        // One error for each stepped frame: the first look, the frame inside PressUse and the look
        // away make 3.
        Assert.Equal(3, game.Errors.Count());
    }

    [Fact]
    public void The_player_templates_hand_shows_over_a_door_and_over_a_fuse_and_the_crosshair_over_nothing()
    {
        using var game = TestGame.WithObjects("""
            { "template": "player", "position": [0, 1, 0] },
            { "name": "Floor", "position": [0, -0.1, 0], "components": [ { "type": "CollisionVolume", "size": [30, 0.2, 30] } ] },
            { "template": "door", "name": "Door", "position": [0, 0, 1.5] },
            { "template": "fuse", "name": "Fuse", "position": [-3, 1.7, 3] }
            """);
        // The template's icons hang under Player/HUD. ActiveInHierarchy takes the parents into
        // account, so an icon under an inactive HUD would count as not shown.
        bool Shown(string icon) => game.Obj("Player/HUD/" + icon).ActiveInHierarchy;
        game.Frames(2);
        Assert.True(Shown("Hand"));
        Assert.False(Shown("Crosshair"));
        Assert.False(Shown("FuseHand"));

        // The fuse is 3 units to the side and 3 ahead, about 4.2 away, so FuseHand shows well
        // beyond the two units that limit the hand over doors.
        Kit.LookAt(game, new Vector3(-3, 1.7f, 3));
        game.Frames(1);
        Assert.True(Shown("FuseHand"));

        Kit.LookAt(game, new Vector3(5, 1.7f, -3));
        game.Frames(1);
        // Both hands are checked because the eye has passed from the door to the fuse and on to
        // empty space, and neither icon may be left behind.
        Assert.False(Shown("Hand"));
        Assert.False(Shown("FuseHand"));
        Assert.True(Shown("Crosshair"));
    }
}
