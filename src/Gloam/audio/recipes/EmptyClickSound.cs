using Gloam.Audio.Synthesis;

namespace Gloam.Audio.Recipes;

/// <summary>A trigger pulled on an empty chamber: the slack taking up, then the dry snap of the hammer on nothing.</summary>
sealed class EmptyClickSound : SoundRecipe
{
    const double HammerAt = 0.018;

    public override string Name => "empty-click";

    public override double Duration => 0.12;

    protected override float Peak => 0.7f;

    protected override float[] Render(int sampleRate)
    {
        var noise = new NoiseSource(126);
        var buffer = new float[Dsp.Samples(Duration, sampleRate)];
        Dsp.AddMode(buffer, sampleRate, 0, 2600, 0.15, 0.003);
        Dsp.AddNoiseBurst(buffer, sampleRate, noise, HammerAt, 1000, 14000, 0.8, 0.0008);
        Dsp.AddMode(buffer, sampleRate, HammerAt, 3300, 1.0, 0.004);
        Dsp.AddMode(buffer, sampleRate, HammerAt, 5200, 0.6, 0.0025);
        Dsp.AddMode(buffer, sampleRate, HammerAt, 1800, 0.5, 0.006);
        Dsp.AddThump(buffer, sampleRate, HammerAt, 420, 380, 0.3, 0.008);
        return buffer;
    }
}
