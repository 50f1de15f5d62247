using Gloam.Captions;
using Gloam.Engine;
using Raylib_cs;

namespace Gloam.Desktop.Ui;

/// <summary>The captions of the sounds, low in the middle of the screen on dark bands, newest at the bottom.</summary>
public sealed class CaptionLayer(TextPainter text)
{
    const float BaseSize = 24, Bottom = 150, Width = 900;

    /// <summary>
    /// Adds to the screen's digest what <see cref="Draw"/> reads: each caption's text and its ink's opacity (which
    /// changes only in its last half second), and the size.
    /// </summary>
    public static void AddLook(ref HashCode look, CaptionFeed feed, float sizeFactor)
    {
        var shown = feed.Shown;
        look.Add(shown.Count);
        if (shown.Count == 0) return;
        look.Add(sizeFactor);
        for (int i = 0; i < shown.Count; i++)
        {
            look.Add(shown[i].Text);
            look.Add(Opacity(shown[i]));
        }
    }

    // The last half second fades the caption out.
    static byte Opacity(Caption c) => (byte)(Math.Clamp(c.TimeLeft / 0.5f, 0, 1) * 255);

    public void Draw(ScreenMapping map, CaptionFeed feed, float sizeFactor)
    {
        var shown = feed.Shown;
        if (shown.Count == 0) return;
        float size = BaseSize * sizeFactor;
        float line = size * 1.7f;
        for (int i = 0; i < shown.Count; i++)
        {
            var c = shown[i];
            int fromBottom = shown.Count - 1 - i;
            var at = map.ToWindow(new System.Numerics.Vector2(ScreenWidget.ReferenceWidth / 2 - Width / 2, ScreenWidget.ReferenceHeight - Bottom - fromBottom * line));
            var ink = new Color((byte)245, (byte)238, (byte)225, Opacity(c));
            text.DrawText(text.Fonts.Sans, c.Text, new PixelRect(at.X, at.Y, Width * map.Scale, line * map.Scale), size * map.Scale, TextAlign.Center, ink, true, map.Scale);
        }
    }
}
