using System.Numerics;
using Gloam.Engine;

namespace Gloam.Desktop.Rendering;

/// <summary>
/// Turns a box, plane, cylinder or sphere into triangles, already scaled and placed, with texture coordinates
/// in units of surface times the tiling so that a pattern keeps its size on big and small pieces alike.
/// Flat faces and the sides of cylinders can be cut into a grid of cells no longer than a given size, so that the
/// lights a moving piece adds up at its vertices still shade it smoothly; static batches leave faces whole, their
/// light in light maps (<see cref="LightBaker"/>).
/// </summary>
public static class ShapeTessellator
{
    /// <summary>The most segments a cylinder or sphere is cut into around; smaller ones take fewer (<see cref="RoundDetail"/>).</summary>
    public const int RoundSegments = 24;
    /// <summary>Cells along one edge of a face at most: six faces of (cuts + 1)² vertices stay within one mesh.</summary>
    public const int MaxCuts = 100;
    /// <summary>A cell size that leaves every face whole.</summary>
    public const float Uncut = float.PositiveInfinity;

    /// <summary>How many cells an edge of this length is cut into.</summary>
    public static int Cuts(float length, float cell) =>
        float.IsFinite(cell) && cell > 0 && float.IsFinite(length) ? Math.Clamp((int)MathF.Ceiling(length / cell - 1e-3f), 1, MaxCuts) : 1;

    /// <summary>Vertices a shape needs, to check that a batch has room before adding it.</summary>
    /// <param name="tolerance">How far its round sides' chords may stray from the true surface (<see cref="RoundDetail"/>).</param>
    public static int VertexCount(MeshKind kind, Vector3 size, Vector3 scale, float cell, float tolerance = RoundDetail.Tolerance)
    {
        var e = Vector3.Abs(size * scale);
        int round = RoundDetail.For(kind, size, scale, tolerance);
        int Grid(float a, float b) => (Cuts(a, cell) + 1) * (Cuts(b, cell) + 1);
        return kind switch
        {
            MeshKind.Box => 2 * (Grid(e.Z, e.Y) + Grid(e.X, e.Y) + Grid(e.X, e.Z)),
            MeshKind.Plane => 2 * Grid(e.X, e.Z),
            MeshKind.Cylinder => (round + 1) * (Cuts(e.Y, cell) + 1) + (round + 2) * 2,
            _ => (RoundDetail.Rings(round) + 1) * (round + 1),
        };
    }

    /// <summary>The surface of one shape in the frame given by <paramref name="rotation"/> and <paramref name="position"/>.</summary>
    public readonly record struct Placement(Vector3 Position, Quaternion Rotation, Vector3 Scale)
    {
        public static readonly Placement Identity = new(Vector3.Zero, Quaternion.Identity, Vector3.One);
    }

    public static void Add(MeshData into, MeshKind kind, Vector3 size, Vector3 offset, float tiling, uint color, in Placement at,
                           float cell = Uncut, float tolerance = RoundDetail.Tolerance)
    {
        var s = Vector3.Abs(at.Scale);
        var scaled = size * s;
        var centre = offset * at.Scale;
        float t = tiling > 0 && float.IsFinite(tiling) ? tiling : 1f;
        switch (kind)
        {
            case MeshKind.Box: Box(into, scaled * 0.5f, centre, t, color, at, cell); break;
            case MeshKind.Plane: Plane(into, new Vector2(scaled.X, scaled.Z) * 0.5f, centre, t, color, at, cell); break;
            case MeshKind.Cylinder:
                Cylinder(into, RoundDetail.For(kind, size, s, tolerance), size.X * 0.5f * s.X, size.X * 0.5f * s.Z, scaled.Y * 0.5f, centre, t, color, at, cell);
                break;
            default: Sphere(into, RoundDetail.For(kind, size, s, tolerance), size.X * 0.5f * s, centre, t, color, at); break;
        }
    }

    static Vector3 P(in Placement at, Vector3 local) => at.Position + Vector3.Transform(local, at.Rotation);
    static Vector3 N(in Placement at, Vector3 local) => Vector3.Normalize(Vector3.Transform(local, at.Rotation));

    static void Box(MeshData m, Vector3 h, Vector3 c, float t, uint color, in Placement at, float cell)
    {
        // Each face: its normal and the two axes its texture runs along.
        Face(m, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h, c, t, color, at, cell);
        Face(m, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h, c, t, color, at, cell);
        Face(m, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h, c, t, color, at, cell);
        Face(m, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h, c, t, color, at, cell);
        Face(m, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h, c, t, color, at, cell);
        Face(m, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h, c, t, color, at, cell);
    }

    static void Face(MeshData m, Vector3 n, Vector3 u, Vector3 v, Vector3 h, Vector3 c, float t, uint color, in Placement at, float cell)
    {
        float hn = Vector3.Dot(Vector3.Abs(n), h), hu = Vector3.Dot(u, h), hv = Vector3.Dot(v, h);
        Grid(m, c + n * hn, N(at, n), u, v, hu, hv, t, color, at, cell);
    }

