using Gloam.Engine;

namespace Gloam.Bench;

/// <summary>A behaviour with small per-frame, after-frame and physics work, like most of the game's behaviours.</summary>
public sealed class Spinner : GameBehaviour
{
    public float speed = 1f;
    public float angle;

    protected internal override void OnFrame() => Step(Clock.DeltaTime);
    protected internal override void OnPhysicsStep() => angle *= 0.999f;

    public void Step(float dt) => angle += speed * dt;
}
