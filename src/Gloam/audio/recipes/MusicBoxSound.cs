using Gloam.Audio.Synthesis;

namespace Gloam.Audio.Recipes;

/// <summary>
/// A music box winding through a sad waltz in A minor, a little flat as old boxes are. Eight bars of
/// plucked steel tines; the last notes ring on into the first bar when it loops.
/// </summary>
sealed class MusicBoxSound : SoundRecipe
{
    const double BeatSeconds = 0.42;
    const int Beats = 24;
    const double Flat = 0.994;

    readonly (double Beat, int Note, double Velocity)[] melody =
    [
        (0, 76, 0.8), (1, 81, 0.85), (2, 84, 0.9),
        (3, 83, 0.95), (5, 81, 0.7),
        (6, 80, 0.85), (7, 83, 0.8), (8, 76, 0.7),
        (9, 81, 0.9), (11, 76, 0.6),
        (12, 84, 0.9), (13, 83, 0.8), (14, 81, 0.75),
        (15, 77, 0.9), (16.5, 76, 0.7), (17, 74, 0.7),
        (18, 76, 0.8), (19, 80, 0.8), (20, 83, 0.85),
        (21, 81, 0.95), (22.5, 72, 0.5), (23, 71, 0.55),
    ];

    // One broken chord per bar: Am E E Am Am Dm E Am.
    readonly int[][] chords = [[57, 64, 72], [52, 59, 68], [52, 59, 68], [57, 64, 72], [57, 64, 72], [50, 57, 65], [52, 59, 68], [57, 64, 72]];
    readonly double[] chordVelocities = [0.55, 0.3, 0.3];

    public override string Name => "music-box";

    public override double Duration => Beats * BeatSeconds;

    public override bool Loops => true;

    protected override float Peak => 0.7f;

    protected override float[] Render(int sampleRate)
    {
        var noise = new NoiseSource(105);
        var buffer = new float[Dsp.Samples(Duration, sampleRate)];
        var tines = new Dictionary<int, float[]>();
        foreach ((double beat, int note, double velocity) in melody)
        {
            Pluck(buffer, sampleRate, noise, tines, beat, note, velocity);
        }
        for (int bar = 0; bar < chords.Length; bar++)
        {
            for (int i = 0; i < 3; i++)
            {
                Pluck(buffer, sampleRate, noise, tines, bar * 3 + i, chords[bar][i], chordVelocities[i]);
            }
        }
        return buffer;
    }

    // Each note has its own tine, which rings the same way every time the pin plucks it: only how
    // hard, and a hair of timing, differ.
    static void Pluck(float[] buffer, int sampleRate, NoiseSource noise, Dictionary<int, float[]> tines, double beat, int note, double velocity)
    {
        if (!tines.TryGetValue(note, out float[]? tine))
        {
            tine = Tine(sampleRate, Dsp.MidiHz(note) * Flat * Math.Pow(2, noise.Next() * 4 / 1200.0), buffer.Length);
            tines.Add(note, tine);
        }
        int start = Dsp.Samples(beat * BeatSeconds + 0.008 * noise.NextUnit(), sampleRate) % buffer.Length;
        float amp = (float)(velocity * (0.9 + 0.1 * noise.NextUnit()));
        for (int n = 0, index = start; n < tine.Length; n++)
        {
            buffer[index] += amp * tine[n];
            if (++index == buffer.Length) index = 0;
        }
    }

    // A tine: a long fundamental with a slow beat against a slightly detuned twin, a short octave,
    // and the brief inharmonic ping of the pin leaving it.
    static float[] Tine(int sampleRate, double hz, int loopLength)
    {
        double ring = Math.Clamp(0.85 * Math.Sqrt(440 / hz), 0.4, 0.9);
        var tine = new float[Math.Min(loopLength, Dsp.Samples(ring * 7, sampleRate))];
        Dsp.AddMode(tine, sampleRate, 0, hz, 1, ring);
        Dsp.AddMode(tine, sampleRate, 0, hz + 0.7, 0.12, ring);
        Dsp.AddMode(tine, sampleRate, 0, hz * 2, 0.22, ring * 0.45);
        Dsp.AddMode(tine, sampleRate, 0, hz * 5.93, 0.12, 0.09);
        Dsp.AddMode(tine, sampleRate, 0, hz * 9.8, 0.05, 0.03);
        int fade = Math.Min(tine.Length, Dsp.Samples(0.05, sampleRate));
        for (int n = 0; n < fade; n++) tine[tine.Length - 1 - n] *= (float)Dsp.Ramp(n, fade);
        return tine;
    }
}
