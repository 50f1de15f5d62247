using Gloam.Engine;

namespace Gloam.Flow;

/// <summary>The next-level and menu buttons of chapter 2.</summary>
public sealed class ButtonSettings1 : NextLevelButton
{
    internal const string StoreKey = "LevelNew";
    internal const string ValueName = nameof(releasedLevelStatic1);
    internal const int InitialValue = 16;

    public int releasedLevel1;
    public string nextLevel1 = "";

    /// <summary>This class's copy of the chapter's released level, as the level-select screens read it.</summary>
    public static ClassWideInt ReleasedLevelOf(GameEngine engine) => engine.ClassWide.Int(typeof(ButtonSettings1), ValueName, InitialValue);

    /// <summary>This class's copy of the chapter's released level.</summary>
    public int releasedLevelStatic1 => Progress.Value;

    protected override string ChapterKey => StoreKey;
    protected override string ReleasedName => ValueName;
    protected override int InitialReleased => InitialValue;
    protected override int LevelReleasedHere => releasedLevel1;
    protected override string NextLevelName => nextLevel1;

    public void ButtonNextLevel1() => GoToNextLevel();

    public void ButtonMenu1() => GoToMainMenu();
}
