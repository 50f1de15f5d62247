/*
 * Tests SpotFootprint.TryBound, which gives the pixel rectangle a spot light can affect. Spot and
 * ViewFrom build the light and the camera. A random test projects points from inside many cones
 * and demands that those on screen fall in the rectangle, since a rectangle too small would cut
 * off light. The rest separate two outcomes: false for a light that cannot be bounded, and true
 * with an empty rectangle for a spot that lights no pixel.
 */
using System.Numerics;
using Gloam.Desktop.Rendering;

namespace Gloam.Desktop.Tests.Rendering;

/// <summary>The pixels a spot can light: every lit point in view falls inside the rectangle, and no spot is bounded wrongly.</summary>
public class SpotFootprintTests
{
    const int Width = 1280, Height = 720;

    /// <summary>
    /// Packs a spot as the tests need it: the kind 1 in PositionKind.W, the cosine of the half
    /// angle in DirectionCone.W and the range in ColorRange.W. The direction must not be zero, or
    /// normalizing it gives NaN.
    /// </summary>
    static ShaderLight Spot(Vector3 at, Vector3 along, float halfAngleDegrees, float range = 20) => new()
    {
        PositionKind = new Vector4(at, 1f),
        DirectionCone = new Vector4(Vector3.Normalize(along), MathF.Cos(halfAngleDegrees * MathF.PI / 180)),
        ColorRange = new Vector4(1f, 1f, 1f, range),
    };

