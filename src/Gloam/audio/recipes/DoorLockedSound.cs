/*
 * Builds the rattle from five knocks, each a set of lever modes, a thump and a noise burst begun
 * at the same moment. The table fixes the rough timing and strength, and the noise source varies
 * start and pitch so that the knocks differ.
 */
using Gloam.Audio.Synthesis;

namespace Gloam.Audio.Recipes;

/// <summary>A handle tried on a locked door: the lever rattles and the bolt knocks against its strike plate.</summary>
sealed class DoorLockedSound : SoundRecipe
{
    readonly (double Time, double Amp)[] rattles = [(0, 1.0), (0.07, 0.65), (0.15, 0.85), (0.235, 0.55), (0.32, 0.4)];
    readonly (double Ratio, double Decay, double Gain)[] leverModes = [(1.0, 0.05, 1.0), (1.47, 0.035, 0.6), (2.21, 0.025, 0.45), (3.05, 0.015, 0.3)];

    public override string Name => "door-locked";

    public override double Duration => 0.55;

    protected override float Peak => 0.8f;

    protected override float[] Render(int sampleRate)
    {
        var noise = new NoiseSource(102);
        var buffer = new float[Dsp.Samples(Duration, sampleRate)];
        foreach ((double time, double amp) in rattles)
        {
            double start = time + 0.006 * noise.NextUnit();
            // One pitch serves all modes of a knock: a draw of 0.5 gives 1650 * 1.02 = 1683 Hz,
            // and the second mode lies at 1.47 times that.
            double lever = 1650 * (1 + 0.04 * noise.Next());
            foreach ((double ratio, double decay, double gain) in leverModes)
            {
                Dsp.AddMode(buffer, sampleRate, start, lever * ratio, amp * gain * 0.5, decay);
            }
            Dsp.AddThump(buffer, sampleRate, start, 190, 120, amp * 0.8, 0.03);
            Dsp.AddNoiseBurst(buffer, sampleRate, noise, start, 1500, 6000, amp * 0.5, 0.004);
        }
        return buffer;
    }
}
