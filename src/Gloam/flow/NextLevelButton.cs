namespace Gloam.Flow;

/// <summary>
/// The next-level and menu buttons of a chapter. A next-level click asks for the next level first and records
/// the chapter's progress after it, in the same click (the load happens at the end of the frame).
/// The level-select screens compare their buttons with these classes' released levels.
/// </summary>
public abstract class NextLevelButton : ChapterProgressBehaviour
{
    /// <summary>The level the next-level button loads (the instance's own field).</summary>
    protected abstract string NextLevelName { get; }

    protected void GoToNextLevel()
    {
        Levels.LoadLevel(NextLevelName);
        RecordProgress();
    }

    protected void GoToMainMenu() => Levels.LoadLevel(MenuLevels.MainMenu);
}
