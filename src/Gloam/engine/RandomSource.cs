namespace Gloam.Engine;

/// <summary>Seedable random numbers, so that a headless run repeats exactly.</summary>
public sealed class RandomSource
{
    Random random;

    public RandomSource(int seed) => random = new Random(seed);

    public void Reseed(int seed) => random = new Random(seed);

    /// <summary>A uniform value from min to max, both included.</summary>
    public float Range(float min, float max)
    {
        if (min == max) return min;
        // Drawing from [0, 1] inclusive: NextDouble never returns 1, so scale by the next representable step.
        double u = random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        return (float)(min + (max - min) * Math.Min(1.0, u));
    }

    /// <summary>A whole number from min (included) to max (excluded).</summary>
    public int RangeInt(int min, int max) => random.Next(min, max);
}
