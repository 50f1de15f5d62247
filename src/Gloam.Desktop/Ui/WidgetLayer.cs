using System.Numerics;
using Raylib_cs;
using Gloam.Engine;

namespace Gloam.Desktop.Ui;

/// <summary>
/// Draws the level's widgets in layer order: labels with their bands, buttons lit under the pointer and greyed
/// while they cannot be used, the game's pictures, and sliders.
/// </summary>
public sealed class WidgetLayer : IDisposable
{
    const int PictureSize = 256;

    readonly UiFonts fonts;
    readonly Texture2D vignette, blood;
    readonly Dictionary<(string, float, float, uint), List<string>> wrapped = new();
    WidgetInput pointer = new();
    ScreenWidget? focused;

    public WidgetLayer(UiFonts fonts)
    {
        this.fonts = fonts;
        vignette = Texture(PictureImages.Vignette(PictureSize));
        blood = Texture(PictureImages.Blood(PictureSize));
    }

    static unsafe Texture2D Texture(byte[] rgba)
    {
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = PictureSize, Height = PictureSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
            return t;
        }
    }

    public void Reset() => wrapped.Clear();

    // ---------------- drawing ----------------

    /// <summary>Draws the widgets in the order the pointer sees them, lit as it touches them.</summary>
    /// <param name="focused">The widget the menu keys act on, drawn with a bright ring.</param>
    public void Draw(ScreenMapping map, WidgetInput input, ScreenWidget? focused)
    {
        pointer = input;
        this.focused = focused;
        var order = input.Order;
        for (int i = 0; i < order.Count; i++)
        {
            var w = order[i];
            if (!w.IsShown) continue;
            var r = map.RectOf(w);
            switch (w)
            {
                case TextLabel l: DrawLabel(l, r, map.Scale); break;
                case ScreenButton b: DrawButton(b, r, map.Scale); break;
                case ScreenImage img: if (img.IsVisible) DrawPicture(img, r, map.Scale); break;
                case ValueSlider s: DrawSlider(s, r, map.Scale); break;
            }
            if (w == focused) DrawFocusRing(r, map.Scale);
        }
    }

    /// <summary>A warm ring a little outside the focused widget, clear against both dark and lit menus.</summary>
    static void DrawFocusRing(PixelRect r, float scale)
    {
        float gap = 5 * scale;
        var ring = new Rectangle(r.X - gap, r.Y - gap, r.Width + 2 * gap, r.Height + 2 * gap);
        Raylib.DrawRectangleRoundedLinesEx(ring, 0.2f, 6, MathF.Max(2, 3 * scale), new Color(255, 196, 110, 255));
    }

    static Color Rgb(Vector3 c, float alpha = 1f) => new(
        (byte)Math.Clamp((int)(c.X * 255), 0, 255), (byte)Math.Clamp((int)(c.Y * 255), 0, 255),
        (byte)Math.Clamp((int)(c.Z * 255), 0, 255), (byte)Math.Clamp((int)(alpha * 255), 0, 255));

    static Color C(int r, int g, int b, float alpha) => new(r, g, b, (int)Math.Clamp(alpha, 0, 255));

    static Rectangle Rect(PixelRect r) => new(r.X, r.Y, r.Width, r.Height);

    List<string> Lines(Font font, string text, float size, float width)
    {
        var key = (text, size, width, font.Texture.Id);
        if (wrapped.TryGetValue(key, out var lines)) return lines;
        if (wrapped.Count > 512) wrapped.Clear();
        lines = TextLayout.Wrap(text, width, s => fonts.Measure(font, s, size).X);
        wrapped[key] = lines;
        return lines;
    }

    /// <summary>Text in a box: wrapped to its width, centred in its height, aligned as the label says.</summary>
    public void DrawText(Font font, string text, PixelRect r, float size, TextAlign align, Color color, bool backdrop, float scale)
    {
        if (string.IsNullOrEmpty(text) || size < 1) return;
        float pad = size * 0.25f;
        var lines = Lines(font, text, size, MathF.Max(size, r.Width - 2 * pad));
        float lineHeight = size * 1.18f;
        float blockHeight = lines.Count * lineHeight;
        float top = r.Y + (r.Height - blockHeight) / 2;
        float spacing = fonts.Spacing(font, size);

        if (backdrop)
        {
            float widest = 0;
            foreach (var line in lines) widest = MathF.Max(widest, fonts.Measure(font, line, size).X);
            float bandWidth = MathF.Min(r.Width + size, widest + size * 2.4f);
            float left = align switch
            {
                TextAlign.Left => r.X + pad - size * 1.2f,
                TextAlign.Right => r.X + r.Width - pad - widest - size * 1.2f,
                _ => r.X + (r.Width - bandWidth) / 2,
            };
            var band = new PixelRect(left, top - size * 0.2f, bandWidth, blockHeight + size * 0.4f);
            Backdrop(band, size);
        }

        var shadow = new Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.75f));
        float off = MathF.Max(1, 1.5f * scale);
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            float width = fonts.Measure(font, line, size).X;
            float x = align switch
            {
                TextAlign.Left => r.X + pad,
                TextAlign.Right => r.X + r.Width - pad - width,
                _ => r.X + (r.Width - width) / 2,
            };
            var at = new Vector2(MathF.Round(x), MathF.Round(top + i * lineHeight + (lineHeight - size) / 2));
            Raylib.DrawTextEx(font, line, at + new Vector2(off, off), size, spacing, shadow);
            Raylib.DrawTextEx(font, line, at, size, spacing, color);
        }
    }

    /// <summary>A dark band that fades out at its ends.</summary>
    static void Backdrop(PixelRect band, float size)
    {
        float fade = MathF.Min(band.Width / 4, size * 1.2f);
        var solid = new Color(0, 0, 0, 150);
        var clear = new Color(0, 0, 0, 0);
        Raylib.DrawRectangleGradientH((int)band.X, (int)band.Y, (int)fade, (int)band.Height, clear, solid);
        Raylib.DrawRectangle((int)(band.X + fade), (int)band.Y, (int)(band.Width - 2 * fade), (int)band.Height, solid);
        Raylib.DrawRectangleGradientH((int)(band.X + band.Width - fade), (int)band.Y, (int)fade, (int)band.Height, solid, clear);
    }

    void DrawLabel(TextLabel l, PixelRect r, float scale) =>
        DrawText(fonts.Serif, l.text, r, l.fontSize * scale, l.align, Rgb(l.color), l.backdrop, scale);

    void DrawButton(ScreenButton b, PixelRect r, float scale)
    {
        bool live = b.interactable;
        bool hover = live && (pointer.Hovered == b || focused == b);
        bool pressed = hover && pointer.Armed == b;
        var fill = b.color;
        if (!live) { float g = (fill.X + fill.Y + fill.Z) / 3; fill = new Vector3(g, g, g) * 0.8f; }
        else if (pressed) fill *= 0.75f;
        else if (hover) fill = Vector3.Min(Vector3.One, fill * 1.35f + new Vector3(0.08f, 0.06f, 0.05f));
        float alpha = live ? 0.92f : 0.5f;
        var rect = Rect(r);
        Raylib.DrawRectangleRounded(rect, 0.18f, 6, Rgb(fill, alpha));
        var edge = hover ? new Color(230, 200, 160, 230) : C(200, 190, 180, live ? 110 : 50);
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.18f, 6, MathF.Max(1, (hover ? 2.5f : 1.5f) * scale), edge);
        var text = live ? new Color(236, 228, 214, 255) : new Color(150, 146, 140, 180);
        DrawText(fonts.Sans, b.caption, r, b.fontSize * scale, TextAlign.Center, text, false, scale);
    }

    void DrawSlider(ValueSlider s, PixelRect r, float scale)
    {
        var track = WidgetInput.SliderTrack(r);
        float span = s.maxValue - s.minValue;
        float t = span == 0 ? 0 : Math.Clamp((s.Value - s.minValue) / span, 0, 1);
        bool hot = pointer.Hovered == s || pointer.Dragging == s || focused == s;
        Raylib.DrawRectangleRounded(Rect(track), 1f, 6, new Color(20, 18, 18, 200));
        Raylib.DrawRectangleRounded(new Rectangle(track.X, track.Y, track.Width * t, track.Height), 1f, 6, Rgb(s.color, 0.95f));
        float knob = track.Height * (hot ? 1.6f : 1.35f);
        Raylib.DrawCircleV(new Vector2(track.X + track.Width * t, track.Y + track.Height / 2), knob, hot ? new Color(240, 220, 200, 255) : new Color(205, 195, 185, 255));
        float size = MathF.Max(10, r.Height * 0.32f);
        var captionBox = new PixelRect(r.X, r.Y, r.Width, r.Height * 0.45f);
        if (s.caption.Length > 0)
            DrawText(fonts.Sans, s.caption, captionBox, size, TextAlign.Left, new Color(225, 218, 205, 255), false, scale);
        DrawText(fonts.Sans, $"{t * 100:0}%", captionBox, size, TextAlign.Right, new Color(190, 180, 170, 255), false, scale);
    }

    void DrawPicture(ScreenImage img, PixelRect r, float scale)
    {
        float a = Math.Clamp(img.opacity, 0, 1);
        var c = Rgb(img.color, a);
        var rect = Rect(r);
        switch (img.picture)
        {
            case "vignette":
                Raylib.DrawTexturePro(vignette, new Rectangle(0, 0, PictureSize, PictureSize), rect, Vector2.Zero, 0, c);
                break;
            case "blood":
                Raylib.DrawTexturePro(blood, new Rectangle(0, 0, PictureSize, PictureSize), rect, Vector2.Zero, 0, c);
                break;
            case "frame":
            {
                float t = MathF.Max(2, MathF.Min(r.Width, r.Height) * 0.04f);
                Raylib.DrawRectangleLinesEx(rect, t, c);
                Raylib.DrawRectangleLinesEx(new Rectangle(r.X + t * 2, r.Y + t * 2, r.Width - t * 4, r.Height - t * 4), MathF.Max(1, t * 0.35f), c);
                break;
            }
            case "level-card":
            {
                Raylib.DrawRectangleRounded(rect, 0.08f, 6, c);
                var inner = new Rectangle(r.X + r.Width * 0.06f, r.Y + r.Height * 0.06f, r.Width * 0.88f, r.Height * 0.88f);
                Raylib.DrawRectangleGradientEx(inner, C(255, 255, 255, 18 * a), C(0, 0, 0, 90 * a),
                    C(0, 0, 0, 90 * a), C(255, 255, 255, 18 * a));
                Raylib.DrawRectangleRoundedLinesEx(rect, 0.08f, 6, MathF.Max(1, 2 * scale), C(220, 200, 170, 160 * a));
                break;
            }
            case "crosshair": Crosshair(r, c); break;
            case "hand": Hand(r, c); break;
            case "lock": Lock(r, c); break;
            case "phone": Phone(r, c, a); break;
            default: Raylib.DrawRectangleRec(rect, c); break;
        }
    }

    static void Crosshair(PixelRect r, Color c)
    {
        var mid = r.Center;
        float s = MathF.Min(r.Width, r.Height);
        Raylib.DrawCircleV(mid, MathF.Max(2.5f, s * 0.16f), new Color((byte)0, (byte)0, (byte)0, (byte)(c.A * 0.6f)));
        Raylib.DrawCircleV(mid, MathF.Max(1.5f, s * 0.1f), c);
        Raylib.DrawRing(mid, s * 0.36f, s * 0.42f, 0, 360, 32, new Color(c.R, c.G, c.B, (byte)(c.A * 0.45f)));
    }

    /// <summary>An open hand, palm towards the viewer: the sign that something can be used.</summary>
    static void Hand(PixelRect r, Color c)
    {
        float s = MathF.Min(r.Width, r.Height);
        var o = r.Center - new Vector2(s / 2, s / 2);
        var shade = new Color((byte)0, (byte)0, (byte)0, (byte)(c.A * 0.5f));
        void Part(float x, float y, float w, float h, Color col, float grow = 0) =>
            Raylib.DrawRectangleRounded(new Rectangle(o.X + (x - grow) * s, o.Y + (y - grow) * s, (w + 2 * grow) * s, (h + 2 * grow) * s), 1f, 8, col);
        foreach (var (col, grow) in new[] { (shade, 0.03f), (c, 0f) })
        {
            Part(0.24f, 0.44f, 0.52f, 0.46f, col, grow);       // palm
            Part(0.25f, 0.16f, 0.1f, 0.4f, col, grow);         // fingers
            Part(0.37f, 0.08f, 0.1f, 0.46f, col, grow);
            Part(0.49f, 0.1f, 0.1f, 0.44f, col, grow);
            Part(0.61f, 0.2f, 0.1f, 0.36f, col, grow);
            Part(0.7f, 0.46f, 0.1f, 0.3f, col, grow);          // thumb
        }
    }

    static void Lock(PixelRect r, Color c)
    {
        float s = MathF.Min(r.Width, r.Height);
        var mid = r.Center;
        Raylib.DrawRing(new Vector2(mid.X, mid.Y - s * 0.08f), s * 0.17f, s * 0.25f, 180, 360, 24, c);
        Raylib.DrawRectangle((int)(mid.X - s * 0.25f), (int)(mid.Y - s * 0.1f), (int)(s * 0.08f), (int)(s * 0.12f), c);
        Raylib.DrawRectangle((int)(mid.X + s * 0.17f), (int)(mid.Y - s * 0.1f), (int)(s * 0.08f), (int)(s * 0.12f), c);
        Raylib.DrawRectangleRounded(new Rectangle(mid.X - s * 0.34f, mid.Y, s * 0.68f, s * 0.44f), 0.2f, 6, c);
        var hole = new Color((byte)0, (byte)0, (byte)0, (byte)(c.A * 0.8f));
        Raylib.DrawCircleV(new Vector2(mid.X, mid.Y + s * 0.17f), s * 0.06f, hole);
        Raylib.DrawRectangle((int)(mid.X - s * 0.025f), (int)(mid.Y + s * 0.18f), (int)(s * 0.05f), (int)(s * 0.13f), hole);
    }

    /// <summary>A phone held upright; its screen takes the picture's colour and the messages are drawn over it.</summary>
    static void Phone(PixelRect r, Color c, float a)
    {
        var body = new Rectangle(r.X, r.Y, r.Width, r.Height);
        Raylib.DrawRectangleRounded(body, 0.12f, 8, new Color((byte)14, (byte)14, (byte)16, (byte)(245 * a)));
        Raylib.DrawRectangleRoundedLinesEx(body, 0.12f, 8, MathF.Max(1, r.Width * 0.012f), new Color((byte)70, (byte)70, (byte)78, (byte)(255 * a)));
        var screen = new Rectangle(r.X + r.Width * 0.06f, r.Y + r.Height * 0.09f, r.Width * 0.88f, r.Height * 0.8f);
        Raylib.DrawRectangleRec(screen, c);
        Raylib.DrawRectangleGradientV((int)screen.X, (int)screen.Y, (int)screen.Width, (int)(screen.Height * 0.3f),
            new Color((byte)255, (byte)255, (byte)255, (byte)(30 * a)), new Color((byte)255, (byte)255, (byte)255, (byte)0));
        Raylib.DrawRectangleRounded(new Rectangle(r.X + r.Width * 0.38f, r.Y + r.Height * 0.035f, r.Width * 0.24f, r.Height * 0.018f), 1f, 4,
            new Color((byte)50, (byte)50, (byte)56, (byte)(255 * a)));
        Raylib.DrawCircleV(new Vector2(r.X + r.Width / 2, r.Y + r.Height * 0.945f), r.Height * 0.025f, new Color((byte)50, (byte)50, (byte)56, (byte)(255 * a)));
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(vignette);
        Raylib.UnloadTexture(blood);
    }
}
