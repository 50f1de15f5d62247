namespace Gloam.Desktop;

/// <summary>
/// A run's allocation cut into six equal stretches: a cost that comes back every stretch shows in each of them, while
/// a one-off (a text first shown, a lamp re-baked once) lands in one or two, and the median of the stretches leaves it out.
/// </summary>
public static class AllocationStretches
{
    public const int Count = 6;

    /// <summary>The first frame of a stretch, counted from 0 among <paramref name="frames"/> measured frames; stretch <see cref="Count"/> is the end.</summary>
    public static int Start(int stretch, int frames) => (int)((long)frames * stretch / Count);

    /// <summary>
    /// Bytes per frame in steady state: the median over the stretches of their bytes per frame, from a byte counter's
    /// <paramref name="readings"/> at the stretches' bounds (before the first frame, then after each stretch) of a run
    /// planned for <paramref name="frames"/> frames. A run cut short has fewer readings and counts only the stretches
    /// it finished; stretches of no frames (a run shorter than six frames) are left out.
    /// </summary>
    public static double Steady(ReadOnlySpan<long> readings, int frames) => Median(PerFrame(readings, frames));

    /// <summary>The bytes per frame of each stretch of frames that the <paramref name="readings"/> close (see <see cref="Steady"/>).</summary>
    public static double[] PerFrame(ReadOnlySpan<long> readings, int frames)
    {
        if (readings.Length > Count + 1) throw new ArgumentException($"a run of {Count} stretches has at most {Count + 1} readings", nameof(readings));
        var perFrame = new List<double>(Count);
        for (int s = 0; s + 1 < readings.Length; s++)
        {
            int length = Start(s + 1, frames) - Start(s, frames);
            if (length > 0) perFrame.Add((readings[s + 1] - readings[s]) / (double)length);
        }
        return perFrame.ToArray();
    }

    /// <summary>The readings at the stretches' bounds of a record of bytes frame by frame, as a counter would give them.</summary>
    public static long[] Readings(ReadOnlySpan<long> perFrame)
    {
        var readings = new long[Count + 1];
        for (int s = 0; s < Count; s++)
        {
            long bytes = 0;
            foreach (long b in perFrame[Start(s, perFrame.Length)..Start(s + 1, perFrame.Length)]) bytes += b;
            readings[s + 1] = readings[s] + bytes;
        }
        return readings;
    }

    static double Median(double[] values)
    {
        if (values.Length == 0) return 0;
        Array.Sort(values);
        int mid = values.Length / 2;
        return values.Length % 2 == 1 ? values[mid] : (values[mid - 1] + values[mid]) / 2;
    }
}
