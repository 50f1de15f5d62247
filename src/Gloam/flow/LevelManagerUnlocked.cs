using Gloam.Engine;

namespace Gloam.Flow;

/// <summary>A level button of the chapter-1 select screen.</summary>
public sealed class LevelManagerUnlocked : LevelSelectButton
{
    /// <summary>The button's level number; the level data's name for it hides the scene handle, which this button does not use.</summary>
    public new int Level;
    public ScreenImage Image = null!;
    string LevelString = "";

    protected override int LevelNumber => Level;
    protected override ClassWideInt ChapterReleased => ButtonSettings.ReleasedLevelOf(Engine);

    protected override void Decide(bool open)
    {
        if (open) Levelunlocked();
        else Levellocked();
    }

    void Levelunlocked() => ShowOpen(Image);

    void Levellocked() => ShowLocked(Image);

    public void LevelSelect(string _level)
    {
        LevelString = _level;
        LoadChosenLevel(LevelString);
    }
}
