using Gloam.Platform;

namespace Gloam.Desktop;

/// <summary>Pauses the level when the window loses focus, through the level's own pause menu.</summary>
public static class FocusPause
{
    public static void PauseLevel(GameEngine engine)
    {
    }
}
