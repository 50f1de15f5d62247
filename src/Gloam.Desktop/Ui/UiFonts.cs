using System.Numerics;
using Raylib_cs;

namespace Gloam.Desktop.Ui;

/// <summary>
/// The faces the interface is written in: a serif for the game's texts and a sans for buttons, taken from the
/// system's fonts when it has common ones, raylib's own small face otherwise.
/// </summary>
public sealed class UiFonts : IDisposable
{
    const int LoadSize = 64;

    static readonly string[] SerifFiles =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSerif.ttf", "/usr/share/fonts/dejavu/DejaVuSerif.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSerif-Regular.ttf", "/usr/share/fonts/TTF/DejaVuSerif.ttf",
        "/System/Library/Fonts/Supplemental/Georgia.ttf", @"C:\Windows\Fonts\georgia.ttf",
    };

    static readonly string[] SansFiles =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf", @"C:\Windows\Fonts\segoeui.ttf", @"C:\Windows\Fonts\arial.ttf",
    };

    readonly List<Font> loaded = new();

    public UiFonts()
    {
        var codepoints = Codepoints();
        Sans = Load(SansFiles, codepoints, out bool sansFound);
        Serif = Load(SerifFiles, codepoints, out bool serifFound);
        if (!serifFound && sansFound) Serif = Sans;
        HasSystemFont = sansFound || serifFound;
    }

    public Font Serif { get; }
    public Font Sans { get; }
    public bool HasSystemFont { get; }

    /// <summary>Letter spacing in pixels for a size; raylib's small face needs a little air.</summary>
    public float Spacing(Font font, float size) => font.BaseSize < 20 ? size / 10f : size / 40f;

    public Vector2 Measure(Font font, string text, float size) => Raylib.MeasureTextEx(font, text, size, Spacing(font, size));

    Font Load(string[] files, int[] codepoints, out bool found)
    {
        foreach (var f in files)
        {
            if (!File.Exists(f)) continue;
            var font = Raylib.LoadFontEx(f, LoadSize, codepoints, codepoints.Length);
            if (font.Texture.Id == 0 || font.GlyphCount == 0) continue;
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            loaded.Add(font);
            found = true;
            return font;
        }
        found = false;
        return Raylib.GetFontDefault();
    }

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        for (int c = 0x2010; c <= 0x2026; c++) list.Add(c); // dashes, quotes, ellipsis
        list.Add(0x20AC);
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var f in loaded) Raylib.UnloadFont(f);
        loaded.Clear();
    }
}
