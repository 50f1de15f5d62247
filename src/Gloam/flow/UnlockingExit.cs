namespace Gloam.Flow;

/// <summary>
/// A chapter-1 level exit that records progress: it reads "Level" when it is created and raises it on the way out.
/// Each exit class keeps its own copy of the released level.
/// </summary>
public abstract class UnlockingExit : FadeExit
{
    public int releasedLevel;
    ChapterProgress? progress;

    ChapterProgress Progress => progress ??= new ChapterProgress(Store, "Level", ClassWide(nameof(releasedLevelStatic), 1));

    /// <summary>This class's copy of chapter 1's released level.</summary>
    public int releasedLevelStatic => Progress.Value;

    protected internal override void OnCreated() => Progress.Load();

    /// <summary>The release step with "Level".</summary>
    protected void RecordProgress() => Progress.Release(releasedLevel);

    public void ButtonMenu() => Levels.LoadLevel(MenuLevels.ChapterMenu);
}
