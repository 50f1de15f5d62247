using System.Numerics;
using Gloam.Engine;
using Gloam.Kit;
using Raylib_cs;

namespace Gloam.Desktop.Ui;

/// <summary>
/// The on-screen "Use" button of touch play, in the bottom right corner while the player walks a level:
/// held with the pointer (or a finger), it holds "Use" just as the E key does.
/// </summary>
public sealed class UseButton
{
    static readonly Vector2 Centre = new(ScreenWidget.ReferenceWidth - 96, ScreenWidget.ReferenceHeight - 96);
    const float Radius = 52;

    public bool Visible { get; private set; }
    public bool Held { get; private set; }
    public bool Hovered { get; private set; }

    public void Update(GameEngine engine, ScreenMapping map, PointerState pointer)
    {
        Visible = engine.Clock.TimeScale > 0 && engine.Scene.FindFirstActive<PlayerMotor>() != null;
        var at = map.ToWindow(Centre);
        float r = Radius * map.Scale;
        Hovered = Visible && pointer.Free && Vector2.Distance(pointer.Position, at) <= r;
        bool touch = false;
        for (int i = 0; i < Raylib.GetTouchPointCount(); i++)
            if (Vector2.Distance(Raylib.GetTouchPosition(i), at) <= r) touch = true;
        if (!Visible) Held = false;
        else if (pointer.Pressed && Hovered) Held = true;
        else if (!pointer.Down) Held = false;
        Held |= Visible && touch;
    }

    /// <summary>Adds to the screen's digest what <see cref="Draw"/> reads: whether the button shows, and whether it is lit.</summary>
    public void AddLook(ref HashCode look)
    {
        look.Add(Visible);
        if (Visible) { look.Add(Held); look.Add(Hovered); }
    }

    public void Draw(ScreenMapping map, TextPainter text)
    {
        if (!Visible) return;
        var at = map.ToWindow(Centre);
        float r = Radius * map.Scale;
        byte fill = Held ? (byte)150 : Hovered ? (byte)110 : (byte)70;
        Raylib.DrawCircleV(at, r, new Color((byte)20, (byte)18, (byte)18, fill));
        Raylib.DrawRing(at, r - MathF.Max(1.5f, 2.5f * map.Scale), r, 0, 360, 48, new Color(220, 205, 185, Hovered || Held ? 220 : 120));
        var box = new PixelRect(at.X - r, at.Y - r * 0.5f, r * 2, r * 0.7f);
        text.DrawText(text.Fonts.Sans, "Use", box, 26 * map.Scale, TextAlign.Center, new Color(236, 228, 214, 220), false, map.Scale);
        var key = new PixelRect(at.X - r, at.Y + r * 0.12f, r * 2, r * 0.5f);
        text.DrawText(text.Fonts.Sans, "E", key, 17 * map.Scale, TextAlign.Center, new Color(190, 180, 168, 180), false, map.Scale);
    }
}
