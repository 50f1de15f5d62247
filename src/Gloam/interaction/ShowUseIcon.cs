using Gloam.Engine;

namespace Gloam.Interaction;

/// <summary>A zone that shows the hand icon while the player stands in it.</summary>
public sealed class ShowUseIcon : GameBehaviour
{
    public SceneObject handIconObject = null!;

    protected internal override void OnFirstFrame() => handIconObject.SetActive(false);

    protected internal override void OnTriggerEnter(CollisionVolume other)
    {
        if (GameTags.IsPlayer(other)) handIconObject.SetActive(true);
    }

    protected internal override void OnTriggerExit(CollisionVolume other)
    {
        if (GameTags.IsPlayer(other)) handIconObject.SetActive(false);
    }
}
