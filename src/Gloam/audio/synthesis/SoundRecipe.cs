namespace Gloam.Audio.Synthesis;

/// <summary>
/// How one sound is made. Every recipe's raw render goes through the same finish: one-shots get
/// short fades so they start and stop without a click (loops are left whole, their end already
/// runs into their start), and all are levelled to the recipe's peak.
/// </summary>
abstract class SoundRecipe
{
    /// <summary>Headroom kept under full scale so that nothing clips.</summary>
    public const float HighestPeak = 0.89f;

    const double FadeInSeconds = 0.002;
    const double FadeOutSeconds = 0.012;

    public abstract string Name { get; }

    public virtual int SampleRate => 44100;

    public virtual bool Loops => false;

    /// <summary>How long the sound lasts, in seconds; the render is exactly this long, so its length is known unmade.</summary>
    public abstract double Duration { get; }

    /// <summary>The number of samples the render will have.</summary>
    public int SampleCount => Dsp.Samples(Duration, SampleRate);

    /// <summary>The loudest sample after levelling, which sets where the sound sits in the mix.</summary>
    protected virtual float Peak => 0.8f;

    public SynthesizedSound Synthesize()
    {
        float[] samples = Render(SampleRate);
        if (samples.Length != SampleCount)
        {
            throw new InvalidOperationException($"Sound \"{Name}\" rendered {samples.Length} samples where its duration promises {SampleCount}.");
        }
        if (!Loops)
        {
            FadeEdges(samples);
        }
        Level(samples);
        return new SynthesizedSound(Name, SampleRate, samples, Loops);
    }

    protected abstract float[] Render(int sampleRate);

    void FadeEdges(float[] samples)
    {
        int fadeIn = Math.Min(samples.Length, Dsp.Samples(FadeInSeconds, SampleRate));
        for (int i = 0; i < fadeIn; i++) samples[i] *= (float)Dsp.Ramp(i, fadeIn);
        int fadeOut = Math.Min(samples.Length, Dsp.Samples(FadeOutSeconds, SampleRate));
        for (int i = 0; i < fadeOut; i++) samples[samples.Length - 1 - i] *= (float)Dsp.Ramp(i, fadeOut);
    }

    void Level(float[] samples)
    {
        float peak = 0;
        foreach (float s in samples)
        {
            if (!float.IsFinite(s)) throw new InvalidOperationException($"Sound \"{Name}\" rendered a non-finite sample.");
            peak = Math.Max(peak, Math.Abs(s));
        }
        if (peak == 0) throw new InvalidOperationException($"Sound \"{Name}\" rendered silence.");

        float gain = Math.Min(Peak, HighestPeak) / peak;
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }
}
