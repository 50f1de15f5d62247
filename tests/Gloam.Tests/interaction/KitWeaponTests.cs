/*
 * Plays through fights in small scenes: the first class covers the player's weapons, the second an
 * enemy that hunts the player. Weapon tests start from Game, which builds the scene and puts one
 * weapon in hand before any frame runs, then drive it with held and released buttons. Chase tests
 * build a Ghoul six units ahead of the player and let time pass, reading its position, its chasing
 * flag and its count of attacks. Many expected numbers rest on weapon and enemy settings that the
 * scene text leaves at their defaults.
 */
using System.Numerics;
using Gloam.Engine;
using Gloam.Kit;
using Gloam.Tests.Support;

namespace Gloam.Tests.Interaction;

public class KitWeaponTests
{
    /// <summary>The kit player holding one weapon in hand, and a target ahead at a distance.</summary>
    static TestGame Game(int inHand, string target) => Setup(TestGame.WithObjects(Kit.Player(Kit.KitUse, Kit.Weapons) + "," + target), inHand);

    /// <summary>
    /// Must run before the first frame, because the weapon is both marked as held and named as the
    /// one to start with. Index 1 is the knife, 2 the axe and 3 the pistol, and 0 stands for empty
    /// hands. Callers step one frame before they use the weapon.
    /// </summary>
    static TestGame Setup(TestGame game, int inHand)
    {
        var m = game.Get<WeaponManager>("Player/Eye/Weapons");
        m.WeaponAt(inHand)!.held = true;
        m.firstWeapon = inHand;
        return game;
    }

    /// <summary>
    /// The capsule's surface lies 0.35 nearer than z. On death onDie calls CountingKills on Tally,
    /// whose ObjTrigger switches AllDead on, so a test can follow a kill from the last hit to the
    /// mission's result.
    /// </summary>
    static string Enemy(float z, float hitPoints = 100) => $$"""
        { "name": "Ghoul", "tag": "Flesh", "position": [0, {{Kit.EyeY}}, {{z}}], "components": [
            { "type": "CollisionVolume", "shape": "Capsule", "radius": 0.35, "height": 1.8 }, { "type": "PhysicsBody" },
            { "type": "EnemyDamage", "hitPoints": {{hitPoints}}, "removeAfter": 1, "dieSound": "enemy-death",
              "onDie": [ { "target": "Tally", "class": "EnemyKillMission", "op": "CountingKills" } ] } ] },
        { "name": "Tally", "components": [ { "type": "TextLabel" }, { "type": "EnemyKillMission", "ObjTrigger": "AllDead" } ] },
        { "name": "AllDead", "active": false }
        """;

    /// <summary>
    /// The second frame runs with the button up, so that a following call starts a new press and
    /// not a longer hold.
    /// </summary>
    static void Fire(TestGame game)
    {
        game.Hold("Fire");
        game.Frames(1);
        game.Release("Fire");
        game.Frames(1);
    }

    [Fact]
    public void The_pistol_shoots_one_round_per_press_with_its_sound_and_flash_and_leaves_a_bullet_hole_on_the_wall()
    {
        using var game = Game(3, Kit.Box("Wall", 0, Kit.EyeY, 6, size: 2));
        var gun = game.Get<Firearm>("Player/Eye/Weapons/Pistol");
        game.Frames(1);
        Fire(game);
        // The clip starts with 8 rounds, so one press leaves 7, and the label shows these beside
        // the 16 spare ones.
        Assert.Equal(7, gun.bulletsLeft);
        Assert.Equal(1, Kit.Plays(game, "gunshot"));
        Assert.True(gun.muzzleFlash!.intensity > 0);
        Assert.Equal("7 / 16", game.Get<TextLabel>("Player/Eye/Weapons/Pistol/AmmoLabel").text);
        var wall = game.Obj("Wall");
        // The hole is made a child of the wall. With a wall of size 2 centred at z = 6, the near
        // face is at 5, where the hole must lie.
        var hole = Assert.Single(wall.Children);
        Assert.Equal("BulletHole", hole.Name);
        Assert.Equal(5f, hole.Position.Z, 2); // on the wall's near face
        game.Frames(5);
        Assert.Equal(0f, gun.muzzleFlash.intensity);

        // Waits out the time between shots, so that the hold below is limited only by the rule of
        // one round per press. The clip then goes from 7 to 6.
        game.Run(gun.fireInterval);
        game.Hold("Fire");
        game.Frames(30); // held: one round only
        Assert.Equal(6, gun.bulletsLeft);
    }

