using Gloam.Desktop.Input;
using Raylib_cs;

namespace Gloam.Desktop.Settings;

/// <summary>
/// Which key or mouse button, and which gamepad control, does each action. Kept in settings.json as two maps from
/// action to control name; an empty name leaves the action without a control on that device. Two actions may
/// share a control (both then happen), but the controls page shows it as a conflict.
/// </summary>
public sealed record ControlBindings
{
    public Dictionary<string, string> Keyboard { get; init; } = Names(DefaultKeyboard);
    public Dictionary<string, string> Gamepad { get; init; } = Names(DefaultGamepad);

    static Control DefaultKeyboard(PlayerAction a) => a switch
    {
        PlayerAction.MoveForward => Control.Key(KeyboardKey.W),
        PlayerAction.MoveBack => Control.Key(KeyboardKey.S),
        PlayerAction.MoveLeft => Control.Key(KeyboardKey.A),
        PlayerAction.MoveRight => Control.Key(KeyboardKey.D),
        PlayerAction.Use => Control.Key(KeyboardKey.E),
        PlayerAction.Submit => Control.Key(KeyboardKey.Space),
        PlayerAction.Fire => Control.Button(MouseButton.Left),
        PlayerAction.NextWeapon => Control.Key(KeyboardKey.Q),
        PlayerAction.DropWeapon => Control.Key(KeyboardKey.G),
        PlayerAction.Pause => Control.Key(KeyboardKey.Escape),
        _ => Control.None, // the mouse looks around
    };

    static Control DefaultGamepad(PlayerAction a) => a switch
    {
        PlayerAction.MoveForward => Control.Stick(GamepadAxis.LeftY, -1),
        PlayerAction.MoveBack => Control.Stick(GamepadAxis.LeftY, 1),
        PlayerAction.MoveLeft => Control.Stick(GamepadAxis.LeftX, -1),
        PlayerAction.MoveRight => Control.Stick(GamepadAxis.LeftX, 1),
        PlayerAction.LookUp => Control.Stick(GamepadAxis.RightY, -1),
        PlayerAction.LookDown => Control.Stick(GamepadAxis.RightY, 1),
        PlayerAction.LookLeft => Control.Stick(GamepadAxis.RightX, -1),
        PlayerAction.LookRight => Control.Stick(GamepadAxis.RightX, 1),
        PlayerAction.Use => Control.Pad(GamepadButton.RightFaceLeft),
        PlayerAction.Submit => Control.Pad(GamepadButton.RightFaceDown),
        PlayerAction.Fire => Control.Trigger(GamepadButton.RightTrigger2),
        PlayerAction.NextWeapon => Control.Pad(GamepadButton.RightFaceUp),
        PlayerAction.DropWeapon => Control.Pad(GamepadButton.RightFaceRight),
        PlayerAction.Pause => Control.Pad(GamepadButton.MiddleRight),
        _ => Control.None,
    };

    static Dictionary<string, string> Names(Func<PlayerAction, Control> of)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var a in PlayerActions.All) map[a.ToString()] = of(a).Name;
        return map;
    }

    public Control KeyboardFor(PlayerAction a) => Read(Keyboard, a, DefaultKeyboard, gamepad: false);
    public Control GamepadFor(PlayerAction a) => Read(Gamepad, a, DefaultGamepad, gamepad: true);
    public Control For(PlayerAction a, bool gamepad) => gamepad ? GamepadFor(a) : KeyboardFor(a);

    /// <summary>A control that does not belong on the device, or a name that means nothing, falls back to the default.</summary>
    static Control Read(Dictionary<string, string>? map, PlayerAction a, Func<PlayerAction, Control> fallback, bool gamepad)
    {
        if (map == null || !map.TryGetValue(a.ToString(), out var name)) return fallback(a);
        if (Control.Parse(name) is not { } c) return fallback(a);
        if (c.Kind == ControlKind.None) return c;
        bool fits = (gamepad ? c.IsGamepad : c.IsKeyboardOrMouse) && !c.IsReserved;
        return fits ? c : fallback(a);
    }

    /// <summary>The bindings with one action on one device moved to a control; false when the control is the game's own or the wrong device's.</summary>
    public bool TryRebind(PlayerAction a, bool gamepad, Control to, out ControlBindings changed)
    {
        changed = this;
        if (to.Kind != ControlKind.None && ((gamepad ? !to.IsGamepad : !to.IsKeyboardOrMouse) || to.IsReserved)) return false;
        var map = new Dictionary<string, string>(gamepad ? Gamepad : Keyboard, StringComparer.Ordinal) { [a.ToString()] = to.Name };
        changed = gamepad ? this with { Gamepad = map } : this with { Keyboard = map };
        return true;
    }

    /// <summary>Some action is bound to the mouse wheel.</summary>
    public bool UsesWheel
    {
        get
        {
            foreach (var a in PlayerActions.All) if (KeyboardFor(a).Kind == ControlKind.Wheel) return true;
            return false;
        }
    }

    /// <summary>The other actions on the same device bound to the same control as this one.</summary>
    public IEnumerable<PlayerAction> ConflictsOf(PlayerAction a, bool gamepad)
    {
        var mine = For(a, gamepad);
        if (mine.Kind == ControlKind.None) yield break;
        foreach (var other in PlayerActions.All)
            if (other != a && For(other, gamepad) == mine) yield return other;
    }

    /// <summary>Every action's control written out in full, so the file always lists them all.</summary>
    public ControlBindings Sanitized() => new()
    {
        Keyboard = Names(KeyboardFor),
        Gamepad = Names(GamepadFor),
    };

    public bool Equals(ControlBindings? other) =>
        other != null && SameMap(Keyboard, other.Keyboard) && SameMap(Gamepad, other.Gamepad);

    public override int GetHashCode() => Keyboard.Count ^ (Gamepad.Count << 8);

    static bool SameMap(Dictionary<string, string>? a, Dictionary<string, string>? b)
    {
        if (a == null || b == null) return a == b;
        if (a.Count != b.Count) return false;
        foreach (var kv in a)
            if (!b.TryGetValue(kv.Key, out var v) || v != kv.Value) return false;
        return true;
    }
}
