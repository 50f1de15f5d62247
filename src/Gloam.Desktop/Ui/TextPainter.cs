using System.Numerics;
using System.Text;
using Gloam.Engine;
using Raylib_cs;

namespace Gloam.Desktop.Ui;

/// <summary>
/// Text in boxes for the widgets, the "Use" button and the settings: wrapped to the box (the wrappings are kept,
/// see <see cref="KeptWrappings"/>), shadowed, on a fading band if asked.
/// </summary>
public sealed class TextPainter
{
    readonly UiFonts fonts;
    readonly KeptWrappings wrapped = new();
    byte[] utf8 = new byte[512];

    public TextPainter(UiFonts fonts) => this.fonts = fonts;

    public UiFonts Fonts => fonts;

    /// <summary>Forgets the kept wrappings (a new level brings new texts).</summary>
    public void Reset() => wrapped.Clear();

    List<Range> Lines(Font font, string text, float size, float width)
    {
        var measure = new GlyphMeasure(this, font, size);
        return wrapped.Lines(text, size, width, font.Texture.Id, ref measure);
    }

    readonly struct GlyphMeasure(TextPainter painter, Font font, float size) : ITextMeasure
    {
        public float Width(ReadOnlySpan<char> text) => painter.Measure(font, text, size);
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
            foreach (var line in lines) widest = MathF.Max(widest, Measure(font, text.AsSpan()[line], size));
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
            var line = text.AsSpan()[lines[i]];
            float width = Measure(font, line, size);
            float x = align switch
            {
                TextAlign.Left => r.X + pad,
                TextAlign.Right => r.X + r.Width - pad - width,
                _ => r.X + (r.Width - width) / 2,
            };
            var at = new Vector2(MathF.Round(x), MathF.Round(top + i * lineHeight + (lineHeight - size) / 2));
            Draw(font, line, at + new Vector2(off, off), size, spacing, shadow);
            Draw(font, line, at, size, spacing, color);
        }
    }

    // Lines go to raylib from one reused buffer of UTF-8, as the string overloads would encode them, minus the garbage.
    unsafe float Measure(Font font, ReadOnlySpan<char> line, float size)
    {
        fixed (byte* p = Utf8(line)) return Raylib.MeasureTextEx(font, (sbyte*)p, size, fonts.Spacing(font, size)).X;
    }

    unsafe void Draw(Font font, ReadOnlySpan<char> line, Vector2 at, float size, float spacing, Color color)
    {
        fixed (byte* p = Utf8(line)) Raylib.DrawTextEx(font, (sbyte*)p, at, size, spacing, color);
    }

    byte[] Utf8(ReadOnlySpan<char> line)
    {
        int most = Encoding.UTF8.GetByteCount(line) + 1;
        if (utf8.Length < most) utf8 = new byte[Math.Max(most, utf8.Length * 2)];
        utf8[Encoding.UTF8.GetBytes(line, utf8)] = 0;
        return utf8;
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
