using Gloam.Engine;

namespace Gloam.Interaction;

/// <summary>A backpack that is taken away a moment after use, switching the objective texts as it goes.</summary>
public sealed class Backpack : GameBehaviour
{
    const float TakeSeconds = 0.1f;

    public SoundClip? backpackSound;
    public SceneObject TriggerTextTrue = null!;
    public SceneObject TextDisable = null!;
    public SceneObject TextEnable = null!;

    public void DisableBackpack() => StartRoutine(BackpackOut());

    IEnumerator<Wait> BackpackOut()
    {
        yield return Wait.ForSeconds(TakeSeconds);
        PlayClipAtPoint(backpackSound, Object.Position, 1f);
        TriggerTextTrue.SetActive(true);
        TextDisable.SetActive(false);
        TextEnable.SetActive(true);
        Object.Destroy();
    }
}
