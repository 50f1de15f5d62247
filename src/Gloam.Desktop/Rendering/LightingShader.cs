using System.Numerics;
using Raylib_cs;

namespace Gloam.Desktop.Rendering;

/// <summary>
/// The world's shader: textured, vertex- or material-coloured surfaces lit by up to <see cref="LightPicker.MaxLights"/>
/// point, spot and directional lights over an ambient colour, fading into exponential fog. Surfaces whose colour
/// alpha is 0 glow by themselves. GLSL 330 first; GLSL 100 where only that compiles.
/// Built in variants: the one for the static batches adds the light baked into their vertices (see
/// <see cref="LightBaker"/>) and shades per pixel only what is not baked; the player's brightness costs a
/// <c>pow</c> per pixel only in the variants made for a brightness other than 1.
/// </summary>
public sealed unsafe class LightingShader : IDisposable
{
    const string VertexBody = """
        IN vec3 vertexPosition;
        IN vec2 vertexTexCoord;
        IN vec3 vertexNormal;
        IN vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        OUT vec3 fragPosition;
        OUT vec2 fragTexCoord;
        OUT vec4 fragColor;
        OUT vec3 fragNormal;
        #ifdef BAKED
        IN vec4 vertexTangent;   // the shares of the batch's first four light slots
        IN vec2 vertexTexCoord2; // and of the last two
        uniform vec3 slotLight[BAKED_SLOTS];
        OUT vec3 fragBaked;
        #endif
        void main()
        {
        #ifdef BAKED
            fragBaked = slotLight[0] * vertexTangent.x + slotLight[1] * vertexTangent.y + slotLight[2] * vertexTangent.z
                + slotLight[3] * vertexTangent.w + slotLight[4] * vertexTexCoord2.x + slotLight[5] * vertexTexCoord2.y;
        #endif
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentBody = """
        IN vec3 fragPosition;
        IN vec2 fragTexCoord;
        IN vec4 fragColor;
        IN vec3 fragNormal;
        #ifdef BAKED
        IN vec3 fragBaked;
        #endif
        uniform sampler2D texture0;
        uniform sampler2D grimeMap;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform float fogDensity;
        #ifdef BRIGHTNESS
        uniform float gamma;
        #endif
        uniform vec3 viewPos;
        uniform int lightCount;
        uniform vec4 lightPosKind[MAX_LIGHTS];
        uniform vec4 lightDirCone[MAX_LIGHTS];
        uniform vec4 lightColorRange[MAX_LIGHTS];
        FRAG_OUT

        // How much of a light is left at a squared distance: a smooth fall to nothing at its range.
        // LightMath does the same sums for the light baked into vertices: keep the two in step.
        float reach(float dd, float range)
        {
            float x = clamp(1.0 - dd / (range * range), 0.0, 1.0);
            return x * x / (1.0 + 0.015 * dd);
        }

        // Smooth noise over world space: grime that does not repeat with the texture. The noise is baked into
        // a tile and read along a slanted plane, so every wall, floor and ceiling cuts through it.
        float grime(vec3 p)
        {
            return TEX(grimeMap, (p.xz + p.y * vec2(0.37, 0.71)) * GRIME_SCALE).r;
        }

