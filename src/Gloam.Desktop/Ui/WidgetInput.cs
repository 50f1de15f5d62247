using System.Numerics;
using Gloam.Engine;

namespace Gloam.Desktop.Ui;

/// <summary>The pointer as the interface sees it this frame, in window pixels.</summary>
public readonly record struct PointerState(Vector2 Position, bool Pressed, bool Down, bool Released, bool Free);

/// <summary>
/// Lets the pointer use the level's widgets: the top widget under it lights up, a button clicks when pressed and
/// released on it while it is interactable, a slider follows a drag. Clicks and drags go to the game through its
/// queue, so they run inside the next frame like any other input.
/// </summary>
public sealed class WidgetInput
{
    readonly List<ScreenWidget> order = new();
    float lastSent = float.NaN;

    /// <summary>The widgets shown, lowest layer first; within a layer, in level order.</summary>
    public IReadOnlyList<ScreenWidget> Order => order;

    /// <summary>The widget under the pointer that takes input, if any.</summary>
    public ScreenWidget? Hovered { get; private set; }
    public ScreenButton? Armed { get; private set; }
    public ValueSlider? Dragging { get; private set; }

    /// <summary>True while a press that began on a widget is held, so it is not also the game's "Fire".</summary>
    public bool HasPointer => Armed != null || Dragging != null || TookPress;

    /// <summary>This frame's press landed on a widget (a quick click may be over within the frame).</summary>
    public bool TookPress { get; private set; }

    public void Reset()
    {
        Armed = null;
        Dragging = null;
        Hovered = null;
        TookPress = false;
        order.Clear();
    }

    public void Update(GameEngine engine, IReadOnlyList<ScreenWidget> widgets, ScreenMapping map, PointerState pointer)
    {
        Sort(widgets);
        Hovered = pointer.Free ? HitTest(map, pointer.Position) : null;
        TookPress = pointer.Pressed && Hovered != null;

        if (Dragging != null)
        {
            if (!Dragging.IsShown || !pointer.Down || !pointer.Free) { Dragging = null; lastSent = float.NaN; }
            else Drag(engine, Dragging, map, pointer.Position);
        }
        if (pointer.Pressed && pointer.Free)
        {
            switch (Hovered)
            {
                case ScreenButton b when b.interactable: Armed = b; break;
                case ValueSlider s:
                    Dragging = s;
                    lastSent = float.NaN;
                    Drag(engine, s, map, pointer.Position);
                    break;
            }
        }
        if (Armed != null && (pointer.Released || !pointer.Down))
        {
            var button = Armed;
            Armed = null;
            if (pointer.Free && Hovered == button && button.interactable && button.IsShown)
                engine.ClickButton(button);
        }
    }

    /// <summary>Where a slider's bar lies inside its widget.</summary>
    public static PixelRect SliderTrack(PixelRect r)
    {
        float h = MathF.Max(4, r.Height * 0.16f);
        float inset = r.Height * 0.3f;
        return new PixelRect(r.X + inset, r.Y + r.Height * 0.68f - h / 2, MathF.Max(1, r.Width - 2 * inset), h);
    }

    void Drag(GameEngine engine, ValueSlider s, ScreenMapping map, Vector2 pointer)
    {
        var track = SliderTrack(map.RectOf(s));
        float t = Math.Clamp((pointer.X - track.X) / MathF.Max(1, track.Width), 0, 1);
        float v = s.minValue + t * (s.maxValue - s.minValue);
        if (v == lastSent) return;
        lastSent = v;
        engine.SetSlider(s, v);
    }

    ScreenWidget? HitTest(ScreenMapping map, Vector2 p)
    {
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var w = order[i];
            if (!w.IsShown || !map.RectOf(w).Contains(p)) continue;
            switch (w)
            {
                case ScreenButton: return w;
                case ValueSlider: return w;
                // An opaque panel over the widgets below it takes the pointer, as a menu over the game should.
                case ScreenImage img when img.IsVisible && img.picture is "panel" or "level-card" && img.opacity >= 0.5f: return null;
            }
        }
        return null;
    }

    void Sort(IReadOnlyList<ScreenWidget> widgets)
    {
        order.Clear();
        for (int i = 0; i < widgets.Count; i++) order.Add(widgets[i]);
        // Insertion sort keeps level order within a layer and is quick on a list that is nearly sorted.
        for (int i = 1; i < order.Count; i++)
        {
            var w = order[i];
            int j = i - 1;
            while (j >= 0 && order[j].layer > w.layer) { order[j + 1] = order[j]; j--; }
            order[j + 1] = w;
        }
    }
}
