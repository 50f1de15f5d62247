using Gloam.Engine;

namespace Gloam.Interaction;

/// <summary>
/// The switch that unlocks a door: holding "Use" shows its text and plays its sound at once, and
/// <c>waitTime</c> seconds after the first step with "Use" held the locked door and the switch model are
/// swapped for their open forms. Every further held step starts another wait; the first to end removes the
/// switch and with it the rest.
/// </summary>
public sealed class EndObjectiveTrigger : HoldToUseSwitch
{
    public SceneObject textObject = null!;
    public SceneObject textObject1 = null!;
    public int waitTime;
    public SceneObject DoorLocked = null!;
    public SceneObject DoorUnlocked = null!;
    public SceneObject SwitchOff = null!;
    public SceneObject SwitchOn = null!;
    public SceneObject SoundObj = null!;

    protected internal override void OnFirstFrame() => textObject.SetActive(false);

    protected override void Act()
    {
        textObject.SetActive(true);
        textObject1.SetActive(false);
        SoundObj.SetActive(true);
        StartRoutine(WaitForSec(), nameof(WaitForSec));
    }

    IEnumerator<Wait> WaitForSec()
    {
        yield return Wait.ForSeconds(waitTime);
        textObject.SetActive(false);
        DoorLocked.SetActive(false);
        DoorUnlocked.SetActive(true);
        SwitchOff.SetActive(false);
        SwitchOn.SetActive(true);
        Object.Destroy();
    }
}
