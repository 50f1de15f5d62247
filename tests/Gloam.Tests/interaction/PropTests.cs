/*
 * Exercises the things a player operates in a level: chest, window, desk, sliding drawer, music
 * box, radio and backpack. The tests call the state-changing method directly, without aiming or
 * pressing Use, then advance the clock and read positions, animation flags, sounds and active
 * states. Many waits stop one frame short of a delay and then step over it, so they fix both the
 * earliest and the latest moment. The drawer tests also vary frame time and physics step, because
 * the slide must take the same time whatever the two are.
 */
using System.Numerics;
using Gloam.Engine;
using Gloam.Interaction;
using Gloam.Tests.Support;

namespace Gloam.Tests.Interaction;

public class AnimatedPropTests
{
    [Fact]
    public void Two_uses_of_a_chest_turn_is_open_on_and_off_with_its_sound_each_time()
    {
        using var game = TestGame.WithObjects("""{ "template": "chest", "name": "Chest" }""");
        var chest = game.Get<ChestScript>("Chest");
        var driver = game.Get<AnimationDriver>("Chest");
        game.Frames(1);
        chest.changeState();
        game.Frames(1);
        Assert.True(driver.GetBool("isOpen"));
        chest.changeState();
        game.Frames(1);
        Assert.False(driver.GetBool("isOpen"));
        Assert.Equal(2, Kit.Plays(game, "chest-open"));
    }

    [Fact]
    public void The_chest_lid_swings_up_while_open()
    {
        using var game = TestGame.WithObjects("""{ "template": "chest", "name": "Chest" }""");
        var front = game.Obj("Chest/Lid/Latch");
        // Read before the lid moves, so the later check compares against the shut position and not
        // against a fixed height.
        float shutHeight = front.Position.Y;
        game.Frames(1);
        game.Get<ChestScript>("Chest").changeState();
        game.Run(1.5);
        Assert.True(front.Position.Y > shutHeight + 0.4f);
    }

    [Fact]
    public void A_window_used_twice_within_its_wait_runs_its_swap_after_each_use()
    {
        using var game = TestGame.WithObjects("""
            { "template": "window", "name": "Window", "with": { "WindowScript": { "WinFalse": "Shut", "WinTrue": "Opened",
                "onDie": [ { "target": "Board", "class": "InteractionEventCounter", "op": "Count" } ] } } },
            { "name": "Shut" }, { "name": "Opened", "active": false }, { "name": "Board", "components": [ { "type": "InteractionEventCounter" } ] }
            """);
        var window = game.Get<WindowScript>("Window");
        var counter = game.Get<InteractionEventCounter>("Board");
        // The first swap destroys Shut, so the reference is taken while the object still exists.
        var shut = game.Obj("Shut");
        game.Frames(1);
        window.changeState();
        game.Run(0.5);
        window.changeState();
        // The uses fall at 0 and 0.5 seconds and each swap follows its use by 1.1. This stops one
        // frame before the first swap; the second is due at 0.5 + 1.1 = 1.6.
        game.Run(0.6 - TestGame.Frame);
        Assert.Equal(0, counter.Calls);
        game.Frames(2);
        Assert.Equal(1, counter.Calls);
        Assert.True(shut.IsDestroyed);
        Assert.True(game.Obj("Opened").ActiveSelf);
        // Undone by hand so that the second swap has something to show. Shut is already gone by
        // then, and the second run must get through without it.
        game.Obj("Opened").SetActive(false);
        game.Run(0.5);
        Assert.Equal(2, counter.Calls);
        Assert.True(game.Obj("Opened").ActiveSelf);
        // Two uses bring the flag back to false, yet both swaps enabled Opened: the swap does not
        // depend on which way the window was turned.
        Assert.False(window.open);
        Assert.Equal(2, Kit.Plays(game, "window-slam"));
    }

    [Fact]
    public void A_prop_without_an_animation_still_opens_with_its_sound()
    {
        // The desk has an emitter but no AnimationDriver, so the flag and the sound must work
        // without one.
        using var game = TestGame.WithObjects("""
            { "name": "Desk", "components": [ { "type": "SoundEmitter" }, { "type": "DrawerScript", "myFx": ".", "doorSound": "drawer-slide" } ] }
            """);
        var desk = game.Get<DrawerScript>("Desk");
        game.Frames(1);
        desk.ChangeDrawerState();
        game.Frames(3);
        Assert.True(desk.open);
        Assert.Equal(1, Kit.Plays(game, "drawer-slide"));
    }

