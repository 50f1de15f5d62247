namespace Gloam.Objectives;

/// <summary>Stay by the food supply: six seconds away from it and the mission is lost.</summary>
public sealed class DefendFoodMission : LeaveZoneCountdown
{
    protected override string Prefix => "Get back to the Food Supply = ";
}
