using Gloam.Engine;

namespace Gloam.Objectives;

public sealed class DefuseBombMission : MissionTally
{
    internal int bomb;
    public SceneObject ObjTrigger = null!;

    /// <summary>Class-wide: items handled, shown on the label; each class has its own.</summary>
    public int bombCount { get => Count; set => Count = value; }

    protected override string CountedTag => GameTags.Bomb;
    protected override string CounterName => nameof(bombCount);
    protected override void StoreRemaining(int remaining) => bomb = remaining;

    protected override void ApplySwitches() => ObjTrigger.SetActive(true);

    public void SaveCivilian() => bombCount++;
}
