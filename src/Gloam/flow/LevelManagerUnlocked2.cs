/*
 * Opens or locks a chapter 3 level button once, on its first frame: the base compares the numbers
 * and Decide sets the button and its picture.
 */
using Gloam.Engine;

namespace Gloam.Flow;

/// <summary>A level button of the chapter-3 select screen.</summary>
public sealed class LevelManagerUnlocked2 : LevelSelectButton
{
    public int LevelNew2;
    public ScreenImage Image2 = null!;
    string LevelString2 = "";

    protected override int LevelNumber => LevelNew2;
    /// <summary>
    /// Reads ButtonSettings2's running copy, not the store: at 21, level 21 opens and 22 stays
    /// locked.
    /// </summary>
    protected override ClassWideInt ChapterReleased => ButtonSettings2.ReleasedLevelOf(Engine);

    protected override void Decide(bool open)
    {
        if (open) Levelunlocked2();
        else Levellocked2();
    }

    void Levelunlocked2() => ShowOpen(Image2);

    void Levellocked2() => ShowLocked(Image2);

    public void LevelSelect2(string _level2)
    {
        LevelString2 = _level2;
        LoadChosenLevel(LevelString2);
    }
}
