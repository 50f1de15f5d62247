using Gloam.Engine;

namespace Gloam.Story;

/// <summary>
/// A story or scare zone: when it fires it shows its object and starts the wait after which the object goes
/// again. Each class says which contact fires it, on what condition, and what the end of the wait does.
/// Firing again while shown starts one more wait; the first that removes the zone ends the rest.
/// </summary>
public abstract class TextTrigger : GameBehaviour
{
    protected bool UseHeld => Input.GetButton(Buttons.Use);

    /// <summary>Shows the object, then starts the routine that ends the showing (none for a text that stays).</summary>
    protected void Show(SceneObject shown, IEnumerator<Wait>? ending, string routineName)
    {
        shown.SetActive(true);
        if (ending != null) StartRoutine(ending, routineName);
    }
}
