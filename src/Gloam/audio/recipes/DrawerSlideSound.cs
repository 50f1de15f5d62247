/*
 * Renders the scrape sample by sample into its own buffer, mixes it in at half level, then adds
 * the knock and two small late clinks. StopsAt ties the two stages together: the scrape ends where
 * the knock begins.
 */
using Gloam.Audio.Synthesis;

namespace Gloam.Audio.Recipes;

/// <summary>A wooden drawer dragged out on dry runners, juddering, until it knocks against its stop and its contents shift.</summary>
sealed class DrawerSlideSound : SoundRecipe
{
    const double StopsAt = 0.58;

    public override string Name => "drawer-slide";

    public override double Duration => 0.8;

    protected override float Peak => 0.7f;

    protected override float[] Render(int sampleRate)
    {
        var noise = new NoiseSource(123);
        var buffer = new float[Dsp.Samples(Duration, sampleRate)];
        var scrape = new float[buffer.Length];
        var runner = new StateVariableFilter(sampleRate, 900, 1.2);
        var box = new StateVariableFilter(sampleRate, 220, 2.0);
        var judderBand = new StateVariableFilter(sampleRate, 1200, 3);
        double judderPhase = 0;
        for (int i = 0; i < Dsp.Samples(StopsAt, sampleRate); i++)
        {
            double t = (double)i / sampleRate;
            // The fade runs from 0.5 to 0.58 seconds, reaching zero at StopsAt; moving the stop
            // means moving these figures.
            double slide = Dsp.Ramp(t - 0.02, 0.08) * (1 - Dsp.Smooth((t - 0.5) / 0.08));
            double roughness = 0.6 + 0.4 * Math.Sin(Dsp.TwoPi * 37 * t + 3 * Math.Sin(Dsp.TwoPi * 5 * t));
            // Summing rate over sample rate lets the judder quicken smoothly from 25 to 45 ticks a
            // second, about 20 ticks in all.
            judderPhase += Dsp.Lerp(25, 45, t / StopsAt) / sampleRate;
            float tick = 0;
            if (judderPhase >= 1)
            {
                // Taking away 1 instead of resetting to zero keeps the remainder, so tick timing
                // does not drift.
                judderPhase -= 1;
                tick = noise.Range(0.5f, 1f);
            }
            float rub = noise.Next();
            // The judder filter runs on the zero samples too, so each single-sample tick can ring
            // on.
            scrape[i] = (float)(slide * (roughness * (runner.BandPass(rub) + 0.7 * box.BandPass(rub)) + 2 * judderBand.BandPass(tick)));
        }
        Dsp.Mix(buffer, scrape, 0.5);

        Dsp.AddThump(buffer, sampleRate, StopsAt, 140, 100, 0.8, 0.035);
        Dsp.AddMode(buffer, sampleRate, StopsAt, 420, 0.3, 0.04);
        Dsp.AddMode(buffer, sampleRate, StopsAt + 0.03, 2900, 0.08, 0.02);
        Dsp.AddMode(buffer, sampleRate, StopsAt + 0.05, 3400, 0.06, 0.02);
        return buffer;
    }
}
