using System.Numerics;
using Gloam.Engine;

namespace Gloam.Desktop.Ui;

/// <summary>A rectangle in window pixels.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// The 1280x720 reference screen scaled uniformly into the window and centred in it, so widgets keep their shape
/// and their places relative to each other at any window size. Widgets as big as the whole reference screen
/// (fades, vignettes, menu backgrounds) stretch to the whole window instead, so wide windows get no bare bands.
/// </summary>
public readonly record struct ScreenMapping(float Scale, Vector2 Origin, Vector2 Window)
{
    public static ScreenMapping For(float width, float height)
    {
        width = MathF.Max(1, width);
        height = MathF.Max(1, height);
        float scale = MathF.Min(width / ScreenWidget.ReferenceWidth, height / ScreenWidget.ReferenceHeight);
        var origin = new Vector2((width - ScreenWidget.ReferenceWidth * scale) / 2, (height - ScreenWidget.ReferenceHeight * scale) / 2);
        return new ScreenMapping(scale, origin, new Vector2(width, height));
    }

    public Vector2 ToWindow(Vector2 reference) => Origin + reference * Scale;

    public Vector2 ToReference(Vector2 window) => (window - Origin) / Scale;

    public PixelRect RectOf(ScreenWidget w)
    {
        if (CoversReference(w)) return new PixelRect(0, 0, Window.X, Window.Y);
        var c = ToWindow(w.Center);
        var s = w.size * Scale;
        return new PixelRect(c.X - s.X / 2, c.Y - s.Y / 2, s.X, s.Y);
    }

    /// <summary>True when the widget covers the whole reference screen.</summary>
    public static bool CoversReference(ScreenWidget w)
    {
        var c = w.Center;
        return w.size.X >= ScreenWidget.ReferenceWidth - 1 && w.size.Y >= ScreenWidget.ReferenceHeight - 1 &&
               c.X - w.size.X / 2 <= 1 && c.Y - w.size.Y / 2 <= 1 &&
               c.X + w.size.X / 2 >= ScreenWidget.ReferenceWidth - 1 && c.Y + w.size.Y / 2 >= ScreenWidget.ReferenceHeight - 1;
    }

    /// <summary>Which widget a window point falls on, in reference pixels, the same test the engine's widgets use.</summary>
    public bool Hits(ScreenWidget w, Vector2 windowPoint) =>
        CoversReference(w) ? true : w.Contains(ToReference(windowPoint));
}
