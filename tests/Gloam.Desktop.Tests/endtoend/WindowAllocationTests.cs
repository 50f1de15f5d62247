using Gloam.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Gloam.Desktop.Tests.EndToEnd;

/// <summary>The built game's timed runs, judged by the heap they use once their level is under way.</summary>
[Collection(GameProcess.WindowCollection)]
public class WindowAllocationTests(ITestOutputHelper output)
{
    // Nothing allocates per frame in steady state, on any thread. The lighting shader's variants are all made in the
    // first frames, before those measured; over the run the phone's texts each make their table of typed prefixes
    // when first typed. A few bytes a frame of margin take another one-off of the run.
    const double FirstNeeds = 40, OneOffs = 8;

    [SkippableTheory]
    [InlineData("MenuLevel")]       // buttons, labels and pictures over a still scene
    [InlineData("c2_phone")]        // texts typed one character at a time, the use button
    [InlineData("chapter1_select")] // a menu of many buttons
    public void The_interface_draws_its_texts_and_widgets_without_garbage(string level)
    {
        GameProcess.RequireWindow();
        var home = Directory.CreateTempSubdirectory("gloam-alloc-").FullName;
        var run = GameProcess.RunInWindow(home, ["--level", level, "--frames", "400", "--uncapped"]);
        output.WriteLine(run.Output);
        Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}:\n{run.Errors}");
        var report = AllocationReport.Find(run.Output);
        Assert.True(report != null, "the timed run printed no allocation line");
        Assert.Equal(340, report.Frames); // frames 61 to 400
        Assert.True(report.GameThreadPerFrame <= FirstNeeds + OneOffs, $"{level}: {report.GameThreadPerFrame} bytes per frame on the game's thread");
        Assert.True(report.SteadyPerFrame == 0, $"{level}: {report.SteadyPerFrame} bytes per frame in steady state");
    }
}
