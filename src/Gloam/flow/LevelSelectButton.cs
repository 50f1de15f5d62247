using Gloam.Engine;

namespace Gloam.Flow;

/// <summary>
/// A level button of a level-select screen. On its first frame it opens when its level number is at most the
/// chapter's released level as the chapter's next-level buttons keep it in this run, and shows its lock otherwise.
/// The decision is not revisited while the screen stays up.
/// </summary>
public abstract class LevelSelectButton : GameBehaviour
{
    /// <summary>The button's level number (the instance's own field).</summary>
    protected abstract int LevelNumber { get; }

    /// <summary>The chapter's released level that the button compares with.</summary>
    protected abstract ClassWideInt ChapterReleased { get; }

    /// <summary>Whether P on the button's first frame empties the whole store (a debugging aid of chapter 2).</summary>
    protected virtual bool ResetsStoreOnP => false;

    /// <summary>Runs the class's own unlock or lock operation.</summary>
    protected abstract void Decide(bool open);

    protected internal override void OnFirstFrame()
    {
        if (ResetsStoreOnP && Input.GetKeyDown(GameKey.P)) Store.DeleteAll();
        Decide(ChapterReleased.Value >= LevelNumber);
    }

    protected void ShowOpen(ScreenImage lockPicture)
    {
        Button.interactable = true;
        lockPicture.enabled = false;
    }

    protected void ShowLocked(ScreenImage lockPicture)
    {
        Button.interactable = false;
        lockPicture.enabled = true;
    }

    protected void LoadChosenLevel(string level) => Levels.LoadLevel(level);

    ScreenButton Button => Object.GetComponent<ScreenButton>()!;
}
