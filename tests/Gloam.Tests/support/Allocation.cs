namespace Gloam.Tests.Support;

/// <summary>Bytes allocated on this thread by a repeated piece of play.</summary>
public static class Allocation
{
    /// <summary>
    /// Bytes per run of <paramref name="once"/>, in the cheapest of four short windows: a steady cost shows in every
    /// window, while a one-off of the runtime on a busy machine lands in one window at most.
    /// </summary>
    public static double PerRun(Action once, int runsPerWindow = 10)
    {
        double cheapest = double.MaxValue;
        for (int window = 0; window < 4; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < runsPerWindow; i++) once();
            cheapest = Math.Min(cheapest, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)runsPerWindow);
        }
        return cheapest;
    }
}
