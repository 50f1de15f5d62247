/*
 * Drives FixedLights one Observe call at a time over small levels written as JSON, and checks
 * which lights become fixed, which regions are reported as changed and what brightness each fixed
 * light's place gets. A test takes one SceneIndex from its TestLevel and keeps one FixedLights
 * throughout, because that object carries the count of still frames from call to call. Fixed,
 * Changed and BrightnessByIndex are read after an Observe, whose result tells whether a bake has
 * to change. Holds are given through the constants of FixedLights, so the tests follow when those
 * are tuned.
 */
using System.Numerics;
using Gloam.Desktop.Rendering;
using Gloam.Desktop.Tests.Support;
using Gloam.Engine;

namespace Gloam.Desktop.Tests.Rendering;

public class FixedLightsTests
{
    /// <summary>
    /// The behaviour text is pasted straight after the LightSource inside the components array, so
    /// it has to start with a comma of its own.
    /// </summary>
    static string Lamp(string name, float x, string kind = "Point", string behaviour = "") =>
        $$"""{ "name": "{{name}}", "position": [{{x}}, 2, 0], "components": [ { "type": "LightSource", "kind": "{{kind}}", "range": 6 }{{behaviour}} ] }""";

    /// <summary>
    /// The level is not advanced between the calls, so a light counts as still throughout. The
    /// results are dropped: a test that needs the answer for one particular frame makes that last
    /// call itself.
    /// </summary>
    static void Watch(FixedLights fixedLights, SceneIndex index, int frames)
    {
        for (int i = 0; i < frames; i++) fixedLights.Observe(index.Lights);
    }

    [Theory]
    [InlineData("Point", true)]
    [InlineData("Directional", true)]
    [InlineData("Spot", true)] // one that stands in the level, like a parked car's headlight
    public void A_light_is_fixed_as_it_is_first_seen_holding_still(string kind, bool fixedInTheEnd)
    {
        using var level = new TestLevel(Lamp("A", 0, kind));
        var index = level.Index();
        var lights = new FixedLights();
        // The hold ends one call later than its number: after FirstHold observations nothing is
        // fixed yet, and the next one fixes the light. Other tests therefore watch for FirstHold +
        // 1.
        Watch(lights, index, FixedLights.FirstHold);
        Assert.Empty(lights.Fixed);
        Assert.Equal(fixedInTheEnd, lights.Observe(index.Lights));
        Assert.Equal(fixedInTheEnd, lights.IsFixed(level.Get<LightSource>("A")));
        if (fixedInTheEnd) Assert.Single(lights.Changed);
        Assert.False(lights.Observe(index.Lights)); // nothing new: nothing to re-bake
    }

    [Fact]
    public void A_light_carried_by_a_camera_is_never_fixed_even_while_it_holds_still()
    {
        // The flashlight and the pistol's muzzle flash hang from the player's eye; a lantern beside the player is
        // baked all the same.
        using var level = new TestLevel("""
            { "name": "Eye", "components": [ { "type": "CameraView", "isMain": true } ], "children": [
                { "name": "Hand", "position": [0.2, -0.15, 0.1], "children": [
                    { "name": "Flashlight", "components": [ { "type": "LightSource", "kind": "Spot", "range": 14 } ] } ] },
                { "name": "Muzzle", "components": [ { "type": "LightSource", "kind": "Point", "range": 4 } ] } ] },
            { "name": "Lantern", "components": [ { "type": "LightSource", "kind": "Point", "range": 4 } ] }
            """);
        var index = level.Index();
        var lights = new FixedLights();
        // The lantern is fixed within the same number of calls, which shows that the two lights
        // under the camera had time enough and were left out for another reason.
        Watch(lights, index, FixedLights.MaxHold + 1);
        // This light is a grandchild of the camera, so looking only at the direct parent would not
        // catch it.
        Assert.False(lights.IsFixed(level.Get<LightSource>("Eye/Hand/Flashlight")));
        Assert.False(lights.IsFixed(level.Get<LightSource>("Eye/Muzzle")));
        Assert.True(lights.IsFixed(level.Get<LightSource>("Lantern")));
    }

    [Fact]
    public void A_flicker_stays_baked_and_a_light_switched_off_goes_dark_in_the_same_frame()
    {
        using var level = new TestLevel(Lamp("A", 0, behaviour: """, { "type": "PoliceLight", "minIntensity": 0.2, "maxIntensity": 1 }""") + "," + Lamp("B", 3));
        var index = level.Index();
        var lights = new FixedLights();
        // Frames comes first so that the flicker has changed the intensity before each Observe.
        // Ten calls fix both lights only while FirstHold is at most 9.
        for (int i = 0; i < 10; i++) { level.Frames(); lights.Observe(index.Lights); }
        var a = level.Get<LightSource>("A");
        Assert.True(lights.IsFixed(a));
        Assert.Equal(2, lights.Fixed.Count);

        var brightness = new Vector3[FixedLights.MaxFixed];
        // Index is the light's place in the brightness array and need not match its position in
        // the Fixed list.
        int place = lights.Fixed.Single(e => e.Light == a).Index;
        level.Frames();
        Assert.False(lights.Observe(index.Lights)); // the flicker changes no bake
        lights.BrightnessByIndex(brightness);
        // The expected value is read after the latest frame, so a brightness remembered from the
        // time of the bake would fail here.
        Assert.Equal(a.color * a.intensity, brightness[place]);

        level.Obj("A").SetActive(false);
        // Switching off is no change of the fixed set. The light keeps its place and only its
        // brightness drops to zero, which spares a bake each time a lamp is toggled.
        Assert.False(lights.Observe(index.Lights));
        lights.BrightnessByIndex(brightness);
        Assert.Equal(Vector3.Zero, brightness[place]);
    }

