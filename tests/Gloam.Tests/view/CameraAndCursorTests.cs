/*
 * Runs small scenes built from inline JSON and checks the state that view components leave behind
 * after whole frames. One scene has a CameraFollow tracking a walking target, the other a
 * mouseUnlock acting on the window's cursor flags.
 */
using System.Numerics;
using Gloam.Tests.Support;

namespace Gloam.Tests.View;

public class CameraAndCursorTests
{
    [Fact]
    public void The_follower_jumps_over_the_target_on_its_first_frame_and_matches_its_moves_in_the_same_frame_at_its_own_height()
    {
        // The target walks during the per-frame steps; the follower, listed first, still sees its final place.
        using var game = TestGame.WithObjects("""
            { "name": "Follower", "position": [-7, 12, 40], "rotation": [90, 0, 0], "components": [ { "type": "CameraFollow", "Target": "Target" } ] },
            { "name": "Target", "position": [1, 0, 2], "components": [ { "type": "WaypointWalker", "WayPoints": "Path", "walkSpeed": 3 } ] },
            { "name": "Path", "children": [ { "name": "P1", "position": [1, 5, 8] }, { "name": "P2", "position": [-4, -3, 8] } ] }
            """);
        var follower = game.Obj("Follower");
        // Taken before any frame runs, so a turn made on the first frame would also be caught.
        var turn = follower.Rotation;
        for (int i = 0; i < 400; i++)
        {
            game.Frames(1);
            var t = game.Obj("Target").Position;
            // X and Z must equal the target's exactly in every frame, with no lag or easing, while
            // Y stays at the follower's starting 12.
            Assert.Equal(new Vector3(t.X, 12, t.Z), follower.Position);
        }
        // The walker has come to rest over P2, whose height of -3 does not reach the follower.
        Assert.Equal(new Vector3(-4, 12, 8), follower.Position);
        Assert.Equal(turn, follower.Rotation);
    }

    [Fact]
    public void The_pointer_is_unlocked_and_shown_when_the_menu_starts()
    {
        using var game = TestGame.WithObjects("""{ "name": "Menu", "components": [ { "type": "mouseUnlock" } ] }""");
        // Both flags start opposite to the expected result, so the assertions can pass only if the
        // component changes them.
        game.Engine.Window.CursorLocked = true;
        game.Engine.Window.CursorVisible = false;
        game.Frames(1);
        Assert.False(game.Engine.Window.CursorLocked);
        Assert.True(game.Engine.Window.CursorVisible);
    }
}
