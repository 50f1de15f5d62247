/*
 * Checks the font atlas on the processor side, before anything is uploaded. The tests rasterise a
 * sans face found on the system and compare the pixels of a glyph's own image with the pixels at
 * its place on the atlas, using Pictures for both. They also cover rasterising on several threads
 * at once, falling through unusable files to the next one, and use after disposal. An atlas holds
 * unmanaged glyph images, so a test has to dispose of what it rasterises.
 */
using Gloam.Desktop.Ui;

namespace Gloam.Desktop.Tests.Ui;

/// <summary>The interface's faces as the workers rasterise them while the window opens; no window is needed.</summary>
public unsafe class FontAtlasTests
{
    // raylib sizes the atlas from the glyphs' total area, so a handful of glyphs may not all fit; the printable ASCII does.
    static readonly int[] FewLetters = Enumerable.Range(32, 95).ToArray();

    /// <summary>
    /// Takes the first listed face that exists here. Skip.If throws to mark the test as skipped,
    /// which works only under SkippableFact; a plain Fact would report a failure.
    /// </summary>
    static string SystemSans()
    {
        var file = UiFonts.SansFiles.FirstOrDefault(File.Exists);
        Skip.If(file == null, "the system has none of the interface's sans faces");
        return file!;
    }

    /// <summary>A glyph's picture row by row, as its own image holds it and as the atlas's top level holds it there.</summary>
    static (byte[] Own, byte[] OnAtlas) Pictures(FontAtlas atlas, int i)
    {
        // The size check comes before the raw read, because the span over the image's pointer is
        // built from the atlas's width and height and nothing else bounds it.
        var glyph = atlas.Glyph(i);
        var place = atlas.Place(i);
        // Two bytes a pixel, gray and then alpha, matching the format the first test asserts.
        int w = (int)place.Width, h = (int)place.Height, x = (int)place.X, y = (int)place.Y, bpp = 2;
        Assert.Equal((w, h), (glyph.Image.Width, glyph.Image.Height));
        var own = new ReadOnlySpan<byte>(glyph.Image.Data, w * h * bpp).ToArray();
        var onAtlas = new byte[w * h * bpp];
        // The atlas is wider than the glyph, so its rows are not contiguous there: row r starts at
        // pixel (y + r) * Width + x and is copied into a tightly packed array.
        for (int row = 0; row < h; row++)
            atlas.Levels.AsSpan(((y + row) * atlas.Width + x) * bpp, w * bpp).CopyTo(onAtlas.AsSpan(row * w * bpp));
        return (own, onAtlas);
    }

    [SkippableFact]
    public void Every_glyph_has_its_place_on_the_atlas_and_the_same_picture_of_its_own()
    {
        using var atlas = FontAtlas.Rasterise(new[] { SystemSans() }, UiFonts.LoadSize, UiFonts.Codepoints())!;

        Assert.Equal(Raylib_cs.PixelFormat.UncompressedGrayAlpha, atlas.Format);
        Assert.Equal(UiFonts.Codepoints().Length, atlas.GlyphCount);
        // Width * Height * 2 is the top level alone, so a longer array means that more data
        // follows it.
        Assert.True(atlas.Levels.Length > atlas.Width * atlas.Height * 2, "the smaller levels follow the atlas");
        int drawn = 0;
        for (int i = 0; i < atlas.GlyphCount; i++)
        {
            Assert.Equal(UiFonts.Codepoints()[i], atlas.Glyph(i).Value);
            var (own, onAtlas) = Pictures(atlas, i);
            Assert.Equal(onAtlas, own);
            // Odd offsets are the alpha bytes. Blank glyphs such as the space have no ink, so the
            // test counts the drawn ones instead of asking it of each glyph.
            if (own.Where((_, k) => k % 2 == 1).Any(a => a > 0)) drawn++;
        }
        Assert.True(drawn > 300, $"only {drawn} glyphs have any ink");
    }

    [SkippableFact]
    public void Faces_rasterised_on_many_threads_at_once_are_the_face_rasterised_alone()
    {
        var file = SystemSans();
        using var alone = FontAtlas.Rasterise(new[] { file }, 32, FewLetters)!;
        var together = new FontAtlas?[8];
        // Raises the limit to eight so that the calls may overlap; the scheduler still decides how
        // many really do.
        Parallel.For(0, together.Length, new ParallelOptions { MaxDegreeOfParallelism = together.Length },
            i => together[i] = FontAtlas.Rasterise(new[] { file }, 32, FewLetters));
        try
        {
            foreach (var atlas in together)
            {
                Assert.NotNull(atlas);
                Assert.Equal(alone.Levels, atlas.Levels);
                for (int i = 0; i < FewLetters.Length; i++)
                {
                    Assert.Equal(alone.Place(i), atlas.Place(i));
                    var (a, b) = (alone.Glyph(i), atlas.Glyph(i));
                    Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX));
                    Assert.Equal(Pictures(alone, i).Own, Pictures(atlas, i).Own);
                }
            }
        }
        finally
        {
            // Some entries may be null if a rasterisation failed, and a failed assertion must not
            // leak the others.
            foreach (var atlas in together) atlas?.Dispose();
        }
    }

    [SkippableFact]
    public void Missing_and_empty_files_are_passed_over_for_the_next_face_and_none_at_all_gives_none()
    {
        var file = SystemSans();
        var dir = Directory.CreateTempSubdirectory("gloam-fonts-").FullName;
        try
        {
            var empty = Path.Combine(dir, "empty.ttf");
            File.WriteAllBytes(empty, Array.Empty<byte>());
            var missing = Path.Combine(dir, "missing.ttf");

            // The folder itself is passed as a candidate too, so a path that exists but is no file
            // is also passed over.
            using var found = FontAtlas.Rasterise(new[] { missing, empty, dir, file }, 24, FewLetters);
            Assert.Equal(file, found?.File);
            Assert.Null(FontAtlas.Rasterise(new[] { missing, empty, dir }, 24, FewLetters));
        }
        finally { Directory.Delete(dir, true); }
    }

    [SkippableFact]
    public void A_disposed_face_refuses_to_be_read_or_uploaded()
    {
        var atlas = FontAtlas.Rasterise(new[] { SystemSans() }, 24, FewLetters)!;
        atlas.Dispose();
        // The second call checks that disposing twice does no harm.
        atlas.Dispose();
        Assert.Throws<ObjectDisposedException>(() => atlas.Glyph(0));
        Assert.Throws<ObjectDisposedException>(() => atlas.Upload());
    }
}
