using System.Numerics;
using Gloam.Desktop.Settings;
using Gloam.Desktop.Ui;
using Gloam.Engine;
using Raylib_cs;

namespace Gloam.Desktop.Input;

/// <summary>
/// Feeds the keyboard, mouse and a gamepad into the game's input each frame through the player's bindings, and
/// captures or frees the cursor as the game's cursor lock and visibility say.
/// </summary>
public sealed class DesktopInput
{
    const int Pad = 0;
    bool captured;
    bool dropNextDelta;
    bool pauseWasDown;
    ControlBindings? resolvedFrom;
    readonly Control[] keyControls = new Control[PlayerActions.All.Length];
    readonly Control[] padControls = new Control[PlayerActions.All.Length];
    bool wheelBound;

    /// <summary>The cursor is captured for looking around.</summary>
    public bool Captured => captured;

    /// <summary>Whether the pointer may be used on widgets this frame.</summary>
    public bool PointerFree => !captured;

    /// <summary>Forgets everything held (focus lost); the next mouse motion is not a look.</summary>
    public void Release(InputSource input)
    {
        input.ReleaseAll();
        dropNextDelta = true;
    }

    /// <summary>Brings the cursor in line with the game: captured while it is locked, shown or hidden as it says.</summary>
    public void SyncCursor(WindowRequests window, bool allowCapture)
    {
        bool want = window.CursorLocked && allowCapture;
        if (want && !captured)
        {
            Raylib.DisableCursor();
            captured = true;
            dropNextDelta = true; // raylib reports the jump to the window's centre as motion
        }
        else if (!want && captured)
        {
            Raylib.EnableCursor();
            captured = false;
        }
        if (!captured)
        {
            bool hidden = Raylib.IsCursorHidden();
            if (window.CursorVisible && hidden) Raylib.ShowCursor();
            else if (!window.CursorVisible && !hidden) Raylib.HideCursor();
        }
    }

    /// <param name="pointerTaken">A press that the interface took, which is not the game's "Fire".</param>
    /// <param name="useHeld">The on-screen "Use" button is held.</param>
    /// <param name="tapped">A left click came and went since the last frame: it counts as held for one frame.</param>
    public void Feed(InputSource input, PlayerSettings settings, ScreenMapping map, float seconds, bool pointerTaken, bool pointerOverUi, bool useHeld,
                     bool tapped, MenuKeys menu)
    {
        var b = settings.Bindings;
        Resolve(b);
        bool pad = Raylib.IsGamepadAvailable(Pad);
        // A mouse button is the game's only when the press is not on a widget.
        bool mouseFree = !pointerTaken && (captured || !pointerOverUi);
        float Keys(PlayerAction a) => Amount(keyControls[(int)a], mouseFree, tapped);
        float Pads(PlayerAction a) => pad ? Amount(padControls[(int)a], mouseFree, tapped) : 0;

        // The arrows always walk as well: they are the menu keys and no action can take them.
        var move = new Vector2(
            Keys(PlayerAction.MoveRight) - Keys(PlayerAction.MoveLeft) + Held(KeyboardKey.Right) - Held(KeyboardKey.Left),
            Keys(PlayerAction.MoveForward) - Keys(PlayerAction.MoveBack) + Held(KeyboardKey.Up) - Held(KeyboardKey.Down));
        var padMove = LookAxes.DeadZone(new Vector2(Pads(PlayerAction.MoveRight) - Pads(PlayerAction.MoveLeft), Pads(PlayerAction.MoveForward) - Pads(PlayerAction.MoveBack)));
        move += padMove;

        var look = Vector2.Zero;
        if (captured)
        {
            var delta = Raylib.GetMouseDelta();
            if (dropNextDelta) { delta = Vector2.Zero; dropNextDelta = false; }
            look += LookAxes.FromMouse(delta, settings.MouseSensitivity, settings.InvertY);
        }
        // Look bindings read as a stick pushed that way: down on the stick (or the key) looks down.
        var keyLook = new Vector2(Keys(PlayerAction.LookRight) - Keys(PlayerAction.LookLeft), Keys(PlayerAction.LookDown) - Keys(PlayerAction.LookUp));
        var padLook = LookAxes.DeadZone(new Vector2(Pads(PlayerAction.LookRight) - Pads(PlayerAction.LookLeft), Pads(PlayerAction.LookDown) - Pads(PlayerAction.LookUp)));
        look += LookAxes.FromStick(Vector2.Clamp(keyLook + padLook, -Vector2.One, Vector2.One), seconds, settings.MouseSensitivity, settings.InvertY);

        input.SetAxis(Axes.Horizontal, Math.Clamp(move.X, -1, 1));
        input.SetAxis(Axes.Vertical, Math.Clamp(move.Y, -1, 1));
        input.SetAxis(Axes.MouseX, look.X);
        input.SetAxis(Axes.MouseY, look.Y);

        bool Down(PlayerAction a) => Keys(a) > 0.5f || Pads(a) > 0.5f;
        input.SetButton(Buttons.Use, Down(PlayerAction.Use) || useHeld);
        input.SetButton(Buttons.Submit, Down(PlayerAction.Submit) || Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter));
        input.SetButton(Buttons.Fire, Down(PlayerAction.Fire));
        // The wheel turns to the next weapon too, unless the player gave it an action of its own.
        bool wheel = captured && Raylib.GetMouseWheelMove() != 0 && !wheelBound;
        input.SetButton(Buttons.NextWeapon, Down(PlayerAction.NextWeapon) || wheel);
        input.SetButton(Buttons.DropWeapon, Down(PlayerAction.DropWeapon));

