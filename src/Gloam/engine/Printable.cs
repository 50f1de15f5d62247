using System.Text;

namespace Gloam.Engine;

/// <summary>Text from files or the command line made safe to print: control characters escaped, long text cut.</summary>
public static class Printable
{
    public static string Text(string? text, int max = 200)
    {
        if (text == null) return "(none)";
        bool cut = text.Length > max;
        var shown = cut ? text[..max] : text;
        bool clean = !cut;
        for (int i = 0; i < shown.Length && clean; i++) clean = !Unprintable(shown, i);
        if (clean) return text;
        var b = new StringBuilder();
        for (int i = 0; i < shown.Length; i++)
            b.Append(Unprintable(shown, i) ? $"\\u{(int)shown[i]:x4}" : shown[i]);
        if (cut) b.Append("...");
        return b.ToString();
    }

    /// <summary>A control character, or half of a surrogate pair standing alone.</summary>
    static bool Unprintable(string s, int i)
    {
        char c = s[i];
        if (char.IsControl(c)) return true;
        return IsLoneSurrogate(s, i);
    }

    /// <summary>Half of a surrogate pair without its other half: no valid text, and JSON cannot hold it.</summary>
    public static bool IsLoneSurrogate(string s, int i) =>
        char.IsSurrogate(s[i]) && !char.IsSurrogatePair(s, i) && !(i > 0 && char.IsSurrogatePair(s, i - 1));
}
