using Gloam.Engine;

namespace Gloam.Flow;

/// <summary>A level button of the chapter-2 select screen. P on its first frame empties the store.</summary>
public sealed class LevelManagerUnlocked1 : LevelSelectButton
{
    public int LevelNew;
    public ScreenImage Image1 = null!;
    string LevelString1 = "";

    protected override int LevelNumber => LevelNew;
    protected override ClassWideInt ChapterReleased => ButtonSettings1.ReleasedLevelOf(Engine);
    protected override bool ResetsStoreOnP => true;

    protected override void Decide(bool open)
    {
        if (open) Levelunlocked1();
        else Levellocked1();
    }

    void Levelunlocked1() => ShowOpen(Image1);

    void Levellocked1() => ShowLocked(Image1);

    public void LevelSelect1(string _level1)
    {
        LevelString1 = _level1;
        LoadChosenLevel(LevelString1);
    }
}
