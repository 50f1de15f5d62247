using Gloam.Engine;

namespace Gloam.Interaction;

/// <summary>Collects objective objects ("Objective") that the player looks at while holding "Use".</summary>
public sealed class MissionRaycast : LookAndHoldCollector
{
    public ActionEvent onDie = new();
    public SoundClip? objSound;
    public SceneObject handIconObject = null!;

    protected override string CollectedTag => GameTags.Objective;
    protected override SoundClip? CollectSound => objSound;
    protected override ActionEvent Collected => onDie;
    protected override SceneObject HandIcon => handIconObject;
}
