/*
 * Records a session with SessionRecorder and plays it back through SessionReplay or the command
 * line. Record writes the file that FilePath names, and each test then replays it whole, alters it
 * or cuts it short. The file is a header line followed by one line for each frame. The command
 * line answers 0 for a matching replay, 1 for a difference and 2 for a file that is no recording.
 */
using Gloam.Engine;
using Gloam.Services;
using Gloam.Tests.Soak;
using Gloam.Tools;

namespace Gloam.Tests.Tools;

/// <summary>A recorded session plays again headless, frame for frame, and a difference is found at its frame.</summary>
public class RecordReplayTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("gloam-record-").FullName;
    string FilePath => Path.Combine(dir, "session.rec");

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>Plays a session the way the window does: input fed before each frame, clicks and a focus pause among it.</summary>
    void Record(string level, int frames)
    {
        var engine = GameServices.Register(new GameEngine(new EngineOptions { ContentRoot = LevelCatalog.FindContentRoot(), InMemoryStore = true, Seed = 99 }));
        // Set before the recorder is made, so the session starts from a store that is not empty
        // and the replay has to start from the same value.
        engine.Store.SetInt("Level", 2);
        // The using closes the file when the method returns, before a test reads or edits it.
        using var recorder = new SessionRecorder(engine, FilePath, level, 99);
        engine.LoadLevelNow(level);
        // Fixed seeds here and below make each run of a test record the same input.
        var player = new RandomPlayer(engine, 5);
        var random = new Random(3);
        for (int f = 0; f < frames; f++)
        {
            player.Frame();
            engine.Input.Pointer = new System.Numerics.Vector2(random.Next(1280), random.Next(720));
            // Integer division puts the pause a third of the way in: frame 300 of 900, or 200 of
            // 600.
            if (f == frames / 3) engine.RequestPause();
            if (f % 40 == 0 && engine.Scene.AllObjects().Select(o => o.GetComponent<ScreenButton>()).FirstOrDefault(b => b is { IsShown: true }) is { } button)
                engine.ClickButton(button);
            // Every seventh frame lasts twice as long, so a replay that assumed an even frame time
            // would drift from the recording.
            recorder.Tick(f % 7 == 0 ? 1f / 30f : 1f / 60f);
        }
    }

    [Theory]
    [InlineData("c1_house", 900)]
    [InlineData("level0", 600)]
    public void A_recorded_session_replays_with_every_state_hash_the_same(string level, int frames)
    {
        Record(level, frames);
        var replay = SessionReplay.Read(FilePath);
        var outcome = replay.Play(replay.MakeEngine());
        Assert.True(outcome.Matches, $"differs at frame {outcome.FirstDifference}");
        Assert.Equal(frames, outcome.Frames);
    }

    [Fact]
    public void A_changed_frame_is_reported_as_the_first_difference()
    {
        Record("c1_house", 300);
        var lines = File.ReadAllLines(FilePath);
        // Index 0 is the header, so index 120 is frame 120 counted from 1. The text becomes
        // "dt":0.5,"was": and then the old number, which leaves the line valid JSON.
        lines[120] = lines[120].Replace("\"dt\":", "\"dt\":0.5,\"was\":"); // frame 120 is longer than it was
        File.WriteAllLines(FilePath, lines);
        var output = new StringWriter();
        Assert.Equal(1, CommandLine.Run(new[] { "--headless", "--replay", FilePath }, output, TextWriter.Null));
        Assert.Contains("the replay differs from the recording at frame 120", output.ToString());
    }

    [Fact]
    public void The_command_line_replays_a_recording_and_a_session_cut_short_still_plays()
    {
        Record("level0", 200);
        var text = File.ReadAllText(FilePath);
        File.WriteAllText(FilePath, text[..(text.Length - 30)]); // the last line half written, as by a crash
        var output = new StringWriter();
        Assert.Equal(0, CommandLine.Run(new[] { "--headless", "--replay", FilePath }, output, TextWriter.Null));
        // Of the 200 frames recorded, only the damaged last one is dropped, which leaves 199.
        Assert.Contains("replayed 199 frames of level0; every state hash matches the recording", output.ToString());
    }

    /// <summary>
    /// In the last row the header is good and the first frame is bad. The {} after it keeps that
    /// frame from being the last line, where a cut-off frame is accepted.
    /// </summary>
    public static TheoryData<string, string> NotRecordings => new()
    {
        { "", "the recording is empty" },
        { "{ \"events\": [] }\n", "not a recording of this game" },
        { "not json\n", "the recording is damaged" },
        { "{\"gloam-recording\":1,\"level\":\"level0\",\"seed\":1,\"fixedDeltaTime\":0.02,\"date\":\"2026-01-01T00:00:00\",\"ints\":{},\"floats\":{}}\n{\"dt\":\"x\"}\n{}\n",
          "the recording is damaged" },
    };

    [Theory, MemberData(nameof(NotRecordings))]
    public void A_file_that_is_not_a_recording_is_refused_with_a_message(string text, string expected)
    {
        File.WriteAllText(FilePath, text);
        var errors = new StringWriter();
        Assert.Equal(2, CommandLine.Run(new[] { "--headless", "--replay", FilePath }, TextWriter.Null, errors));
        Assert.Contains(expected, errors.ToString());
    }
}
