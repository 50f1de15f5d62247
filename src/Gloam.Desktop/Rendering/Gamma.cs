namespace Gloam.Desktop.Rendering;

/// <summary>
/// The player's brightness as a gamma on the lit colour: 1 leaves it as the lights make it, more lifts the
/// shadows while black stays black and white stays white. The lighting shader does the same per pixel.
/// </summary>
public static class Gamma
{
    public static float Apply(float shade, float brightness) =>
        MathF.Pow(Math.Clamp(shade, 0, 1), 1f / MathF.Max(0.01f, brightness));
}
