using System.Numerics;
using Gloam.Engine;

namespace Gloam.Bench;

/// <summary>A body that paces to and fro along x, for measuring physics steps with movers.</summary>
public sealed class Wanderer : GameBehaviour
{
    float phase;

    protected internal override void OnPhysicsStep()
    {
        phase += 0.05f;
        Object.Position += new Vector3(MathF.Sin(phase) * 0.1f, 0, 0);
    }
}
