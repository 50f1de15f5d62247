using System.Numerics;

namespace Gloam.Engine;

/// <summary>How a sound was started.</summary>
public enum SoundEventKind
{
    /// <summary>A clip played once at a point of the level, independent of any object.</summary>
    AtPoint,
    /// <summary>A clip played once, not positioned (menus, the typewriter's clicks on a screen).</summary>
    Interface,
    /// <summary>An emitter started its own clip from the beginning; the emitter's state says how long it lasts.</summary>
    EmitterPlay,
    /// <summary>A clip played once over whatever an emitter plays, from the emitter's place.</summary>
    EmitterOneShot,
}

/// <summary>
/// One sound that was started in a frame: the clip, where, how loud (before the master volume), the emitter
/// that played it if any, and the game time. <see cref="Spatial"/> is false for sounds heard the same everywhere.
/// </summary>
public readonly record struct SoundEvent(SoundEventKind Kind, SoundClip Clip, Vector3 Position, float Volume, SoundEmitter? Emitter, double Time, bool Spatial)
{
    /// <summary>The path of the emitter that played it, null for sounds without one.</summary>
    public string? EmitterPath => Emitter is { IsAttached: true } e ? e.Object.Path : KeptPath;

    string? KeptPath { get; init; }

    /// <summary>
    /// The event as the record of everything played keeps it: the emitter's path instead of the emitter, so the
    /// record does not hold every level it heard alive after the level is gone.
    /// </summary>
    internal SoundEvent Detached() => this with { KeptPath = EmitterPath, Emitter = null };
}
