using Gloam.Engine;

namespace Gloam.Story;

/// <summary>A text that appears when the player walks in and stays for the rest of the level.</summary>
public sealed class NoTimeTextTrigger : TextTrigger
{
    public SceneObject textObject = null!;

    protected internal override void OnFirstFrame() => textObject.SetActive(false);

    protected internal override void OnTriggerEnter(CollisionVolume other)
    {
        if (!GameTags.IsPlayer(other)) return;
        Show(textObject, null, "");
    }
}
