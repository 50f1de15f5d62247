namespace Gloam.Engine;

/// <summary>The names of the input's axes, each -1 to 1 for walking and in look units for turning.</summary>
public static class Axes
{
    /// <summary>Turning left and right this frame.</summary>
    public const string MouseX = "Mouse X";
    /// <summary>Turning up and down this frame.</summary>
    public const string MouseY = "Mouse Y";
    /// <summary>Walking sideways, right positive.</summary>
    public const string Horizontal = "Horizontal";
    /// <summary>Walking ahead, forward positive.</summary>
    public const string Vertical = "Vertical";
}
