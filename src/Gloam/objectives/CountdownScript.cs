using System.Globalization;
using Gloam.Engine;

namespace Gloam.Objectives;

/// <summary>
/// A fractional countdown on a label that runs from the first frame at a tenth of game speed, activates
/// <c>endLevel</c> when it runs out, and starts over from a button.
/// </summary>
public sealed class CountdownScript : GameBehaviour
{
    [LevelData] TextLabel uiText = null!;
    [LevelData] float mainTimer = 0f; // the level data sets it; the compiler cannot see that
    float timer;
    bool canCount = true;
    bool doOnce;
    public SceneObject endLevel = null!;

    protected internal override void OnFirstFrame() => timer = mainTimer;

    protected internal override void OnFrame()
    {
        if (timer >= 0 && canCount)
        {
            timer += Clock.DeltaTime / -10f;
            Show(timer);
        }
        else if (timer <= 0 && !doOnce)
        {
            canCount = false;
            doOnce = true;
            uiText.text = "0.00";
            timer = 0;
            SpawnEnd();
        }
    }

    // The player reads this in their own number style (decimal comma or point); the explicit two places keep
    // two decimals in the few cultures whose default for "F" is another count. The last running frame takes the
    // timer just below zero, which would read "-0.00". The text is only rebuilt when what it reads changes.
    void Show(float value)
    {
        value = MathF.Max(value, 0f);
        Span<char> digits = stackalloc char[64];
        if (!value.TryFormat(digits, out int length, "F2", CultureInfo.CurrentCulture))
        {
            uiText.text = value.ToString("F2", CultureInfo.CurrentCulture);
            return;
        }
        if (!digits[..length].SequenceEqual(uiText.text)) uiText.text = new string(digits[..length]);
    }

    /// <summary>Bound to a button: starts the timer over; <c>endLevel</c> stays as it is.</summary>
    public void ResetBtn()
    {
        canCount = true;
        doOnce = false;
        timer = mainTimer;
    }

    void SpawnEnd() => endLevel.SetActive(true);
}
