/*
 * Checks level scripts that act by time or by a key press: LightsOut switches a group of objects
 * twelve seconds after its own object becomes active, PlayAnim restores the time scale, and
 * CorroutineExamples starts and stops a repeating count with Fire. The tests build their level
 * from JSON, advance it by frames or seconds and read the objects, the clock or the log.
 */
using Gloam.Engine;
using Gloam.Tests.Support;

namespace Gloam.Tests.Story;

public class TimedEventTests
{
    /// <summary>
    /// The light is a child of "Lights", so the test also sees that switching off the parent
    /// darkens it. The generator hums from the start, which gives its silence later something to
    /// differ from.
    /// </summary>
    static string LightsOutLevel(bool activeAtStart) => $$"""
        { "name": "Event", "active": {{(activeAtStart ? "true" : "false")}}, "components": [
            { "type": "LightsOut", "Lights": "Lights", "GeneratorSound": "Generator", "TextDisable": "Before", "TextEnable": "After" } ] },
        { "name": "Lights", "children": [ { "name": "Bulb", "components": [ { "type": "LightSource" } ] } ] },
        { "name": "Generator", "components": [ { "type": "SoundEmitter", "clip": "generator-hum", "loop": true, "playOnAwake": true } ] },
        {{Json.Label("Before")}},
        { "name": "After", "active": false, "components": [ { "type": "TextLabel", "text": "The lights are out." } ] }
        """;

    [Theory]
    [InlineData(true, 0.0)]
    [InlineData(false, 3.0)]
    public void Lights_out_comes_twelve_seconds_after_its_object_becomes_active(bool activeAtStart, double activatedAt)
    {
        using var game = TestGame.WithObjects(LightsOutLevel(activeAtStart));
        game.Frames(1);
        if (!activeAtStart)
        {
            // Three seconds pass while the object is inactive. They must not count towards the
            // twelve.
            game.Run(activatedAt);
            game.Obj("Event").SetActive(true);
            game.Frames(1);
        }
        var hum = game.Get<SoundEmitter>("Generator");
        Assert.True(hum.IsPlaying);
        // Stops short of twelve seconds, and the two frames after the checks carry the time past
        // it, so the switch is pinned to within a few frames.
        game.Run(12 - 2 * TestGame.Frame);
        Assert.True(game.Obj("Lights").ActiveSelf);
        Assert.True(game.Get<LightSource>("Lights/Bulb").IsShining);
        game.Frames(2);
        Assert.False(game.Obj("Lights").ActiveSelf);
        Assert.False(game.Get<LightSource>("Lights/Bulb").IsShining);
        Assert.False(game.Obj("Generator").ActiveSelf);
        Assert.False(hum.IsPlaying);
        Assert.False(game.Obj("Before").ActiveSelf);
        Assert.True(game.Obj("After").ActiveSelf);

        // It acts once; what the level does afterwards stands.
        game.Obj("Lights").SetActive(true);
        // Longer than the twelve seconds, so a repeating timer would have switched the lights off
        // again.
        game.Run(13);
        Assert.True(game.Obj("Lights").ActiveSelf);
    }

    [Fact]
    public void The_level_start_sets_time_back_to_normal_speed_on_its_first_frame()
    {
        using var game = TestGame.WithObjects("""{ "name": "Start", "components": [ { "type": "PlayAnim" } ] }""");
        game.Engine.Clock.TimeScale = 0; // as a pause or a level-end screen leaves it across a load
        game.Frames(1);
        Assert.Equal(1f, game.Engine.Clock.TimeScale);
    }

    [Fact]
    public void Fire_alternately_stops_nothing_starts_a_repeating_count_to_three_and_stops_it()
    {
        using var game = TestGame.WithObjects("""{ "name": "Demo", "components": [ { "type": "CorroutineExamples" } ] }""");
        // Reads the whole log each time, so the result adds up over the test; an unchanged list
        // means that nothing was counted since.
        string[] Counted() => game.Engine.Log.Lines.Where(l => l.Text is "1" or "2" or "3").Select(l => l.Text).ToArray();
        // One frame held and one released make a single press, so the next call is seen as a new
        // one.
        void PressFire() { game.Hold("Fire"); game.Frames(1); game.Release("Fire"); game.Frames(1); }

        PressFire();
        game.Run(2);
        Assert.Empty(Counted());

        PressFire();
        // Long enough for four numbers, which shows the count beginning again at 1 after 3.
        game.Run(4.5);
        Assert.Equal(new[] { "1", "2", "3", "1" }, Counted());

        PressFire();
        // Three more seconds would bring further numbers if the third press hadn't stopped the
        // count.
        game.Run(3);
        Assert.Equal(new[] { "1", "2", "3", "1" }, Counted());
    }
}
