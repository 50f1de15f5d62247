using System.Globalization;

namespace Gloam.Desktop;

/// <summary>
/// What a timed run allocates once its level is under way: heap bytes on every thread per frame, and the gen-0
/// collections, both counted from the end of the warm-up to the last frame.
/// </summary>
public sealed class SteadyAllocation
{
    /// <summary>The frames left out: the level's first texts drawn, the caches of glyphs and lights filled.</summary>
    public const int WarmUpFrames = 60;

    long bytesFrom;
    int gen0From;

    public bool Started { get; private set; }

    public void Start()
    {
        Started = true;
        gen0From = GC.CollectionCount(0);
        bytesFrom = GC.GetTotalAllocatedBytes(precise: true);
    }

    /// <summary>The line a timed run prints after its last frame, <paramref name="lastFrame"/>.</summary>
    public string Report(int lastFrame)
    {
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - bytesFrom;
        int gen0 = GC.CollectionCount(0) - gen0From;
        int frames = Math.Max(1, lastFrame - WarmUpFrames);
        return string.Create(CultureInfo.InvariantCulture,
            $"allocated {bytes / (double)frames:0.0} bytes per frame over the {frames} frames after the first {WarmUpFrames}, {gen0} gen-0 collections");
    }
}
