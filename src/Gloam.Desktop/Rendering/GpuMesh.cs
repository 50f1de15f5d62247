using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gloam.Desktop.Rendering;

/// <summary>Hands <see cref="MeshData"/> to raylib and the graphics card; raylib owns the copies it keeps.</summary>
public static unsafe class GpuMesh
{
    /// <param name="indices">The triangles to send in place of the data's own, in another order (<see cref="FacingGroups.Sort"/>).</param>
    public static Mesh Upload(MeshData data, List<ushort>? indices = null)
    {
        indices ??= data.Indices;
        var mesh = new Mesh(data.VertexCount, indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        if (data.HasLightUvs)
        {
            // The second texture coordinates place a static vertex in its batch's light map.
            mesh.AllocTexCoords2();
            CollectionsMarshal.AsSpan(data.LightUvs).CopyTo(new Span<System.Numerics.Vector2>(mesh.TexCoords2, data.VertexCount));
        }
        CollectionsMarshal.AsSpan(data.Positions).CopyTo(new Span<System.Numerics.Vector3>(mesh.Vertices, data.VertexCount));
        CollectionsMarshal.AsSpan(data.Normals).CopyTo(new Span<System.Numerics.Vector3>(mesh.Normals, data.VertexCount));
        CollectionsMarshal.AsSpan(data.Uvs).CopyTo(new Span<System.Numerics.Vector2>(mesh.TexCoords, data.VertexCount));
        CollectionsMarshal.AsSpan(data.Colors).CopyTo(new Span<uint>(mesh.Colors, data.VertexCount));
        CollectionsMarshal.AsSpan(indices).CopyTo(new Span<ushort>(mesh.Indices, indices.Count));
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
