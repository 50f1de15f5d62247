using Gloam.Engine;

namespace Gloam.Interaction;

/// <summary>Acts when the player walks into its volume.</summary>
public abstract class WalkInSwitch : LevelSwitch
{
    protected internal override void OnTriggerEnter(CollisionVolume other)
    {
        if (!GameTags.IsPlayer(other)) return;
        Act();
    }
}
