/*
 * Watches for active objects tagged Page and, in every frame that finds none, turns three objects
 * on and two off. PagePickup raises only the label's number.
 */
using Gloam.Engine;

namespace Gloam.Objectives;

public sealed class PageMission : MissionTally
{
    internal int page;
    public SceneObject ObjTrigger = null!;
    public SceneObject ObjTrigger1 = null!;
    public SceneObject ObjTrigger2 = null!;
    public SceneObject ObjTrigger3 = null!;
    public SceneObject ObjTrigger4 = null!;

    /// <summary>Class-wide: pages found, shown on the label.</summary>
    public int pageCount { get => Count; set => Count = value; }

    protected override string CountedTag => GameTags.Page;
    protected override string CounterName => nameof(pageCount);
    protected override void StoreRemaining(int remaining) => page = remaining;

    /// <summary>
    /// The calls run in this order, so if two fields name the same object, the later call decides
    /// its state.
    /// </summary>
    protected override void ApplySwitches()
    {
        ObjTrigger.SetActive(true);
        ObjTrigger1.SetActive(true);
        ObjTrigger2.SetActive(false);
        ObjTrigger3.SetActive(false);
        ObjTrigger4.SetActive(true);
    }

    public void PagePickup() => pageCount++;
}
