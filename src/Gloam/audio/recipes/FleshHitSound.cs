/*
 * Layers a thump, a short bright burst, a filtered-noise squelch and twelve random drips into one
 * buffer, then soft-clips the sum. The squelch and drips are shaped in buffers of their own, so
 * their filters do not touch the thud. A single noise source feeds them in sequence.
 */
using Gloam.Audio.Synthesis;

namespace Gloam.Audio.Recipes;

/// <summary>A blow landing on a body: a dull thud, a wet squelch and the crack of something giving.</summary>
sealed class FleshHitSound : SoundRecipe
{
    public override string Name => "flesh-hit";

    public override double Duration => 0.4;

    protected override float Peak => 0.8f;

    protected override float[] Render(int sampleRate)
    {
        var noise = new NoiseSource(113);
        var buffer = new float[Dsp.Samples(Duration, sampleRate)];
        Dsp.AddThump(buffer, sampleRate, 0, 95, 55, 1.0, 0.06);
        Dsp.AddNoiseBurst(buffer, sampleRate, noise, 0.002, 2500, 8000, 0.3, 0.004);

        var squelch = new float[buffer.Length];
        var wet = new StateVariableFilter(sampleRate, 2500, 3);
        for (int i = 0; i < squelch.Length; i++)
        {
            double t = (double)i / sampleRate;
            // Retuning every eighth sample spares work; the cutoff falls from 2500 Hz to about
            // 1170 Hz after 0.05 s.
            if ((i & 7) == 0) wet.Tune(400 + 2100 * Math.Exp(-t / 0.05), 3);
            squelch[i] = (float)(wet.LowPass(noise.Next()) * Dsp.Ramp(t, 0.002) * Math.Exp(-t / 0.07));
        }
        Dsp.Mix(buffer, squelch, 0.6);

        var drips = new float[buffer.Length];
        var dripBand = new StateVariableFilter(sampleRate, 1200, 4);
        for (int drip = 0; drip < 12; drip++)
        {
            double at = 0.005 + noise.NextUnit() * 0.115;
            // Impulses land between 0.005 and 0.12 s, and adding keeps two that share a sample.
            drips[Dsp.Samples(at, sampleRate)] += noise.Range(0.4f, 1f) * (float)Math.Exp(-at / 0.06);
        }
        for (int i = 0; i < drips.Length; i++) drips[i] = dripBand.BandPass(drips[i]);
        Dsp.Mix(buffer, drips, 0.3);

        for (int i = 0; i < buffer.Length; i++) buffer[i] = Dsp.SoftClip(buffer[i], 1.8);
        return buffer;
    }
}
