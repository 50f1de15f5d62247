using System.Numerics;
using Gloam.Engine;

namespace Gloam.Desktop.Rendering;

/// <summary>
/// Turns a box, plane, cylinder or sphere into triangles, already scaled and placed, with texture coordinates
/// in units of surface times the tiling so that a pattern keeps its size on big and small pieces alike.
/// </summary>
public static class ShapeTessellator
{
    public const int RoundSegments = 24;
    public const int SphereRings = 12;

    /// <summary>Vertices a shape needs, to check that a batch has room before adding it.</summary>
    public static int VertexCount(MeshKind kind) => kind switch
    {
        MeshKind.Box => 24,
        MeshKind.Plane => 8,
        MeshKind.Cylinder => (RoundSegments + 1) * 2 + (RoundSegments + 2) * 2,
        _ => (SphereRings + 1) * (RoundSegments + 1),
    };

    /// <summary>The surface of one shape in the frame given by <paramref name="rotation"/> and <paramref name="position"/>.</summary>
    public readonly record struct Placement(Vector3 Position, Quaternion Rotation, Vector3 Scale)
    {
        public static readonly Placement Identity = new(Vector3.Zero, Quaternion.Identity, Vector3.One);
    }

    public static void Add(MeshData into, MeshKind kind, Vector3 size, Vector3 offset, float tiling, uint color, in Placement at)
    {
        var s = Vector3.Abs(at.Scale);
        var scaled = size * s;
        var centre = offset * at.Scale;
        float t = tiling > 0 && float.IsFinite(tiling) ? tiling : 1f;
        switch (kind)
        {
            case MeshKind.Box: Box(into, scaled * 0.5f, centre, t, color, at); break;
            case MeshKind.Plane: Plane(into, new Vector2(scaled.X, scaled.Z) * 0.5f, centre, t, color, at); break;
            case MeshKind.Cylinder: Cylinder(into, size.X * 0.5f * s.X, size.X * 0.5f * s.Z, scaled.Y * 0.5f, centre, t, color, at); break;
            default: Sphere(into, size.X * 0.5f * s, centre, t, color, at); break;
        }
    }

    static Vector3 P(in Placement at, Vector3 local) => at.Position + Vector3.Transform(local, at.Rotation);
    static Vector3 N(in Placement at, Vector3 local) => Vector3.Normalize(Vector3.Transform(local, at.Rotation));

    static void Box(MeshData m, Vector3 h, Vector3 c, float t, uint color, in Placement at)
    {
        // Each face: its normal and the two axes its texture runs along.
        Face(m, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h, c, t, color, at);
        Face(m, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h, c, t, color, at);
        Face(m, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h, c, t, color, at);
        Face(m, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h, c, t, color, at);
        Face(m, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h, c, t, color, at);
        Face(m, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h, c, t, color, at);
    }

    static void Face(MeshData m, Vector3 n, Vector3 u, Vector3 v, Vector3 h, Vector3 c, float t, uint color, in Placement at)
    {
        float hn = Vector3.Dot(Vector3.Abs(n), h), hu = Vector3.Dot(u, h), hv = Vector3.Dot(v, h);
        var centre = c + n * hn;
        var wn = N(at, n);
        int i0 = m.AddVertex(P(at, centre - u * hu - v * hv), wn, new Vector2(0, 2 * hv * t), color);
        int i1 = m.AddVertex(P(at, centre + u * hu - v * hv), wn, new Vector2(2 * hu * t, 2 * hv * t), color);
        int i2 = m.AddVertex(P(at, centre + u * hu + v * hv), wn, new Vector2(2 * hu * t, 0), color);
        int i3 = m.AddVertex(P(at, centre - u * hu + v * hv), wn, new Vector2(0, 0), color);
        m.AddQuad(i0, i1, i2, i3);
    }

    /// <summary>A plane shows both of its sides: levels turn planes into walls and ceilings as well as floors.</summary>
    static void Plane(MeshData m, Vector2 h, Vector3 c, float t, uint color, in Placement at)
    {
        foreach (var up in stackalloc[] { 1f, -1f })
        {
            var n = N(at, new Vector3(0, up, 0));
            int i0 = m.AddVertex(P(at, c + new Vector3(-h.X, 0, -h.Y)), n, new Vector2(0, 2 * h.Y * t), color);
            int i1 = m.AddVertex(P(at, c + new Vector3(h.X, 0, -h.Y)), n, new Vector2(2 * h.X * t, 2 * h.Y * t), color);
            int i2 = m.AddVertex(P(at, c + new Vector3(h.X, 0, h.Y)), n, new Vector2(2 * h.X * t, 0), color);
            int i3 = m.AddVertex(P(at, c + new Vector3(-h.X, 0, h.Y)), n, new Vector2(0, 0), color);
            m.AddQuad(i0, i1, i2, i3);
        }
    }

    static void Cylinder(MeshData m, float rx, float rz, float hh, Vector3 c, float t, uint color, in Placement at)
    {
        const int n = RoundSegments;
        float around = MathF.PI * (rx + rz); // the circumference of a circle; near enough for an ellipse
        int side = m.VertexCount;
        for (int i = 0; i <= n; i++)
        {
            float a = i * MathF.Tau / n;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            var rim = new Vector3(rx * cos, 0, rz * sin);
            var normal = N(at, Vector3.Normalize(new Vector3(cos / MathF.Max(rx, 1e-6f), 0, sin / MathF.Max(rz, 1e-6f))));
            float u = (float)i / n * around * t;
            m.AddVertex(P(at, c + rim - new Vector3(0, hh, 0)), normal, new Vector2(u, 2 * hh * t), color);
            m.AddVertex(P(at, c + rim + new Vector3(0, hh, 0)), normal, new Vector2(u, 0), color);
        }
        for (int i = 0; i < n; i++)
        {
            int a = side + i * 2;
            m.AddQuad(a, a + 2, a + 3, a + 1);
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

    static void Sphere(MeshData m, Vector3 r, Vector3 c, float t, uint color, in Placement at)
    {
        const int seg = RoundSegments, rings = SphereRings;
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
