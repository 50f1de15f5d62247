using Gloam.Desktop.Rendering;
using Raylib_cs;

namespace Gloam.Desktop.Ui;

/// <summary>
/// raylib's own flat shader for widgets and text, with the colour mixed towards a <see cref="ScreenVeil"/>: the
/// widgets that lie below a panel over the whole window are drawn with it, as the panel would have left them.
/// Where it does not compile, no panel is folded and every panel is blended as drawn.
/// </summary>
public sealed class VeilShader : IDisposable
{
    const string Fragment330 = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 veil;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(mix(c.rgb, veil.rgb, veil.a), c.a);
        }
        """;

    readonly Shader shader;
    readonly int locVeil = -1;

    public VeilShader()
    {
        // No vertex shader given: raylib's own goes with it, so widgets land where they always do.
        shader = Raylib.LoadShaderFromMemory(null, Fragment330);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) return;
        locVeil = Raylib.GetShaderLocation(shader, "veil");
    }

    public bool Works => locVeil >= 0;

    public void Begin(ScreenVeil veil)
    {
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, locVeil, veil.Tint, ShaderUniformDataType.Vec4);
    }

    public void End() => Raylib.EndShaderMode();

    public void Dispose()
    {
        if (Works) Raylib.UnloadShader(shader);
    }
}
