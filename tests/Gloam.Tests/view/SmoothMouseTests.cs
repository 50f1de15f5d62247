/*
 * Drives a SmoothMouse on a single object called Eye through simulated axis input and checks the
 * resulting angles and orientation. Input times sensitivity adds to a running total, the totals of
 * recent frames are averaged, and the average is wrapped, limited and applied on top of the
 * starting orientation. The tests therefore set an axis, step frames, then read both the
 * component's fields and the object's rotation. An axis keeps its value until it is set again, so
 * a test that wants a single pulse must reset it to zero.
 */
using System.Numerics;
using Gloam.Engine;
using Gloam.Tests.Support;
using Gloam.View;

namespace Gloam.Tests.View;

public class SmoothMouseTests
{
    /// <summary>
    /// Both fields and extra are pasted straight after existing JSON, so a non-empty value must
    /// begin with its own comma. The doubled dollar sign makes only double braces interpolate,
    /// leaving single ones as JSON.
    /// </summary>
    static TestGame Eye(string fields = "", string rotation = "[0, 0, 0]", string extra = "") => TestGame.WithObjects($$"""
        { "name": "Eye", "rotation": {{rotation}}, "components": [ { "type": "SmoothMouse"{{fields}} }{{extra}} ] }
        """);

    static SmoothMouse Look(TestGame game) => game.Get<SmoothMouse>("Eye");

