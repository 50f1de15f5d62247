using System.Numerics;
using Gloam.Desktop.Input;
using Gloam.Desktop.Settings;
using Raylib_cs;
using Gloam.Engine;

namespace Gloam.Desktop.Ui;

/// <summary>
/// The player's own settings over the game (F2): mouse sensitivity, invert Y, field of view, fullscreen, vsync.
/// Changes apply at once; the game saves them. The arrows, Enter and a gamepad work it as well as the pointer.
/// </summary>
public sealed class SettingsOverlay
{
    enum Row { Sensitivity, InvertY, FieldOfView, Fullscreen, VSync, Controls, Close }

    static readonly Row[] Rows = Enum.GetValues<Row>();
    const float PanelWidth = 620, RowHeight = 62, Top = 150;

    readonly UiFonts fonts;
    readonly TextPainter text;
    readonly ControlsPage controls;
    PlayerSettings? change;
    Row? dragging;
    Row? hovered;
    Vector2 lastPointer;
    bool justOpened;

    public SettingsOverlay(UiFonts fonts, TextPainter text)
    {
        this.fonts = fonts;
        this.text = text;
        controls = new ControlsPage(fonts, text);
    }

    public bool Open { get; private set; }

    public void Toggle()
    {
        Open = !Open;
        dragging = null;
        hovered = null;
        justOpened = true;
        controls.Close(); // reopened, the settings start on their first page
    }

    /// <summary>The settings as the player just changed them, once.</summary>
    public PlayerSettings? TakeChange()
    {
        var c = change;
        change = null;
        return c;
    }

    static PixelRect RowRect(ScreenMapping map, int i)
    {
        var at = map.ToWindow(new Vector2(ScreenWidget.ReferenceWidth / 2 - PanelWidth / 2 + 30, Top + 70 + i * RowHeight));
        return new PixelRect(at.X, at.Y, (PanelWidth - 60) * map.Scale, (RowHeight - 10) * map.Scale);
    }

    static PixelRect Control(PixelRect row) => new(row.X + row.Width * 0.5f, row.Y + row.Height * 0.2f, row.Width * 0.5f, row.Height * 0.6f);

