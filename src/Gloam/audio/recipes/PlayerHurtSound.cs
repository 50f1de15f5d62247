/*
 * Synthesises a voiced grunt sample by sample, from a falling throat pitch through a fixed mouth
 * shape with a little breath, then mixes in a separate thump.
 */
using Gloam.Audio.Synthesis;

namespace Gloam.Audio.Recipes;

/// <summary>The player taking a hit: a short pained "uhh" over the thud of the blow.</summary>
sealed class PlayerHurtSound : SoundRecipe
{
    const double Seconds = 0.45;

    public override string Name => "player-hurt";

    public override double Duration => Seconds;

    public override int SampleRate => 22050;

    protected override float Peak => 0.8f;

    protected override float[] Render(int sampleRate)
    {
        var noise = new NoiseSource(114);
        int length = Dsp.Samples(Duration, sampleRate);
        var throat = new GlottalSource(sampleRate, noise) { Jitter = 0.03, Shimmer = 0.12 };
        var mouth = new VocalTract(sampleRate, 1.0, 0.6, 0.3);
        // Set once ahead of the loop, as the vowel does not change.
        mouth.Shape(640, 1190, 2390);
        var breathBand = new StateVariableFilter(sampleRate, 1500, 1.2);
        var grunt = new float[length];
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / sampleRate;
            double pitch = Dsp.Lerp(150, 105, Dsp.Smooth(t / 0.35));
            // A fast attack, a hold to 0.06 s, then a decay that starts from 1 and leaves about
            // 0.02 at the end.
            double envelope = Dsp.Ramp(t, 0.015) * (t < 0.06 ? 1 : Math.Exp(-(t - 0.06) / 0.1));
            double voiced = mouth.Process(throat.Next(pitch)) + 0.15 * breathBand.BandPass(noise.Next());
            grunt[i] = (float)Math.Tanh(voiced * envelope * 3);
        }

        var buffer = new float[length];
        Dsp.Mix(buffer, grunt, 1.0);
        var blow = new float[length];
        Dsp.AddThump(blow, sampleRate, 0, 90, 60, 1.0, 0.05);
        // The thump joins after the tanh, so it is not distorted along with the voice.
        Dsp.Mix(buffer, blow, 0.4);
        return buffer;
    }
}
