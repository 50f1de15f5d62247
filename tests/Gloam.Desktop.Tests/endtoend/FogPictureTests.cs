using Gloam.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Gloam.Desktop.Tests.EndToEnd;

/// <summary>The fog of a level over glowing pieces at two distances, in the built game's window.</summary>
[Collection(GameProcess.WindowCollection)]
public class FogPictureTests(ITestOutputHelper output)
{
    const float Density = 0.15f;
    const float Glow = 0.8f;
    const float FogBlue = 0.6f;

    /// <summary>
    /// Two red boxes that glow by themselves (so no light, grime or shine plays a part) in thick blue fog: one
    /// whose front face stands 3 m ahead and 1.5 m to the left, one 20 m ahead and 4 m to the right, both at eye height.
    /// </summary>
    static readonly string Level = $$"""
        { "environment": { "ambience": "", "ambient": [0, 0, 0], "fogColor": [0, 0, {{FogBlue}}], "fogDensity": {{Density}}, "sky": [0, 0, 0] },
          "objects": [
            { "name": "Eye", "position": [0, 1.6, 0], "components": [ { "type": "CameraView", "isMain": true, "fieldOfView": 60 } ] },
            { "name": "Near", "position": [-1.5, 1.6, 3.5], "components": [ { "type": "MeshShape", "mesh": "Box", "color": [{{Glow}}, 0, 0], "emissive": true, "texture": "plain" } ] },
            { "name": "Far", "position": [4, 1.6, 22], "components": [ { "type": "MeshShape", "mesh": "Box", "size": [4, 4, 4], "color": [{{Glow}}, 0, 0], "emissive": true, "texture": "plain" } ] }
          ] }
        """;

    /// <summary>
    /// What the shader makes of a glowing face at a distance, in display terms 0..255: the glow squared into
    /// linear light, 1.15 times, blended with the squared fog colour by e^(-density * distance), and the square root taken.
    /// </summary>
    static (double R, double B) Expected(float x, float z)
    {
        double fog = Math.Exp(-Density * Math.Sqrt(x * x + z * z));
        return (255 * Math.Sqrt(Glow * Glow * 1.15 * fog), 255 * Math.Sqrt(FogBlue * FogBlue * (1 - fog)));
    }

    /// <summary>The mean red and blue of a small patch around where a point at eye height, x across and z ahead, lands.</summary>
    static (double R, double B) Patch(PngImage png, float x, float z)
    {
        // A vertical field of view of 60 degrees at 16:9.
        int cx = 640 + (int)MathF.Round(x / z / (MathF.Tan(30 * MathF.PI / 180) * 16 / 9) * 640);
        double r = 0, b = 0;
        int n = 0;
        for (int py = 356; py < 364; py++)
            for (int px = cx - 4; px < cx + 4; px++, n++)
            {
                var c = png[px, py];
                r += c.R;
                b += c.B;
            }
        return (r / n, b / n);
    }

    [SkippableFact]
    public void A_glowing_face_fades_into_the_fog_by_its_distance_from_the_eye()
    {
        GameProcess.RequireWindow();
        var home = Directory.CreateTempSubdirectory("gloam-fog-").FullName;
        var content = TestContent.WithLevel(home, "fog", Level);
        var png = GameProcess.Screenshot(output, home, "fog", "fog", env: new Dictionary<string, string> { ["GLOAM_CONTENT"] = content });

        foreach (var (x, z) in new[] { (-1.5f, 3f), (4f, 20f) })
        {
            var seen = Patch(png, x, z);
            var expected = Expected(x, z);
            output.WriteLine($"{x} m across, {z} m ahead: red {seen.R:0} (expected {expected.R:0}), blue {seen.B:0} (expected {expected.B:0})");
            // The grain moves a pixel by half a step; the rest is the driver's rounding.
            Assert.InRange(seen.R, expected.R - 5, expected.R + 5);
            Assert.InRange(seen.B, expected.B - 5, expected.B + 5);
        }
    }
}
