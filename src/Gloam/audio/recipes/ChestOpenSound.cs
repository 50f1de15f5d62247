/*
 * Adds a short latch strike at time zero, made of two modes, a thump and a noise burst, then a
 * longer hinge creak into the same buffer through Creak.
 */
using Gloam.Audio.Synthesis;

namespace Gloam.Audio.Recipes;

/// <summary>A heavy chest: the latch clacks free and the lid lifts on stiff, low-groaning hinges.</summary>
sealed class ChestOpenSound : SoundRecipe
{
    const double Seconds = 1.1;

    public override string Name => "chest-open";

    public override double Duration => Seconds;

    protected override float Peak => 0.8f;

    protected override float[] Render(int sampleRate)
    {
        var noise = new NoiseSource(124);
        var buffer = new float[Dsp.Samples(Duration, sampleRate)];
        Dsp.AddMode(buffer, sampleRate, 0, 1800, 0.5, 0.02);
        Dsp.AddMode(buffer, sampleRate, 0, 2900, 0.3, 0.015);
        Dsp.AddThump(buffer, sampleRate, 0, 160, 110, 0.6, 0.03);
        Dsp.AddNoiseBurst(buffer, sampleRate, noise, 0, 1000, 8000, 0.4, 0.002);

        // The creak ends at 0.08 + 0.97 = 1.05 seconds, inside the 1.1 second buffer. Its fade
        // starts at 0.7 and lasts 0.27, so it reaches silence at 0.97, just as the creak ends.
        Creak.Add(buffer, sampleRate, noise, start: 0.08, seconds: 0.97,
            rateHz: t => Dsp.Lerp(22, 85, Dsp.Smooth(t / 0.5)) * (1 + 0.15 * Math.Sin(Dsp.TwoPi * 3.3 * t)),
            loudness: t => Dsp.Ramp(t, 0.1) * (1 - Dsp.Smooth((t - 0.7) / 0.27)),
            body: [new(180, 4, 1.0), new(420, 6, 0.8), new(900, 8, 0.5), new(1800, 10, 0.25)],
            amp: 0.9);
        return buffer;
    }
}
