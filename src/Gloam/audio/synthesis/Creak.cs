/*
 * Add renders the creak into a scratch buffer, sending ticks and faint hiss through parallel
 * band-passes and a final low-pass, then mixes it into the caller's buffer. Both callbacks receive
 * seconds since the creak began, not since the buffer did.
 */
namespace Gloam.Audio.Synthesis;

/// <summary>
/// Stick-slip friction of a dry hinge: ticks whose rate is the creak's pitch, each one ringing the
/// wood around the hinge.
/// </summary>
static class Creak
{
    public readonly record struct Resonance(double Hz, double Q, double Gain);

    public static void Add(float[] buffer, int sampleRate, NoiseSource noise, double start, double seconds,
        Func<double, double> rateHz, Func<double, double> loudness, Resonance[] body, double amp)
    {
        var creak = new float[Dsp.Samples(seconds, sampleRate)];
        var filters = body.Select(r => new StateVariableFilter(sampleRate, r.Hz, r.Q)).ToArray();
        var grit = new StateVariableFilter(sampleRate, 2500, 0.7);
        var dull = new StateVariableFilter(sampleRate, 5000, 0.7);
        double phase = 0;
        for (int i = 0; i < creak.Length; i++)
        {
            double t = (double)i / sampleRate;
            double level = loudness(t);
            phase += rateHz(t) / sampleRate;
            double excitation = noise.Next() * 0.015;
            if (phase >= 1)
            {
                // Keeping the remainder holds the average rate: 100 Hz at 44100 ticks every 441
                // samples.
                phase -= 1;
                excitation += noise.Range(0.8f, 1f);
            }
            excitation *= level;

            double sum = 0.1 * grit.HighPass((float)excitation);
            // BandPass divides by Q, so multiplying by it lets sharper resonances ring at full
            // strength.
            for (int f = 0; f < filters.Length; f++) sum += body[f].Gain * filters[f].BandPass((float)excitation) * body[f].Q;
            creak[i] = dull.LowPass((float)sum);
        }
        // Mix levels the creak to peak 1 first, so loudness only shapes it and amp sets its peak.
        Dsp.Mix(buffer, creak, amp, Dsp.Samples(start, sampleRate));
    }
}
