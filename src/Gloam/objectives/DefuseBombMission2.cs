/*
 * Completes a bomb stage: while no active object carries the bomb tag, two objects are switched on
 * and one off, again on every frame. SaveCivilian raises the label's count only and has no part in
 * that decision.
 */
using Gloam.Engine;

namespace Gloam.Objectives;

public sealed class DefuseBombMission2 : MissionTally
{
    internal int bomb;
    public SceneObject ObjTrigger = null!;
    public SceneObject ObjTrigger1 = null!;
    public SceneObject ObjTrigger2 = null!;

    /// <summary>Class-wide, separate from <see cref="DefuseBombMission"/>'s own.</summary>
    public int bombCount { get => Count; set => Count = value; }

    protected override string CountedTag => GameTags.Bomb;
    protected override string CounterName => nameof(bombCount);
    protected override void StoreRemaining(int remaining) => bomb = remaining;

    protected override void ApplySwitches()
    {
        ObjTrigger.SetActive(true);
        ObjTrigger1.SetActive(true);
        ObjTrigger2.SetActive(false);
    }

    public void SaveCivilian() => bombCount++;
}
