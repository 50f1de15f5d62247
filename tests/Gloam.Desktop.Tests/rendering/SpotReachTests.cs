using System.Numerics;
using Gloam.Desktop.Rendering;

namespace Gloam.Desktop.Tests.Rendering;

/// <summary>Which boxes a spot light is handed to: those its range and its cone can reach, and never fewer.</summary>
public class SpotReachTests
{
    static ShaderLight Spot(Vector3 at, Vector3 along, float halfAngleDegrees, float range = 20) => new()
    {
        PositionKind = new Vector4(at, 1f),
        DirectionCone = new Vector4(Vector3.Normalize(along), MathF.Cos(halfAngleDegrees * MathF.PI / 180)),
        ColorRange = new Vector4(1f, 1f, 1f, range),
    };

    /// <summary>A cube of side <paramref name="side"/> round a point at a distance and an angle off the +z axis, in the x-z plane.</summary>
    static (Vector3 Min, Vector3 Max) CubeAt(float distance, float degreesOff, float side)
    {
        float a = degreesOff * MathF.PI / 180;
        var c = new Vector3(distance * MathF.Sin(a), 0, distance * MathF.Cos(a));
        return (c - new Vector3(side / 2), c + new Vector3(side / 2));
    }

    public static TheoryData<string, float, float[], float[], bool> Boxes => new()
    {
        // A spot at the origin along +z with a half cone of 30°, unless the case says otherwise; range 20.
        { "in front", 30, [-0.5f, -0.5f, 5], [0.5f, 0.5f, 6], true },
        { "behind", 30, [-1, -1, -6], [1, 1, -4], false },
        { "beside", 30, [6, -1, 2], [8, 1, 4], false },
        { "below", 30, [-1, -8, 2], [1, -6, 4], false },
        { "holding the apex", 30, [-1, -1, -1], [1, 1, 1], true },
        { "holding the apex at its face", 30, [-1, -1, -2], [1, 1, 0], true },
        { "wide cone, off to the side", 80, [6, -1, 0.5f], [8, 1, 2.5f], true },
        { "wide cone, behind", 80, [3, -1, -4], [5, 1, -2], false },
        { "narrow cone, on the axis", 2, [-0.1f, -0.1f, 10], [0.1f, 0.1f, 10.2f], true },
        { "narrow cone, a little off", 2, [1.25f, -0.25f, 9.75f], [1.75f, 0.25f, 10.25f], false },
        { "larger than the range all round", 30, [-50, -50, -50], [50, 50, 50], true },
        { "larger than the range, in front", 30, [-50, -50, 1], [50, 50, 50], true },
        { "in the cone but out of range", 30, [-1, -1, 21], [1, 1, 23], false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_spot_reaches_the_boxes_its_cone_and_range_touch(string box, float halfAngle, float[] min, float[] max, bool reaches)
    {
        var light = Spot(Vector3.Zero, Vector3.UnitZ, halfAngle);
        Assert.True(reaches == LightPicker.Reaches(light, new Vector3(min), new Vector3(max)), box);
    }

    [Theory]
    [InlineData(29.0f, true)]  // a corner of the cube pokes into the cone
    [InlineData(31.0f, true)]  // the cube's sphere crosses the edge: kept, though the cube may miss it
    [InlineData(32.0f, false)] // wholly beyond the edge
    public void A_small_box_by_the_cones_edge_is_kept_while_it_can_touch_it(float degreesOff, bool reaches)
    {
        var (min, max) = CubeAt(10, degreesOff, 0.3f);
        Assert.Equal(reaches, LightPicker.Reaches(Spot(Vector3.Zero, Vector3.UnitZ, 30), min, max));
    }

    [Fact]
    public void Points_and_suns_are_left_out_by_range_alone()
    {
        var point = Spot(Vector3.Zero, Vector3.UnitZ, 30) with { };
        point.PositionKind.W = 0f;
        Assert.True(LightPicker.Reaches(point, new Vector3(-1, -1, -6), new Vector3(1, 1, -4))); // behind, but no cone
        Assert.False(LightPicker.Reaches(point, new Vector3(-1, -1, 21), new Vector3(1, 1, 23)));
        var sun = point;
        sun.PositionKind.W = 2f;
        Assert.True(LightPicker.Reaches(sun, new Vector3(-1, -1, 1000), new Vector3(1, 1, 1001)));
    }

    /// <summary>
    /// The promise itself: no point of a box the test leaves out gets any light, as the bake and the shader sum it
    /// (a surface there facing the lamp). Spots of every width pointing every way, and boxes of every size near
    /// them, their corners, faces and insides sampled.
    /// </summary>
    [Fact]
    public void A_box_left_out_gets_no_light_at_any_point_of_it()
    {
        var random = new Random(20261224);
        int leftOut = 0;
        for (int trial = 0; trial < 4000; trial++)
        {
            var along = new Vector3(Next(random, -1, 1), Next(random, -1, 1), Next(random, -1, 1));
            if (along.LengthSquared() < 1e-3f) continue;
            var light = Spot(new Vector3(Next(random, -3, 3), Next(random, -3, 3), Next(random, -3, 3)), along,
                Next(random, 0.5f, 89.5f), Next(random, 2, 30));
            var min = new Vector3(Next(random, -25, 25), Next(random, -25, 25), Next(random, -25, 25));
            var max = min + new Vector3(Next(random, 0.05f, 16), Next(random, 0.05f, 16), Next(random, 0.05f, 16));
            if (LightPicker.Reaches(light, min, max)) continue;
            leftOut++;
            const int steps = 8;
            for (int i = 0; i <= steps; i++)
                for (int j = 0; j <= steps; j++)
                    for (int k = 0; k <= steps; k++)
                    {
                        var p = Vector3.Lerp(min, max, new Vector3(i, j, k) / steps);
                        var toLight = new Vector3(light.PositionKind.X, light.PositionKind.Y, light.PositionKind.Z) - p;
                        var facing = toLight.LengthSquared() > 1e-12f ? Vector3.Normalize(toLight) : Vector3.UnitY;
                        Assert.True(LightMath.Amount(light, p, facing) == 0f, $"trial {trial}: {p} is lit by a spot left out of its box");
                    }
        }
        Assert.True(leftOut > 1000, $"only {leftOut} boxes were left out: the samples show little");
    }

    static float Next(Random random, float from, float to) => from + (float)random.NextDouble() * (to - from);
}