    [Fact]
    public void An_empty_clip_reloads_from_the_spare_rounds_and_with_none_left_the_trigger_clicks()
    {
        using var game = Game(3, "");
        var gun = game.Get<Firearm>("Player/Eye/Weapons/Pistol");
        // One round in the clip and 3 spare let a single shot empty the clip, which starts the
        // reload without any button for it.
        gun.bulletsLeft = 1;
        gun.ammo = 3;
        game.Frames(1);
        Fire(game);
        Assert.Equal(0, gun.bulletsLeft);
        Assert.True(gun.IsReloading);
        // A press during the reload is ignored: ShotsFired stays at 1, and the single click
        // counted at the end shows that this press made none.
        Fire(game);
        Assert.Equal(1, gun.ShotsFired);
        game.Run(gun.reloadTime);
        Assert.Equal((3, 0), (gun.bulletsLeft, gun.ammo));
        // The reload moved all 3 spare rounds into the clip. These three shots use them up, with a
        // wait after each, and the fourth press finds nothing. That gives 1 + 3 = 4 shots, one
        // click and no second reload.
        for (int i = 0; i < 3; i++) { Fire(game); game.Run(gun.fireInterval); }
        Fire(game);
        Assert.Equal(4, gun.ShotsFired);
        Assert.Equal(1, Kit.Plays(game, "empty-click"));
        Assert.Equal(1, Kit.Plays(game, "reload"));
    }

    [Fact]
    public void Shots_hurt_an_enemy_until_it_dies_once_is_counted_and_is_removed()
    {
        using var game = Game(3, Enemy(5, hitPoints: 60));
        var ghoul = game.Obj("Ghoul");
        var damage = ghoul.GetComponent<EnemyDamage>()!;
        game.Frames(1);
        Fire(game);
        // One pistol hit takes 34 points: 60 - 34 = 26. The second hit takes more than the 26
        // left, so it kills.
        Assert.Equal(26f, damage.hitPoints, 3);
        Assert.Empty(ghoul.Children); // no bullet holes in flesh
        game.Run(0.3);
        Fire(game);
        Assert.True(damage.dead);
        Assert.Equal("Untagged", ghoul.Tag);
        game.Frames(1);
        // The kill count belongs to the class and not to one object, so it is read by type.
        Assert.Equal(1, game.ClassWide(typeof(Gloam.Objectives.EnemyKillMission), "killCount"));
        Assert.True(game.Obj("AllDead").ActiveSelf);
        Assert.Equal(1, Kit.Plays(game, "enemy-death"));

        game.Run(0.3);
        Fire(game); // the body no longer takes hits
        Assert.Equal(1, damage.onDie.InvokeCount);
        // The enemy is set to be removed 1 second after death, so 3 seconds are ample for the
        // wait.
        game.RunUntil(() => ghoul.IsDestroyed, 3);
    }

