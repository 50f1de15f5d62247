using System.Numerics;
using Gloam.Platform;

namespace Gloam.Desktop.Rendering;

/// <summary>One light as the shader takes it: world position, direction, colour times intensity, reach, cone.</summary>
public struct ShaderLight
{
    public Vector4 PositionKind;   // xyz position, w: 0 point, 1 spot, 2 directional
    public Vector4 DirectionCone;  // xyz direction the light shines along, w: cosine of the half cone
    public Vector4 ColorRange;     // rgb colour times intensity, a: range
}

/// <summary>
/// Chooses the lights that matter most for the current view, up to what the shader takes: directional lights,
/// then the lights that shine brightest at the camera's surroundings. Read every frame, so a flicker shows at once.
/// </summary>
public sealed class LightPicker
{
    public const int MaxLights = 16;

    readonly ShaderLight[] chosen = new ShaderLight[MaxLights];
    readonly float[] scores = new float[MaxLights];

    public ReadOnlySpan<ShaderLight> Chosen => chosen.AsSpan(0, Count);
    public int Count { get; private set; }

    public static float Relevance(LightSource light, Vector3 lightPosition, Vector3 camera)
    {
        float brightness = light.intensity * MathF.Max(light.color.X, MathF.Max(light.color.Y, light.color.Z));
        if (light.kind == LightKind.Directional) return 1e6f + brightness;
        float range = MathF.Max(0.01f, light.range);
        float d = Vector3.Distance(lightPosition, camera);
        // Lights near the camera light what it sees; far ones still count while their reach comes close.
        float gap = MathF.Max(0f, d - range);
        return brightness * range * range / (range * range + d * d) / (1f + gap * gap);
    }

    public void Pick(IReadOnlyList<LightSource> lights, Vector3 camera)
    {
        Count = 0;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsShining || l.Object.IsDestroyed) continue;
            var pos = l.Object.Position;
            float score = Relevance(l, pos, camera);
            if (score <= 0 || !float.IsFinite(score)) continue;
            int slot;
            if (Count < MaxLights) slot = Count++;
            else
            {
                slot = 0;
                for (int k = 1; k < MaxLights; k++) if (scores[k] < scores[slot]) slot = k;
                if (scores[slot] >= score) continue;
            }
            scores[slot] = score;
            chosen[slot] = ToShader(l, pos);
        }
    }

    static ShaderLight ToShader(LightSource l, Vector3 pos)
    {
        var dir = l.Object.Forward;
        float kind = l.kind switch { LightKind.Spot => 1f, LightKind.Directional => 2f, _ => 0f };
        float halfCone = Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f;
        var c = l.color * MathF.Max(0, l.intensity);
        return new ShaderLight
        {
            PositionKind = new Vector4(pos, kind),
            DirectionCone = new Vector4(dir, MathF.Cos(halfCone)),
            ColorRange = new Vector4(c, MathF.Max(0.01f, l.range)),
        };
    }
}
