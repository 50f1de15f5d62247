using Gloam.Engine;
using Gloam.Services;

namespace Gloam.Flow;

/// <summary>
/// A level's pause menu. Escape and Tab each toggle it, in that order within a frame, so both in one frame
/// pause and resume again. Pausing stops the clock and the level's sound; resuming starts them again.
/// </summary>
public sealed class PauseMenu : GameBehaviour, IPausable
{
    /// <summary>The pause panel.</summary>
    public SceneObject pauseMenu = null!;
    public bool isPaused;
    public SceneObject LevelSound = null!;

    protected internal override void OnCreated()
    {
        Sound.MasterVolume = 1f;
        Engine.Service<AdService>().RequestInterstitial("level start");
        Log.Info("ShowAdMobAds");
    }

    protected internal override void OnFrame()
    {
        if (Input.GetKeyDown(GameKey.Escape)) Toggle();
        if (Input.GetKeyDown(GameKey.Tab)) Toggle();
    }

    bool IPausable.IsPaused => isPaused;

    void IPausable.Pause() => PauseGame();

    void Toggle()
    {
        if (isPaused) ResumeGame();
        else PauseGame();
    }

    public void PauseGame()
    {
        isPaused = true;
        pauseMenu.SetActive(true);
        Clock.TimeScale = 0f;
        LevelSound.SetActive(false);
    }

    public void ResumeGame()
    {
        isPaused = false;
        LevelSound.SetActive(true);
        pauseMenu.SetActive(false);
        Clock.TimeScale = 1f;
    }

    public void MainMenu() => Levels.LoadLevel(MenuLevels.MainMenu);

    /// <summary>Loads the level again by its build index; the clock stays as it is until the new level's start sets it.</summary>
    public void replayLevel() => Levels.LoadLevel(Levels.ActiveBuildIndex);
}
