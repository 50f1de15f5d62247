using Gloam.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Gloam.Desktop.Tests.EndToEnd;

/// <summary>A spot handed only to what its cone can reach lights the picture just as one handed to all in its range.</summary>
[Collection(GameProcess.WindowCollection)]
public class SpotConePictureTests(ITestOutputHelper output)
{
    /// <summary>
    /// A floor of nine 16 m tiles seen from above and behind, a pillar on each, and a lamp high over a corner of
    /// the middle tile shining down in a cone of 60°, its pool spilling onto the tiles beside, ahead and ahead
    /// beside. Its range takes in every tile, its cone only those four: the rest drop it, while all of the pool
    /// must stay, even the parts on tiles whose middles lie well outside the cone. A second camera carries the
    /// lamp, as the player's eye carries the flashlight, so that it is shaded per pixel and not baked.
    /// </summary>
    static string Level()
    {
        var tiles = new List<string>();
        for (int x = -1; x <= 1; x++)
            for (int z = -1; z <= 1; z++)
            {
                tiles.Add($$"""{ "name": "Tile{{x}}{{z}}", "static": true, "position": [{{x * 16}}, -0.1, {{z * 16}}], "components": [ { "type": "MeshShape", "mesh": "Box", "size": [16, 0.2, 16], "color": [0.6, 0.6, 0.6], "texture": "concrete" } ] }""");
                tiles.Add($$"""{ "name": "Pillar{{x}}{{z}}", "static": true, "position": [{{x * 16 + 3}}, 1.5, {{z * 16 + 3}}], "components": [ { "type": "MeshShape", "mesh": "Box", "size": [1, 3, 1], "color": [0.7, 0.5, 0.4], "texture": "plain" } ] }""");
            }
        return $$"""
            { "environment": { "ambience": "", "ambient": [0.12, 0.12, 0.12], "fogDensity": 0, "sky": [0, 0, 0] },
              "objects": [
                { "name": "Eye", "position": [0, 16, -18], "rotation": [45, 0, 0], "components": [ { "type": "CameraView", "isMain": true, "fieldOfView": 70 } ] },
                { "name": "Watcher", "position": [6, 12, 6], "components": [ { "type": "CameraView", "isMain": false } ], "children": [
                    { "name": "Lamp", "rotation": [90, 0, 0], "components": [ { "type": "LightSource", "kind": "Spot", "color": [1, 0.6, 0.2], "intensity": 14, "range": 34, "spotAngle": 60 } ] } ] },
                {{string.Join(",\n", tiles)}}
              ] }
            """;
    }

    PngImage Shot(string home, string content, string name, bool rangeOnly)
    {
        var env = new Dictionary<string, string> { ["GLOAM_CONTENT"] = content };
        if (rangeOnly) env["GLOAM_LIGHT_REACH"] = "range";
        return GameProcess.Screenshot(output, home, "cone", name, env: env);
    }

    [SkippableFact]
    public void Leaving_a_spot_out_of_the_tiles_its_cone_misses_changes_no_pixel()
    {
        GameProcess.RequireWindow();
        var home = Directory.CreateTempSubdirectory("gloam-cone-").FullName;
        var content = TestContent.WithLevel(home, "cone", Level());
        var byCone = Shot(home, content, "cone", rangeOnly: false);
        var byRange = Shot(home, content, "range", rangeOnly: true);

        Assert.Equal((byRange.Width, byRange.Height), (byCone.Width, byCone.Height));
        int differ = 0, lit = 0;
        for (int y = 0; y < byCone.Height; y++)
            for (int x = 0; x < byCone.Width; x++)
            {
                var (a, b) = (byCone[x, y], byRange[x, y]);
                // A draw that drops the lamp takes the shader built for fewer lights, whose sums may round a
                // step apart; anything more is light lost.
                if (Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))) > 1) differ++;
                if (a.R > a.B + 40) lit++; // the lamp's warm light, not the grey ambient
            }
        Assert.True(lit > 1000, $"the lamp lights only {lit} pixels: the picture shows nothing of its cone");
        Assert.True(differ == 0, $"{differ} pixels differ by more than a step when the spot is handed to every tile in its range");
    }
}
