using Gloam.Engine;

namespace Gloam.Interaction;

/// <summary>
/// A window that its animation opens and shuts; 1.1 seconds after each use it removes one level object, shows
/// another and runs <c>onDie</c>. The look-and-use ray reaches it on objects tagged "Window" or "Objective".
/// </summary>
public sealed class WindowScript : AnimatedProp
{
    const float SwapSeconds = 1.1f;

    public SoundClip? windowSound;
    public SceneObject WinFalse = null!;
    public SceneObject WinTrue = null!;
    public ActionEvent onDie = new();

    protected override SoundClip? UseSound => windowSound;

    public void changeState() => Use();

    protected override void AfterUse() => StartRoutine(waitForAnim());

    IEnumerator<Wait> waitForAnim()
    {
        yield return Wait.ForSeconds(SwapSeconds);
        WinFalse.Destroy();
        WinTrue.SetActive(true);
        onDie.Invoke();
    }
}
