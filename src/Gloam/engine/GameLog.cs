namespace Gloam.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text, long Frame);

/// <summary>The game's log. Keeps every line of the run for tools and tests and forwards it to an optional sink.</summary>
public sealed class GameLog
{
    const int MaxKept = 20_000;
    readonly List<LogLine> lines = new();
    readonly Func<long> frame;

    public GameLog(Func<long>? frameSource = null) => frame = frameSource ?? (() => 0);

    Action<LogLine>? sink;
    bool sinkAttached;

    /// <summary>
    /// Called for every line as it is written (console, test output). The first sink attached is also given the
    /// lines written before it, such as the store's warnings at start-up, so none goes unseen.
    /// </summary>
    public Action<LogLine>? Sink
    {
        get => sink;
        set
        {
            sink = value;
            if (value == null || sinkAttached) return;
            sinkAttached = true;
            foreach (var line in lines.ToArray()) value(line);
        }
    }

    public IReadOnlyList<LogLine> Lines => lines;

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text, frame());
        if (lines.Count >= MaxKept) lines.RemoveRange(0, MaxKept / 4);
        lines.Add(line);
        sink?.Invoke(line);
    }
}
