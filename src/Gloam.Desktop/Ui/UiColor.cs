using System.Numerics;
using Raylib_cs;

namespace Gloam.Desktop.Ui;

/// <summary>The widgets' colours: 0..1 colours of the level data, and byte colours with a clamped alpha.</summary>
static class UiColor
{
    public static Color Rgb(Vector3 c, float alpha = 1f) => new(
        (byte)Math.Clamp((int)(c.X * 255), 0, 255), (byte)Math.Clamp((int)(c.Y * 255), 0, 255),
        (byte)Math.Clamp((int)(c.Z * 255), 0, 255), (byte)Math.Clamp((int)(alpha * 255), 0, 255));

    public static Color Of(int r, int g, int b, float alpha) => new(r, g, b, (int)Math.Clamp(alpha, 0, 255));

    public static Rectangle Rect(PixelRect r) => new(r.X, r.Y, r.Width, r.Height);
}
