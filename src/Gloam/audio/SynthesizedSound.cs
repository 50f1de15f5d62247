namespace Gloam.Audio;

/// <summary>
/// A mono sound made in code at start-up. The samples are shared by everyone who plays the sound,
/// so treat them as read-only.
/// </summary>
public sealed class SynthesizedSound
{
    public SynthesizedSound(string name, int sampleRate, float[] samples, bool loops)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate is not (44100 or 22050))
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A sound plays at 44100 or 22050 samples per second.");
        }
        if (samples.Length == 0)
        {
            throw new ArgumentException($"Sound \"{name}\" has no samples.", nameof(samples));
        }

        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
        Loops = loops;
    }

    public string Name { get; }

    /// <summary>Samples per second: 44100 for bright, sharp sounds, 22050 for low ones.</summary>
    public int SampleRate { get; }

    /// <summary>Mono samples between -1 and 1.</summary>
    public float[] Samples { get; }

    /// <summary>Made to repeat without a seam; an emitter should loop it.</summary>
    public bool Loops { get; }

    public float Seconds => (float)Samples.Length / SampleRate;
}
