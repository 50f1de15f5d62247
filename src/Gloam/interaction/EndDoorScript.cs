using Gloam.Engine;

namespace Gloam.Interaction;

/// <summary>
/// A hinged door that ends a stage: 2 seconds after each successful use (while it swings) it swaps two level
/// objects and runs <c>onDie</c>. The look-and-use ray reaches it on objects tagged "Objective1".
/// </summary>
public sealed class EndDoorScript : HingedDoor
{
    const float SwapSeconds = 2f;

    public SceneObject DoorFalse = null!;
    public SceneObject DoorTrue = null!;
    public ActionEvent onDie = new();

    protected override void AfterUse() => StartRoutine(waitForAnim());

    IEnumerator<Wait> waitForAnim()
    {
        yield return Wait.ForSeconds(SwapSeconds);
        DoorFalse.SetActive(false);
        DoorTrue.SetActive(true);
        onDie.Invoke();
    }
}
