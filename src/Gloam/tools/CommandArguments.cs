using System.Globalization;

namespace Gloam.Tools;

/// <summary>
/// The game's command line read once, in one style, for the tools and the window alike: every argument is a known
/// option, and the options that take a value take the next argument.
/// </summary>
public sealed class CommandArguments
{
    /// <summary>The options the game knows, and whether each takes a value. "--check" takes an optional one.</summary>
    static readonly Dictionary<string, bool> Known = new(StringComparer.Ordinal)
    {
        ["--help"] = false,
        ["-h"] = false,
        ["--list-levels"] = false,
        ["--check"] = false,
        ["--headless"] = false,
        ["--uncapped"] = false,
        ["--level"] = true,
        ["--script"] = true,
        ["--seconds"] = true,
        ["--dump"] = true,
        ["--seed"] = true,
        ["--screenshot"] = true,
        ["--frames"] = true,
        ["--schema"] = true,
        ["--record"] = true,
        ["--replay"] = true,
        // The player's window: the version, the designer's live reload, the window icon as a file.
        ["--version"] = false,
        ["--dev"] = false,
        ["--icon"] = true,
    };

    /// <summary>Every option the command line knows.</summary>
    public static IEnumerable<string> KnownOptions => Known.Keys;

    readonly Dictionary<string, string?> values = new(StringComparer.Ordinal);

    CommandArguments() { }

    /// <summary>Reads the arguments; null with a reason when one is unknown or lacks its value.</summary>
    public static CommandArguments? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var parsed = new CommandArguments();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (!Known.TryGetValue(a, out bool takesValue))
            {
                error = $"unknown argument \"{Printable(a)}\"";
                return null;
            }
            string? value = null;
            if (takesValue)
            {
                if (i + 1 >= args.Count || string.IsNullOrEmpty(args[i + 1]) || Known.ContainsKey(args[i + 1]))
                {
                    error = $"{a} needs {Describe(a)}";
                    return null;
                }
                value = args[++i];
            }
            else if (a == "--check" && i + 1 < args.Count && !Known.ContainsKey(args[i + 1]))
            {
                value = args[++i];
            }
            parsed.values[a] = value;
        }
        return parsed;
    }

    public bool Has(string name) => values.ContainsKey(name);

    public string? Value(string name) => values.TryGetValue(name, out var v) ? v : null;

    /// <summary>A whole number in a range, or null with a reason; absent gives the default.</summary>
    public int? Int(string name, int fallback, int min, int max, out string? error)
    {
        error = null;
        if (Value(name) is not { } text) return fallback;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max) return n;
        error = $"{name} needs {Describe(name)}, not \"{Printable(text)}\"";
        return null;
    }

    /// <summary>A finite number of at least <paramref name="min"/>, or null with a reason; absent gives the default.</summary>
    public double? Number(string name, double fallback, double min, out string? error)
    {
        error = null;
        if (Value(name) is not { } text) return fallback;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d) && d >= min) return d;
        error = $"{name} needs {Describe(name)}, not \"{Printable(text)}\"";
        return null;
    }

    static string Describe(string option) => option switch
    {
        "--level" => "the name of a level",
        "--script" => "a script file",
        "--dump" or "--schema" => "a file to write",
        "--screenshot" => "a file name ending in .png",
        "--frames" => "a number of frames from 1 to 1000000",
        "--seconds" => "a number of seconds",
        "--seed" => "a whole number",
        "--record" => "a file to write the session's input to",
        "--replay" => "a recording made with --record",
        "--icon" => "a file name ending in .png",
        _ => "a value",
    };

    /// <summary>Text from the command line as it may be printed: control characters escaped, long text cut.</summary>
    public static string Printable(string text)
    {
        var b = new System.Text.StringBuilder();
        foreach (char c in text.Length > 80 ? text[..80] : text)
            b.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c);
        if (text.Length > 80) b.Append("...");
        return b.ToString();
    }
}
