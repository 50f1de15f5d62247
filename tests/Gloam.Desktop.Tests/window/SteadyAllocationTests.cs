/*
 * Checks the text line that carries a run's allocation figures, and the recorder that fills it.
 * SteadyAllocation is started once, told of each finished frame and asked for its line, which
 * AllocationReport.Find turns back into figures that the tests can compare.
 */
namespace Gloam.Desktop.Tests.Window;

/// <summary>A timed run's allocation line: what the run records, and what the bench reads back from it.</summary>
public class SteadyAllocationTests
{
    [Fact]
    public void The_report_line_reads_back_as_written()
    {
        var written = new AllocationReport(SteadyPerFrame: 1.5, Total: 24_960, OnGameThread: 1200, GameThreadFrames: 3, Frames: 3540, WarmUp: 60, Gen0: 0);
        var line = written.Line([0, 1.5, 1.5, 0, 2, 9.2], [(612, 800), (613, 200), (1000, 200)]);
        Assert.Contains("612: 800 B", line);
        Assert.Equal(written, AllocationReport.Find($"first frame 400 ms after start\n{line}\n[info] the window closed"));
        // A run with no allocation names no largest frames, and its line must still be readable.
        var quiet = written with { Total = 0, OnGameThread = 0, GameThreadFrames = 0 };
        Assert.Equal(quiet, AllocationReport.Find(quiet.Line([0, 0, 0, 0, 0, 0], [])));
        Assert.Null(AllocationReport.Find("drew 290 frames of level0"));
    }

    [Fact]
    public void The_games_thread_is_recorded_frame_by_frame_with_its_largest_frames_named()
    {
        var allocation = new SteadyAllocation(lastFrame: SteadyAllocation.WarmUpFrames + 12);
        // Room for one item keeps the first Add from growing the list inside a measured frame.
        var kept = new List<byte[]>(1);
        allocation.Start();
        for (int f = 0; f < 12; f++)
        {
            // Counting goes on from the 60 warm-up frames, so the third frame, f = 2, is 63.
            if (f == 2) kept.Add(new byte[5000]); // frame 63 of the run
            allocation.AfterFrame();
        }
        allocation.AfterFrame(); // past the last frame: nothing more is counted
        kept.Add(new byte[32 << 20]); // nor what comes after it, such as the run's closing lines
        var line = allocation.Report();
        var report = AllocationReport.Find(line)!;
        Assert.True(report.Frames == 12, line);
        Assert.True(report.GameThreadFrames == 1, line);
        // The array takes 5000 bytes plus its header; the rest of the range is slack.
        Assert.InRange(report.OnGameThread, 5000, 5200);
        // The late array alone is 32 MiB, so a total below that shows it was left out.
        Assert.True(report.Total < 32 << 20, line);
        Assert.Matches(@"\(63: 5[0-9]{3} B\)", line);
        GC.KeepAlive(kept);
    }

    [Fact]
    public void A_run_that_ends_early_reports_the_frames_it_played()
    {
        var allocation = new SteadyAllocation(lastFrame: SteadyAllocation.WarmUpFrames + 60);
        allocation.Start();
        for (int f = 0; f < 25; f++) allocation.AfterFrame();
        var report = AllocationReport.Find(allocation.Report())!;
        Assert.Equal(25, report.Frames);
        Assert.Equal(0, report.GameThreadFrames);
    }
}
