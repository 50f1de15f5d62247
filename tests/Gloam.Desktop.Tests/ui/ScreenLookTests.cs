/*
 * Tests the digest that ScreenLook.Of makes of all that goes into the drawn screen. The nested
 * Screen holds those inputs as fields that a test can alter, and its Frame steps input, engine and
 * captions in order before taking the digest. A test first calls Settled to get a digest that
 * holds still, then makes one change and compares the next frame with it. The table Changes pairs
 * a name with what to set up beforehand and what to alter, and one theory runs through it.
 */
using System.Numerics;
using Gloam.Captions;
using Gloam.Desktop.Tests.Support;
using Gloam.Desktop.Ui;
using Gloam.Engine;
using Raylib_cs;

namespace Gloam.Desktop.Tests.Ui;

/// <summary>
/// The screen's digest decides whether the last picture is shown again: whatever changes the picture must change
/// it, or the screen goes stale; whatever leaves the picture alone must leave it, or the screen is never kept.
/// </summary>
public class ScreenLookTests
{
    // A menu over the player: a title, two buttons, a slider, a flash and a notice with its own button on top.
    const string Menu = """
        { "template": "player", "position": [0, 1, 0] },
        { "name": "Title", "components": [ { "type": "TextLabel", "text": "Gloam", "offset": [0, -250], "size": [600, 80] } ] },
        { "name": "Go", "components": [ { "type": "ScreenButton", "caption": "Go", "offset": [0, -100], "size": [200, 50] } ] },
        { "name": "Back", "components": [ { "type": "ScreenButton", "caption": "Back", "offset": [0, 0], "size": [200, 50] } ] },
        { "name": "Volume", "components": [ { "type": "ValueSlider", "minValue": 0, "maxValue": 10, "value": 5, "offset": [0, 100], "size": [400, 40] } ] },
        { "name": "Flash", "components": [ { "type": "ScreenImage", "picture": "blood", "opacity": 0.5, "size": [1280, 720], "layer": 2 } ] },
        { "name": "Notice", "children": [
          { "name": "Panel", "components": [ { "type": "ScreenImage", "picture": "panel", "opacity": 0.2, "offset": [300, 200], "size": [300, 200], "layer": 3 } ] },
          { "name": "Close", "components": [ { "type": "ScreenButton", "caption": "Close", "offset": [300, 250], "size": [120, 40], "layer": 4 } ] } ] }
        """;

    /// <summary>
    /// GoAt is the centre of the Go button: the middle of the screen, (640, 360), moved by (0,
    /// -100). The button spans 540 to 740 by 235 to 285, so GoEdge is still on it. Nowhere is off
    /// the buttons and the slider.
    /// </summary>
    static readonly Vector2 GoAt = new(640, 260), GoEdge = new(700, 270), Nowhere = new(100, 600);

    /// <summary>The screen's layers as the window keeps them, stepped a frame at a time, and the digest of each frame.</summary>
    sealed class Screen : IDisposable
    {
        public readonly TestLevel Level = new(Menu);
        public readonly WidgetInput Widgets = new();
        public readonly UseButton Use = new();
        public readonly CaptionFeed Captions = new();
        readonly SceneIndex index;
        public ScreenMapping Map = ScreenMapping.For(1280, 720);
        public Vector2 Pointer = Nowhere;
        /// <summary>
        /// Press is set for one frame, and Frame clears it; Down then stays set, since nothing here
        /// lets the button go.
        /// </summary>
        public bool Press, Down;
        public ScreenWidget? Focus;
        /// <summary>
        /// Null stands for no main camera. The table changes this value once in its lowest bits and
        /// once above bit 32, so a digest that kept only the lower 32 bits would be caught.
        /// </summary>
        public long? World = 0x5eed_0000_0042;
        public Color Sky = new(12, 10, 14, 255);
        public float CaptionSize = 1;
        public List<string>? Problems;

        public Screen() => index = Level.Index();

        public T Get<T>(string path) where T : class => Level.Get<T>(path);

