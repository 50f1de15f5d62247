namespace Gloam.Engine;

/// <summary>The names of the input's buttons, as the front end and scripts feed them and behaviours read them.</summary>
public static class Buttons
{
    /// <summary>The use action: held by collect triggers and hold-to-use switches, pressed by the look-and-use ray.</summary>
    public const string Use = "Use";
    /// <summary>Confirms (Enter, Space); skips the phone call.</summary>
    public const string Submit = "Submit";
    public const string Fire = "Fire";
    public const string NextWeapon = "NextWeapon";
    public const string DropWeapon = "DropWeapon";
}