    [Theory]
    [InlineData(1.2f, true)]
    [InlineData(2.6f, false)]
    public void A_knife_swing_hurts_an_enemy_within_its_reach_a_moment_after_the_press(float distance, bool hit)
    {
        // The distance is meant to the enemy's surface, so the capsule's radius of 0.35 is added
        // to get its centre: 1.2 puts the centre at 1.55.
        using var game = Game(1, Enemy(distance + 0.35f));
        var knife = game.Get<MeleeWeapon>("Player/Eye/Weapons/Knife");
        var damage = game.Get<EnemyDamage>("Ghoul");
        game.Frames(1);
        Fire(game);
        // The swing is heard at once but hurts only after meleeSwingDelay, so the enemy still has
        // its full 100 points after the two frames of Fire. A hit then takes 30.
        Assert.Equal(100f, damage.hitPoints);
        Assert.Equal(1, Kit.Plays(game, "melee-swing"));
        game.Run(knife.meleeSwingDelay);
        Assert.Equal(hit ? 70f : 100f, damage.hitPoints);
        Assert.Equal(hit ? 1 : 0, knife.Hits);
    }

    [Fact]
    public void A_dropped_weapon_lies_in_front_of_the_player_and_the_use_action_takes_it_back()
    {
        // Box makes only cubes, so the size is widened by replacing text. The pattern must match
        // Box's output exactly, or the floor silently stays 1 wide. Its top is at y = 0.
        using var game = Game(2, Kit.Box("Floor", 0, -0.5f, 0, size: 1).Replace("[1, 1, 1]", "[20, 1, 20]"));
        var manager = game.Get<WeaponManager>("Player/Eye/Weapons");
        var axe = manager.WeaponAt(2)!;
        game.Frames(1);
        game.Hold("DropWeapon");
        game.Frames(1);
        game.Release("DropWeapon");
        Assert.False(axe.held);
        Assert.Equal(0, manager.currentWeapon);
        // The tag is what offers the lying axe to the use action. Once taken back it is "Untagged"
        // again.
        Assert.Equal("Usable", axe.Object.Tag);
        Assert.Equal(0f + axe.dropSize.Y / 2, axe.Object.Position.Y, 2); // on the floor
        Assert.InRange(axe.Object.Position.Z, 0.5f, 1f);
        // The axe lies less than a unit from the player, and collisions between it and the
        // player's body are switched off.
        Assert.True(game.Physics().IsIgnoring(axe.Object.GetComponent<CollisionVolume>()!, PlayerKit.BodyVolume(manager.Player!)!));

        Kit.LookAt(game, axe.Object.Position);
        game.Frames(1);
        Kit.PressUse(game);
        Assert.True(axe.held);
        Assert.Equal(manager.Object, axe.Object.Parent);
        // Taking the axe back marks it as held at once, but it comes into the hand only after a
        // short change of weapons.
        game.Run(0.3);
        Assert.Equal(2, manager.currentWeapon);
        Assert.True(axe.Object.ActiveSelf);
        Assert.Equal("Untagged", axe.Object.Tag);
    }

    [Fact]
    public void The_next_weapon_button_goes_round_the_held_weapons()
    {
        using var game = Game(3, "");
        var manager = game.Get<WeaponManager>("Player/Eye/Weapons");
        game.Frames(1);
        var order = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            game.Hold("NextWeapon");
            game.Frames(1);
            game.Release("NextWeapon");
            // Gives each change time to finish before the next press. Only the pistol is held, so
            // the round skips 1 and 2 and goes from 3 to empty hands, back to 3 and to empty hands
            // again.
            game.Run(0.4);
            order.Add(manager.currentWeapon);
        }
        Assert.Equal(new[] { 0, 3, 0 }, order);
    }
}

public class EnemyChaseTests
{
    /// <summary>
    /// Both arguments are pasted into JSON and must begin with a comma unless they are empty:
    /// chaseFields continues the EnemyChase component, and extra continues the list of objects
    /// after Dead.
    /// </summary>
    static TestGame Game(string extra, string chaseFields = "") => TestGame.WithObjects(Kit.Player() + "," + $$"""
        { "name": "Ghoul", "tag": "Flesh", "position": [0, 1, 6], "components": [
            { "type": "CollisionVolume", "shape": "Capsule", "radius": 0.35, "height": 1.8 }, { "type": "PhysicsBody" },
            { "type": "EnemyChase", "growlSound": "monster-growl", "playerHurtSound": "player-hurt"{{chaseFields}} },
            { "type": "EnemyDamage" } ] },
        { "name": "Dead", "active": false }
        """ + extra);

