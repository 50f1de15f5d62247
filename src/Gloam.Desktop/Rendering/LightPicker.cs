using System.Numerics;
using Gloam.Engine;

namespace Gloam.Desktop.Rendering;

/// <summary>One light as the shader takes it: world position, direction, colour times intensity, reach, cone.</summary>
public struct ShaderLight
{
    public Vector4 PositionKind;   // xyz position, w: 0 point, 1 spot, 2 directional
    public Vector4 DirectionCone;  // xyz direction the light shines along, w: cosine of the half cone
    public Vector4 ColorRange;     // rgb colour times intensity, a: range
}

/// <summary>
/// Chooses the lights that matter: every frame the ones that shine on the camera's surroundings (directional
/// lights first, then the brightest near ones), and for each thing drawn those of them that can reach it, up to
/// what the shader takes. Read every frame, so a flicker or a light going out shows at once. A static batch
/// takes only the lights not baked into it (<see cref="ForUnbaked"/>); a moving piece takes them all, those
/// that hold still to be added up at its vertices (<see cref="ForMoving"/>).
/// </summary>
public sealed class LightPicker
{
    /// <summary>Lights the shader adds up for one surface.</summary>
    public const int MaxLights = 16;
    /// <summary>Lights considered in one frame.</summary>
    public const int MaxCandidates = 64;

    readonly ShaderLight[] candidates = new ShaderLight[MaxCandidates];
    readonly float[] scores = new float[MaxCandidates];
    readonly int[] byScore = new int[MaxCandidates];
    readonly bool[] baked = new bool[MaxCandidates];
    readonly ShaderLight[] near = new ShaderLight[MaxLights];
    readonly ShaderLight[] selected = new ShaderLight[MaxLights];
    readonly ShaderLight[] held = new ShaderLight[MaxLights];

    /// <summary>Lights shining this frame, up to <see cref="MaxCandidates"/>.</summary>
    public int Count { get; private set; }

    /// <summary>The most relevant lights around the camera, as many as one surface takes.</summary>
    public ReadOnlySpan<ShaderLight> Chosen => near.AsSpan(0, Math.Min(Count, MaxLights));

    public static float Relevance(LightSource light, Vector3 lightPosition, Vector3 camera)
    {
        float brightness = light.intensity * MathF.Max(light.color.X, MathF.Max(light.color.Y, light.color.Z));
        if (light.kind == LightKind.Directional) return 1e6f + brightness;
        float range = MathF.Max(0.01f, light.range);
        float d = Vector3.Distance(lightPosition, camera);
        // Lights near the camera light what it sees; far ones still count while their reach comes close.
        float gap = MathF.Max(0f, d - range);
        return brightness * range * range / (range * range + d * d) / (1f + gap * gap * 0.01f);
    }

