/*
 * Supplies chapter 3's values to the level-end base, whose frame step freezes the clock and
 * records progress, while the buttons load levels or record again.
 */
namespace Gloam.Flow;

/// <summary>The level-end screen of chapter 3.</summary>
public sealed class LevelEndNextMM2 : LevelEndScreen
{
    public int releasedLevel2;
    public string nextLevel2 = "";

    /// <summary>This class's copy of the chapter's released level.</summary>
    public int releasedLevelStatic2 => Progress.Value;

    protected override string ChapterKey => "LevelNew2";
    protected override string ReleasedName => nameof(releasedLevelStatic2);
    protected override int InitialReleased => 21;
    /// <summary>
    /// Compared with the class's copy at each release: 22 over 21 is stored, and later frames store
    /// the equal 22 again.
    /// </summary>
    protected override int LevelReleasedHere => releasedLevel2;
    protected override string NextLevelName => nextLevel2;
    protected override string MenuLevelName => MenuLevels.MainMenu;

    public void NextMission2() => RecordProgress();

    public void StartNewLevel2() => LoadNextLevel();

    public void ButtonMenu2() => LoadMenu();
}
