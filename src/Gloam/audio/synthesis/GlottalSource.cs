namespace Gloam.Audio.Synthesis;

/// <summary>
/// A throat: a train of airflow pulses with per-cycle roughness, the raw buzz that a
/// <see cref="VocalTract"/> shapes into grunts, groans and growls.
/// </summary>
sealed class GlottalSource
{
    const double OpenPart = 0.45;
    const double ClosingPart = 0.2;

    readonly NoiseSource noise;
    readonly int sampleRate;
    double phase;
    double cycleAmp = 1;
    double cyclePitch = 1;
    bool oddCycle;
    double lastFlow;

    public GlottalSource(int sampleRate, NoiseSource noise)
    {
        this.sampleRate = sampleRate;
        this.noise = noise;
    }

    /// <summary>Random change of each cycle's length (0.05 = up to 5 %).</summary>
    public double Jitter { get; set; }

    /// <summary>Random change of each cycle's strength.</summary>
    public double Shimmer { get; set; }

    /// <summary>How much weaker every other cycle is: the octave-down rattle of a growl.</summary>
    public double Subharmonic { get; set; }

    public float Next(double pitchHz)
    {
        phase += pitchHz * cyclePitch / sampleRate;
        if (phase >= 1)
        {
            phase -= Math.Floor(phase);
            oddCycle = !oddCycle;
            cyclePitch = 1 + Jitter * noise.Next();
            cycleAmp = (1 + Shimmer * noise.Next()) * (oddCycle ? 1 - Subharmonic : 1);
        }
        double flow = Flow(phase) * cycleAmp;
        double slope = (flow - lastFlow) * sampleRate / Math.Max(pitchHz, 1);
        lastFlow = flow;
        return (float)(slope * 0.1);
    }

    static double Flow(double p)
    {
        if (p < OpenPart) return 0.5 - 0.5 * Math.Cos(Math.PI * p / OpenPart);
        if (p < OpenPart + ClosingPart) return Math.Cos(0.5 * Math.PI * (p - OpenPart) / ClosingPart);
        return 0;
    }
}
