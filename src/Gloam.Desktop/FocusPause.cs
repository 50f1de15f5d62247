using Gloam.Flow;
using Gloam.Engine;

namespace Gloam.Desktop;

/// <summary>Pauses the level when the window loses focus, through the level's own pause menu if it has one.</summary>
public static class FocusPause
{
    public static void PauseLevel(GameEngine engine)
    {
        var menu = engine.Scene.FindFirstActive<PauseMenu>();
        if (menu == null || menu.isPaused) return;
        engine.Enqueue(() =>
        {
            if (!menu.isPaused && menu.IsActiveAndEnabled) menu.PauseGame();
        });
    }
}
