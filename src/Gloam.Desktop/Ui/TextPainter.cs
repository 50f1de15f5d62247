using System.Numerics;
using Gloam.Engine;
using Raylib_cs;

namespace Gloam.Desktop.Ui;

/// <summary>
/// Text in boxes for the widgets, the "Use" button and the settings: wrapped to the box (the wrapping of each
/// text is kept, since most texts stay the same from frame to frame), shadowed, on a fading band if asked.
/// </summary>
public sealed class TextPainter
{
    readonly UiFonts fonts;
    readonly Dictionary<(string, float, float, uint), List<string>> wrapped = new();

    public TextPainter(UiFonts fonts) => this.fonts = fonts;

    public UiFonts Fonts => fonts;

    /// <summary>Forgets the kept wrappings (a new level brings new texts).</summary>
    public void Reset() => wrapped.Clear();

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
}
