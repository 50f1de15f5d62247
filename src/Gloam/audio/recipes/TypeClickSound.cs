/*
 * Render adds a strike at 0 and a weaker one at 32 ms into one buffer, both drawing on the same
 * seeded noise.
 */
using Gloam.Audio.Synthesis;

namespace Gloam.Audio.Recipes;

/// <summary>One typewriter key: the type bar striking the platen, then the key springing back.</summary>
sealed class TypeClickSound : SoundRecipe
{
    public override string Name => "type-click";

    public override double Duration => 0.08;

    protected override float Peak => 0.55f;

    protected override float[] Render(int sampleRate)
    {
        var noise = new NoiseSource(104);
        var buffer = new float[Dsp.Samples(Duration, sampleRate)];
        Dsp.AddNoiseBurst(buffer, sampleRate, noise, 0, 2000, 12000, 1.0, 0.0008);
        Dsp.AddMode(buffer, sampleRate, 0, 2900, 0.6, 0.008);
        Dsp.AddMode(buffer, sampleRate, 0, 4700, 0.4, 0.005);
        // This ring needs 0.012 * 9.2 = 0.11 s to die away, longer than the buffer, so it is cut
        // at the end and the base class's fade-out smooths the edge.
        Dsp.AddMode(buffer, sampleRate, 0, 1250, 0.5, 0.012);
        Dsp.AddThump(buffer, sampleRate, 0.001, 240, 150, 0.5, 0.01);

        Dsp.AddNoiseBurst(buffer, sampleRate, noise, 0.032, 2500, 9000, 0.25, 0.0006);
        Dsp.AddMode(buffer, sampleRate, 0.032, 3600, 0.15, 0.004);
        return buffer;
    }
}
