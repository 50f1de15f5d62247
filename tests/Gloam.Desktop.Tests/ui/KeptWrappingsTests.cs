/*
 * Tests the cache of wrapped lines by counting the characters it measures: a kept text costs
 * nothing, and a text laid out anew raises the count. The lines come back as ranges into the text,
 * which Shown turns into strings to compare with a plain TextLayout.Wrap of the same text. The
 * measure is a struct passed by reference, so its count adds up in the test's own variable over
 * many calls.
 */
using Gloam.Desktop.Ui;
using Gloam.Tests.Support;

namespace Gloam.Desktop.Tests.Ui;

public class KeptWrappingsTests
{
    /// <summary>Ten pixels a character, counting the characters it was asked to measure.</summary>
    struct CountingMeasure : ITextMeasure
    {
        public int Measured;
        public float Width(ReadOnlySpan<char> text)
        {
            Measured += text.Length;
            return text.Length * 10f;
        }
    }

    static string[] Shown(string text, List<Range> lines) => lines.Select(r => text[r]).ToArray();

    /// <summary>
    /// The same ten pixels a character as CountingMeasure, but through the delegate overload, so
    /// the expected lines never touch the count.
    /// </summary>
    static string[] Expected(string text, float width) => TextLayout.Wrap(text, width, s => s.Length * 10f).ToArray();

    /// <summary>
    /// Each text is 50 characters, 500 pixels, so it has to wrap in the 150 pixels used below,
    /// where 15 characters fit.
    /// </summary>
    static readonly string[] Texts = Enumerable.Range(0, 10).Select(i => $"Note {i}: the key is under the {i}th stone by the well").ToArray();

    [Fact]
    public void More_texts_than_are_kept_each_get_their_own_lines_and_only_new_ones_are_measured()
    {
        var kept = new KeptWrappings(kept: 4);
        var measure = new CountingMeasure();
        // Four texts in turn stay kept; a fifth pushes out the one least used, which is laid out again when it comes back.
        for (int i = 0; i < 4; i++)
            Assert.Equal(Expected(Texts[i], 150), Shown(Texts[i], kept.Lines(Texts[i], 20, 150, 1, ref measure)));
        // A new counter starts at zero, so anything measured in the two rounds below would show.
        var fresh = new CountingMeasure();
        for (int round = 0; round < 2; round++)
            for (int i = 0; i < 4; i++)
                Assert.Equal(Expected(Texts[i], 150), Shown(Texts[i], kept.Lines(Texts[i], 20, 150, 1, ref fresh)));
        Assert.Equal(0, fresh.Measured);

        kept.Lines(Texts[4], 20, 150, 1, ref fresh); // pushes out Texts[0], the least used
        int afterNew = fresh.Measured;
        Assert.True(afterNew > 0);
        // Texts 1 to 4 are asked for before Texts[0], because bringing that one back needs a place
        // and would push out one of them.
        for (int i = 1; i < 5; i++) Assert.Equal(Expected(Texts[i], 150), Shown(Texts[i], kept.Lines(Texts[i], 20, 150, 1, ref fresh)));
        Assert.Equal(afterNew, fresh.Measured);
        Assert.Equal(Expected(Texts[0], 150), Shown(Texts[0], kept.Lines(Texts[0], 20, 150, 1, ref fresh)));
        Assert.True(fresh.Measured > afterNew, "the pushed-out text was laid out again");
    }

    /// <summary>
    /// Each row differs from the first request, size 20, width 150 and face 1, in one value only,
    /// so a cache key that left that value out would fail its row.
    /// </summary>
    [Theory]
    [InlineData(20f, 300f, 1u)] // another width
    [InlineData(24f, 150f, 1u)] // another size
    [InlineData(20f, 150f, 2u)] // another face
    public void The_same_text_in_another_box_or_face_is_laid_out_apart(float size, float width, uint face)
    {
        var kept = new KeptWrappings(kept: 8);
        var measure = new CountingMeasure();
        kept.Lines(Texts[0], 20, 150, 1, ref measure);
        int once = measure.Measured;
        Assert.Equal(Expected(Texts[0], width), Shown(Texts[0], kept.Lines(Texts[0], size, width, face, ref measure)));
        Assert.True(measure.Measured > once);
    }

    [Fact]
    public void Cleared_wrappings_are_laid_out_again()
    {
        var kept = new KeptWrappings(kept: 8);
        var measure = new CountingMeasure();
        kept.Lines(Texts[0], 20, 150, 1, ref measure);
        int once = measure.Measured;
        kept.Clear();
        Assert.Equal(Expected(Texts[0], 150), Shown(Texts[0], kept.Lines(Texts[0], 20, 150, 1, ref measure)));
        // The same text in the same box costs the same again, so exactly twice the count shows one
        // full new layout.
        Assert.Equal(2 * once, measure.Measured);
    }

    /// <summary>
    /// With four places for ten texts, at least six are laid out again in each round, so this
    /// measures the reuse of storage and not mere cache hits. The rounds before the measurement let
    /// that storage grow.
    /// </summary>
    [Fact]
    public void Cycling_through_more_texts_than_are_kept_makes_no_garbage()
    {
        var kept = new KeptWrappings(kept: 4);
        var measure = new CountingMeasure();
        void All() { foreach (var t in Texts) kept.Lines(t, 20, 150, 1, ref measure); }
        All(); // each kept wrapping takes the room its lines need
        All();
        Assert.Equal(0, Allocation.PerRun(All, runsPerWindow: 5));
    }
}
