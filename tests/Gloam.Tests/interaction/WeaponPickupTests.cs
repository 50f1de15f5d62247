/*
 * Tests what a weapon pickup does to the player's weapon manager: taking a weapon, refilling a
 * gun, making room when the slots are full, and removing or keeping the pickup. Weapon flags and
 * firstWeapon are set before the first frame, because the manager picks the weapon in hand and
 * counts the held ones as it starts. PickUpItem then changes the held flags at once, while the
 * switch of the visible weapon and the pickup's own removal follow later, so tests run the clock
 * before checking those.
 */
using Gloam.Engine;
using Gloam.Interaction;
using Gloam.Kit;
using Gloam.Tests.Support;

namespace Gloam.Tests.Interaction;

/// <summary>The weapon pickups against the player's weapons: 0 hands (not droppable, not counted), 1 knife, 2 axe, 3 pistol; two slots.</summary>
public class WeaponPickupTests
{
    /// <summary>
    /// Old starts active, New and Pack inactive, so the swap made when the pickup goes can be seen
    /// on all three.
    /// </summary>
    static TestGame Game(int weaponNumber, bool removeOnUse = true) => TestGame.WithObjects(
        Kit.Player(Kit.KitUse, Kit.Weapons) + "," + $$"""
        { "name": "Pickup", "tag": "Usable", "position": [0, {{Kit.EyeY}}, 1], "components": [
            { "type": "CollisionVolume", "size": [0.3, 0.1, 0.2] },
            { "type": "WeaponPickupObjective", "weaponNumber": {{weaponNumber}}, "removeOnUse": {{(removeOnUse ? "true" : "false")}},
              "pickupSound": "pickup", "fullSound": "empty-click", "TextDisable": "Old", "TextEnable": "New", "backPack": "Pack" } ] },
        { "name": "Old" }, { "name": "New", "active": false }, { "name": "Pack", "active": false }
        """);

    static WeaponManager Manager(TestGame game) => game.Get<WeaponManager>("Player/Eye/Weapons");

    /// <summary>Puts weapons in the hands before the first frame, as if taken earlier.</summary>
    static void Hold(TestGame game, params int[] slots)
    {
        // Sets just the held flag; the total is left to the manager, which has counted the held
        // slots by the end of the first frame.
        foreach (var s in slots) Manager(game).WeaponAt(s)!.held = true;
    }

    /// <summary>
    /// Calls the pickup directly, so reach, aim and tag play no part in the tests that use it.
    /// </summary>
    static void Use(TestGame game) => game.Get<WeaponPickupObjective>("Pickup").PickUpItem();

    [Fact]
    public void Taking_a_weapon_puts_it_in_the_hands_after_the_switch_and_the_pickup_swaps_half_a_second_later()
    {
        using var game = Game(2);
        var manager = Manager(game);
        var pickup = game.Obj("Pickup");
        game.Frames(1);
        Assert.Equal((0, 0), (manager.currentWeapon, manager.totalWeapons));
        Assert.True(game.Physics().IsIgnoring(pickup.GetComponent<CollisionVolume>()!, PlayerKit.BodyVolume(manager.Player!)!));

        Kit.PressUse(game); // through the kit's use action
        var axe = manager.WeaponAt(2)!;
        Assert.True(axe.held);
        // False because this pickup is removed on use; a pickup that stays sets the flag to true.
        Assert.False(axe.dropWillDuplicate);
        Assert.Equal(1, manager.totalWeapons);
        Assert.Equal(1, Kit.Plays(game, "pickup"));
        game.Run(0.25 + TestGame.Frame);
        Assert.Equal(2, manager.currentWeapon);
        Assert.True(axe.Object.ActiveSelf);
        Assert.False(manager.WeaponAt(0)!.Object.ActiveSelf);
        // Together with the run above this passes 0.5 seconds from the use, when the pickup swaps
        // its objects and is destroyed.
        game.Run(0.25);
        Assert.True(pickup.IsDestroyed);
        Assert.False(game.Obj("Old").ActiveSelf);
        Assert.True(game.Obj("New").ActiveSelf);
        Assert.True(game.Obj("Pack").ActiveSelf);
    }

    /// <summary>
    /// A clip here is 8 rounds: 10 becomes 18, and 44 would reach 52 but stops at 48.
    /// </summary>
    [Theory]
    [InlineData(48, 48, false)] // full: only the full sound
    [InlineData(44, 48, true)]  // one clip, capped at the maximum
    [InlineData(10, 18, true)]
    public void A_pickup_of_a_held_gun_gives_a_clip_when_not_full(int ammo, int expected, bool used)
    {
        using var game = Game(3);
        Hold(game, 3);
        var gun = (Firearm)Manager(game).WeaponAt(3)!;
        gun.ammo = ammo;
        var pickup = game.Obj("Pickup");
        game.Frames(1);
        Use(game);
        Assert.Equal(expected, gun.ammo);
        Assert.Equal(used ? 1 : 0, Kit.Plays(game, "pickup"));
        Assert.Equal(used ? 0 : 1, Kit.Plays(game, "empty-click"));
        game.Run(1);
        // A refused pickup stays in the level, so it can be used again once the gun has room.
        Assert.Equal(used, pickup.IsDestroyed);
    }

