/*
 * Scatters sixteen clinks over two shakes, each clink being four decaying modes at fixed ratios of
 * a random base pitch. Clinks alternate between the shakes, eight to each.
 */
using Gloam.Audio.Synthesis;

namespace Gloam.Audio.Recipes;

/// <summary>A bunch of keys shaken twice: steel keys and their ring clinking against each other.</summary>
sealed class KeyJingleSound : SoundRecipe
{
    const int Clinks = 16;
    readonly double[] shakes = [0, 0.22];
    readonly double[] keyRatios = [1.0, 1.34, 2.15, 2.9];

    public override string Name => "key-jingle";

    public override double Duration => 0.65;

    protected override float Peak => 0.65f;

    protected override float[] Render(int sampleRate)
    {
        var noise = new NoiseSource(125);
        var buffer = new float[Dsp.Samples(Duration, sampleRate)];
        for (int clink = 0; clink < Clinks; clink++)
        {
            double shake = shakes[clink % shakes.Length];
            // The power crowds clinks towards the start of the shake; offsets stay within 0.15 s,
            // so the fade below never drops under 0.25.
            double offset = 0.15 * Math.Pow(noise.NextUnit(), 1.3);
            double amp = noise.Range(0.3f, 1f) * (1 - offset / 0.2) * (shake == 0 ? 1 : 0.75);
            double hz = noise.Range(2200, 4200);
            double decay = noise.Range(0.03f, 0.12f);
            foreach (double ratio in keyRatios)
            {
                // Higher modes are weaker and shorter: ratio 2.15 gets about 0.22 of the
                // amplitude.
                Dsp.AddMode(buffer, sampleRate, shake + offset, hz * ratio, amp / (ratio * ratio), decay / ratio);
            }
        }
        return buffer;
    }
}
