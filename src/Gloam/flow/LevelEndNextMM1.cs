/*
 * Binds the shared level-end screen to chapter 2: the stored level is loaded when the behaviour is
 * created, and releasedLevel1 is recorded on each frame.
 */
namespace Gloam.Flow;

/// <summary>The level-end screen of chapter 2.</summary>
public sealed class LevelEndNextMM1 : LevelEndScreen
{
    public int releasedLevel1;
    public string nextLevel1 = "";

    /// <summary>This class's copy of the chapter's released level.</summary>
    public int releasedLevelStatic1 => Progress.Value;

    /// <summary>
    /// Must equal ButtonSettings1.StoreKey: the two classes keep separate copies, so progress
    /// recorded here reaches the select screen only through this key.
    /// </summary>
    protected override string ChapterKey => "LevelNew";
    protected override string ReleasedName => nameof(releasedLevelStatic1);
    protected override int InitialReleased => 16;
    protected override int LevelReleasedHere => releasedLevel1;
    protected override string NextLevelName => nextLevel1;
    protected override string MenuLevelName => MenuLevels.MainMenu;

    public void NextMission1() => RecordProgress();

    public void StartNewLevel1() => LoadNextLevel();

    public void ButtonMenu1() => LoadMenu();
}