    [Fact]
    public void An_enemy_that_sees_the_player_walks_up_and_strikes_until_the_player_dies()
    {
        using var game = Game("", """, "attackDamage": 40, "attackInterval": 1""");
        var player = game.Get<PlayerCharacter>("Player");
        player.deathObject = game.Obj("Dead");
        var ghoul = game.Obj("Ghoul");
        var chase = ghoul.GetComponent<EnemyChase>()!;
        game.Frames(1);
        Assert.True(chase.chasing);
        game.Run(1);
        // Starting from z = 6, one second of walking gives 6 - 1.6 = 4.4, the middle of the range.
        Assert.InRange(ghoul.Position.Z, 4.2f, 4.6f); // walking at 1.6 a second
        game.RunUntil(() => chase.Attacks > 0, 5);
        Assert.InRange(Vector3.Distance(ghoul.Position, player.Object.Position), 1f, 1.31f);
        Assert.Equal(60f, player.health);
        Assert.True(Kit.Plays(game, "player-hurt") == 1);
        game.RunUntil(() => player.IsDead, 5);
        // Strikes of 40 take the health from 100 to 60, 20 and then 0. The third would pass zero
        // by 20, so the health is held at 0.
        Assert.Equal(0f, player.health);
        Assert.True(game.Obj("Dead").ActiveSelf);
        int attacks = chase.Attacks;
        // Three seconds are several attack intervals, so an enemy that kept striking a dead player
        // would raise the count.
        game.Run(3);
        Assert.Equal(attacks, chase.Attacks);
    }

    [Fact]
    public void A_wall_between_hides_the_player_and_a_wall_in_the_way_is_walked_around_not_through()
    {
        // The wall is 3 wide, 3 high and 0.3 thick, halfway between the two. A sightRange of 20
        // rules out distance as the reason why the player is not seen.
        using var game = Game("," + Kit.Box("Wall", 0, 1, 3, size: 1).Replace("[1, 1, 1]", "[3, 3, 0.3]"), """, "sightRange": 20""");
        var ghoul = game.Obj("Ghoul");
        var chase = ghoul.GetComponent<EnemyChase>()!;
        game.Run(1);
        Assert.False(chase.chasing);

        chase.chasing = true; // it has heard the player
        for (int i = 0; i < 600 && chase.Attacks == 0; i++)
        {
            game.Frames(1);
            var p = ghoul.Position;
            // The body (radius 0.35) never sinks into the wall.
            float dx = MathF.Max(MathF.Abs(p.X) - 1.5f, 0), dz = MathF.Max(MathF.Abs(p.Z - 3) - 0.15f, 0);
            // dx and dz are how far the centre lies outside the wall's half width of 1.5 and half
            // thickness of 0.15, or 0 within them, so the root is the distance to the wall's
            // surface. At x = 0, z = 3.6 it is 0.45. The limit of 0.34 leaves 0.01 for rounding.
            Assert.True(MathF.Sqrt(dx * dx + dz * dz) > 0.34f, $"inside the wall at {p}");
        }
        // The loop also ends after 600 frames, so this check is what proves that the enemy got
        // round the wall.
        Assert.True(chase.Attacks > 0);
    }

    [Fact]
    public void A_far_player_is_not_noticed_and_one_out_of_range_is_given_up()
    {
        // The player starts 6 away, outside the sight range of 4. At z = 3 the gap is 3 and the
        // chase begins; at z = -10 it is far above the loseRange of 8 and the chase ends.
        using var game = Game("", """, "sightRange": 4, "loseRange": 8""");
        var chase = game.Get<EnemyChase>("Ghoul");
        game.Run(1);
        Assert.False(chase.chasing);
        game.Place("Player", 0, 1, 3);
        game.Frames(1);
        Assert.True(chase.chasing);
        game.Place("Player", 0, 1, -10);
        game.Frames(1);
        Assert.False(chase.chasing);
    }
}
