/*
 * Draws one level twice in the real game, with faces turned away from the eye left out and with
 * all of them sent, and requires the two pictures to agree on each pixel. The level is written as
 * JSON into a temporary home, and the GLOAM_FACING environment switch makes the difference between
 * the runs. The pictures are compared for size, then for having enough in them to judge, and last
 * for differing pixels.
 */
using Gloam.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Gloam.Desktop.Tests.EndToEnd;

/// <summary>Static faces turned away from the eye are left out before the card sees them, and the picture stays the same.</summary>
[Collection(GameProcess.WindowCollection)]
public class FacingPictureTests(ITestOutputHelper output)
{
    /// <summary>
    /// A yard of static pieces of every shape, square and turned, near and far, some above the eye and some below,
    /// lit by a lamp among them: every way a face can turn toward or away from the eye is in the picture.
    /// </summary>
    const string Level = """
        { "environment": { "ambience": "", "ambient": [0.2, 0.2, 0.24], "fogDensity": 0.02, "fogColor": [0.1, 0.1, 0.12], "sky": [0.05, 0.05, 0.08] },
          "objects": [
            { "name": "Eye", "position": [0, 1.7, -6], "rotation": [8, 10, 0], "components": [ { "type": "CameraView", "isMain": true, "fieldOfView": 75 } ] },
            { "name": "Ground", "static": true, "position": [0, -0.1, 10], "components": [ { "type": "MeshShape", "mesh": "Box", "size": [40, 0.2, 40], "color": [0.5, 0.48, 0.45], "texture": "concrete" } ] },
            { "name": "Yard", "static": true, "children": [
                { "name": "Crate", "position": [-2, 0.5, -1], "components": [ { "type": "MeshShape", "mesh": "Box", "size": [1, 1, 1], "color": [0.7, 0.5, 0.3], "texture": "wood" } ] },
                { "name": "Turned", "position": [1.5, 0.6, 0], "rotation": [0, 35, 0], "components": [ { "type": "MeshShape", "mesh": "Box", "size": [1.2, 1.2, 1.2], "color": [0.6, 0.6, 0.65], "texture": "metal" } ] },
                { "name": "Tipped", "position": [-4, 2.5, 3], "rotation": [25, 10, 40], "components": [ { "type": "MeshShape", "mesh": "Box", "size": [2, 0.4, 1.5], "color": [0.5, 0.4, 0.6], "texture": "plain" } ] },
                { "name": "Shelf", "position": [2.5, 2.6, 2], "components": [ { "type": "MeshShape", "mesh": "Box", "size": [3, 0.2, 1], "color": [0.65, 0.55, 0.4], "texture": "wood" } ] },
                { "name": "Trunk", "position": [0, 3, 6], "components": [ { "type": "MeshShape", "mesh": "Cylinder", "size": [0.4, 6, 0.4], "color": [0.4, 0.3, 0.2], "texture": "wood" } ] },
                { "name": "Tier", "position": [0, 2.4, 6], "components": [ { "type": "MeshShape", "mesh": "Cylinder", "size": [3, 1.2, 3], "color": [0.2, 0.45, 0.25], "texture": "noise" } ] },
                { "name": "Drum", "position": [-1, 0.4, 1.5], "rotation": [90, 0, 20], "components": [ { "type": "MeshShape", "mesh": "Cylinder", "size": [0.8, 1.4, 0.8], "color": [0.3, 0.35, 0.6], "texture": "metal" } ] },
                { "name": "Ball", "position": [3, 1, 4], "components": [ { "type": "MeshShape", "mesh": "Sphere", "size": [2, 2, 2], "color": [0.7, 0.3, 0.3], "texture": "plain" } ] },
                { "name": "Sign", "position": [-2.5, 1.2, 5], "rotation": [0, -30, 0], "components": [ { "type": "MeshShape", "mesh": "Plane", "size": [2, 1, 1.5], "color": [0.8, 0.8, 0.7], "texture": "wallpaper" } ] },
                { "name": "FarWall", "position": [0, 2, 18], "components": [ { "type": "MeshShape", "mesh": "Box", "size": [30, 4, 0.5], "color": [0.45, 0.42, 0.4], "texture": "tiles" } ] } ] },
            { "name": "Lamp", "position": [0.5, 2.2, 1], "components": [ { "type": "LightSource", "kind": "Point", "color": [1, 0.8, 0.6], "intensity": 4, "range": 10 } ] }
          ] }
        """;

    /// <summary>
    /// The eye is 1.7 up, so height decides which faces turn away. Crate spans 0 to 1 and shows its
    /// top; Shelf spans 2.5 to 2.7 and shows its underside, with its top turned away. A wrong sign
    /// in the facing test would drop faces that are in view and leave holes in the first picture.
    /// </summary>
    [SkippableFact]
    public void Leaving_out_faces_turned_away_gives_the_picture_of_sending_them_all_to_the_pixel()
    {
        GameProcess.RequireWindow();
        var home = Directory.CreateTempSubdirectory("gloam-facing-").FullName;
        // The name given here must be the one passed to the screenshot runs below, as that is how
        // they find the level.
        var content = TestContent.WithLevel(home, "facing", Level);
        // The order of the pair matters for the messages: the first picture is the game as it
        // normally draws, the second has the shortcut switched off.
        var (leavesOut, sendsAll) = GameProcess.ScreenshotsWithSwitch(output, home, content, "facing", "GLOAM_FACING");

        // Sizes come first, since a count of differing pixels means something only for pictures of
        // the same width and height.
        Assert.Equal((sendsAll.Width, sendsAll.Height), (leavesOut.Width, leavesOut.Height));
        // One pass gives both numbers: how many pixels differ, and how many are lit enough to show
        // that the yard was drawn. Two black pictures would have no differing pixels and would
        // pass on the first number alone.
        var (differ, lit) = leavesOut.Against(sendsAll);
        // The pieces must show at all, or the comparison proves little.
        Assert.True(lit > 20000, $"the yard is hardly to be seen: {lit} lit pixels");
        // No tolerance is allowed: a face wrongly left out at a grazing angle may change only a
        // few pixels, and a threshold would hide it.
        Assert.True(differ == 0, $"{differ} pixels differ when faces turned away are left out");
    }
}
