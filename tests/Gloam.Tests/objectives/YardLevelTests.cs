/*
 * Plays the c1_yard level from its own JSON file by placing the player at fixed spots, holding the
 * use key and checking which objects each stage turns on or off. The truck stage opens only after
 * the generator has been started, so the later tests go through StartGenerator first. Positions,
 * object names and times here have to agree with the level file, so a change there may need one
 * here.
 */
using Gloam.Engine;
using Gloam.Tests.Support;

namespace Gloam.Tests.Objectives;

/// <summary>The yard level as shipped, played through its stages.</summary>
public class YardLevelTests
{
    static TestGame Yard()
    {
        var json = File.ReadAllText(Path.Combine(LevelCatalog.FindContentRoot(), "levels", "c1_yard.json"));
        return new TestGame(new[] { ("c1_yard", json) }, null, 1f / 60f);
    }

    /// <summary>
    /// Holds the key for two frames at the switch, then releases it so that the press does not
    /// carry over to the next place the player is put.
    /// </summary>
    static void StartGenerator(TestGame game)
    {
        game.Place("Player", -11, 1, 11);
        game.Hold("Use");
        game.Frames(2);
        game.Release("Use");
    }

    [Fact]
    public void The_generator_lights_the_yard_and_opens_the_truck_stage()
    {
        using var game = Yard();
        game.Frames(2);
        Assert.True(game.Obj("Canvas/ArrivalText").ActiveSelf);
        Assert.False(game.Obj("YardLights").ActiveSelf);

        StartGenerator(game);
        Assert.True(game.Obj("YardLights").ActiveSelf);
        Assert.True(game.Obj("LevelSound/GeneratorHum").GetComponent<SoundEmitter>()!.IsPlaying);
        Assert.False(game.Obj("Canvas/Stage1").ActiveSelf);
        Assert.True(game.Obj("Canvas/Stage2Objective").ActiveSelf);
        Assert.True(game.Obj("Stage2").ActiveSelf);
        Assert.Null(game.Scene.Find("GeneratorSwitch"));
    }

    [Fact]
    public void Walking_away_from_the_truck_for_6_seconds_fails_the_mission()
    {
        using var game = Yard();
        StartGenerator(game);
        game.Place("Player", 6.2f, 1, 0);
        // Two whole seconds tick off the truck timer's 45, which leaves 43. The tenth of a second
        // keeps the check clear of the tick.
        game.Run(2.1);
        Assert.False(game.Obj("Stage2/Warning").ActiveSelf);
        Assert.Equal("Time Left = 43", game.Get<TextLabel>("Stage2/TimerDisplay").text);

        game.Place("Player", -10, 1, -12);
        game.Frames(2);
        Assert.True(game.Obj("Stage2/Warning").ActiveSelf);
        Assert.Equal("Get back to the truck = 6", game.Get<TextLabel>("Stage2/Warning").text);
        // Six seconds for the countdown and a little more for the frame after the last tick, which
        // turns on the failure.
        game.Run(6.1);
        Assert.True(game.Obj("MissionFailed").ActiveSelf);
        Assert.Equal(0f, game.Engine.Clock.TimeScale);
    }

    [Fact]
    public void Holding_out_at_the_truck_brings_the_radio_and_the_drivers_door_ends_the_level()
    {
        using var game = Yard();
        StartGenerator(game);
        game.Place("Player", 6.2f, 1, 0);
        game.Run(30);
        Assert.True(game.Obj("Stage2/FuelOut").ActiveSelf); // 25 s of fuel
        Assert.Equal("0.00", game.Get<TextLabel>("Stage2/FuelGauge").text);
        game.Engine.Enqueue(() => game.Get<ScreenButton>("Stage2/FuelOut/Refuel").Click());
        game.Frames(1);
        Assert.False(game.Obj("Stage2/FuelOut").ActiveSelf);
        Assert.Equal("2.50", game.Get<TextLabel>("Stage2/FuelGauge").text);

        // Together with the 30 seconds above this makes 45.5, just past the end of the 45-second
        // timer, so the third stage opens.
        game.Run(15.5);
        Assert.True(game.Obj("Stage3").ActiveSelf);
        Assert.False(game.Obj("MissionFailed").ActiveSelf);

        game.Place("Player", 6.3f, 1, 2.1f);
        game.Frames(2);
        Assert.True(game.Obj("LevelEnd").ActiveSelf);
        Assert.Equal(0f, game.Engine.Clock.TimeScale);
    }
}
