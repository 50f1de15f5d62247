using System.Globalization;
using System.Numerics;
using Gloam.Desktop.Rendering;
using Gloam.Engine;
using Raylib_cs;
using static Gloam.Desktop.Ui.UiColor;

namespace Gloam.Desktop.Ui;

/// <summary>
/// Draws the level's widgets in layer order: labels with their bands, buttons lit under the pointer and greyed
/// while they cannot be used, the game's pictures, and sliders. Text and pictures have painters of their own.
/// </summary>
public sealed class WidgetLayer : IDisposable
{
    readonly TextPainter text;
    readonly PicturePainter pictures;
    readonly VeilShader veilShader = new();
    WidgetInput pointer = new();
    ScreenWidget? focused;
    // The panel folded into what lies under it this frame, by its place in the drawing order; -1 for none.
    int veilAt = -1;
    ScreenVeil veil;

    public WidgetLayer(TextPainter text, PicturePainter pictures)
    {
        this.text = text;
        this.pictures = pictures;
    }

    public void Reset() => text.Reset();

    // ---------------- the look ----------------

    /// <summary>
    /// Adds to the screen's digest exactly what <see cref="Draw"/> reads of each widget it draws, in its order, so
    /// a screen kept while its digest holds shows every change: a letter typed, a hover, a slider moved, a dialog closed.
    /// </summary>
    public static void AddLook(ref HashCode look, ScreenMapping map, WidgetInput input, ScreenWidget? focused)
    {
        var order = input.Order;
        look.Add(order.Count);
        for (int i = 0; i < order.Count; i++)
        {
            var w = order[i];
            if (!w.IsShown) continue;
            look.Add(i);
            look.Add(map.RectOf(w));
            look.Add(w == focused);
            switch (w)
            {
                case TextLabel l:
                    look.Add(l.text); look.Add(l.fontSize); look.Add((int)l.align); look.Add(l.color); look.Add(l.backdrop);
                    break;
                case ScreenButton b:
                    look.Add(b.interactable); look.Add(Lit(b, input, focused)); look.Add(Pressed(b, input, focused));
                    look.Add(b.color); look.Add(b.caption); look.Add(b.fontSize);
                    break;
                case ScreenImage img:
                    look.Add(img.IsVisible);
                    if (img.IsVisible) { look.Add(img.picture); look.Add(img.color); look.Add(img.opacity); }
                    break;
                case ValueSlider s:
                    look.Add(s.Value); look.Add(s.minValue); look.Add(s.maxValue); look.Add(Hot(s, input, focused));
                    look.Add(s.color); look.Add(s.caption);
                    break;
            }
        }
    }

    // ---------------- drawing ----------------

    /// <summary>
    /// Finds the lowest visible plain panel that covers the whole window, for this frame's <see cref="Draw"/> to fold
    /// into what lies under it (<see cref="ScreenVeil"/>); the world must be drawn under the veil returned.
    /// </summary>
    /// <param name="fold">False to blend every panel as drawn, to compare pictures.</param>
    public ScreenVeil FindVeil(ScreenMapping map, WidgetInput input, bool fold = true)
    {
        veilAt = -1;
        veil = default;
        if (!fold || !veilShader.Works) return veil;
        var order = input.Order;
        for (int i = 0; i < order.Count; i++)
        {
            if (order[i] is not ScreenImage { IsShown: true, IsVisible: true } img || !PicturePainter.IsPlainRectangle(img.picture)) continue;
            var r = map.RectOf(img);
            if (r.X > 0 || r.Y > 0 || r.X + r.Width < map.Window.X || r.Y + r.Height < map.Window.Y) continue;
            veilAt = i;
            veil = ScreenVeil.Of(PicturePainter.ColourOf(img));
            break;
        }
        return veil;
    }

    /// <summary>Draws the widgets in the order the pointer sees them, lit as it touches them.</summary>
    /// <param name="focused">The widget the menu keys act on, drawn with a bright ring.</param>
    public void Draw(ScreenMapping map, WidgetInput input, ScreenWidget? focused)
    {
        pointer = input;
        this.focused = focused;
        var order = input.Order;
        int veiledBelow = veilAt < order.Count ? veilAt : -1;
        if (veiledBelow > 0) veilShader.Begin(veil);
        for (int i = 0; i < order.Count; i++)
        {
            var w = order[i];
            if (i == veiledBelow)
            {
                // The panel itself is in the colours drawn under it.
                if (i > 0) veilShader.End();
                continue;
            }
            if (!w.IsShown) continue;
            var r = map.RectOf(w);
            switch (w)
            {
                case TextLabel l: DrawLabel(l, r, map.Scale); break;
                case ScreenButton b: DrawButton(b, r, map.Scale); break;
                case ScreenImage img: if (img.IsVisible) pictures.Draw(img, r, map.Scale); break;
                case ValueSlider s: DrawSlider(s, r, map.Scale); break;
            }
            if (w == focused) DrawFocusRing(r, map.Scale);
        }
        veilAt = -1; // found again each frame
    }

