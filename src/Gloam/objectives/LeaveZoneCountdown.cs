using Gloam.Engine;

namespace Gloam.Objectives;

/// <summary>
/// A zone the player must not leave: walking out shows the warning and starts the countdown; walking back
/// in hides it, stops the countdown and starts it over from 6, whatever start value the level gave.
/// An expiry is not undone by a return.
/// </summary>
public abstract class LeaveZoneCountdown : DefendCountdown
{
    const int Reset = 6;

    protected LeaveZoneCountdown() : base(Reset) { }

    protected internal override void OnTriggerExit(CollisionVolume other)
    {
        if (!GameTags.IsPlayer(other)) return;
        TextObj.SetActive(true);
        StartCounting();
    }

    protected internal override void OnTriggerEnter(CollisionVolume other)
    {
        if (!GameTags.IsPlayer(other)) return;
        TextObj.SetActive(false);
        StopAllRoutines();
        timeLeft = Reset;
    }
}
