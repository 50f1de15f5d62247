using Gloam.Engine;

namespace Gloam.Flow;

/// <summary>The next-level and menu buttons of chapter 3.</summary>
public sealed class ButtonSettings2 : NextLevelButton
{
    internal const string StoreKey = "LevelNew2";
    internal const string ValueName = nameof(releasedLevelStatic2);
    internal const int InitialValue = 21;

    public int releasedLevel2;
    public string nextLevel2 = "";

    /// <summary>This class's copy of the chapter's released level, as the level-select screens read it.</summary>
    public static ClassWideInt ReleasedLevelOf(GameEngine engine) => engine.ClassWide.Int(typeof(ButtonSettings2), ValueName, InitialValue);

    /// <summary>This class's copy of the chapter's released level.</summary>
    public int releasedLevelStatic2 => Progress.Value;

    protected override string ChapterKey => StoreKey;
    protected override string ReleasedName => ValueName;
    protected override int InitialReleased => InitialValue;
    protected override int LevelReleasedHere => releasedLevel2;
    protected override string NextLevelName => nextLevel2;

    public void ButtonNextLevel2() => GoToNextLevel();

    public void ButtonMenu2() => GoToMainMenu();
}
