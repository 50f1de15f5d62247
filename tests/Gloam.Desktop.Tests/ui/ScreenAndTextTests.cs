/*
 * Tests the two pieces of arithmetic under the interface: mapping the 1280 by 720 reference screen
 * onto a window, and breaking text into lines. The mapping tests check scale, origin, widget
 * rectangles and hits, with a real level supplying the widgets. The wrapping tests use a fixed ten
 * pixels a character, so widths can be worked out by hand and no font is needed.
 */
using System.Numerics;
using Gloam.Desktop.Tests.Support;
using Gloam.Desktop.Ui;
using Gloam.Engine;
using Gloam.Tests.Support;

namespace Gloam.Desktop.Tests.Ui;

public class ScreenAndTextTests
{
    /// <summary>
    /// The scale is the smaller of w / 1280 and h / 720, and the space left over is split evenly.
    /// At 800 by 800 that is 0.625, the screen is 450 high, and (800 - 450) / 2 = 175 lies above
    /// it.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(2560, 1440, 2f, 0f, 0f)]
    [InlineData(1920, 720, 1f, 320f, 0f)]  // wide: bands left and right
    [InlineData(800, 800, 0.625f, 0f, 175f)] // square: bands above and below
    public void The_reference_screen_scales_uniformly_and_sits_in_the_middle(float w, float h, float scale, float ox, float oy)
    {
        var map = ScreenMapping.For(w, h);
        Assert.Equal(scale, map.Scale, 4);
        Assert.Equal(new Vector2(ox, oy), map.Origin);
        // Going to the window and back must give the same point, within a thousandth for float
        // rounding.
        var p = new Vector2(300, 200);
        Assert.InRange(Vector2.Distance(map.ToReference(map.ToWindow(p)), p), 0, 1e-3f);
    }

    [Fact]
    public void Widgets_keep_their_place_and_shape_and_full_screen_ones_cover_a_wide_window()
    {
        using var level = new TestLevel("""
            { "name": "Corner", "components": [ { "type": "TextLabel", "anchor": [1, 0], "offset": [-60, 30], "size": [120, 60] } ] },
            { "name": "Fade", "components": [ { "type": "ScreenImage", "size": [1280, 720] } ] }
            """);
        var map = ScreenMapping.For(1920, 720);
        var corner = map.RectOf(level.Get<TextLabel>("Corner"));
        // The anchor is the top right corner and the offset leads to the widget's centre: 1280 -
        // 60 = 1220, less half the width gives 1160, and the left band adds 320. The centre is 30
        // down with a height of 60, so the top is 0.
        Assert.Equal(new PixelRect(320 + 1160, 0, 120, 60), corner);
        Assert.Equal(new PixelRect(0, 0, 1920, 720), map.RectOf(level.Get<ScreenImage>("Fade")));
        // The hit test agrees with the engine's own test of the widget.
        var label = level.Get<TextLabel>("Corner");
        // The label spans 1480 to 1600 in window pixels. 1520 is inside; 1200 would hit only if
        // the band were forgotten.
        Assert.True(map.Hits(label, new Vector2(320 + 1200, 30)));
        Assert.False(map.Hits(label, new Vector2(1200, 30)));
    }

    static float Measure(string s) => s.Length * 10f; // ten pixels a character

    /// <summary>
    /// At 80 pixels eight characters fit, so "ammunition" is cut after "ammuniti". Of two spaces at
    /// a break only one is dropped, which leaves "Find " with a space at its end.
    /// </summary>
    [Theory]
    [InlineData("Find the crates", 200f, new[] { "Find the crates" })]
    [InlineData("Find the ammunition crates", 120f, new[] { "Find the", "ammunition", "crates" })]
    [InlineData("Line one\nLine two", 500f, new[] { "Line one", "Line two" })]
    [InlineData("Aaaaaaaaaaaaaaa", 50f, new[] { "Aaaaa", "aaaaa", "aaaaa" })]
    [InlineData("", 100f, new[] { "" })]
    [InlineData("a\n\nb", 100f, new[] { "a", "", "b" })]
    [InlineData("Line one\r\nLine two\r\n", 500f, new[] { "Line one", "Line two", "" })]
    [InlineData("a\rb\r\r\nc", 500f, new[] { "a\rb\r", "c" })] // only a return before a newline ends a line
    [InlineData("  two  spaces ", 500f, new[] { "two  spaces " })] // the spaces before the first word go
    [InlineData("Find  the ammunition", 80f, new[] { "Find ", "the", "ammuniti", "on" })]
    [InlineData("go Aaaaaaaaaaaaaaa go", 50f, new[] { "go", "Aaaaa", "aaaaa", "aaaaa", "go" })]
    public void Text_wraps_at_spaces_keeps_its_line_breaks_and_cuts_a_word_only_when_it_cannot_fit(string text, float width, string[] lines)
    {
        Assert.Equal(lines, TextLayout.Wrap(text, width, Measure));
        // A single character may be wider than the box, since a line cannot be cut any shorter.
        Assert.All(TextLayout.Wrap(text, width, Measure), l => Assert.True(Measure(l) <= width || l.Length == 1));
    }

    readonly struct TenPixels : ITextMeasure
    {
        public float Width(ReadOnlySpan<char> text) => text.Length * 10f;
    }

    [Fact]
    public void A_text_typed_one_character_at_a_time_is_laid_out_again_without_garbage()
    {
        const string story = "The phone rang twice before it stopped, and then the lights went out one by one.";
        var lines = new List<Range>(16);
        var measure = new TenPixels();
        void LayOut(int typed) { lines.Clear(); TextLayout.Wrap(story[..typed], 200f, ref measure, lines); }
        LayOut(story.Length); // the list takes its room
        // The prefixes are cut beforehand, because making the substrings inside the measured run
        // would itself allocate.
        var texts = Enumerable.Range(1, story.Length).Select(n => story[..n]).ToArray();
        Assert.Equal(0, Allocation.PerRun(() =>
        {
            foreach (var typed in texts) { lines.Clear(); TextLayout.Wrap(typed, 200f, ref measure, lines); }
        }, runsPerWindow: 1));
        // The last prefix is the whole story, so the list still holds its lines after the measured
        // run.
        Assert.Equal(TextLayout.Wrap(story, 200f, Measure), lines.Select(r => story[r]));
    }
}
