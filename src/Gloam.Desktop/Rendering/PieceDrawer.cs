using System.Numerics;
using Raylib_cs;

namespace Gloam.Desktop.Rendering;

/// <summary>
/// Draws the moving pieces one mesh at a time with less to-and-fro than raylib's DrawMesh, which binds the shader
/// and both textures for every mesh and lets go of them all again afterwards: a software renderer checks its whole
/// state again after each such change, and a room full of props pays for it dozens of times a frame. Here the
/// shader and the pattern stay bound while the next piece shares them, and a piece sends only its own matrices and
/// colour. It hands the shader the same uniforms DrawMesh would, so the picture is the same. The static batches are
/// drawn through it too, each mesh in the runs of its triangles that may face the eye (<see cref="FacingGroups"/>).
/// </summary>
public sealed unsafe class PieceDrawer
{
    const int AlbedoSlot = 0, SecondSlot = 1;

    Matrix4x4 viewProjection;
    uint shaderId, textureId, secondId;
    bool drawing;

    /// <summary>The shader bound now, or 0 when none of ours is.</summary>
    public uint BoundShader => drawing ? shaderId : 0;
    /// <summary>The pattern bound now, or 0.</summary>
    public uint BoundTexture => drawing ? textureId : 0;

    /// <param name="view">The camera's view, System.Numerics style (row vectors), as <see cref="ViewMath.View"/> gives it.</param>
    public void Begin(in Matrix4x4 view, in Matrix4x4 projection)
    {
        viewProjection = view * projection;
        shaderId = textureId = secondId = 0;
        drawing = true;
    }

    /// <param name="shader">The piece's shader, its lights already set (which binds it when they change).</param>
    /// <param name="second">What the shader reads in its second slot: the grime of a moving piece, a batch's light map.</param>
    /// <param name="model">Where the piece stands, row vectors; its scale is in the mesh.</param>
    public void Draw(in Mesh mesh, Shader shader, Texture2D texture, Texture2D second, Color colour, in Matrix4x4 model)
    {
        Bind(shader, texture, second);
        var tint = new Vector4(colour.R, colour.G, colour.B, colour.A) / 255f;
        SetUniform(shader, ShaderLocationIndex.ColorDiffuse, &tint, ShaderUniformDataType.Vec4);
        SetMatrix(shader, ShaderLocationIndex.MatrixModel, ViewMath.ForCard(model));
        // The normals turn by the inverse transpose, as raylib works it out; on the card that is the plain inverse of ours.
        SetMatrix(shader, ShaderLocationIndex.MatrixNormal, Matrix4x4.Invert(model, out var inverse) ? inverse : ViewMath.ForCard(model));
        SetMatrix(shader, ShaderLocationIndex.MatrixMvp, ViewMath.ForCard(model * viewProjection));
        // The OpenGL 3.3 build of raylib the game ships with always has vertex arrays.
        if (!Rlgl.EnableVertexArray(mesh.VaoId)) return;
        Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
    }

    /// <summary>
    /// Draws runs of a mesh that stands where it was built (a static batch) in white: each run an offset in bytes
    /// into its 16-bit indices and a number of indices (<see cref="FacingGroups.Runs"/>). Each run is a draw of its
    /// own: Mesa's llvmpipe took longer over one glMultiDrawElements of the runs (on the road, 4.7 ms a frame to
    /// send the lit batches against 4.2).
    /// </summary>
    public void DrawRuns(in Mesh mesh, Shader shader, Texture2D texture, Texture2D second, ReadOnlySpan<int> counts, ReadOnlySpan<nint> offsets)
    {
        if (counts.Length == 0) return;
        Bind(shader, texture, second);
        var white = Vector4.One;
        SetUniform(shader, ShaderLocationIndex.ColorDiffuse, &white, ShaderUniformDataType.Vec4);
        SetMatrix(shader, ShaderLocationIndex.MatrixModel, Matrix4x4.Identity);
        SetMatrix(shader, ShaderLocationIndex.MatrixNormal, Matrix4x4.Identity);
        SetMatrix(shader, ShaderLocationIndex.MatrixMvp, ViewMath.ForCard(viewProjection));
        if (!Rlgl.EnableVertexArray(mesh.VaoId)) return;
        for (int r = 0; r < counts.Length; r++)
            Rlgl.DrawVertexArrayElements((int)(offsets[r] / sizeof(ushort)), counts[r], null);
    }

    void Bind(Shader shader, Texture2D texture, Texture2D second)
    {
        if (shader.Id != shaderId)
        {
            shaderId = shader.Id;
            Rlgl.EnableShader(shaderId);
            SetSampler(shader, ShaderLocationIndex.MapAlbedo, AlbedoSlot);
            SetSampler(shader, ShaderLocationIndex.MapMetalness, SecondSlot);
        }
        if (texture.Id != textureId)
        {
            textureId = texture.Id;
            Rlgl.ActiveTextureSlot(AlbedoSlot);
            Rlgl.EnableTexture(textureId);
        }
        if (second.Id != secondId)
        {
            secondId = second.Id;
            Rlgl.ActiveTextureSlot(SecondSlot);
            Rlgl.EnableTexture(secondId);
        }
    }

    /// <summary>Lets go of everything bound, as raylib expects to find it.</summary>
    public void End()
    {
        if (!drawing) return;
        drawing = false;
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.ActiveTextureSlot(SecondSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(AlbedoSlot);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    static int Loc(Shader shader, ShaderLocationIndex which) => shader.Locs[(int)which];

    static void SetSampler(Shader shader, ShaderLocationIndex which, int slot) =>
        SetUniform(shader, which, &slot, ShaderUniformDataType.Int);

    static void SetUniform(Shader shader, ShaderLocationIndex which, void* value, ShaderUniformDataType type)
    {
        int loc = Loc(shader, which);
        if (loc >= 0) Rlgl.SetUniform(loc, value, (int)type, 1);
    }

    static void SetMatrix(Shader shader, ShaderLocationIndex which, in Matrix4x4 m)
    {
        int loc = Loc(shader, which);
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, m);
    }
}
