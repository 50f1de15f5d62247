/*
 * Checks what happens when the player takes keys and objective items: the key ring, the hammer,
 * battery and key flags, the sounds, and the objects an objective key swaps. Scenes are built from
 * JSON fragments around one player who has both use actions and the weapons. Pickups are reached
 * either by aiming and pressing Use, which also tests reach and tag, or by calling PickUpItem
 * directly, which skips both. References are fetched before the pickup so that IsDestroyed can
 * still be read afterwards.
 */
using System.Numerics;
using Gloam.Engine;
using Gloam.Interaction;
using Gloam.Kit;
using Gloam.Tests.Support;

namespace Gloam.Tests.Interaction;

public class PickupTests
{
    /// <summary>
    /// Things placed at x = 0 with a positive z lie straight ahead of this player, so tests call
    /// LookAt just for what stands to the side or has moved.
    /// </summary>
    static TestGame Game(string objects) =>
        TestGame.WithObjects(Kit.Player(Kit.LookAndUse + "," + Kit.KitUse, Kit.Weapons) + "," + objects);

    /// <summary>
    /// The extra text goes in right before the closing brace, so it has to begin with its own
    /// comma, as the "children" text of the arrow test does.
    /// </summary>
    static string Key(string name, string itemName, float x, float z, string extra = "") => $$"""
        { "template": "key", "name": "{{name}}", "position": [{{x}}, {{Kit.EyeY}}, {{z}}], "with": { "KeyPickup": { "itemName": "{{itemName}}" } }{{extra}} }
        """;

    static PlayerCharacter Player(TestGame game) => game.Get<PlayerCharacter>("Player");

    [Fact]
    public void The_kit_use_action_takes_a_key_in_reach_and_the_locked_door_then_opens()
    {
        using var game = Game(Key("Key", "study key", 1, 1) + "," + Kit.Door(1.5f, """, "isLocked": true, "doorName": "study key" """));
        var key = game.Obj("Key");
        var door = game.Get<DoorScript>("Frame/Door");
        game.Frames(1);
        // By the first frame the key has registered itself with the physics world as ignoring the
        // player's body.
        Assert.True(game.Physics().IsIgnoring(key.GetComponent<CollisionVolume>()!, PlayerKit.BodyVolume(Player(game))!));
        // This first press lands on the door, which is straight ahead. Without "study key" on the
        // ring it stays shut and shows the Locked object.
        Kit.PressUse(game);
        Assert.False(door.open);
        Assert.True(game.Obj("Locked").ActiveSelf);

        Kit.LookAt(game, new Vector3(1, Kit.EyeY, 1));
        game.Frames(1);
        Assert.True(game.Obj("Hand").ActiveSelf);
        Kit.PressUse(game);
        Assert.True(key.IsDestroyed);
        Assert.Equal(new[] { "study key" }, Player(game).Keys);
        // The sound has a position but no emitter path, so it does not hang on the key object that
        // has just been destroyed.
        var jingle = Assert.Single(game.Engine.Sound.Played, p => p.Clip.Name == "key-jingle");
        Assert.Equal((0.75f, (string?)null), (jingle.Volume, jingle.EmitterPath));
        Assert.Equal(new Vector3(1, Kit.EyeY, 1), jingle.Position);

        Kit.LookAt(game, new Vector3(0, Kit.EyeY, 1.5f));
        game.Frames(1);
        Kit.PressUse(game);
        Assert.True(door.open);
        Assert.False(game.Obj("Locked").ActiveSelf);
    }

    [Fact]
    public void A_thing_out_of_reach_or_not_usable_is_not_picked_up_and_a_second_key_of_a_name_adds_nothing()
    {
        // Far lies 2.3 units straight ahead. Near and Again are 1 across and 1 forward, about 1.41
        // away, so distance cannot be what keeps Near from being taken.
        using var game = Game(Key("Far", "k", 0, 2.3f) + "," + Key("Near", "k", -1, 1) + "," + Key("Again", "k", 1, 1));
        // The KeyPickup component stays in place, so the refusal below is down to the tag alone.
        game.Obj("Near").Tag = "Key";
        game.Frames(1);
        Kit.PressUse(game);
        Assert.False(game.Obj("Far").IsDestroyed);
        Kit.LookAt(game, new Vector3(-1, Kit.EyeY, 1));
        game.Frames(1);
        Kit.PressUse(game);
        Assert.Empty(Player(game).Keys);

        // The direct call passes over the tag check and puts "k" on the ring, so that Again then
        // offers a name already held. Again is still used up, but the ring keeps one entry.
        game.Get<KeyPickup>("Near").PickUpItem(game.Obj("Player"));
        var again = game.Obj("Again");
        Kit.LookAt(game, new Vector3(1, Kit.EyeY, 1));
        game.Frames(1);
        Kit.PressUse(game);
        Assert.True(again.IsDestroyed);
        Assert.Equal(new[] { "k" }, Player(game).Keys);
    }

