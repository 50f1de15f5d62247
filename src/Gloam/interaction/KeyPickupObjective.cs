/*
 * Splits a key pickup into an immediate part and a delayed part. PickUpItem adds the key and plays
 * the sound through the player and position that the base class's OnFirstFrame stored, so that has
 * to run first. It then starts NextMission, which waits, switches the level objects and destroys
 * the pickup.
 */
using Gloam.Engine;

namespace Gloam.Interaction;

/// <summary>
/// A key that moves the level on: half a second after it is taken, the next mission stage shows, windows and a
/// door are swapped for their other versions, the objective text changes, and the pickup is gone.
/// </summary>
public sealed class KeyPickupObjective : PlayerItemPickup
{
    const float SwapSeconds = 0.5f;

    public SceneObject TextDisable = null!;
    public SceneObject TextEnable = null!;
    public SceneObject WDMission = null!;
    /// <summary>
    /// Goes onto the key ring as it stands; a locked HingedDoor asks for its own doorName, so the
    /// two must match.
    /// </summary>
    public string itemName = "";
    public SceneObject window_disable_1 = null!;
    public SceneObject window_disable_2 = null!;
    public SceneObject window_disable_3 = null!;
    public SceneObject window_disable_4 = null!;
    public SceneObject window_disable_5 = null!;
    public SceneObject window_disable_6 = null!;
    public SceneObject window_disable_7 = null!;
    public SceneObject door_disable_1 = null!;
    public SceneObject window_enable_1 = null!;
    public SceneObject window_enable_2 = null!;
    public SceneObject window_enable_3 = null!;
    public SceneObject window_enable_4 = null!;
    public SceneObject window_enable_5 = null!;
    public SceneObject window_enable_6 = null!;
    public SceneObject window_enable_7 = null!;
    public SceneObject door_enable_1 = null!;

    public override void PickUpItem(SceneObject user)
    {
        playerKitComponent.AddKey(itemName);
        PlayAtPickup(pickupSound);
        // Decals and arrows hang below this object, so they are handed back before its destruction
        // can take them along.
        FreePooledObjects();
        StartRoutine(NextMission());
    }

    IEnumerator<Wait> NextMission()
    {
        yield return Wait.ForSeconds(SwapSeconds);
        // Every reference from here on must be set in the level; an empty one stops the routine
        // there, before the pickup is removed.
        WDMission.SetActive(true);
        window_disable_1.SetActive(false);
        window_disable_2.SetActive(false);
        window_disable_3.SetActive(false);
        window_disable_4.SetActive(false);
        window_disable_5.SetActive(false);
        window_disable_6.SetActive(false);
        window_disable_7.SetActive(false);
        TextDisable.SetActive(false);
        door_disable_1.SetActive(false);
        window_enable_1.SetActive(true);
        window_enable_2.SetActive(true);
        window_enable_3.SetActive(true);
        window_enable_4.SetActive(true);
        window_enable_5.SetActive(true);
        window_enable_6.SetActive(true);
        window_enable_7.SetActive(true);
        door_enable_1.SetActive(true);
        TextEnable.SetActive(true);
        // Comes last because the routine runs on this pickup and needs it until the swaps are
        // done.
        Object.Destroy();
    }
}
