/*
 * Runs the built game in its window and checks two things: that a recording made there can be
 * replayed, and that bad files are refused tidily. The first test starts the game as a process to
 * write a recording, then replays that file inside the test process through the command line's own
 * entry point. The second runs the game once for each row of arguments and reads its exit code and
 * error text. Each test works in a temporary folder that is deleted even when an assertion fails.
 */
using Gloam.Desktop.Tests.Support;
using Gloam.Tools;
using Xunit.Abstractions;

namespace Gloam.Desktop.Tests.EndToEnd;

/// <summary>The built game in a virtual display: a recorded session replays headless, and bad files give one clean line.</summary>
[Collection(GameProcess.WindowCollection)]
public class RecordAndRefusalTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void A_session_recorded_in_the_window_replays_headless_with_identical_hashes()
    {
        GameProcess.RequireWindow();
        var home = Directory.CreateTempSubdirectory("gloam-record-").FullName;
        try
        {
            var recording = Path.Combine(home, "session.rec");
            // The level and the 120 frames come back in the replay's message checked below, so
            // change both together.
            var run = GameProcess.RunInWindow(home, new[] { "--level", "c1_cellar", "--frames", "120", "--record", recording });
            output.WriteLine(run.Errors);
            Assert.True(run.ExitCode == 0, run.Errors);

            var replayed = new StringWriter();
            var errors = new StringWriter();
            // Exit code 0 alone would not show how much was replayed, so the message is checked as
            // well.
            Assert.True(CommandLine.Run(new[] { "--headless", "--replay", recording }, replayed, errors) == 0, replayed + errors.ToString());
            Assert.Contains("replayed 120 frames of c1_cellar; every state hash matches the recording", replayed.ToString());
        }
        finally { Directory.Delete(home, true); }
    }

    /// <summary>
    /// HOME is replaced by the test's temporary folder. The last two rows fail on paths that cannot
    /// be written: one uses the file bad.json as a folder, the other gives a folder where a file is
    /// wanted.
    /// </summary>
    public static TheoryData<string[], string> Refused => new()
    {
        { new[] { "--level", "c1_cellar", "--frames", "5", "--script", "HOME/bad.json" }, "the script could not be read: " },
        { new[] { "--level", "c1_cellar", "--frames", "5", "--script", "HOME/missing.json" }, "the script could not be read: " },
        { new[] { "--level", "c1_cellar", "--screenshot", "HOME/bad.json/shot.png" }, "the screenshot could not be written to " },
        { new[] { "--level", "c1_cellar", "--record", "HOME" }, "the recording could not be written to " },
    };

    [SkippableTheory, MemberData(nameof(Refused))]
    public void A_bad_script_or_an_unwritable_output_gives_one_clean_line(string[] args, string expected)
    {
        GameProcess.RequireWindow();
        var home = Directory.CreateTempSubdirectory("gloam-refuse-").FullName;
        try
        {
            // This is well-formed JSON, so it is the content that gets refused, here a frame time
            // of a billionth.
            File.WriteAllText(Path.Combine(home, "bad.json"), """{ "frameTime": 1e-9, "events": [] }""");
            var run = GameProcess.RunInWindow(home, args.Select(a => a.Replace("HOME", home)));
            output.WriteLine(run.Errors);
            Assert.Equal(2, run.ExitCode);
            Assert.Contains(expected, run.Errors);
            // Stack trace lines in .NET begin this way, so an exception that escaped with its
            // trace would fail here.
            Assert.DoesNotContain("   at ", run.Errors);
        }
        finally { Directory.Delete(home, true); }
    }
}
