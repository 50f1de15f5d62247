using Gloam.Engine;

namespace Gloam.Interaction;

/// <summary>A radio that plays its sound once more on every use, over whatever it still plays.</summary>
public sealed class Radio : GameBehaviour
{
    public SoundEmitter myFx = null!;
    public SoundClip? radioSound;

    public void ChangeRadioState() => myFx.PlayOneShot(radioSound);
}
