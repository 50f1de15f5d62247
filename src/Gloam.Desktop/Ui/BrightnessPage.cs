/*
 * Runs a full-window screen that edits one setting and shows the result live. After Show, the
 * caller passes the current settings to Update and Draw each frame; while the page is closed
 * Update returns null and Draw draws nothing. The page keeps no copy of the brightness: Update
 * returns a changed settings record, which the caller has to pass in again for the change to last.
 * Both methods take their boxes from Track and DoneButton, so what is drawn and what can be
 * clicked stay together.
 */
using System.Numerics;
using Gloam.Desktop.Input;
using Gloam.Desktop.Rendering;
using Gloam.Desktop.Settings;
using Gloam.Engine;
using Raylib_cs;

namespace Gloam.Desktop.Ui;

/// <summary>
/// The brightness check: on black, a symbol in the darkest shade the game's rooms use, drawn through the same
/// gamma the world gets. The player turns the brightness until the symbol is barely visible. Shown on the game's
/// first start and from the settings.
/// </summary>
public sealed class BrightnessPage
{
    /// <summary>The symbol's shade before the gamma: a deep shadow that should be only just seen.</summary>
    public const float SymbolShade = 0.035f;
    const float Step = 0.05f;

    readonly UiFonts fonts;
    readonly TextPainter text;
    bool dragging;

    public BrightnessPage(UiFonts fonts, TextPainter text)
    {
        this.fonts = fonts;
        this.text = text;
    }

    public bool Open { get; private set; }
    /// <summary>Opened on its own (first start): leaving it leaves the settings too.</summary>
    public bool ClosesSettings { get; private set; }

    /// <summary>
    /// Clears the drag flag because closing the page leaves it as it was, and an old drag must not
    /// go on in a new visit.
    /// </summary>
    public void Show(bool closesSettings = false)
    {
        Open = true;
        ClosesSettings = closesSettings;
        dragging = false;
    }

    public void Close() => Open = false;

    static PixelRect Track(ScreenMapping map)
    {
        var at = map.ToWindow(new Vector2(ScreenWidget.ReferenceWidth / 2 - 240, 470));
        return new PixelRect(at.X, at.Y, 480 * map.Scale, 14 * map.Scale);
    }

    static PixelRect DoneButton(ScreenMapping map)
    {
        var at = map.ToWindow(new Vector2(ScreenWidget.ReferenceWidth / 2 - 120, 540));
        return new PixelRect(at.X, at.Y, 240 * map.Scale, 50 * map.Scale);
    }

    /// <summary>This frame's input; the settings with the brightness the player chose, or null.</summary>
    public PlayerSettings? Update(ScreenMapping map, PointerState pointer, PlayerSettings current, MenuKeys keys)
    {
        if (!Open) return null;
        bool done = keys.Has(MenuKey.Enter) || keys.Has(MenuKey.Back) || Raylib.IsKeyPressed(KeyboardKey.Escape)
                    || (pointer.Pressed && pointer.Free && DoneButton(map).Contains(pointer.Position));
        // Leaving is settled before the slider, so arrows or a drag in the same frame are dropped.
        // The record is returned even when the brightness is unchanged, because BrightnessChosen
        // has to reach the caller. ClosesSettings is left alone and can still be read after
        // closing.
        if (done)
        {
            Open = false;
            return current with { BrightnessChosen = true };
        }
        float value = current.Brightness;
        if (keys.Has(MenuKey.Right)) value += Step;
        if (keys.Has(MenuKey.Left)) value -= Step;
        var track = Track(map);
        // The area that starts a drag is larger than the bar: 12 units more at each end and 20
        // above and below, so 504 by 54 units.
        var grab = new PixelRect(track.X - 12 * map.Scale, track.Y - 20 * map.Scale, track.Width + 24 * map.Scale, track.Height + 40 * map.Scale);
        if (pointer.Pressed && pointer.Free && grab.Contains(pointer.Position)) dragging = true;
        // A drag needs a press on the bar to start, but then follows the pointer anywhere until
        // the button is up.
        if (!pointer.Down) dragging = false;
        if (dragging)
        {
            // The pointer replaces any arrow step of this frame. Past either end t stays at 0 or
            // 1; halfway along, 0.5 + 0.5 * 1.5 gives 1.25.
            float t = Math.Clamp((pointer.Position.X - track.X) / track.Width, 0, 1);
            value = PlayerSettings.MinBrightness + t * (PlayerSettings.MaxBrightness - PlayerSettings.MinBrightness);
        }
        // Rounds to the nearest step: 0.97 is 19.4 steps and becomes 0.95. A current value off
        // this grid is moved onto it too, and so comes back as a change without any input.
        value = Math.Clamp(MathF.Round(value / Step) * Step, PlayerSettings.MinBrightness, PlayerSettings.MaxBrightness);
        return value != current.Brightness ? current with { Brightness = value } : null;
    }

