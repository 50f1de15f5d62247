using Gloam.Engine;

namespace Gloam.Services;

/// <summary>
/// The platform services every run of the game has, registered with its engine. Each is made on its first use,
/// so a run that never shows a link never reads the link settings. A front end or test registers its own
/// instance afterwards to replace one (an advertising network, a fixed date).
/// </summary>
public static class GameServices
{
    public static GameEngine Register(GameEngine engine)
    {
        engine.RegisterServiceFactory(e => new AppControl(e));
        engine.RegisterServiceFactory(e => new AdService(e));
        engine.RegisterServiceFactory(e => new ConsentDialog(e));
        engine.RegisterServiceFactory(e => new LinkSettings(e));
        engine.RegisterServiceFactory(_ => new DeviceClock());
        return engine;
    }
}
