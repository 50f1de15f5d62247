using Raylib_cs;

namespace Gloam.Desktop.Rendering;

/// <summary>
/// Clears the picture being drawn to a colour, its depth and its stencil at once. raylib clears the colour and the
/// depth alone; the window's depth is kept beside an 8-bit stencil, so a software renderer (llvmpipe) then clears
/// the depth value by value around the stencil (read, mask, write): in the cellar 5.4% of the drawing threads' time,
/// where a clear that takes the stencil too fills the buffer outright in 4.3%. Nothing in the game draws with the
/// stencil, and a picture without one (a render texture) ignores the bit.
/// </summary>
public static unsafe class FullClear
{
    const uint ColourBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;

    static readonly delegate* unmanaged<uint, void> clear = Enabled() ? (delegate* unmanaged<uint, void>)GlEntry.Find("glClear") : null;

    /// <summary>Read once at start: <c>GLOAM_FULL_CLEAR=off</c> clears as raylib does, to compare pictures and speed.</summary>
    static bool Enabled() => ComparisonSwitch.On("GLOAM_FULL_CLEAR");

    /// <summary>Clears the picture being drawn (the window or a texture) to <paramref name="colour"/>, as <see cref="Raylib.ClearBackground"/> would.</summary>
    public static void Clear(Color colour)
    {
        if (clear == null)
        {
            Raylib.ClearBackground(colour);
            return;
        }
        Rlgl.ClearColor(colour.R, colour.G, colour.B, colour.A);
        clear(ColourBit | DepthBit | StencilBit);
    }
}
