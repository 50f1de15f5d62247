using Gloam.Desktop.Rendering;
using Raylib_cs;

namespace Gloam.Desktop.Ui;

/// <summary>
/// One face of the interface rasterised on the CPU: its glyphs, their places on the atlas and the atlas with every
/// mipmap level, made on a worker thread while the window opens. <see cref="Upload"/> then turns it into a raylib
/// font on the window's thread; the font owns the glyphs from there on.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Air around each glyph on the atlas, as raylib's own loader leaves it, so trilinear sampling does not bleed.</summary>
    public const int Padding = 4;

    GlyphInfo* glyphs;
    Rectangle* recs;

    FontAtlas(string file, int size, int glyphCount, GlyphInfo* glyphs, Rectangle* recs, byte[] levels, int width, int height, PixelFormat format)
    {
        File = file;
        Size = size;
        GlyphCount = glyphCount;
        this.glyphs = glyphs;
        this.recs = recs;
        Levels = levels;
        Width = width;
        Height = height;
        Format = format;
    }

    public string File { get; }
    public int Size { get; }
    public int GlyphCount { get; }
    public int Width { get; }
    public int Height { get; }
    public PixelFormat Format { get; }
    /// <summary>The atlas's texels, every level one after another (see <see cref="MipChain"/>).</summary>
    public byte[] Levels { get; }
    public bool Uploaded { get; private set; }

    /// <summary>A glyph's size and offsets, and its picture cut from the atlas; until the face is uploaded.</summary>
    public GlyphInfo Glyph(int i) => glyphs[Held(i)];
    /// <summary>Where a glyph lies on the atlas; until the face is uploaded.</summary>
    public Rectangle Place(int i) => recs[Held(i)];

    int Held(int i)
    {
        ObjectDisposedException.ThrowIf(glyphs == null, this);
        ArgumentOutOfRangeException.ThrowIfNegative(i);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(i, GlyphCount);
        return i;
    }

    /// <summary>The first of <paramref name="files"/> that exists and holds glyphs, rasterised; null when none does.</summary>
    public static FontAtlas? Rasterise(IEnumerable<string> files, int size, int[] codepoints)
    {
        foreach (var f in files)
            if (Rasterise(f, size, codepoints) is { } atlas) return atlas;
        return null;
    }

    static FontAtlas? Rasterise(string file, int size, int[] codepoints)
    {
        byte[] data;
        try { data = System.IO.File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (data.Length == 0) return null;
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        if (atlas.Data == null || recs == null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            Raylib.MemFree(recs);
            return null;
        }
        // Each glyph keeps its own picture as cut from the atlas, as raylib's loader leaves it for drawing into images.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        int channels = Raylib.GetPixelDataSize(1, 1, atlas.Format);
        var levels = MipChain.Build(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * channels), atlas.Width, atlas.Height, channels);
        var made = new FontAtlas(file, size, codepoints.Length, glyphs, recs, levels, atlas.Width, atlas.Height, atlas.Format);
        Raylib.UnloadImage(atlas);
        return made;
    }

    /// <summary>The face as a raylib font with its trilinear texture; on the window's thread, once.</summary>
    public Font Upload()
    {
        if (Uploaded) throw new InvalidOperationException($"the face from {File} is already uploaded");
        ObjectDisposedException.ThrowIf(glyphs == null, this);
        Texture2D texture;
        fixed (byte* p = Levels)
        {
            var image = new Image { Data = p, Width = Width, Height = Height, Mipmaps = MipChain.LevelCount(Width, Height), Format = Format };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = new Font { BaseSize = Size, GlyphCount = GlyphCount, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
        // From here raylib's UnloadFont frees the glyphs with the texture.
        Uploaded = true;
        glyphs = null;
        recs = null;
        return font;
    }

    public void Dispose()
    {
        if (glyphs != null) Raylib.UnloadFontData(glyphs, GlyphCount);
        if (recs != null) Raylib.MemFree(recs);
        glyphs = null;
        recs = null;
    }
}
