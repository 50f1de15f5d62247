using Gloam.Engine;
using Gloam.Kit;

namespace Gloam.Interaction;

/// <summary>
/// A pickup that gives the player something (a key, an item flag). The player walks through it, while the kit's
/// use ray still hits it.
/// </summary>
public abstract class PlayerItemPickup : KitPickup, IPickup
{
    protected PlayerCharacter playerKitComponent = null!;
    public SoundClip? pickupSound;

    protected internal override void OnFirstFrame()
    {
        myTransform = Object;
        playerKitComponent = PlayerKit.FindPlayer(Level)!;
        Physics.IgnoreCollision(Object.GetComponent<CollisionVolume>()!, PlayerKit.BodyVolume(playerKitComponent)!);
    }

    /// <summary>The kit's use action; the user's object is not needed.</summary>
    public abstract void PickUpItem(SceneObject user);
}
