using Gloam.Engine;

namespace Gloam.Flow;

/// <summary>
/// A behaviour that keeps its class's copy of a chapter's released level: it reads the chapter key when it is
/// created and records the level that finishing this level releases.
/// </summary>
public abstract class ChapterProgressBehaviour : GameBehaviour
{
    ChapterProgress? progress;

    /// <summary>The store key of the chapter.</summary>
    protected abstract string ChapterKey { get; }

    /// <summary>The name of the class-wide released level.</summary>
    protected abstract string ReleasedName { get; }

    /// <summary>The class-wide released level before any progress.</summary>
    protected abstract int InitialReleased { get; }

    /// <summary>The level number that finishing this level releases (the instance's own field).</summary>
    protected abstract int LevelReleasedHere { get; }

    protected ChapterProgress Progress => progress ??= new ChapterProgress(Store, ChapterKey, ClassWide(ReleasedName, InitialReleased));

    protected internal override void OnCreated() => Progress.Load();

    /// <summary>The release step of the chapter.</summary>
    protected void RecordProgress() => Progress.Release(LevelReleasedHere);
}
