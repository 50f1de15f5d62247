using System.Numerics;

namespace Gloam.Desktop.Input;

/// <summary>
/// Turns mouse motion and the right stick into the "Mouse X" and "Mouse Y" axes the look reads each frame:
/// moving the mouse right turns right, moving it up looks up (or down, with the vertical axis inverted).
/// </summary>
public static class LookAxes
{
    /// <summary>Axis units per pixel of mouse motion at sensitivity 1; the look turns 15 degrees per unit.</summary>
    public const float PerPixel = 0.01f;

    /// <summary>Axis units per second with the stick fully over, at sensitivity 1.</summary>
    public const float StickPerSecond = 10f;

    public static Vector2 FromMouse(Vector2 pixels, float sensitivity, bool invertY) =>
        new(pixels.X * PerPixel * sensitivity, -pixels.Y * PerPixel * sensitivity * (invertY ? -1 : 1));

    public static Vector2 FromStick(Vector2 stick, float seconds, float sensitivity, bool invertY) =>
        new(stick.X * StickPerSecond * seconds * sensitivity, -stick.Y * StickPerSecond * seconds * sensitivity * (invertY ? -1 : 1));

    /// <summary>A stick's dead zone, rescaled so that motion starts smoothly just past it.</summary>
    public static Vector2 DeadZone(Vector2 stick, float zone = 0.2f)
    {
        float len = stick.Length();
        if (len <= zone || !float.IsFinite(len)) return Vector2.Zero;
        float scaled = MathF.Min(1, (len - zone) / (1 - zone));
        return stick / len * scaled;
    }
}
