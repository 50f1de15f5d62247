using Gloam.Engine;
using Gloam.Services;

namespace Gloam.Flow;

/// <summary>The main menu: it starts the advertising service and puts volume and clock back to normal.</summary>
public sealed class MainMenuTessar : GameBehaviour
{
    protected internal override void OnCreated()
    {
        Engine.Service<AdService>().Initialize();
        Sound.MasterVolume = 1f;
        Clock.TimeScale = 1f;
    }

    /// <summary>Asks for an interstitial; where the play button leads is wired beside it in the level data.</summary>
    public void PlayGame()
    {
        Log.Info("ShowInter");
        ShowAds();
    }

    public void ShowAds() => Engine.Service<AdService>().RequestInterstitial("main menu");

    public void PauseGame()
    {
        Sound.MasterVolume = 0f;
        Clock.TimeScale = 0f;
    }

    public void ResumeGame()
    {
        Sound.MasterVolume = 1f;
        Clock.TimeScale = 1f;
    }

    public void QuitGame() => Engine.Service<AppControl>().Quit();
}
