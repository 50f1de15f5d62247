using Gloam.Engine;

namespace Gloam.Interaction;

/// <summary>Collects fuses ("Fuse") that the player looks at while holding "Use".</summary>
public sealed class FuseRaycast : LookAndHoldCollector
{
    public ActionEvent onDie = new();
    public SoundClip? fuseSound;
    public SceneObject handIconObject = null!;

    protected override string CollectedTag => GameTags.Fuse;
    protected override SoundClip? CollectSound => fuseSound;
    protected override ActionEvent Collected => onDie;
    protected override SceneObject HandIcon => handIconObject;
}
