namespace Gloam.Objectives;

/// <summary>Stay by the ammunition supply: six seconds away from it and the mission is lost.</summary>
public sealed class DefendAmmoMission : LeaveZoneCountdown
{
    protected override string Prefix => "Get back to the Ammo Supply = ";
}
