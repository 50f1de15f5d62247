using Raylib_cs;

namespace Gloam.Desktop.Input;

public enum ControlKind { None, Key, MouseButton, Wheel, PadButton, PadAxis, PadTrigger }

/// <summary>
/// One physical control a binding names: a key, a mouse button, the mouse wheel, a gamepad button, one way of a
/// stick, or a trigger (read as a button or as an axis, whichever the pad reports). Written in settings.json by
/// name: "W", "Space", "Mouse Left", "Wheel", "Pad A", "Left Stick Up", "Right Trigger".
/// </summary>
public readonly record struct Control(ControlKind Kind, int Code, int Sign = 0)
{
    public static readonly Control None = new(ControlKind.None, 0);

    static readonly (string Name, GamepadButton Button)[] PadButtons =
    {
        ("Pad A", GamepadButton.RightFaceDown), ("Pad B", GamepadButton.RightFaceRight), ("Pad X", GamepadButton.RightFaceLeft),
        ("Pad Y", GamepadButton.RightFaceUp), ("Pad LB", GamepadButton.LeftTrigger1), ("Pad RB", GamepadButton.RightTrigger1),
        ("Pad Start", GamepadButton.MiddleRight), ("Pad Select", GamepadButton.MiddleLeft),
        ("Pad Up", GamepadButton.LeftFaceUp), ("Pad Down", GamepadButton.LeftFaceDown), ("Pad Left", GamepadButton.LeftFaceLeft),
        ("Pad Right", GamepadButton.LeftFaceRight), ("Left Stick Press", GamepadButton.LeftThumb), ("Right Stick Press", GamepadButton.RightThumb),
    };

    static readonly (string Name, GamepadAxis Axis, int Sign)[] PadAxes =
    {
        ("Left Stick Up", GamepadAxis.LeftY, -1), ("Left Stick Down", GamepadAxis.LeftY, 1),
        ("Left Stick Left", GamepadAxis.LeftX, -1), ("Left Stick Right", GamepadAxis.LeftX, 1),
        ("Right Stick Up", GamepadAxis.RightY, -1), ("Right Stick Down", GamepadAxis.RightY, 1),
        ("Right Stick Left", GamepadAxis.RightX, -1), ("Right Stick Right", GamepadAxis.RightX, 1),
    };

    static readonly (string Name, MouseButton Button)[] Mouse =
    {
        ("Mouse Left", MouseButton.Left), ("Mouse Right", MouseButton.Right), ("Mouse Middle", MouseButton.Middle),
        ("Mouse Back", MouseButton.Side), ("Mouse Forward", MouseButton.Extra),
    };

    /// <summary>Keys the game keeps for itself: the menu keys, the second pause key, P (which empties the saves on a
    /// chapter's select screen, so it must never be a key the player presses for something else) and the window's keys.</summary>
    static readonly KeyboardKey[] Reserved =
    {
        KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Enter, KeyboardKey.KpEnter,
        KeyboardKey.Tab, KeyboardKey.P, KeyboardKey.F2, KeyboardKey.F11,
    };

    public bool IsKeyboardOrMouse => Kind is ControlKind.Key or ControlKind.MouseButton or ControlKind.Wheel;
    public bool IsGamepad => Kind is ControlKind.PadButton or ControlKind.PadAxis or ControlKind.PadTrigger;

    /// <summary>Whether the game keeps this control for its menus and window, so no action may take it.</summary>
    public bool IsReserved => (Kind == ControlKind.Key && Array.IndexOf(Reserved, (KeyboardKey)Code) >= 0)
                              || (Kind == ControlKind.PadButton && Code == (int)GamepadButton.MiddleLeft); // the pad's way to the settings

    public static Control Key(KeyboardKey k) => new(ControlKind.Key, (int)k);
    public static Control Button(MouseButton b) => new(ControlKind.MouseButton, (int)b);
    public static Control Pad(GamepadButton b) => new(ControlKind.PadButton, (int)b);
    public static Control Stick(GamepadAxis a, int sign) => new(ControlKind.PadAxis, (int)a, sign);
    public static Control Trigger(GamepadButton b) => new(ControlKind.PadTrigger, (int)b);

    /// <summary>The control a name stands for; null when the name means nothing. An empty name is no control.</summary>
    public static Control? Parse(string? name)
    {
        if (string.IsNullOrEmpty(name)) return None;
        if (name == "Wheel") return new Control(ControlKind.Wheel, 0);
        if (name == "Left Trigger") return Trigger(GamepadButton.LeftTrigger2);
        if (name == "Right Trigger") return Trigger(GamepadButton.RightTrigger2);
        foreach (var (n, b) in Mouse) if (n == name) return Button(b);
        foreach (var (n, b) in PadButtons) if (n == name) return Pad(b);
        foreach (var (n, a, s) in PadAxes) if (n == name) return Stick(a, s);
        // Keys go by raylib's names, which are those of the keys themselves ("W", "Space", "LeftShift", "Kp5").
        if (Enum.TryParse<KeyboardKey>(name, ignoreCase: false, out var key) && key != KeyboardKey.Null && Enum.IsDefined(key) && !int.TryParse(name, out _))
            return Key(key);
        return null;
    }

    /// <summary>The name the control is written and shown by; "" for no control.</summary>
    public string Name
    {
        get
        {
            switch (Kind)
            {
                case ControlKind.Key: return ((KeyboardKey)Code).ToString();
                case ControlKind.Wheel: return "Wheel";
                case ControlKind.PadTrigger: return Code == (int)GamepadButton.LeftTrigger2 ? "Left Trigger" : "Right Trigger";
                case ControlKind.MouseButton:
                    foreach (var (n, b) in Mouse) if ((int)b == Code) return n;
                    break;
                case ControlKind.PadButton:
                    foreach (var (n, b) in PadButtons) if ((int)b == Code) return n;
                    break;
                case ControlKind.PadAxis:
                    foreach (var (n, a, s) in PadAxes) if ((int)a == Code && s == Sign) return n;
                    break;
            }
            return "";
        }
    }

    /// <summary>The gamepad axis a trigger also reports on.</summary>
    public GamepadAxis TriggerAxis => Code == (int)GamepadButton.LeftTrigger2 ? GamepadAxis.LeftTrigger : GamepadAxis.RightTrigger;
}
