using Gloam.Engine;

namespace Gloam.Story;

/// <summary>Brings the monster in a few seconds after the phone call: the monster, its path and a text.</summary>
public sealed class SkarnIn : GameBehaviour
{
    public SceneObject SKARN = null!;
    public SceneObject WayPoints = null!;
    public SceneObject DisplayText = null!;

    protected internal override void OnFirstFrame() => StartRoutine(GoInSkarn());

    IEnumerator<Wait> GoInSkarn()
    {
        yield return Wait.ForSeconds(5f);
        SKARN.SetActive(true);
        WayPoints.SetActive(true);
        DisplayText.SetActive(true);
        Object.Destroy();
    }
}
