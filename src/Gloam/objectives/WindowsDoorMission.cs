using Gloam.Engine;

namespace Gloam.Objectives;

/// <summary>
/// Close the windows and doors: the label counts down from 8 as they are closed, while the stage ends only
/// when no "Objective" and no "Objective1" object is left, whatever the label says.
/// </summary>
public sealed class WindowsDoorMission : StagedMission
{
    const int ToClose = 8;

    internal int closeStuff;
    internal int closeStuff1;
    public SceneObject TextDisable = null!;
    public SceneObject TextEnable = null!;
    public SceneObject knifeObjective = null!;
    public SceneObject SelfDisable = null!;

    /// <summary>Class-wide: windows and doors still to close, shown on the label; nothing keeps it from going below 0.</summary>
    public int closeCount { get => Count; set => Count = value; }

    protected override string CounterName => nameof(closeCount);
    protected override int CountAtStart => ToClose;

    protected override void CheckStage()
    {
        closeStuff = ActiveTagged(GameTags.Objective);
        closeStuff1 = ActiveTagged(GameTags.Objective1);
        if (closeStuff != 0 || closeStuff1 != 0) return;
        knifeObjective.SetActive(true);
        TextDisable.SetActive(false);
        TextEnable.SetActive(true);
        SelfDisable.SetActive(false);
    }

    public void CloseObjects() => closeCount--;
}
