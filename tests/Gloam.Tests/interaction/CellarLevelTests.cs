using System.Numerics;
using Gloam.Engine;
using Gloam.Interaction;
using Gloam.Tests.Support;

namespace Gloam.Tests.Interaction;

/// <summary>The cellar's storeroom: its key in the dresser (which bursts the bulb), the thing in the corner, the last crate inside.</summary>
public class CellarLevelTests
{
    static string RealLevel(string name) => File.ReadAllText(Path.Combine(LevelCatalog.FindContentRoot(), "levels", name + ".json"));

    [Fact]
    public void The_storeroom_opens_only_with_the_dresser_key_and_the_stairs_door_never_opens()
    {
        using var game = new TestGame(("c1_cellar", RealLevel("c1_cellar")));
        var player = game.Obj("Player");
        game.Frames(2);

        var storeDoor = game.Get<DoorScript>("StoreDoor/Leaf");
        storeDoor.ChangeDoorState();
        Assert.False(storeDoor.open);
        Assert.True(game.Obj("StoreDoor/LockedText").ActiveSelf);

        // The key rides out with the drawer, then goes onto the key ring.
        var key = game.Obj("Dresser/Drawer/StoreKey");
        var shut = key.Position;
        game.Get<Drawer>("Dresser/Drawer").openDrawer();
        game.Run(1);
        Assert.True(Vector3.Distance(shut, key.Position) > 0.3f);
        key.GetComponent<KeyPickupObjective>()!.PickUpItem(player);
        game.Run(0.6);
        Assert.Null(game.Scene.Find("Dresser/Drawer/StoreKey"));

        // Taking it bursts the bulb, and the objective says what is left to do in the dark.
        Assert.False(game.Obj("Bulb").ActiveSelf);
        Assert.False(game.Obj("Canvas/Objective").ActiveSelf);
        Assert.True(game.Obj("Dark/Objective").ActiveInHierarchy);

        storeDoor.ChangeDoorState();
        Assert.True(storeDoor.open);

        var cellarDoor = game.Get<DoorScript>("CellarDoor/Leaf");
        cellarDoor.ChangeDoorState();
        Assert.False(cellarDoor.open);
    }

    [Fact]
    public void Stepping_into_the_storeroom_shows_the_figure_for_a_moment_and_the_hatch_waits_for_the_crate_inside()
    {
        using var game = new TestGame(("c1_cellar", RealLevel("c1_cellar")));
        var player = game.Obj("Player");
        game.Frames(2);
        Assert.False(game.Obj("Storeroom/Standing").ActiveSelf);

        // The two crates in the cellar itself are not enough.
        game.Input.SetButton("Use", true);
        foreach (var crate in new[] { "Crate1", "Crate2" })
        {
            player.Position = game.Obj(crate).Position + Vector3.UnitY;
            game.Frames(6);
        }
        game.Input.SetButton("Use", false);
        player.Position = new Vector3(0, 1, 0);
        game.Run(1.5);
        Assert.False(game.Obj("WayOut").ActiveSelf);

        player.Position = game.Obj("Storeroom/Corner").Position;
        game.Frames(3);
        Assert.True(game.Obj("Storeroom/Standing").ActiveSelf);
        game.Run(1.5);
        Assert.Null(game.Scene.Find("Storeroom/Standing"));

        game.Input.SetButton("Use", true);
        player.Position = game.Obj("Crate3").Position + Vector3.UnitY;
        game.Frames(6);
        game.Input.SetButton("Use", false);
        game.Run(1.5);
        Assert.True(game.Obj("WayOut").ActiveSelf);
        Assert.Null(game.Scene.Find("Dark/Objective")); // only the way out is left to tell
    }
}
