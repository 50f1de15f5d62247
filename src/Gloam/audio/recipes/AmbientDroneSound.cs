/*
 * Renders a ten-second loop by summing three layers: pitched tones, filtered air and a low rumble.
 * AddReed and AddHighTone add into one shared tone buffer, while air and rumble are noise run
 * through filters by PeriodicSignal; the layers meet only in the final mix. One noise source feeds
 * the reeds' phases, the filter curve and both noise layers, so the order of these calls is part
 * of the sound.
 */
using Gloam.Audio.Synthesis;

namespace Gloam.Audio.Recipes;

/// <summary>
/// The dark under everything: a low E against a rubbing F a semitone up, a hollow fifth, a thin high
/// tone beating against its twin, and a breath of air that slowly opens and closes.
/// </summary>
sealed class AmbientDroneSound : SoundRecipe
{
    const double Seconds = 10.0;
    readonly double[] reedHarmonics = [1.0, 0.5, 0.3, 0.2, 0.1];

    public override string Name => "ambient-drone";

    public override double Duration => Seconds;

    public override int SampleRate => 22050;

    public override bool Loops => true;

    protected override float Peak => 0.55f;

    protected override float[] Render(int sampleRate)
    {
        var noise = new NoiseSource(108);
        int length = Dsp.Samples(Duration, sampleRate);

        var tones = new float[length];
        AddReed(tones, sampleRate, noise, 41.2, 1.0, swellCycles: 0, swellPhase: 0);
        AddReed(tones, sampleRate, noise, 43.7, 0.6, swellCycles: 1, swellPhase: 0);
        AddReed(tones, sampleRate, noise, 61.8, 0.4, swellCycles: 2, swellPhase: 1);
        AddHighTone(tones, sampleRate, 329.6, 0.05, 3);
        // Half a hertz above the tone before it, so the pair beats once every 2 seconds, five
        // times in the loop.
        AddHighTone(tones, sampleRate, 330.1, 0.05, 3);
        AddHighTone(tones, sampleRate, 466.2, 0.02, 1);

        float[] opening = PeriodicSignal.SmoothCurve(length, 5, noise, 150, 600);
        var airFilter = new StateVariableFilter(sampleRate, 300, 1.2);
        float[] air = PeriodicSignal.Filter(PeriodicSignal.Noise(length, noise), (i, x) =>
        {
            // The cutoff follows the curve in steps, retuned at every sixteenth index rather than
            // for each sample.
            if ((i & 15) == 0) airFilter.Tune(opening[i], 1.2);
            return airFilter.LowPass(x);
        });

        var subA = new StateVariableFilter(sampleRate, 40, 0.7);
        var subB = new StateVariableFilter(sampleRate, 40, 0.7);
        // Each filter carries its own state, so two stages in series need two instances; the
        // second cuts further what the first lets through.
        float[] sub = PeriodicSignal.Filter(PeriodicSignal.Noise(length, noise), (_, x) => subB.LowPass(subA.LowPass(x)));

        var mix = new float[length];
        Dsp.Mix(mix, tones, 1.0);
        Dsp.Mix(mix, air, 0.15);
        Dsp.Mix(mix, sub, 0.3);
        return mix;
    }

    void AddReed(float[] buffer, int sampleRate, NoiseSource noise, double hz, double amp, int swellCycles, double swellPhase)
    {
        int length = buffer.Length;
        var harmonics = new PeriodicSignal.Partial[reedHarmonics.Length];
        for (int h = 0; h < harmonics.Length; h++)
        {
            // Harmonic h sits at h + 1 times the base: 41.2 Hz gives 82.4 and 123.6 next. In 10
            // seconds 41.2 Hz makes 412 whole cycles, which lets the end meet the start.
            harmonics[h] = new(PeriodicSignal.Cycles(hz * (h + 1), length, sampleRate), amp * reedHarmonics[h], noise.NextUnit() * Dsp.TwoPi);
        }
        float[] reed = PeriodicSignal.AddSines(new float[length], harmonics);
        // Zero cycles means a steady level, asked for as a swell with both bounds at 1; other
        // reeds move between 0.2 and 1.
        float[] swell = swellCycles == 0 ? PeriodicSignal.Swell(length, 1, 1, 1) : PeriodicSignal.Swell(length, swellCycles, 0.2, 1.0, swellPhase);
        for (int i = 0; i < length; i++) buffer[i] += reed[i] * swell[i];
    }

    static void AddHighTone(float[] buffer, int sampleRate, double hz, double amp, int swellCycles)
    {
        int length = buffer.Length;
        float[] tone = PeriodicSignal.AddSine(new float[length], PeriodicSignal.Cycles(hz, length, sampleRate), amp);
        float[] swell = PeriodicSignal.Swell(length, swellCycles, 0, 1);
        for (int i = 0; i < length; i++) buffer[i] += tone[i] * swell[i];
    }
}
