using Gloam.Engine;

namespace Gloam.Flow;

/// <summary>Keeps the pointer unlocked and shown while its object is active, so the menu on it can be clicked.</summary>
public sealed class FreeCursor : GameBehaviour
{
    protected internal override void OnFrame()
    {
        Window.CursorLocked = false;
        Window.CursorVisible = true;
    }
}
