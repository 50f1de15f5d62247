using System.Numerics;
using Raylib_cs;

namespace Gloam.Desktop.Rendering;

/// <summary>
/// The world's shader: textured, vertex- or material-coloured surfaces lit by up to <see cref="LightPicker.MaxLights"/>
/// point, spot and directional lights over an ambient colour, fading into exponential fog. Surfaces whose colour
/// alpha is 0 glow by themselves. GLSL 330 first; GLSL 100 where only that compiles.
/// Built in variants: the one for the static batches reads the light and grime of their light maps (see
/// <see cref="LightBaker"/>) and shades per pixel only what is not baked; and each variant adds up a fixed
/// number of lights (<see cref="Budgets"/>), because a software renderer runs a loop over lights to its full
/// length whatever the count says: a surface lit by the flashlight alone pays for one light, not sixteen.
/// </summary>
public sealed unsafe class LightingShader : IDisposable
{
    // The share of one light at a point, without its colour; toLight comes back for the shine. Worked out
    // without branches: the renderer runs every branch for a group of pixels anyway, and out of reach, outside
    // a cone or behind the surface the sums come to nothing by themselves. LightMath does the same sums for the
    // light baked into the light maps: keep the two in step.
    const string LightSums = """
        float reach(float dd, float range)
        {
            float x = clamp(1.0 - dd / (range * range), 0.0, 1.0);
            return x * x / (1.0 + 0.015 * dd);
        }

        float share(vec4 pk, vec4 dc, float range, vec3 p, vec3 n, out vec3 toLight)
        {
            bool sun = pk.w > 1.5;
            vec3 d = pk.xyz - p;
            float dd = dot(d, d);
            toLight = sun ? -dc.xyz : d * inversesqrt(max(dd, 1e-8));
            float cone = pk.w > 0.5 && !sun ? smoothstep(dc.w, mix(dc.w, 1.0, 0.35), -dot(toLight, dc.xyz)) : 1.0;
            return (sun ? 1.0 : reach(dd, range)) * cone * max(dot(n, toLight), 0.0);
        }

        """;

    const string VertexBody = """
        IN vec3 vertexPosition;
        IN vec2 vertexTexCoord;
        IN vec3 vertexNormal;
        IN vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        invariant gl_Position; // the depth pass sums the same position (DepthShader)
        OUT vec3 fragPosition;
        OUT vec2 fragTexCoord;
        OUT vec4 fragColor;
        OUT vec3 fragNormal;
        #ifdef BAKED
        IN vec2 vertexTexCoord2; // the vertex's place in its batch's light map
        OUT vec2 fragLightUv;
        #else
        OUT vec3 fragBaked;
        #endif
        #if !defined(BAKED) && VERTEX_LIGHTS > 0
        uniform vec4 vertexLightPosKind[VERTEX_LIGHTS];
        uniform vec4 vertexLightDirCone[VERTEX_LIGHTS];
        uniform vec4 vertexLightColorRange[VERTEX_LIGHTS];
        #endif
        void main()
        {
        #ifdef BAKED
            // The batches are built in the world's frame: their model matrix is the identity.
            fragPosition = vertexPosition;
        #else
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
        #endif
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
        #ifdef BAKED
            fragNormal = normalize(vertexNormal);
        #else
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #ifdef BAKED
            fragLightUv = vertexTexCoord2;
        #else
            // A moving piece takes the lights that hold still at its vertices, as the static batches bake them.
            fragBaked = vec3(0.0);
        #if VERTEX_LIGHTS > 0
            vec3 toLight;
            for (int i = 0; i < VERTEX_LIGHTS; i++)
                fragBaked += vertexLightColorRange[i].rgb * share(vertexLightPosKind[i], vertexLightDirCone[i], vertexLightColorRange[i].a, fragPosition, fragNormal, toLight);
        #endif
        #endif
            PASS_DRAW_VALUES
        }
        """;

