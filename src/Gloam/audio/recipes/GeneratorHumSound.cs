/*
 * Builds a seamless loop from four layers of equal length: engine, rumble, mains hum and rattle.
 * Strokes and sines are fitted to whole cycles of the loop, and the filtering goes through
 * PeriodicSignal. The finished engine signal also gates the rattle, so it must be ready before
 * that step.
 */
using Gloam.Audio.Synthesis;

namespace Gloam.Audio.Recipes;

/// <summary>A diesel generator idling: firing thumps, mechanical rumble, the transformer's mains buzz and loose sheet metal.</summary>
sealed class GeneratorHumSound : SoundRecipe
{
    const double Seconds = 6.0;
    const double FiringHz = 27.5;
    readonly double[] mainsHarmonics = [0.5, 1.0, 0.35, 0.45, 0.15, 0.2, 0.08, 0.1];

    public override string Name => "generator-hum";

    public override double Duration => Seconds;

    public override int SampleRate => 22050;

    public override bool Loops => true;

    protected override float Peak => 0.7f;

    protected override float[] Render(int sampleRate)
    {
        var noise = new NoiseSource(107);
        int length = Dsp.Samples(Duration, sampleRate);

        var firing = new float[length];
        int strokes = PeriodicSignal.Cycles(FiringHz, length, sampleRate);
        // Spreading strokes by integer division over the length keeps the gap across the seam like
        // the others: 165 strokes in 132300 samples fall at 0, 801, 1603 and so on. The long cast
        // guards the product against overflow.
        for (int k = 0; k < strokes; k++) firing[(int)((long)k * length / strokes)] = noise.Range(0.75f, 1f);

        var chamber = new StateVariableFilter(sampleRate, 140, 2.5);
        float[] engine = PeriodicSignal.Filter((float[])firing.Clone(), (_, x) => chamber.LowPass(x));

        var rumbleA = new StateVariableFilter(sampleRate, 90, 0.7);
        var rumbleB = new StateVariableFilter(sampleRate, 90, 0.7);
        float[] rumble = PeriodicSignal.Filter(PeriodicSignal.Noise(length, noise), (_, x) => rumbleB.LowPass(rumbleA.LowPass(x)));

        var harmonics = new PeriodicSignal.Partial[mainsHarmonics.Length];
        for (int h = 0; h < harmonics.Length; h++)
        {
            // Partials run from 50 to 400 Hz, each rounded to whole cycles so it joins up at the
            // loop point.
            harmonics[h] = new(PeriodicSignal.Cycles(50.0 * (h + 1), length, sampleRate), mainsHarmonics[h], noise.NextUnit() * Dsp.TwoPi);
        }
        float[] hum = PeriodicSignal.AddSines(new float[length], harmonics);

        var panel = new StateVariableFilter(sampleRate, 1600, 2);
        float[] rattle = PeriodicSignal.Filter(PeriodicSignal.Noise(length, noise), (_, x) => panel.BandPass(x));
        Dsp.Normalised(engine);
        // Squaring keeps the gain positive and favours the strong strokes: an engine level of 0.5
        // passes only 0.25.
        for (int i = 0; i < length; i++) rattle[i] *= engine[i] * engine[i];

        var mix = new float[length];
        Dsp.Mix(mix, engine, 1.0);
        Dsp.Mix(mix, rumble, 0.45);
        Dsp.Mix(mix, hum, 0.3);
        Dsp.Mix(mix, rattle, 0.12);
        float[] sway = PeriodicSignal.Swell(length, 1, 0.94, 1.06);
        for (int i = 0; i < length; i++) mix[i] = Dsp.SoftClip(mix[i] * sway[i] * 0.6, 1.3);
        return mix;
    }
}
