namespace Gloam.Engine;

/// <summary>
/// A positioned sound player on an object: its own clip (played, looped, stopped) and one-shots over it.
/// It sounds only while its object is active; an emitter set to play on activation starts its clip then.
/// </summary>
public sealed class SoundEmitter : Component
{
    public SoundClip? clip;
    /// <summary>Volume of the emitter, 1 is full.</summary>
    public float volume = 1f;
    public bool loop;
    public bool playOnAwake;
    public bool spatial = true;
    public float minDistance = 1f;
    public float maxDistance = 30f;

    /// <summary>True from Play until Stop, the object's deactivation, or the end of a clip that does not loop.</summary>
    public bool IsPlaying => playing && IsAttached && Object.ActiveInHierarchy &&
                             (loop || clip == null || Engine.Clock.UnscaledTime - startedAt < clip.Seconds);

    public int PlayCount { get; private set; }
    public int OneShotCount { get; private set; }

    bool playing;
    double startedAt;

    /// <summary>Plays the emitter's own clip from its start.</summary>
    public void Play()
    {
        playing = true;
        startedAt = Engine.Clock.UnscaledTime;
        PlayCount++;
        if (clip != null) Raise(SoundEventKind.EmitterPlay, clip, volume);
    }

    public void Stop() => playing = false;

    /// <summary>Plays a clip once over whatever the emitter plays. A missing clip plays nothing.</summary>
    public void PlayOneShot(SoundClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        OneShotCount++;
        Raise(SoundEventKind.EmitterOneShot, oneShot, volume * volumeScale);
    }

    void Raise(SoundEventKind kind, SoundClip played, float at) =>
        Engine.Sound.Raise(new SoundEvent(kind, played, Object.Position, at, this, Engine.Clock.Time, spatial));

    internal override void OnActiveChanged(bool active)
    {
        if (active && playOnAwake && clip != null) Play();
        else if (!active) playing = false;
    }
}
