namespace Gloam.Desktop.Settings;

/// <summary>What a player can bind a key, a mouse button or a gamepad control to.</summary>
public enum PlayerAction
{
    MoveForward, MoveBack, MoveLeft, MoveRight,
    LookUp, LookDown, LookLeft, LookRight,
    Use, Submit, Fire, NextWeapon, DropWeapon, Pause,
}

public static class PlayerActions
{
    public static readonly PlayerAction[] All = Enum.GetValues<PlayerAction>();

    /// <summary>The action's name on the controls page.</summary>
    public static string Title(PlayerAction a) => a switch
    {
        PlayerAction.MoveForward => "Walk forward",
        PlayerAction.MoveBack => "Walk back",
        PlayerAction.MoveLeft => "Step left",
        PlayerAction.MoveRight => "Step right",
        PlayerAction.LookUp => "Look up",
        PlayerAction.LookDown => "Look down",
        PlayerAction.LookLeft => "Look left",
        PlayerAction.LookRight => "Look right",
        PlayerAction.Use => "Use",
        PlayerAction.Submit => "Submit",
        PlayerAction.Fire => "Fire",
        PlayerAction.NextWeapon => "Next weapon",
        PlayerAction.DropWeapon => "Drop weapon",
        PlayerAction.Pause => "Pause",
        _ => a.ToString(),
    };
}
