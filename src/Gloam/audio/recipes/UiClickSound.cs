using Gloam.Audio.Synthesis;

namespace Gloam.Audio.Recipes;

/// <summary>A menu button: a short, soft, low click that does not break the mood.</summary>
sealed class UiClickSound : SoundRecipe
{
    public override string Name => "ui-click";

    public override double Duration => 0.05;

    protected override float Peak => 0.45f;

    protected override float[] Render(int sampleRate)
    {
        var noise = new NoiseSource(128);
        var buffer = new float[Dsp.Samples(Duration, sampleRate)];
        Dsp.AddNoiseBurst(buffer, sampleRate, noise, 0, 800, 6000, 0.3, 0.0005);
        Dsp.AddMode(buffer, sampleRate, 0, 900, 1.0, 0.006);
        Dsp.AddMode(buffer, sampleRate, 0, 2100, 0.4, 0.003);
        return buffer;
    }
}
