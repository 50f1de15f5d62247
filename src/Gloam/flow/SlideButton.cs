using Gloam.Engine;

namespace Gloam.Flow;

/// <summary>The next-level and menu buttons of a slide screen; they record no progress.</summary>
public sealed class SlideButton : GameBehaviour
{
    /// <summary>Kept for the level data that sets it; nothing reads it.</summary>
    public int releasedLevel;
    public string nextLevel = "";
    /// <summary>Shown while the next level loads.</summary>
    public SceneObject loadingImage = null!;

    /// <summary>The class's own released level; nothing reads or changes it.</summary>
    public int releasedLevelStatic => ClassWide(nameof(releasedLevelStatic), 1).Value;

    public void ButtonNextLevel()
    {
        Levels.LoadLevel(nextLevel);
        loadingImage.SetActive(true);
    }

    public void ButtonMenu() => Levels.LoadLevel(MenuLevels.ChapterMenu);
}
