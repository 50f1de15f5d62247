using System.Numerics;
using Gloam.Engine;

namespace Gloam.Desktop.Rendering;

/// <summary>
/// Turns a box, plane, cylinder or sphere into triangles, already scaled and placed, with texture coordinates
/// in units of surface times the tiling so that a pattern keeps its size on big and small pieces alike.
/// Flat faces and the sides of cylinders can be cut into a grid of cells no longer than a given size, so that light
/// added up at the vertices (see <see cref="LightBaker"/>) still shades them smoothly.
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
    public static int VertexCount(MeshKind kind, Vector3 size, Vector3 scale, float cell)
    {
        var e = Vector3.Abs(size * scale);
        int round = RoundDetail.For(kind, size, scale);
        int Grid(float a, float b) => (Cuts(a, cell) + 1) * (Cuts(b, cell) + 1);
        return kind switch
        {
            MeshKind.Box => 2 * (Grid(e.Z, e.Y) + Grid(e.X, e.Y) + Grid(e.X, e.Z)),
            MeshKind.Plane => 2 * Grid(e.X, e.Z),
            MeshKind.Cylinder => (round + 1) * (Cuts(e.Y, cell) + 1) + (round + 2) * 2,
            _ => (RoundDetail.Rings(round) + 1) * (round + 1),
        };
    }

    /// <summary>
    /// Which faces are cut, and how finely: every face, or only those that a lamp (xyz its place, w its reach, in the
    /// world) can light; a face no lamp reaches gets nothing per vertex worth cutting for. Near lamps the cells follow
    /// how fast the light changes: half the lamp's distance from the face, from half <see cref="Size"/> (a bulb
    /// under the ceiling) to twice it (a street lamp over the road).
    /// </summary>
    public readonly record struct Cells(float Size, List<Vector4>? Lamps = null)
    {
        /// <summary>The smallest cell near a lamp, as the vertices planned for a shape allow.</summary>
        public float Finest => Lamps == null ? Size : Size * 0.5f;

        public float Near(float distance) => Math.Clamp(distance * 0.5f, Finest, Size * 2f);

        public static Cells Everywhere(float size) => new(size);

        public float For(Vector3 min, Vector3 max)
        {
            if (Lamps == null) return Size;
            foreach (var lamp in Lamps)
            {
                var p = new Vector3(lamp.X, lamp.Y, lamp.Z);
                if (Vector3.DistanceSquared(Vector3.Clamp(p, min, max), p) < lamp.W * lamp.W) return Size;
            }
            return Uncut;
        }
    }

    /// <summary>The surface of one shape in the frame given by <paramref name="rotation"/> and <paramref name="position"/>.</summary>
    public readonly record struct Placement(Vector3 Position, Quaternion Rotation, Vector3 Scale)
    {
        public static readonly Placement Identity = new(Vector3.Zero, Quaternion.Identity, Vector3.One);
    }

    public static void Add(MeshData into, MeshKind kind, Vector3 size, Vector3 offset, float tiling, uint color, in Placement at, float cell = Uncut) =>
        Add(into, kind, size, offset, tiling, color, at, Cells.Everywhere(cell));

    public static void Add(MeshData into, MeshKind kind, Vector3 size, Vector3 offset, float tiling, uint color, in Placement at, in Cells cell)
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
                Cylinder(into, RoundDetail.For(kind, size, s), size.X * 0.5f * s.X, size.X * 0.5f * s.Z, scaled.Y * 0.5f, centre, t, color, at, cell);
                break;
            default: Sphere(into, RoundDetail.For(kind, size, s), size.X * 0.5f * s, centre, t, color, at); break;
        }
    }

    static Vector3 P(in Placement at, Vector3 local) => at.Position + Vector3.Transform(local, at.Rotation);
    static Vector3 N(in Placement at, Vector3 local) => Vector3.Normalize(Vector3.Transform(local, at.Rotation));

    static void Box(MeshData m, Vector3 h, Vector3 c, float t, uint color, in Placement at, in Cells cell)
    {
        // Each face: its normal and the two axes its texture runs along.
        Face(m, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h, c, t, color, at, cell);
        Face(m, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h, c, t, color, at, cell);
        Face(m, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h, c, t, color, at, cell);
        Face(m, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h, c, t, color, at, cell);
        Face(m, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h, c, t, color, at, cell);
        Face(m, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h, c, t, color, at, cell);
    }

    static void Face(MeshData m, Vector3 n, Vector3 u, Vector3 v, Vector3 h, Vector3 c, float t, uint color, in Placement at, in Cells cell)
    {
        float hn = Vector3.Dot(Vector3.Abs(n), h), hu = Vector3.Dot(u, h), hv = Vector3.Dot(v, h);
        Grid(m, c + n * hn, N(at, n), u, v, hu, hv, t, color, at, cell);
    }

    /// <summary>
    /// A flat rectangle about <paramref name="centre"/> spanning ±<paramref name="hu"/> along <paramref name="u"/> and
    /// ±<paramref name="hv"/> along <paramref name="v"/>, in cells of at most <paramref name="cell"/>; its texture
    /// starts at the (-u, +v) corner.
    /// </summary>
    static void Grid(MeshData m, Vector3 centre, Vector3 normal, Vector3 u, Vector3 v, float hu, float hv, float t, uint color, in Placement at, in Cells cell)
    {
        var corner = P(at, centre - u * hu - v * hv);
        var opposite = P(at, centre + u * hu + v * hv);
        var across = P(at, centre + u * hu - v * hv);
        var min = Vector3.Min(Vector3.Min(corner, opposite), Vector3.Min(across, corner + opposite - across));
        var max = Vector3.Max(Vector3.Max(corner, opposite), Vector3.Max(across, corner + opposite - across));
        float size = cell.For(min, max);
        Span<float> us = stackalloc float[MaxCuts + 1], vs = stackalloc float[MaxCuts + 1];
        int cu = Lines(us, hu, size), cv = Lines(vs, hv, size);
        if (cell.Lamps != null && float.IsFinite(size)) NearLamps(cell, centre, u, v, hu, hv, at, us, vs, ref cu, ref cv);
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

    /// <summary>
    /// Cuts a face finely only across the bands that the lamps' reach covers, and leaves the rest in long cells:
    /// a tensor grid, so no vertex falls on another cell's edge. Keeps the even cuts when that would need more.
    /// </summary>
    static void NearLamps(in Cells cell, Vector3 centre, Vector3 u, Vector3 v, float hu, float hv, in Placement at,
                          Span<float> us, Span<float> vs, ref int cu, ref int cv)
    {
        // A band: its start and end along the edge, and the cell size within it.
        Span<Vector3> bandsU = stackalloc Vector3[8], bandsV = stackalloc Vector3[8];
        int bands = 0;
        var n = Vector3.Cross(u, v);
        var unturn = Quaternion.Inverse(at.Rotation);
        foreach (var lamp in cell.Lamps!)
        {
            var d = Vector3.Transform(new Vector3(lamp.X, lamp.Y, lamp.Z) - at.Position, unturn) - centre;
            float off = Vector3.Dot(d, n), r2 = lamp.W * lamp.W - off * off;
            if (r2 <= 0) continue;
            float r = MathF.Sqrt(r2), a = Vector3.Dot(d, u), b = Vector3.Dot(d, v);
            float size = cell.Near(MathF.Abs(off));
            var bu = new Vector3(MathF.Max(a - r, -hu), MathF.Min(a + r, hu), size);
            var bv = new Vector3(MathF.Max(b - r, -hv), MathF.Min(b + r, hv), size);
            if (bu.X >= bu.Y || bv.X >= bv.Y) continue;
            if (bands == bandsU.Length) return; // lit all over: even cuts
            bandsU[bands] = bu;
            bandsV[bands++] = bv;
        }
        // No more cells than the vertices planned for the shape allow (VertexCount at the finest size).
        Span<float> lines = stackalloc float[MaxCuts + 1];
        int cells = Banded(lines, hu, bandsU[..bands]);
        if (cells > 0 && cells <= Cuts(2 * hu, cell.Finest)) { lines[..(cells + 1)].CopyTo(us); cu = cells; }
        cells = Banded(lines, hv, bandsV[..bands]);
        if (cells > 0 && cells <= Cuts(2 * hv, cell.Finest)) { lines[..(cells + 1)].CopyTo(vs); cv = cells; }
    }

    /// <summary>Cuts within the bands at each band's size, none outside; the number of cells, or 0 when they do not fit.</summary>
    static int Banded(Span<float> into, float half, Span<Vector3> bands)
    {
        // Sorted by their start, so overlapping bands merge as they come.
        for (int i = 1; i < bands.Length; i++)
            for (int k = i; k > 0 && bands[k].X < bands[k - 1].X; k--) (bands[k], bands[k - 1]) = (bands[k - 1], bands[k]);
        int n = 0;
        into[n++] = -half;
        int next = 0;
        while (next < bands.Length)
        {
            var band = bands[next++];
            while (next < bands.Length && bands[next].X <= band.Y)
            {
                band.Y = MathF.Max(band.Y, bands[next].Y);
                band.Z = MathF.Min(band.Z, bands[next++].Z); // overlapping lamps: the finer cells
            }
            int cuts = Cuts(band.Y - band.X, band.Z);
            if (n + cuts + 1 > into.Length) return 0;
            if (band.X > into[n - 1]) into[n++] = band.X;
            for (int k = 1; k <= cuts; k++) into[n++] = band.X + (band.Y - band.X) * k / cuts;
        }
        if (into[n - 1] < half)
        {
            if (n == into.Length) return 0;
            into[n++] = half;
        }
        return n - 1;
    }

    /// <summary>A plane shows both of its sides: levels turn planes into walls and ceilings as well as floors.</summary>
    static void Plane(MeshData m, Vector2 h, Vector3 c, float t, uint color, in Placement at, in Cells cell)
    {
        foreach (var up in stackalloc[] { 1f, -1f })
            Grid(m, c, N(at, new Vector3(0, up, 0)), Vector3.UnitX, Vector3.UnitZ, h.X, h.Y, t, color, at, cell);
    }

    static void Cylinder(MeshData m, int n, float rx, float rz, float hh, Vector3 c, float t, uint color, in Placement at, in Cells cell)
    {
        float around = MathF.PI * (rx + rz); // the circumference of a circle; near enough for an ellipse
        int side = m.VertexCount;
        float reach = MathF.Max(MathF.Max(rx, rz), hh);
        var middle = P(at, c);
        int rows = Cuts(2 * hh, cell.For(middle - new Vector3(reach), middle + new Vector3(reach)));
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
