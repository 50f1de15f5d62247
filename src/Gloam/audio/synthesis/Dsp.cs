using System.Runtime.CompilerServices;

namespace Gloam.Audio.Synthesis;

/// <summary>
/// The building blocks the sound recipes share: struck modes, falling thumps and noise bursts added
/// into a buffer. With <c>wrap</c> set a buffer is treated as a ring, so a tail that runs past the
/// end sounds again at the start and a loop stays seamless.
/// Its hot methods compile optimised at once: they run only at start-up, before tiered compilation
/// would have got round to them.
/// </summary>
static class Dsp
{
    public const double TwoPi = Math.PI * 2;

    /// <summary>Envelopes are followed down to about -80 dB before a voice stops being rendered.</summary>
    const double DecaysToSilence = 9.2;

    public static int Samples(double seconds, int sampleRate) => (int)Math.Round(seconds * sampleRate);

    public static double Lerp(double from, double to, double t) => from + (to - from) * t;

    /// <summary>Smoothstep of t, clamped to 0..1.</summary>
    public static double Smooth(double t)
    {
        t = Math.Clamp(t, 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Raised-cosine rise from 0 at t = 0 to 1 at t = seconds.</summary>
    public static double Ramp(double t, double seconds)
    {
        if (t <= 0) return 0;
        if (t >= seconds) return 1;
        return 0.5 - 0.5 * Math.Cos(Math.PI * t / seconds);
    }

    /// <summary>Saturation that keeps a full-scale input at full scale.</summary>
    public static float SoftClip(double x, double drive) => (float)(Math.Tanh(x * drive) / Math.Tanh(drive));

    public static double MidiHz(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>Scales a buffer so that its loudest sample is 1 (a silent buffer stays silent).</summary>
    public static float[] Normalised(float[] buffer)
    {
        float peak = 0;
        foreach (float s in buffer) peak = Math.Max(peak, Math.Abs(s));
        if (peak > 0)
        {
            float gain = 1f / peak;
            for (int i = 0; i < buffer.Length; i++) buffer[i] *= gain;
        }
        return buffer;
    }

    /// <summary>Adds <paramref name="source"/>, levelled to peak <paramref name="amp"/>, into <paramref name="target"/>.</summary>
    public static void Mix(float[] target, float[] source, double amp, int offset = 0)
    {
        Normalised(source);
        int count = Math.Min(source.Length, target.Length - offset);
        for (int i = 0; i < count; i++) target[offset + i] += (float)(source[i] * amp);
    }

    /// <summary>A struck resonance: a sine that starts at zero and dies away exponentially.</summary>
    public static void AddMode(float[] buffer, int sampleRate, double start, double hz, double amp, double decay, bool wrap = false)
    {
        int first = Samples(start, sampleRate);
        int count = Span(buffer, first, decay * sampleRate, wrap);
        int index = StartIndex(buffer, first);
        double w = TwoPi * hz / sampleRate;
        double r = Math.Exp(-1.0 / (decay * sampleRate));
        double cr = r * Math.Cos(w), ci = r * Math.Sin(w);
        double zr = amp, zi = 0;
        int beforeEnd = Math.Min(count, buffer.Length - index);
        Ring(buffer.AsSpan(index, beforeEnd), ref zr, ref zi, cr, ci);
        Ring(buffer.AsSpan(0, count - beforeEnd), ref zr, ref zi, cr, ci);
    }

    /// <summary>A body blow: a sine whose pitch falls from <paramref name="fromHz"/> towards <paramref name="toHz"/> as it decays.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddThump(float[] buffer, int sampleRate, double start, double fromHz, double toHz, double amp, double decay, bool wrap = false)
    {
        int first = Samples(start, sampleRate);
        int count = Span(buffer, first, decay * sampleRate, wrap);
        int index = StartIndex(buffer, first);
        double sweep = decay * 0.35;
        double phase = 0;
        for (int n = 0; n < count; n++)
        {
            double t = (double)n / sampleRate;
            double hz = toHz + (fromHz - toHz) * Math.Exp(-t / sweep);
            double envelope = Ramp(t, 0.0015) * Math.Exp(-t / decay);
            buffer[index] += (float)(amp * envelope * Math.Sin(phase));
            if (++index == buffer.Length) index = 0;
            phase += TwoPi * hz / sampleRate;
        }
    }

    /// <summary>A band of noise struck and left to die away: grit, cracks, rustles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddNoiseBurst(float[] buffer, int sampleRate, NoiseSource noise, double start, double lowHz, double highHz,
        double amp, double decay, bool wrap = false)
    {
        int first = Samples(start, sampleRate);
        int count = Span(buffer, first, decay * sampleRate, wrap);
        int index = StartIndex(buffer, first);
        var highPass = new StateVariableFilter(sampleRate, lowHz, 0.7);
        var lowPass = new StateVariableFilter(sampleRate, highHz, 0.7);
        for (int n = 0; n < count; n++)
        {
            double t = (double)n / sampleRate;
            double envelope = Ramp(t, 0.0003) * Math.Exp(-t / decay);
            buffer[index] += (float)(amp * envelope * lowPass.LowPass(highPass.HighPass(noise.Next())));
            if (++index == buffer.Length) index = 0;
        }
    }

    // Adds the imaginary part of a phasor z multiplied by c each sample. Four interleaved phasors
    // stepping by c^4 keep the multiplies from waiting on each other; long rings are the bulk of
    // the start-up work.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Ring(Span<float> target, ref double zr, ref double zi, double cr, double ci)
    {
        double c2r = cr * cr - ci * ci, c2i = 2 * cr * ci;
        double c4r = c2r * c2r - c2i * c2i, c4i = 2 * c2r * c2i;
        double r0 = zr, i0 = zi;
        double r1 = r0 * cr - i0 * ci, i1 = r0 * ci + i0 * cr;
        double r2 = r0 * c2r - i0 * c2i, i2 = r0 * c2i + i0 * c2r;
        double r3 = r1 * c2r - i1 * c2i, i3 = r1 * c2i + i1 * c2r;
        int n = 0;
        for (; n + 3 < target.Length; n += 4)
        {
            target[n] += (float)i0;
            target[n + 1] += (float)i1;
            target[n + 2] += (float)i2;
            target[n + 3] += (float)i3;
            (r0, i0) = (r0 * c4r - i0 * c4i, r0 * c4i + i0 * c4r);
            (r1, i1) = (r1 * c4r - i1 * c4i, r1 * c4i + i1 * c4r);
            (r2, i2) = (r2 * c4r - i2 * c4i, r2 * c4i + i2 * c4r);
            (r3, i3) = (r3 * c4r - i3 * c4i, r3 * c4i + i3 * c4r);
        }
        for (; n < target.Length; n++)
        {
            target[n] += (float)i0;
            (r0, i0) = (r0 * cr - i0 * ci, r0 * ci + i0 * cr);
        }
        (zr, zi) = (r0, i0);
    }

    // Without wrap a voice stops at the end of the buffer; with it, after at most one full turn.
    static int Span(float[] buffer, int first, double decaySamples, bool wrap)
    {
        if (!wrap && (first < 0 || first >= buffer.Length)) return 0;
        int wanted = (int)Math.Ceiling(decaySamples * DecaysToSilence);
        int room = wrap ? buffer.Length : buffer.Length - first;
        return Math.Max(0, Math.Min(wanted, room));
    }

    static int StartIndex(float[] buffer, int first)
    {
        int index = first % buffer.Length;
        return index < 0 ? index + buffer.Length : index;
    }
}
