/*
 * Feeds each sample to three band-pass filters side by side and sums their outputs, weighted by
 * gains fixed at construction; Shape retunes the filters between samples.
 */
namespace Gloam.Audio.Synthesis;

/// <summary>Three formant resonances that turn a throat's buzz into a vowel.</summary>
sealed class VocalTract
{
    readonly StateVariableFilter[] formants;
    readonly double[] gains;

    public VocalTract(int sampleRate, double firstGain = 1.0, double secondGain = 0.6, double thirdGain = 0.3)
    {
        formants = [new(sampleRate, 500, 6), new(sampleRate, 1500, 8), new(sampleRate, 2500, 10)];
        gains = [firstGain, secondGain, thirdGain];
    }

    public void Shape(double first, double second, double third, double sharpness = 1.0)
    {
        // The factors 6, 8 and 10 repeat the constructor's, so a sharpness of 2 gives 12, 16 and
        // 20.
        formants[0].Tune(first, 6 * sharpness);
        formants[1].Tune(second, 8 * sharpness);
        formants[2].Tune(third, 10 * sharpness);
    }

    public float Process(float x)
    {
        double sum = 0;
        for (int i = 0; i < formants.Length; i++) sum += gains[i] * formants[i].BandPass(x);
        return (float)sum;
    }
}
