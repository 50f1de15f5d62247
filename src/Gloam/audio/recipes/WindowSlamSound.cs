/*
 * Render sums the blow, a rebound at 90 ms and randomly placed pane rattles, then saturates the
 * total. The seeded noise drives both the bursts and the rattle parameters, so changing the order
 * of draws alters every later rattle.
 */
using Gloam.Audio.Synthesis;

namespace Gloam.Audio.Recipes;

/// <summary>A window slammed shut: the frame's blow and crack, a small rebound, and the loose panes rattling after it.</summary>
sealed class WindowSlamSound : SoundRecipe
{
    const int PaneRattles = 14;
    readonly double[] glassRatios = [1.0, 1.58, 2.3];

    public override string Name => "window-slam";

    public override double Duration => 1.0;

    protected override float Peak => 0.89f;

    protected override float[] Render(int sampleRate)
    {
        var noise = new NoiseSource(122);
        var buffer = new float[Dsp.Samples(Duration, sampleRate)];
        Dsp.AddThump(buffer, sampleRate, 0, 85, 50, 1.0, 0.11);
        Dsp.AddNoiseBurst(buffer, sampleRate, noise, 0, 100, 3000, 0.8, 0.03);
        Dsp.AddMode(buffer, sampleRate, 0, 240, 0.3, 0.09);
        Dsp.AddMode(buffer, sampleRate, 0, 410, 0.3, 0.07);

        Dsp.AddThump(buffer, sampleRate, 0.09, 110, 70, 0.35, 0.05);
        Dsp.AddNoiseBurst(buffer, sampleRate, noise, 0.09, 200, 2500, 0.25, 0.015);

        for (int rattle = 0; rattle < PaneRattles; rattle++)
        {
            // The power crowds rattles towards the start: a draw of 0.5 lands at 0.163 s, and none
            // starts after 0.454 s.
            double at = 0.004 + 0.45 * Math.Pow(noise.NextUnit(), 1.5);
            double amp = 0.25 * Math.Exp(-at / 0.2) * noise.Range(0.5f, 1f);
            double hz = noise.Range(2500, 6500);
            double decay = noise.Range(0.02f, 0.045f);
            foreach (double ratio in glassRatios) Dsp.AddMode(buffer, sampleRate, at, hz * ratio, amp / ratio, decay);
        }
        // This must follow all layers, since it bends their sum: 1 stays 1, and larger peaks
        // approach 1.16.
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Dsp.SoftClip(buffer[i], 1.3);
        return buffer;
    }
}