        /// <summary>
        /// Runs one frame in a fixed order. The pointer goes to the widgets and the use button
        /// before the engine ticks, captions then hear what the tick left, and the digest comes
        /// last so that it sees the results of this same frame.
        /// </summary>
        public long Frame()
        {
            // The frame of the press already counts as held down. The last two values say that
            // nothing is released and that the cursor is free.
            var pointer = new PointerState(Pointer, Press, Down || Press, false, true);
            Down |= Press;
            Press = false;
            Widgets.Update(Level.Engine, index.Widgets, Map, pointer);
            Use.Update(Level.Engine, Map, pointer);
            Level.Frames(1);
            Captions.Update(Level.Engine, 1f / 60f);
            index.Refresh();
            return ScreenLook.Of(Map, Sky, World, Widgets, Focus, Use, Captions, CaptionSize, Problems);
        }

        /// <summary>A frame like the last one: the digest must hold.</summary>
        public long Settled()
        {
            // The first frame lets earlier changes take effect and its digest is ignored; the two
            // after it must agree. Without this, a digest that changed every frame would pass the
            // theory below for the wrong reason.
            Frame();
            long look = Frame();
            Assert.Equal(look, Frame());
            return look;
        }

        public void Dispose() => Level.Dispose();
    }

    /// <summary>Each change to the picture: what comes before it, and the change.</summary>
    static readonly Dictionary<string, (Action<Screen> Before, Action<Screen> Change)> Changes = new()
    {
        ["a letter typed onto a label"] = (_ => { }, s => s.Get<TextLabel>("Title").text += "m"),
        ["a label's colour"] = (_ => { }, s => s.Get<TextLabel>("Title").color = new Vector3(0.8f, 0.1f, 0.1f)),
        ["a label's band"] = (_ => { }, s => s.Get<TextLabel>("Title").backdrop = true),
        ["a label's size"] = (_ => { }, s => s.Get<TextLabel>("Title").fontSize = 40),
        ["a label's alignment"] = (_ => { }, s => s.Get<TextLabel>("Title").align = TextAlign.Left),
        ["a button hovered"] = (_ => { }, s => s.Pointer = GoAt),
        ["a hovered button pressed"] = (s => s.Pointer = GoAt, s => s.Press = true),
        ["a hovered button left"] = (s => s.Pointer = GoAt, s => s.Pointer = Nowhere),
        ["a button that can no longer be used"] = (_ => { }, s => s.Get<ScreenButton>("Go").interactable = false),
        ["a button's caption"] = (_ => { }, s => s.Get<ScreenButton>("Go").caption = "Went"),
        ["a button's colour"] = (_ => { }, s => s.Get<ScreenButton>("Go").color = Vector3.One),
        ["the keys' focus on a button"] = (_ => { }, s => s.Focus = s.Get<ScreenButton>("Back")),
        ["the keys' focus moved on"] = (s => s.Focus = s.Get<ScreenButton>("Go"), s => s.Focus = s.Get<ScreenButton>("Back")),
        ["a slider moved"] = (_ => { }, s => s.Get<ValueSlider>("Volume").SetValue(7)),
        ["a slider's range"] = (_ => { }, s => s.Get<ValueSlider>("Volume").maxValue = 20),
        ["a slider hovered"] = (_ => { }, s => s.Pointer = new Vector2(640, 460)),
        ["a flash fading"] = (_ => { }, s => s.Get<ScreenImage>("Flash").opacity = 0.45f),
        ["a picture switched off"] = (_ => { }, s => s.Get<ScreenImage>("Flash").enabled = false),
        ["a picture's colour"] = (_ => { }, s => s.Get<ScreenImage>("Flash").color = Vector3.One),
        ["a picture changed"] = (_ => { }, s => s.Get<ScreenImage>("Flash").picture = "vignette"),
        ["the notice closed"] = (_ => { }, s => s.Level.Obj("Notice").SetActive(false)),
        ["a widget shown"] = (s => s.Level.Obj("Back").SetActive(false), s => s.Level.Obj("Back").SetActive(true)),
        ["a widget moved"] = (_ => { }, s => s.Get<ScreenButton>("Back").offset += new Vector2(0, 1)),
        ["a widget grown"] = (_ => { }, s => s.Get<ScreenButton>("Back").size += new Vector2(4, 0)),
        ["a widget raised over the others"] = (_ => { }, s => s.Get<ScreenImage>("Flash").layer = 9),
        ["the window resized"] = (_ => { }, s => s.Map = ScreenMapping.For(1600, 900)),
        ["the brightness on the sky"] = (_ => { }, s => s.Sky = new Color(14, 12, 16, 255)),
        ["the world's look"] = (_ => { }, s => s.World = 0x5eed_0000_0043),
        ["the world's look in its upper half"] = (_ => { }, s => s.World = 0x5eee_0000_0042),
        ["the main camera gone"] = (_ => { }, s => s.World = null),
        ["a dev note"] = (_ => { }, s => s.Problems = ["a door has no hinge"]),
        ["a dev note reworded"] = (s => s.Problems = ["a door has no hinge"], s => s.Problems = ["a door has no handle"]),
        ["the use button hovered"] = (_ => { }, s => s.Pointer = new Vector2(1280 - 96, 720 - 96)),
        ["the use button gone with the pause"] = (_ => { }, s => s.Level.Engine.Clock.TimeScale = 0),
        ["a caption heard"] = (_ => { }, s => s.Level.Engine.Sound.PlayClipAtPoint(s.Level.Engine.Sounds.Get("window-slam"), new Vector3(0, 1, -5))),
        ["the captions' size"] = (s => s.Level.Engine.Sound.PlayClipAtPoint(s.Level.Engine.Sounds.Get("window-slam"), new Vector3(0, 1, -5)), s => s.CaptionSize = 1.5f),
    };

