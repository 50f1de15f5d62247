using Gloam.Engine;

namespace Gloam.Desktop;

/// <summary>
/// The engine made and its first level loaded on a worker thread while the window opens on the main one.
/// Nothing else touches the engine until <see cref="Join"/> hands it over; from then on it lives on the main thread.
/// </summary>
public sealed class EngineStart
{
    readonly Task<GameEngine> work;

    /// <param name="make">Makes the engine.</param>
    /// <param name="beforeLoad">What must see the engine before its first level comes to life (a recorder, a script's seed).</param>
    /// <param name="level">The first level, a name on the level list.</param>
    public EngineStart(Func<GameEngine> make, Action<GameEngine> beforeLoad, string level)
    {
        work = Task.Run(() =>
        {
            var engine = make();
            beforeLoad(engine);
            engine.LoadLevelNow(level);
            return engine;
        });
    }

    /// <summary>Waits for the engine; a failure on the worker is thrown here as itself.</summary>
    public GameEngine Join() => work.GetAwaiter().GetResult();

    /// <summary>The engine if it was made, waiting for the worker; null if it failed. For shutting down after a failed start.</summary>
    public GameEngine? Settle()
    {
        try { return work.Result; }
        catch (AggregateException) { return null; }
    }
}
