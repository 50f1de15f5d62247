using Gloam.Engine;

namespace Gloam.Interaction;

/// <summary>At the axe: the monster leaves its old place and appears at its new one.</summary>
public sealed class AxeInGame : HoldToUseSwitch
{
    public SceneObject SkarnDisable = null!;
    public SceneObject SkarnEnable = null!;

    protected override void Act()
    {
        SkarnDisable.SetActive(false);
        SkarnEnable.SetActive(true);
        Object.Destroy();
    }
}
