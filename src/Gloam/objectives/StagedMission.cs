using System.Globalization;
using Gloam.Engine;

namespace Gloam.Objectives;

/// <summary>
/// A mission that shows a class-wide count on its own label every frame and looks at the active objects of
/// its tags to decide when its stage is over. Each class says how its stage ends.
/// </summary>
public abstract class StagedMission : GameBehaviour
{
    TextLabel text = null!;
    ClassWideInt? counter;

    /// <summary>The name of the class's counter.</summary>
    protected abstract string CounterName { get; }

    /// <summary>The value every instance sets the counter to on its first frame.</summary>
    protected abstract int CountAtStart { get; }

    /// <summary>Counts the tagged objects and ends the stage when the class's condition holds.</summary>
    protected abstract void CheckStage();

    /// <summary>The class-wide count shown on the label, shared by all instances of the class.</summary>
    protected int Count
    {
        get => Counter.Value;
        set => Counter.Value = value;
    }

    ClassWideInt Counter => counter ??= ClassWide(CounterName, 0);

    protected int ActiveTagged(string tag) => Level.Tags.CountActive(tag);

    protected internal override void OnFirstFrame()
    {
        text = Object.GetComponent<TextLabel>()!;
        Count = CountAtStart;
    }

    protected internal override void OnFrame()
    {
        text.text = Count.ToString(CultureInfo.InvariantCulture);
        CheckStage();
    }
}
