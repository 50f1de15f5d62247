using Gloam.Audio.Synthesis;

namespace Gloam.Audio.Recipes;

/// <summary>A racing heart at 72 beats a minute, two beats to the loop so that no two halves are quite alike.</summary>
sealed class HeartbeatSound : SoundRecipe
{
    const double BeatSeconds = 60.0 / 72;

    public override string Name => "heartbeat";

    public override double Duration => 2 * BeatSeconds;

    public override int SampleRate => 22050;

    public override bool Loops => true;

    protected override float Peak => 0.85f;

    protected override float[] Render(int sampleRate)
    {
        var noise = new NoiseSource(116);
        var buffer = new float[Dsp.Samples(Duration, sampleRate)];
        AddBeat(buffer, sampleRate, noise, 0.02, 1.0);
        AddBeat(buffer, sampleRate, noise, 0.02 + BeatSeconds + 0.006, 0.92);

        var muffle = new StateVariableFilter(sampleRate, 180, 0.7);
        return PeriodicSignal.Filter(buffer, (_, x) => muffle.LowPass(x));
    }

    // Lub, then the softer, higher dub of the valves closing.
    static void AddBeat(float[] buffer, int sampleRate, NoiseSource noise, double start, double amp)
    {
        Dsp.AddThump(buffer, sampleRate, start, 70, 42, amp, 0.05, wrap: true);
        Dsp.AddNoiseBurst(buffer, sampleRate, noise, start, 30, 300, amp * 0.1, 0.015, wrap: true);
        Dsp.AddThump(buffer, sampleRate, start + 0.28, 82, 55, amp * 0.65, 0.04, wrap: true);
    }
}
