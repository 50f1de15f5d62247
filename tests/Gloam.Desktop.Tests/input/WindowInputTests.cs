using Gloam.Desktop.Tests.Support;
using Gloam.Engine;
using Xunit.Abstractions;

namespace Gloam.Desktop.Tests.Input;

/// <summary>Input sent to the real window through the X server: a touchpad's instant tap, and keys alone.</summary>
[Collection(GameProcess.WindowCollection)]
public class WindowInputTests(ITestOutputHelper output)
{
    [SkippableTheory]
    // The notice's Close button sits 155 reference pixels below the centre of the 1280x720 window; the press and
    // the release go out back to back, with no time between them, so both arrive between two frames.
    [InlineData("a zero-length click", "xdotool mousemove --window \"$window\" 640 515 mousedown 1 mouseup 1")]
    // Down shows the focus on the first link, Down again moves it to Close, Return closes.
    [InlineData("the keyboard alone", "xdotool key --window \"$window\" --delay 150 Down Down Return")]
    public void The_consent_notice_closes_with(string how, string send)
    {
        GameProcess.RequireWindow();
        if (GameProcess.Find("xdotool") == null)
        {
            if (GameProcess.InCi) throw new Xunit.Sdk.XunitException("xdotool is missing in CI; .ci/run installs it");
            throw new SkipException($"xdotool is not installed: the test of {how} did not run");
        }
        var home = Directory.CreateTempSubdirectory("gloam-input-").FullName;
        var store = Path.Combine(home, "progress.store");
        var script = $"""
            dotnet "$GAME" --level level0 --frames 600 &
            game=$!
            window=$(xdotool search --sync --name '^Gloam$' | head -n 1)
            sleep 3
            {send}
            wait $game
            """;
        var run = GameProcess.RunScriptInWindow(home, script, new Dictionary<string, string> { ["GLOAM_STORE"] = store });
        output.WriteLine(run.Output);
        output.WriteLine(run.Errors);
        Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}:\n{run.Errors}");

        var kept = new ProgressStore(store, new GameLog());
        Assert.Equal(1, kept.GetInt("policy", 0));
    }
}
