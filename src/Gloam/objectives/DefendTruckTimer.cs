using Gloam.Engine;

namespace Gloam.Objectives;

/// <summary>
/// Hold out at the truck: the timer runs only while the player is inside the zone, from 120 seconds,
/// pauses when the player leaves and goes on from there on return.
/// </summary>
public sealed class DefendTruckTimer : DefendCountdown
{
    const int HoldOut = 120;

    public DefendTruckTimer() : base(HoldOut) { }

    protected override string Prefix => "Time Left = ";

    protected internal override void OnTriggerEnter(CollisionVolume other)
    {
        if (!GameTags.IsPlayer(other)) return;
        TextObj.SetActive(true);
        StartCounting();
    }

    protected internal override void OnTriggerExit(CollisionVolume other)
    {
        if (!GameTags.IsPlayer(other)) return;
        TextObj.SetActive(false);
        StopAllRoutines();
    }
}
