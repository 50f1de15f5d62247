using System.Numerics;

namespace Gloam.Desktop.Rendering;

/// <summary>
/// How much of a light falls on a point of a surface, without its colour: the same sums the lighting shader does
/// per pixel (fall-off, the angle to the surface, a spot's cone), so light added up at a vertex at load matches
/// the light the shader would give that point. Keep the two in step.
/// </summary>
public static class LightMath
{
    /// <summary>How much of a light is left at a squared distance: a smooth fall to nothing at its range.</summary>
    public static float Reach(float distanceSquared, float range)
    {
        float x = Math.Clamp(1f - distanceSquared / (range * range), 0f, 1f);
        return x * x / (1f + 0.015f * distanceSquared);
    }

    /// <summary>The diffuse share of <paramref name="light"/> at <paramref name="point"/> on a surface facing <paramref name="normal"/> (unit length).</summary>
    public static float Amount(in ShaderLight light, Vector3 point, Vector3 normal)
    {
        var pk = light.PositionKind;
        var dc = light.DirectionCone;
        var direction = new Vector3(dc.X, dc.Y, dc.Z);
        Vector3 toLight;
        float amount;
        if (pk.W > 1.5f)
        {
            toLight = -direction;
            amount = 1f;
        }
        else
        {
            var d = new Vector3(pk.X, pk.Y, pk.Z) - point;
            float dd = d.LengthSquared();
            float range = light.ColorRange.W;
            if (dd >= range * range) return 0f;
            toLight = d / MathF.Sqrt(MathF.Max(dd, 1e-8f));
            amount = Reach(dd, range);
            if (pk.W > 0.5f)
            {
                float along = -Vector3.Dot(toLight, direction);
                if (along <= dc.W) return 0f;
                amount *= SmoothStep(dc.W, dc.W + (1f - dc.W) * 0.35f, along);
            }
        }
        return amount * MathF.Max(0f, Vector3.Dot(normal, toLight));
    }

    static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
