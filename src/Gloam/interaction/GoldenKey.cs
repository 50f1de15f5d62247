using Gloam.Engine;

namespace Gloam.Interaction;

/// <summary>Finding the golden key: the key appears and its text shows for 3 seconds, then the switch is gone.</summary>
public sealed class GoldenKey : WalkInSwitch
{
    const float TextTime = 3f;

    public SceneObject textObject = null!;
    public SceneObject oldTextObject = null!;
    public SceneObject GoldenKeyObject = null!;

    protected override void Act()
    {
        oldTextObject.SetActive(true);
        textObject.SetActive(false);
        GoldenKeyObject.SetActive(true);
        StartRoutine(WaitForSec(), nameof(WaitForSec));
    }

    IEnumerator<Wait> WaitForSec()
    {
        yield return Wait.ForSeconds(TextTime);
        oldTextObject.SetActive(false);
        Object.Destroy();
    }
}
