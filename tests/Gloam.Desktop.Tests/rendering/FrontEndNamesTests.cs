/*
 * Compares the names in FrontEndNames with those SurfaceTextures and PictureImages offer, then
 * generates the surfaces to make sure that none but "plain" comes out as plain.
 */
using Gloam.Desktop.Rendering;
using Gloam.Desktop.Ui;
using Gloam.Engine.Levels;

namespace Gloam.Desktop.Tests.Rendering;

/// <summary>The level check's lists of surface and picture names are the ones the front end draws.</summary>
public class FrontEndNamesTests
{
    [Fact]
    public void The_library_knows_exactly_the_surfaces_and_pictures_the_front_end_draws()
    {
        // Sorting makes the order of the lists irrelevant, while a missing, extra or doubled name
        // still fails.
        Assert.Equal(SurfaceTextures.Names.Order(StringComparer.Ordinal), FrontEndNames.Textures.Order(StringComparer.Ordinal));
        Assert.Equal(PictureImages.Names.Order(StringComparer.Ordinal), FrontEndNames.Pictures.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Every_surface_but_plain_has_a_pattern_of_its_own()
    {
        // Both sides are generated at 32, since arrays of different length would count as
        // different whatever they show.
        var plain = SurfaceTextures.Generate("plain", 32);
        foreach (var name in FrontEndNames.Textures.Where(n => n != "plain"))
            Assert.False(plain.AsSpan().SequenceEqual(SurfaceTextures.Generate(name, 32)), $"\"{name}\" draws plain");
    }
}
