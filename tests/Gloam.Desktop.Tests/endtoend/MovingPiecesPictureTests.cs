using System.Globalization;
using Gloam.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Gloam.Desktop.Tests.EndToEnd;

/// <summary>Moving pieces drawn grouped by shader and pattern, in the built game's window.</summary>
[Collection(GameProcess.WindowCollection)]
public class MovingPiecesPictureTests(ITestOutputHelper output)
{
    /// <summary>
    /// Five moving boxes in a row across the view, 3 m apart, 8 m ahead of a bare camera: green, red, red in
    /// another pattern, green, red. A lamp stands before the first and one before the last, each out of reach of
    /// the rest, so those two share a shader and are drawn one after the other with different lights and colours.
    /// </summary>
    const string Level = """
        { "environment": { "ambience": "", "ambient": [0.25, 0.25, 0.25], "fogDensity": 0, "sky": [0, 0, 0] },
          "objects": [
            { "name": "Eye", "position": [0, 1.6, 0], "components": [ { "type": "CameraView", "isMain": true, "fieldOfView": 70 } ] },
            { "name": "A", "position": [-6, 1.6, 8], "components": [ { "type": "MeshShape", "mesh": "Box", "color": [0.1, 0.8, 0.1], "texture": "plain" } ] },
            { "name": "B", "position": [-3, 1.6, 8], "components": [ { "type": "MeshShape", "mesh": "Box", "color": [0.8, 0.1, 0.1], "texture": "plain" } ] },
            { "name": "C", "position": [0, 1.6, 8], "components": [ { "type": "MeshShape", "mesh": "Box", "color": [0.8, 0.1, 0.1], "texture": "metal" } ] },
            { "name": "D", "position": [3, 1.6, 8], "components": [ { "type": "MeshShape", "mesh": "Box", "color": [0.1, 0.8, 0.1], "texture": "plain" } ] },
            { "name": "E", "position": [6, 1.6, 8], "components": [ { "type": "MeshShape", "mesh": "Box", "color": [0.8, 0.1, 0.1], "texture": "plain" } ] },
            { "name": "LampA", "position": [-6, 1.6, 6.6], "components": [ { "type": "LightSource", "kind": "Point", "color": [1, 1, 1], "intensity": 3, "range": 2 } ] },
            { "name": "LampE", "position": [6, 1.6, 6.6], "components": [ { "type": "LightSource", "kind": "Point", "color": [1, 1, 1], "intensity": 3, "range": 2 } ] }
          ] }
        """;

    /// <summary>The mean colour of a small patch at the middle of a box's front face, by the box's x in the world.</summary>
    static (double R, double G, double B) Face(PngImage png, float x)
    {
        // The front faces stand 7.5 m ahead; the view is 2 * 7.5 * tan(35°) high and 16:9 wide.
        int cx = 640 + (int)MathF.Round(x / (7.5f * MathF.Tan(35 * MathF.PI / 180) * 16 / 9) * 640);
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int py = 354; py < 366; py++)
            for (int px = cx - 6; px < cx + 6; px++, n++)
            {
                var c = png[px, py];
                r += c.R; g += c.G; b += c.B;
            }
        return (r / n, g / n, b / n);
    }

    [SkippableFact]
    public void Pieces_drawn_together_keep_their_own_colour_and_their_own_lights()
    {
        GameProcess.RequireWindow();
        var home = Directory.CreateTempSubdirectory("gloam-pieces-").FullName;
        var content = TestContent.WithLevel(home, "row", Level);
        var png = GameProcess.Screenshot(output, home, "row", "row", env: new Dictionary<string, string> { ["GLOAM_CONTENT"] = content });

        var faces = new[] { -6f, -3f, 0f, 3f, 6f }.Select(x => Face(png, x)).ToArray();
        foreach (var f in faces) output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0:0} {1:0} {2:0}", f.R, f.G, f.B));
        var (a, b, c, d, e) = (faces[0], faces[1], faces[2], faces[3], faces[4]);
        // Each keeps its colour...
        Assert.True(a.G > 2 * a.R && d.G > 2 * d.R, "a green box is drawn in another's colour");
        Assert.True(b.R > 2 * b.G && c.R > 2 * c.G && e.R > 2 * e.G, "a red box is drawn in another's colour");
        // ...and the two lit ones their own lamp, the others none.
        Assert.True(a.G > 1.5 * d.G, $"the first box lacks its lamp ({a.G:0} against {d.G:0} unlit)");
        Assert.True(e.R > 1.5 * b.R, $"the last box lacks its lamp ({e.R:0} against {b.R:0} unlit)");
    }
}
