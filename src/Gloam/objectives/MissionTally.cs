using System.Globalization;
using Gloam.Platform;

namespace Gloam.Objectives;

/// <summary>
/// A tally of one objective: every frame it shows its class-wide count on its own label, counts the active
/// objects that carry its tag, and switches its stage objects whenever none is left. Completion depends on
/// the tagged objects only, never on the count shown.
/// </summary>
public abstract class MissionTally : GameBehaviour
{
    TextLabel text = null!;
    ClassWideInt? counter;

    /// <summary>The tag whose active objects are counted.</summary>
    protected abstract string CountedTag { get; }

    /// <summary>The name of the class's counter.</summary>
    protected abstract string CounterName { get; }

    /// <summary>Keeps the number found in the class's own remaining-count field.</summary>
    protected abstract void StoreRemaining(int remaining);

    /// <summary>Applies the class's switches, in order, in a frame that finds no tagged object.</summary>
    protected abstract void ApplySwitches();

    /// <summary>The class-wide count of items handled, shared by all instances of the class.</summary>
    protected int Count
    {
        get => Counter.Value;
        set => Counter.Value = value;
    }

    ClassWideInt Counter => counter ??= ClassWide(CounterName, 0);

    protected internal override void OnFirstFrame()
    {
        text = Object.GetComponent<TextLabel>()!;
        Count = 0;
    }

    protected internal override void OnFrame()
    {
        text.text = Count.ToString(CultureInfo.InvariantCulture);
        int remaining = Level.Tags.CountActive(CountedTag);
        StoreRemaining(remaining);
        if (remaining == 0) ApplySwitches();
    }
}