    [Fact]
    public void A_window_without_its_emitter_flips_but_starts_no_swap()
    {
        using var game = TestGame.WithObjects("""
            { "name": "Window", "components": [ { "type": "WindowScript", "WinFalse": "Shut", "WinTrue": "Opened" } ] },
            { "name": "Shut" }, { "name": "Opened", "active": false }
            """);
        var window = game.Get<WindowScript>("Window");
        game.Frames(1);
        // The order inside changeState shows here: the flag flips first, then the missing emitter
        // throws, and the routine that would swap the objects is never reached.
        Assert.Throws<NullReferenceException>(window.changeState);
        Assert.True(window.open);
        // Longer than the 1.1 second wait, so a swap that had been started would have enabled
        // Opened by now.
        game.Run(2);
        Assert.Equal(0, window.RunningRoutineCount);
        Assert.False(game.Obj("Opened").ActiveSelf);
    }
}

public class DrawerTests
{
    /// <summary>
    /// With the defaults the drawer travels 0.5 at speed 1, so a full slide takes half a second. It
    /// stands at z = 2 and opens toward lower z unless yaw turns it.
    /// </summary>
    static string Drawer(bool open = false, float distance = 0.5f, float speed = 1f, float yaw = 0) => $$"""
        { "name": "Drawer", "tag": "Drawer", "position": [1, 1, 2], "rotation": [0, {{yaw}}, 0], "components": [
            { "type": "Drawer", "isOpen": {{(open ? "true" : "false")}}, "openDistance": {{distance}}, "openSpeed": {{speed}} } ] }
        """;

    /// <summary>
    /// The rows cover frames longer than the physics step, slightly shorter, much shorter, and
    /// exactly equal to it.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f, 0.02f)]
    [InlineData(1f / 60f, 0.02f)]
    [InlineData(1f / 144f, 0.02f)]
    [InlineData(1f / 60f, 1f / 60f)]
    public void A_drawer_slides_its_distance_in_distance_over_speed_seconds_at_any_frame_rate(float frameTime, float physicsStep)
    {
        using var game = TestGame.WithObjects(Drawer(yaw: 90), physicsStep);
        var drawer = game.Obj("Drawer");
        // One tick with no request lets the drawer start before its closed position is read.
        game.Engine.Tick(frameTime);
        var closed = drawer.Position;
        var open = closed - new Vector3(1, 0, 0) * 0.5f; // its forward axis is +X: opening pulls it out toward -X
        drawer.GetComponent<Drawer>()!.openDrawer();
        // Time is taken from the game clock, and the loop gives up after 2 seconds so that a stuck
        // drawer fails the test instead of hanging it.
        double start = game.Engine.Clock.Time;
        while (Vector3.Distance(drawer.Position, open) > 0.01f && game.Engine.Clock.Time - start < 2) game.Engine.Tick(frameTime);
        double took = game.Engine.Clock.Time - start;
        // Start and arrival can each be off by part of a step, so one physics step plus one frame
        // is allowed either way. For 1/60 and 0.02 that is roughly 0.463 to 0.537 seconds.
        Assert.InRange(took, 0.5 - physicsStep - frameTime, 0.5 + physicsStep + frameTime);
        // A further second shows that the drawer stops at its target and does not run past it.
        game.Run(1);
        Assert.True(Vector3.Distance(drawer.Position, open) <= 0.01f);
        Assert.Equal(closed.Y, drawer.Position.Y, 5);
    }

    [Fact]
    public void A_drawer_that_starts_open_closes_forward_along_its_forward_axis()
    {
        using var game = TestGame.WithObjects(Drawer(open: true, distance: 0.4f));
        var drawer = game.Obj("Drawer");
        game.Frames(1);
        drawer.GetComponent<Drawer>()!.closeDrawer();
        game.Run(1);
        // A drawer that starts open takes its placed position as the open one, so closed lies one
        // distance forward: 2 + 0.4 = 2.4.
        Assert.True(Vector3.Distance(drawer.Position, new Vector3(1, 1, 2.4f)) < 1e-4f);
    }

    [Fact]
    public void A_drawer_within_a_hundredth_of_its_target_is_left_alone_and_a_flip_mid_slide_turns_it_back()
    {
        using var game = TestGame.WithObjects(Drawer());
        var drawer = game.Obj("Drawer");
        var behaviour = drawer.GetComponent<Drawer>()!;
        game.Frames(1);
        // Moved 0.005 from its closed place, inside the 0.01 tolerance, so the exact comparison
        // below expects no correction at all.
        drawer.Position = new Vector3(1, 1, 2.005f);
        game.Run(0.5);
        Assert.Equal(new Vector3(1, 1, 2.005f), drawer.Position);

        behaviour.changeState();
        game.Run(0.2);
        // Opening lowers z, so this is positive on the way out. At speed 1, 0.2 seconds gives
        // about 0.2, and the range leaves 0.05 either side for whole steps.
        float outward = 2.005f - drawer.Position.Z;
        Assert.InRange(outward, 0.15f, 0.25f);
        behaviour.changeState();
        game.Run(1);
        Assert.True(Vector3.Distance(drawer.Position, new Vector3(1, 1, 2)) <= 0.01f);
    }

