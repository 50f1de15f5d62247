using System.Numerics;

namespace Gloam.Desktop.Rendering;

/// <summary>
/// Vertices and triangles on the way to the graphics card: positions, normals, texture coordinates and colours
/// (alpha 0 marks a surface that glows by itself). At most <see cref="MaxVertices"/> vertices, as 16-bit indices allow.
/// </summary>
public sealed class MeshData
{
    public const int MaxVertices = 65535;

    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<uint> Colors = new();
    public readonly List<ushort> Indices = new();
    /// <summary>Where each vertex falls in its batch's light map (<see cref="LightMapLayout"/>); empty for moving pieces.</summary>
    public readonly List<Vector2> LightUvs = new();

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;
    public bool IsEmpty => Indices.Count == 0;
    public bool HasLightUvs => LightUvs.Count == Positions.Count && Positions.Count > 0;

    public bool HasRoomFor(int vertices) => Positions.Count + vertices <= MaxVertices;

    public void Clear()
    {
        Positions.Clear(); Normals.Clear(); Uvs.Clear(); Colors.Clear(); Indices.Clear(); LightUvs.Clear();
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, uint color)
    {
        Positions.Add(position);
        Normals.Add(normal);
        Uvs.Add(uv);
        Colors.Add(color);
        return Positions.Count - 1;
    }

    /// <summary>
    /// Adds a triangle wound so that it faces the way its vertex normals point once drawn. The game's axes are
    /// left-handed (+Z forward), the view turns them into the card's right-handed ones, and that mirror reverses
    /// the winding: a visible triangle therefore turns clockwise about its outward normal in game coordinates.
    /// </summary>
    public void AddTriangle(int a, int b, int c)
    {
        var pa = Positions[a];
        var cross = Vector3.Cross(Positions[b] - pa, Positions[c] - pa);
        var n = Normals[a] + Normals[b] + Normals[c];
        if (Vector3.Dot(cross, n) > 0) (b, c) = (c, b);
        Indices.Add((ushort)a);
        Indices.Add((ushort)b);
        Indices.Add((ushort)c);
    }

    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Packs a colour as the card reads it: red in the lowest byte.</summary>
    public static uint Pack(Vector3 rgb, bool emissive)
    {
        static uint B(float f) => (uint)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
        return B(rgb.X) | (B(rgb.Y) << 8) | (B(rgb.Z) << 16) | ((emissive ? 0u : 255u) << 24);
    }
}
