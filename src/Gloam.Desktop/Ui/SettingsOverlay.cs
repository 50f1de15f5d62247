/*
 * Keeps one list of settings rows and turns pointer and key input into edited copies of the
 * settings it is given. It stores no settings of its own: Update receives the current ones, leaves
 * an edited copy in a pending slot, and TakeChange hands that copy over, so the caller has to pass
 * it back in before Update and Draw see the new values. While open, the brightness page comes
 * first, then the controls page, then the rows themselves. Keys and pointer share one selected
 * row, and a slider drag lasts across frames until the pointer is up.
 */
using System.Globalization;
using System.Numerics;
using Gloam.Desktop.Input;
using Gloam.Desktop.Settings;
using Gloam.Engine;
using Raylib_cs;

namespace Gloam.Desktop.Ui;

/// <summary>
/// The player's own settings over the game (F2): look, brightness, sound, captions, the window, and the pages for
/// the controls and the brightness check. Changes apply at once; the game saves them. The arrows, Enter and a
/// gamepad work it as well as the pointer.
/// </summary>
public sealed class SettingsOverlay
{
    /// <summary>
    /// Layout is in the reference units of the screen mapping; these become window pixels through
    /// map.ToWindow for places and map.Scale for sizes.
    /// </summary>
    const float PanelWidth = 640, RowHeight = 40, Top = 40;

    abstract class Row(string label)
    {
        public string Label { get; } = label;
    }

    /// <summary>A value between two bounds, moved by a drag or by a step per key.</summary>
    sealed class SliderRow(string label, float min, float max, float step, Func<PlayerSettings, float> get,
                           Func<PlayerSettings, float, PlayerSettings> set, Func<float, string> format) : Row(label)
    {
        /// <summary>
        /// NaN is unequal to every number, so the first call of Text formats the value even when it
        /// is zero.
        /// </summary>
        float shownFor = float.NaN;
        string shown = "";

        public float Min => min;
        public float Max => max;
        public float Get(PlayerSettings s) => get(s);
        /// <summary>The settings with the value moved to the nearest step; the same settings while a drag stays on one step.</summary>
        public PlayerSettings Set(PlayerSettings s, float v)
        {
            // Rounds to a whole number of steps counted from zero, then clamps, so a rounded value
            // cannot leave the bounds. With a step of 0.05, 0.337 is 6.74 steps, becomes 7 and
            // gives 0.35.
            float value = Math.Clamp(MathF.Round(v / step) * step, min, max);
            return value == get(s) ? s : set(s, value);
        }
        /// <summary>
        /// Goes through Set, so a value lying between two steps lands on a step again, and a move
        /// past a bound stops at the bound.
        /// </summary>
        public PlayerSettings Step(PlayerSettings s, int by) => Set(s, get(s) + by * step);
        /// <summary>
        /// Maps the value to 0..1 along the bar; max must differ from min or this divides by zero.
        /// </summary>
        public float Fraction(PlayerSettings s) => (get(s) - min) / (max - min);

        /// <summary>The value as text, made again only when it changed.</summary>
        public string Text(PlayerSettings s)
        {
            float v = get(s);
            if (v != shownFor) { shownFor = v; shown = format(v); }
            return shown;
        }
    }

    sealed class ToggleRow(string label, Func<PlayerSettings, bool> get, Func<PlayerSettings, bool, PlayerSettings> set) : Row(label)
    {
        public bool Get(PlayerSettings s) => get(s);
        public PlayerSettings Flip(PlayerSettings s) => set(s, !get(s));
    }

    /// <summary>One of a few named values, stepped through by a press or the keys.</summary>
    sealed class ChoiceRow(string label, Func<PlayerSettings, string> shown, Func<PlayerSettings, int, PlayerSettings> step) : Row(label)
    {
        public string Shown(PlayerSettings s) => shown(s);
        /// <summary>
        /// The sign of by gives the direction; a press or Enter passes 1.
        /// </summary>
        public PlayerSettings Step(PlayerSettings s, int by) => step(s, by);
    }

