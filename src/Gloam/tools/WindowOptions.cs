namespace Gloam.Tools;

/// <summary>What the window was asked for on the command line: where to start, and the screenshot and measuring runs.</summary>
public sealed record WindowOptions
{
    public string? Level { get; init; }
    /// <summary>A PNG to save after <see cref="Frames"/> frames, then exit.</summary>
    public string? Screenshot { get; init; }
    /// <summary>Renders this many frames (at a fixed 1/60 s each), then exits; 0 runs until the window closes.</summary>
    public int Frames { get; init; }
    /// <summary>A scripted-run script (see docs/headless.md) played during a timed run, for scripted screenshots.</summary>
    public string? Script { get; init; }
    /// <summary>A file to write the session's input to, for replaying it headless (--headless --replay FILE).</summary>
    public string? Record { get; init; }
    /// <summary>No frame cap and no vsync, to measure how fast frames can be drawn.</summary>
    public bool Uncapped { get; init; }
    /// <summary>The designer's live reload: the open level loads again when its file or a template of it is saved.</summary>
    public bool Dev { get; init; }

    public bool IsTimedRun => Frames > 0;

    /// <summary>Reads the arguments; null with a message for the player when they make no sense.</summary>
    public static WindowOptions? Parse(string[] args, out string? error)
    {
        var a = CommandArguments.Parse(args, out error);
        return a == null ? null : From(a, out error);
    }

    public static WindowOptions? From(CommandArguments a, out string? error)
    {
        var o = new WindowOptions { Level = a.Value("--level"), Uncapped = a.Has("--uncapped"), Dev = a.Has("--dev") };
        if (a.Value("--screenshot") is { } file)
        {
            if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            { error = "--screenshot needs a file name ending in .png"; return null; }
            o = o with { Screenshot = Path.GetFullPath(file) };
        }
        if (a.Int("--frames", 0, 1, 1_000_000, out error) is not int frames) return null;
        o = o with { Frames = frames };
        if (a.Value("--script") is { } script) o = o with { Script = Path.GetFullPath(script) };
        if (o.Screenshot != null && o.Frames == 0) o = o with { Frames = 60 };
        if (o.Script != null && o.Frames == 0) { error = "--script plays only in a timed run: give --frames N"; return null; }
        if (a.Value("--record") is { } record)
        {
            if (o.Script != null) { error = "--record takes the player's input; a scripted run has none to record"; return null; }
            o = o with { Record = Path.GetFullPath(record) };
        }
        return o;
    }
}
