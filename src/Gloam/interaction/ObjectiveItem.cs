using Gloam.Engine;

namespace Gloam.Interaction;

/// <summary>An item that sets one of the player's item flags ("hammer", "battery" or "key"); the pickup is gone at once.</summary>
public sealed class ObjectiveItem : PlayerItemPickup
{
    public string itemName = "";

    public override void PickUpItem(SceneObject user)
    {
        FreePooledObjects();
        PlayAtPickup(pickupSound);
        Object.Destroy();
        switch (itemName)
        {
            case "hammer": playerKitComponent.hasHammer = true; break;
            case "battery": playerKitComponent.hasBattery = true; break;
            case "key": playerKitComponent.hasKey = true; break;
        }
    }
}
