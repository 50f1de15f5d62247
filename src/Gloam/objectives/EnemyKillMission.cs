/*
 * Switches ObjTrigger on in each frame that finds no active object tagged Flesh. CountingKills
 * moves only the number on the label, so a missed call leaves completion unaffected.
 */
using Gloam.Engine;

namespace Gloam.Objectives;

public sealed class EnemyKillMission : MissionTally
{
    internal int enemy;
    public SceneObject ObjTrigger = null!;

    /// <summary>Class-wide: items handled, shown on the label; each class has its own.</summary>
    public int killCount { get => Count; set => Count = value; }

    protected override string CountedTag => GameTags.Flesh;
    protected override string CounterName => nameof(killCount);
    protected override void StoreRemaining(int remaining) => enemy = remaining;

    protected override void ApplySwitches() => ObjTrigger.SetActive(true);

    public void CountingKills() => killCount++;
}
