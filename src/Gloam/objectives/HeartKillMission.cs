/*
 * Watches for active objects tagged Objective and, in every frame that finds none, turns two
 * objects on and two off.
 */
using Gloam.Engine;

namespace Gloam.Objectives;

public sealed class HeartKillMission : MissionTally
{
    internal int enemy;
    public SceneObject ObjTrigger = null!;
    public SceneObject ObjTrigger1 = null!;
    public SceneObject ObjTrigger2 = null!;
    public SceneObject ObjTrigger3 = null!;

    /// <summary>Class-wide: hearts destroyed, shown on the label.</summary>
    public int killCount { get => Count; set => Count = value; }

    protected override string CountedTag => GameTags.Objective;
    protected override string CounterName => nameof(killCount);
    protected override void StoreRemaining(int remaining) => enemy = remaining;

    /// <summary>
    /// Runs again each frame while no tagged object is left, so turning one of these four back from
    /// elsewhere lasts only until the next check.
    /// </summary>
    protected override void ApplySwitches()
    {
        ObjTrigger.SetActive(true);
        ObjTrigger1.SetActive(true);
        ObjTrigger2.SetActive(false);
        ObjTrigger3.SetActive(false);
    }

    public void CountingKills() => killCount++;
}
