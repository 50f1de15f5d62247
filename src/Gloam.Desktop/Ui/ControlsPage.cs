/*
 * Runs the bindings table in two states: browsing, and waiting for a control. Each frame the
 * caller passes the current bindings to Update, which moves the selection or, during a wait, hands
 * over to Capture. A result that is not null is a new ControlBindings, which the caller must pass
 * in from then on, as the page edits no bindings of its own. Draw shows the names and clashes that
 * FindClashes caches for the bindings it is given. Column 0 is keyboard and mouse, column 1 the
 * gamepad; rows follow PlayerActions.All, then come the two button rows.
 */
using System.Numerics;
using Gloam.Desktop.Input;
using Gloam.Desktop.Settings;
using Gloam.Engine;
using Raylib_cs;

namespace Gloam.Desktop.Ui;

/// <summary>
/// The controls page of the settings: every action with its key or mouse button and its gamepad control. Enter
/// (or a click) on a cell waits for the control to bind; Escape cancels, Backspace leaves the action unbound.
/// Actions sharing a control are marked, and the defaults are one row away.
/// </summary>
public sealed class ControlsPage
{
    const float PanelWidth = 900, RowHeight = 30, Top = 40, HeaderHeight = 100;
    /// <summary>
    /// With 14 actions these are 14, 15 and 16: actions take rows 0 to 13. A new action moves the
    /// button rows down by itself.
    /// </summary>
    static readonly int ResetRow = PlayerActions.All.Length, BackRow = PlayerActions.All.Length + 1, RowCount = PlayerActions.All.Length + 2;
    static readonly GamepadButton[] PadButtons = Enum.GetValues<GamepadButton>();
    static readonly GamepadAxis[] Sticks = { GamepadAxis.LeftX, GamepadAxis.LeftY, GamepadAxis.RightX, GamepadAxis.RightY };
    static readonly MouseButton[] MouseButtons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle, MouseButton.Side, MouseButton.Extra };
    const int Pad = 0;

    readonly UiFonts fonts;
    readonly TextPainter text;
    int row, column;
    bool capturing;
    bool captureJustStarted;
    string message = "";
    /// <summary>
    /// The bindings the two arrays below were filled from, compared by reference. An object edited
    /// in place would leave old names on the page, so a change has to arrive as a new object.
    /// </summary>
    ControlBindings? clashesOf;
    readonly bool[,] clashes = new bool[PlayerActions.All.Length, 2];
    readonly string[,] names = new string[PlayerActions.All.Length, 2];

    public ControlsPage(UiFonts fonts, TextPainter text)
    {
        this.fonts = fonts;
        this.text = text;
    }

    public bool Open { get; private set; }

    /// <summary>Waiting for the control to bind to the selected action.</summary>
    public bool Capturing => capturing;

    public void Show()
    {
        Open = true;
        row = 0;
        column = 0;
        capturing = false;
        message = "";
    }

    public void Close()
    {
        Open = false;
        capturing = false;
    }

    /// <summary>Handles this frame's input; the bindings as the player changed them, or null.</summary>
    public ControlBindings? Update(ScreenMapping map, PointerState pointer, ControlBindings current, MenuKeys keys)
    {
        if (!Open) return null;
        // Comes before the menu keys, so Escape during a wait ends only the wait and not the page,
        // and arrows do not move the selection.
        if (capturing) return Capture(current);
        if (Raylib.IsKeyPressed(KeyboardKey.Escape) || keys.Has(MenuKey.Back)) { Close(); return null; }
        if (keys.Has(MenuKey.Up)) row = Math.Max(0, row - 1);
        if (keys.Has(MenuKey.Down)) row = Math.Min(RowCount - 1, row + 1);
        if (keys.Has(MenuKey.Left)) column = 0;
        if (keys.Has(MenuKey.Right)) column = 1;
        bool activate = keys.Has(MenuKey.Enter);
        // The pattern does not match null, so a pointer outside the cells changes nothing.
        // Hovering does not select; a press selects and activates in one go.
        if (pointer.Free && HitCell(map, pointer.Position) is var (r, c))
        {
            if (pointer.Pressed) { row = r; column = c; activate = true; }
        }
        if (!activate) return null;
        if (row == BackRow) { Close(); return null; }
        // A fresh ControlBindings has the defaults for both devices, whichever column was
        // selected, and the page stays open.
        if (row == ResetRow) { message = "Every control is back to its default."; return new ControlBindings(); }
        capturing = true;
        captureJustStarted = true;
        message = "";
        return null;
    }

    /// <summary>
    /// One frame of the wait. Null can mean still waiting, cancelled or refused; bindings come back
    /// only after a rebind that worked.
    /// </summary>
    ControlBindings? Capture(ControlBindings current)
    {
        // The key or click that started the wait is not the control to bind.
        if (captureJustStarted) { captureJustStarted = false; DrainKeys(); return null; }
        var action = PlayerActions.All[row];
        bool gamepad = column == 1;
        Control? got = null;
        // Escape and Backspace are taken before either device is read, in both columns, so neither
        // can be bound from this page.
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) { capturing = false; return null; }
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace)) got = Control.None;
        else got = gamepad ? ReadGamepad() : ReadKeyboardOrMouse();
        if (got is not { } control) return null;
        // The wait ends before the rebind is tried, so after a refusal the player has to activate
        // the cell again.
        capturing = false;
        if (!current.TryRebind(action, gamepad, control, out var changed))
        {
            message = $"{control.Name} is kept for the menus and the window.";
            return null;
        }
        // A shared control is accepted and only reported: with the defaults, moving Use to Q
        // leaves Next weapon on Q as well, and the message names it. An unbound action has no
        // conflicts and gives no message.
        var clash = changed.ConflictsOf(action, gamepad).ToList();
        message = clash.Count == 0 ? "" : $"{control.Name} also does {string.Join(", ", clash.Select(PlayerActions.Title))}.";
        return changed;
    }

    static void DrainKeys()
    {
        // Each call takes one key off Raylib's queue, and 0 means it is empty.
        while (Raylib.GetKeyPressed() != 0) { }
    }

    static Control? ReadKeyboardOrMouse()
    {
        // A queued key wins over a mouse button, and a button over the wheel. Either direction of
        // the wheel gives the same control.
        int k = Raylib.GetKeyPressed();
        if (k != 0) return Control.Key((KeyboardKey)k);
        foreach (var b in MouseButtons)
            if (Raylib.IsMouseButtonPressed(b)) return Control.Button(b);
        if (Raylib.GetMouseWheelMove() != 0) return Control.Parse("Wheel");
        return null;
    }

    static Control? ReadGamepad()
    {
        // Without a gamepad the wait simply goes on; Escape or Backspace still ends it.
        if (!Raylib.IsGamepadAvailable(Pad)) return null;
        foreach (var b in PadButtons)
        {
            if (b == GamepadButton.Unknown || !Raylib.IsGamepadButtonPressed(Pad, b)) continue;
            // A trigger can be seen as a button here or as an axis below. Both ways build the same
            // Trigger control, so conflicts are found whichever one reported it.
            return b is GamepadButton.LeftTrigger2 or GamepadButton.RightTrigger2 ? Control.Trigger(b) : Control.Pad(b);
        }
        foreach (var a in Sticks)
        {
            float v = Raylib.GetGamepadAxisMovement(Pad, a);
            // LeftY at -0.8 gives the stick control with direction -1, the default for walking
            // forward. LeftX is tested before LeftY, so a diagonal past the limit on both binds
            // the horizontal direction.
            if (MathF.Abs(v) > 0.7f) return Control.Stick(a, MathF.Sign(v));
        }
        if (Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger) > 0.5f) return Control.Trigger(GamepadButton.LeftTrigger2);
        if (Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) > 0.5f) return Control.Trigger(GamepadButton.RightTrigger2);
        return null;
    }

    static PixelRect Panel(ScreenMapping map)
    {
        var at = map.ToWindow(new Vector2(ScreenWidget.ReferenceWidth / 2 - PanelWidth / 2, Top));
        // The height is 100 + 30 * 16 + 50 = 630 units; the last 50 hold the note under the rows.
        return new PixelRect(at.X, at.Y, PanelWidth * map.Scale, (HeaderHeight + RowHeight * RowCount + 50) * map.Scale);
    }

    static PixelRect RowRect(ScreenMapping map, int i)
    {
        var p = Panel(map);
        return new PixelRect(p.X + 30 * map.Scale, p.Y + (HeaderHeight + i * RowHeight) * map.Scale, (PanelWidth - 60) * map.Scale, (RowHeight - 4) * map.Scale);
    }

    /// <summary>
    /// In shares of the row, the title has the first 36%, column 0 runs from 36% to 67% and column
    /// 1 from 69% to the right edge.
    /// </summary>
    static PixelRect Cell(PixelRect r, int column)
    {
        float w = r.Width * 0.31f;
        return new PixelRect(r.X + r.Width * 0.36f + column * (w + r.Width * 0.02f), r.Y, w, r.Height);
    }

    static (int Row, int Column)? HitCell(ScreenMapping map, Vector2 p)
    {
        for (int i = 0; i < RowCount; i++)
        {
            var r = RowRect(map, i);
            if (!r.Contains(p)) continue;
            // Button rows have no columns, so the whole row counts as column 0. On an action row,
            // a point on the title or between the cells hits nothing.
            if (i >= ResetRow) return (i, 0);
            for (int c = 0; c < 2; c++) if (Cell(r, c).Contains(p)) return (i, c);
        }
        return null;
    }

    /// <summary>Each cell's control name and whether another action shares it, worked out once per change of the bindings.</summary>
    void FindClashes(ControlBindings b)
    {
        // Draw comes here every frame, and each of the 28 cells is checked against all the
        // actions, so the work is skipped while the object is the same.
        if (ReferenceEquals(b, clashesOf)) return;
        clashesOf = b;
        for (int i = 0; i < PlayerActions.All.Length; i++)
            for (int c = 0; c < 2; c++)
            {
                clashes[i, c] = b.ConflictsOf(PlayerActions.All[i], c == 1).Any();
                var name = b.For(PlayerActions.All[i], c == 1).Name;
                names[i, c] = name.Length == 0 ? "-" : name;
            }
    }

    public void Draw(ScreenMapping map, ControlBindings b)
    {
        if (!Open) return;
        FindClashes(b);
        var panel = Panel(map);
        var rect = new Rectangle(panel.X, panel.Y, panel.Width, panel.Height);
        Raylib.DrawRectangleRounded(rect, 0.04f, 6, new Color(24, 20, 20, 245));
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.04f, 6, MathF.Max(1, 2 * map.Scale), new Color(150, 120, 100, 200));
        float s = map.Scale;
        var ink = new Color(225, 218, 205, 255);
        var dim = new Color(170, 160, 150, 255);
        text.DrawText(fonts.Serif, "Controls", new PixelRect(panel.X, panel.Y + 8 * s, panel.Width, 44 * s), 32 * s, TextAlign.Center, ink, false, s);
        // Borrows row 0's left edge and width so the headings line up with the cells, and sits 34
        // units above that row.
        var head = RowRect(map, 0) with { Y = panel.Y + (HeaderHeight - 34) * s };
        text.DrawText(fonts.Sans, "Keyboard and mouse", Cell(head, 0), 19 * s, TextAlign.Center, dim, false, s);
        text.DrawText(fonts.Sans, "Gamepad", Cell(head, 1), 19 * s, TextAlign.Center, dim, false, s);
        for (int i = 0; i < PlayerActions.All.Length; i++)
        {
            var a = PlayerActions.All[i];
            var r = RowRect(map, i);
            text.DrawText(fonts.Sans, PlayerActions.Title(a), new PixelRect(r.X + 8 * s, r.Y, r.Width * 0.34f, r.Height), 19 * s, TextAlign.Left, ink, false, s);
            for (int c = 0; c < 2; c++) DrawCell(Cell(r, c), names[i, c], clashes[i, c], i == row && c == column, s);
        }
        DrawButtonRow(RowRect(map, ResetRow), "Reset to defaults", row == ResetRow, s);
        DrawButtonRow(RowRect(map, BackRow), "Back (Esc)", row == BackRow, s);
        // The prompt of a running wait goes before the last message, and the fixed hint shows only
        // when there is neither.
        string note = capturing ? "Press the control to use. Esc cancels, Backspace leaves the action unbound." : message;
        if (note.Length == 0) note = "Arrows, Enter, Tab, P, F2, F11 and the pad's Select keep their jobs.";
        var noteBox = new PixelRect(panel.X, RowRect(map, RowCount - 1).Y + RowHeight * 1.2f * s, panel.Width, 24 * s);
        text.DrawText(fonts.Sans, note, noteBox, 17 * s, TextAlign.Center, capturing ? new Color(255, 210, 150, 255) : dim, false, s);
    }

    void DrawCell(PixelRect c, string control, bool clash, bool selected, float s)
    {
        var fill = clash ? new Color(110, 30, 26, 255) : new Color(48, 42, 40, 255);
        var rect = new Rectangle(c.X, c.Y, c.Width, c.Height);
        Raylib.DrawRectangleRounded(rect, 0.3f, 4, fill);
        if (selected) Raylib.DrawRectangleRoundedLinesEx(rect, 0.3f, 4, MathF.Max(2, 2.5f * s), new Color(255, 196, 110, 255));
        // The waiting cell shows the prompt in place of its old name, and its shared mark is
        // hidden for as long.
        string name = selected && capturing ? "press..." : control;
        text.DrawText(fonts.Sans, name, c, 18 * s, TextAlign.Center, new Color(236, 228, 214, 255), false, s);
        if (clash && !(selected && capturing))
            text.DrawText(fonts.Sans, "shared", c with { X = c.X + c.Width - 70 * s, Width = 64 * s }, 13 * s, TextAlign.Right, new Color(255, 170, 150, 255), false, s);
    }

    void DrawButtonRow(PixelRect r, string caption, bool selected, float s)
    {
        // Starts where column 0 does and ends where column 1 does, so the button spans both cells.
        var rect = new Rectangle(r.X + r.Width * 0.36f, r.Y, r.Width * 0.64f, r.Height);
        Raylib.DrawRectangleRounded(rect, 0.3f, 4, new Color(60, 50, 46, 255));
        if (selected) Raylib.DrawRectangleRoundedLinesEx(rect, 0.3f, 4, MathF.Max(2, 2.5f * s), new Color(255, 196, 110, 255));
        text.DrawText(fonts.Sans, caption, new PixelRect(rect.X, rect.Y, rect.Width, rect.Height), 19 * s, TextAlign.Center, new Color(236, 228, 214, 255), false, s);
    }
}
