/*
 * Renders the whole sound as one call to Creak, shaped by a tick rate and a loudness that both
 * vary over time.
 */
using Gloam.Audio.Synthesis;

namespace Gloam.Audio.Recipes;

/// <summary>An old wooden door on a dry hinge: slow ticks tightening into a groan as it swings, then easing off.</summary>
sealed class DoorCreakSound : SoundRecipe
{
    const double Seconds = 1.25;

    public override string Name => "door-creak";

    public override double Duration => Seconds;

    protected override float Peak => 0.8f;

    protected override float[] Render(int sampleRate)
    {
        var noise = new NoiseSource(101);
        var buffer = new float[Dsp.Samples(Duration, sampleRate)];
        // Both halves of the rate meet at 340 when t is 0.45, so the groan turns without a jump.
        // The second half and the loudness fade both finish at 1.25, the full duration; a new
        // length needs those figures changed too.
        Creak.Add(buffer, sampleRate, noise, start: 0, Seconds,
            rateHz: t => (t < 0.45 ? Dsp.Lerp(35, 340, Dsp.Smooth(t / 0.45)) : Dsp.Lerp(340, 120, Dsp.Smooth((t - 0.45) / 0.8)))
                         * (1 + 0.2 * Math.Sin(Dsp.TwoPi * 2.3 * t + 1.1) + 0.1 * Math.Sin(Dsp.TwoPi * 6.1 * t)),
            loudness: t => Dsp.Ramp(t, 0.12) * (0.75 + 0.25 * Math.Sin(Dsp.TwoPi * 1.4 * t)) * (1 - Dsp.Smooth((t - 0.95) / 0.3)),
            body: [new(310, 3, 1.0), new(640, 4, 0.8), new(1180, 5, 0.55), new(2350, 6, 0.3)],
            amp: 1.0);
        return buffer;
    }
}
