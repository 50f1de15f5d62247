using Gloam.Engine;

namespace Gloam.Story;

/// <summary>A demonstration of routines: "Fire" starts or stops a count to three that repeats itself.</summary>
public sealed class CorroutineExamples : GameBehaviour
{
    public bool startCou;
    TimedRoutine? counting;

    protected internal override void OnFrame()
    {
        if (!Input.GetButtonDown(Buttons.Fire)) return;
        if (startCou) counting = StartRoutine(CountToThree());
        else StopRoutine(counting);
        startCou = !startCou;
    }

    IEnumerator<Wait> CountToThree()
    {
        yield return Wait.ForSeconds(1f);
        Log.Info("1");
        yield return Wait.ForSeconds(1f);
        Log.Info("2");
        yield return Wait.ForSeconds(1f);
        Log.Info("3");
        counting = StartRoutine(CountToThree());
    }
}
