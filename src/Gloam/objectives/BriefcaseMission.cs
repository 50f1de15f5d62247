/*
 * Tallies things tagged Briefcase through MissionTally, which takes the tag, counter name and
 * switch action from the overrides here.
 */
using Gloam.Engine;

namespace Gloam.Objectives;

public sealed class BriefcaseMission : MissionTally
{
    internal int briefcase;
    public SceneObject ObjTrigger = null!;

    /// <summary>Class-wide: items handled, shown on the label; each class has its own.</summary>
    public int briefcaseCount { get => Count; set => Count = value; }

    protected override string CountedTag => GameTags.Briefcase;
    /// <summary>
    /// Follows the property's name, so renaming briefcaseCount changes this string too.
    /// </summary>
    protected override string CounterName => nameof(briefcaseCount);
    protected override void StoreRemaining(int remaining) => briefcase = remaining;

    protected override void ApplySwitches() => ObjTrigger.SetActive(true);

    /// <summary>
    /// Adds one briefcase, despite the name.
    /// </summary>
    public void SaveCivilian() => briefcaseCount++;
}