    const string FragmentBody = """
        IN vec3 fragPosition;
        IN vec2 fragTexCoord;
        IN vec4 fragColor;
        IN vec3 fragNormal;
        uniform sampler2D texture0;
        #ifdef BAKED
        IN vec2 fragLightUv;
        // The lamps that hold still, rgb the square root of their light over LIGHT_MAP_MAX, and the grime in alpha.
        uniform sampler2D lightMap;
        #else
        IN vec3 fragBaked;
        uniform sampler2D grimeMap;
        #endif
        FRAG_OUT

        // Smooth noise over world space: grime that does not repeat with the texture. The noise is baked into
        // a tile and read along a slanted plane, so every wall, floor and ceiling cuts through it.
        #ifndef BAKED
        float grime(vec3 p)
        {
            return TEX(grimeMap, (p.xz + p.y * vec2(0.37, 0.71)) * GRIME_SCALE).r;
        }
        #endif

        void main()
        {
            vec4 texel = TEX(texture0, fragTexCoord);
        #ifdef BAKED
            vec4 tint = fragColor; // the static batches are drawn in white
        #else
            vec4 tint = colDiffuse * fragColor;
        #endif
            // Colours are given as they look; light adds up in linear terms and goes back at the end.
            vec3 albedo = texel.rgb * tint.rgb;
            albedo *= albedo; // gamma 2, near enough to the screen's 2.2 and much cheaper
            // The way to the eye and its length from one inverse square root: the shine takes the one, the fog the other.
            vec3 eyeward = viewPos - fragPosition;
            float eyeDistance2 = dot(eyeward, eyeward);
            float inverseDistance = inversesqrt(max(eyeDistance2, 1e-8));
            vec3 colour;
            if (tint.a < 0.5)
            {
                colour = albedo * 1.15;
            }
            else
            {
        #ifdef BAKED
                vec4 held = TEX(lightMap, fragLightUv);
                albedo *= held.a;
                vec3 light = ambient + held.rgb * held.rgb * LIGHT_MAP_MAX;
        #else
                albedo *= 0.68 + 0.32 * grime(fragPosition * 0.8);
                vec3 light = ambient + fragBaked;
        #endif
        #if LIGHTS > 0
                vec3 n = normalize(fragNormal);
                vec3 toEye = eyeward * inverseDistance;
                for (int i = 0; i < LIGHTS; i++)
                {
                    vec3 toLight;
                    vec4 cr = lightColorRange[i];
                    float amount = share(lightPosKind[i], lightDirCone[i], cr.a, fragPosition, n, toLight);
                    // Blinn's half-way vector left unnormalised: its squared length divides the squared cosine.
                    vec3 halfway = toLight + toEye;
                    float facing = max(dot(n, halfway), 0.0);
                    float shine = facing * facing / max(dot(halfway, halfway), 1e-8);
                    shine *= shine; shine *= shine; shine *= shine;
                    light += cr.rgb * (amount * (1.0 + 0.12 * shine));
                }
        #endif
                colour = albedo * light;
            }
            // Unclamped: the density is never below 0 (SetFrame), so the fog never exceeds 1.
            float fog = exp(-fogDensity * eyeDistance2 * inverseDistance);
            colour = sqrt(max(mix(fogColor * fogColor, colour, fog), vec3(0.0)));
        #ifdef BRIGHTNESS
            // The player's brightness, in its own variant: the renderer runs a branch on a uniform anyway.
            colour = pow(colour, vec3(1.0 / gamma));
        #endif
            // A little noise breaks the banding of dark gradients.
            float grain = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
            colour += (grain - 0.5) / 255.0;
            FRAG_COLOR = vec4(mix(colour, veil.rgb, veil.a), 1.0);
        }
        """;

    /// <summary>The numbers of lights the variants add up; a draw takes the smallest that holds its lights.</summary>
    public static readonly int[] Budgets = [0, 1, 2, 4, 8, LightPicker.MaxLights];

