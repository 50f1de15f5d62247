/*
 * Renders two buzzes with the same loop, each a distorted motor tone plus noise gated by the
 * motor's phase. One value, spin, drives both pitch and loudness, as the motor runs up and coasts
 * down.
 */
using Gloam.Audio.Synthesis;

namespace Gloam.Audio.Recipes;

/// <summary>A message arriving: the phone's motor buzzing twice, rattling against the surface it lies on.</summary>
sealed class PhoneBuzzSound : SoundRecipe
{
    const double BuzzSeconds = 0.38;
    readonly double[] buzzStarts = [0, 0.55];

    public override string Name => "phone-buzz";

    public override double Duration => 1.0;

    protected override float Peak => 0.7f;

    protected override float[] Render(int sampleRate)
    {
        var noise = new NoiseSource(117);
        var buffer = new float[Dsp.Samples(Duration, sampleRate)];
        var motorBody = new StateVariableFilter(sampleRate, 900, 0.7);
        var rattleBand = new StateVariableFilter(sampleRate, 3000, 1.5);
        foreach (double start in buzzStarts)
        {
            double phase = 0;
            int first = Dsp.Samples(start, sampleRate);
            // The extra 0.06 s leaves room to coast: spin falls to about 0.02 by the end, so the
            // cut is not heard as a click.
            int count = Dsp.Samples(BuzzSeconds + 0.06, sampleRate);
            // The second test stops a buzz at the end of the buffer.
            for (int n = 0; n < count && first + n < buffer.Length; n++)
            {
                double t = (double)n / sampleRate;
                // The run-up is practically 1 by 0.38 s, where the decay starts from 1.
                double spin = t < BuzzSeconds ? 1 - Math.Exp(-t / 0.02) : Math.Exp(-(t - BuzzSeconds) / 0.015);
                phase += Dsp.TwoPi * Dsp.Lerp(110, 168, spin) / sampleRate;
                double motor = Math.Tanh(3 * Math.Sin(phase) + 0.8 * Math.Sin(2 * phase));
                // The case only chatters against the table at the top of each swing.
                double contact = Math.Sin(phase) > 0.8 ? 1 : 0;
                double rattle = rattleBand.BandPass(noise.Next()) * contact;
                buffer[first + n] += (float)(spin * (motorBody.LowPass((float)motor) + 0.6 * rattle));
            }
        }
        return buffer;
    }
}
