/*
 * Checks how LightPicker chooses lights for a viewpoint and then hands out those that matter to
 * one box, and which shader budget a draw gets. Pick comes first: it fills Count and Chosen from
 * the index's lights, and the For methods then filter by bounds. Picked lights are told apart by
 * PositionKind.W, which is 0 for a point light, 1 for a spot and 2 for a directional one. Given a
 * FixedLights, the picker can also separate baked lights from the rest.
 */
using System.Numerics;
using Gloam.Desktop.Rendering;
using Gloam.Desktop.Tests.Support;
using Gloam.Engine;

namespace Gloam.Desktop.Tests.Rendering;

public class LightPickerTests
{
    static string Lamp(string name, float x, float intensity = 1, string kind = "Point", float range = 8, string rotation = "[0, 0, 0]") =>
        $$"""{ "name": "{{name}}", "position": [{{x}}, 2, 0], "rotation": {{rotation}}, "components": [ { "type": "LightSource", "kind": "{{kind}}", "intensity": {{intensity}}, "range": {{range}}, "spotAngle": 60 } ] }""";

    [Fact]
    public void Near_lights_win_over_far_ones_up_to_the_shaders_limit_and_the_sun_always_counts()
    {
        // The sun is placed at x = 500, beyond every lamp, so choosing by distance alone would
        // drop it.
        var lamps = Enumerable.Range(0, 30).Select(i => Lamp($"L{i}", i * 3)).Append(Lamp("Sun", 500, kind: "Directional"));
        using var level = new TestLevel(string.Join(",", lamps));
        var picker = new LightPicker();
        picker.Pick(level.Index().Lights, Vector3.Zero);
        // Count covers the 30 lamps and the sun, including those that found no room in Chosen.
        Assert.Equal(31, picker.Count);
        Assert.Equal(LightPicker.MaxLights, picker.Chosen.Length);
        var xs = picker.Chosen.ToArray().Where(l => l.PositionKind.W < 1.5f).Select(l => l.PositionKind.X).OrderBy(x => x).ToList();
        // The sun takes one of the places, which leaves MaxLights - 1 for the nearest lamps at x =
        // 0, 3, 6 and so on.
        Assert.Equal(Enumerable.Range(0, LightPicker.MaxLights - 1).Select(i => i * 3f), xs);
        Assert.Contains(picker.Chosen.ToArray(), l => l.PositionKind.W == 2f);
    }

    [Fact]
    public void Each_thing_drawn_gets_the_lights_that_reach_it_and_the_sun()
    {
        var lamps = Enumerable.Range(0, 30).Select(i => Lamp($"L{i}", i * 10, range: 6)).Append(Lamp("Sun", 500, kind: "Directional"));
        using var level = new TestLevel(string.Join(",", lamps));
        var picker = new LightPicker();
        picker.Pick(level.Index().Lights, new Vector3(150, 0, 0));
        // A box around x = 100..112 is reached by the lamps at 100 and 110 (those at 90 and 120 fall short).
        var lit = picker.For(new Vector3(100, 0, -1), new Vector3(112, 3, 1)).ToArray();
        // The sun is shown by its kind, 2, in place of its position, and so sorts before 100. The
        // lamps beside the box end at 90 + 6 = 96 and begin at 120 - 6 = 114, both outside 100 to
        // 112.
        Assert.Equal(new[] { 2f, 100f, 110f }, lit.Select(l => l.PositionKind.W == 2f ? 2f : l.PositionKind.X).OrderBy(x => x));
        Assert.Single(picker.For(new Vector3(-100, 0, 0), new Vector3(-90, 1, 1)).ToArray()); // only the sun
    }