    /// <summary>A row that opens a page or closes the settings.</summary>
    sealed class ActionRow(string label, Action run) : Row(label)
    {
        /// <summary>
        /// Takes and returns no settings: an action works through the overlay's own state, such as
        /// opening a page.
        /// </summary>
        public void Run() => run();
    }

    readonly UiFonts fonts;
    readonly TextPainter text;
    readonly ControlsPage controls;
    readonly BrightnessPage brightness;
    /// <summary>
    /// The index in this array is the row's identity: it sets the place on screen, the order for
    /// the keys, and what hovered and dragging refer to.
    /// </summary>
    readonly Row[] rows;
    /// <summary>
    /// The edit waiting for TakeChange, null when there is none. A later edit replaces one not yet
    /// taken.
    /// </summary>
    PlayerSettings? change;
    /// <summary>
    /// Index of the slider row being dragged, null when none is.
    /// </summary>
    int? dragging;
    /// <summary>
    /// Index of the selected row, set by the pointer or by the keys; null until one of them has
    /// picked a row.
    /// </summary>
    int? hovered;
    Vector2 lastPointer;
    /// <summary>
    /// Set by Toggle so that the first pointer pass after opening does not take the distance from
    /// an old lastPointer for a movement.
    /// </summary>
    bool justOpened;

    public SettingsOverlay(UiFonts fonts, TextPainter text)
    {
        this.fonts = fonts;
        this.text = text;
        controls = new ControlsPage(fonts, text);
        brightness = new BrightnessPage(fonts, text);
        rows =
        [
            new SliderRow("Mouse sensitivity", PlayerSettings.MinSensitivity, PlayerSettings.MaxSensitivity, 0.05f,
                s => s.MouseSensitivity, (s, v) => s with { MouseSensitivity = v }, v => v.ToString("0.00", CultureInfo.CurrentCulture)),
            new ToggleRow("Invert mouse Y", s => s.InvertY, (s, v) => s with { InvertY = v }),
            new SliderRow("Field of view", PlayerSettings.MinFieldOfView, PlayerSettings.MaxFieldOfView, 1,
                s => s.FieldOfView, (s, v) => s with { FieldOfView = v }, v => $"{v:0}°"),
            new SliderRow("Brightness", PlayerSettings.MinBrightness, PlayerSettings.MaxBrightness, 0.05f,
                s => s.Brightness, (s, v) => s with { Brightness = v }, v => v.ToString("0.00", CultureInfo.CurrentCulture)),
            new ActionRow("Check brightness...", () => brightness.Show()),
            new SliderRow("Effects volume", 0, 1, 0.05f, s => s.EffectsVolume, (s, v) => s with { EffectsVolume = v }, Percent),
            new SliderRow("Ambience volume", 0, 1, 0.05f, s => s.AmbienceVolume, (s, v) => s with { AmbienceVolume = v }, Percent),
            new ToggleRow("Captions", s => s.Captions, (s, v) => s with { Captions = v }),
            new SliderRow("Caption size", PlayerSettings.MinCaptionSize, PlayerSettings.MaxCaptionSize, 0.25f,
                s => s.CaptionSize, (s, v) => s with { CaptionSize = v }, v => $"{v * 100:0}%"),
            new ToggleRow("Fullscreen (F11)", s => s.Fullscreen, (s, v) => s with { Fullscreen = v }),
            new ToggleRow("Vertical sync", s => s.VSync, (s, v) => s with { VSync = v }),
            new ChoiceRow("Render scale", s => s.RenderScale.Label(), (s, by) => s with { RenderScale = Cycle(s.RenderScale, by) }),
            new ActionRow("Controls...", () => controls.Show()),
            new ActionRow("Close (F2)", Toggle),
        ];
    }

    static string Percent(float v) => $"{v * 100:0}%";