    /// <summary>
    /// The last row shows that names are compared with case: "Hammer" sets no flag, yet the item is
    /// still removed and its sound still plays.
    /// </summary>
    [Theory]
    [InlineData("hammer", true, false, false)]
    [InlineData("battery", false, true, false)]
    [InlineData("key", false, false, true)]
    [InlineData("Hammer", false, false, false)]
    public void An_objective_item_sets_the_flag_its_name_gives_and_puts_nothing_on_the_key_ring(string item, bool hammer, bool battery, bool key)
    {
        using var game = Game($$"""
            { "name": "Item", "tag": "Usable", "position": [0, {{Kit.EyeY}}, 1], "components": [
                { "type": "CollisionVolume", "size": [0.2, 0.2, 0.2] }, { "type": "ObjectiveItem", "itemName": "{{item}}", "pickupSound": "pickup" } ] }
            """);
        var thing = game.Obj("Item");
        game.Frames(1);
        Kit.PressUse(game);
        var p = Player(game);
        Assert.Equal((hammer, battery, key), (p.hasHammer, p.hasBattery, p.hasKey));
        Assert.Empty(p.Keys);
        Assert.True(thing.IsDestroyed);
        Assert.Equal(1, Kit.Plays(game, "pickup"));
    }

    /// <summary>
    /// A comma already stands before the swap fields, so the text passed in must hold at least one
    /// field.
    /// </summary>
    static string ObjectiveKey(string swapFields) => $$"""
        { "name": "Key", "tag": "Usable", "position": [0, {{Kit.EyeY}}, 1], "components": [
            { "type": "CollisionVolume", "size": [0.2, 0.05, 0.1] },
            { "type": "KeyPickupObjective", "itemName": "gate key", "pickupSound": "key-jingle", {{swapFields}} } ] }
        """;

    /// <summary>
    /// Builds the five single fields plus seven window pairs, 5 + 14 = 19. The argument names the
    /// target object, not the field: "DoorOld" drops door_disable_1. The match includes the quotes,
    /// so one name cannot match part of another.
    /// </summary>
    static string SwapFields(string? leaveOut = null)
    {
        var fields = new List<string> { "\"WDMission\": \"Stage\"", "\"TextDisable\": \"OldText\"", "\"TextEnable\": \"NewText\"",
            "\"door_disable_1\": \"DoorOld\"", "\"door_enable_1\": \"DoorNew\"" };
        for (int i = 1; i <= 7; i++)
        {
            fields.Add($"\"window_disable_{i}\": \"W{i}Old\"");
            fields.Add($"\"window_enable_{i}\": \"W{i}New\"");
        }
        return string.Join(", ", fields.Where(f => leaveOut == null || !f.Contains($"\"{leaveOut}\"")));
    }

    /// <summary>
    /// Objects to be enabled start inactive and those to be disabled start active, so every switch
    /// leaves a visible change.
    /// </summary>
    static string SwapObjects()
    {
        var list = new List<string> { Json.Empty("Stage", false), Json.Empty("OldText"), Json.Empty("NewText", false), Json.Empty("DoorOld"), Json.Empty("DoorNew", false) };
        for (int i = 1; i <= 7; i++) { list.Add(Json.Empty($"W{i}Old")); list.Add(Json.Empty($"W{i}New", false)); }
        return string.Join(", ", list);
    }

