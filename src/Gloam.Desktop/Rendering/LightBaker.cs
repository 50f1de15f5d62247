using System.Numerics;

namespace Gloam.Desktop.Rendering;

/// <summary>
/// Adds the fixed lights (<see cref="FixedLights"/>) up per vertex into the static batches. Every vertex keeps
/// the <see cref="PerVertex"/> fixed lights that fall on it most, each as the light's place among the fixed
/// lights and its share there (how much of it falls on the vertex, without colour); each frame the shader
/// multiplies the shares by the lights' colour and intensity of that frame. A batch is baked again when its
/// pieces are rebuilt or when a light is fixed or freed within reach of it; a light fixed where the batch's faces
/// were not cut for it has them cut first.
/// </summary>
public sealed class LightBaker
{
    /// <summary>Lights one vertex keeps: they fill a four- and a two-component vertex attribute.</summary>
    public const int PerVertex = 6;
    /// <summary>The size of the cells of a face a lamp reaches, halved close to the lamp and doubled far off (<see cref="ShapeTessellator.Cells"/>), so a pool of lamplight stays round.</summary>
    public const float Cell = 1f;
    /// <summary>A light's place and its share share one float: the place above, the share in 16 bits below.</summary>
    const float ShareSteps = 65535f, PlaceStep = 65536f;

    readonly List<FixedLights.Entry> reaching = new();
    readonly float[] shares = new float[PerVertex];
    readonly int[] places = new int[PerVertex];

    /// <summary>A light's place among the fixed lights and its share at a vertex, as the vertex keeps them.</summary>
    public static float Encode(int place, float share) => place * PlaceStep + MathF.Round(Math.Clamp(share, 0f, 1f) * ShareSteps);

    /// <summary>What the shader reads back from <see cref="Encode"/>.</summary>
    public static (int Place, float Share) Decode(float kept)
    {
        float place = MathF.Floor(kept / PlaceStep);
        return ((int)place, (kept - place * PlaceStep) / ShareSteps);
    }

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

    /// <summary>Fills in every vertex of the batch with the fixed lights that fall on it most.</summary>
    public void Bake(StaticBatches.Batch batch, List<FixedLights.Entry> fixedLights)
    {
        reaching.Clear();
        foreach (var e in fixedLights)
        {
            if (!e.Reaches(batch.Min, batch.Max)) continue;
            reaching.Add(e);
            // A lamp fixed where the batch's faces were left whole: cut them next frame, and bake again then.
            if (e.Kind == Engine.LightKind.Point && !batch.IsCutFor(e.Position, e.Range)) batch.Dirty = true;
        }
        foreach (var m in batch.Built)
        {
            m.BakedA.Clear();
            m.BakedB.Clear();
            for (int v = 0; v < m.VertexCount; v++)
            {
                Strongest(m.Positions[v], m.Normals[v]);
                m.BakedA.Add(new Vector4(Encode(places[0], shares[0]), Encode(places[1], shares[1]), Encode(places[2], shares[2]), Encode(places[3], shares[3])));
                m.BakedB.Add(new Vector2(Encode(places[4], shares[4]), Encode(places[5], shares[5])));
            }
        }
        batch.BakedGeneration = batch.Generation;
        batch.BakeVersion++;
    }

    /// <summary>The strongest shares at a point, strongest first, into <see cref="shares"/> and <see cref="places"/>.</summary>
    void Strongest(Vector3 point, Vector3 normal)
    {
        Array.Clear(shares);
        Array.Clear(places);
        foreach (var e in reaching)
        {
            float share = LightMath.Amount(e.Geometry, point, normal);
            if (share <= shares[PerVertex - 1]) continue;
            int at = PerVertex - 1;
            while (at > 0 && shares[at - 1] < share)
            {
                shares[at] = shares[at - 1];
                places[at] = places[at - 1];
                at--;
            }
            shares[at] = share;
            places[at] = e.Index;
        }
    }
}
