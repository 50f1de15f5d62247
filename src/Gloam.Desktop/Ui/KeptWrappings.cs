namespace Gloam.Desktop.Ui;

/// <summary>
/// The lines of the texts drawn lately, each at its size, width and face: most texts stay the same from frame to
/// frame. A fixed number are kept and the least used is laid out again for the next new text, so a text typed one
/// character a frame costs no garbage however long it runs.
/// </summary>
public sealed class KeptWrappings
{
    readonly Dictionary<(string, float, float, uint), Wrapping> byKey;
    readonly Wrapping[] all;
    long uses;

    sealed class Wrapping
    {
        public (string, float, float, uint) Key;
        public readonly List<Range> Lines = new(8);
        public long LastUse;
    }

    public KeptWrappings(int kept = 128)
    {
        byKey = new(kept);
        all = new Wrapping[Math.Max(1, kept)];
        for (int i = 0; i < all.Length; i++) all[i] = new Wrapping();
    }

    /// <summary>Forgets every text (a new level brings new ones).</summary>
    public void Clear()
    {
        byKey.Clear();
        foreach (var w in all) w.Key = default;
    }

    /// <summary>The lines of a text as places in it, laid out with <paramref name="measure"/> unless kept.</summary>
    /// <param name="face">Which face the measure is for: the same text in another face wraps apart.</param>
    public List<Range> Lines<TMeasure>(string text, float size, float width, uint face, ref TMeasure measure) where TMeasure : ITextMeasure
    {
        var key = (text, size, width, face);
        if (!byKey.TryGetValue(key, out var w))
        {
            w = LeastUsed();
            if (w.Key.Item1 != null) byKey.Remove(w.Key);
            w.Key = key;
            w.Lines.Clear();
            TextLayout.Wrap(text, width, ref measure, w.Lines);
            byKey[key] = w;
        }
        w.LastUse = ++uses;
        return w.Lines;
    }

    Wrapping LeastUsed()
    {
        var least = all[0];
        foreach (var w in all)
        {
            if (w.Key.Item1 == null) return w;
            if (w.LastUse < least.LastUse) least = w;
        }
        return least;
    }
}