    [Fact]
    public void A_light_that_moves_is_freed_at_once_and_waits_longer_each_time_before_it_is_baked_again()
    {
        using var level = new TestLevel(Lamp("A", 0));
        var index = level.Index();
        var lights = new FixedLights();
        var a = level.Get<LightSource>("A");
        Watch(lights, index, FixedLights.FirstHold + 1);
        Assert.True(lights.IsFixed(a));

        level.Obj("A").Position = new Vector3(5, 2, 0);
        Assert.True(lights.Observe(index.Lights));
        Assert.False(lights.IsFixed(a));
        // The region to re-bake is where its light was baked.
        Assert.Equal(new FixedLights.Region(new Vector3(0, 2, 0), 6, false), Assert.Single(lights.Changed));

        // The call that saw the move does not count towards the hold: MovedHold - 1 further calls
        // are too few, and one more fixes the light.
        Watch(lights, index, FixedLights.MovedHold - 1);
        Assert.False(lights.IsFixed(a));
        lights.Observe(index.Lights);
        Assert.True(lights.IsFixed(a));

        level.Obj("A").Position = new Vector3(6, 2, 0);
        // The first of these calls sees the second move, which leaves MovedHold still ones. That
        // was enough after the first move but is not now. The next loop adds MovedHold more, so
        // the second wait is longer than MovedHold and at most twice as long.
        Watch(lights, index, FixedLights.MovedHold + 1);
        Assert.False(lights.IsFixed(a));
        Watch(lights, index, FixedLights.MovedHold);
        Assert.True(lights.IsFixed(a));
    }

    [Fact]
    public void A_light_carried_for_many_frames_in_a_row_counts_as_one_move()
    {
        using var level = new TestLevel(Lamp("A", 0));
        var index = level.Index();
        var lights = new FixedLights();
        var a = level.Get<LightSource>("A");
        Watch(lights, index, FixedLights.FirstHold + 1);
        // Only the first step frees a fixed light; the other 19 find it already free. If each step
        // lengthened the wait, the MovedHold calls after the loop would be too few.
        for (int f = 1; f <= 20; f++)
        {
            level.Obj("A").Position = new Vector3(0.1f * f, 2, 0);
            lights.Observe(index.Lights);
        }
        Watch(lights, index, FixedLights.MovedHold);
        Assert.True(lights.IsFixed(a));
    }

    [Fact]
    public void A_destroyed_light_is_freed_and_its_place_goes_to_the_next()
    {
        using var level = new TestLevel(Lamp("A", 0) + "," + Lamp("B", 30));
        var index = level.Index();
        var lights = new FixedLights();
        Watch(lights, index, FixedLights.FirstHold + 1);
        // The place has to be noted now, as the entry is gone from Fixed once the light is
        // destroyed.
        int placeOfA = lights.Fixed.Single(e => e.Light.Object.Name == "A").Index;

        level.Obj("A").Destroy();
        level.Frames();
        // Observe sees only what the index lists, so the destroyed light must first leave it: a
        // frame runs, then the index is refreshed.
        index.Refresh();
        Assert.True(lights.Observe(index.Lights));
        Assert.Equal("B", Assert.Single(lights.Fixed).Light.Object.Name);
        // A stood at x = 0 with range 6, so its region touches this box. B's light begins at x =
        // 24 and could not, so the one region reported is A's.
        Assert.True(lights.Changed.Single().Touches(new Vector3(-1, 0, -1), new Vector3(1, 0, 1)));
        // B does not move into the vacated place. What was baked under B's own index stays valid.
        Assert.DoesNotContain(lights.Fixed, e => e.Index == placeOfA);
    }

    [Fact]
    public void No_more_lights_are_fixed_than_the_shader_has_places_for()
    {
        using var level = new TestLevel(string.Join(",", Enumerable.Range(0, FixedLights.MaxFixed + 5).Select(i => Lamp($"L{i}", i))));
        var index = level.Index();
        var lights = new FixedLights();
        Watch(lights, index, FixedLights.FirstHold + 1);
        Assert.Equal(FixedLights.MaxFixed, lights.Fixed.Count);
        // Sorted, the places are exactly 0 to MaxFixed - 1: none is given out twice, skipped or
        // beyond the arrays sized by MaxFixed.
        Assert.Equal(Enumerable.Range(0, FixedLights.MaxFixed), lights.Fixed.Select(e => e.Index).Order());
    }
}
