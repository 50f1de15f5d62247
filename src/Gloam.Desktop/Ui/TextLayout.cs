namespace Gloam.Desktop.Ui;

/// <summary>How wide a piece of text is drawn.</summary>
public interface ITextMeasure
{
    float Width(ReadOnlySpan<char> text);
}

/// <summary>Breaks text into lines that fit a width: at spaces where it can, inside a word only when one word is too long.</summary>
public static class TextLayout
{
    public static List<string> Wrap(string text, float maxWidth, Func<string, float> measure)
    {
        var ranges = new List<Range>();
        var m = new StringMeasure(measure);
        Wrap(text, maxWidth, ref m, ranges);
        return ranges.ConvertAll(r => text[r]);
    }

    readonly struct StringMeasure(Func<string, float> measure) : ITextMeasure
    {
        public float Width(ReadOnlySpan<char> text) => measure(text.ToString());
    }

    /// <summary>
    /// The lines as places in the text, added to <paramref name="into"/>: the same lines as the strings above, found
    /// without making any, so a text typed one character a frame is laid out again without garbage.
    /// </summary>
    public static void Wrap<TMeasure>(string text, float maxWidth, ref TMeasure measure, List<Range> into) where TMeasure : ITextMeasure
    {
        int paragraph = 0;
        while (true)
        {
            int newline = text.IndexOf('\n', paragraph);
            int end = newline < 0 ? text.Length : newline;
            // A Windows line break ends its paragraph as a plain one does.
            int last = newline > paragraph && text[newline - 1] == '\r' ? end - 1 : end;
            WrapParagraph(text, paragraph, last, maxWidth, ref measure, into);
            if (newline < 0) return;
            paragraph = newline + 1;
        }
    }

    static void WrapParagraph<TMeasure>(string text, int start, int end, float maxWidth, ref TMeasure measure, List<Range> into) where TMeasure : ITextMeasure
    {
        if (start == end) { into.Add(start..start); return; }
        // The line so far runs from lineStart to lineEnd; words follow it after a single space.
        int lineStart = start, lineEnd = start;
        int word = start;
        while (true)
        {
            int space = text.IndexOf(' ', word, end - word);
            int wordEnd = space < 0 ? end : space;
            int candidateStart = lineEnd == lineStart ? word : lineStart;
            if (measure.Width(text.AsSpan(candidateStart, wordEnd - candidateStart)) <= maxWidth || (lineEnd == lineStart && wordEnd == word))
            {
                lineStart = candidateStart;
                lineEnd = wordEnd;
            }
            else
            {
                if (lineEnd > lineStart) into.Add(lineStart..lineEnd);
                lineStart = word;
                lineEnd = wordEnd;
                // A single word wider than the line is cut where it has to be.
                while (lineEnd - lineStart > 1 && measure.Width(text.AsSpan(lineStart, lineEnd - lineStart)) > maxWidth)
                {
                    int fit = 1;
                    while (fit < lineEnd - lineStart && measure.Width(text.AsSpan(lineStart, fit + 1)) <= maxWidth) fit++;
                    into.Add(lineStart..(lineStart + fit));
                    lineStart += fit;
                }
            }
            if (space < 0) break;
            word = space + 1;
        }
        into.Add(lineStart..lineEnd);
    }
}
