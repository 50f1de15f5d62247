using System.Globalization;

namespace Gloam.Desktop;

/// <summary>
/// What a timed run allocates once its level is under way: heap bytes per frame on every thread and on the game's
/// own (sounds are made on workers), and the gen-0 collections, all counted from the end of the warm-up to the last frame.
/// </summary>
public sealed class SteadyAllocation
{
    /// <summary>The frames left out: the level's first texts drawn, the caches of glyphs and lights filled.</summary>
    public const int WarmUpFrames = 60;

    long bytesFrom, threadBytesFrom;
    int gen0From;

    public bool Started { get; private set; }

    public void Start()
    {
        Started = true;
        gen0From = GC.CollectionCount(0);
        bytesFrom = GC.GetTotalAllocatedBytes(precise: true);
        threadBytesFrom = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>The line a timed run prints after its last frame, <paramref name="lastFrame"/>.</summary>
    public string Report(int lastFrame)
    {
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - bytesFrom;
        long own = GC.GetAllocatedBytesForCurrentThread() - threadBytesFrom;
        int gen0 = GC.CollectionCount(0) - gen0From;
        int frames = Math.Max(1, lastFrame - WarmUpFrames);
        return string.Create(CultureInfo.InvariantCulture,
            $"allocated {bytes / (double)frames:0.0} bytes per frame ({own / (double)frames:0.0} on the game's thread) over the {frames} frames after the first {WarmUpFrames}, {gen0} gen-0 collections");
    }
}
