namespace Gloam.Flow;

/// <summary>A level exit that ends the level as soon as its object is active: it fades out and records progress on every frame.</summary>
public sealed class EndAutoUnlockLevel : UnlockingExit
{
    /// <summary>Kept for the level data that sets it; no step of this exit counts it down.</summary>
    public int timeLeft = 5;

    protected internal override void OnFrame()
    {
        FadeToLevel();
        RecordProgress();
    }
}
