/*
 * Switches ObjTrigger on in each frame that finds no active object tagged Food; SaveCivilian only
 * raises the number on the label.
 */
using Gloam.Engine;

namespace Gloam.Objectives;

public sealed class FoodMission : MissionTally
{
    /// <summary>
    /// Food objects found by the latest check, despite the name.
    /// </summary>
    internal int briefcase;
    public SceneObject ObjTrigger = null!;

    /// <summary>Class-wide: items handled, shown on the label; each class has its own.</summary>
    public int foodCount { get => Count; set => Count = value; }

    protected override string CountedTag => GameTags.Food;
    protected override string CounterName => nameof(foodCount);
    protected override void StoreRemaining(int remaining) => briefcase = remaining;

    protected override void ApplySwitches() => ObjTrigger.SetActive(true);

    public void SaveCivilian() => foodCount++;
}
