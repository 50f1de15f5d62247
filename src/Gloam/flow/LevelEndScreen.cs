using Gloam.Engine;

namespace Gloam.Flow;

/// <summary>
/// A level-end screen: while it is shown it holds the level frozen, silences the level's sound and records the
/// chapter's progress, every frame; its buttons lead to the next level or the menus.
/// </summary>
public abstract class LevelEndScreen : ChapterProgressBehaviour
{
    /// <summary>Set on every frame the screen shows.</summary>
    public bool isPaused;
    /// <summary>The level's sound, silenced while the screen shows.</summary>
    public SceneObject LevelSound = null!;

    /// <summary>The level the next-level button loads (the instance's own field).</summary>
    protected abstract string NextLevelName { get; }

    /// <summary>Where the menu button leads in this chapter.</summary>
    protected abstract string MenuLevelName { get; }

    protected internal override void OnFrame()
    {
        isPaused = true;
        Clock.TimeScale = 0f;
        LevelSound.SetActive(false);
        RecordProgress();
    }

    protected void LoadNextLevel() => Levels.LoadLevel(NextLevelName);

    protected void LoadMenu() => Levels.LoadLevel(MenuLevelName);

    public void mainMenu() => Levels.LoadLevel(MenuLevels.MainMenu);
}
