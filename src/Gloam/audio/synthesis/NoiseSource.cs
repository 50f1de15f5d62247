using System.Runtime.CompilerServices;

namespace Gloam.Audio.Synthesis;

/// <summary>
/// Seeded white noise, so that every run builds exactly the same sounds.
/// Its hot methods compile optimised at once: they run only at start-up, before tiered compilation
/// would have got round to them.
/// </summary>
sealed class NoiseSource
{
    uint state;

    public NoiseSource(uint seed)
    {
        // Scramble the seed so that neighbouring seeds give unrelated noise.
        uint z = seed + 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        z ^= z >> 16;
        state = z == 0 ? 0x6D2B79F5u : z;
    }

    /// <summary>Uniform in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float NextUnit() => (NextBits() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [-1, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Next() => NextUnit() * 2f - 1f;

    public float Range(float low, float high) => low + (high - low) * NextUnit();

    uint NextBits()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return x;
    }
}
