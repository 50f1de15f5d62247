using Gloam.Engine;

namespace Gloam.Services;

/// <summary>
/// Interstitial advertisements. The desktop build has no advertising network: this service records and logs
/// every request and never holds play up. A build with a real provider registers a subclass with the engine
/// (<see cref="GameEngine.RegisterService{T}"/>) before the first level starts.
/// </summary>
public class AdService
{
    readonly List<string> requests = new();

    public AdService(GameEngine engine) => Engine = engine;

    protected GameEngine Engine { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>Where each interstitial was asked for, in order.</summary>
    public IReadOnlyList<string> InterstitialRequests => requests;

    public virtual void Initialize()
    {
        if (!IsInitialized) Engine.Log.Info("ads initialised; this build has no advertising network");
        IsInitialized = true;
    }

    /// <summary>Asks for an interstitial; the game never waits for it or hears of its closing.</summary>
    public virtual void RequestInterstitial(string placement)
    {
        requests.Add(placement);
        Engine.Log.Info($"interstitial requested ({placement}); none is shown on this build");
    }
}