    static Quaternion Turn(float degrees, Vector3 axis) => Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);

    static void AssertRotation(Quaternion expected, Quaternion actual)
    {
        // q and -q are the same orientation
        Assert.InRange(MathF.Abs(Quaternion.Dot(expected, actual)), 1f - 1e-5f, 1f + 1e-5f);
    }

    [Fact]
    public void Without_input_the_object_keeps_its_original_orientation_and_physics_may_no_longer_turn_it()
    {
        // The body is added so that the test can see its freezeRotation flag being set by the look
        // component.
        using var game = Eye(rotation: "[10, 30, 0]", extra: """, { "type": "PhysicsBody" }""");
        var original = game.Obj("Eye").LocalRotation;
        game.Frames(30);
        Assert.Equal(original, Look(game).originalRotation);
        Assert.Equal(original, game.Obj("Eye").LocalRotation);
        Assert.True(game.Get<PhysicsBody>("Eye").freezeRotation);
    }

    [Fact]
    public void One_frame_of_input_after_rest_spreads_over_a_window_of_nineteen_frames()
    {
        using var game = Eye();
        // More frames than the window holds, so the pulse is averaged with 18 zeros. Without this
        // the window would hold fewer values and the first yaw would be larger than 15/19.
        game.Frames(25); // a full window of zeros
        Assert.Equal(19, Look(game).rotArrayX.Count);

        var yaws = new List<float>();
        game.Input.SetAxis("Mouse X", 1);
        game.Frames(1);
        yaws.Add(Look(game).rotAverageX);
        game.Input.SetAxis("Mouse X", 0);
        for (int i = 0; i < 24; i++) { game.Frames(1); yaws.Add(Look(game).rotAverageX); }

        Assert.Equal(15f, Look(game).rotationX);
        Assert.Equal(15f / 19f, yaws[0], 4);
        // The total stays at 15 after the pulse, so each frame swaps one more zero for a 15: after
        // k frames the mean is 15k/19, for example 7.89 at k = 10, and the full 15 at k = 19.
        for (int k = 1; k <= 19; k++) Assert.Equal(15f * k / 19f, yaws[k - 1], 4);
        Assert.All(yaws.Skip(18), y => Assert.Equal(15f, y, 4));
        Assert.Equal(19, Look(game).rotArrayX.Count);
        AssertRotation(Turn(15, Vector3.UnitY), game.Obj("Eye").LocalRotation);
    }

    [Fact]
    public void On_the_very_first_frame_a_window_of_one_value_gives_the_full_turn()
    {
        using var game = Eye();
        game.Input.SetAxis("Mouse X", 1);
        game.Frames(1);
        Assert.Equal(15f, Look(game).rotAverageX);
        AssertRotation(Turn(15, Vector3.UnitY), game.Obj("Eye").LocalRotation);
    }

    [Theory]
    [InlineData("Mouse Y", 400f, 40f)]   // the pitch total wraps and is not clamped
    [InlineData("Mouse Y", 100f, 60f)]   // past the limit the view stays at 60
    [InlineData("Mouse Y", -100f, -60f)]
    [InlineData("Mouse X", 370f, 10f)]   // the yaw limits of -360 and 360 never clamp
    [InlineData("Mouse X", -370f, -10f)]
    public void Averaged_angles_wrap_at_whole_turns_and_are_clamped_to_their_limits(string axis, float input, float expectedAngle)
    {
        // With a sensitivity of 1 the input equals the running total in degrees, so a row's 400 is
        // a total of 400 whose remainder is 40.
        using var game = Eye(""", "sensitivityX": 1, "sensitivityY": 1""");
        game.Input.SetAxis(axis, input);
        game.Frames(1);
        var look = Look(game);
        bool pitch = axis == "Mouse Y";
        Assert.Equal(expectedAngle, pitch ? look.rotAverageY : look.rotAverageX, 4);
        Assert.Equal(input, pitch ? look.rotationY : look.rotationX); // the total itself is never wrapped
        game.Input.SetAxis(axis, 0);
        // Thirty frames refill the whole window with the unchanged total, showing that the wrapped
        // or limited angle is not fed back into it.
        game.Frames(30);
        Assert.Equal(expectedAngle, pitch ? look.rotAverageY : look.rotAverageX, 4);
    }

    [Fact]
    public void Positive_look_input_turns_the_view_right_and_up_from_its_original_orientation()
    {
        using var game = Eye(rotation: "[0, 90, 0]");
        var original = game.Obj("Eye").LocalRotation;
        game.Input.SetAxis("Mouse X", 1);
        game.Input.SetAxis("Mouse Y", 2);
        game.Frames(1);

        // The rightmost factor acts first: pitch about the local X axis, then yaw, then the
        // starting orientation. Pitch uses -X so that positive input looks up.
        AssertRotation(original * Turn(15, Vector3.UnitY) * Turn(30, -Vector3.UnitX), game.Obj("Eye").LocalRotation);
        var forward = game.Obj("Eye").Forward;
        Assert.True(forward.Y > 0.49f); // 30 degrees up
        Assert.True(forward.Z < 0);     // 90 + 15 degrees round from +Z towards +X, then past it
        // Whatever else turns the object between frames is overwritten.
        game.Obj("Eye").LocalRotation = Quaternion.Identity;
        // The axes are still held, so the totals grow to 30 and 60, and averaging over two frames
        // gives a yaw of 22.5 and a pitch of 45.
        game.Frames(1);
        Assert.Equal(22.5f, Look(game).rotAverageX, 4); // the mean of the totals 15 and 30
        AssertRotation(original * Turn(22.5f, Vector3.UnitY) * Turn(45, -Vector3.UnitX), game.Obj("Eye").LocalRotation);
    }

    [Theory]
    [InlineData("MouseX", 15f, 0f)]
    [InlineData("MouseY", 0f, 15f)]
    [InlineData("MouseXAndY", 15f, 15f)]
    public void Single_axis_modes_ignore_the_other_axis(string axes, float yaw, float pitch)
    {
        // The ignored axis must leave its total at zero as well as its average, so its input is
        // not stored up for later.
        using var game = Eye($$""", "axes": "{{axes}}" """);
        game.Input.SetAxis("Mouse X", 1);
        game.Input.SetAxis("Mouse Y", 1);
        game.Frames(1);
        var look = Look(game);
        Assert.Equal(yaw, look.rotAverageX);
        Assert.Equal(pitch, look.rotAverageY);
        Assert.Equal(yaw, look.rotationX);
        Assert.Equal(pitch, look.rotationY);
        AssertRotation(Turn(yaw, Vector3.UnitY) * Turn(pitch, -Vector3.UnitX), game.Obj("Eye").LocalRotation);
    }

    /// <summary>
    /// The remainder keeps the sign of the angle, so -719 becomes -359 and not 1. Limiting comes
    /// second: 400 first drops to 40 and passes, while 100 has nothing to drop and stops at 60.
    /// </summary>
    [Theory]
    [InlineData(400f, -60f, 60f, 40f)]
    [InlineData(-400f, -60f, 60f, -40f)]
    [InlineData(370f, -360f, 360f, 10f)]
    [InlineData(-370f, -360f, 360f, -10f)]
    [InlineData(720f, -60f, 60f, 0f)]
    [InlineData(-719f, -360f, 360f, -359f)]
    [InlineData(359f, -360f, 360f, 359f)]
    [InlineData(100f, -60f, 60f, 60f)]
    [InlineData(-100f, -60f, 60f, -60f)]
    [InlineData(50f, -60f, 60f, 50f)]
    [InlineData(300f, -60f, 60f, 60f)]  // the remainder is not brought to -60..60 by another turn
    public void Clamp_angle_takes_the_signed_remainder_of_a_whole_turn_then_limits_it(float angle, float min, float max, float expected)
    {
        Assert.Equal(expected, SmoothMouse.ClampAngle(angle, min, max), 4);
    }

    [Fact]
    public void A_disabled_look_holds_the_view_and_picks_up_from_its_totals_when_enabled_again()
    {
        using var game = Eye();
        game.Input.SetAxis("Mouse X", 1);
        game.Frames(1);
        Look(game).Enabled = false;
        // The axis is still at 1 here, so a total that remains 15 shows that input arriving while
        // disabled is discarded.
        game.Frames(10);
        Assert.Equal(15f, Look(game).rotationX);
        Look(game).Enabled = true;
        // Cleared before the next frame, otherwise the enabled component would add another 15 to
        // the total.
        game.Input.SetAxis("Mouse X", 0);
        game.Frames(1);
        Assert.Equal(15f, Look(game).rotAverageX, 4);
    }
}