    /// <summary>A warm ring a little outside the focused widget, clear against both dark and lit menus.</summary>
    static void DrawFocusRing(PixelRect r, float scale)
    {
        float gap = 5 * scale;
        var ring = new Rectangle(r.X - gap, r.Y - gap, r.Width + 2 * gap, r.Height + 2 * gap);
        Raylib.DrawRectangleRoundedLinesEx(ring, 0.2f, 6, MathF.Max(2, 3 * scale), new Color(255, 196, 110, 255));
    }

    void DrawLabel(TextLabel l, PixelRect r, float scale) =>
        text.DrawText(text.Fonts.Serif, l.text, r, l.fontSize * scale, l.align, Rgb(l.color), l.backdrop, scale);

    /// <summary>A button is lit under the pointer while it can be used; while the keys are in use, only the focus lights.</summary>
    static bool Lit(ScreenButton b, WidgetInput input, ScreenWidget? focused) =>
        b.interactable && (focused != null ? focused == b : input.Hovered == b);

    static bool Pressed(ScreenButton b, WidgetInput input, ScreenWidget? focused) => Lit(b, input, focused) && input.Armed == b;

    /// <summary>A slider's knob grows under the pointer, while dragged, or focused.</summary>
    static bool Hot(ValueSlider s, WidgetInput input, ScreenWidget? focused) =>
        focused != null ? focused == s : input.Hovered == s || input.Dragging == s;

    void DrawButton(ScreenButton b, PixelRect r, float scale)
    {
        bool live = b.interactable;
        bool hover = Lit(b, pointer, focused);
        bool pressed = Pressed(b, pointer, focused);
        var fill = b.color;
        if (!live) { float g = (fill.X + fill.Y + fill.Z) / 3; fill = new Vector3(g, g, g) * 0.8f; }
        else if (pressed) fill *= 0.75f;
        else if (hover) fill = Vector3.Min(Vector3.One, fill * 1.35f + new Vector3(0.08f, 0.06f, 0.05f));
        float alpha = live ? 0.92f : 0.5f;
        var rect = Rect(r);
        Raylib.DrawRectangleRounded(rect, 0.18f, 6, Rgb(fill, alpha));
        var edge = hover ? new Color(230, 200, 160, 230) : Of(200, 190, 180, live ? 110 : 50);
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.18f, 6, MathF.Max(1, (hover ? 2.5f : 1.5f) * scale), edge);
        var ink = live ? new Color(236, 228, 214, 255) : new Color(150, 146, 140, 180);
        text.DrawText(text.Fonts.Sans, b.caption, r, b.fontSize * scale, TextAlign.Center, ink, false, scale);
    }

    void DrawSlider(ValueSlider s, PixelRect r, float scale)
    {
        var track = WidgetInput.SliderTrack(r);
        float span = s.maxValue - s.minValue;
        float t = span == 0 ? 0 : Math.Clamp((s.Value - s.minValue) / span, 0, 1);
        bool hot = Hot(s, pointer, focused);
        Raylib.DrawRectangleRounded(Rect(track), 1f, 6, new Color(20, 18, 18, 200));
        Raylib.DrawRectangleRounded(new Rectangle(track.X, track.Y, track.Width * t, track.Height), 1f, 6, Rgb(s.color, 0.95f));
        float knob = track.Height * (hot ? 1.6f : 1.35f);
        Raylib.DrawCircleV(new Vector2(track.X + track.Width * t, track.Y + track.Height / 2), knob, hot ? new Color(240, 220, 200, 255) : new Color(205, 195, 185, 255));
        float size = MathF.Max(10, r.Height * 0.32f);
        var captionBox = new PixelRect(r.X, r.Y, r.Width, r.Height * 0.45f);
        if (s.caption.Length > 0)
            text.DrawText(text.Fonts.Sans, s.caption, captionBox, size, TextAlign.Left, new Color(225, 218, 205, 255), false, scale);
        text.DrawText(text.Fonts.Sans, Percent(t), captionBox, size, TextAlign.Right, new Color(190, 180, 170, 255), false, scale);
    }

    // A slider's value as the whole percent shown beside it, written once for every percent there is.
    static readonly string[] Percents = Enumerable.Range(0, 101).Select(p => p.ToString(CultureInfo.InvariantCulture) + "%").ToArray();

    static string Percent(float fraction) => Percents[(int)MathF.Round(Math.Clamp(fraction, 0f, 1f) * 100, MidpointRounding.AwayFromZero)];

    public void Dispose()
    {
        pictures.Dispose();
        veilShader.Dispose();
    }
}
