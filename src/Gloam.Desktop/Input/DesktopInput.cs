using System.Numerics;
using Gloam.Desktop.Settings;
using Gloam.Desktop.Ui;
using Raylib_cs;
using Gloam.Engine;

namespace Gloam.Desktop.Input;

/// <summary>
/// Feeds the keyboard, mouse and a gamepad into the game's input each frame, and captures or frees the cursor
/// as the game's cursor lock and visibility say.
/// </summary>
public sealed class DesktopInput
{
    const int Pad = 0;
    bool captured;
    bool dropNextDelta;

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
    /// <param name="tapped">A left click came and went since the last frame: it fires for one frame.</param>
    public void Feed(InputSource input, PlayerSettings settings, ScreenMapping map, float seconds, bool pointerTaken, bool pointerOverUi, bool useHeld,
                     bool tapped, MenuKeys menu)
    {
        bool pad = Raylib.IsGamepadAvailable(Pad);

        var move = new Vector2(
            Key(KeyboardKey.D, KeyboardKey.Right) - Key(KeyboardKey.A, KeyboardKey.Left),
            Key(KeyboardKey.W, KeyboardKey.Up) - Key(KeyboardKey.S, KeyboardKey.Down));
        var look = Vector2.Zero;
        if (captured)
        {
            var delta = Raylib.GetMouseDelta();
            if (dropNextDelta) { delta = Vector2.Zero; dropNextDelta = false; }
            look += LookAxes.FromMouse(delta, settings.MouseSensitivity, settings.InvertY);
        }
        if (pad)
        {
            var left = LookAxes.DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY)));
            move += new Vector2(left.X, -left.Y);
            var right = LookAxes.DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY)));
            look += LookAxes.FromStick(right, seconds, settings.MouseSensitivity, settings.InvertY);
        }
        input.SetAxis(Axes.Horizontal, Math.Clamp(move.X, -1, 1));
        input.SetAxis(Axes.Vertical, Math.Clamp(move.Y, -1, 1));
        input.SetAxis(Axes.MouseX, look.X);
        input.SetAxis(Axes.MouseY, look.Y);

        bool fireMouse = (Raylib.IsMouseButtonDown(MouseButton.Left) || tapped) && !pointerTaken && (captured || !pointerOverUi);
        input.SetButton(Buttons.Use, Raylib.IsKeyDown(KeyboardKey.E) || useHeld || (pad && Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceLeft)));
        input.SetButton(Buttons.Submit, Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter) || Raylib.IsKeyDown(KeyboardKey.Space)
                                  || (pad && Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceDown)));
        input.SetButton(Buttons.Fire, fireMouse || (pad && (Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightTrigger2)
                                                     || Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) > 0.5f)));

        // A wheel notch is one frame's press.
        input.SetButton(Buttons.NextWeapon, Raylib.IsKeyDown(KeyboardKey.Q) || (captured && Raylib.GetMouseWheelMove() != 0)
                                      || (pad && Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceUp)));
        input.SetButton(Buttons.DropWeapon, Raylib.IsKeyDown(KeyboardKey.G) || (pad && Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceRight)));

        if (Raylib.IsKeyPressed(KeyboardKey.Escape) || (pad && Raylib.IsGamepadButtonPressed(Pad, GamepadButton.MiddleRight))) input.PressKey(GameKey.Escape);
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

    static int Key(KeyboardKey a, KeyboardKey b) => Raylib.IsKeyDown(a) || Raylib.IsKeyDown(b) ? 1 : 0;
}
