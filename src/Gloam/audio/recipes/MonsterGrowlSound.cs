/*
 * Computes three layers in a single loop: a throat buzz through the mouth, the same buzz through a
 * low chest filter, and filtered breath noise. The swell curve is stored per sample and applied
 * only after mixing, just ahead of the tanh, so louder moments also distort more.
 */
using Gloam.Audio.Synthesis;

namespace Gloam.Audio.Recipes;

/// <summary>
/// A deep guttural growl: a huge slow throat rattling an octave below itself, with a fluttering
/// tongue, through a dark o-a-u mouth, in two swells.
/// </summary>
sealed class MonsterGrowlSound : SoundRecipe
{
    const double Seconds = 2.1;

    public override string Name => "monster-growl";

    public override double Duration => Seconds;

    public override int SampleRate => 22050;

    protected override float Peak => 0.85f;

    protected override float[] Render(int sampleRate)
    {
        var noise = new NoiseSource(110);
        int length = Dsp.Samples(Duration, sampleRate);
        var throat = new GlottalSource(sampleRate, noise) { Jitter = 0.08, Shimmer = 0.3, Subharmonic = 0.45 };
        var mouth = new VocalTract(sampleRate, 1.0, 0.5, 0.2);
        var chest = new StateVariableFilter(sampleRate, 150, 0.9);
        var breathBand = new StateVariableFilter(sampleRate, 1200, 1.0);
        var voiced = new float[length];
        var rumble = new float[length];
        var breath = new float[length];
        var swells = new double[length];
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / sampleRate;
            // Pitch climbs from 58 to 72 Hz by 0.6 s, then sinks to 46 Hz at the end; the branches
            // meet at 72.
            double pitch = t < 0.6 ? Dsp.Lerp(58, 72, Dsp.Smooth(t / 0.6)) : Dsp.Lerp(72, 46, Dsp.Smooth((t - 0.6) / 1.5));
            double shape = t / Seconds;
            // The mouth opens until the midpoint, 1.05 s, then shuts, while close stays at 0 until
            // that point.
            double open = shape < 0.5 ? Dsp.Smooth(shape * 2) : 1 - Dsp.Smooth((shape - 0.5) * 2);
            double close = shape < 0.5 ? 0 : Dsp.Smooth((shape - 0.5) * 2);
            mouth.Shape(Dsp.Lerp(380, 650, open) - 330 * close * 0.2, Dsp.Lerp(800, 1050, open) - 250 * close, 2250 + 150 * open, 0.8);

            // The sine has a 0.9 s period, peaking near 0.43 and 1.33 s, which gives the two
            // swells.
            swells[i] = Dsp.Ramp(t, 0.15) * (0.7 + 0.3 * Math.Sin(Dsp.TwoPi * (t - 0.2) / 0.9)) * (1 - Dsp.Smooth((t - 1.5) / 0.6));
            float flutter = (float)(1 - 0.5 * (0.5 + 0.5 * Math.Sin(Dsp.TwoPi * 24 * t)));
            // Drawn once and shared, since a second call would advance the throat twice per
            // sample.
            float buzz = throat.Next(pitch);
            voiced[i] = mouth.Process(buzz) * flutter;
            rumble[i] = chest.LowPass(buzz) * flutter;
            breath[i] = breathBand.BandPass(noise.Next());
        }

        var growl = new float[length];
        Dsp.Mix(growl, voiced, 1.0);
        Dsp.Mix(growl, rumble, 0.6);
        Dsp.Mix(growl, breath, 0.15);
        for (int i = 0; i < length; i++) growl[i] = (float)Math.Tanh(growl[i] * swells[i] * 2.5);
        return growl;
    }
}