    static RenderScale Cycle(RenderScale scale, int by)
    {
        var all = RenderScales.All;
        // A scale missing from the list gives -1, which is raised to 0, so cycling then starts
        // from the first entry.
        int at = Math.Max(0, Array.IndexOf(all, scale));
        // The remainder in C# keeps the sign of its left side, hence the added length. With four
        // entries, stepping back from 0 gives -1, then 3, the last entry.
        return all[((at + by) % all.Length + all.Length) % all.Length];
    }

    public bool Open { get; private set; }

    public void Toggle()
    {
        // Opening and closing share this path, so both drop the drag and the selection and leave
        // the two pages closed.
        Open = !Open;
        dragging = null;
        hovered = null;
        justOpened = true;
        controls.Close(); // reopened, the settings start on their first page
        brightness.Close();
    }

    /// <summary>Opens straight onto the brightness check, as on the game's first start.</summary>
    public void ShowBrightnessCheck()
    {
        // Toggle has to come before Show, because it closes the brightness page.
        if (!Open) Toggle();
        brightness.Show(closesSettings: true);
    }

    /// <summary>The settings as the player just changed them, once.</summary>
    public PlayerSettings? TakeChange()
    {
        // Clears the slot as it reads it, so a second call without a new edit returns null.
        var c = change;
        change = null;
        return c;
    }

    static PixelRect RowRect(ScreenMapping map, int i)
    {
        // Update and Draw both use this rectangle, so the row lit is the row hit. The 64 leaves
        // room for the title: row 3 starts at 40 + 64 + 3 * 40 = 224 reference units.
        var at = map.ToWindow(new Vector2(ScreenWidget.ReferenceWidth / 2 - PanelWidth / 2 + 30, Top + 64 + i * RowHeight));
        return new PixelRect(at.X, at.Y, (PanelWidth - 60) * map.Scale, (RowHeight - 6) * map.Scale);
    }

    /// <summary>
    /// The right half of the row, and the middle 60% of its height; the label has the left half.
    /// </summary>
    static PixelRect Control(PixelRect row) => new(row.X + row.Width * 0.5f, row.Y + row.Height * 0.2f, row.Width * 0.5f, row.Height * 0.6f);

