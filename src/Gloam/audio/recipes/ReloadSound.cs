/*
 * Render adds each layer into one buffer at a start time in seconds, so layers may overlap. A
 * single fixed-seed NoiseSource feeds the scrapes and bursts in call order, so moving or adding
 * such a call changes the noise of those after it. The base class levels the result, so amplitudes
 * here matter only relative to one another.
 */
using Gloam.Audio.Synthesis;

namespace Gloam.Audio.Recipes;

/// <summary>A pistol reloaded: magazine out, a fresh one slapped in, the slide pulled back and let go.</summary>
sealed class ReloadSound : SoundRecipe
{
    public override string Name => "reload";

    public override double Duration => 1.15;

    protected override float Peak => 0.8f;

    protected override float[] Render(int sampleRate)
    {
        var noise = new NoiseSource(127);
        var buffer = new float[Dsp.Samples(Duration, sampleRate)];

        Dsp.AddMode(buffer, sampleRate, 0, 3000, 0.5, 0.005);
        AddFriction(buffer, sampleRate, noise, 0.05, 0.13, 0.25);
        Clack(buffer, sampleRate, noise, 0.2, [1700, 2800], 0.4, 0.02, 230);

        AddFriction(buffer, sampleRate, noise, 0.42, 0.08, 0.3);
        Clack(buffer, sampleRate, noise, 0.5, [1600, 2600, 4100], 0.9, 0.03, 200);

        AddFriction(buffer, sampleRate, noise, 0.74, 0.08, 0.35);
        Clack(buffer, sampleRate, noise, 0.78, [2400, 3800], 0.6, 0.012, 0);
        Clack(buffer, sampleRate, noise, 0.9, [1900, 3100, 4800], 1.0, 0.035, 180);
        return buffer;
    }

    /// <summary>
    /// Higher modes are weaker and shorter: amp 0.9 and decay 0.03 give the third 0.3 and 0.03 /
    /// 1.6 = 0.019 s. A bodyHz of 0 leaves out the thump.
    /// </summary>
    static void Clack(float[] buffer, int sampleRate, NoiseSource noise, double at, double[] modes, double amp, double decay, double bodyHz)
    {
        Dsp.AddNoiseBurst(buffer, sampleRate, noise, at, 1000, 12000, amp * 0.5, 0.001);
        for (int m = 0; m < modes.Length; m++) Dsp.AddMode(buffer, sampleRate, at, modes[m], amp / (m + 1), decay / (1 + 0.3 * m));
        if (bodyHz > 0) Dsp.AddThump(buffer, sampleRate, at, bodyHz * 1.3, bodyHz, amp * 0.6, 0.03);
    }

    // Steel sliding on steel.
    static void AddFriction(float[] buffer, int sampleRate, NoiseSource noise, double at, double seconds, double amp)
    {
        var band = new StateVariableFilter(sampleRate, 2200, 2);
        int first = Dsp.Samples(at, sampleRate);
        int count = Dsp.Samples(seconds, sampleRate);
        for (int n = 0; n < count; n++)
        {
            double t = (double)n / sampleRate;
            // Half a sine, zero at both ends, so the scrape has no click.
            double envelope = Math.Sin(Math.PI * t / seconds);
            // Nothing trims this write to the buffer, so at + seconds must stay within Duration;
            // the last scrape ends at 0.82 s.
            buffer[first + n] += (float)(amp * envelope * band.BandPass(noise.Next()));
        }
    }
}
