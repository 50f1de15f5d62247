using System.Globalization;
using System.Text.Json;
using Gloam.Engine;
using Gloam.Services;

namespace Gloam.Tools;

/// <summary>
/// Writes a session's input for a bug report: a first line with what the run started from (level, seed, store,
/// date), then one line per frame with its length, the input fed for it, the clicks, drags and pauses asked for,
/// and the state hash after it. Each line is flushed whole, so a session that ends in a crash is still readable.
/// </summary>
public sealed class SessionRecorder : IDisposable
{
    public const string Magic = "gloam-recording";
    public const int FormatVersion = 1;

    readonly GameEngine engine;
    readonly Stream stream;
    readonly Utf8JsonWriter writer;
    readonly List<FrontEndAction> actions = new();
    readonly DateTime startedAt;

    /// <summary>Starts a recording; call before the first level loads. Throws an IOException when the file cannot be made.</summary>
    public SessionRecorder(GameEngine engine, string path, string level, int seed)
    {
        this.engine = engine;
        stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        writer = new Utf8JsonWriter(stream);
        // The phone shows the date: the session's own clock (its start plus game time) makes it the same in the replay.
        startedAt = DateTime.Now;
        engine.Service<DeviceClock>().Now = SessionClock(engine, startedAt);
        engine.FrontEndAction += actions.Add;
        writer.WriteStartObject();
        writer.WriteNumber(Magic, FormatVersion);
        writer.WriteString("version", CrashReport.Version);
        writer.WriteString("level", level);
        writer.WriteNumber("seed", seed);
        writer.WriteNumber("fixedDeltaTime", engine.Clock.FixedDeltaTime);
        writer.WriteString("date", startedAt.ToString("O", CultureInfo.InvariantCulture));
        writer.WriteStartObject("ints");
        foreach (var kv in engine.Store.Ints) writer.WriteNumber(kv.Key, kv.Value);
        writer.WriteEndObject();
        writer.WriteStartObject("floats");
        foreach (var kv in engine.Store.Floats) writer.WriteNumber(kv.Key, kv.Value);
        writer.WriteEndObject();
        writer.WriteEndObject();
        EndLine();
    }

    internal static Func<DateTime> SessionClock(GameEngine engine, DateTime start) => () => start.AddSeconds(engine.Clock.UnscaledTime);

    public int Frames { get; private set; }

    /// <summary>Runs one frame of the session, writing what went into it and the state it left.</summary>
    public void Tick(float deltaSeconds)
    {
        writer.WriteStartObject();
        writer.WriteNumber("dt", deltaSeconds);
        writer.WritePropertyName("in");
        engine.Input.WriteFed(writer);
        writer.WriteStartArray("do");
        foreach (var a in actions)
        {
            writer.WriteStartObject();
            writer.WriteString("kind", a.Kind.ToString());
            if (a.Path != null) writer.WriteString("path", a.Path);
            if (a.Kind == FrontEndActionKind.Slider) writer.WriteNumber("value", a.Value);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        actions.Clear();
        engine.Tick(deltaSeconds);
        writer.WriteString("hash", StateHash.Of(engine).ToString("x16", CultureInfo.InvariantCulture));
        writer.WriteEndObject();
        EndLine();
        Frames++;
    }

    void EndLine()
    {
        writer.Flush();
        writer.Reset();
        stream.WriteByte((byte)'\n');
        stream.Flush();
    }

    public void Dispose()
    {
        engine.FrontEndAction -= actions.Add;
        writer.Dispose();
        stream.Dispose();
    }
}