    [Fact]
    public void A_drawer_stands_still_while_the_clock_is_stopped()
    {
        using var game = TestGame.WithObjects(Drawer());
        var drawer = game.Obj("Drawer");
        game.Frames(1);
        drawer.GetComponent<Drawer>()!.openDrawer();
        // Stopped after the request to open, so the drawer has somewhere to go and is held back by
        // the clock alone.
        game.Engine.Clock.TimeScale = 0;
        game.Run(1);
        Assert.Equal(new Vector3(1, 1, 2), drawer.Position);
    }
}

public class DeviceTests
{
    [Fact]
    public void The_music_box_is_silent_from_its_first_frame_until_switched_on_and_is_never_restarted()
    {
        using var game = TestGame.WithObjects("""{ "template": "music-box", "name": "Box" }""");
        var box = game.Get<MusicBox>("Box");
        var tune = game.Get<SoundEmitter>("Box");
        var driver = game.Get<AnimationDriver>("Box");
        game.Frames(1);
        // Silent means volume 0, not stopped: the tune runs from the start, and switching the box
        // changes its volume.
        Assert.True(tune.IsPlaying);
        Assert.Equal(0f, tune.volume);
        box.ChangeMBState();
        game.Frames(1);
        Assert.Equal(1f, tune.volume);
        Assert.True(driver.GetBool("isPlaying"));
        var cylinder = game.Obj("Box/Cylinder").LocalRotation;
        game.Frames(10);
        Assert.NotEqual(cylinder, game.Obj("Box/Cylinder").LocalRotation);
        box.ChangeMBState();
        game.Frames(1);
        Assert.Equal(0f, tune.volume);
        Assert.False(driver.GetBool("isPlaying"));
        // One start across switching on and off: the tune keeps running unheard, so switching on
        // again would not begin it anew.
        Assert.Equal(1, tune.PlayCount);
        Assert.True(tune.IsPlaying);
    }

    [Fact]
    public void Three_quick_uses_of_the_radio_play_three_overlapping_crackles()
    {
        using var game = TestGame.WithObjects("""{ "template": "radio", "name": "Radio" }""");
        var radio = game.Get<Radio>("Radio");
        game.Frames(1);
        radio.ChangeRadioState();
        game.Frames(1);
        // No frame passes between these two calls, so neither crackle may be dropped or merged
        // because another began in the same frame.
        radio.ChangeRadioState();
        radio.ChangeRadioState();
        Assert.Equal(3, game.Engine.Sound.Played.Count(p => p.Clip.Name == "radio-static" && p.EmitterPath == "Radio"));
    }

    [Fact]
    public void A_used_backpack_goes_a_tenth_of_a_second_later_with_its_sound_where_it_stood_and_the_texts_swapped()
    {
        using var game = TestGame.WithObjects("""
            { "template": "backpack", "name": "Backpack", "position": [2, 0, 3],
              "with": { "Backpack": { "TriggerTextTrue": "Story", "TextDisable": "Old", "TextEnable": "New" } } },
            { "name": "Story", "active": false }, { "name": "Old" }, { "name": "New", "active": false }
            """);
        var pack = game.Obj("Backpack");
        game.Frames(1);
        pack.GetComponent<Backpack>()!.DisableBackpack();
        // Stops one frame before the 0.1 second delay ends; the single frame after it must remove
        // the pack.
        game.Run(0.1 - TestGame.Frame);
        Assert.False(pack.IsDestroyed);
        game.Frames(1);
        Assert.True(pack.IsDestroyed);
        var sound = Assert.Single(game.Engine.Sound.Played);
        // The sound carries the pack's position but no emitter path, so it is not tied to the
        // object that has gone.
        Assert.Equal(("pickup", new Vector3(2, 0, 3), 1f, (string?)null), (sound.Clip.Name, sound.Position, sound.Volume, sound.EmitterPath));
        Assert.True(game.Obj("Story").ActiveSelf);
        Assert.False(game.Obj("Old").ActiveSelf);
        Assert.True(game.Obj("New").ActiveSelf);
    }
}