    public void Update(ScreenMapping map, PointerState pointer, PlayerSettings current, MenuKeys keys)
    {
        if (!Open) return;
        // An open page takes the whole update and returns, so the same press or key does not also
        // reach the rows behind it.
        if (brightness.Open)
        {
            if (brightness.Update(map, pointer, current, keys) is { } chosen) change = chosen;
            // The page may have closed itself in the call above; if it was shown with
            // closesSettings, the settings close along with it.
            if (!brightness.Open && brightness.ClosesSettings) Toggle();
            return;
        }
        if (controls.Open)
        {
            if (controls.Update(map, pointer, current.Bindings, keys) is { } bindings) change = current with { Bindings = bindings };
            return;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Escape) || keys.Has(MenuKey.Back)) { Toggle(); return; }
        // A frame with a menu key skips the pointer pass and leaves lastPointer as it was, so a
        // movement made in that frame is still noticed in the next one.
        if (UseKeys(keys, current)) return;
        // The pointer picks the row when it moves or presses; otherwise the row the keys chose stays.
        bool pointerActive = (pointer.Position != lastPointer && !justOpened) || pointer.Pressed;
        lastPointer = pointer.Position;
        justOpened = false;
        if (pointerActive)
        {
            // A press also comes through here, so pressing beside the rows clears a row chosen by
            // keys instead of activating it.
            hovered = null;
            for (int i = 0; i < rows.Length; i++)
                if (pointer.Free && RowRect(map, i).Contains(pointer.Position)) hovered = i;
        }
        // Runs before the press is handled, so a click pressed and released within one frame still
        // starts a drag and moves the slider once.
        if (!pointer.Down) dragging = null;
        if (pointer.Pressed && hovered is { } at)
        {
            switch (rows[at])
            {
                // The drag step below runs in this same frame, so the value jumps to the pointer
                // at once.
                case SliderRow: dragging = at; break;
                case ToggleRow t: change = t.Flip(current); break;
                case ChoiceRow c: change = c.Step(current, 1); break;
                // Returns at once because the action may have closed the settings or opened a
                // page.
                case ActionRow a: a.Run(); return;
            }
        }
        if (dragging is { } d && rows[d] is SliderRow slider)
        {
            var control = Control(RowRect(map, d));
            // The 0.72 must match the bar width in Slider, or the knob would not sit under the
            // pointer. On a bar 200 pixels wide, a pointer 50 pixels in gives 0.25; beyond either
            // end it stays at 0 or 1. Height is ignored, so the drag goes on when the pointer
            // leaves the row.
            float t = Math.Clamp((pointer.Position.X - control.X) / (control.Width * 0.72f), 0, 1);
            var next = slider.Set(current, slider.Min + t * (slider.Max - slider.Min));
            // A drag resting on one step yields equal settings and leaves no change to take.
            if (next != current) change = next;
        }
    }

    /// <summary>Up and down pick a row; left and right move a slider or flip a switch; Enter flips or opens.</summary>
    bool UseKeys(MenuKeys keys, PlayerSettings current)
    {
        if (keys.Now == MenuKey.None) return false;
        // With no row selected this starts at -1, so Down picks row 0; Up, or a key that does not
        // move, ends on row 0 as well. The ends do not wrap.
        int at = hovered ?? -1;
        if (keys.Has(MenuKey.Up)) at = Math.Max(0, at - 1);
        if (keys.Has(MenuKey.Down)) at = Math.Min(rows.Length - 1, at + 1);
        if (at < 0) at = 0;
        // Stored before the row acts, because the Close action clears the selection through Toggle
        // and that must stand.
        hovered = at;
        // Right wins when both directions are held in the same frame.
        int step = keys.Has(MenuKey.Right) ? 1 : keys.Has(MenuKey.Left) ? -1 : 0;
        switch (rows[at])
        {
            case SliderRow s when step != 0: change = s.Step(current, step); break;
            case ToggleRow t when step != 0 || keys.Has(MenuKey.Enter): change = t.Flip(current); break;
            // Enter alone leaves step at 0 and moves forward by one, as a press does.
            case ChoiceRow c when step != 0 || keys.Has(MenuKey.Enter): change = c.Step(current, step == 0 ? 1 : step); break;
            case ActionRow a when keys.Has(MenuKey.Enter): a.Run(); break;
        }
        // True even when the key changed nothing, which keeps the pointer from choosing another
        // row in this frame.
        return true;
    }

    public void Draw(ScreenMapping map, PlayerSettings s)
    {
        if (!Open) return;
        // Returns before the dimming rectangle, so the brightness page is drawn without it; the
        // controls page is drawn on top of it.
        if (brightness.Open) { brightness.Draw(map, s); return; }
        Raylib.DrawRectangle(0, 0, (int)map.Window.X, (int)map.Window.Y, new Color(0, 0, 0, 150));
        if (controls.Open) { controls.Draw(map, s.Bindings); return; }
        var topLeft = map.ToWindow(new Vector2(ScreenWidget.ReferenceWidth / 2 - PanelWidth / 2, Top));
        // The height follows the number of rows: 14 rows give 14 * 40 + 80 = 640 reference units.
        var panel = new Rectangle(topLeft.X, topLeft.Y, PanelWidth * map.Scale, (RowHeight * rows.Length + 80) * map.Scale);
        Raylib.DrawRectangleRounded(panel, 0.04f, 6, new Color(24, 20, 20, 240));
        Raylib.DrawRectangleRoundedLinesEx(panel, 0.04f, 6, MathF.Max(1, 2 * map.Scale), new Color(150, 120, 100, 200));
        text.DrawText(fonts.Serif, "Settings", new PixelRect(panel.X, panel.Y + 8 * map.Scale, panel.Width, 46 * map.Scale), 32 * map.Scale,
            TextAlign.Center, new Color(236, 228, 214, 255), false, map.Scale);
        float size = 21 * map.Scale;
        for (int i = 0; i < rows.Length; i++)
        {
            var r = RowRect(map, i);
            bool hot = hovered == i;
            if (hot) Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width, r.Height), 0.2f, 4, new Color(255, 255, 255, 18));
            var label = new PixelRect(r.X + 10 * map.Scale, r.Y, r.Width * 0.5f, r.Height);
            var ink = hot ? new Color(255, 230, 190, 255) : new Color(225, 218, 205, 255);
            var c = Control(r);
            switch (rows[i])
            {
                case SliderRow slider:
                    text.DrawText(fonts.Sans, slider.Label, label, size, TextAlign.Left, ink, false, map.Scale);
                    Slider(c, slider.Fraction(s), slider.Text(s), map);
                    break;
                case ToggleRow toggle:
                    text.DrawText(fonts.Sans, toggle.Label, label, size, TextAlign.Left, ink, false, map.Scale);
                    Switch(c, toggle.Get(s), map);
                    break;
                case ChoiceRow choice:
                    text.DrawText(fonts.Sans, choice.Label, label, size, TextAlign.Left, ink, false, map.Scale);
                    text.DrawText(fonts.Sans, choice.Shown(s), c, 18 * map.Scale, TextAlign.Left, new Color(200, 190, 178, 255), false, map.Scale);
                    break;
                case ActionRow action:
                    text.DrawText(fonts.Sans, action.Label, label, size, TextAlign.Left, ink, false, map.Scale);
                    break;
            }
        }
    }

    void Slider(PixelRect c, float t, string value, ScreenMapping map)
    {
        // Settings holding a value outside the slider's bounds would otherwise draw the knob off
        // the bar.
        t = Math.Clamp(t, 0, 1);
        // The bar is at least 4 pixels thick, so it stays visible in a small window. It takes 72%
        // of the width, and the value text gets the rest.
        float h = MathF.Max(4, c.Height * 0.2f), y = c.Y + c.Height / 2 - h / 2, w = c.Width * 0.72f;
        Raylib.DrawRectangleRounded(new Rectangle(c.X, y, w, h), 1, 4, new Color(60, 52, 50, 255));
        Raylib.DrawRectangleRounded(new Rectangle(c.X, y, w * t, h), 1, 4, new Color(150, 40, 32, 255));
        Raylib.DrawCircleV(new Vector2(c.X + w * t, y + h / 2), h * 1.5f, new Color(220, 205, 190, 255));
        text.DrawText(fonts.Sans, value, new PixelRect(c.X + w, c.Y, c.Width - w, c.Height), 18 * map.Scale, TextAlign.Right, new Color(200, 190, 178, 255), false, map.Scale);
    }

    void Switch(PixelRect c, bool on, ScreenMapping map)
    {
        var box = new Rectangle(c.X, c.Y, c.Height * 1.9f, c.Height);
        Raylib.DrawRectangleRounded(box, 1, 8, on ? new Color(150, 40, 32, 255) : new Color(60, 52, 50, 255));
        float knob = c.Height * 0.4f;
        // The knob's centre lies half a height in from either end, and its radius is 0.4 of the
        // height, which leaves a rim of a tenth all round.
        Raylib.DrawCircleV(new Vector2(on ? box.X + box.Width - c.Height / 2 : box.X + c.Height / 2, box.Y + c.Height / 2), knob, new Color(230, 220, 205, 255));
        text.DrawText(fonts.Sans, on ? "on" : "off", new PixelRect(box.X + box.Width + 10 * map.Scale, c.Y, 80 * map.Scale, c.Height), 18 * map.Scale,
            TextAlign.Left, new Color(200, 190, 178, 255), false, map.Scale);
    }
}
