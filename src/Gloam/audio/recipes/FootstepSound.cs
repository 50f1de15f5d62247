/*
 * Writes the heel, a wooden mode and 25 tiny grit bursts, then a lighter toe 0.055 s later,
 * straight into one buffer. Grain times and levels come from the same noise source as the bursts.
 */
using Gloam.Audio.Synthesis;

namespace Gloam.Audio.Recipes;

/// <summary>One step on a gritty floor over boards: heel, then toe, with a hollow note from the wood beneath.</summary>
sealed class FootstepSound : SoundRecipe
{
    public override string Name => "footstep";

    public override double Duration => 0.35;

    protected override float Peak => 0.7f;

    protected override float[] Render(int sampleRate)
    {
        var noise = new NoiseSource(109);
        var buffer = new float[Dsp.Samples(Duration, sampleRate)];

        Dsp.AddThump(buffer, sampleRate, 0, 110, 70, 0.8, 0.035);
        Dsp.AddNoiseBurst(buffer, sampleRate, noise, 0, 700, 2500, 0.5, 0.02);
        Dsp.AddMode(buffer, sampleRate, 0.002, 180, 0.2, 0.06);
        for (int grain = 0; grain < 25; grain++)
        {
            double at = noise.NextUnit() * 0.06;
            // Dividing by 0.07 while grains stop at 0.06 s keeps the gain positive, ending near
            // 0.14 of its starting scale.
            Dsp.AddNoiseBurst(buffer, sampleRate, noise, at, 3000, 6000, 0.2 * (1 - at / 0.07) * noise.NextUnit(), 0.0015);
        }

        Dsp.AddThump(buffer, sampleRate, 0.055, 150, 90, 0.4, 0.02);
        Dsp.AddNoiseBurst(buffer, sampleRate, noise, 0.055, 800, 3000, 0.35, 0.015);
        return buffer;
    }
}
