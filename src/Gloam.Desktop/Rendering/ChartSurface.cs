using System.Numerics;

namespace Gloam.Desktop.Rendering;

/// <summary>
/// Finds the point of a face under a place in its chart: the face's triangle that holds that place in texture
/// coordinates, or the one nearest to it (a cap's round edge leaves the corners of its square chart bare), with
/// the position carried on along that triangle's plane and the normal taken at its nearest point.
/// </summary>
public static class ChartSurface
{
    public static (Vector3 Position, Vector3 Normal) At(MeshData mesh, LightMap.Chart chart, Vector2 uv)
    {
        float best = float.NegativeInfinity;
        Vector3 weights = default;
        int found = -1;
        for (int t = chart.FirstIndex; t < chart.FirstIndex + chart.IndexCount; t += 3)
        {
            if (!Barycentric(mesh.Uvs[mesh.Indices[t]], mesh.Uvs[mesh.Indices[t + 1]], mesh.Uvs[mesh.Indices[t + 2]], uv, out var w)) continue;
            float inside = MathF.Min(w.X, MathF.Min(w.Y, w.Z));
            if (inside <= best) continue;
            best = inside;
            weights = w;
            found = t;
            if (inside >= 0) break;
        }
        if (found < 0)
        {
            // A face flat to nothing in its texture: the light of its first corner.
            int v = chart.FirstIndex < mesh.Indices.Count ? mesh.Indices[chart.FirstIndex] : chart.FirstVertex;
            return (mesh.Positions[v], mesh.Normals[v]);
        }
        int a = mesh.Indices[found], b = mesh.Indices[found + 1], c = mesh.Indices[found + 2];
        var position = mesh.Positions[a] * weights.X + mesh.Positions[b] * weights.Y + mesh.Positions[c] * weights.Z;
        var near = Vector3.Max(weights, Vector3.Zero);
        near /= MathF.Max(near.X + near.Y + near.Z, 1e-6f);
        var normal = mesh.Normals[a] * near.X + mesh.Normals[b] * near.Y + mesh.Normals[c] * near.Z;
        normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : mesh.Normals[a];
        return (position, normal);
    }

    /// <summary>The weights of a point against a triangle in the plane; false for a triangle with no area.</summary>
    static bool Barycentric(Vector2 a, Vector2 b, Vector2 c, Vector2 p, out Vector3 w)
    {
        var ab = b - a;
        var ac = c - a;
        float d = ab.X * ac.Y - ab.Y * ac.X;
        if (MathF.Abs(d) < 1e-12f || !float.IsFinite(d))
        {
            w = default;
            return false;
        }
        var ap = p - a;
        float v = (ap.X * ac.Y - ap.Y * ac.X) / d;
        float u = (ab.X * ap.Y - ab.Y * ap.X) / d;
        w = new Vector3(1 - v - u, v, u);
        return true;
    }
}
