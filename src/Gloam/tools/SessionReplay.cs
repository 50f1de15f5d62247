/*
 * Turns a recording file back into a running session and finds the first frame at which the game
 * no longer behaves as it did. Read parses the lines SessionRecorder writes, one header and then
 * one object per frame, and refuses a damaged file before any engine exists. MakeEngine builds an
 * engine from the header, and Play loads the level on it and repeats the frames in order. Play
 * expects a fresh engine from MakeEngine, since the hash covers the frame count and clock as well
 * as the scene. Each instance only reads its header and frames, so the progress of a replay lives
 * in the engine.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Gloam.Engine;
using Gloam.Services;

namespace Gloam.Tools;

/// <summary>
/// Plays a recorded session again without a window: the same start (level, seed, store, date), then each frame's
/// input and actions, checking the state hash after every frame against the recording.
/// </summary>
public sealed class SessionReplay
{
    /// <summary>
    /// Frames counts the frames played, including one that differed. FirstDifference counts from 1,
    /// and the two hashes are filled in only when there is a difference.
    /// </summary>
    public sealed record Outcome(int Frames, int? FirstDifference, string? Recorded, string? Replayed)
    {
        public bool Matches => FirstDifference == null;
    }

    readonly JsonElement header;
    readonly List<JsonElement> frames = new();

    SessionReplay(JsonElement header, List<JsonElement> frames)
    {
        this.header = header;
        this.frames = frames;
    }

    /// <summary>
    /// These getters read the header again at each call and would throw on a missing or mistyped
    /// field; Read calls them once so that this happens there.
    /// </summary>
    public string Level => header.GetProperty("level").GetString()!;
    public int Seed => header.GetProperty("seed").GetInt32();
    public float FixedDeltaTime => header.GetProperty("fixedDeltaTime").GetSingle();

    /// <summary>Reads a recording; a file that is not one is refused with a <see cref="FormatException"/>.</summary>
    public static SessionReplay Read(string path)
    {
        // The limit is 1 << 30, or 1,073,741,824 bytes; a null result becomes the FormatException
        // that callers expect, carrying the reader's own error.
        var bytes = BoundedFile.Read(path, 1 << 30, out var error) ?? throw new FormatException($"{Printable.Text(path)}: {error}");
        // Each recorded line ends in a newline, so without RemoveEmptyEntries a whole recording
        // would end in an empty entry that fails to parse.
        var lines = Encoding.UTF8.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length == 0) throw new FormatException($"{Printable.Text(path)}: the recording is empty");
        JsonElement header;
        var frames = new List<JsonElement>(lines.Length - 1);
        bool isRecording;
        try
        {
            // The JsonDocument is left undisposed because the header is read long after this
            // method, and elements of a disposed document throw.
            header = JsonDocument.Parse(lines[0]).RootElement;
            isRecording = header.ValueKind == JsonValueKind.Object && header.TryGetProperty(SessionRecorder.Magic, out var v) &&
                          v.ValueKind == JsonValueKind.Number && v.GetInt32() == SessionRecorder.FormatVersion;
            if (isRecording)
            {
                // The last line of a session cut short may be half written: it is left out.
                for (int i = 1; i < lines.Length; i++)
                {
                    // Only the last line may fail to parse: with five lines, a broken lines[4] is
                    // dropped, while a broken lines[2] reaches the outer catch and the file is
                    // refused.
                    try { frames.Add(JsonDocument.Parse(lines[i]).RootElement); }
                    catch (JsonException) when (i == lines.Length - 1) { }
                }
                var replay = new SessionReplay(header, frames);
                // The values are thrown away; reading them makes a missing or mistyped field fail
                // here, inside the try, rather than in the middle of a replay.
                _ = (replay.Level, replay.Seed, replay.FixedDeltaTime, replay.StartDate);
                foreach (var f in frames) _ = (f.GetProperty("dt").GetSingle(), f.GetProperty("in"), f.GetProperty("do"), f.GetProperty("hash").GetString());
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new FormatException($"{Printable.Text(path)}: the recording is damaged ({e.Message})");
        }
        // This stands after the try because the catch there takes FormatException too and would
        // report another kind of file as damaged.
        if (!isRecording) throw new FormatException($"{Printable.Text(path)}: not a recording of this game (format {SessionRecorder.FormatVersion})");
        return new SessionReplay(header, frames);
    }

    /// <summary>
    /// RoundtripKind matches the "O" format the recorder writes, so the fractions of a second
    /// survive the trip through text.
    /// </summary>
    DateTime StartDate => DateTime.Parse(header.GetProperty("date").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);

    /// <summary>An engine set up as the recorded session started: its seed, frame step, store and date.</summary>
    public GameEngine MakeEngine(string? contentRoot = null)
    {
        var engine = GameServices.Register(new GameEngine(new EngineOptions
        {
            ContentRoot = contentRoot,
            InMemoryStore = true,
            Seed = Seed,
            FixedDeltaTime = FixedDeltaTime,
        }));
        foreach (var kv in header.GetProperty("ints").EnumerateObject()) engine.Store.SetInt(kv.Name, kv.Value.GetInt32());
        foreach (var kv in header.GetProperty("floats").EnumerateObject()) engine.Store.SetFloat(kv.Name, kv.Value.GetSingle());
        // The date is the recorded start plus the engine's unscaled time, so it advances with the
        // replayed frames and not with the real time of the replay.
        engine.Service<DeviceClock>().Now = SessionRecorder.SessionClock(engine, StartDate);
        return engine;
    }

    /// <summary>Plays every recorded frame on <paramref name="engine"/>, stopping at the first frame whose state differs.</summary>
    public Outcome Play(GameEngine engine)
    {
        if (!engine.Levels.Catalog.TryGet(Level, out _)) throw new FormatException($"the recording starts in \"{Printable.Text(Level)}\", which is not in the level list");
        engine.LoadLevelNow(Level);
        for (int i = 0; i < frames.Count; i++)
        {
            var f = frames[i];
            // The order follows the recorder's frame: input and actions go in before the tick, and
            // the hash is taken after it. Applying an action after the tick would shift its effect
            // by a frame.
            engine.Input.ReadFed(f.GetProperty("in"));
            foreach (var a in f.GetProperty("do").EnumerateArray()) Apply(engine, a);
            engine.Tick(f.GetProperty("dt").GetSingle());
            var recorded = f.GetProperty("hash").GetString();
            // The format must stay the recorder's, since the hashes are compared as text: 255 is
            // "00000000000000ff" in both.
            var replayed = StateHash.Of(engine).ToString("x16", CultureInfo.InvariantCulture);
            // Later frames build on this state, so their differences would say nothing new. A
            // difference at i = 0 is reported as frame 1.
            if (recorded != replayed) return new Outcome(i + 1, i + 1, recorded, replayed);
        }
        return new Outcome(frames.Count, null, null, null);
    }

    static void Apply(GameEngine engine, JsonElement a)
    {
        var kind = Enum.Parse<FrontEndActionKind>(a.GetProperty("kind").GetString()!);
        // An action without a path, or whose object is not in the scene, leaves target null; a
        // click or slider then falls to the default case, which logs a warning and lets the replay
        // go on.
        var target = a.TryGetProperty("path", out var p) ? engine.Scene.Find(p.GetString()!) : null;
        switch (kind)
        {
            case FrontEndActionKind.Pause: engine.RequestPause(); break;
            case FrontEndActionKind.Click when target?.GetComponent<ScreenButton>() is { } button: engine.ClickButton(button); break;
            case FrontEndActionKind.Slider when target?.GetComponent<ValueSlider>() is { } slider: engine.SetSlider(slider, a.GetProperty("value").GetSingle()); break;
            default: engine.Log.Warning($"replay: the {kind} on \"{Printable.Text(p.ToString())}\" found nothing to act on"); break;
        }
    }
}
