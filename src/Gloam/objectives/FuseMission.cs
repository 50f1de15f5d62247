using Gloam.Engine;

namespace Gloam.Objectives;

/// <summary>
/// The fuse stage: once no "Fuse" object is left its message shows for 3 seconds, then the finished stage
/// is hidden, the next one revealed and the mission removes itself. The first wait to end does this once;
/// removing the mission ends the waits started after it.
/// </summary>
public sealed class FuseMission : StagedMission
{
    const float MessageTime = 3f;

    internal int fuse;
    public SceneObject textObj = null!;
    public SceneObject Obj1 = null!;
    public SceneObject Obj2 = null!;

    /// <summary>Class-wide: fuses handled, shown on the label.</summary>
    public int fuseCount { get => Count; set => Count = value; }

    protected override string CounterName => nameof(fuseCount);
    protected override int CountAtStart => 0;

    protected override void CheckStage()
    {
        fuse = ActiveTagged(GameTags.Fuse);
        if (fuse != 0) return;
        textObj.SetActive(true);
        StartRoutine(FusesCollected(), nameof(FusesCollected));
    }

    IEnumerator<Wait> FusesCollected()
    {
        yield return Wait.ForSeconds(MessageTime);
        textObj.SetActive(false);
        Obj1.SetActive(false);
        Obj2.SetActive(true);
        Object.Destroy();
    }

    public void GetThoseFuses() => fuseCount++;
}
