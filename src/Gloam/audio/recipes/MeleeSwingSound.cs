/*
 * Passes one stream of noise through two moving band-pass filters and sums them. Each bell-shaped
 * curve sets both the pitch and the loudness of its band, so the whoosh brightens as it swells.
 */
using Gloam.Audio.Synthesis;

namespace Gloam.Audio.Recipes;

/// <summary>A heavy blade or bar cutting the air: a whoosh that rises and falls as it passes.</summary>
sealed class MeleeSwingSound : SoundRecipe
{
    const double Seconds = 0.45;

    public override string Name => "melee-swing";

    public override double Duration => Seconds;

    protected override float Peak => 0.6f;

    protected override float[] Render(int sampleRate)
    {
        var noise = new NoiseSource(112);
        var buffer = new float[Dsp.Samples(Duration, sampleRate)];
        var near = new StateVariableFilter(sampleRate, 400, 2.5);
        var far = new StateVariableFilter(sampleRate, 300, 2.0);
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / sampleRate;
            double pass = Math.Exp(-Math.Pow((t - 0.17) / 0.07, 2));
            // This curve peaks at 0.2 s, 0.03 s behind the first, and is wider.
            double trailing = Math.Exp(-Math.Pow((t - 0.2) / 0.09, 2));
            if ((i & 7) == 0)
            {
                near.Tune(350 + 1400 * pass, 2.5);
                // At their peaks the bands reach 1750 Hz and 1225 Hz.
                far.Tune((350 + 1400 * trailing) * 0.7, 2.0);
            }
            float air = noise.Next();
            buffer[i] = (float)(near.BandPass(air) * pass + 0.5 * far.BandPass(air) * trailing);
        }
        return buffer;
    }
}
