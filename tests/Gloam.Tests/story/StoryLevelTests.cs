using System.Numerics;
using Gloam.Engine;
using Gloam.Flow;
using Gloam.Interaction;
using Gloam.Story;
using Gloam.Tests.Support;
using Hands = Gloam.Tests.Interaction.Kit;
using UseKit = Gloam.Tests.Interaction.Kit;

namespace Gloam.Tests.Story;

/// <summary>The shipped story levels play their beats in order, with nothing going wrong on the way.</summary>
public class StoryLevelTests
{
    static TestGame Shipped(string name) =>
        new((name, File.ReadAllText(Path.Combine(LevelCatalog.FindContentRoot(), "levels", name + ".json"))));

    /// <summary>Stands the player at a spot, looks at a thing and presses Use once, as a player walking up would.</summary>
    static void UseAt(TestGame game, Vector3 feet, Vector3 target)
    {
        game.Place("Player", feet.X, feet.Y, feet.Z);
        game.Frames(2);
        UseKit.LookAt(game, target);
        game.Frames(1);
        UseKit.PressUse(game);
    }

    [Fact]
    public void The_call_types_its_story_runs_the_phone_turns_the_lights_out_and_lets_the_monster_walk()
    {
        using var game = Shipped("c2_phone");
        game.Engine.Clock.TimeScale = 0; // as the previous level's end screen leaves it
        game.Frames(1);
        Assert.Equal(1f, game.Engine.Clock.TimeScale);
        Assert.Same(game.Get<PauseMenu>("PauseMenu"), game.Get<smsDisplay>("Canvas/Phone").freezePause);
        Assert.False(game.Get<PauseMenu>("PauseMenu").Enabled);

        game.Run(7);
        Assert.Equal("Hollow Lane, 2:14 a.m. The power has been failing all night.", game.Get<TextLabel>("Canvas/StoryText").text);
        Assert.Equal(2, Enumerable.Range(1, 7).Count(i => game.Obj($"Canvas/Phone/Text_{i}").ActiveSelf));

        game.Run(5.1);
        Assert.False(game.Obj("Lights").ActiveSelf);
        Assert.False(game.Obj("Generator").ActiveSelf);
        Assert.True(game.Obj("Canvas/DarkText").ActiveSelf);
        var towerLamp = game.Get<LightSource>("Tower/Lamp"); // on its own power: it goes on pulsing
        float brightest = 0;
        for (int i = 0; i < 60; i++) { game.Frames(1); brightest = MathF.Max(brightest, towerLamp.intensity); }
        Assert.True(brightest > 2.5f);

        game.RunUntil(() => !game.Obj("Canvas/Phone").ActiveSelf, 15);
        Assert.True(game.Get<PauseMenu>("PauseMenu").Enabled);
        Assert.True(game.Obj("GoTime").ActiveSelf);
        var monster = game.Obj("Monster");
        var start = monster.Position;
        game.Run(5.1);
        Assert.True(monster.ActiveSelf);
        game.Run(3);
        Assert.True((monster.Position - start).Length() > 2);
        Assert.Contains(game.Engine.Sound.Played, p => p.Clip.Name == "monster-growl");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Hollow_lanes_barrier_stays_shut_until_the_deputys_keys_are_taken_and_they_bring_the_thing_back()
    {
        using var game = Shipped("c2_phone");
        game.Hold("Submit");
        game.Run(1);
        game.Release("Submit");
        var gate = game.Get<DoorScript>("Barrier/Gate/Leaf");
        void UseGate() => UseAt(game, new Vector3(0, 0.9f, 34.6f), new Vector3(0, 1.3f, 36));

        // Straight up the road without the keys: the gate is chained.
        UseGate();
        Assert.False(gate.open);
        Assert.True(game.Obj("Barrier/Gate/LockedText").ActiveSelf);
        Assert.True(game.Obj("GoTime/Objective").ActiveSelf);

        // The keys on the Hales' couch: the candle dies, the objective turns to the gate and the thing comes back.
        UseAt(game, new Vector3(11.9f, 0.9f, 3.4f), game.Obj("HaleHouse/DeputyKeys").Position);
        game.Run(0.6);
        Assert.Null(game.Scene.Find("HaleHouse/DeputyKeys"));
        Assert.False(game.Obj("HaleHouse/Candle").ActiveSelf);
        Assert.False(game.Obj("GoTime/Objective").ActiveSelf);
        Assert.True(game.Obj("GoTime/GateObjective").ActiveSelf);
        Assert.False(game.Obj("Canvas/RunText").ActiveSelf);
        var monster = game.Obj("Return/Monster2");
        var start = monster.Position;
        game.Run(2);
        Assert.True((monster.Position - start).Length() > 1);

        UseGate();
        Assert.True(gate.open);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_station_file_taken_sends_something_in_at_the_front_and_the_fire_doors_key_lets_the_player_out_the_back()
    {
        using var game = Shipped("c2_station");
        game.Frames(1);
        var fireDoor = game.Get<DoorScript>("Yard/FireDoor/Leaf");
        void UseFireDoor() => UseAt(game, new Vector3(5, 0.9f, 18.7f), new Vector3(5, 1.3f, 20));

        UseFireDoor();
        Assert.False(fireDoor.open);

        // The evidence room opened and emptied: the escape begins instead of the level's end.
        game.Obj("Stages/Evidence").SetActive(true);
        foreach (var c in new[] { "Case1", "Case2", "Case3" }) game.Obj("Stages/Cases/" + c).Destroy();
        game.Run(1.5);
        Assert.True(game.Obj("Stages/Escape").ActiveSelf);
        Assert.False(game.Obj("LevelEnd").ActiveSelf);
        Assert.True(game.Obj("Stages/Escape/Objective").ActiveSelf);
        Assert.Contains(game.Engine.Sound.Played, p => p.Clip.Name == "window-slam");

        UseAt(game, new Vector3(0.75f, 0.9f, 11.5f), game.Obj("Stages/Escape/FireKey").Position);
        game.Run(0.6);
        Assert.True(game.Obj("Stages/Escape/Out/Objective").ActiveSelf);
        Assert.False(game.Obj("Stages/Escape/Objective").ActiveSelf);
        Assert.False(game.Obj("Lights/Inside").ActiveSelf);
        // The blackout's old text must not come back over the way out.
        game.Run(13);
        Assert.False(game.Obj("Stages/Evidence/DarkObjective").ActiveSelf);
        Assert.False(game.Obj("Stages/Evidence/Count").ActiveSelf);

        UseFireDoor();
        Assert.True(fireDoor.open);
        game.Place("Player", -3.5f, 0.9f, -3.3f);
        game.Run(0.5);
        Assert.True(game.Obj("LevelEnd").ActiveSelf);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_tower_brings_the_monster_behind_the_player_then_at_its_foot_types_the_ending_and_goes_dark()
    {
        using var game = Shipped("c3_tower");
        game.Run(5.2);
        Assert.True(game.Obj("Monster").ActiveSelf);
        Assert.True(game.Obj("Canvas/Intro/Scare").ActiveSelf);
        Assert.Contains(game.Engine.Sound.Played, p => p.Clip.Name == "jump-scare");
        game.Run(2.5);
        Assert.Null(game.Scene.Find("Canvas/Intro/Scare")); // a flash, not a curtain over the walk

        game.Run(10);
        Assert.True(game.Obj("ShedLights").ActiveSelf); // the ending waits for the player at the tower's foot
        Assert.Equal("Climb the path to the tower", game.Get<TextLabel>("Canvas/Intro/Objective").text);
        game.Obj("Player").Position = game.Obj("TowerFoot").Position;
        game.Run(0.5);
        Assert.False(game.Obj("Canvas/Intro").ActiveSelf);
        Assert.True(game.Obj("LastCable/Objective").ActiveSelf);
        game.Run(3);
        Assert.False(game.Obj("Blackout").ActiveSelf); // one cable still feeds it: nothing ends until it is pulled

        game.Obj("Player").Position = game.Obj("LastCable/CableZone").Position;
        game.Hold("Use");
        game.Run(0.3);
        game.Release("Use");
        Assert.False(game.Obj("LastCable/Objective").ActiveSelf);
        game.Run(2.2);
        Assert.True(game.Obj("LastCable/JunctionBox/CableOut").ActiveSelf);
        Assert.True(game.Obj("Blackout/Watch").ActiveSelf);

        game.Run(12);
        Assert.False(game.Obj("ShedLights").ActiveSelf);
        Assert.False(game.Obj("Blackout/Watch").ActiveSelf);
        Assert.True(game.Obj("Ending").ActiveSelf);
        game.Run(9);
        Assert.Equal("The tower was never sending. It was calling. And tonight, something answered.", game.Get<TextLabel>("Ending/Text").text);

        game.Run(4);
        Assert.False(game.Obj("TowerLights").ActiveSelf);
        Assert.False(game.Obj("Monster").ActiveSelf);
        Assert.True(game.Obj("LevelEnd").ActiveSelf);
        game.Frames(1);
        Assert.Equal(0f, game.Engine.Clock.TimeScale);
        Assert.Equal(25, game.Engine.Store.GetInt("LevelNew2", 0));
        Assert.Equal("The End", game.Get<TextLabel>("LevelEnd/Title").text);
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData(true)]  // up to the chained gate first, then off to the hut
    [InlineData(false)] // straight to the floodlit hut: the gate never asks for its key
    public void The_towers_gate_is_chained_until_the_linesmans_key_is_taken_and_the_thing_at_it_goes_when_approached(bool gateFirst)
    {
        using var game = Shipped("c3_tower");
        game.Run(0.5);
        var leaf = game.Obj("Gate/Leaf");
        if (gateFirst)
        {
            UseDoorFrom(game, "Gate", 0, 4.8f);
            Assert.False(game.Obj("Canvas/Intro/Objective").ActiveSelf);
            Assert.True(game.Obj("Canvas/Intro/FindKey").ActiveSelf);
            Assert.True(game.Obj("Canvas/GateText").ActiveSelf);
            Assert.InRange(Hands.DoorAngle(leaf), -1f, 1f);
            Assert.Equal(1, Hands.Plays(game, "door-locked"));
        }

        game.Place("Player", 7.6f, 1, -1.2f); // at the linesman's desk
        game.Run(0.3);
        game.Hold("Use");
        game.Run(0.3);
        game.Release("Use");
        Assert.True(game.Obj("Canvas/LogText").ActiveSelf);
        TakeFrom(game, "GateKey", 7.6f, -1.2f);
        Assert.True(game.Get<Gloam.Kit.PlayerCharacter>("Player").HasKey("gate key"));
        Assert.True(game.Obj("Canvas/Intro/OpenGate").ActiveSelf);
        Assert.False(game.Obj("Canvas/Intro/FindKey").ActiveSelf);
        Assert.False(game.Obj("Canvas/Intro/Objective").ActiveSelf);
        Assert.False(game.Obj("HutLamp").ActiveSelf);
        Assert.False(game.Obj("Canvas/LogText").ActiveSelf); // the lamp is out: nothing left to read by
        Assert.True(game.Obj("KeyTaken/Figure").ActiveSelf);
        Assert.False(game.Scene.Find("GateNotice")?.ActiveSelf ?? false); // with the key in hand the gate asks for nothing

        game.Place("Player", 0, 1, 2.5f); // walking up to it
        game.Run(0.5);
        Assert.False(game.Obj("KeyTaken/Figure").ActiveSelf);
        Assert.True(game.Obj("Canvas/GoneText").ActiveSelf);
        Assert.False(game.Obj("Canvas/Intro/FindKey").ActiveSelf);
        Assert.True(game.Obj("Canvas/Intro/OpenGate").ActiveSelf);
        UseDoorFrom(game, "Gate", 0, 4.8f);
        Assert.False(game.Obj("Canvas/Intro/FindKey").ActiveSelf);
        Assert.True(MathF.Abs(Hands.DoorAngle(leaf)) > 45f);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_studios_main_breaker_is_caged_until_the_engineers_key_is_taken_from_his_office()
    {
        using var game = Shipped("c3_studio");
        game.Run(0.5);
        var leaf = game.Obj("BreakerCage/CageDoor/Leaf");
        game.Obj("Stage1").SetActive(false); // the six fuses pulled
        game.Obj("Stage2").SetActive(true);
        UseDoorFrom(game, "BreakerCage/CageDoor", 2.2f, 23.3f);
        Assert.InRange(Hands.DoorAngle(leaf), -1f, 1f);
        Assert.False(game.Obj("Stage2/Objective/Throw").ActiveSelf);
        Assert.True(game.Obj("Stage2/Objective/FindKey").ActiveInHierarchy);

        TakeFrom(game, "CageKey", 5.6f, 3f); // at the engineer's desk
        Assert.True(game.Obj("Stage2/Objective/Unlock").ActiveInHierarchy);
        Assert.False(game.Obj("Stage2/Objective/FindKey").ActiveSelf);
        Assert.False(game.Obj("Lights/FoyerLamp").ActiveSelf);
        Assert.True(game.Obj("OfficeScare/Emergency").ActiveInHierarchy);

        UseDoorFrom(game, "BreakerCage/CageDoor", 2.2f, 23.3f);
        Assert.True(MathF.Abs(Hands.DoorAngle(leaf)) > 45f);
        game.Place("Player", 2.2f, 1, 25.3f);
        game.Hold("Use");
        game.Run(0.3);
        game.Release("Use");
        Assert.False(game.Obj("Stage2/Objective").ActiveSelf);
        game.Run(2.2);
        Assert.True(game.Obj("Stage3").ActiveSelf);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_drains_fifth_charge_waits_in_the_locked_store_and_the_grate_stays_shut_without_it()
    {
        using var game = Shipped("c3_tunnels");
        game.Run(0.5);
        var leaf = game.Obj("StoreDoor/Leaf");
        UseDoorFrom(game, "StoreDoor", 0.8f, 30f);
        Assert.InRange(Hands.DoorAngle(leaf), -1f, 1f);
        foreach (var charge in new[] { "Charge1", "Charge2", "Charge3", "Charge4" }) game.Obj(charge).SetActive(false);
        game.Run(0.5);
        Assert.False(game.Obj("Stage2").ActiveSelf); // four of five: the grate stays shut

        TakeFrom(game, "StoreKey", -4.2f, 32.2f); // by the crate in the pump room
        UseDoorFrom(game, "StoreDoor", 0.8f, 30f);
        Assert.True(MathF.Abs(Hands.DoorAngle(leaf)) > 45f);

        game.Place("Player", 6.2f, 1, 31f); // at the last charge, by the notebook
        game.Hold("Use");
        game.RunUntil(() => game.Obj("Stage2").ActiveSelf, 5);
        game.Release("Use");
        Assert.True(game.Obj("Stage2").ActiveSelf);
        Assert.True(game.Obj("Canvas/Notebook").ActiveSelf);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_hotels_front_doors_wait_for_the_managers_diary_on_the_dining_room_piano()
    {
        using var game = Shipped("c3_hotel");
        game.Run(0.5);
        foreach (var record in new[] { "GuestLedger", "Survey", "Letters", "Photograph" }) game.Obj(record).SetActive(false);
        game.Run(2);
        Assert.False(game.Obj("Stage2").ActiveSelf); // four of five records: the board is not done

        game.Place("Player", -18.8f, 1, 13.5f); // beside the piano
        game.Run(0.2);
        Assert.True(game.Obj("Canvas/DiaryText").ActiveSelf);
        game.Hold("Use");
        game.Run(0.3);
        game.Release("Use");
        game.RunUntil(() => game.Obj("Leave").ActiveSelf, 5);
        Assert.True(game.Obj("Leave").ActiveSelf);
        Assert.Empty(game.Errors);
    }

    /// <summary>Walks the player to a spot, looks at a door's leaf, uses it and lets it swing.</summary>
    static void UseDoorFrom(TestGame game, string door, float x, float z)
    {
        game.Place("Player", x, 1, z);
        game.Run(0.5);
        Hands.LookAt(game, game.Obj(door + "/Leaf/Panel").Position);
        Hands.PressUse(game);
        game.Run(1.5);
    }

    /// <summary>Walks the player to a spot, looks at a thing lying there and takes it; an objective key's swap follows.</summary>
    static void TakeFrom(TestGame game, string item, float x, float z)
    {
        game.Place("Player", x, 1, z);
        game.Run(0.2);
        Hands.LookAt(game, game.Obj(item).Position);
        Hands.PressUse(game);
        game.Run(0.6);
    }
}
