using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gloam.Desktop.Rendering;

/// <summary>Hands <see cref="MeshData"/> to raylib and the graphics card; raylib owns the copies it keeps.</summary>
public static unsafe class GpuMesh
{
    public static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        if (data.IsBaked)
        {
            mesh.AllocTangents();
            mesh.AllocTexCoords2();
            CopyBaked(data, mesh);
        }
        CollectionsMarshal.AsSpan(data.Positions).CopyTo(new Span<System.Numerics.Vector3>(mesh.Vertices, data.VertexCount));
        CollectionsMarshal.AsSpan(data.Normals).CopyTo(new Span<System.Numerics.Vector3>(mesh.Normals, data.VertexCount));
        CollectionsMarshal.AsSpan(data.Uvs).CopyTo(new Span<System.Numerics.Vector2>(mesh.TexCoords, data.VertexCount));
        CollectionsMarshal.AsSpan(data.Colors).CopyTo(new Span<uint>(mesh.Colors, data.VertexCount));
        CollectionsMarshal.AsSpan(data.Indices).CopyTo(new Span<ushort>(mesh.Indices, data.Indices.Count));
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Replaces the baked light of a mesh uploaded with it, leaving its shape on the card as it is.</summary>
    public static void UpdateBaked(Mesh mesh, MeshData data)
    {
        if (!data.IsBaked || mesh.Tangents == null || mesh.VertexCount != data.VertexCount) return;
        CopyBaked(data, mesh);
        Raylib.UpdateMeshBuffer(mesh, TangentBuffer, mesh.Tangents, data.VertexCount * 16, 0);
        Raylib.UpdateMeshBuffer(mesh, SecondTexCoordBuffer, mesh.TexCoords2, data.VertexCount * 8, 0);
    }

    // raylib's buffers: the tangents carry a vertex's first four baked lights, the second texture coordinates the rest.
    const int TangentBuffer = 4, SecondTexCoordBuffer = 5;

    static void CopyBaked(MeshData data, Mesh mesh)
    {
        CollectionsMarshal.AsSpan(data.BakedA).CopyTo(new Span<System.Numerics.Vector4>(mesh.Tangents, data.VertexCount));
        CollectionsMarshal.AsSpan(data.BakedB).CopyTo(new Span<System.Numerics.Vector2>(mesh.TexCoords2, data.VertexCount));
    }
}
