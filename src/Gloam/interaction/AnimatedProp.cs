using Gloam.Engine;

namespace Gloam.Interaction;

/// <summary>
/// A prop that opens and closes through its animation: a use flips <c>open</c> and plays the prop's sound, and
/// every frame the animation driver on the prop's object gets <c>open</c> as its "isOpen" parameter.
/// </summary>
public abstract class AnimatedProp : GameBehaviour
{
    AnimationDriver? newAnimator;
    public bool open;
    public SoundEmitter myFx = null!;

    /// <summary>The sound of one use.</summary>
    protected abstract SoundClip? UseSound { get; }

    /// <summary>What a kind of prop does after each use.</summary>
    protected virtual void AfterUse() { }

    protected internal override void OnFirstFrame()
    {
        newAnimator = Object.GetComponent<AnimationDriver>();
    }

    protected void Use()
    {
        open = !open;
        myFx.PlayOneShot(UseSound);
        AfterUse();
    }

    protected internal override void OnFrame()
    {
        // A prop without an animation still opens and closes; only the parameter has nowhere to go.
        newAnimator?.SetBool("isOpen", open);
    }
}
