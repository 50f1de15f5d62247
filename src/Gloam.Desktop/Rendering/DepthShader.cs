using Raylib_cs;

namespace Gloam.Desktop.Rendering;

/// <summary>
/// Writes depth and nothing else, for the pass that lays down the nearest surfaces before they are lit: the lit
/// pass then shades each covered pixel of them once instead of once for every surface drawn over another.
/// Its position sum is the lighting shader's, marked invariant in both, so the two passes meet the same depths.
/// </summary>
public sealed class DepthShader : IDisposable
{
    const string PositionOnly = """
        uniform mat4 mvp;
        invariant gl_Position;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    const string Vertex330 = "#version 330\nin vec3 vertexPosition;\n" + PositionOnly;
    const string Fragment330 = "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(0.0); }\n";
    const string Vertex100 = "#version 100\nattribute vec3 vertexPosition;\n" + PositionOnly;
    const string Fragment100 = "#version 100\nprecision mediump float;\nvoid main() { gl_FragColor = vec4(0.0); }\n";

    public DepthShader()
    {
        uint fallback = Rlgl.GetShaderIdDefault();
        Shader = Raylib.LoadShaderFromMemory(Vertex330, Fragment330);
        if (Shader.Id == fallback || Shader.Id == 0) Shader = Raylib.LoadShaderFromMemory(Vertex100, Fragment100);
        Works = Shader.Id != fallback && Shader.Id != 0;
    }

    public Shader Shader { get; }
    /// <summary>False when neither version compiled: the frame is then drawn without the depth pass.</summary>
    public bool Works { get; }

    public void Dispose()
    {
        if (Works) Raylib.UnloadShader(Shader);
    }
}
