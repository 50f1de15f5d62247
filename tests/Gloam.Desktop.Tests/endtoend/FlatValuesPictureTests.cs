using Gloam.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Gloam.Desktop.Tests.EndToEnd;

/// <summary>The draw's values handed from the vertices to the pixels flat light the picture as the uniforms do.</summary>
[Collection(GameProcess.WindowCollection)]
public class FlatValuesPictureTests(ITestOutputHelper output)
{
    /// <summary>
    /// A fogged floor and wall under an ambient light, crates of three colours standing loose on it (moving
    /// pieces, drawn in their own colour), and a second camera carrying three lamps of different colours and
    /// kinds, so that they are shaded per pixel on everything; a dim panel over the whole window is folded in.
    /// Every value the pixels read is in play: the ambient light, the fog, the eye, the veil, a piece's colour
    /// and each of several lights.
    /// </summary>
    const string Level = """
        { "environment": { "ambience": "", "ambient": [0.08, 0.09, 0.12], "fogDensity": 0.06, "fogColor": [0.15, 0.1, 0.2], "sky": [0.1, 0.1, 0.15] },
          "objects": [
            { "name": "Eye", "position": [0, 2.2, -7], "rotation": [12, 0, 0], "components": [ { "type": "CameraView", "isMain": true, "fieldOfView": 70 } ] },
            { "name": "Floor", "static": true, "position": [0, -0.1, 4], "components": [ { "type": "MeshShape", "mesh": "Box", "size": [20, 0.2, 30], "color": [0.6, 0.55, 0.5], "texture": "tiles" } ] },
            { "name": "Wall", "static": true, "position": [0, 2, 6], "components": [ { "type": "MeshShape", "mesh": "Box", "size": [12, 4, 0.3], "color": [0.7, 0.6, 0.5], "texture": "wallpaper" } ] },
            { "name": "RedCrate", "position": [-2.5, 0.5, 1], "rotation": [0, 20, 0], "components": [ { "type": "MeshShape", "mesh": "Box", "size": [1, 1, 1], "color": [0.8, 0.2, 0.15], "texture": "wood" } ] },
            { "name": "GreenBarrel", "position": [0, 0.6, 2], "components": [ { "type": "MeshShape", "mesh": "Cylinder", "size": [0.8, 1.2, 0.8], "color": [0.2, 0.7, 0.3], "texture": "metal" } ] },
            { "name": "BlueBall", "position": [2.5, 0.5, 0], "components": [ { "type": "MeshShape", "mesh": "Sphere", "size": [1, 1, 1], "color": [0.2, 0.3, 0.9], "texture": "plain" } ] },
            { "name": "Watcher", "position": [0, 3.5, -2], "components": [ { "type": "CameraView", "isMain": false } ], "children": [
                { "name": "Beam", "rotation": [35, 0, 0], "components": [ { "type": "LightSource", "kind": "Spot", "color": [1, 0.9, 0.7], "intensity": 6, "range": 20, "spotAngle": 50 } ] },
                { "name": "Ember", "position": [-3, -2, 2], "components": [ { "type": "LightSource", "kind": "Point", "color": [1, 0.4, 0.1], "intensity": 3, "range": 7 } ] },
                { "name": "Glow", "position": [3, -1.5, 3], "components": [ { "type": "LightSource", "kind": "Point", "color": [0.3, 0.5, 1], "intensity": 5, "range": 8 } ] } ] },
            { "name": "Dim", "components": [ { "type": "ScreenImage", "picture": "panel", "color": [0.1, 0.05, 0.0], "opacity": 0.3, "size": [4000, 4000], "layer": 19 } ] }
          ] }
        """;

    [SkippableFact]
    public void Values_handed_on_flat_give_the_picture_of_the_uniforms_to_the_pixel()
    {
        GameProcess.RequireWindow();
        var home = Directory.CreateTempSubdirectory("gloam-flat-").FullName;
        var content = TestContent.WithLevel(home, "flat", Level);
        var (flat, uniforms) = GameProcess.ScreenshotsWithSwitch(output, home, content, "flat", "GLOAM_FLAT_VALUES");

        Assert.Equal((uniforms.Width, uniforms.Height), (flat.Width, flat.Height));
        int differ = 0, warm = 0, blue = 0;
        for (int y = 0; y < flat.Height; y++)
            for (int x = 0; x < flat.Width; x++)
            {
                var p = flat[x, y];
                if (p != uniforms[x, y]) differ++;
                if (p.R > p.B + 40) warm++;
                if (p.B > p.R + 15) blue++;
            }
        // The lamps must show at all, or the comparison proves little.
        Assert.True(warm > 2000 && blue > 2000, $"the scene is hardly lit: {warm} warm and {blue} blue pixels");
        Assert.True(differ == 0, $"{differ} pixels differ when the draw's values are handed on flat");
    }
}
