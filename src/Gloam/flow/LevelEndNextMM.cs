/*
 * Gives the shared level-end screen chapter 1's store key, starting level and menu; the base
 * records releasedLevel on every frame, so NextMission repeats a step already running.
 */
namespace Gloam.Flow;

/// <summary>The level-end screen of chapter 1.</summary>
public sealed class LevelEndNextMM : LevelEndScreen
{
    public int releasedLevel;
    public string nextLevel = "";

    /// <summary>This class's copy of the chapter's released level.</summary>
    public int releasedLevelStatic => Progress.Value;

    protected override string ChapterKey => "Level";
    protected override string ReleasedName => nameof(releasedLevelStatic);
    /// <summary>
    /// Until a stored value replaces it the copy is 1, so releasing 1 is stored and 0 is ignored.
    /// </summary>
    protected override int InitialReleased => 1;
    protected override int LevelReleasedHere => releasedLevel;
    protected override string NextLevelName => nextLevel;
    protected override string MenuLevelName => MenuLevels.ChapterMenu;

    public void NextMission() => RecordProgress();

    public void StartNewLevel() => LoadNextLevel();

    public void ButtonMenu() => LoadMenu();
}
