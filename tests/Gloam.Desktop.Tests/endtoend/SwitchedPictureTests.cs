using Gloam.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Gloam.Desktop.Tests.EndToEnd;

/// <summary>Ways of sending the same frame to the card more cheaply leave the picture as it was.</summary>
[Collection(GameProcess.WindowCollection)]
public class SwitchedPictureTests(ITestOutputHelper output)
{
    /// <summary>
    /// A wide lit floor with two flickering lamps at one side and a steady one at the other, so that every frame
    /// composes light into patches of the floor's map narrower than its rows, and the sky shows above the wall.
    /// </summary>
    const string Level = """
        { "environment": { "ambience": "", "ambient": [0.08, 0.08, 0.1], "fogDensity": 0.03, "fogColor": [0.05, 0.05, 0.06], "sky": [0.1, 0.08, 0.12] },
          "objects": [
            { "name": "Eye", "position": [0, 3, -9], "rotation": [18, 0, 0], "components": [ { "type": "CameraView", "isMain": true, "fieldOfView": 75 } ] },
            { "name": "Floor", "static": true, "components": [ { "type": "MeshShape", "mesh": "Box", "size": [28, 0.2, 14], "color": [0.6, 0.58, 0.55], "texture": "concrete" } ] },
            { "name": "Wall", "static": true, "position": [0, 1, 7], "components": [ { "type": "MeshShape", "mesh": "Box", "size": [28, 2, 0.3], "color": [0.5, 0.45, 0.4], "texture": "tiles" } ] },
            { "name": "Steady", "position": [8, 1.5, 0], "components": [ { "type": "LightSource", "kind": "Point", "color": [1, 0.8, 0.6], "intensity": 2, "range": 7 } ] },
            { "name": "Flicker", "position": [-9, 0.8, -2], "components": [ { "type": "LightSource", "kind": "Point", "color": [0.4, 0.6, 1], "intensity": 2, "range": 3 },
                { "type": "PoliceLight", "minIntensity": 0.5, "maxIntensity": 3, "smoothing": 2 } ] },
            { "name": "Other", "position": [-5, 0.8, 3], "components": [ { "type": "LightSource", "kind": "Point", "color": [1, 0.4, 0.2], "intensity": 2, "range": 2.5 },
                { "type": "PoliceLight", "minIntensity": 0.2, "maxIntensity": 2.5, "smoothing": 3 } ] }
          ] }
        """;

    [SkippableTheory]
    [InlineData("GLOAM_LIGHT_AREAS")] // the light maps' changed texels sent as areas, not whole rows
    [InlineData("GLOAM_FULL_CLEAR")] // the stencil cleared with the colour and the depth
    public void A_frame_sent_the_cheaper_way_is_the_same_to_the_pixel(string variable)
    {
        GameProcess.RequireWindow();
        var home = Directory.CreateTempSubdirectory("gloam-switched-").FullName;
        var content = TestContent.WithLevel(home, "switched", Level);
        var (on, off) = GameProcess.ScreenshotsWithSwitch(output, home, content, "switched", variable);

        Assert.Equal((off.Width, off.Height), (on.Width, on.Height));
        var (differ, lit) = on.Against(off);
        Assert.True(lit > 5000, $"the floor is hardly lit: {lit} lit pixels");
        Assert.True(differ == 0, $"{differ} pixels differ with {variable}=off");
    }
}
