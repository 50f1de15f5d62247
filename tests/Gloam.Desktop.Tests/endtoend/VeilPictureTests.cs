using Gloam.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Gloam.Desktop.Tests.EndToEnd;

/// <summary>A panel over the whole window folded into what it covers looks like the panel blended over it.</summary>
[Collection(GameProcess.WindowCollection)]
public class VeilPictureTests(ITestOutputHelper output)
{
    /// <summary>
    /// A lit room under a sky of its own colour; a caption with its band below a brownish panel over the whole
    /// window, a smaller panel and a caption above it. The big panel is folded into the world, the sky and the
    /// caption below it; the small one only covers part of the window and is blended as drawn.
    /// </summary>
    const string Level = """
        { "environment": { "ambience": "", "ambient": [0.2, 0.2, 0.22], "fogDensity": 0.02, "fogColor": [0.1, 0.1, 0.12], "sky": [0.2, 0.3, 0.5] },
          "objects": [
            { "name": "Eye", "position": [0, 1.6, -6], "components": [ { "type": "CameraView", "isMain": true, "fieldOfView": 70 } ] },
            { "name": "Floor", "static": true, "position": [0, -0.1, 0], "components": [ { "type": "MeshShape", "mesh": "Box", "size": [12, 0.2, 12], "color": [0.6, 0.55, 0.5], "texture": "tiles" } ] },
            { "name": "Wall", "static": true, "position": [2, 1.5, 3], "components": [ { "type": "MeshShape", "mesh": "Box", "size": [4, 3, 0.3], "color": [0.7, 0.3, 0.2], "texture": "wallpaper" } ] },
            { "name": "Bulb", "position": [0, 2.5, 0], "components": [ { "type": "LightSource", "kind": "Point", "color": [1, 0.85, 0.6], "intensity": 2, "range": 9 } ] },
            { "name": "Below", "components": [ { "type": "TextLabel", "text": "Hollow Lane, 2:14 a.m.", "fontSize": 30, "anchor": [0.5, 0.1], "size": [800, 50], "backdrop": true, "layer": 5 } ] },
            { "name": "Dim", "components": [ { "type": "ScreenImage", "picture": "panel", "color": [0.3, 0.15, 0.05], "opacity": 0.45, "size": [4000, 4000], "layer": 19 } ] },
            { "name": "Card", "components": [ { "type": "ScreenImage", "picture": "panel", "color": [0.1, 0.1, 0.3], "opacity": 0.6, "size": [400, 200], "layer": 20 } ] },
            { "name": "Above", "components": [ { "type": "TextLabel", "text": "You still up?", "fontSize": 24, "size": [400, 60], "layer": 21 } ] }
          ] }
        """;

    [SkippableFact]
    public void A_panel_over_the_whole_window_folded_into_what_it_covers_looks_as_if_blended_over_it()
    {
        GameProcess.RequireWindow();
        var home = Directory.CreateTempSubdirectory("gloam-veil-").FullName;
        var content = TestContent.WithLevel(home, "veil", Level);
        var (folded, blended) = GameProcess.ScreenshotsWithSwitch(output, home, content, "veil", "GLOAM_VEIL");

        Assert.Equal((blended.Width, blended.Height), (folded.Width, folded.Height));
        int differ = 0, most = 0;
        for (int y = 0; y < folded.Height; y++)
            for (int x = 0; x < folded.Width; x++)
            {
                var (a, b) = (folded[x, y], blended[x, y]);
                int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                most = Math.Max(most, d);
                // Blended, the colour under the panel is rounded to a step before the panel goes over it.
                if (d > 2) differ++;
            }
        Assert.True(differ == 0, $"{differ} pixels differ by more than two steps (at most {most}) when the panel is folded in");
    }
}
