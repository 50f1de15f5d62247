namespace Gloam.Objectives;

/// <summary>
/// A tally of one objective: every frame it shows its class-wide count on its own label, counts the active
/// objects that carry its tag, and switches its stage objects whenever none is left. Completion depends on
/// the tagged objects only, never on the count shown.
/// </summary>
public abstract class MissionTally : StagedMission
{
    /// <summary>The tag whose active objects are counted.</summary>
    protected abstract string CountedTag { get; }

    /// <summary>Keeps the number found in the class's own remaining-count field.</summary>
    protected abstract void StoreRemaining(int remaining);

    /// <summary>Applies the class's switches, in order, in a frame that finds no tagged object.</summary>
    protected abstract void ApplySwitches();

    protected override int CountAtStart => 0;

    protected override void CheckStage()
    {
        int remaining = ActiveTagged(CountedTag);
        StoreRemaining(remaining);
        if (remaining == 0) ApplySwitches();
    }
}
