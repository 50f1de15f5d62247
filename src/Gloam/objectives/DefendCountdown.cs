using System.Globalization;
using Gloam.Engine;

namespace Gloam.Objectives;

/// <summary>
/// A whole-second countdown tied to a zone: its label shows the class's prefix and the seconds left every
/// frame, and at zero the countdown holds and <c>ObjTrigger</c> is made active (every frame while it lasts).
/// When the countdown runs is up to each class: outside the zone or inside it.
/// </summary>
public abstract class DefendCountdown : GameBehaviour
{
    /// <summary>Whole seconds left; the level data may set the start value.</summary>
    public int timeLeft;
    public TextLabel countdownText = null!;
    public SceneObject ObjTrigger = null!;
    public SceneObject TextObj = null!;

    string shown = "";
    int shownFor;
    bool anyShown;

    protected DefendCountdown(int startValue) => timeLeft = startValue;

    /// <summary>What stands before the number, ending with a blank.</summary>
    protected abstract string Prefix { get; }

    /// <summary>Starts one more countdown; two running together take two seconds off per second.</summary>
    protected void StartCounting() => StartRoutine(LoseTime(), nameof(LoseTime));

    IEnumerator<Wait> LoseTime()
    {
        while (true)
        {
            yield return Wait.ForSeconds(1f);
            timeLeft--;
        }
    }

    protected internal override void OnFrame()
    {
        countdownText.text = LabelText();
        if (timeLeft > 0) return;
        StopAllRoutines();
        ObjTrigger.SetActive(true);
    }

    // The label is rewritten every frame; the text itself is only rebuilt when the number changes.
    string LabelText()
    {
        if (!anyShown || shownFor != timeLeft)
        {
            shown = Prefix + timeLeft.ToString(CultureInfo.InvariantCulture);
            shownFor = timeLeft;
            anyShown = true;
        }
        return shown;
    }
}