    /// <summary>
    /// The rows carry only names, which show up readably in the test results; the test looks up the
    /// two actions by name.
    /// </summary>
    public static TheoryData<string> ChangeNames() => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_change_to_the_picture_changes_the_digest(string change)
    {
        using var screen = new Screen();
        // The actions take the screen as a parameter, so the static table keeps no state and each
        // row works on a new screen of its own.
        var (before, act) = Changes[change];
        before(screen);
        long settled = screen.Settled();
        act(screen);
        // Just one frame is allowed: a digest that changed a frame late would leave a stale
        // picture on the screen.
        Assert.NotEqual(settled, screen.Frame());
    }

    /// <summary>
    /// The opposite of the theory above: these changes must not alter the digest, or an unchanged
    /// screen would be drawn again.
    /// </summary>
    [Fact]
    public void What_leaves_the_picture_alone_keeps_the_digest()
    {
        using var screen = new Screen();
        screen.Pointer = GoAt;
        long look = screen.Settled();
        // The system's cursor is not part of the picture: moving it within the same button changes nothing.
        screen.Pointer = GoEdge;
        // The pointer moved 60 right and 10 down but Go stays hovered, so a digest that took in
        // the pointer's position would fail here.
        Assert.Equal(look, screen.Frame());
        // Nor do hidden widgets, whatever they hold.
        screen.Level.Obj("Notice").SetActive(false);
        // Closing the notice does change the picture, so a new digest is needed to compare with
        // before the hidden widgets are altered.
        long closed = screen.Settled();
        screen.Get<ScreenButton>("Notice/Close").caption = "Shut";
        screen.Get<ScreenImage>("Notice/Panel").opacity = 0.9f;
        Assert.Equal(closed, screen.Frame());
    }

    /// <summary>
    /// The caption must have more than half a second left after the frames that Settled takes, or
    /// the fade would already have begun and the digest would not hold.
    /// </summary>
    [Fact]
    public void A_caption_holds_still_until_its_last_half_second_fades_it_frame_by_frame()
    {
        using var screen = new Screen();
        screen.Settled();
        screen.Level.Engine.Sound.PlayClipAtPoint(screen.Level.Engine.Sounds.Get("window-slam"), new Vector3(0, 1, -5));
        screen.Frame();
        // Guards the rest of the test: with no caption shown, the loops below would end at once
        // and prove nothing.
        Assert.NotEmpty(screen.Captions.Shown);
        // Shown in full, the caption keeps the screen as it is.
        screen.Settled();
        while (screen.Captions.Shown.Count > 0 && screen.Captions.Shown[0].TimeLeft > 0.5f) screen.Frame();
        // Fading, every frame looks a little different until it is gone.
        long last = screen.Frame();
        // Captions are stepped by a sixtieth of a second a frame, so twenty frames take a third of
        // a second and fit within the half second of fading. The count is checked first, since two
        // frames without a caption may look alike.
        for (int i = 0; i < 20 && screen.Captions.Shown.Count > 0; i++)
        {
            long next = screen.Frame();
            Assert.NotEqual(last, next);
            last = next;
        }
    }
}
