using Gloam.Engine;

namespace Gloam.Flow;

/// <summary>The next-level and menu buttons of chapter 1. Chapter 1 starts with two levels open, so its copy starts at 2.</summary>
public sealed class ButtonSettings : NextLevelButton
{
    internal const string StoreKey = "Level";
    internal const string ValueName = nameof(releasedLevelStatic);
    internal const int InitialValue = 2;

    public int releasedLevel;
    public string nextLevel = "";

    /// <summary>This class's copy of the chapter's released level, as the level-select screens read it.</summary>
    public static ClassWideInt ReleasedLevelOf(GameEngine engine) => engine.ClassWide.Int(typeof(ButtonSettings), ValueName, InitialValue);

    /// <summary>This class's copy of the chapter's released level.</summary>
    public int releasedLevelStatic => Progress.Value;

    protected override string ChapterKey => StoreKey;
    protected override string ReleasedName => ValueName;
    protected override int InitialReleased => InitialValue;
    protected override int LevelReleasedHere => releasedLevel;
    protected override string NextLevelName => nextLevel;

    public void ButtonNextLevel() => GoToNextLevel();

    public void ButtonMenu() => GoToMainMenu();
}
