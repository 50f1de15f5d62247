namespace Gloam.Objectives;

/// <summary>Stay by the civilians: six seconds away from it and the mission is lost.</summary>
public sealed class DefendCiviliansMission : LeaveZoneCountdown
{
    protected override string Prefix => "Get back to the Civilians = ";
}
