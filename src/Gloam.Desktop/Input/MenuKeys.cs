using System.Numerics;
using Raylib_cs;

namespace Gloam.Desktop.Input;

/// <summary>The keys that work menus this frame, from the keyboard and a gamepad.</summary>
[Flags]
public enum MenuKey { None = 0, Up = 1, Down = 2, Left = 4, Right = 8, Enter = 16, Back = 32 }

/// <summary>
/// Reads the menu keys once a frame: the arrows and Enter (held arrows repeat as the system repeats them), the
/// d-pad, the left stick (held, it repeats after a moment), A for Enter and B for back.
/// </summary>
public sealed class MenuKeys
{
    const int Pad = 0;
    const float StickThreshold = 0.6f, FirstRepeat = 0.4f, Repeat = 0.14f;
    MenuKey stickHeld;
    float stickTimer;

    public MenuKey Now { get; private set; }

    public void Read(float seconds)
    {
        var keys = MenuKey.None;
        if (KeyboardPressed(KeyboardKey.Up)) keys |= MenuKey.Up;
        if (KeyboardPressed(KeyboardKey.Down)) keys |= MenuKey.Down;
        if (KeyboardPressed(KeyboardKey.Left)) keys |= MenuKey.Left;
        if (KeyboardPressed(KeyboardKey.Right)) keys |= MenuKey.Right;
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) keys |= MenuKey.Enter;
        if (Raylib.IsGamepadAvailable(Pad))
        {
            if (Raylib.IsGamepadButtonPressed(Pad, GamepadButton.LeftFaceUp)) keys |= MenuKey.Up;
            if (Raylib.IsGamepadButtonPressed(Pad, GamepadButton.LeftFaceDown)) keys |= MenuKey.Down;
            if (Raylib.IsGamepadButtonPressed(Pad, GamepadButton.LeftFaceLeft)) keys |= MenuKey.Left;
            if (Raylib.IsGamepadButtonPressed(Pad, GamepadButton.LeftFaceRight)) keys |= MenuKey.Right;
            if (Raylib.IsGamepadButtonPressed(Pad, GamepadButton.RightFaceDown)) keys |= MenuKey.Enter;
            if (Raylib.IsGamepadButtonPressed(Pad, GamepadButton.RightFaceRight)) keys |= MenuKey.Back;
            keys |= Stick(new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY)), seconds);
        }
        else stickHeld = MenuKey.None;
        Now = keys;
    }

    public bool Has(MenuKey key) => (Now & key) != 0;

    static bool KeyboardPressed(KeyboardKey k) => Raylib.IsKeyPressed(k) || Raylib.IsKeyPressedRepeat(k);

    /// <summary>A stick pushed past the threshold is one press, then repeats while it stays there.</summary>
    MenuKey Stick(Vector2 s, float seconds)
    {
        var dir = MenuKey.None;
        if (MathF.Abs(s.X) >= StickThreshold || MathF.Abs(s.Y) >= StickThreshold)
            dir = MathF.Abs(s.X) > MathF.Abs(s.Y) ? (s.X > 0 ? MenuKey.Right : MenuKey.Left) : (s.Y > 0 ? MenuKey.Down : MenuKey.Up);
        if (dir != stickHeld)
        {
            stickHeld = dir;
            stickTimer = FirstRepeat;
            return dir;
        }
        if (dir == MenuKey.None) return dir;
        stickTimer -= seconds;
        if (stickTimer > 0) return MenuKey.None;
        stickTimer = Repeat;
        return dir;
    }
}