    [Fact]
    public void A_held_melee_weapon_never_takes_ammunition_from_its_pickup()
    {
        using var game = Game(1);
        Hold(game, 1);
        var knife = Manager(game).WeaponAt(1)!;
        // With 0 of 10 rounds the knife looks refillable by its numbers, so the refusal must come
        // from its being a melee weapon.
        knife.maxAmmo = 10;
        game.Frames(1);
        Use(game);
        Assert.Equal(0, knife.ammo);
        Assert.Equal(1, Kit.Plays(game, "empty-click"));
        game.Run(1);
        Assert.False(game.Obj("Pickup").IsDestroyed);
    }

    [Fact]
    public void With_the_slots_full_a_droppable_weapon_in_hand_is_dropped_into_the_level()
    {
        using var game = Game(2);
        Hold(game, 1, 3);
        var manager = Manager(game);
        // Chooses the weapon in hand at the start, so it has to be set before the first frame.
        manager.firstWeapon = 3;
        game.Frames(1);
        Assert.Equal((3, 2), (manager.currentWeapon, manager.totalWeapons));
        Use(game);
        var pistol = manager.WeaponAt(3)!;
        Assert.False(pistol.held);
        Assert.Null(pistol.Object.Parent);
        Assert.Equal("Usable", pistol.Object.Tag);
        Assert.True(manager.WeaponAt(2)!.held);
        // One dropped and one taken leaves the count where it was: 2 - 1 + 1.
        Assert.Equal(2, manager.totalWeapons);
        game.Run(0.5);
        Assert.Equal(2, manager.currentWeapon);
    }

    [Theory]
    // slot that cannot be dropped and is in hand, slots held, the slot expected to go
    [InlineData(1, new[] { 1, 3 }, 3)] // from the slot in hand upward
    [InlineData(3, new[] { 1, 3 }, 1)] // nothing above: from slot 0 upward
    [InlineData(0, new[] { 1, 3 }, 1)] // bare hands in hand
    public void With_the_slots_full_and_an_undroppable_weapon_in_hand_the_first_droppable_one_goes(int inHand, int[] held, int dropped)
    {
        using var game = Game(2);
        Hold(game, held);
        var manager = Manager(game);
        // With 3 in hand nothing lies above it, so the search restarts at 0, passes the
        // undroppable hands and finds the knife in 1. With 1 in hand it passes 2, which is not
        // held, and finds 3.
        manager.WeaponAt(inHand)!.droppable = false;
        manager.firstWeapon = inHand;
        game.Frames(1);
        Use(game);
        foreach (var s in held) Assert.Equal(s != dropped, manager.WeaponAt(s)!.held);
        Assert.Equal("Usable", manager.WeaponAt(dropped)!.Object.Tag);
        Assert.True(manager.WeaponAt(2)!.held);
    }

    [Fact]
    public void A_weapon_that_takes_no_slot_is_taken_without_dropping_anything()
    {
        using var game = Game(2);
        Hold(game, 1, 3);
        var manager = Manager(game);
        // The axe then neither needs a free slot nor raises the total, so three weapons are held
        // while the count stays at 2.
        manager.WeaponAt(2)!.addsToTotal = false;
        game.Frames(1);
        Use(game);
        Assert.True(manager.WeaponAt(1)!.held);
        Assert.True(manager.WeaponAt(3)!.held);
        Assert.True(manager.WeaponAt(2)!.held);
        Assert.Equal(2, manager.totalWeapons);
    }

    [Fact]
    public void A_lasting_pickup_stays_marks_its_weapon_and_with_full_slots_takes_the_one_in_hand_away_without_dropping()
    {
        using var game = Game(2, removeOnUse: false);
        Hold(game, 1, 3);
        var manager = Manager(game);
        manager.firstWeapon = 1;
        game.Frames(1);
        Use(game);
        var knife = manager.WeaponAt(1)!;
        var axe = manager.WeaponAt(2)!;
        Assert.False(knife.held);
        Assert.Equal(manager.Object, knife.Object.Parent); // given up, not laid in the level
        Assert.True(axe.held);
        // Marks the axe as coming from a pickup that is still there, which decides below what
        // dropping it does.
        Assert.True(axe.dropWillDuplicate);
        game.Run(1);
        Assert.False(game.Obj("Pickup").IsDestroyed);
        // The swap belongs to the pickup's removal, so one that stays leaves Pack inactive.
        Assert.False(game.Obj("Pack").ActiveSelf);
        Assert.Equal(2, manager.currentWeapon);

        // Dropping the axe that came from it does not make a second axe: it goes back to the pickup.
        manager.DropWeapon(2);
        Assert.Equal(manager.Object, axe.Object.Parent);
        Assert.False(axe.Object.ActiveSelf);
        Use(game);
        Assert.True(axe.held);
        Assert.Equal(2, Kit.Plays(game, "pickup"));
    }

    [Fact]
    public void A_pickup_for_a_weapon_number_the_manager_does_not_have_does_nothing()
    {
        // The manager has slots 0 to 3, so 9 finds no weapon; not even the full sound plays, and
        // the pickup stays.
        using var game = Game(9);
        game.Frames(1);
        Use(game);
        game.Run(1);
        Assert.Empty(game.Engine.Sound.Played);
        Assert.False(game.Obj("Pickup").IsDestroyed);
    }
}
