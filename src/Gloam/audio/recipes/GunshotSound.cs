/*
 * Sums a direct shot, made of two noise bursts and a thump, with a room layer of four delayed
 * bursts and one long quiet tail. The echoes are fresh noise, not copies of the shot.
 */
using Gloam.Audio.Synthesis;

namespace Gloam.Audio.Recipes;

/// <summary>A pistol shot in a concrete room: the crack, the blast, a low boom and the room ringing after it.</summary>
sealed class GunshotSound : SoundRecipe
{
    readonly (double Delay, double Gain)[] reflections = [(0.023, 0.5), (0.041, 0.35), (0.067, 0.25), (0.103, 0.15)];

    public override string Name => "gunshot";

    public override double Duration => 1.1;

    protected override float Peak => 0.89f;

    protected override float[] Render(int sampleRate)
    {
        var noise = new NoiseSource(111);
        var shot = new float[Dsp.Samples(Duration, sampleRate)];
        Dsp.AddNoiseBurst(shot, sampleRate, noise, 0, 1500, 16000, 1.0, 0.0025);
        Dsp.AddNoiseBurst(shot, sampleRate, noise, 0, 80, 2000, 1.1, 0.04);
        Dsp.AddThump(shot, sampleRate, 0, 150, 45, 1.0, 0.12);

        var room = new float[shot.Length];
        foreach ((double delay, double gain) in reflections)
        {
            // Later reflections are weaker, from 0.5 at 23 ms to 0.15 at 103 ms.
            Dsp.AddNoiseBurst(room, sampleRate, noise, delay, 200, 2500, gain, 0.03);
        }
        Dsp.AddNoiseBurst(room, sampleRate, noise, 0.01, 100, 800, 0.25, 0.3);

        // Clipping the sum squashes shot and room together.
        for (int i = 0; i < shot.Length; i++) shot[i] = Dsp.SoftClip(shot[i] + room[i], 1.6);
        return shot;
    }
}
