using System.Numerics;

namespace Gloam.Engine;

/// <summary>One sound that was started: a one-shot at a point, or a play on an emitter.</summary>
public readonly record struct SoundPlay(string Clip, Vector3 Position, float Volume, double Time, string? Emitter, bool Spatial = true);

/// <summary>
/// The game's sound output: the master volume and the record of what was played, where and how loud.
/// The desktop front end turns new records and emitter states into audio.
/// </summary>
public sealed class SoundOutput
{
    const int MaxKept = 20_000;
    readonly List<SoundPlay> played = new();
    readonly Func<double> now;
    float masterVolume = 1f;

    public SoundOutput(Func<double> clock) => now = clock;

    /// <summary>The device's master volume, 0 to 1.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : masterVolume;
    }

    public IReadOnlyList<SoundPlay> Played => played;

    /// <summary>Counts every record ever written, so a reader can tell what is new after trimming.</summary>
    public long TotalPlayed { get; private set; }

    /// <summary>Plays a clip once at a point of the level. A missing clip plays nothing.</summary>
    public void PlayClipAtPoint(SoundClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null) return;
        Record(new SoundPlay(clip.Name, position, volume, now(), null));
    }

    /// <summary>Plays a clip once, not positioned (interface sounds).</summary>
    public void PlayInterface(SoundClip? clip, float volume = 1f)
    {
        if (clip == null) return;
        Record(new SoundPlay(clip.Name, Vector3.Zero, volume, now(), null, Spatial: false));
    }

    internal void Record(SoundPlay p)
    {
        if (played.Count >= MaxKept) played.RemoveRange(0, MaxKept / 4);
        played.Add(p);
        TotalPlayed++;
    }

    /// <summary>The records written after the first <paramref name="seen"/> of all time.</summary>
    public IEnumerable<SoundPlay> Since(long seen)
    {
        long firstKept = TotalPlayed - played.Count;
        for (long i = Math.Max(seen, firstKept); i < TotalPlayed; i++) yield return played[(int)(i - firstKept)];
    }
}
