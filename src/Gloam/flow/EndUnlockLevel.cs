using Gloam.Engine;

namespace Gloam.Flow;

/// <summary>A level exit the player uses: standing in its volume with "Use" held fades out and records progress, on every physics step.</summary>
public sealed class EndUnlockLevel : UnlockingExit
{
    protected internal override void OnTriggerStay(CollisionVolume other)
    {
        if (!Input.GetButton(Buttons.Use) || !GameTags.IsPlayer(other)) return;
        FadeToLevel();
        RecordProgress();
    }
}