    static Matrix4x4 ViewFrom(Vector3 eye, float yawDegrees = 0, float pitchDegrees = 0) =>
        ViewMath.View(eye, Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180, pitchDegrees * MathF.PI / 180, 0))
        * ViewMath.Perspective(70, Width / (float)Height, 0.05f, 200);

    [Fact]
    public void Every_point_a_spot_lights_in_view_falls_within_its_rectangle()
    {
        // The fixed seed repeats the same spots on each run, so a failing round can be looked
        // into.
        var random = new Random(7);
        int inView = 0;
        for (int round = 0; round < 400; round++)
        {
            var eye = new Vector3(R(random, 10), R(random, 3), R(random, 10));
            var viewProjection = ViewFrom(eye, R(random, 180), R(random, 40));
            // Half the spots are carried by the eye, as the flashlight is, a little below and beside it.
            var at = round % 2 == 0 ? eye + new Vector3(R(random, 0.4f), -0.3f, R(random, 0.4f)) : new Vector3(R(random, 10), R(random, 4), R(random, 10));
            var along = new Vector3(R(random, 1), R(random, 1), R(random, 1));
            // Too short a vector gives no dependable direction once normalized.
            if (along.LengthSquared() < 0.01f) continue;
            // Half angles run from 5 to 75 degrees and ranges from 2 to 27, all narrow enough that
            // TryBound has to succeed, even when the spot is out of view.
            var spot = Spot(at, along, 5 + random.NextSingle() * 70, 2 + random.NextSingle() * 25);
            Assert.True(SpotFootprint.TryBound(spot, viewProjection, Width, Height, out var rect));
            var axis = Vector3.Normalize(along);
            // Builds two directions square to the axis. Near the vertical, UnitY would be almost
            // parallel to it and the cross product close to zero, so UnitX takes over.
            var u = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
            var v = Vector3.Cross(axis, u);
            float half = MathF.Acos(spot.DirectionCone.W);
            for (int k = 0; k < 300; k++)
            {
                // A point inside the cone and the range, more of them towards the cone's edge and its far end.
                float off = half * MathF.Sqrt(random.NextSingle()), around = random.NextSingle() * 2 * MathF.PI;
                // A unit vector tilted by off from the axis and turned by around about it. As off
                // is at most half, it stays inside the cone.
                var direction = MathF.Cos(off) * axis + MathF.Sin(off) * (MathF.Cos(around) * u + MathF.Sin(around) * v);
                // The cube root spreads distances evenly by volume, and 0.9999 keeps rounding from
                // pushing a point past the range.
                var p = at + direction * spot.ColorRange.W * MathF.Cbrt(random.NextSingle()) * 0.9999f;
                var clip = Vector4.Transform(new Vector4(p, 1), viewProjection);
                if (clip.W < 0.05f) continue; // nearer than the picture's near plane: never drawn
                // Maps -1..1 to pixels, so 0 lands on x = 640 and y = 360. Y is not flipped: row 0
                // is at the bottom, and the rectangle must count rows the same way.
                float x = (clip.X / clip.W * 0.5f + 0.5f) * Width, y = (clip.Y / clip.W * 0.5f + 0.5f) * Height;
                if (x < 0 || x >= Width || y < 0 || y >= Height) continue;
                inView++;
                // The rectangle is half open: X0 and Y0 belong to it, X1 and Y1 do not.
                Assert.True(x >= rect.X0 && x < rect.X1 && y >= rect.Y0 && y < rect.Y1, $"round {round}: a lit point at ({x:0.0}, {y:0.0}) lies outside {rect}");
            }
        }
        Assert.True(inView > 10000, $"only {inView} lit points were in view: the test shows little");
    }

    /// <summary>
    /// An even spread from -spread to spread.
    /// </summary>
    static float R(Random random, float spread) => (random.NextSingle() * 2 - 1) * spread;

    /// <summary>
    /// Lights with no usable narrow cone: kinds 0 and 2, a half angle of 90 degrees whose cosine is
    /// about 0, a zero direction, a zero range and a NaN position.
    /// </summary>
    public static TheoryData<string, ShaderLight> Unbounded => new()
    {
        { "a point light", new ShaderLight { PositionKind = new Vector4(0, 2, 5, 0), DirectionCone = new Vector4(0, 0, 1, 0.9f), ColorRange = new Vector4(1, 1, 1, 10) } },
        { "a sun", new ShaderLight { PositionKind = new Vector4(0, 50, 0, 2), DirectionCone = new Vector4(0, -1, 0, 1), ColorRange = new Vector4(1, 1, 1, 10) } },
        { "a cone of a half sphere", Spot(new(0, 2, 5), new(0, 0, 1), 90) },
        { "no direction", new ShaderLight { PositionKind = new Vector4(0, 2, 5, 1), DirectionCone = new Vector4(0, 0, 0, 0.9f), ColorRange = new Vector4(1, 1, 1, 10) } },
        { "no range", Spot(new(0, 2, 5), new(0, 0, 1), 30, range: 0) },
        { "a position that is no number", Spot(new(float.NaN, 2, 5), new(0, 0, 1), 30) },
    };

    [Theory]
    [MemberData(nameof(Unbounded))]
    public void A_light_that_is_no_narrow_spot_is_not_bounded(string what, ShaderLight light)
    {
        Assert.False(SpotFootprint.TryBound(light, ViewFrom(Vector3.Zero), Width, Height, out _), what);
    }

    [Fact]
    public void A_spot_wholly_behind_the_eye_lights_no_pixel_and_one_ahead_only_part_of_the_picture()
    {
        var viewProjection = ViewFrom(Vector3.Zero);
        // Clip W is positive for points ahead of the eye, so this finds the forward side without
        // assuming its sign.
        var forward = Vector4.Transform(new Vector4(0, 0, 1, 1), viewProjection).W > 0 ? Vector3.UnitZ : -Vector3.UnitZ;
        Assert.True(SpotFootprint.TryBound(Spot(forward * 5, forward, 20, 4), viewProjection, Width, Height, out var ahead));
        // The spot sits 5 behind the eye and shines away from it, so no part of its cone comes
        // into view. The answer is still true, because an empty rectangle is a known bound.
        Assert.True(SpotFootprint.TryBound(Spot(-forward * 5, -forward, 20, 4), viewProjection, Width, Height, out var behind));
        Assert.True(behind.IsEmpty, $"a spot behind the eye is bounded by {behind}");
        // At least one pixel, yet no more than half of the 921,600 in the picture. A bound that
        // fell back to the full screen would fail.
        Assert.InRange(ahead.Area, 1, (long)Width * Height / 2);
    }
}
