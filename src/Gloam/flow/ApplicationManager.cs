/*
 * Passes a quit request on to the engine's AppControl service.
 */
using Gloam.Engine;
using Gloam.Services;

namespace Gloam.Flow;

/// <summary>The quit button.</summary>
public sealed class ApplicationManager : GameBehaviour
{
    public void Quit() => Engine.Service<AppControl>().Quit();
}
