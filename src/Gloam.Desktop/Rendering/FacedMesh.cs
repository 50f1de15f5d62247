using Raylib_cs;

namespace Gloam.Desktop.Rendering;

/// <summary>A static batch's mesh on the card, its triangles in the order of their facing groups (<see cref="FacingGroups"/>).</summary>
public sealed class FacedMesh(Mesh mesh, FacingGroups groups)
{
    public Mesh Mesh { get; } = mesh;
    public FacingGroups Groups { get; } = groups;
}
