using Gloam.Engine;
using Gloam.Tests.Support;

namespace Gloam.Tests.Engine.Levels;

/// <summary>The scenery templates build by themselves, so a level that places one meets only its own problems.</summary>
public class TemplateTests
{
    /// <summary>Rooms and props; the game's own pieces (player, menus, fades) need the level around them.</summary>
    public static TheoryData<string> Templates() => new()
    {
        "kitchen", "bedroom", "corridor", "classroom", "shed", "bathroom",
        "street-lamp", "car", "tree", "fence", "gravestone", "table", "chair", "bed", "wardrobe", "bookcase",
        "school-desk", "blackboard", "crate", "bench", "barrel", "pew", "hospital-bed", "door", "locked-door", "window", "lamp-post",
    };

    [Theory, MemberData(nameof(Templates))]
    public void A_template_placed_alone_builds_without_problems(string template)
    {
        // A room template's "room" block is for plans; placed as a room it must build too.
        string level = File.ReadAllText(Path.Combine(LevelCatalog.FindContentRoot(), "templates", template + ".json")).Contains("\"room\"")
            ? $$"""{ "plan": { "legend": { "#": { "wall": {} }, "r": { "room": "Room", "template": "{{template}}" } }, "storeys": [ { "name": "G", "rows": [ "#####", "#rrr#", "#####" ] } ] } }"""
            : $$"""{ "objects": [ { "template": "{{template}}", "name": "Placed" } ] }""";
        using var content = new CheckedContent();
        Assert.Empty(content.Check(level));
    }
}
