using Gloam.Engine;

namespace Gloam.Story;

/// <summary>A one-time text that anything walking or thrown into the zone sets off, not only the player.</summary>
public sealed class TextTriggerNew3a : TextTrigger
{
    public SceneObject textObject = null!;
    public int waitTime;

    protected internal override void OnFirstFrame() => textObject.SetActive(false);

    protected internal override void OnTriggerEnter(CollisionVolume other)
    {
        Show(textObject, WaitForSec(), nameof(WaitForSec));
    }

    IEnumerator<Wait> WaitForSec()
    {
        yield return Wait.ForSeconds(waitTime);
        textObject.Destroy();
        Object.Destroy();
    }
}
