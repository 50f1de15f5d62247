using Gloam.Engine;

namespace Gloam.Story;

/// <summary>A scare: the scare object jumps into view when the player walks in, and goes with the zone <c>jumpScareTime</c> seconds later.</summary>
public sealed class JumpTrigger : TextTrigger
{
    public SceneObject JumpscareOBJ = null!;
    public float jumpScareTime;

    protected internal override void OnFirstFrame() => JumpscareOBJ.SetActive(false);

    protected internal override void OnTriggerEnter(CollisionVolume other)
    {
        if (!GameTags.IsPlayer(other)) return;
        Show(JumpscareOBJ, EndJump(), nameof(EndJump));
    }

    IEnumerator<Wait> EndJump()
    {
        yield return Wait.ForSeconds(jumpScareTime);
        JumpscareOBJ.Destroy();
        Object.Destroy();
    }
}
