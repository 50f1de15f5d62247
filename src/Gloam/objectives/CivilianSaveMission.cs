/*
 * Tallies things tagged Civilian through MissionTally; SaveCivilian raises the count, and
 * ApplySwitches activates ObjTrigger.
 */
using Gloam.Engine;

namespace Gloam.Objectives;

public sealed class CivilianSaveMission : MissionTally
{
    internal int civilian;
    public SceneObject ObjTrigger = null!;

    /// <summary>Class-wide: items handled, shown on the label; each class has its own.</summary>
    public int saveCount { get => Count; set => Count = value; }

    protected override string CountedTag => GameTags.Civilian;
    protected override string CounterName => nameof(saveCount);
    protected override void StoreRemaining(int remaining) => civilian = remaining;

    /// <summary>
    /// Needs ObjTrigger assigned, as null would throw here; repeated calls just leave it active.
    /// </summary>
    protected override void ApplySwitches() => ObjTrigger.SetActive(true);

    /// <summary>
    /// Goes through saveCount, so the base Count rises by one.
    /// </summary>
    public void SaveCivilian() => saveCount++;
}