    [Fact]
    public void An_objective_key_switches_its_nineteen_objects_half_a_second_later_once_and_then_goes()
    {
        using var game = Game(ObjectiveKey(SwapFields()) + "," + SwapObjects());
        var key = game.Obj("Key");
        var pickup = key.GetComponent<KeyPickupObjective>()!;
        game.Frames(1);
        Kit.PressUse(game);
        Assert.Equal(new[] { "gate key" }, Player(game).Keys);
        game.Run(0.25);
        pickup.PickUpItem(game.Obj("Player")); // used again while it waits: the sound once more, nothing new
        Assert.Equal(2, Kit.Plays(game, "key-jingle"));
        Assert.Single(Player(game).Keys);
        // Brings the time since the first use to one frame short of 0.5 seconds, and the next two
        // frames cross it. If the second use had restarted the wait, the swap would come near 0.75
        // and the checks below would fail.
        game.Run(0.25 - TestGame.Frame);
        Assert.False(game.Obj("Stage").ActiveSelf);
        game.Frames(2);
        Assert.True(key.IsDestroyed);
        Assert.True(game.Obj("Stage").ActiveSelf);
        Assert.False(game.Obj("OldText").ActiveSelf);
        Assert.True(game.Obj("NewText").ActiveSelf);
        Assert.False(game.Obj("DoorOld").ActiveSelf);
        Assert.True(game.Obj("DoorNew").ActiveSelf);
        for (int i = 1; i <= 7; i++)
        {
            Assert.False(game.Obj($"W{i}Old").ActiveSelf);
            Assert.True(game.Obj($"W{i}New").ActiveSelf);
        }
    }

    [Fact]
    public void An_unset_swap_object_stops_the_swap_there_and_the_key_stays()
    {
        // With door_disable_1 unset, the routine gets through Stage and OldText and then fails at
        // the door, before the windows and NewText.
        using var game = Game(ObjectiveKey(SwapFields(leaveOut: "DoorOld")) + "," + SwapObjects());
        game.ExpectError("KeyPickupObjective routine NextMission failed");
        var key = game.Obj("Key");
        game.Frames(1);
        key.GetComponent<KeyPickupObjective>()!.PickUpItem(game.Obj("Player"));
        game.Run(1);
        Assert.Single(game.Errors);
        // The key is removed at the end of the routine, after the swaps, so a failure partway
        // leaves it in the level.
        Assert.False(key.IsDestroyed);
        Assert.True(game.Obj("Stage").ActiveSelf);
        Assert.False(game.Obj("OldText").ActiveSelf); // switched before the empty one
        Assert.False(game.Obj("W1New").ActiveSelf);   // after it: untouched
        Assert.False(game.Obj("NewText").ActiveSelf);
    }

    [Fact]
    public void Taking_a_key_releases_an_arrow_stuck_in_it_and_hands_its_bullet_holes_back_to_the_pool()
    {
        using var game = Game(Key("Key", "k", 0, 1, """, "children": [ { "template": "arrow", "name": "Arrow", "position": [0, 0.05, 0] } ]"""));
        var key = game.Obj("Key");
        var arrow = game.Obj("Key/Arrow");
        var pool = game.Get<ObjectPool>("Player/Eye/Weapons/Pool");
        game.Frames(1);
        // The returned component sits on a child of the hole, so its parent is the object that
        // hangs on the key and must go back to the pool.
        var hole = pool.PlaceBulletHole(key.Position + new Vector3(0, 0.025f, 0), Vector3.UnitY, key).Object.Parent!;
        Assert.Equal(key, hole.Parent);
        Assert.True(hole.ActiveInHierarchy);

        Kit.PressUse(game);
        Assert.True(key.IsDestroyed);
        // Neither child goes down with the key: the hole returns inactive to the pool, while the
        // arrow is left without a parent.
        Assert.False(hole.IsDestroyed);
        Assert.Equal(pool.Object, hole.Parent);
        Assert.False(hole.ActiveSelf);
        Assert.False(arrow.IsDestroyed);
        Assert.Null(arrow.Parent);
        Assert.Equal("Usable", arrow.Tag);
        Assert.True(arrow.GetComponent<Arrow>()!.falling);
        // The arrow needs a moving body to fall and a solid volume to land, and the Usable tag
        // lets the use action take it afterwards.
        Assert.False(arrow.GetComponent<PhysicsBody>()!.isKinematic);
        Assert.False(arrow.GetComponent<CollisionVolume>()!.isTrigger);
        float y = arrow.Position.Y;
        game.Run(0.3);
        Assert.True(arrow.Position.Y < y - 0.2f);

        // Where it fell the player can pick it up.
        Kit.LookAt(game, arrow.Position);
        game.Frames(1);
        Kit.PressUse(game);
        Assert.True(arrow.IsDestroyed);
    }
}

static class TestGameKitExtensions
{
    /// <summary>
    /// Also used by the weapon pickup tests in this namespace to ask which volumes ignore each
    /// other.
    /// </summary>
    public static PhysicsWorld Physics(this TestGame game) => game.Scene.Physics;
}
