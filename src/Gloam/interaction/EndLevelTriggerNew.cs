using Gloam.Engine;

namespace Gloam.Interaction;

/// <summary>The end of a stage: walking in activates the next thing (a level exit, say) once.</summary>
public sealed class EndLevelTriggerNew : WalkInSwitch
{
    public SceneObject TriggerOn = null!;

    protected override void Act()
    {
        TriggerOn.SetActive(true);
        Object.Destroy();
    }
}
