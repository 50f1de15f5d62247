using Gloam.Engine;

namespace Gloam.Flow;

/// <summary>
/// A level exit the player walks into: progress is recorded at the moment of entry and the fade follows after
/// <see cref="waitTime"/>. Every entry starts its own wait, so entering twice fades twice.
/// </summary>
public sealed class EnterUnlockLevel : UnlockingExit
{
    /// <summary>Seconds of scaled time from entry to the fade.</summary>
    public float waitTime;

    protected internal override void OnTriggerEnter(CollisionVolume other)
    {
        if (!GameTags.IsPlayer(other)) return;
        StartRoutine(WaitForSec());
        RecordProgress();
    }

    IEnumerator<Wait> WaitForSec()
    {
        yield return Wait.ForSeconds(waitTime);
        FadeToLevel();
    }

    /// <summary>Kept for buttons the level data binds to it; leaving through this exit asks for no advertisement.</summary>
    public void ShowAds() { }
}
