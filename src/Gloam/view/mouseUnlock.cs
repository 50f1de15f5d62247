using Gloam.Engine;

namespace Gloam.View;

/// <summary>Frees the pointer when a menu level starts, so its buttons can be clicked.</summary>
public sealed class mouseUnlock : GameBehaviour
{
    protected internal override void OnFirstFrame()
    {
        Window.CursorLocked = false;
        Window.CursorVisible = true;
    }
}
