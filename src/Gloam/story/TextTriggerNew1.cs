using Gloam.Engine;

namespace Gloam.Story;

/// <summary>A one-time text: shown when the player walks in, gone with its zone <c>waitTime</c> seconds later.</summary>
public sealed class TextTriggerNew1 : TextTrigger
{
    public SceneObject textObject = null!;
    public int waitTime;

    protected internal override void OnFirstFrame() => textObject.SetActive(false);

    protected internal override void OnTriggerEnter(CollisionVolume other)
    {
        if (!GameTags.IsPlayer(other)) return;
        Show(textObject, WaitForSec(), nameof(WaitForSec));
    }

    IEnumerator<Wait> WaitForSec()
    {
        yield return Wait.ForSeconds(waitTime);
        textObject.Destroy();
        Object.Destroy();
    }
}