        void main()
        {
            vec4 texel = TEX(texture0, fragTexCoord);
            vec4 tint = colDiffuse * fragColor;
            // Colours are given as they look; light adds up in linear terms and goes back at the end.
            vec3 albedo = texel.rgb * tint.rgb;
            albedo *= albedo; // gamma 2, near enough to the screen's 2.2 and much cheaper
            vec3 colour;
            if (tint.a < 0.5)
            {
                colour = albedo * 1.15;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                albedo *= 0.68 + 0.32 * grime(fragPosition * 0.8);
                vec3 toEye = normalize(viewPos - fragPosition);
                vec3 light = ambient;
        #ifdef BAKED
                light += fragBaked;
        #endif
                for (int i = 0; i < MAX_LIGHTS; i++)
                {
                    if (i >= lightCount) break;
                    vec4 pk = lightPosKind[i];
                    vec4 dc = lightDirCone[i];
                    vec4 cr = lightColorRange[i];
                    vec3 l;
                    float amount;
                    if (pk.w > 1.5)
                    {
                        l = -dc.xyz;
                        amount = 1.0;
                    }
                    else
                    {
                        vec3 d = pk.xyz - fragPosition;
                        float dd = dot(d, d);
                        if (dd >= cr.a * cr.a) continue;
                        l = d * inversesqrt(max(dd, 1e-8));
                        amount = reach(dd, cr.a);
                        if (pk.w > 0.5)
                        {
                            float along = -dot(l, dc.xyz);
                            if (along <= dc.w) continue;
                            float inner = mix(dc.w, 1.0, 0.35);
                            amount *= smoothstep(dc.w, inner, along);
                        }
                    }
                    float diffuse = dot(n, l);
                    if (diffuse <= 0.0) continue;
                    float shine = max(dot(n, normalize(l + toEye)), 0.0);
                    shine *= shine; shine *= shine; shine *= shine; shine *= shine;
                    light += cr.rgb * (amount * diffuse * (1.0 + 0.12 * shine));
                }
                colour = albedo * light;
            }
            float dist = length(viewPos - fragPosition);
            float fog = clamp(exp(-fogDensity * dist), 0.0, 1.0);
            colour = sqrt(max(mix(fogColor * fogColor, colour, fog), vec3(0.0)));
        #ifdef BRIGHTNESS
            colour = pow(colour, vec3(1.0 / gamma)); // the player's brightness
        #endif
            // A little noise breaks the banding of dark gradients.
            float grain = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
            colour += (grain - 0.5) / 255.0;
            FRAG_COLOR = vec4(colour, 1.0);
        }
        """;

    static readonly string CommonDefines = "#define MAX_LIGHTS " + LightPicker.MaxLights + "\n" +
        "#define BAKED_SLOTS " + LightBaker.Slots + "\n" +
        "#define GRIME_SCALE " + (1.0 / GrimeTexture.Cells).ToString("0.0######", System.Globalization.CultureInfo.InvariantCulture) + "\n";

    string Defines => CommonDefines + (Baked ? "#define BAKED\n" : "") + (WithBrightness ? "#define BRIGHTNESS\n" : "");

    string Source330(string body, bool fragment) =>
        "#version 330\n" + Defines +
        (fragment ? "#define IN in\n#define TEX texture\n#define FRAG_OUT out vec4 finalColor;\n#define FRAG_COLOR finalColor\n"
                  : "#define IN in\n#define OUT out\n") + body;

    string Source100(string body, bool fragment) =>
        "#version 100\nprecision mediump float;\n" + Defines +
        (fragment ? "#define IN varying\n#define TEX texture2D\n#define FRAG_OUT\n#define FRAG_COLOR gl_FragColor\n"
                  : "#define IN attribute\n#define OUT varying\n") + body;

    readonly int locAmbient, locFogColor, locFogDensity, locGamma = -1, locViewPos, locLightCount, locPosKind, locDirCone, locColorRange, locSlotLight = -1;
    readonly Vector4[] posKind = new Vector4[LightPicker.MaxLights];
    readonly Vector4[] dirCone = new Vector4[LightPicker.MaxLights];
    readonly Vector4[] colorRange = new Vector4[LightPicker.MaxLights];
    readonly Vector3[] slotLight = new Vector3[LightBaker.Slots];
    int loadedCount = -1;
    bool slotsLoaded;

    /// <param name="baked">For the static batches: adds the light baked into their vertices.</param>
    /// <param name="withBrightness">Applies the player's brightness; without it the brightness is taken as 1.</param>
    public LightingShader(bool baked = false, bool withBrightness = true)
    {
        Baked = baked;
        WithBrightness = withBrightness;
        uint fallback = Rlgl.GetShaderIdDefault();
        Shader = Raylib.LoadShaderFromMemory(Source330(VertexBody, false), Source330(FragmentBody, true));
        Version = "GLSL 330";
        if (Shader.Id == fallback || Shader.Id == 0)
        {
            Shader = Raylib.LoadShaderFromMemory(Source100(VertexBody, false), Source100(FragmentBody, true));
            Version = "GLSL 100";
        }
        // raylib quietly hands back its own flat shader when ours does not build: that would be an unlit game.
        if (Shader.Id == fallback || Shader.Id == 0)
            throw new FrontEndException("the lighting shader did not compile (neither GLSL 330 nor GLSL 100); see the graphics driver's messages above");

        locAmbient = Location("ambient");
        locFogColor = Location("fogColor");
        locFogDensity = Location("fogDensity");
        if (withBrightness) locGamma = Location("gamma");
        if (baked) locSlotLight = Location("slotLight");
        locViewPos = Location("viewPos");
        locLightCount = Location("lightCount");
        locPosKind = Location("lightPosKind");
        locDirCone = Location("lightDirCone");
        locColorRange = Location("lightColorRange");
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Location("matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Location("matNormal");
        // raylib binds a material's second map to the slot this location names.
        Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Location("grimeMap");
    }

    public Shader Shader { get; }
    public string Version { get; }
    public bool Baked { get; }
    public bool WithBrightness { get; }

    int Location(string name)
    {
        int loc = Raylib.GetShaderLocation(Shader, name);
        if (loc < 0) throw new FrontEndException($"the lighting shader has no uniform \"{name}\"");
        return loc;
    }

    /// <summary>What stays the same for everything drawn in a frame; <paramref name="gamma"/> is the player's brightness.</summary>
    public void SetFrame(Vector3 eye, Vector3 ambient, Vector3 fogColor, float fogDensity, float gamma)
    {
        if (WithBrightness) Raylib.SetShaderValue(Shader, locGamma, Math.Clamp(gamma, 0.1f, 10f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, locAmbient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locFogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locFogDensity, MathF.Max(0, fogDensity), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, locViewPos, eye, ShaderUniformDataType.Vec3);
        loadedCount = -1;
        slotsLoaded = false;
    }

    /// <summary>The colour times intensity of each baked light slot of the next batch drawn.</summary>
    public void SetSlots(ReadOnlySpan<Vector3> slots)
    {
        if (slotsLoaded && slots.SequenceEqual(slotLight)) return;
        slots.CopyTo(slotLight);
        slotsLoaded = true;
        Raylib.SetShaderValueV(Shader, locSlotLight, slotLight, ShaderUniformDataType.Vec3, LightBaker.Slots);
    }

    /// <summary>The lights of the next things drawn; sent to the card only when they differ from the last set.</summary>
    public void SetLights(ReadOnlySpan<ShaderLight> lights)
    {
        int n = lights.Length;
        if (n == loadedCount && Same(lights)) return;
        for (int i = 0; i < n; i++)
        {
            posKind[i] = lights[i].PositionKind;
            dirCone[i] = lights[i].DirectionCone;
            colorRange[i] = lights[i].ColorRange;
        }
        loadedCount = n;
        Raylib.SetShaderValue(Shader, locLightCount, n, ShaderUniformDataType.Int);
        if (n == 0) return;
        Raylib.SetShaderValueV(Shader, locPosKind, posKind, ShaderUniformDataType.Vec4, n);
        Raylib.SetShaderValueV(Shader, locDirCone, dirCone, ShaderUniformDataType.Vec4, n);
        Raylib.SetShaderValueV(Shader, locColorRange, colorRange, ShaderUniformDataType.Vec4, n);
    }

    bool Same(ReadOnlySpan<ShaderLight> lights)
    {
        for (int i = 0; i < lights.Length; i++)
            if (posKind[i] != lights[i].PositionKind || dirCone[i] != lights[i].DirectionCone || colorRange[i] != lights[i].ColorRange) return false;
        return true;
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
