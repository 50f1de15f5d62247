using System.Numerics;

namespace Gloam.Desktop.Rendering;

/// <summary>
/// The pixels a spot light can fall on: a rectangle of the picture that holds every point within its cone and its
/// range, erring outwards. A batch the flashlight reaches is then shaded with it only there, and elsewhere by the
/// shader that leaves it out, which adds the same nothing for a fraction of the cost.
/// </summary>
public static class SpotFootprint
{
    /// <summary>Pixels from <see cref="X0"/>, <see cref="Y0"/> (the picture's lower left, as the card counts) up to, not including, <see cref="X1"/>, <see cref="Y1"/>.</summary>
    public readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
    {
        public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
        public long Area => IsEmpty ? 0 : (long)(X1 - X0) * (Y1 - Y0);
        public PixelRect Union(PixelRect other) =>
            IsEmpty ? other : other.IsEmpty ? this : new(Math.Min(X0, other.X0), Math.Min(Y0, other.Y0), Math.Max(X1, other.X1), Math.Max(Y1, other.Y1));
    }

    /// <summary>The cone as bounded here is a little wider than the shader's, as in <see cref="LightPicker.Reaches"/>.</summary>
    const float ConeSlack = 0.002f;
    /// <summary>Pixels added on every side, for the card's rounding of the same corners.</summary>
    const int Margin = 2;
    /// <summary>Nearest to the eye a point is projected; the pyramid is cut there, and what is nearer is not seen.</summary>
    const float NearestW = 1e-4f;

    /// <summary>
    /// Bounds the pixels a spot can light in a picture of <paramref name="width"/> by <paramref name="height"/>;
    /// false for a light that is no spot, or a cone too wide to bound this way (a half sphere or more). The lit
    /// points lie within the cone cut off where its axis reaches the range, and so within a pyramid of eight sides
    /// about it; the rectangle holds that pyramid's corners, and where it crosses the plane just in front of the
    /// eye, its edges' crossings.
    /// </summary>
    public static bool TryBound(in ShaderLight light, in Matrix4x4 viewProjection, int width, int height, out PixelRect rect)
    {
        rect = default;
        if (light.PositionKind.W < 0.5f || light.PositionKind.W > 1.5f) return false;
        float half = MathF.Acos(Math.Clamp(light.DirectionCone.W, -1f, 1f)) + ConeSlack;
        float range = light.ColorRange.W;
        var apex = new Vector3(light.PositionKind.X, light.PositionKind.Y, light.PositionKind.Z);
        var axis = new Vector3(light.DirectionCone.X, light.DirectionCone.Y, light.DirectionCone.Z);
        if (!(half < MathF.PI / 2 - 0.01f) || !(range > 0) || !float.IsFinite(range) || !float.IsFinite(apex.X + apex.Y + apex.Z)) return false;
        float length = axis.Length();
        if (!(length > 1e-6f) || !float.IsFinite(length)) return false;
        axis /= length;
        var u = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var v = Vector3.Cross(axis, u);
        // The octagon about the cone's end: its corners lie farther out than the circle by 1 / cos(22.5°).
        float radius = range * MathF.Tan(half) / MathF.Cos(MathF.PI / 8);
        var end = apex + axis * range;

        Span<Vector4> corners = stackalloc Vector4[9];
        corners[0] = Vector4.Transform(new Vector4(apex, 1), viewProjection);
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4;
            corners[k + 1] = Vector4.Transform(new Vector4(end + radius * (MathF.Cos(a) * u + MathF.Sin(a) * v), 1), viewProjection);
        }
        var bounds = new Bounds();
        for (int k = 0; k < 9; k++) bounds.Add(corners[k]);
        for (int k = 1; k <= 8; k++)
        {
            bounds.Cut(corners[0], corners[k]);
            bounds.Cut(corners[k], corners[k == 8 ? 1 : k + 1]);
        }
        if (!bounds.Finite) return false;
        if (!bounds.Any) return true; // wholly behind the eye: no pixel at all
        rect = new PixelRect(Pixel(bounds.MinX, width, floor: true) - Margin, Pixel(bounds.MinY, height, floor: true) - Margin,
                             Pixel(bounds.MaxX, width, floor: false) + Margin, Pixel(bounds.MaxY, height, floor: false) + Margin);
        rect = new PixelRect(Math.Clamp(rect.X0, 0, width), Math.Clamp(rect.Y0, 0, height), Math.Clamp(rect.X1, 0, width), Math.Clamp(rect.Y1, 0, height));
        return true;
    }

    static int Pixel(float ndc, int size, bool floor)
    {
        double p = Math.Clamp((ndc * 0.5 + 0.5) * size, -1e6, 1e6);
        return (int)(floor ? Math.Floor(p) : Math.Ceiling(p));
    }

    /// <summary>The least box, in the picture's -1 to 1, of the points in front of the eye.</summary>
    struct Bounds
    {
        public float MinX, MinY, MaxX, MaxY;
        public bool Any;
        public readonly bool Finite => !Any || float.IsFinite(MinX + MinY + MaxX + MaxY);

        public void Add(Vector4 clip)
        {
            if (!(clip.W >= NearestW)) return;
            float x = clip.X / clip.W, y = clip.Y / clip.W;
            if (!Any) { (MinX, MinY, MaxX, MaxY, Any) = (x, y, x, y, true); return; }
            MinX = MathF.Min(MinX, x); MaxX = MathF.Max(MaxX, x);
            MinY = MathF.Min(MinY, y); MaxY = MathF.Max(MaxY, y);
        }

        /// <summary>Adds where an edge crosses the plane just in front of the eye, if it does.</summary>
        public void Cut(Vector4 a, Vector4 b)
        {
            if ((a.W >= NearestW) == (b.W >= NearestW)) return;
            float t = (NearestW - a.W) / (b.W - a.W);
            var c = a + (b - a) * t;
            c.W = NearestW;
            Add(c);
        }
    }
}
