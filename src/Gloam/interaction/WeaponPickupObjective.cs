using Gloam.Engine;
using Gloam.Kit;

namespace Gloam.Interaction;

/// <summary>
/// A weapon lying in the level. Taken, it goes into the player's weapon manager (making room when the slots are
/// full) and into the player's hands; when the weapon is held already, the pickup gives a clip of ammunition.
/// Half a second after it is used up the objective texts change, the backpack shows and the pickup is gone. A
/// pickup that is not removed on use hands out its weapon again and again.
/// </summary>
public sealed class WeaponPickupObjective : KitPickup, IPickup
{
    const float SwapSeconds = 0.5f;

    SceneObject? weaponObj;
    public int weaponNumber;
    int weaponToDrop = 0;
    public bool removeOnUse = true;
    public SoundClip? pickupSound;
    public SoundClip? fullSound;
    public SceneObject TextDisable = null!;
    public SceneObject TextEnable = null!;
    public SceneObject backPack = null!;

    protected internal override void OnFirstFrame()
    {
        myTransform = Object;
        var manager = PlayerKit.FindWeaponManager(Level)!;
        foreach (var o in manager.weaponOrder)
            if (o?.GetComponent<Weapon>()?.weaponNumber == weaponNumber) { weaponObj = o; break; }
        if (manager.playerObj.ActiveInHierarchy && Object.GetComponent<CollisionVolume>() is { } volume)
            Physics.IgnoreCollision(volume, PlayerKit.BodyVolume(manager.Player!)!);
    }

    void IPickup.PickUpItem(SceneObject user) => PickUpItem();

    public void PickUpItem()
    {
        if (weaponObj == null) return;
        var weapon = weaponObj.GetComponent<Weapon>()!;
        var manager = PlayerKit.FindWeaponManager(Level)!;
        if (weapon.held)
        {
            if (weapon.ammo < weapon.maxAmmo && removeOnUse && weapon.meleeSwingDelay == 0)
            {
                weapon.ammo = Math.Min(weapon.ammo + weapon.bulletsPerClip, weapon.maxAmmo);
                RemovePickup();
            }
            else if (fullSound != null) PlayAtPickup(fullSound);
            return;
        }
        if (manager.totalWeapons == manager.maxWeapons && weapon.addsToTotal) MakeRoom(manager, weapon);
        weapon.held = true;
        weapon.dropWillDuplicate = !removeOnUse;
        manager.StartSelectWeapon(weapon.weaponNumber);
        manager.UpdateTotalWeapons();
        RemovePickup();
    }

    /// <summary>With every slot taken, the weapon in hand (or the first droppable one) gives up its slot.</summary>
    void MakeRoom(WeaponManager manager, Weapon incoming)
    {
        var current = manager.CurrentWeaponBehaviour!;
        if (current.droppable)
        {
            if (removeOnUse && !incoming.dropWillDuplicate && !current.dropWillDuplicate) manager.DropWeapon(manager.currentWeapon);
            else TakeOutOfHands(current);
            return;
        }
        // From the slot in hand upward, then from the first slot; without a find the last choice stands.
        if ((FindDroppable(manager, manager.currentWeapon) ?? FindDroppable(manager, 0)) is int found) weaponToDrop = found;
        if (removeOnUse && !incoming.dropWillDuplicate) manager.DropWeapon(weaponToDrop);
        else TakeOutOfHands(manager.WeaponAt(weaponToDrop)!);
    }

    static int? FindDroppable(WeaponManager manager, int from)
    {
        for (int i = from; i < manager.weaponOrder.Count; i++)
            if (manager.WeaponAt(i) is { held: true, droppable: true }) return i;
        return null;
    }

    static void TakeOutOfHands(Weapon w)
    {
        w.held = false;
        w.dropWillDuplicate = false;
    }

    void RemovePickup()
    {
        if (pickupSound != null) PlayAtPickup(pickupSound);
        if (!removeOnUse) return;
        FreePooledObjects();
        StartRoutine(NextMission());
    }

    IEnumerator<Wait> NextMission()
    {
        yield return Wait.ForSeconds(SwapSeconds);
        TextDisable.SetActive(false);
        TextEnable.SetActive(true);
        backPack.SetActive(true);
        Object.Destroy();
    }
}
