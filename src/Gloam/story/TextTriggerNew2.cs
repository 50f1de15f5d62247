using Gloam.Engine;

namespace Gloam.Story;

/// <summary>
/// A text called up by holding "Use" in the zone, as often as the player likes: each held physics step
/// shows it again and hides it <c>waitTime</c> seconds later; the zone stays.
/// </summary>
public sealed class TextTriggerNew2 : TextTrigger
{
    public SceneObject textObject = null!;
    public int waitTime;

    protected internal override void OnFirstFrame() => textObject.SetActive(false);

    protected internal override void OnTriggerStay(CollisionVolume other)
    {
        if (!UseHeld) return;
        if (!GameTags.IsPlayer(other)) return;
        Show(textObject, WaitForSec(), nameof(WaitForSec));
    }

    IEnumerator<Wait> WaitForSec()
    {
        yield return Wait.ForSeconds(waitTime);
        textObject.SetActive(false);
    }
}
