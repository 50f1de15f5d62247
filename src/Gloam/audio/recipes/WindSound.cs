/*
 * Renders a seamless loop from three layers of filtered noise that share one gust curve, so they
 * swell together. The curves and noise are periodic over the buffer length, which is why the base
 * class may skip the edge fades. All draws come from one seeded source, so their order is part of
 * the sound.
 */
using Gloam.Audio.Synthesis;

namespace Gloam.Audio.Recipes;

/// <summary>Wind outside: gusts that rise and fall, a low buffeting rumble, and a thin whistle through a gap that comes and goes.</summary>
sealed class WindSound : SoundRecipe
{
    const double Seconds = 8.0;

    public override string Name => "wind";

    public override double Duration => Seconds;

    public override int SampleRate => 22050;

    public override bool Loops => true;

    protected override float Peak => 0.6f;

    protected override float[] Render(int sampleRate)
    {
        var noise = new NoiseSource(129);
        int length = Dsp.Samples(Duration, sampleRate);
        float[] gusts = PeriodicSignal.SmoothCurve(length, 6, noise, 0.25, 1.0);
        float[] flurries = PeriodicSignal.SmoothCurve(length, 40, noise, -0.12, 0.12);
        float[] whistlePitch = PeriodicSignal.SmoothCurve(length, 8, noise, 0, 1);

        var bodyFilter = new StateVariableFilter(sampleRate, 400, 0.8);
        var bodySoftener = new StateVariableFilter(sampleRate, 1400, 0.7);
        // Filter calls this twice per sample and keeps the second pass, so it may depend only on
        // i, x and the filters' state.
        float[] body = PeriodicSignal.Filter(PeriodicSignal.Noise(length, noise), (i, x) =>
        {
            double gust = Math.Clamp(gusts[i] + flurries[i], 0.1, 1.1);
            // Retuning costs a tangent, so it happens every 16 samples. A gust of 0.5 gives 525 Hz
            // and a gain of 0.36.
            if ((i & 15) == 0) bodyFilter.Tune(250 + 550 * gust, 0.8);
            return (float)(bodySoftener.LowPass(bodyFilter.BandPass(x)) * (0.15 + 0.85 * gust * gust));
        });

        var rumbleFilter = new StateVariableFilter(sampleRate, 90, 0.7);
        float[] rumble = PeriodicSignal.Filter(PeriodicSignal.Noise(length, noise), (i, x) => (float)(rumbleFilter.LowPass(x) * gusts[i]));

        var whistleFilter = new StateVariableFilter(sampleRate, 620, 25);
        float[] whistle = PeriodicSignal.Filter(PeriodicSignal.Noise(length, noise), (i, x) =>
        {
            if ((i & 15) == 0) whistleFilter.Tune(620 + 260 * whistlePitch[i], 25);
            // Cubing confines the whistle to strong gusts: at 0.5 it keeps an eighth of its level.
            return (float)(whistleFilter.BandPass(x) * gusts[i] * gusts[i] * gusts[i]);
        });

        // Mix levels each layer to peak 1 first, so these weights are true peak ratios.
        var mix = new float[length];
        Dsp.Mix(mix, body, 1.0);
        Dsp.Mix(mix, rumble, 0.35);
        Dsp.Mix(mix, whistle, 0.6);
        return mix;
    }
}
