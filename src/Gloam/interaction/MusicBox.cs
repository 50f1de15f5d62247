using Gloam.Engine;

namespace Gloam.Interaction;

/// <summary>
/// A music box whose tune plays on from the start but is heard only while the box is switched on; its animation
/// follows the "isPlaying" parameter. Switching it off silences the tune where it has got to.
/// </summary>
public sealed class MusicBox : GameBehaviour
{
    AnimationDriver? newAnimator;
    public SoundEmitter myFx = null!;
    public bool play;

    protected internal override void OnFirstFrame()
    {
        newAnimator = Object.GetComponent<AnimationDriver>();
        myFx.volume = 0f;
    }

    protected internal override void OnFrame()
    {
        newAnimator?.SetBool("isPlaying", play);
        myFx.volume = play ? 1f : 0f;
    }

    public void ChangeMBState() => play = !play;
}
