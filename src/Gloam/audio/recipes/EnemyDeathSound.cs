/*
 * Builds the sound in two layers that are mixed only at the end. A per-sample loop drives a
 * glottal source through a vocal tract, with one progress value, dying, moving pitch, formants,
 * gurgle and loudness together. Thumps and a noise burst then make the fall in its own buffer.
 * Throat, breath and fall share one noise source, so moving a draw changes the later ones.
 */
using Gloam.Audio.Synthesis;

namespace Gloam.Audio.Recipes;

/// <summary>A creature dying: a long groan that sinks and gurgles as the mouth closes, then the body hitting the floor.</summary>
sealed class EnemyDeathSound : SoundRecipe
{
    const double Seconds = 1.8;
    const double FallsAt = 1.35;

    public override string Name => "enemy-death";

    public override double Duration => Seconds;

    public override int SampleRate => 22050;

    protected override float Peak => 0.85f;

    protected override float[] Render(int sampleRate)
    {
        var noise = new NoiseSource(115);
        int length = Dsp.Samples(Duration, sampleRate);
        var throat = new GlottalSource(sampleRate, noise) { Jitter = 0.06, Shimmer = 0.25 };
        var mouth = new VocalTract(sampleRate, 1.0, 0.55, 0.25);
        var breathBand = new StateVariableFilter(sampleRate, 900, 1.0);
        var groan = new float[length];
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / sampleRate;
            // Progress is complete at 1.3 s, just before the body lands at 1.35 s.
            double dying = Dsp.Smooth(t / 1.3);
            throat.Subharmonic = 0.5 * dying;
            mouth.Shape(Dsp.Lerp(730, 300, dying), Dsp.Lerp(1090, 870, dying), Dsp.Lerp(2440, 2240, dying), 0.9);
            double pitch = Dsp.Lerp(95, 42, dying);
            // The wobble's depth grows with dying: the gain is a steady 1 at the start and swings
            // between 0.4 and 1 at the end.
            double gurgle = 1 - 0.6 * dying * (0.5 + 0.5 * Math.Sin(Dsp.TwoPi * Dsp.Lerp(15, 30, dying) * t));
            // The last factor fades from 1.15 s to 1.4 s, so the groan's tail overlaps the impact
            // slightly.
            double envelope = Dsp.Ramp(t, 0.05) * Dsp.Lerp(1, 0.45, dying) * (1 - Dsp.Smooth((t - 1.15) / 0.25));
            double voiced = mouth.Process(throat.Next(pitch)) + 0.2 * breathBand.BandPass(noise.Next());
            groan[i] = (float)Math.Tanh(voiced * gurgle * envelope * 2.5);
        }

        var buffer = new float[length];
        Dsp.Mix(buffer, groan, 0.8);
        var fall = new float[length];
        Dsp.AddThump(fall, sampleRate, FallsAt, 70, 45, 1.0, 0.09);
        Dsp.AddNoiseBurst(fall, sampleRate, noise, FallsAt, 60, 400, 0.6, 0.06);
        Dsp.AddThump(fall, sampleRate, FallsAt + 0.11, 80, 50, 0.4, 0.05);
        Dsp.Mix(buffer, fall, 1.0);
        return buffer;
    }
}
