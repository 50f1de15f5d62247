using Gloam.Engine;

namespace Gloam.Flow;

/// <summary>A level exit that anything entering its volume sets off, whatever its tag; it records no progress.</summary>
public sealed class EndUnlockLevelNew : FadeExit
{
    protected internal override void OnTriggerEnter(CollisionVolume other) => FadeToLevel();
}
