/*
 * Drives WidgetInput with a simulated pointer over a small menu and checks clicks, hovering,
 * covering and dragging. Setup builds a level, the input and a Pointer that ties them together. A
 * Step is one frame: it sends the pointer's state to the input and then ticks the engine. Whoever
 * calls Setup owns the level and must dispose of it.
 */
using System.Numerics;
using Gloam.Desktop.Tests.Support;
using Gloam.Desktop.Ui;
using Gloam.Engine;

namespace Gloam.Desktop.Tests.Ui;

public class WidgetInputTests
{
    /// <summary>
    /// Cover starts inactive so that it hides the menu only in the test that switches it on; it is
    /// nearly opaque and lies on layer 5.
    /// </summary>
    const string Menu = """
        { "name": "Go", "components": [ { "type": "ScreenButton", "caption": "Go", "offset": [0, -100], "size": [200, 50] } ] },
        { "name": "Locked", "components": [ { "type": "ScreenButton", "caption": "Locked", "interactable": false, "offset": [0, 0], "size": [200, 50] } ] },
        { "name": "Volume", "components": [ { "type": "ValueSlider", "minValue": 0, "maxValue": 10, "value": 5, "offset": [0, 100], "size": [400, 40] } ] },
        { "name": "Cover", "active": false, "components": [ { "type": "ScreenImage", "picture": "panel", "opacity": 0.9, "size": [1280, 720], "layer": 5 } ] }
        """;

    /// <summary>
    /// At the reference size the scale is 1 and there are no bands, so the positions below are both
    /// reference units and window pixels.
    /// </summary>
    static readonly ScreenMapping Map = ScreenMapping.For(1280, 720);
    static readonly Vector2 GoAt = new(640, 260), LockedAt = new(640, 360), Nowhere = new(100, 600);

    sealed class Pointer(TestLevel level, WidgetInput input, SceneIndex index)
    {
        /// <summary>
        /// Stays set between steps, so a press followed by a plain Step is a drag.
        /// </summary>
        bool down;
        public void Step(Vector2 at, bool press = false, bool release = false, bool free = true)
        {
            if (press) down = true;
            if (release) down = false;
            // Down has been brought up to date by now: a press is sent as held, and a release as
            // no longer held.
            input.Update(level.Engine, index.Widgets, Map, new PointerState(at, press, down, release, free));
            level.Frames(1);
        }
        /// <summary>
        /// Takes two frames, the press in one and the release in the next, both at the same place.
        /// </summary>
        public void Click(Vector2 at) { Step(at, press: true); Step(at, release: true); }
    }

    static (TestLevel, WidgetInput, Pointer) Setup()
    {
        var level = new TestLevel(Menu);
        var input = new WidgetInput();
        return (level, input, new Pointer(level, input, level.Index()));
    }

    [Fact]
    public void A_click_on_a_button_runs_it_once_and_a_button_that_cannot_be_used_only_shows_greyed()
    {
        var (level, input, pointer) = Setup();
        using var _ = level;
        pointer.Step(GoAt);
        // Moving over the button is enough to hover it; no press has been sent yet.
        Assert.Same(level.Get<ScreenButton>("Go"), input.Hovered);
        pointer.Click(GoAt);
        Assert.Equal(1, level.Get<ScreenButton>("Go").ClickCount);

        pointer.Click(LockedAt);
        Assert.Equal(0, level.Get<ScreenButton>("Locked").ClickCount);
        // The click has ended with its release, so the input no longer claims the pointer.
        Assert.False(input.HasPointer);
    }

    /// <summary>
    /// Both rows send a full press and release and differ in what spoils the click: the place of
    /// the release, or a cursor that is not free.
    /// </summary>
    [Theory]
    [InlineData(false)] // pressed on the button, let go elsewhere: no click
    [InlineData(true)]  // the cursor is captured for looking: no click
    public void A_press_that_does_not_end_on_the_button_or_comes_while_the_cursor_is_captured_does_not_click(bool captured)
    {
        var (level, input, pointer) = Setup();
        using var _ = level;
        if (captured) { pointer.Step(GoAt, press: true, free: false); pointer.Step(GoAt, release: true, free: false); }
        else { pointer.Step(GoAt, press: true); Assert.True(input.HasPointer); pointer.Step(Nowhere, release: true); }
        Assert.Equal(0, level.Get<ScreenButton>("Go").ClickCount);
    }

    [Fact]
    public void An_opaque_panel_over_the_menu_takes_the_pointer()
    {
        var (level, input, pointer) = Setup();
        using var _ = level;
        level.Obj("Cover").SetActive(true);
        pointer.Click(GoAt);
        // Go lies under the panel, so it must not even be hovered, let alone clicked.
        Assert.Null(input.Hovered);
        Assert.Equal(0, level.Get<ScreenButton>("Go").ClickCount);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_along_the_track_and_clamps_past_its_ends()
    {
        var (level, input, pointer) = Setup();
        using var _ = level;
        var slider = level.Get<ValueSlider>("Volume");
        // The track is asked for from WidgetInput itself, so the test does not depend on how far
        // it is inset from the slider's rectangle.
        var track = WidgetInput.SliderTrack(Map.RectOf(slider));
        float y = track.Y + track.Height / 2;
        pointer.Step(new Vector2(track.X + track.Width * 0.25f, y), press: true);
        // A quarter of the way along a range of 0 to 10 is 2.5, and the press alone sets it,
        // without any movement.
        Assert.Equal(2.5f, slider.Value, 2);
        // Nothing is pressed anew, yet the drag goes on far outside the slider, and 300 pixels
        // past the end gives the maximum of 10.
        pointer.Step(new Vector2(track.X + track.Width + 300, y));
        Assert.Equal(10f, slider.Value, 2);
        pointer.Step(new Vector2(track.X - 300, y), release: true);
        Assert.Equal(10f, slider.Value, 2); // let go: the drag is over
        Assert.False(input.HasPointer);
    }
}

