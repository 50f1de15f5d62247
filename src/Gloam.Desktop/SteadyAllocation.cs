namespace Gloam.Desktop;

/// <summary>
/// What a timed run allocates once its level is under way, from the end of the warm-up to the last frame: heap bytes
/// on every thread read at the bounds of six stretches (a precise count over every thread costs more than the game's
/// own, so not every frame), the game's own thread frame by frame (sounds are made on workers), and the gen-0 collections.
/// </summary>
public sealed class SteadyAllocation
{
    /// <summary>The frames left out: the level's first texts drawn, the caches of glyphs and lights filled.</summary>
    public const int WarmUpFrames = 60;
    const int LargestShown = 5;

    readonly long[] ownPerFrame;
    readonly long[] readings = new long[AllocationStretches.Count + 1];
    int measured, nextBound, gen0From;
    long ownBefore;

    /// <param name="lastFrame">The run's last frame: the record is made for all its frames at once.</param>
    public SteadyAllocation(int lastFrame) => ownPerFrame = new long[Math.Max(0, lastFrame - WarmUpFrames)];

    public bool Started { get; private set; }

    public void Start()
    {
        Started = true;
        gen0From = GC.CollectionCount(0);
        nextBound = 0;
        ReadBounds();
        ownBefore = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Called after every frame of the run.</summary>
    public void AfterFrame()
    {
        if (!Started || measured >= ownPerFrame.Length) return;
        long own = GC.GetAllocatedBytesForCurrentThread();
        ownPerFrame[measured++] = own - ownBefore;
        ReadBounds();
        ownBefore = GC.GetAllocatedBytesForCurrentThread();
    }

    void ReadBounds()
    {
        while (nextBound <= AllocationStretches.Count && AllocationStretches.Start(nextBound, ownPerFrame.Length) == measured)
            readings[nextBound++] = GC.GetTotalAllocatedBytes(precise: true);
    }

    /// <summary>The line a timed run prints after its last frame.</summary>
    public string Report()
    {
        var finished = readings.AsSpan(0, nextBound);
        var own = ownPerFrame.AsSpan(0, measured);
        long ownTotal = 0;
        int allocating = 0;
        foreach (long b in own) { ownTotal += b; if (b > 0) allocating++; }
        var largest = Enumerable.Range(0, measured).Where(i => ownPerFrame[i] > 0).OrderByDescending(i => ownPerFrame[i]).Take(LargestShown)
            .Select(i => (WarmUpFrames + i + 1, ownPerFrame[i]));
        // A run that played all its frames ends at the last bound, before its closing lines were written.
        long end = nextBound > AllocationStretches.Count ? readings[AllocationStretches.Count] : GC.GetTotalAllocatedBytes(precise: true);
        var report = new AllocationReport(AllocationStretches.Steady(finished, ownPerFrame.Length),
            end - readings[0], ownTotal, allocating, measured, WarmUpFrames, GC.CollectionCount(0) - gen0From);
        return report.Line(AllocationStretches.PerFrame(finished, ownPerFrame.Length), largest);
    }
}
