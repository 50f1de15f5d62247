/*
 * Layers a thump and two noise bursts for the box with six clinks for its contents, all added into
 * one buffer. Each clink draws its own base pitch from the noise source and sounds every brass
 * mode at a ratio of it.
 */
using Gloam.Audio.Synthesis;

namespace Gloam.Audio.Recipes;

/// <summary>A box of cartridges taken: the cardboard knocks and the brass clinks inside.</summary>
sealed class AmmoPickupSound : SoundRecipe
{
    readonly (double Time, double Amp)[] clinks = [(0.0, 1.0), (0.045, 0.7), (0.08, 0.8), (0.13, 0.5), (0.21, 0.6), (0.25, 0.35)];
    readonly (double Ratio, double Decay, double Gain)[] brass = [(1.0, 0.04, 1.0), (2.32, 0.025, 0.6), (3.9, 0.015, 0.35)];

    public override string Name => "ammo-pickup";

    public override double Duration => 0.5;

    protected override float Peak => 0.7f;

    protected override float[] Render(int sampleRate)
    {
        var noise = new NoiseSource(121);
        var buffer = new float[Dsp.Samples(Duration, sampleRate)];
        Dsp.AddThump(buffer, sampleRate, 0, 180, 160, 0.6, 0.025);
        Dsp.AddNoiseBurst(buffer, sampleRate, noise, 0, 500, 2000, 0.3, 0.03);
        Dsp.AddNoiseBurst(buffer, sampleRate, noise, 0.2, 500, 2000, 0.2, 0.03);
        foreach ((double time, double amp) in clinks)
        {
            // Drawn once per clink so its modes stay in proportion: a draw of 3000 Hz puts them at
            // 3000, 6960 and 11700 Hz.
            double hz = noise.Range(2800, 4200);
            foreach ((double ratio, double decay, double gain) in brass)
            {
                Dsp.AddMode(buffer, sampleRate, time + 0.003, hz * ratio, amp * gain * 0.5, decay);
            }
        }
        return buffer;
    }
}
