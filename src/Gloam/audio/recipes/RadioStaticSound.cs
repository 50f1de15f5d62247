/*
 * Mixes three layers, hiss with a whistle, crackle and a garbled voice, then fades the ends. Each
 * layer method returns a new buffer of the full length. They draw in turn from one noise source,
 * so changing their order or how much one draws alters the layers after it.
 */
using Gloam.Audio.Synthesis;

namespace Gloam.Audio.Recipes;

/// <summary>
/// A radio burst: band-limited static with crackle and a drifting heterodyne whistle, and under it a
/// distorted voice that almost comes through.
/// </summary>
sealed class RadioStaticSound : SoundRecipe
{
    const double Seconds = 3.0;

    // Formants of a, e, i, o, u.
    readonly (double F1, double F2, double F3)[] vowels = [(730, 1090, 2440), (530, 1840, 2480), (270, 2290, 3010), (570, 840, 2410), (300, 870, 2240)];

    public override string Name => "radio-static";

    public override double Duration => Seconds;

    public override int SampleRate => 22050;

    protected override float Peak => 0.75f;

    protected override float[] Render(int sampleRate)
    {
        var noise = new NoiseSource(106);
        int length = Dsp.Samples(Duration, sampleRate);
        var mix = new float[length];
        Dsp.Mix(mix, Hiss(sampleRate, length, noise), 0.7);
        Dsp.Mix(mix, Crackle(sampleRate, length, noise), 0.6);
        Dsp.Mix(mix, Voice(sampleRate, length, noise), 1.0);
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / sampleRate;
            // The fade-out covers the last 0.35 s, from 2.65 s.
            mix[i] *= (float)(Dsp.Ramp(t, 0.04) * (1 - Dsp.Smooth((t - (Seconds - 0.35)) / 0.35)));
        }
        return mix;
    }

    static float[] Hiss(int sampleRate, int length, NoiseSource noise)
    {
        var hiss = new float[length];
        var highPass = new StateVariableFilter(sampleRate, 350, 0.7);
        var lowPass = new StateVariableFilter(sampleRate, 3200, 0.7);
        double whistlePhase = 0;
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / sampleRate;
            // The signal fades in and out as if the dial were drifting.
            double flutter = 0.65 + 0.2 * Math.Sin(Dsp.TwoPi * 3.1 * t) * Math.Sin(Dsp.TwoPi * 7.3 * t + 1) + 0.15 * Math.Sin(Dsp.TwoPi * 0.9 * t);
            // The whistle slides from 1150 to 880 Hz over three seconds; summing phase keeps it
            // smooth.
            whistlePhase += Dsp.TwoPi * (1150 - 90 * t) / sampleRate;
            hiss[i] = (float)(lowPass.LowPass(highPass.HighPass(noise.Next())) * flutter + 0.04 * Math.Sin(whistlePhase));
        }
        return hiss;
    }

    static float[] Crackle(int sampleRate, int length, NoiseSource noise)
    {
        var crackle = new float[length];
        var band = new StateVariableFilter(sampleRate, 1800, 1.5);
        for (int i = 0; i < length; i++)
        {
            // The chance per sample is scaled by the rate, giving about 45 pops a second whatever
            // the sample rate.
            float pop = noise.NextUnit() < 45.0 / sampleRate ? noise.Range(-1f, 1f) : 0f;
            crackle[i] = band.BandPass(pop);
        }
        return crackle;
    }

    /// <summary>
    /// Speaks random vowels by gliding the tract's formants from one table entry to the next, then
    /// distorts and filters the result as a whole in a second pass.
    /// </summary>
    float[] Voice(int sampleRate, int length, NoiseSource noise)
    {
        var voice = new float[length];
        var throat = new GlottalSource(sampleRate, noise) { Jitter = 0.02, Shimmer = 0.1 };
        var tract = new VocalTract(sampleRate);
        var bandLow = new StateVariableFilter(sampleRate, 500, 0.7);
        var bandHigh = new StateVariableFilter(sampleRate, 2500, 0.7);
        var (from, to) = (vowels[0], vowels[3]);
        double syllableStart = 0, syllableLength = 0.2;
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / sampleRate;
            if (t >= syllableStart + syllableLength)
            {
                syllableStart = t;
                syllableLength = noise.Range(0.14f, 0.26f);
                // Starting from the vowel just reached avoids a jump in the formants. The next
                // pick may be the same vowel, which simply holds.
                from = to;
                to = vowels[(int)(noise.NextUnit() * vowels.Length)];
            }
            double s = (t - syllableStart) / syllableLength;
            // The glide finishes halfway through the syllable, and the vowel is held after that.
            double glide = Dsp.Smooth(s * 2);
            tract.Shape(Dsp.Lerp(from.F1, to.F1, glide), Dsp.Lerp(from.F2, to.F2, glide), Dsp.Lerp(from.F3, to.F3, glide));

            double pitch = 118 + 14 * Math.Sin(Dsp.TwoPi * 0.7 * t) - 10 * s;
            // The cap brings the sine to 0 from about 87% of the syllable, leaving a short gap
            // before the next.
            double syllable = Math.Pow(Math.Sin(Math.PI * Math.Min(s * 1.15, 1)), 2);
            // The voice enters from 0.45 to 0.75 s and leaves from 2.2 to 2.55 s, wavering between
            // 0.2 and 1 of its level.
            double presence = Dsp.Smooth((t - 0.45) / 0.3) * (1 - Dsp.Smooth((t - 2.2) / 0.35)) * (0.6 + 0.4 * Math.Sin(Dsp.TwoPi * 0.8 * t));
            voice[i] = (float)(tract.Process(throat.Next(pitch)) * syllable * presence);
        }

        // An overdriven little speaker, ring-modulated by the carrier drifting off tune.
        Dsp.Normalised(voice);
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / sampleRate;
            // The gain of 4 relies on the levelling just before, which sets how hard the tanh is
            // driven. The 63 Hz wobble swings between 0.5 and 1.
            double broken = Math.Tanh(voice[i] * 4) * (0.75 + 0.25 * Math.Sin(Dsp.TwoPi * 63 * t));
            // Filtering after the distortion also trims the harmonics the tanh adds.
            voice[i] = bandHigh.LowPass(bandLow.HighPass((float)broken));
        }
        return voice;
    }
}
