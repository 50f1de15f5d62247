using Gloam.Engine;

namespace Gloam.Interaction;

/// <summary>At the knife: the story text moves on and the backpack appears.</summary>
public sealed class KnifeBackpack : HoldToUseSwitch
{
    public SceneObject TextDisable = null!;
    public SceneObject TextEnable = null!;
    public SceneObject Backpack = null!;

    protected override void Act()
    {
        TextDisable.SetActive(false);
        TextEnable.SetActive(true);
        Backpack.SetActive(true);
        Object.Destroy();
    }
}