    [Fact]
    public void An_intensity_change_shows_in_the_next_pick_and_a_light_that_is_out_or_off_drops_out()
    {
        using var level = new TestLevel(Lamp("A", 0, 1.5f) + "," + Lamp("B", 2));
        var index = level.Index();
        var picker = new LightPicker();
        picker.Pick(index.Lights, Vector3.Zero);
        Assert.Equal(2, picker.Count);

        level.Get<LightSource>("A").intensity = 0.25f; // a flicker
        // The index is not refreshed: Pick reads the intensity anew each time, and it arrives
        // multiplied into the colour in ColorRange.
        picker.Pick(index.Lights, Vector3.Zero);
        Assert.Contains(picker.Chosen.ToArray(), l => MathF.Abs(l.ColorRange.X - 0.25f) < 1e-5f);

        level.Get<LightSource>("A").intensity = 0;
        level.Obj("B").SetActive(false);
        picker.Pick(index.Lights, Vector3.Zero);
        // Zero intensity and an inactive object each drop a light from Count itself, not merely
        // from Chosen.
        Assert.Equal(0, picker.Count);
    }

    [Fact]
    public void A_spot_shines_along_its_objects_forward_with_the_cosine_of_half_its_cone()
    {
        using var level = new TestLevel(Lamp("Torch", 0, kind: "Spot", rotation: "[0, 90, 0]"));
        var picker = new LightPicker();
        picker.Pick(level.Index().Lights, Vector3.Zero);
        var spot = Assert.Single(picker.Chosen.ToArray());
        Assert.Equal(1f, spot.PositionKind.W);
        // A turn of 90 degrees about Y takes the object's forward direction to +X.
        Assert.InRange(Vector3.Distance(new Vector3(spot.DirectionCone.X, spot.DirectionCone.Y, spot.DirectionCone.Z), Vector3.UnitX), 0, 1e-4f);
        // spotAngle is the full cone of 60 degrees, so W holds the cosine of 30, about 0.866.
        Assert.Equal(MathF.Cos(30 * MathF.PI / 180), spot.DirectionCone.W, 4);
        Assert.Equal(8f, spot.ColorRange.W);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 4)]
    [InlineData(8, 8)]
    [InlineData(9, 16)]
    [InlineData(40, 16)]
    public void A_draw_takes_the_shader_with_the_fewest_lights_that_hold_its_own(int lights, int budget)
    {
        // BudgetFor returns a position in Budgets, not a number of lights. Three lights need the
        // budget of 4 and nine that of 16; 40 fit none and get 16 as well.
        Assert.Equal(budget, LightingShader.Budgets[LightingShader.BudgetFor(lights)]);
    }

    [Fact]
    public void Static_batches_leave_out_the_baked_lights_and_moving_pieces_take_them_at_their_vertices()
    {
        // The torch is in the hand of the player's eye: it is never baked.
        string eye = """{ "name": "Eye", "components": [ { "type": "CameraView", "isMain": true } ], "children": [ """;
        // The eye's text stops inside its children array, so the torch goes in as a child and the
        // closing brackets follow it.
        using var level = new TestLevel(Lamp("Held", 0) + "," + eye + Lamp("Torch", 1, kind: "Spot") + "] }");
        var index = level.Index();
        var fixedLights = new FixedLights();
        // The <= makes FirstHold + 1 observations, the number after which the held-still lamp is
        // fixed.
        for (int i = 0; i <= FixedLights.FirstHold; i++) fixedLights.Observe(index.Lights);
        var picker = new LightPicker();
        picker.Pick(index.Lights, Vector3.Zero, fixedLights);
        var box = (Min: new Vector3(-1, 0, -1), Max: new Vector3(1, 2, 1));

        // For pays no heed to baking and returns both lights. ForUnbaked leaves only the spot, and
        // ForMoving splits the two: the spot per pixel, the baked lamp at the vertices.
        Assert.Equal(2, picker.For(box.Min, box.Max).Length);
        Assert.Equal(1f, Assert.Single(picker.ForUnbaked(box.Min, box.Max).ToArray()).PositionKind.W);
        var perPixel = picker.ForMoving(box.Min, box.Max, out var atVertices);
        Assert.Equal(1f, Assert.Single(perPixel.ToArray()).PositionKind.W);
        Assert.Equal(0f, Assert.Single(atVertices.ToArray()).PositionKind.W);
    }
}
