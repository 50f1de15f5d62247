using System.Numerics;

namespace Gloam.Engine;

/// <summary>
/// The game's sound output: the master volume and the sounds started, as typed events. Each frame's events are
/// published when the frame ends (<see cref="FrameEvents"/>), so the front end reads every sound of a frame
/// once, and exactly once; a sound started between frames belongs to the next one. A bounded record of
/// everything played is kept for tools and tests.
/// </summary>
public sealed class SoundOutput
{
    const int MaxKept = 20_000;
    readonly List<SoundEvent> played = new();
    // Room for a busy frame's sounds from the start: the two lists take turns, and one that grew for the first time
    // in the middle of play (two clicks in one frame) would allocate there.
    const int FrameRoom = 32;
    List<SoundEvent> pending = new(FrameRoom);
    List<SoundEvent> published = new(FrameRoom);
    readonly Func<double> now;
    float masterVolume = 1f;

    public SoundOutput(Func<double> clock) => now = clock;

    /// <summary>The device's master volume, 0 to 1.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : masterVolume;
    }

    /// <summary>The sounds started in the last finished frame, in the order they were started.</summary>
    public IReadOnlyList<SoundEvent> FrameEvents => published;

    /// <summary>Everything played lately, oldest first (the oldest quarter is dropped when it grows too long).</summary>
    public IReadOnlyList<SoundEvent> Played => played;

    /// <summary>Plays a clip once at a point of the level. A missing clip plays nothing.</summary>
    public void PlayClipAtPoint(SoundClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null) return;
        Raise(new SoundEvent(SoundEventKind.AtPoint, clip, position, volume, null, now(), Spatial: true));
    }

    /// <summary>Plays a clip once, not positioned (interface sounds).</summary>
    public void PlayInterface(SoundClip? clip, float volume = 1f)
    {
        if (clip == null) return;
        Raise(new SoundEvent(SoundEventKind.Interface, clip, Vector3.Zero, volume, null, now(), Spatial: false));
    }

    internal void Raise(SoundEvent e)
    {
        // The record takes its whole room at the first sound, so a long level never grows it while it plays.
        if (played.Capacity < MaxKept) played.Capacity = MaxKept;
        if (played.Count >= MaxKept) played.RemoveRange(0, MaxKept / 4);
        played.Add(e.Detached());
        pending.Add(e);
    }

    /// <summary>The frame is over: its sounds become <see cref="FrameEvents"/>, and the next frame starts empty.</summary>
    internal void EndFrame()
    {
        (published, pending) = (pending, published);
        pending.Clear();
    }
}
