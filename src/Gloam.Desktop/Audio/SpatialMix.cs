using System.Numerics;

namespace Gloam.Desktop.Audio;

/// <summary>How loud and where a sound is heard: volume and stereo pan from the listener to the source.</summary>
public readonly record struct Mix(float Gain, float Pan)
{
    /// <summary>Pan as raylib takes it: 0.5 in the middle, more towards <see cref="RaylibRight"/> for the right ear.</summary>
    public float RaylibPan => 0.5f + Pan * 0.5f * RaylibRight;

    /// <summary>raylib's pan runs from the right ear at 0 to the left ear at 1.</summary>
    public const float RaylibRight = -1f;
}

public static class SpatialMix
{
    /// <summary>
    /// Full volume inside <paramref name="minDistance"/>, falling with distance beyond it and fading out by
    /// <paramref name="maxDistance"/>; pan from the side the source lies on, softened so both ears always hear a little.
    /// </summary>
    public static Mix At(Vector3 listener, Vector3 listenerRight, Vector3 source, float volume, float minDistance, float maxDistance)
    {
        float v = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        float min = MathF.Max(0.1f, float.IsFinite(minDistance) ? minDistance : 1f);
        float max = MathF.Max(min + 0.1f, float.IsFinite(maxDistance) ? maxDistance : 30f);
        var to = source - listener;
        float d = to.Length();
        if (!float.IsFinite(d)) return new Mix(0, 0);
        float gain = d <= min ? 1f : min / d;
        float fadeStart = max * 0.75f;
        if (d >= max) gain = 0;
        else if (d > fadeStart) gain *= 1f - (d - fadeStart) / (max - fadeStart);
        float pan = 0;
        if (d > 1e-4f)
        {
            var right = listenerRight.LengthSquared() > 1e-8f ? Vector3.Normalize(listenerRight) : Vector3.UnitX;
            pan = Vector3.Dot(to / d, right) * 0.8f;
            if (d < min) pan *= d / min; // a sound at the listener's own place comes from everywhere
        }
        return new Mix(gain * v, Math.Clamp(pan, -1f, 1f));
    }

    /// <summary>A sound that is not placed in the level (interface, ambience): its volume, in the middle.</summary>
    public static Mix Flat(float volume) => new(float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f, 0f);
}
