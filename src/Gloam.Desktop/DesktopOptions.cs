using System.Globalization;

namespace Gloam.Desktop;

/// <summary>The window's command line: where to start, and the screenshot and measuring runs.</summary>
public sealed record DesktopOptions
{
    public string? Level { get; init; }
    /// <summary>A PNG to save after <see cref="Frames"/> frames, then exit.</summary>
    public string? Screenshot { get; init; }
    /// <summary>Renders this many frames (at a fixed 1/60 s each), then exits; 0 runs until the window closes.</summary>
    public int Frames { get; init; }
    /// <summary>A headless-run script (see docs/headless.md) played during a timed run, for scripted screenshots.</summary>
    public string? Script { get; init; }
    /// <summary>No frame cap and no vsync, to measure how fast frames can be drawn.</summary>
    public bool Uncapped { get; init; }

    public bool IsTimedRun => Frames > 0;

    /// <summary>Reads the arguments; null with a message for the player when they make no sense.</summary>
    public static DesktopOptions? Parse(string[] args, out string? error)
    {
        error = null;
        var o = new DesktopOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--level":
                    var level = Next();
                    if (string.IsNullOrEmpty(level)) { error = "--level needs the name of a level"; return null; }
                    o = o with { Level = level };
                    break;
                case "--screenshot":
                    var file = Next();
                    if (string.IsNullOrEmpty(file) || !file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    { error = "--screenshot needs a file name ending in .png"; return null; }
                    o = o with { Screenshot = Path.GetFullPath(file) };
                    break;
                case "--frames":
                    var n = Next();
                    if (!int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1 || frames > 1_000_000)
                    { error = $"--frames needs a number of frames from 1 to 1000000, not \"{n}\""; return null; }
                    o = o with { Frames = frames };
                    break;
                case "--script":
                    var script = Next();
                    if (string.IsNullOrEmpty(script)) { error = "--script needs a file"; return null; }
                    o = o with { Script = Path.GetFullPath(script) };
                    break;
                case "--uncapped":
                    o = o with { Uncapped = true };
                    break;
                default:
                    error = $"unknown argument \"{a}\"";
                    return null;
            }
        }
        if (o.Screenshot != null && o.Frames == 0) o = o with { Frames = 60 };
        if (o.Script != null && o.Frames == 0) { error = "--script plays only in a timed run: give --frames N"; return null; }
        return o;
    }
}
