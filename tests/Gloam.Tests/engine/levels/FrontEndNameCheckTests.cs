/*
 * Checks that texture, picture and sound names in a level are held against the names the front end
 * knows. The first test feeds misspelt names through CheckedContent and looks for the exact place
 * and wording of the problem. The second builds a level from the name lists in FrontEndNames and
 * expects no problem, so the two together catch a check that is too lax or too strict.
 */
using Gloam.Tests.Support;

namespace Gloam.Tests.Engine.Levels;

/// <summary>Names only the renderer and the audio know are checked like any other field: file, object, field.</summary>
public class FrontEndNameCheckTests
{
    /// <summary>
    /// Each row is a whole level text and the message it must give. Texture and picture messages
    /// list the known names, sound messages do not. An inactive object (Hud) is checked too. Pieces
    /// of a floor plan that share one fault are folded into one message: in the sixth row the wall
    /// above the door is named and five more are only counted.
    /// </summary>
    public static TheoryData<string, string> Misnamed => new()
    {
        { """{ "objects": [ { "name": "Slab", "components": [ { "type": "MeshShape", "texture": "concret" } ] } ] }""",
          "levels/broken.json: Slab: texture: there is no texture named \"concret\" (there are plain, wood, concrete, wallpaper, noise, metal, tiles, dirt, fabric)" },
        { """{ "objects": [ { "name": "Hud", "active": false, "children": [ { "name": "Edge", "components": [ { "type": "ScreenImage", "picture": "vignete" } ] } ] } ] }""",
          "levels/broken.json: Hud/Edge: picture: there is no picture named \"vignete\" (there are panel, lock, hand, crosshair, phone, vignette, blood, frame, level-card)" },
        { """{ "objects": [ { "name": "Radio", "components": [ { "type": "SoundEmitter", "clip": "radio-statc" } ] } ] }""",
          "levels/broken.json: Radio: clip: there is no sound named \"radio-statc\"" },
        { """{ "environment": { "ambience": "ambient-dron" }, "objects": [] }""",
          "levels/broken.json: (level): environment.ambience: there is no sound named \"ambient-dron\"" },
        { """{ "plan": { "legend": { "#": { "wall": { "texture": "wallpapr" } } }, "storeys": [ { "name": "Ground", "rows": [ "###" ] } ] } }""",
          "levels/broken.json: Ground/Walls/Row1-1: texture: there is no texture named \"wallpapr\" (there are plain, wood, concrete, wallpaper, noise, metal, tiles, dirt, fabric)" },
        { """{ "plan": { "legend": { "#": { "wall": { "texture": "wallpapr" } }, "D": { "opening": "door" } }, "storeys": [ { "name": "Ground", "rows": [ "#D#", "# #", "###" ] } ] } }""",
          "levels/broken.json: Ground/Walls/Row1-Above2: texture: there is no texture named \"wallpapr\" (there are plain, wood, concrete, wallpaper, noise, metal, tiles, dirt, fabric), and so do 5 more beside it" },
        { """{ "objects": [ { "template": "shiny", "name": "Lamp" } ] }""",
          "levels/broken.json: Lamp/Bulb: texture: there is no texture named \"\" (there are plain, wood, concrete, wallpaper, noise, metal, tiles, dirt, fabric)" },
    };

    [Theory, MemberData(nameof(Misnamed))]
    public void A_name_the_front_end_does_not_know_is_reported_with_file_object_and_field(string level, string expected)
    {
        using var content = new CheckedContent();
        // The template must be written before Check runs. Only the last row uses it, and its
        // message says Lamp/Bulb because the object's own name replaces the template's "Shiny".
        content.Template("shiny", """{ "name": "Shiny", "children": [ { "name": "Bulb", "components": [ { "type": "MeshShape", "texture": "" } ] } ] }""");
        Assert.Contains(expected, content.Check(level));
    }

    [Fact]
    public void Every_name_the_front_end_knows_passes()
    {
        // The index gives each object its own name (T0, T1, and P0, P1 for pictures), since
        // siblings that share a name are a problem in themselves.
        var textures = string.Join(", ", Gloam.Engine.Levels.FrontEndNames.Textures.Select((t, i) =>
            $$"""{ "name": "T{{i}}", "components": [ { "type": "MeshShape", "texture": "{{t}}" } ] }"""));
        var pictures = string.Join(", ", Gloam.Engine.Levels.FrontEndNames.Pictures.Select((p, i) =>
            $$"""{ "name": "P{{i}}", "components": [ { "type": "ScreenImage", "picture": "{{p}}" } ] }"""));
        using var content = new CheckedContent();
        // The object Plain leaves texture and picture out altogether, which must pass, whereas an
        // empty texture written out is reported in the test above.
        Assert.Empty(content.Check($$"""{ "objects": [ {{textures}}, {{pictures}}, { "name": "Plain", "components": [ { "type": "MeshShape" }, { "type": "ScreenImage" } ] } ] }"""));
    }
}