    /// <summary>The smallest budget that holds <paramref name="lights"/> lights, as an index into <see cref="Budgets"/>.</summary>
    public static int BudgetFor(int lights)
    {
        int i = 0;
        while (i < Budgets.Length - 1 && Budgets[i] < lights) i++;
        return i;
    }

    static readonly string CommonDefines = "#define LIGHT_MAP_MAX " + LightMap.MaxLight.ToString("0.0######", System.Globalization.CultureInfo.InvariantCulture) + "\n" +

        "#define GRIME_SCALE " + (1.0 / GrimeTexture.Cells).ToString("0.0######", System.Globalization.CultureInfo.InvariantCulture) + "\n";

    string Defines => CommonDefines + "#define LIGHTS " + Lights + "\n#define VERTEX_LIGHTS " + VertexLights + "\n" + (Baked ? "#define BAKED\n" : "") + (Brightened ? "#define BRIGHTNESS\n" : "");

    string Source330(string body, bool fragment, bool passed) =>
        "#version 330\n" + Defines +
        (fragment ? "#define IN in\n#define TEX texture\n#define FRAG_OUT out vec4 finalColor;\n#define FRAG_COLOR finalColor\n"
                  : "#define IN in\n#define OUT out\n") + LightSums + DrawValueDeclarations(fragment, passed) + body;

    string Source100(string body, bool fragment) =>
        "#version 100\nprecision mediump float;\n" + Defines +
        (fragment ? "#define IN varying\n#define TEX texture2D\n#define FRAG_OUT\n#define FRAG_COLOR gl_FragColor\n"
                  : "#define IN attribute\n#define OUT varying\n") + LightSums + DrawValueDeclarations(fragment, passed: false) + body;

    /// <summary>
    /// The uniforms the pixels read, the same for a whole draw: a moving piece's colour, the frame's ambient light,
    /// fog, eye and veil (a plain panel over the whole window folded in: its colour and opacity, as the card would
    /// blend it over), the player's brightness, and the lights shaded per pixel.
    /// </summary>
    IEnumerable<(string Type, string Name, int Count)> DrawValues()
    {
        if (!Baked) yield return ("vec4", "colDiffuse", 0);
        yield return ("vec3", "ambient", 0);
        yield return ("vec3", "fogColor", 0);
        yield return ("float", "fogDensity", 0);
        if (Brightened) yield return ("float", "gamma", 0);
        yield return ("vec3", "viewPos", 0);
        yield return ("vec4", "veil", 0);
        if (Lights == 0) yield break;
        yield return ("vec4", "lightPosKind", Lights);
        yield return ("vec4", "lightDirCone", Lights);
        yield return ("vec4", "lightColorRange", Lights);
    }

