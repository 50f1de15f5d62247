using System.Numerics;
using Gloam.Engine;

namespace Gloam.Menus;

/// <summary>
/// Menus without a mouse: the arrow keys (or a d-pad) move a focus between the buttons and sliders a player could
/// click now, Enter uses the focused button, left and right move a focused slider, and Escape or Back clicks the
/// screen's back or close button. Widgets under an opaque panel on a higher layer (a pause panel, a dialog's
/// backdrop) cannot be reached, as they cannot be clicked. Clicks go through the game's queue like a pointer's.
/// While the player walks a level with the cursor captured, the arrows are walking keys and the focus stays away.
/// </summary>
public sealed class MenuFocus
{
    /// <summary>A slider moves by this share of its range for each press.</summary>
    public const float SliderStep = 0.05f;

    readonly List<ScreenWidget> reachable = new();
    readonly List<ScreenWidget> scratch = new();

    /// <summary>The widget the keys act on; null until a menu key is pressed, and when the pointer took over.</summary>
    public ScreenWidget? Focused { get; private set; }

    /// <summary>The player went back to the pointer: the focus hides until the next menu key.</summary>
    public void Clear() => Focused = null;

    /// <summary>
    /// Reads this frame's menu keys from the game's input (call after the frame ran, while they are still
    /// reported) and acts on the given widgets, or on every widget of the level when none are given.
    /// </summary>
    public void Update(GameEngine engine, IReadOnlyList<ScreenWidget>? widgets = null)
    {
        var input = engine.Input;
        if (widgets == null)
        {
            scratch.Clear();
            var roots = engine.Scene.Roots;
            for (int i = 0; i < roots.Count; i++) Collect(roots[i], scratch);
            widgets = scratch;
        }
        bool playing = engine.Window.CursorLocked && engine.Clock.TimeScale > 0;
        FindReachable(widgets, playing);
        if (Focused != null && !reachable.Contains(Focused)) Focused = null;
        if (reachable.Count == 0) { Focused = null; return; }

        bool up = input.GetKeyDown(GameKey.Up), down = input.GetKeyDown(GameKey.Down);
        bool left = input.GetKeyDown(GameKey.Left), right = input.GetKeyDown(GameKey.Right);
        bool enter = input.GetKeyDown(GameKey.Enter);
        bool back = input.GetKeyDown(GameKey.Escape) || input.GetKeyDown(GameKey.Back);
        if (back && BackButton() is { } exit) { Focused = exit; engine.ClickButton(exit); return; }
        if (!(up || down || left || right || enter)) return;
        if (Focused == null) { Focused = First(); return; }

        if (Focused is ValueSlider slider && (left || right))
        {
            float step = (slider.maxValue - slider.minValue) * SliderStep * (right ? 1 : -1);
            float to = slider.Value + step;
            engine.SetSlider(slider, to);
        }
        else if (left) Move(new Vector2(-1, 0));
        else if (right) Move(new Vector2(1, 0));
        if (up) Move(new Vector2(0, -1));
        else if (down) Move(new Vector2(0, 1));
        if (enter && Focused is ScreenButton button) engine.ClickButton(button);
    }

    /// <summary>Buttons that take a click and sliders, shown and not covered by an opaque panel above them.</summary>
    void FindReachable(IReadOnlyList<ScreenWidget> widgets, bool playing)
    {
        reachable.Clear();
        if (playing) return;
        for (int i = 0; i < widgets.Count; i++)
        {
            var w = widgets[i];
            bool usable = w switch { ScreenButton b => b.interactable, ValueSlider => true, _ => false };
            if (usable && w.IsShown && !Covered(w, widgets)) reachable.Add(w);
        }
    }

    static bool Covered(ScreenWidget w, IReadOnlyList<ScreenWidget> widgets)
    {
        for (int i = 0; i < widgets.Count; i++)
            if (widgets[i] is ScreenImage panel && panel.layer > w.layer && panel.IsShown && panel.IsVisible &&
                panel.picture is "panel" or "level-card" && panel.opacity >= 0.5f && panel.Contains(w.Center))
                return true;
        return false;
    }

    /// <summary>The first widget in reading order: top to bottom, then left to right.</summary>
    ScreenWidget First()
    {
        var best = reachable[0];
        for (int i = 1; i < reachable.Count; i++)
        {
            var c = reachable[i].Center;
            var b = best.Center;
            if (c.Y < b.Y - 1 || (MathF.Abs(c.Y - b.Y) <= 1 && c.X < b.X)) best = reachable[i];
        }
        return best;
    }

    /// <summary>Moves to the nearest widget that lies that way, favouring ones in line with the focus.</summary>
    void Move(Vector2 direction)
    {
        var from = Focused!.Center;
        ScreenWidget? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < reachable.Count; i++)
        {
            var w = reachable[i];
            if (w == Focused) continue;
            var d = w.Center - from;
            float along = Vector2.Dot(d, direction);
            if (along < 1) continue;
            float across = MathF.Abs(direction.X * d.Y - direction.Y * d.X);
            float score = along + 2 * across;
            if (score < bestScore) { bestScore = score; best = w; }
        }
        if (best != null) Focused = best;
    }

    /// <summary>The screen's way back: a button captioned or named "Back" or "Close".</summary>
    ScreenButton? BackButton()
    {
        for (int i = 0; i < reachable.Count; i++)
            if (reachable[i] is ScreenButton b && (IsBack(b.caption) || IsBack(b.Object.Name))) return b;
        return null;
    }

    static bool IsBack(string name) =>
        name.Equals("Back", StringComparison.OrdinalIgnoreCase) || name.Equals("Close", StringComparison.OrdinalIgnoreCase);

    static void Collect(SceneObject o, List<ScreenWidget> into)
    {
        if (o.IsDestroyed) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ScreenWidget w) into.Add(w);
        var kids = o.Children;
        for (int i = 0; i < kids.Count; i++) Collect(kids[i], into);
    }
}
