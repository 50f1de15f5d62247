using Gloam.Engine;
using Raylib_cs;

namespace Gloam.Desktop.Ui;

/// <summary>With --dev, the problems of a level saved with faults, over the last good version that keeps running.</summary>
public sealed class DevNotes(TextPainter text)
{
    const int MaxLines = 12;

    /// <summary>Adds to the screen's digest what <see cref="Draw"/> reads: the problems it lists and how many there are.</summary>
    public static void AddLook(ref HashCode look, IReadOnlyList<string> problems)
    {
        look.Add(problems.Count);
        for (int i = 0; i < Math.Min(problems.Count, MaxLines); i++) look.Add(problems[i]);
    }

    public void Draw(ScreenMapping map, IReadOnlyList<string> problems)
    {
        if (problems.Count == 0) return;
        float s = map.Scale, line = 22 * s;
        int shown = Math.Min(problems.Count, MaxLines);
        float height = (shown + 1.6f) * line;
        Raylib.DrawRectangle(0, 0, (int)map.Window.X, (int)height, new Color(70, 8, 8, 225));
        text.DrawText(text.Fonts.Sans, "The saved level has problems; the last good version keeps running:", new PixelRect(12 * s, 4 * s, map.Window.X - 24 * s, line),
            17 * s, TextAlign.Left, new Color(255, 220, 200, 255), false, s);
        for (int i = 0; i < shown; i++)
        {
            string p = i == MaxLines - 1 && problems.Count > MaxLines ? $"... and {problems.Count - i} more" : problems[i];
            text.DrawText(text.Fonts.Sans, p, new PixelRect(12 * s, 4 * s + (i + 1) * line, map.Window.X - 24 * s, line), 15 * s, TextAlign.Left,
                new Color(255, 236, 225, 255), false, s);
        }
    }
}