    /// <summary>
    /// A flat rectangle about <paramref name="centre"/> spanning ±<paramref name="hu"/> along <paramref name="u"/> and
    /// ±<paramref name="hv"/> along <paramref name="v"/>, in cells of at most <paramref name="cell"/>; its texture
    /// starts at the (-u, +v) corner.
    /// </summary>
    static void Grid(MeshData m, Vector3 centre, Vector3 normal, Vector3 u, Vector3 v, float hu, float hv, float t, uint color, in Placement at, float cell)
    {
        Span<float> us = stackalloc float[MaxCuts + 1], vs = stackalloc float[MaxCuts + 1];
        int cu = Lines(us, hu, cell), cv = Lines(vs, hv, cell);
        int first = m.VertexCount;
        for (int j = 0; j <= cv; j++)
        {
            float b = vs[j];
            for (int i = 0; i <= cu; i++)
            {
                float a = us[i];
                m.AddVertex(P(at, centre + u * a + v * b), normal, new Vector2((a + hu) * t, (hv - b) * t), color);
            }
        }
        for (int j = 0; j < cv; j++)
            for (int i = 0; i < cu; i++)
            {
                int q = first + j * (cu + 1) + i;
                m.AddQuad(q, q + 1, q + cu + 2, q + cu + 1);
            }
    }

    /// <summary>Evenly spaced cuts from -<paramref name="half"/> to +<paramref name="half"/>; returns the number of cells.</summary>
    static int Lines(Span<float> into, float half, float size)
    {
        int cuts = Cuts(2 * half, size);
        for (int i = 0; i <= cuts; i++) into[i] = -half + 2 * half * i / cuts;
        return cuts;
    }

    /// <summary>A plane shows both of its sides: levels turn planes into walls and ceilings as well as floors.</summary>
    static void Plane(MeshData m, Vector2 h, Vector3 c, float t, uint color, in Placement at, float cell)
    {
        foreach (var up in stackalloc[] { 1f, -1f })
            Grid(m, c, N(at, new Vector3(0, up, 0)), Vector3.UnitX, Vector3.UnitZ, h.X, h.Y, t, color, at, cell);
    }

    static void Cylinder(MeshData m, int n, float rx, float rz, float hh, Vector3 c, float t, uint color, in Placement at, float cell)
    {
        float around = MathF.PI * (rx + rz); // the circumference of a circle; near enough for an ellipse
        int side = m.VertexCount;
        int rows = Cuts(2 * hh, cell);
        for (int i = 0; i <= n; i++)
        {
            float a = i * MathF.Tau / n;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            var rim = new Vector3(rx * cos, 0, rz * sin);
            var normal = N(at, Vector3.Normalize(new Vector3(cos / MathF.Max(rx, 1e-6f), 0, sin / MathF.Max(rz, 1e-6f))));
            float u = (float)i / n * around * t;
            for (int j = 0; j <= rows; j++)
            {
                float y = -hh + 2 * hh * j / rows;
                m.AddVertex(P(at, c + rim + new Vector3(0, y, 0)), normal, new Vector2(u, (hh - y) * t), color);
            }
        }
        for (int i = 0; i < n; i++)
            for (int j = 0; j < rows; j++)
            {
                int a = side + i * (rows + 1) + j, next = a + rows + 1;
                m.AddQuad(a, next, next + 1, a + 1);
            }
        foreach (var up in stackalloc[] { 1f, -1f })
        {
            var normal = N(at, new Vector3(0, up, 0));
            var mid = c + new Vector3(0, hh * up, 0);
            int centre = m.AddVertex(P(at, mid), normal, new Vector2(rx * t, rz * t), color);
            int first = m.VertexCount;
            for (int i = 0; i <= n; i++)
            {
                float a = i * MathF.Tau / n;
                var rim = new Vector3(rx * MathF.Cos(a), 0, rz * MathF.Sin(a));
                m.AddVertex(P(at, mid + rim), normal, new Vector2((rim.X + rx) * t, (rim.Z + rz) * t), color);
            }
            for (int i = 0; i < n; i++) m.AddTriangle(centre, first + i, first + i + 1);
        }
    }

    static void Sphere(MeshData m, int seg, Vector3 r, Vector3 c, float t, uint color, in Placement at)
    {
        int rings = RoundDetail.Rings(seg);
        float around = MathF.Tau * MathF.Max(r.X, r.Z), over = MathF.PI * r.Y;
        int first = m.VertexCount;
        for (int j = 0; j <= rings; j++)
        {
            float lat = MathF.PI * j / rings; // 0 at the top
            float y = MathF.Cos(lat), ring = MathF.Sin(lat);
            for (int i = 0; i <= seg; i++)
            {
                float lon = MathF.Tau * i / seg;
                var unit = new Vector3(ring * MathF.Cos(lon), y, ring * MathF.Sin(lon));
                var local = unit * r;
                var normal = new Vector3(unit.X / MathF.Max(r.X, 1e-6f), unit.Y / MathF.Max(r.Y, 1e-6f), unit.Z / MathF.Max(r.Z, 1e-6f));
                if (normal.LengthSquared() < 1e-12f) normal = Vector3.UnitY;
                m.AddVertex(P(at, c + local), N(at, Vector3.Normalize(normal)), new Vector2((float)i / seg * around * t, (float)j / rings * over * t), color);
            }
        }
        for (int j = 0; j < rings; j++)
            for (int i = 0; i < seg; i++)
            {
                int a = first + j * (seg + 1) + i, b = a + seg + 1;
                if (j > 0) m.AddTriangle(a, b, a + 1);
                if (j < rings - 1) m.AddTriangle(a + 1, b, b + 1);
            }
    }
}
