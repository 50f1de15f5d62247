using System.Numerics;
using Raylib_cs;

namespace Gloam.Desktop.Rendering;

/// <summary>
/// A plain panel over the whole window (the dim behind the phone, a level's end, a fade to black), folded into
/// what lies under it: the world's shader, the sky it is cleared to and the widgets below the panel mix their
/// colours towards the panel's, instead of the panel being blended over every pixel of the window afterwards.
/// Under a software renderer that blend costs about a millisecond a frame, more than the widgets themselves.
/// Mixing <c>c</c> towards the panel's colour <c>p</c> by its opacity <c>a</c> and then blending a widget of
/// alpha <c>w</c> over it gives <c>(1 - a)(w·c' + (1 - w)·c) + a·p</c>, the panel blended over both, so the
/// picture is the same to within the rounding of a step.
/// </summary>
/// <param name="Tint">The panel's colour and opacity as the card blends them, each 0 to 1; no veil when the opacity is 0.</param>
public readonly record struct ScreenVeil(Vector4 Tint)
{
    public bool IsSet => Tint.W > 0;

    /// <summary>The veil of a panel drawn in <paramref name="colour"/>: its bytes, as the card reads them.</summary>
    public static ScreenVeil Of(Color colour) => new(new Vector4(colour.R, colour.G, colour.B, colour.A) / 255f);

    /// <summary>A colour as it shows under the veil.</summary>
    public Color Over(Color c)
    {
        if (!IsSet) return c;
        return new Color(Mix(c.R, Tint.X), Mix(c.G, Tint.Y), Mix(c.B, Tint.Z), c.A);
    }

    byte Mix(byte under, float panel) => (byte)Math.Clamp((int)MathF.Round(under + (panel * 255f - under) * Tint.W), 0, 255);
}
