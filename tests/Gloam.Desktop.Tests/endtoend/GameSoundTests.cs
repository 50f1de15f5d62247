/*
 * Plays small levels in the built game and measures what reached the sound card. Each test makes a
 * fresh home folder and hands it with a level to Play, which runs the game while an AlsaTap
 * listens and returns the left and right samples. The tests then hold the channels' root mean
 * square levels against fixed floors. The tap must be open before the game starts, and its samples
 * are fetched after the run has ended but before the tap is disposed.
 */
using Gloam.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Gloam.Desktop.Tests.EndToEnd;

/// <summary>The built game's sound, caught by a sound card that writes to a file.</summary>
[Collection(GameProcess.WindowCollection)]
public class GameSoundTests(ITestOutputHelper output)
{
    /// <summary>A silent level with the player standing on a floor, and the objects given.</summary>
    static string LevelWith(string objects) => $$"""
        { "environment": { "ambience": "" },
          "objects": [
            { "template": "player", "position": [0, 0.9, 0] },
            { "name": "Floor", "static": true, "position": [0, -0.1, 0], "components": [
                { "type": "MeshShape", "mesh": "Box", "size": [20, 0.2, 20] },
                { "type": "CollisionVolume", "shape": "Box", "size": [20, 0.2, 20] } ] },
            {{objects}}
          ] }
        """;

    /// <summary>
    /// The radio stands 5 to the side at the player's own depth, so it is heard from one side only,
    /// and it loops so that the capture does not hang on the clip's length.
    /// </summary>
    static readonly string RadioLevel = LevelWith("""
        { "name": "Radio", "position": [5, 1.6, 0], "components": [
            { "type": "SoundEmitter", "clip": "radio-static", "loop": true, "playOnAwake": true, "volume": 1, "minDistance": 1, "maxDistance": 30 } ] }
        """);

    /// <summary>
    /// Something that sounds once in the level's first frame, a long sound the workers are still making then:
    /// it must be heard all the same.
    /// </summary>
    static readonly string FirstFrameLevel = LevelWith("""
        { "name": "Path", "children": [ { "name": "P1", "position": [0, 0, 40] } ] },
        { "name": "Box", "position": [0, 1.6, 2], "components": [
            { "type": "WaypointWalker", "WayPoints": "Path", "walkSpeed": 0.01, "growlSound": "music-box", "growlInterval": 0 } ] }
        """);

    [SkippableFact]
    public void A_radio_to_the_players_right_plays_through_the_sound_card_louder_on_the_right()
    {
        GameProcess.RequireWindow();
        var home = Directory.CreateTempSubdirectory("gloam-sound-").FullName;
        var samples = Play(home, RadioLevel);

        double seconds = samples.Left.Length / (double)AlsaTap.Rate;
        output.WriteLine($"captured {seconds:0.00} s");
        // A capture of a second or less fails here, which tells a run that hardly played from one
        // that played too quietly.
        Assert.True(seconds > 1, $"the sound card received only {seconds:0.00} s");
        double left = AlsaTap.Rms(samples.Left), right = AlsaTap.Rms(samples.Right);
        output.WriteLine($"left {left:0}, right {right:0}");
        Assert.True(right > 150, $"the radio is not heard (right channel level {right:0})");
        // With a left level of 200 the right must pass 300.
        Assert.True(right > left * 1.5, $"a sound on the right is not louder on the right (left {left:0}, right {right:0})");
    }

    [SkippableFact]
    public void A_sound_asked_for_in_the_first_frame_is_heard_though_it_was_not_made_yet()
    {
        GameProcess.RequireWindow();
        var home = Directory.CreateTempSubdirectory("gloam-sound-").FullName;
        var samples = Play(home, FirstFrameLevel);

        // The box stands straight ahead at x 0, so neither side is expected to win and the louder
        // channel is judged.
        double level = Math.Max(AlsaTap.Rms(samples.Left), AlsaTap.Rms(samples.Right));
        output.WriteLine($"level {level:0}");
        Assert.True(level > 150, $"the music box played in the first frame is not heard (level {level:0})");
    }

    /// <summary>The level played for 150 frames in the window, and what the sound card received.</summary>
    (short[] Left, short[] Right) Play(string home, string level)
    {
        // Whichever level is given goes in under the name "radio", which must match the --level
        // argument below.
        var content = TestContent.WithLevel(home, "radio", level);
        GameProcess.Result run;
        (short[] Left, short[] Right) samples;
        using (var tap = new AlsaTap(home))
        {
            run = GameProcess.RunInWindow(home, new[] { "--level", "radio", "--frames", "150" },
                new Dictionary<string, string> { ["GLOAM_CONTENT"] = content });
            samples = tap.Samples();
        }
        // Logged before the checks, so a failed run leaves its messages in the test output.
        output.WriteLine(run.Errors);
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.DoesNotContain("no audio device", run.Errors);
        return samples;
    }
}