    public void Update(ScreenMapping map, PointerState pointer, PlayerSettings current, MenuKeys keys)
    {
        if (!Open) return;
        if (controls.Open)
        {
            if (controls.Update(map, pointer, current.Bindings, keys) is { } bindings) change = current with { Bindings = bindings };
            return;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Escape) || keys.Has(MenuKey.Back)) { Toggle(); return; }
        if (UseKeys(keys, current)) return;
        // The pointer picks the row when it moves or presses; otherwise the row the keys chose stays.
        bool pointerActive = (pointer.Position != lastPointer && !justOpened) || pointer.Pressed;
        lastPointer = pointer.Position;
        justOpened = false;
        if (pointerActive)
        {
            hovered = null;
            for (int i = 0; i < Rows.Length; i++)
                if (pointer.Free && RowRect(map, i).Contains(pointer.Position)) hovered = Rows[i];
        }
        if (!pointer.Down) dragging = null;
        if (pointer.Pressed && hovered is { } row)
        {
            switch (row)
            {
                case Row.Sensitivity or Row.FieldOfView: dragging = row; break;
                case Row.InvertY: change = current with { InvertY = !current.InvertY }; break;
                case Row.Fullscreen: change = current with { Fullscreen = !current.Fullscreen }; break;
                case Row.VSync: change = current with { VSync = !current.VSync }; break;
                case Row.Controls: controls.Show(); return;
                case Row.Close: Toggle(); return;
            }
        }
        if (dragging is { } d)
        {
            var control = Control(RowRect(map, Array.IndexOf(Rows, d)));
            float t = Math.Clamp((pointer.Position.X - control.X) / control.Width, 0, 1);
            var next = d == Row.Sensitivity
                ? current with { MouseSensitivity = MathF.Round((PlayerSettings.MinSensitivity + t * (PlayerSettings.MaxSensitivity - PlayerSettings.MinSensitivity)) * 20) / 20 }
                : current with { FieldOfView = MathF.Round(PlayerSettings.MinFieldOfView + t * (PlayerSettings.MaxFieldOfView - PlayerSettings.MinFieldOfView)) };
            if (next != current) change = next;
        }
    }

    /// <summary>Up and down pick a row; left and right move a slider or flip a switch; Enter flips or closes.</summary>
    bool UseKeys(MenuKeys keys, PlayerSettings current)
    {
        if (keys.Now == MenuKey.None) return false;
        int at = hovered is { } h ? Array.IndexOf(Rows, h) : -1;
        if (keys.Has(MenuKey.Up)) at = Math.Max(0, at - 1);
        if (keys.Has(MenuKey.Down)) at = Math.Min(Rows.Length - 1, at + 1);
        if (at < 0) at = 0;
        var row = Rows[at];
        hovered = row;
        int step = keys.Has(MenuKey.Right) ? 1 : keys.Has(MenuKey.Left) ? -1 : 0;
        bool flip = step != 0 || keys.Has(MenuKey.Enter);
        switch (row)
        {
            case Row.Sensitivity when step != 0:
                change = current with { MouseSensitivity = Math.Clamp(MathF.Round((current.MouseSensitivity + step * 0.05f) * 20) / 20, PlayerSettings.MinSensitivity, PlayerSettings.MaxSensitivity) };
                break;
            case Row.FieldOfView when step != 0:
                change = current with { FieldOfView = Math.Clamp(current.FieldOfView + step, PlayerSettings.MinFieldOfView, PlayerSettings.MaxFieldOfView) };
                break;
            case Row.InvertY when flip: change = current with { InvertY = !current.InvertY }; break;
            case Row.Fullscreen when flip: change = current with { Fullscreen = !current.Fullscreen }; break;
            case Row.VSync when flip: change = current with { VSync = !current.VSync }; break;
            case Row.Controls when keys.Has(MenuKey.Enter): controls.Show(); break;
            case Row.Close when keys.Has(MenuKey.Enter): Toggle(); break;
        }
        return true;
    }

    public void Draw(ScreenMapping map, PlayerSettings s)
    {
        if (!Open) return;
        Raylib.DrawRectangle(0, 0, (int)map.Window.X, (int)map.Window.Y, new Color(0, 0, 0, 150));
        if (controls.Open) { controls.Draw(map, s.Bindings); return; }
        var topLeft = map.ToWindow(new Vector2(ScreenWidget.ReferenceWidth / 2 - PanelWidth / 2, Top));
        var panel = new Rectangle(topLeft.X, topLeft.Y, PanelWidth * map.Scale, (RowHeight * Rows.Length + 90) * map.Scale);
        Raylib.DrawRectangleRounded(panel, 0.05f, 6, new Color(24, 20, 20, 240));
        Raylib.DrawRectangleRoundedLinesEx(panel, 0.05f, 6, MathF.Max(1, 2 * map.Scale), new Color(150, 120, 100, 200));
        text.DrawText(fonts.Serif, "Settings", new PixelRect(panel.X, panel.Y + 10 * map.Scale, panel.Width, 50 * map.Scale), 34 * map.Scale,
            TextAlign.Center, new Color(236, 228, 214, 255), false, map.Scale);
        for (int i = 0; i < Rows.Length; i++)
        {
            var row = Rows[i];
            var r = RowRect(map, i);
            if (hovered == row) Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width, r.Height), 0.2f, 4, new Color(255, 255, 255, 18));
            var label = new PixelRect(r.X + 10 * map.Scale, r.Y, r.Width * 0.5f, r.Height);
            float size = 24 * map.Scale;
            var ink = new Color(225, 218, 205, 255);
            var c = Control(r);
            switch (row)
            {
                case Row.Sensitivity:
                    text.DrawText(fonts.Sans, "Mouse sensitivity", label, size, TextAlign.Left, ink, false, map.Scale);
                    Slider(c, (s.MouseSensitivity - PlayerSettings.MinSensitivity) / (PlayerSettings.MaxSensitivity - PlayerSettings.MinSensitivity), $"{s.MouseSensitivity:0.00}", map);
                    break;
                case Row.FieldOfView:
                    text.DrawText(fonts.Sans, "Field of view", label, size, TextAlign.Left, ink, false, map.Scale);
                    Slider(c, (s.FieldOfView - PlayerSettings.MinFieldOfView) / (PlayerSettings.MaxFieldOfView - PlayerSettings.MinFieldOfView), $"{s.FieldOfView:0}°", map);
                    break;
                case Row.InvertY: Toggle(label, c, "Invert mouse Y", s.InvertY, map); break;
                case Row.Fullscreen: Toggle(label, c, "Fullscreen (F11)", s.Fullscreen, map); break;
                case Row.VSync: Toggle(label, c, "Vertical sync", s.VSync, map); break;
                case Row.Controls:
                    text.DrawText(fonts.Sans, "Controls...", label, size, TextAlign.Left, hovered == row ? new Color(255, 230, 190, 255) : ink, false, map.Scale);
                    break;
                case Row.Close:
                    text.DrawText(fonts.Sans, "Close (F2)", r, size, TextAlign.Center, hovered == row ? new Color(255, 230, 190, 255) : ink, false, map.Scale);
                    break;
            }
        }
    }

    void Slider(PixelRect c, float t, string value, ScreenMapping map)
    {
        t = Math.Clamp(t, 0, 1);
        float h = MathF.Max(4, c.Height * 0.2f), y = c.Y + c.Height / 2 - h / 2, w = c.Width * 0.72f;
        Raylib.DrawRectangleRounded(new Rectangle(c.X, y, w, h), 1, 4, new Color(60, 52, 50, 255));
        Raylib.DrawRectangleRounded(new Rectangle(c.X, y, w * t, h), 1, 4, new Color(150, 40, 32, 255));
        Raylib.DrawCircleV(new Vector2(c.X + w * t, y + h / 2), h * 1.5f, new Color(220, 205, 190, 255));
        text.DrawText(fonts.Sans, value, new PixelRect(c.X + w, c.Y, c.Width - w, c.Height), 20 * map.Scale, TextAlign.Right, new Color(200, 190, 178, 255), false, map.Scale);
    }

    void Toggle(PixelRect label, PixelRect c, string name, bool on, ScreenMapping map)
    {
        text.DrawText(fonts.Sans, name, label, 24 * map.Scale, TextAlign.Left, new Color(225, 218, 205, 255), false, map.Scale);
        var box = new Rectangle(c.X, c.Y, c.Height * 1.9f, c.Height);
        Raylib.DrawRectangleRounded(box, 1, 8, on ? new Color(150, 40, 32, 255) : new Color(60, 52, 50, 255));
        float knob = c.Height * 0.4f;
        Raylib.DrawCircleV(new Vector2(on ? box.X + box.Width - c.Height / 2 : box.X + c.Height / 2, box.Y + c.Height / 2), knob, new Color(230, 220, 205, 255));
        text.DrawText(fonts.Sans, on ? "on" : "off", new PixelRect(box.X + box.Width + 10 * map.Scale, c.Y, 80 * map.Scale, c.Height), 20 * map.Scale,
            TextAlign.Left, new Color(200, 190, 178, 255), false, map.Scale);
    }
}
