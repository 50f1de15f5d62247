using Gloam.Engine;

namespace Gloam.Interaction;

/// <summary>A key that goes onto the player's key ring; the pickup is gone at once.</summary>
public sealed class KeyPickup : PlayerItemPickup
{
    /// <summary>The key's name, as locked doors ask for it.</summary>
    public string itemName = "";

    public override void PickUpItem(SceneObject user)
    {
        playerKitComponent.AddKey(itemName);
        PlayAtPickup(pickupSound);
        FreePooledObjects();
        Object.Destroy();
    }
}
