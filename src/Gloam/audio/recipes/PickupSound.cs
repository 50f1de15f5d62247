/*
 * Lays a short noise burst under two bells, the second 0.09 s after the first and ringing over it.
 * AddBell builds each from the shared partial table.
 */
using Gloam.Audio.Synthesis;

namespace Gloam.Audio.Recipes;

/// <summary>Something taken: a hand closing round it and two soft low bell tones, quiet rather than cheerful.</summary>
sealed class PickupSound : SoundRecipe
{
    readonly (double Ratio, double Amp, double Decay)[] bellPartials = [(1.0, 1.0, 0.45), (2.0, 0.4, 0.3), (2.76, 0.25, 0.18), (5.4, 0.08, 0.06)];

    public override string Name => "pickup";

    public override double Duration => 0.75;

    protected override float Peak => 0.6f;

    protected override float[] Render(int sampleRate)
    {
        var noise = new NoiseSource(103);
        var buffer = new float[Dsp.Samples(Duration, sampleRate)];
        Dsp.AddNoiseBurst(buffer, sampleRate, noise, 0, 400, 3000, 0.25, 0.04);
        AddBell(buffer, sampleRate, 0.01, Dsp.MidiHz(57), 0.8);
        AddBell(buffer, sampleRate, 0.1, Dsp.MidiHz(60), 1.0);
        return buffer;
    }

    void AddBell(float[] buffer, int sampleRate, double start, double hz, double amp)
    {
        foreach ((double ratio, double partialAmp, double decay) in bellPartials)
        {
            // Ratios scale the bell's pitch, so 220 Hz also sounds at 440, 607 and 1188 Hz; higher
            // partials are fainter and die sooner.
            Dsp.AddMode(buffer, sampleRate, start, hz * ratio, amp * partialAmp, decay);
        }
    }
}
