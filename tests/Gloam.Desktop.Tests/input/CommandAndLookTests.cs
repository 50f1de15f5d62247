/*
 * Checks how mouse motion and stick positions become look axes, calling the static conversions
 * directly with no window or device. Both inputs share one sign rule: right is positive x, and up
 * is positive y although raw y falls upwards.
 */
using System.Numerics;
using Gloam.Desktop.Input;

namespace Gloam.Desktop.Tests.Input;

public class CommandAndLookTests
{
    [Theory]
    [InlineData(10f, 0f, false, 0.1f, 0f)]    // mouse right: turn right
    [InlineData(0f, -10f, false, 0f, 0.1f)]   // mouse up (screen y falls): look up
    [InlineData(0f, -10f, true, 0f, -0.1f)]   // inverted: look down
    [InlineData(-20f, 5f, false, -0.2f, -0.05f)]
    public void Mouse_motion_becomes_look_axes(float dx, float dy, bool invert, float x, float y)
    {
        // At sensitivity 1 each unit of motion gives 0.01, so 10 becomes 0.1; doubling the
        // sensitivity must double the result.
        var look = LookAxes.FromMouse(new Vector2(dx, dy), 1f, invert);
        Assert.Equal(x, look.X, 4);
        Assert.Equal(y, look.Y, 4);
        Assert.Equal(x * 2, LookAxes.FromMouse(new Vector2(dx, dy), 2f, invert).X, 4);
    }

    [Fact]
    public void The_right_stick_turns_at_a_steady_rate_and_small_stick_drift_is_ignored()
    {
        // The stick is scaled by frame time, so one frame at 60 fps gives a sixtieth of the rate
        // per second.
        var perFrame = LookAxes.FromStick(new Vector2(1, 0), 1f / 60f, 1f, false);
        Assert.Equal(LookAxes.StickPerSecond / 60f, perFrame.X, 4);
        Assert.True(LookAxes.FromStick(new Vector2(0, -1), 0.1f, 1f, false).Y > 0); // stick up looks up
        // This drift is about 0.18 long and must vanish entirely.
        Assert.Equal(Vector2.Zero, LookAxes.DeadZone(new Vector2(0.1f, 0.15f)));
        Assert.Equal(1f, LookAxes.DeadZone(new Vector2(0, 1)).Length(), 4);
        // A push of 0.6 comes out near 0.5 while a full push stays 1: what lies beyond the dead
        // zone is stretched, not passed on raw.
        Assert.InRange(LookAxes.DeadZone(new Vector2(0.6f, 0)).X, 0.49f, 0.51f);
    }
}
