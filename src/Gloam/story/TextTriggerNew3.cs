using Gloam.Engine;

namespace Gloam.Story;

/// <summary>
/// A text used up by holding "Use" in the zone: it keeps whatever state the level gives it until then, and
/// goes with its zone <c>waitTime</c> seconds after the first held step.
/// </summary>
public sealed class TextTriggerNew3 : TextTrigger
{
    public SceneObject textObject = null!;
    public int waitTime;

    protected internal override void OnTriggerStay(CollisionVolume other)
    {
        if (!UseHeld) return;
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