    /// <param name="fixedLights">The lights baked into the static batches, if any are.</param>
    public void Pick(IReadOnlyList<LightSource> lights, Vector3 camera, FixedLights? fixedLights = null)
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
            if (Count < MaxCandidates) slot = Count++;
            else
            {
                slot = 0;
                for (int k = 1; k < MaxCandidates; k++) if (scores[k] < scores[slot]) slot = k;
                if (scores[slot] >= score) continue;
            }
            scores[slot] = score;
            candidates[slot] = ToShader(l, pos);
            baked[slot] = fixedLights != null && fixedLights.IsFixed(l);
        }
        for (int i = 0; i < Count; i++) byScore[i] = i;
        Array.Sort(scores, byScore, 0, Count); // ascending
        Array.Reverse(byScore, 0, Count);
        Array.Sort(scores, 0, Count);
        Array.Reverse(scores, 0, Count);
        for (int i = 0; i < Math.Min(Count, MaxLights); i++) near[i] = candidates[byScore[i]];
    }

    /// <summary>Adds this frame's lights, as the shader gets them, to a digest of the picture.</summary>
    public void AddTo(ref HashCode h)
    {
        h.Add(Count);
        for (int i = 0; i < Count; i++)
        {
            ref var l = ref candidates[byScore[i]];
            h.Add(l.PositionKind); h.Add(l.DirectionCone); h.Add(l.ColorRange);
        }
    }

    /// <summary>The most relevant of this frame's lights whose reach touches a box, up to <see cref="MaxLights"/>.</summary>
    public ReadOnlySpan<ShaderLight> For(Vector3 min, Vector3 max) => Select(min, max, unbakedOnly: false);

    /// <summary>Like <see cref="For"/> for a static batch: leaves out the lights baked into the batches.</summary>
    public ReadOnlySpan<ShaderLight> ForUnbaked(Vector3 min, Vector3 max) => Select(min, max, unbakedOnly: true);

    /// <summary>
    /// The lights that reach a moving piece's box: those that move for its pixels, the result, and those that
    /// hold still for its vertices, in <paramref name="fixedOnes"/>; up to <see cref="MaxLights"/> of each.
    /// </summary>
    public ReadOnlySpan<ShaderLight> ForMoving(Vector3 min, Vector3 max, out ReadOnlySpan<ShaderLight> fixedOnes)
    {
        int n = 0, h = 0;
        for (int i = 0; i < Count; i++)
        {
            int c = byScore[i];
            if (!Reaches(candidates[c], min, max)) continue;
            if (baked[c]) { if (h < MaxLights) held[h++] = candidates[c]; }
            else if (n < MaxLights) selected[n++] = candidates[c];
        }
        fixedOnes = held.AsSpan(0, h);
        return selected.AsSpan(0, n);
    }

    /// <summary>
    /// Whether a light can fall anywhere in a box: within its range and, for a spot, its cone. Errs on the side
    /// of a light that reaches: a light it leaves out lights no pixel of the box.
    /// </summary>
    public static bool Reaches(in ShaderLight l, Vector3 min, Vector3 max)
    {
        if (l.PositionKind.W >= 1.5f) return true;
        var p = new Vector3(l.PositionKind.X, l.PositionKind.Y, l.PositionKind.Z);
        if (Vector3.DistanceSquared(Vector3.Clamp(p, min, max), p) >= l.ColorRange.W * l.ColorRange.W) return false;
        return l.PositionKind.W < 0.5f || RangeOnly || !UtterlyOutsideCone(l, p, min, max);
    }

    /// <summary>
    /// GLOAM_LIGHT_REACH=range hands a spot to every box in its range, cone or not: the picture must come out the
    /// same either way, and the draws' light budgets show what the cone test saves.
    /// </summary>
    static readonly bool RangeOnly = Environment.GetEnvironmentVariable("GLOAM_LIGHT_REACH") == "range";

    // The cone as the test takes it is a little wider than the shader's, so that rounding on the card cannot
    // light a pixel the test thought dark: about a tenth of a degree.
    const float ConeSlack = 0.002f;
    static readonly float SlackCos = MathF.Cos(ConeSlack), SlackSin = MathF.Sin(ConeSlack);

    /// <summary>
    /// Whether the sphere around a box lies wholly outside a spot's cone. Nothing outside the cone's cosine is
    /// lit: the shader's smooth edge fades inwards from it. Worked in the plane through the axis and the
    /// sphere's centre, where the cone is a wedge: the centre is outside when it lies beyond the wedge's edge by
    /// more than the radius, or, where the edge's nearest point would be behind the apex, farther than the
    /// radius from the apex itself.
    /// </summary>
    static bool UtterlyOutsideCone(in ShaderLight l, Vector3 apex, Vector3 min, Vector3 max)
    {
        var v = (min + max) * 0.5f - apex;
        float radius = Vector3.Distance(min, max) * 0.5f;
        float distanceSquared = v.LengthSquared();
        if (distanceSquared <= radius * radius) return false; // the apex is inside
        var axis = new Vector3(l.DirectionCone.X, l.DirectionCone.Y, l.DirectionCone.Z);
        float cos = Math.Clamp(l.DirectionCone.W, -1f, 1f);
        float sin = MathF.Sqrt(1f - cos * cos);
        (cos, sin) = (cos * SlackCos - sin * SlackSin, sin * SlackCos + cos * SlackSin);
        if (cos <= 0f) return false; // a cone opened to a half sphere or more: no box is wholly outside
        float along = Vector3.Dot(v, axis);
        float aside = MathF.Sqrt(MathF.Max(0f, distanceSquared - along * along));
        float beyondEdge = aside * cos - along * sin;
        if (beyondEdge <= 0f) return false; // the centre is inside the cone
        float alongEdge = along * cos + aside * sin;
        // Nearest the apex, which is farther than the radius (tested above); else nearest the edge.
        return alongEdge < 0f || beyondEdge > radius;
    }

    ReadOnlySpan<ShaderLight> Select(Vector3 min, Vector3 max, bool unbakedOnly)
    {
        int n = 0;
        for (int i = 0; i < Count && n < MaxLights; i++)
        {
            int c = byScore[i];
            if (unbakedOnly && baked[c]) continue;
            if (Reaches(candidates[c], min, max)) selected[n++] = candidates[c];
        }
        return selected.AsSpan(0, n);
    }

    /// <summary>A spot's cone as the shader takes it: the cosine of half its angle.</summary>
    public static float ConeCosine(float spotAngle) => MathF.Cos(Math.Clamp(spotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f);

    static ShaderLight ToShader(LightSource l, Vector3 pos)
    {
        // The shader takes the direction as it is: unit length, so that it need not normalise per pixel.
        var forward = l.Object.Forward;
        var dir = forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        float kind = l.kind switch { LightKind.Spot => 1f, LightKind.Directional => 2f, _ => 0f };
        var c = l.color * MathF.Max(0, l.intensity);
        return new ShaderLight
        {
            PositionKind = new Vector4(pos, kind),
            DirectionCone = new Vector4(dir, ConeCosine(l.spotAngle)),
            ColorRange = new Vector4(c, MathF.Max(0.01f, l.range)),
        };
    }
}
