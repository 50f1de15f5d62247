/*
 * Shapes noise with a rising band-pass and a high-pass, then scales it by a sweep envelope and an
 * irregular grain. A low burst for the page settling is added afterwards.
 */
using Gloam.Audio.Synthesis;

namespace Gloam.Audio.Recipes;

/// <summary>A page turned: dry paper rustling as it lifts and sweeps over, then settling flat.</summary>
sealed class PageTurnSound : SoundRecipe
{
    const double Seconds = 0.6;

    public override string Name => "page-turn";

    public override double Duration => Seconds;

    protected override float Peak => 0.55f;

    protected override float[] Render(int sampleRate)
    {
        var noise = new NoiseSource(120);
        var buffer = new float[Dsp.Samples(Duration, sampleRate)];
        var paper = new StateVariableFilter(sampleRate, 2500, 1.2);
        var edge = new StateVariableFilter(sampleRate, 1500, 0.7);
        var crinkle = new StateVariableFilter(sampleRate, 60, 0.7);
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / sampleRate;
            // The band climbs from 2500 to 5000 Hz over 0.4 s, retuned every eighth sample.
            if ((i & 7) == 0) paper.Tune(Dsp.Lerp(2500, 5000, Dsp.Smooth(t / 0.4)), 1.2);
            // The fade runs from 0.3 to 0.48 s, so the rustle is almost gone when the settling
            // burst starts at 0.45 s.
            double sweep = Dsp.Ramp(t, 0.12) * (1 - Dsp.Smooth((t - 0.3) / 0.18));
            // Sparse cracks of the fibres give the rustle its grain.
            double grain = 0.3 + 0.7 * Math.Abs(crinkle.LowPass(noise.NextUnit() < 0.004 ? 40f : 0f));
            buffer[i] = (float)(edge.HighPass(paper.BandPass(noise.Next())) * sweep * grain);
        }
        Dsp.AddNoiseBurst(buffer, sampleRate, noise, 0.45, 150, 800, 0.25, 0.03);
        return buffer;
    }
}
