using Gloam.Engine;

namespace Gloam.Interaction;

/// <summary>A chest whose lid its animation opens; the look-and-use ray reaches it on objects tagged "Chest".</summary>
public sealed class ChestScript : AnimatedProp
{
    public SoundClip? chestSound;

    protected override SoundClip? UseSound => chestSound;

    public void changeState() => Use();
}
