using System.Numerics;

namespace Gloam.Desktop.Rendering;

/// <summary>
/// How coarse a static batch may be drawn from where the eye is. Round sides are cut within 5 mm of true so that a
/// barrel a step away stays round (<see cref="RoundDetail"/>); twenty metres off, a pixel spans four centimetres and
/// those cuts are lost in it, while the renderer still pays for every vertex. So each batch with round pieces keeps
/// coarser copies, cut within <see cref="Tolerances"/>, and a batch is drawn from the coarsest copy whose chords stray
/// no more than <see cref="Allowance"/> of a pixel at its nearest point.
/// </summary>
public static class FarDetail
{
    /// <summary>The chord tolerances of the far copies, in metres, finest first.</summary>
    public static readonly float[] Tolerances = [0.02f, 0.05f, 0.12f, 0.3f];

    /// <summary>The most a far copy's surface may stray from the true one on screen, in pixels.</summary>
    public const float Allowance = 0.5f;

    /// <summary>
    /// The metres one pixel spans at a metre from the eye, for a projection (<see cref="ViewMath.Perspective"/>)
    /// onto a picture this many pixels tall.
    /// </summary>
    public static float PixelAngle(in Matrix4x4 projection, int height)
    {
        float angle = 2f / (MathF.Abs(projection.M22) * Math.Max(1, height));
        return float.IsFinite(angle) ? angle : 0f;
    }

    /// <summary>
    /// Which copy to draw a batch from when its nearest point lies <paramref name="distance"/> metres away: 0 for
    /// the full detail, k for the k-th of its far copies (finest first).
    /// </summary>
    public static int Pick(IReadOnlyList<StaticBatches.FarCopy> copies, float distance, float pixelAngle)
    {
        float allowed = distance * pixelAngle * Allowance;
        if (!float.IsFinite(allowed)) return 0;
        int pick = 0;
        for (int k = 0; k < copies.Count; k++)
            if (copies[k].Tolerance <= allowed) pick = k + 1;
        return pick;
    }
}
