using System.Globalization;
using Gloam.Engine;
using Gloam.Flow;
using Gloam.Services;
using Gloam.View;

namespace Gloam.Story;

/// <summary>
/// The phone screen: shows today's date and brings up the seven messages of the call one after another while
/// the view and the pause keys are held, then closes and sets the monster's entrance going. Holding "Submit" skips the call.
/// </summary>
public sealed class smsDisplay : GameBehaviour
{
    public SceneObject Text_1 = null!;
    public SceneObject Text_2 = null!;
    public SceneObject Text_3 = null!;
    public SceneObject Text_4 = null!;
    public SceneObject Text_5 = null!;
    public SceneObject Text_6 = null!;
    public SceneObject Text_7 = null!;
    public SceneObject SkarnIn = null!;
    public TextLabel TimeAndDate = null!;
    [RuntimeOnly] public SmoothMouse? freezeCam;
    [RuntimeOnly] public PauseMenu? freezePause;
    public SceneObject goTime = null!;

    protected internal override void OnFirstFrame()
    {
        freezeCam = FindFirstActive<SmoothMouse>();
        freezePause = FindFirstActive<PauseMenu>();
        StartRoutine(LoseTime());
        // A level without a look component or a pause menu still plays its call; there is just less to hold.
        if (freezeCam != null) freezeCam.Enabled = false;
        else Log.Warning($"{Object.Name}: no active look component to freeze during the call");
        if (freezePause != null) freezePause.Enabled = false;
        else Log.Warning($"{Object.Name}: no active pause menu to hold during the call");
        TimeAndDate.text = Engine.Service<DeviceClock>().Now().ToString("M/d/yy", CultureInfo.CurrentCulture);
    }

    protected internal override void OnFrame()
    {
        if (Input.GetButton(Buttons.Submit)) StartRoutine(LoseTime2());
    }

    IEnumerator<Wait> LoseTime()
    {
        yield return Wait.ForSeconds(1f);
        Text_1.SetActive(true);
        yield return Wait.ForSeconds(4f);
        Text_2.SetActive(true);
        yield return Wait.ForSeconds(2.5f);
        Text_3.SetActive(true);
        yield return Wait.ForSeconds(4f);
        Text_4.SetActive(true);
        yield return Wait.ForSeconds(3f);
        Text_5.SetActive(true);
        yield return Wait.ForSeconds(3f);
        Text_6.SetActive(true);
        yield return Wait.ForSeconds(4.5f);
        Text_7.SetActive(true);
        yield return Wait.ForSeconds(4f);
        EndCall();
    }

    IEnumerator<Wait> LoseTime2()
    {
        yield return Wait.ForSeconds(0.5f);
        EndCall();
        Sound.MasterVolume = 1f;
        Clock.TimeScale = 1f;
    }

    /// <summary>Closing the phone ends this behaviour's routines, so the call ends only once.</summary>
    void EndCall()
    {
        goTime.SetActive(true);
        SkarnIn.SetActive(true);
        Object.SetActive(false);
        if (freezeCam != null) freezeCam.Enabled = true;
        if (freezePause != null) freezePause.Enabled = true;
    }
}
