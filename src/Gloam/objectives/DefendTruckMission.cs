namespace Gloam.Objectives;

/// <summary>Stay by the truck: six seconds away from it and the mission is lost.</summary>
public sealed class DefendTruckMission : LeaveZoneCountdown
{
    protected override string Prefix => "Get back to the truck = ";
}
