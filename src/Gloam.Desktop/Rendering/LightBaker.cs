using System.Numerics;

namespace Gloam.Desktop.Rendering;

/// <summary>
/// Adds the fixed lights (<see cref="FixedLights"/>) up per vertex into the static batches. A batch gives up to
/// <see cref="Slots"/> of the fixed lights that reach it a slot each: every vertex keeps that light's share there
/// (how much of it falls on the vertex, without colour), and each frame the shader multiplies the shares by the
/// lights' colour and intensity of that frame. Fixed lights beyond the slots are shaded per pixel on that batch.
/// A batch is baked again when its pieces are rebuilt or when a light is fixed or freed within reach of it.
/// </summary>
public sealed class LightBaker
{
    /// <summary>Lights one batch bakes: the shares fill a four- and a two-component vertex attribute.</summary>
    public const int Slots = 6;
    /// <summary>The longest edge of a cell on a static face, so a pool of lamplight stays round across it.</summary>
    public const float Cell = 1f;

    readonly List<(float Weight, FixedLights.Entry Light)> reaching = new();
    readonly float[] shares = new float[Slots];

    /// <summary>Bakes every batch that was rebuilt or lies in a changed region; true when any was.</summary>
    public bool Update(StaticBatches batches, FixedLights lights)
    {
        bool any = false;
        foreach (var batch in batches.All)
        {
            if (batch.BakedGeneration == batch.Generation && !Touched(batch, lights.Changed)) continue;
            Bake(batch, lights.Fixed);
            any = true;
        }
        return any;
    }

    static bool Touched(StaticBatches.Batch batch, List<FixedLights.Region> changed)
    {
        for (int i = 0; i < changed.Count; i++)
            if (changed[i].Touches(batch.Min, batch.Max)) return true;
        return false;
    }

    /// <summary>Gives the batch's slots to the fixed lights that matter most to it and fills in every vertex's shares.</summary>
    public void Bake(StaticBatches.Batch batch, List<FixedLights.Entry> fixedLights)
    {
        reaching.Clear();
        foreach (var e in fixedLights)
        {
            if (!e.Reaches(batch.Min, batch.Max)) continue;
            // The sun first, then the lights that fall strongest on the nearest point of the batch.
            var nearest = Vector3.Clamp(e.Position, batch.Min, batch.Max);
            float weight = e.Kind == Engine.LightKind.Directional ? float.MaxValue
                : LightMath.Reach(Vector3.DistanceSquared(nearest, e.Position), e.Range) * e.Range;
            int at = reaching.Count;
            while (at > 0 && reaching[at - 1].Weight < weight) at--;
            reaching.Insert(at, (weight, e));
        }
        int slots = Math.Min(Slots, reaching.Count);
        Array.Clear(batch.Slots);
        batch.PerPixel.Clear();
        for (int i = 0; i < reaching.Count; i++)
        {
            if (i < slots) batch.Slots[i] = reaching[i].Light;
            else batch.PerPixel.Add(reaching[i].Light.Light);
        }
        Span<ShaderLight> geometry = stackalloc ShaderLight[Slots];
        for (int k = 0; k < slots; k++) geometry[k] = reaching[k].Light.Geometry;
        foreach (var m in batch.Built)
        {
            m.BakedA.Clear();
            m.BakedB.Clear();
            for (int v = 0; v < m.VertexCount; v++)
            {
                Array.Clear(shares);
                var p = m.Positions[v];
                var n = m.Normals[v];
                for (int k = 0; k < slots; k++) shares[k] = LightMath.Amount(geometry[k], p, n);
                m.BakedA.Add(new Vector4(shares[0], shares[1], shares[2], shares[3]));
                m.BakedB.Add(new Vector2(shares[4], shares[5]));
            }
        }
        batch.BakedGeneration = batch.Generation;
        batch.BakeVersion++;
    }

    /// <summary>The colour times intensity of each slot's light this frame, as the shader multiplies the shares by.</summary>
    public static void SlotBrightness(StaticBatches.Batch batch, Span<Vector3> into)
    {
        for (int k = 0; k < Slots; k++)
            into[k] = batch.Slots[k] is { } e ? FixedLights.Brightness(e.Light) : Vector3.Zero;
    }
}
