using Gloam.Engine;

namespace Gloam.Flow;

/// <summary>The mission-failed screen: while it is shown it holds the level frozen and silent, every frame.</summary>
public sealed class MissionFailedNew : GameBehaviour
{
    /// <summary>Set on every frame the screen shows.</summary>
    public bool isPaused;
    public SceneObject LevelSound = null!;

    protected internal override void OnFrame()
    {
        isPaused = true;
        Clock.TimeScale = 0f;
        LevelSound.SetActive(false);
    }

    /// <summary>Loads the level again by its build index; the clock stays stopped until the new level's start sets it.</summary>
    public void replayLevel() => Levels.LoadLevel(Levels.ActiveBuildIndex);

    public void mainMenu() => Levels.LoadLevel(MenuLevels.MainMenu);
}
