namespace Gloam.Desktop.Tests.Window;

/// <summary>The steady cost of a run and its one-offs, from made-up records of bytes frame by frame.</summary>
public class AllocationStretchesTests
{
    /// <summary>A record of <paramref name="frames"/> frames of <paramref name="every"/> bytes, with lumps at some frames.</summary>
    static long[] Record(int frames, long every = 0, params (int Frame, long Bytes)[] lumps)
    {
        var record = Enumerable.Repeat(every, frames).ToArray();
        foreach (var (frame, bytes) in lumps) record[frame] += bytes;
        return record;
    }

    public static TheoryData<string, long[], double> Runs => new()
    {
        { "nothing allocated", Record(3540), 0 },
        { "the same every frame", Record(3540, every: 8), 8 },
        { "a text first shown once", Record(3540, 0, (1200, 6000)), 0 },
        { "one-offs in two stretches", Record(3540, 0, (10, 6000), (3000, 900)), 0 },
        { "one-offs at the bounds of a stretch stay in it", Record(60, 0, (0, 500), (9, 500)), 0 },
        { "a cost every tenth frame recurs in every stretch", Record(60).Select((_, i) => i % 10 == 0 ? 100L : 0).ToArray(), 10 },
        { "one-offs in half the stretches are half counted", Record(60, 0, (0, 100), (10, 100), (20, 100)), 5 },
        // 62 frames: stretches of 10 and 11, the last frames in the last stretch
        { "frames left over belong to a stretch", Record(62, 0, (61, 11), (50, 11), (40, 10), (30, 11)), 1 },
        { "shorter than six frames: a stretch a frame", Record(3, 0, (1, 30)), 0 },
        { "no frames", Record(0), 0 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_steady_cost_is_the_median_of_six_stretches(string run, long[] perFrame, double steady)
    {
        var readings = AllocationStretches.Readings(perFrame);
        Assert.Equal(perFrame.Sum(), readings[^1]); // no frame is lost between the stretches
        Assert.True(Math.Abs(steady - AllocationStretches.Steady(readings, perFrame.Length)) < 1e-9, run);
    }

    [Fact]
    public void A_run_cut_short_counts_the_stretches_it_finished()
    {
        // 60 frames planned, three stretches of ten finished: 2, 4 and 40 B a frame.
        long[] readings = [0, 20, 60, 460];
        Assert.Equal([2.0, 4.0, 40.0], AllocationStretches.PerFrame(readings, 60));
        Assert.Equal(4, AllocationStretches.Steady(readings, 60));
        Assert.Equal(0, AllocationStretches.Steady([1000], 60));
        Assert.Throws<ArgumentException>(() => AllocationStretches.Steady(new long[8], 60));
    }
}
