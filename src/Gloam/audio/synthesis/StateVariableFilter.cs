using System.Runtime.CompilerServices;

namespace Gloam.Audio.Synthesis;

/// <summary>
/// A two-pole filter that stays stable while its cutoff moves every sample, which the sweeps of
/// wind, whooshes and vowels need.
/// Its hot methods compile optimised at once: they run only at start-up, before tiered compilation
/// would have got round to them.
/// </summary>
sealed class StateVariableFilter
{
    readonly double sampleRate;
    double a1, a2, a3, k;
    double ic1, ic2;
    double low, band, high;

    public StateVariableFilter(int sampleRate, double cutoffHz, double q)
    {
        this.sampleRate = sampleRate;
        Tune(cutoffHz, q);
    }

    public void Tune(double cutoffHz, double q)
    {
        double cutoff = Math.Clamp(cutoffHz, 5.0, sampleRate * 0.45);
        double g = Math.Tan(Math.PI * cutoff / sampleRate);
        k = 1.0 / Math.Max(q, 0.05);
        a1 = 1.0 / (1.0 + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float LowPass(float x)
    {
        Step(x);
        return (float)low;
    }

    /// <summary>Band-pass with unity gain at the centre frequency.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float BandPass(float x)
    {
        Step(x);
        return (float)(band * k);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float HighPass(float x)
    {
        Step(x);
        return (float)high;
    }

    void Step(double v0)
    {
        double v3 = v0 - ic2;
        double v1 = a1 * ic1 + a2 * v3;
        double v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        low = v2;
        band = v1;
        high = v0 - k * v1 - v2;
    }
}
