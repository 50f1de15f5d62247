using Gloam.Engine;
using Gloam.Interaction;
using Gloam.Kit;
using Gloam.Tests.Support;

namespace Gloam.Tests.Interaction;

/// <summary>The house level's own wiring, stage by stage, with the game's real level and templates.</summary>
public class HouseLevelTests
{
    static string RealLevel(string name) => File.ReadAllText(Path.Combine(LevelCatalog.FindContentRoot(), "levels", name + ".json"));

    [Fact]
    public void The_house_goes_from_the_fuse_to_the_yard_exit_stage_by_stage()
    {
        using var game = new TestGame(("c1_house", RealLevel("c1_house")), ("c1_yard", RealLevel("c1_yard")));
        var player = game.Obj("Player");
        game.Frames(2);

        // The fuse brings the hall's light back.
        game.Get<FuseRaycast>("Player/Eye").onDie.Invoke();
        Assert.True(game.Obj("HallPower").ActiveSelf);

        // The axe shows the backpack; the backpack wakes the kitchen.
        game.Get<WeaponPickupObjective>("Axe").PickUpItem();
        game.Run(0.6);
        Assert.True(game.Obj("Backpack").ActiveSelf);
        Assert.True(game.Obj("Objectives/Backpack").ActiveSelf);
        game.Get<Backpack>("Backpack").DisableBackpack();
        game.Run(0.2);
        Assert.True(game.Obj("KitchenThreat").ActiveSelf);
        Assert.True(game.Obj("Objectives/StudyKey").ActiveSelf);

        // The window's wind opens the desk drawer, and the study key in it comes out with it.
        var studyKey = game.Obj("Desk/Drawer/StudyKey");
        var shut = studyKey.Position;
        game.Get<WindowScript>("Window").changeState();
        game.Run(2);
        Assert.True(game.Get<DrawerScript>("Desk").open);
        Assert.True(System.Numerics.Vector3.Distance(shut, studyKey.Position) > 0.3f);
        studyKey.GetComponent<KeyPickup>()!.PickUpItem(player);
        var studyDoor = game.Get<DoorScript>("StudyDoor/Leaf");
        studyDoor.ChangeDoorState();
        Assert.True(studyDoor.open);

        // The back door key: the lights go out, the wardrobe bursts, the arrow in the key falls.
        var arrow = game.Obj("BackDoorKey/Arrow");
        game.Get<KeyPickupObjective>("BackDoorKey").PickUpItem(player);
        game.Run(0.6);
        Assert.True(game.Obj("HuntStage").ActiveSelf);
        Assert.False(game.Obj("LivingLamp").ActiveSelf);
        Assert.True(game.Obj("Dread/Handprint4").ActiveSelf);
        Assert.True(game.Obj("Wardrobe/Broken").ActiveSelf);
        Assert.Equal("Usable", arrow.Tag);

        // Every enemy killed: the house goes quiet.
        var enemies = game.Scene.Tags.Active("Flesh").Select(o => o.GetComponent<EnemyDamage>()!).ToList();
        Assert.Equal(3, enemies.Count);
        foreach (var e in enemies) e.ApplyDamage(1000);
        game.Frames(2);
        Assert.Equal("3", game.Get<TextLabel>("HuntStage/KillTally").text);
        Assert.True(game.Obj("AllQuiet").ActiveSelf);

        // The back door opens with its key; two seconds later the way out is there.
        game.Get<EndDoorScript>("BackDoor/Leaf").ChangeDoorState();
        game.Run(2.1);
        Assert.True(game.Obj("Exit").ActiveSelf);
        Assert.False(game.Obj("Objectives/Escape").ActiveSelf);

        // Into the yard: level 3 is released and the yard loads after the fade.
        game.Place("Player", 12.5f, 1, 4);
        game.RunUntil(() => game.Scene.Name == "c1_yard", 5);
        Assert.Equal(3, game.Engine.Store.GetInt("Level", 0));
    }

    [Fact]
    public void Dying_in_the_house_shows_the_failure_screen()
    {
        using var game = new TestGame(("c1_house", RealLevel("c1_house")));
        game.Frames(1);
        game.Get<PlayerCharacter>("Player").ApplyDamage(500);
        game.Frames(1);
        Assert.True(game.Obj("MissionFailed").ActiveSelf);
    }
}
