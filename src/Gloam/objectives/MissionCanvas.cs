using Gloam.Engine;

namespace Gloam.Objectives;

/// <summary>
/// The objective board: once no "Objective" object is left, every such frame reveals <c>Obj0</c> and
/// <c>Obj1</c> 1.5 seconds later. It never stops by itself, so a revealed object hidden from elsewhere
/// comes back while the board keeps finding no objective.
/// </summary>
public sealed class MissionCanvas : StagedMission
{
    const float RevealDelay = 1.5f;

    internal int obj;
    public SceneObject Obj0 = null!;
    public SceneObject Obj1 = null!;

    /// <summary>Class-wide: objective items handled, shown on the label.</summary>
    public int objCount { get => Count; set => Count = value; }

    protected override string CounterName => nameof(objCount);
    protected override int CountAtStart => 0;

    protected override void CheckStage()
    {
        obj = ActiveTagged(GameTags.Objective);
        if (obj == 0) StartRoutine(ObjCompleted(), nameof(ObjCompleted));
    }

    IEnumerator<Wait> ObjCompleted()
    {
        yield return Wait.ForSeconds(RevealDelay);
        Obj0.SetActive(true);
        Obj1.SetActive(true);
    }

    public void GetObjItems() => objCount++;
}