        bool pause = Down(PlayerAction.Pause);
        if (pause && !pauseWasDown) input.PressKey(GameKey.Escape);
        pauseWasDown = pause;
        // Escape always leaves a menu by its back button, whatever pauses the game.
        if (Raylib.IsKeyPressed(KeyboardKey.Escape) && keyControls[(int)PlayerAction.Pause] != Control.Key(KeyboardKey.Escape)) input.PressKey(GameKey.Back);
        if (Raylib.IsKeyPressed(KeyboardKey.Tab)) input.PressKey(GameKey.Tab);
        if (Raylib.IsKeyPressed(KeyboardKey.P)) input.PressKey(GameKey.P);
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) input.PressKey(GameKey.F11);
        if (menu.Has(MenuKey.Up)) input.PressKey(GameKey.Up);
        if (menu.Has(MenuKey.Down)) input.PressKey(GameKey.Down);
        if (menu.Has(MenuKey.Left)) input.PressKey(GameKey.Left);
        if (menu.Has(MenuKey.Right)) input.PressKey(GameKey.Right);
        if (menu.Has(MenuKey.Enter)) input.PressKey(GameKey.Enter);
        if (menu.Has(MenuKey.Back)) input.PressKey(GameKey.Back);

        input.Pointer = map.ToReference(Raylib.GetMousePosition());
    }

    /// <summary>Reads the bindings' names into controls once, when the player changed them, not every frame.</summary>
    void Resolve(ControlBindings b)
    {
        if (ReferenceEquals(b, resolvedFrom)) return;
        resolvedFrom = b;
        foreach (var a in PlayerActions.All)
        {
            keyControls[(int)a] = b.KeyboardFor(a);
            padControls[(int)a] = b.GamepadFor(a);
        }
        wheelBound = b.UsesWheel;
    }

    /// <summary>How far a control is pressed, 0 to 1: keys and buttons are all or nothing, stick halves are analogue.</summary>
    float Amount(Control c, bool mouseFree, bool tapped) => c.Kind switch
    {
        ControlKind.Key => Held((KeyboardKey)c.Code),
        ControlKind.MouseButton => mouseFree && (Raylib.IsMouseButtonDown((MouseButton)c.Code) || (tapped && c.Code == (int)MouseButton.Left)) ? 1 : 0,
        ControlKind.Wheel => captured && Raylib.GetMouseWheelMove() != 0 ? 1 : 0,
        ControlKind.PadButton => Raylib.IsGamepadButtonDown(Pad, (GamepadButton)c.Code) ? 1 : 0,
        ControlKind.PadAxis => MathF.Max(0, Raylib.GetGamepadAxisMovement(Pad, (GamepadAxis)c.Code) * c.Sign),
        ControlKind.PadTrigger => Raylib.IsGamepadButtonDown(Pad, (GamepadButton)c.Code) || Raylib.GetGamepadAxisMovement(Pad, c.TriggerAxis) > 0.5f ? 1 : 0,
        _ => 0,
    };

    static float Held(KeyboardKey k) => Raylib.IsKeyDown(k) ? 1 : 0;
}
