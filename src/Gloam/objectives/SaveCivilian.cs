using Gloam.Engine;

namespace Gloam.Objectives;

/// <summary>A civilian to save: cheers ("IsHappy") during its longer wait before it leaves.</summary>
public sealed class SaveCivilian : CollectTrigger
{
    public SoundClip? saveSound;
    /// <summary>Replaced on the first frame by the civilian's own animation driver.</summary>
    public AnimationDriver? animator;

    protected override SoundClip? UseSound => saveSound;
    protected override float RemovalWait => 3f;

    protected internal override void OnFirstFrame()
    {
        base.OnFirstFrame();
        animator = Object.GetComponent<AnimationDriver>();
    }

    protected override void OnUsed() => animator!.SetTrigger("IsHappy");
}
