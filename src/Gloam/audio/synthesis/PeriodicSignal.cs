using System.Runtime.CompilerServices;

namespace Gloam.Audio.Synthesis;

/// <summary>
/// Signals that repeat exactly over a loop's length, so loops need no crossfade: sines with a whole
/// number of cycles, noise filtered as if it had always been repeating, control curves that join up.
/// Its hot methods compile optimised at once: they run only at start-up, before tiered compilation
/// would have got round to them.
/// </summary>
static class PeriodicSignal
{
    /// <summary>The whole number of cycles per loop nearest to <paramref name="hz"/>.</summary>
    public static int Cycles(double hz, int length, int sampleRate) => Math.Max(1, (int)Math.Round(hz * length / sampleRate));

    /// <summary>Adds a sine that makes exactly <paramref name="cycles"/> turns over the loop.</summary>
    public static float[] AddSine(float[] buffer, int cycles, double amp, double phase = 0)
        => AddSines(buffer, [new Partial(cycles, amp, phase)]);

    public readonly record struct Partial(int Cycles, double Amp, double Phase);

    /// <summary>Adds sines that each make a whole number of turns over the loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] AddSines(float[] buffer, Partial[] partials)
    {
        // Rotating phasors: a complex multiply a sample instead of a sine, back where they started
        // after a whole loop to within rounding. All partials step together so their multiplies overlap.
        int count = partials.Length;
        var cr = new double[count];
        var ci = new double[count];
        var zr = new double[count];
        var zi = new double[count];
        for (int p = 0; p < count; p++)
        {
            double w = Dsp.TwoPi * partials[p].Cycles / buffer.Length;
            cr[p] = Math.Cos(w);
            ci[p] = Math.Sin(w);
            zr[p] = partials[p].Amp * Math.Cos(partials[p].Phase);
            zi[p] = partials[p].Amp * Math.Sin(partials[p].Phase);
        }
        for (int i = 0; i < buffer.Length; i++)
        {
            double sum = 0;
            for (int p = 0; p < count; p++)
            {
                double r = zr[p], im = zi[p];
                sum += im;
                zr[p] = r * cr[p] - im * ci[p];
                zi[p] = r * ci[p] + im * cr[p];
            }
            buffer[i] += (float)sum;
        }
        return buffer;
    }

    /// <summary>A slow swell between <paramref name="low"/> and <paramref name="high"/>, making whole cycles over the loop.</summary>
    public static float[] Swell(int length, int cycles, double low, double high, double phase = 0)
    {
        var curve = new float[length];
        Array.Fill(curve, (float)((low + high) / 2));
        return AddSine(curve, cycles, (high - low) / 2, phase);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Noise(int length, NoiseSource noise)
    {
        var signal = new float[length];
        for (int i = 0; i < length; i++) signal[i] = noise.Next();
        return signal;
    }

    /// <summary>
    /// Runs a stateful filter over the loop twice and keeps the second pass: by then the filter's
    /// state at the end matches its state at the start, so the output joins up with itself.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Filter(float[] signal, Func<int, float, float> step)
    {
        for (int i = 0; i < signal.Length; i++) step(i, signal[i]);
        for (int i = 0; i < signal.Length; i++) signal[i] = step(i, signal[i]);
        return signal;
    }

    /// <summary>A smooth random curve between <paramref name="low"/> and <paramref name="high"/> through evenly spaced points that wraps around.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] SmoothCurve(int length, int points, NoiseSource noise, double low, double high)
    {
        var knots = new double[points];
        for (int k = 0; k < points; k++) knots[k] = noise.Range((float)low, (float)high);
        var curve = new float[length];
        double spacing = (double)length / points;
        for (int i = 0; i < length; i++)
        {
            double position = i / spacing;
            int k = (int)position;
            double t = position - k;
            double eased = 0.5 - 0.5 * Math.Cos(Math.PI * t);
            curve[i] = (float)Dsp.Lerp(knots[k % points], knots[(k + 1) % points], eased);
        }
        return curve;
    }
}
