/*
 * Renders strings, blast, boom and screech into separate buffers, then mixes them and soft-clips
 * the sum. The strings are 33 sawtooths, eleven notes at three detunings, written by AddSaw and
 * then darkened by one shared filter.
 */
using Gloam.Audio.Synthesis;

namespace Gloam.Audio.Recipes;

/// <summary>
/// The sting when something leaps out: a stabbed cluster of clashing strings, a blast of noise, a
/// sub boom and a screech that climbs, all pushed hard.
/// </summary>
sealed class JumpScareSound : SoundRecipe
{
    const double Seconds = 2.2;

    // C, C#, F# and G stacked over four octaves: semitones and tritones, nothing that resolves.
    readonly int[] cluster = [36, 37, 42, 48, 49, 54, 60, 61, 66, 67, 73];
    readonly double[] detuneCents = [-9, 0, 8];

    public override string Name => "jump-scare";

    public override double Duration => Seconds;

    protected override float Peak => 0.89f;

    protected override float[] Render(int sampleRate)
    {
        var noise = new NoiseSource(118);
        int length = Dsp.Samples(Duration, sampleRate);

        var strings = new float[length];
        foreach (int note in cluster)
        {
            foreach (double cents in detuneCents)
            {
                // Random start phases keep the saws from peaking together. Higher notes are
                // quieter: note 36 has amplitude 1, note 60 has 0.5.
                AddSaw(strings, sampleRate, Dsp.MidiHz(note) * Math.Pow(2, cents / 1200), noise.NextUnit(), 1.0 / (1 + (note - 36) / 24.0));
            }
        }
        var bow = new StateVariableFilter(sampleRate, 6000, 0.9);
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / sampleRate;
            // The cutoff sinks from 6000 Hz towards 1200 Hz, retuned every sixteenth sample.
            if ((i & 15) == 0) bow.Tune(1200 + 4800 * Math.Exp(-t / 0.25), 0.9);
            // Both branches give 0.8 at 0.3 s, so the hold passes into the decay without a click.
            double envelope = Dsp.Ramp(t, 0.006) * (t < 0.3 ? Dsp.Lerp(1, 0.8, t / 0.3) : 0.8 * Math.Exp(-(t - 0.3) / 0.6));
            strings[i] = (float)(bow.LowPass(strings[i]) * envelope);
        }

        var blast = new float[length];
        Dsp.AddNoiseBurst(blast, sampleRate, noise, 0, 100, 12000, 1.0, 0.08);
        var boom = new float[length];
        Dsp.AddThump(boom, sampleRate, 0, 90, 38, 1.0, 0.5);

        var screech = new float[length];
        double phase = 0;
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / sampleRate;
            double hz = Dsp.Lerp(2400, 2800, Dsp.Smooth(t / 1.2)) * (1 + 0.03 * Math.Sin(Dsp.TwoPi * 7 * t));
            // Phase is accumulated because hz changes at each sample; multiplying the current hz
            // by t would bend the pitch wrongly.
            phase += Dsp.TwoPi * hz / sampleRate;
            double rasp = Math.Sin(phase) + 0.35 * Math.Sin(3 * phase) + 0.15 * Math.Sin(5 * phase);
            screech[i] = (float)(rasp * Dsp.Ramp(t, 0.02) * Math.Exp(-t / 0.5));
        }

        var mix = new float[length];
        Dsp.Mix(mix, strings, 1.0);
        Dsp.Mix(mix, boom, 0.9);
        Dsp.Mix(mix, blast, 0.5);
        Dsp.Mix(mix, screech, 0.3);
        for (int i = 0; i < length; i++) mix[i] = Dsp.SoftClip(mix[i], 2.0);
        return mix;
    }

    // A band-limited sawtooth (polyBLEP), so the high notes of the cluster do not alias into hiss.
    static void AddSaw(float[] buffer, int sampleRate, double hz, double startPhase, double amp)
    {
        // The step is the fraction of a cycle per sample, and phase stays in 0 to 1.
        double step = hz / sampleRate;
        double phase = startPhase;
        for (int i = 0; i < buffer.Length; i++)
        {
            double saw = 2 * phase - 1;
            if (phase < step)
            {
                double x = phase / step;
                // Just after the wrap: at x = 0 this lifts the saw from -1 to 0, and at x = 1 the
                // correction has faded to nothing.
                saw -= x + x - x * x - 1;
            }
            else if (phase > 1 - step)
            {
                double x = (phase - 1) / step;
                // The mirror case before the wrap, with x from -1 to 0, pulls the saw from 1
                // towards 0.
                saw -= x * x + x + x + 1;
            }
            buffer[i] += (float)(amp * saw);
            phase += step;
            // One subtraction is enough while the step is below 1, and it keeps the fractional
            // remainder that holds the pitch true.
            if (phase >= 1) phase -= 1;
        }
    }
}
