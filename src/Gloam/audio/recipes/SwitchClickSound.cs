/*
 * Render layers a faint tick at 0, the clack at ClacksAt and a buzz 25 ms after it into one
 * buffer, which the base class then fades and levels.
 */
using Gloam.Audio.Synthesis;

namespace Gloam.Audio.Recipes;

/// <summary>A heavy lever switch: the spring taking up, the clack of the contacts and a short electric buzz as the power bites.</summary>
sealed class SwitchClickSound : SoundRecipe
{
    const double ClacksAt = 0.025;

    public override string Name => "switch-click";

    public override double Duration => 0.35;

    protected override float Peak => 0.8f;

    protected override float[] Render(int sampleRate)
    {
        var noise = new NoiseSource(119);
        var buffer = new float[Dsp.Samples(Duration, sampleRate)];
        Dsp.AddMode(buffer, sampleRate, 0, 4000, 0.3, 0.003);

        Dsp.AddNoiseBurst(buffer, sampleRate, noise, ClacksAt, 500, 14000, 0.6, 0.001);
        Dsp.AddMode(buffer, sampleRate, ClacksAt, 1400, 1.0, 0.04);
        Dsp.AddMode(buffer, sampleRate, ClacksAt, 2300, 0.7, 0.025);
        Dsp.AddMode(buffer, sampleRate, ClacksAt, 3700, 0.4, 0.015);
        Dsp.AddThump(buffer, sampleRate, ClacksAt, 130, 90, 0.8, 0.04);

        // The buzz needs its own buffer because Dsp.Mix scales its source to peak 1 first: however
        // the six harmonics of 100 Hz add up, they enter at a peak of 0.08.
        var buzz = new float[buffer.Length];
        for (int h = 1; h <= 6; h++) Dsp.AddMode(buzz, sampleRate, ClacksAt + 0.025, 100 * h, 1.0 / h, 0.08);
        Dsp.Mix(buffer, buzz, 0.08);
        return buffer;
    }
}
