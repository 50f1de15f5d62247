/*
 * Pins down how a sound's place and volume become a gain and a pan. The calls to At pass the
 * listener's position and right-hand direction, the sound's position, the volume, and the minimum
 * and maximum distances, here 1 and 30. Flat takes a volume alone and stays in the middle.
 */
using System.Numerics;
using Gloam.Desktop.Audio;

namespace Gloam.Desktop.Tests.Audio;

public class SpatialMixTests
{
    static readonly Vector3 Right = Vector3.UnitX;

    [Theory]
    [InlineData(0.5f, 1f)]   // within the minimum distance: full volume
    [InlineData(4f, 0.25f)]  // min/d beyond it
    [InlineData(25f, 0.04f * 0.6667f)] // fading out over the last quarter of the range
    [InlineData(30f, 0f)]
    [InlineData(100f, 0f)]
    public void Volume_falls_with_distance_and_is_gone_at_the_maximum(float distance, float gain)
    {
        // At 25 the plain falloff is 1/25 = 0.04; the fade starts at 22.5, three quarters of 30,
        // and leaves (30 - 25) / 7.5 = 0.6667 of it.
        var mix = SpatialMix.At(Vector3.Zero, Right, new Vector3(0, 0, distance), 1, 1, 30);
        Assert.Equal(gain, mix.Gain, 3);
    }

    [Theory]
    [InlineData(5f, 0f, true)]
    [InlineData(-5f, 0f, false)]
    public void A_sound_on_the_right_pans_right_and_raylib_gets_its_own_scale(float x, float z, bool right)
    {
        var mix = SpatialMix.At(Vector3.Zero, Right, new Vector3(x, 0, z), 1, 1, 30);
        Assert.Equal(right, mix.Pan > 0);
        Assert.InRange(MathF.Abs(mix.Pan), 0.7f, 0.81f); // softened: the far ear still hears it
        // Raylib's scale runs the other way round 0.5: a sound on the right has a positive Pan but
        // a RaylibPan below 0.5.
        Assert.Equal(right, mix.RaylibPan < 0.5f);
    }

    [Fact]
    public void Ahead_and_at_the_listener_sound_in_the_middle_and_the_listeners_turn_counts()
    {
        Assert.Equal(0f, SpatialMix.At(Vector3.Zero, Right, new Vector3(0, 0, 5), 1, 1, 30).Pan, 4);
        // Listener and sound share one point, so there is no direction to pan by; the result must
        // be 0 and not NaN.
        Assert.Equal(0f, SpatialMix.At(Vector3.One, Right, Vector3.One, 1, 1, 30).Pan, 4);
        // Facing +X the listener's right is -Z.
        Assert.True(SpatialMix.At(Vector3.Zero, -Vector3.UnitZ, new Vector3(0, 0, -5), 1, 1, 30).Pan > 0.7f);
        Assert.Equal(0.5f, SpatialMix.Flat(0.3f).RaylibPan);
    }

    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_is_kept_between_silence_and_full(float volume, float gain)
    {
        // The sound is at the listener, so distance takes nothing away and the gain is the limited
        // volume alone: 2 gives 1, while -1 and NaN give 0.
        Assert.Equal(gain, SpatialMix.At(Vector3.Zero, Right, Vector3.Zero, volume, 1, 30).Gain);
        Assert.Equal(gain, SpatialMix.Flat(volume).Gain);
    }
}
