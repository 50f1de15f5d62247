using Gloam.Engine;

namespace Gloam.Interaction;

/// <summary>Acts in every physics step in which the player stands in its volume holding "Use", wherever they look.</summary>
public abstract class HoldToUseSwitch : LevelSwitch
{
    protected internal override void OnTriggerStay(CollisionVolume other)
    {
        if (!Input.GetButton(Buttons.Use)) return;
        if (!GameTags.IsPlayer(other)) return;
        Act();
    }
}
