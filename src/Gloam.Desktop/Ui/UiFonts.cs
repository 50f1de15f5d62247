using System.Numerics;
using Raylib_cs;

namespace Gloam.Desktop.Ui;

/// <summary>
/// The faces the interface is written in: a serif for the game's texts and a sans for buttons, taken from the
/// system's fonts when it has common ones, raylib's own small face otherwise. The faces are rasterised on worker
/// threads (<see cref="RasteriseInBackground"/>) while the window opens, and uploaded once it is open.
/// </summary>
public sealed class UiFonts : IDisposable
{
    public const int LoadSize = 64;

    public static readonly string[] SerifFiles =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSerif.ttf", "/usr/share/fonts/dejavu/DejaVuSerif.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSerif-Regular.ttf", "/usr/share/fonts/TTF/DejaVuSerif.ttf",
        "/System/Library/Fonts/Supplemental/Georgia.ttf", @"C:\Windows\Fonts\georgia.ttf",
    };

    public static readonly string[] SansFiles =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf", @"C:\Windows\Fonts\segoeui.ttf", @"C:\Windows\Fonts\arial.ttf",
    };

    /// <summary>The system's two faces as rasterised on the CPU; either is null when the system has none of its files.</summary>
    public sealed record Faces(FontAtlas? Sans, FontAtlas? Serif);

    readonly List<Font> loaded = new();

    /// <summary>Both faces rasterised side by side on worker threads; needs no window.</summary>
    public static async Task<Faces> RasteriseInBackground()
    {
        var codepoints = Codepoints();
        var sans = Task.Run(() => FontAtlas.Rasterise(SansFiles, LoadSize, codepoints));
        var serif = Task.Run(() => FontAtlas.Rasterise(SerifFiles, LoadSize, codepoints));
        return new Faces(await sans.ConfigureAwait(false), await serif.ConfigureAwait(false));
    }

    /// <summary>Uploads the faces rasterised in the background; on the window's thread, once it is open.</summary>
    public UiFonts(Faces faces)
    {
        Sans = Upload(faces.Sans);
        Serif = faces.Serif != null ? Upload(faces.Serif) : faces.Sans != null ? Sans : Raylib.GetFontDefault();
        HasSystemFont = faces.Sans != null || faces.Serif != null;
    }

    public Font Serif { get; }
    public Font Sans { get; }
    public bool HasSystemFont { get; }

    /// <summary>Letter spacing in pixels for a size; raylib's small face needs a little air.</summary>
    public float Spacing(Font font, float size) => font.BaseSize < 20 ? size / 10f : size / 40f;

    public Vector2 Measure(Font font, string text, float size) => Raylib.MeasureTextEx(font, text, size, Spacing(font, size));

    Font Upload(FontAtlas? face)
    {
        if (face == null) return Raylib.GetFontDefault();
        var font = face.Upload();
        if (font.Texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            return Raylib.GetFontDefault();
        }
        loaded.Add(font);
        return font;
    }

    public static int[] Codepoints()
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