    /// <summary>
    /// The declarations of <see cref="DrawValues"/>. A software renderer fetches a uniform read by the pixels
    /// again for every pixel, some twenty instructions a value, while a value handed on flat from the vertices
    /// costs the pixels next to nothing; so where <paramref name="passed"/>, the vertices read the uniforms and
    /// hand them on flat, under the same names in the pixels. Otherwise the pixels read the uniforms themselves.
    /// </summary>
    string DrawValueDeclarations(bool fragment, bool passed)
    {
        var sb = new System.Text.StringBuilder();
        var copies = new System.Text.StringBuilder();
        foreach (var (type, name, count) in DrawValues())
        {
            string size = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            string dims = count > 0 ? "[" + size + "]" : "";
            if (!passed)
            {
                if (fragment) sb.Append("uniform ").Append(type).Append(' ').Append(name).Append(dims).Append(";\n");
                continue;
            }
            if (fragment)
            {
                sb.Append("flat in ").Append(type).Append(" passed_").Append(name).Append(dims).Append(";\n")
                  .Append("#define ").Append(name).Append(" passed_").Append(name).Append('\n');
                continue;
            }
            sb.Append("uniform ").Append(type).Append(' ').Append(name).Append(dims).Append(";\n")
              .Append("flat out ").Append(type).Append(" passed_").Append(name).Append(dims).Append(";\n");
            copies.Append(count > 0
                ? "for (int i = 0; i < " + size + "; i++) passed_" + name + "[i] = " + name + "[i]; "
                : "passed_" + name + " = " + name + "; ");
        }
        if (!fragment) sb.Append("#define PASS_DRAW_VALUES ").Append(copies).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// The most lights per pixel whose values are handed on flat (<see cref="DrawValueDeclarations"/>): with
    /// the surface's own values and the frame's that is 22 of the 32 vectors a pixel may take in under the
    /// software renderer. The variants for more lights read them as uniforms.
    /// </summary>
    public const int MostPassedLights = 4;

    /// <summary><c>GLOAM_FLAT_VALUES=off</c> has the pixels read every uniform themselves, to compare pictures and speed.</summary>
    static readonly bool PassValues = ComparisonSwitch.On("GLOAM_FLAT_VALUES");

    readonly int locAmbient, locFogColor, locFogDensity, locGamma = -1, locViewPos, locVeil;

    readonly UniformLights? pixelLights, vertexLights;

    /// <param name="baked">For the static batches: adds the light of their light maps.</param>
    /// <param name="lights">How many lights it adds up per pixel, one of <see cref="Budgets"/>.</param>
    /// <param name="vertexLights">For moving pieces: how many lights that hold still it adds up per vertex, one of <see cref="Budgets"/>.</param>
    /// <param name="brightened">Applies the player's brightness other than 1 (see <see cref="SetFrame"/>).</param>
    /// <param name="passValues">Has the vertices hand the draw's values on to the pixels flat where the driver allows (<see cref="PassesValues"/>).</param>
    public LightingShader(bool baked = false, int lights = LightPicker.MaxLights, int vertexLights = LightPicker.MaxLights, bool brightened = false, bool passValues = true)
    {
        Baked = baked;
        Brightened = brightened;
        Lights = Math.Clamp(lights, 0, LightPicker.MaxLights);
        VertexLights = baked ? 0 : Math.Clamp(vertexLights, 0, LightPicker.MaxLights);
        uint fallback = Rlgl.GetShaderIdDefault();
        PassesValues = passValues && PassValues && Lights <= MostPassedLights;
        if (PassesValues) Shader = Raylib.LoadShaderFromMemory(Source330(VertexBody, false, passed: true), Source330(FragmentBody, true, passed: true));
        // A driver with fewer vectors between the stages than the renderer's takes the uniforms as they are.
        if (!PassesValues || Shader.Id == fallback || Shader.Id == 0)
        {
            PassesValues = false;
            Shader = Raylib.LoadShaderFromMemory(Source330(VertexBody, false, passed: false), Source330(FragmentBody, true, passed: false));
        }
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
        if (brightened) locGamma = Location("gamma");
        locViewPos = Location("viewPos");
        locVeil = Location("veil");
        if (Lights > 0) pixelLights = new UniformLights(this, "light", Lights);
        if (VertexLights > 0) this.vertexLights = new UniformLights(this, "vertexLight", VertexLights);
        // The static batches' variant needs neither matrix, and the driver drops them.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = baked ? Raylib.GetShaderLocation(Shader, "matModel") : Location("matModel");
        // Without lights per pixel or per vertex the normal goes unused, and the driver drops the matrix that turns it.
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = !baked && Lights + VertexLights > 0 ? Location("matNormal") : Raylib.GetShaderLocation(Shader, "matNormal");
        // raylib binds a material's second map to the slot this location names: the batch's light map or the grime.
        Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Location(baked ? "lightMap" : "grimeMap");
    }

    public Shader Shader { get; }
    public string Version { get; }
    /// <summary>Whether the vertices hand the draw's values on to the pixels flat (<see cref="DrawValueDeclarations"/>).</summary>
    public bool PassesValues { get; }
    public bool Baked { get; }
    /// <summary>Takes the player's brightness; the plain variant draws at brightness 1 without paying for it.</summary>
    public bool Brightened { get; }
    /// <summary>The lights it adds up per pixel: fewer are padded with lights that give nothing.</summary>
    public int Lights { get; }
    /// <summary>The lights that hold still it adds up per vertex of a moving piece.</summary>
    public int VertexLights { get; }

    int Location(string name)
    {
        int loc = Raylib.GetShaderLocation(Shader, name);
        if (loc < 0) throw new FrontEndException($"the lighting shader has no uniform \"{name}\"");
        return loc;
    }

    /// <summary>What stays the same for everything drawn in a frame; <paramref name="gamma"/> is the player's brightness.</summary>
    /// <param name="veil">A panel over the whole window folded into the world's colours (<see cref="ScreenVeil"/>).</param>
    public void SetFrame(Vector3 eye, Vector3 ambient, Vector3 fogColor, float fogDensity, float gamma, ScreenVeil veil = default)
    {
        Raylib.SetShaderValue(Shader, locVeil, veil.Tint, ShaderUniformDataType.Vec4);
        if (Brightened) Raylib.SetShaderValue(Shader, locGamma, Math.Clamp(gamma, 0.1f, 10f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, locAmbient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locFogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locFogDensity, MathF.Max(0, fogDensity), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, locViewPos, eye, ShaderUniformDataType.Vec3);
        pixelLights?.Forget();
        vertexLights?.Forget();
    }

    /// <summary>The lights of the next things drawn, shaded per pixel: at most <see cref="Lights"/>.</summary>
    public void SetLights(ReadOnlySpan<ShaderLight> lights) => pixelLights?.Load(lights);

    /// <summary>The lights of the next moving piece drawn, added up at its vertices: those that hold still.</summary>
    public void SetVertexLights(ReadOnlySpan<ShaderLight> lights) => vertexLights?.Load(lights);

    /// <summary>
    /// One array of lights in the shader, sent to the card only when it differs from the last set, places beyond
    /// the lights given filled with lights that give nothing.
    /// </summary>
    sealed class UniformLights(LightingShader owner, string prefix, int size)
    {
        static readonly ShaderLight Nothing = new() { PositionKind = Vector4.Zero, DirectionCone = new Vector4(0, 0, 1, 0), ColorRange = new Vector4(0, 0, 0, 1) };

        readonly int locPosKind = owner.Location(prefix + "PosKind"), locDirCone = owner.Location(prefix + "DirCone"), locColorRange = owner.Location(prefix + "ColorRange");
        readonly Vector4[] posKind = new Vector4[size], dirCone = new Vector4[size], colorRange = new Vector4[size];
        int loaded = -1;

        public void Forget() => loaded = -1;

        public void Load(ReadOnlySpan<ShaderLight> lights)
        {
            int n = Math.Min(lights.Length, size);
            if (n == loaded && Same(lights[..n])) return;
            for (int i = 0; i < size; i++)
            {
                ref readonly var l = ref i < n ? ref lights[i] : ref Nothing;
                posKind[i] = l.PositionKind;
                dirCone[i] = l.DirectionCone;
                colorRange[i] = l.ColorRange;
            }
            loaded = n;
            var shader = owner.Shader;
            Raylib.SetShaderValueV(shader, locPosKind, posKind, ShaderUniformDataType.Vec4, size);
            Raylib.SetShaderValueV(shader, locDirCone, dirCone, ShaderUniformDataType.Vec4, size);
            Raylib.SetShaderValueV(shader, locColorRange, colorRange, ShaderUniformDataType.Vec4, size);
        }

        bool Same(ReadOnlySpan<ShaderLight> lights)
        {
            for (int i = 0; i < lights.Length; i++)
                if (posKind[i] != lights[i].PositionKind || dirCone[i] != lights[i].DirectionCone || colorRange[i] != lights[i].ColorRange) return false;
            return true;
        }
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