    public void Draw(ScreenMapping map, PlayerSettings s)
    {
        if (!Open) return;
        Raylib.DrawRectangle(0, 0, (int)map.Window.X, (int)map.Window.Y, Color.Black);
        float scale = map.Scale;
        byte shade = (byte)Math.Clamp(MathF.Round(Gamma.Apply(SymbolShade, s.Brightness) * 255), 0, 255);
        var ink = new Color(shade, shade, shade, (byte)255);
        // The symbol: an eye, open in the dark.
        var centre = map.ToWindow(new Vector2(ScreenWidget.ReferenceWidth / 2, 250));
        // The order matters: the black ellipse cuts the filled one down to a ring 12 units thick,
        // and the pupil goes on top of it.
        Raylib.DrawEllipse((int)centre.X, (int)centre.Y, 130 * scale, 62 * scale, ink);
        Raylib.DrawEllipse((int)centre.X, (int)centre.Y, 118 * scale, 50 * scale, Color.Black);
        Raylib.DrawCircleV(centre, 34 * scale, ink);

        var light = new Color(225, 218, 205, 255);
        text.DrawText(fonts.Serif, "Brightness", new PixelRect(0, map.ToWindow(new Vector2(0, 60)).Y, map.Window.X, 50 * scale), 36 * scale, TextAlign.Center, light, false, scale);
        text.DrawText(fonts.Sans, "Adjust until the symbol is barely visible", new PixelRect(0, map.ToWindow(new Vector2(0, 380)).Y, map.Window.X, 40 * scale),
            24 * scale, TextAlign.Center, light, false, scale);
        var track = Track(map);
        // The reverse of the sum in Update: brightness 1 gives 0.5 / 1.5, a third, so the knob
        // sits 160 units along the 480.
        float t = (s.Brightness - PlayerSettings.MinBrightness) / (PlayerSettings.MaxBrightness - PlayerSettings.MinBrightness);
        Raylib.DrawRectangleRounded(new Rectangle(track.X, track.Y, track.Width, track.Height), 1, 6, new Color(60, 52, 50, 255));
        Raylib.DrawRectangleRounded(new Rectangle(track.X, track.Y, track.Width * t, track.Height), 1, 6, new Color(150, 40, 32, 255));
        Raylib.DrawCircleV(new Vector2(track.X + track.Width * t, track.Y + track.Height / 2), track.Height * 1.2f, new Color(230, 220, 205, 255));
        text.DrawText(fonts.Sans, "Left and right, or drag", new PixelRect(0, track.Y + 24 * scale, map.Window.X, 28 * scale), 18 * scale, TextAlign.Center,
            new Color(170, 160, 150, 255), false, scale);
        var done = DoneButton(map);
        var box = new Rectangle(done.X, done.Y, done.Width, done.Height);
        Raylib.DrawRectangleRounded(box, 0.3f, 6, new Color(60, 50, 46, 255));
        Raylib.DrawRectangleRoundedLinesEx(box, 0.3f, 6, MathF.Max(2, 2.5f * scale), new Color(255, 196, 110, 255));
        text.DrawText(fonts.Sans, "Done (Enter)", done, 22 * scale, TextAlign.Center, light, false, scale);
    }
}
