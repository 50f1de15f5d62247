/*
 * Runs small level files, each with one kind of mistake, through LevelCheck and compares the
 * located messages, then loads levels in a TestGame to see what a broken file or a template does
 * at run time. The check tests share the Check helper, which writes a level list and one level
 * into a temporary content folder that belongs to the test. The last test turns the same check on
 * the shipped content.
 */
using Gloam.Engine;
using Gloam.Tests.Support;
using Gloam.Tools;

namespace Gloam.Tests.Engine.Levels;

public class LevelFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each row gets an empty folder of its own
    /// and Dispose removes it afterwards.
    /// </summary>
    readonly string content = Directory.CreateTempSubdirectory("gloam-check-").FullName;

    public void Dispose() => Directory.Delete(content, true);

    /// <summary>
    /// Takes only the inside of the "objects" array and wraps it into a level. Extra settings are
    /// pasted in just before "objects", so text passed there has to end with a comma or the file is
    /// no longer valid JSON.
    /// </summary>
    List<string> Check(string objects, string extraLevelSettings = "")
    {
        Directory.CreateDirectory(Path.Combine(content, "levels"));
        // The name and path written here are the ones the messages start from, so the
        // "levels/broken.json" in the expected texts depends on this line.
        File.WriteAllText(Path.Combine(content, "levels.json"), """{ "levels": [ { "name": "broken", "file": "levels/broken.json" } ] }""");
        File.WriteAllText(Path.Combine(content, "levels", "broken.json"), $$"""{ {{extraLevelSettings}} "objects": [ {{objects}} ] }""");
        return LevelCheck.Run(content).Select(p => p.ToString()).ToList();
    }

    /// <summary>
    /// The LightSource rows pin down that an enumeration value must be a member's exact name:
    /// "spot", "1" and "Point, Spot" are forms that .NET enum parsing can accept, by ignoring case,
    /// by number or as a combined list, yet each must be refused. In the binding rows the target,
    /// the class and the operation fail at different steps, and SetActive is refused for its
    /// arguments, not for its name.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { """{ "name": "Tally", "components": [ { "type": "TextLabel" }, { "type": "AmmoMission", "ObjTriger": "X" } ] }""",
          "levels/broken.json: Tally: ObjTriger: unknown field of AmmoMission" },
        { """{ "name": "Crate", "components": [ { "type": "AmoCollect" } ] }""",
          "levels/broken.json: Crate: type: unknown class \"AmoCollect\"" },
        { """{ "name": "T", "components": [ { "type": "AmmoMission", "ObjTrigger": "Nowhere" } ] }""",
          "levels/broken.json: T: ObjTrigger: no object at \"Nowhere\"" },
        { """{ "name": "T", "components": [ { "type": "TextLabel", "fontSize": "big" } ] }""",
          "levels/broken.json: T: fontSize: wrong type: expected a number" },
        { """{ "name": "C", "components": [ { "type": "AmmoCollect", "ammoSound": "kazoo" } ] }""",
          "levels/broken.json: C: ammoSound: there is no sound named \"kazoo\"" },
        { """{ "name": "C", "components": [ { "type": "AmmoCollect", "onDie": [ { "target": "C", "class": "AmmoMission", "op": "SaveCivilian" } ] } ] }""",
          "levels/broken.json: C: onDie.target: \"C\" has no AmmoMission" },
        { """{ "name": "C", "components": [ { "type": "AmmoCollect", "onDie": [ { "target": "C", "class": "AmmoCollect", "op": "Explode" } ] } ] }""",
          "levels/broken.json: C: onDie.op: AmmoCollect has no operation \"Explode\"" },
        { """{ "name": "B", "components": [ { "type": "ScreenButton", "onClick": [ { "target": "B", "class": "SceneObject", "op": "SetActive" } ] } ] }""",
          "levels/broken.json: B: onClick.op: SceneObject.SetActive does not fit: this binding needs an operation with no arguments" },
        { """{ "name": "L", "components": [ { "type": "LightSource", "kind": "Laser" } ] }""",
          "levels/broken.json: L: kind: wrong type: expected one of Point, Spot, Directional" },
        { """{ "name": "L", "components": [ { "type": "LightSource", "kind": "spot" } ] }""",
          "levels/broken.json: L: kind: wrong type: expected one of Point, Spot, Directional" },
        { """{ "name": "L", "components": [ { "type": "LightSource", "kind": "1" } ] }""",
          "levels/broken.json: L: kind: wrong type: expected one of Point, Spot, Directional" },
        { """{ "name": "L", "components": [ { "type": "LightSource", "kind": "Point, Spot" } ] }""",
          "levels/broken.json: L: kind: wrong type: expected one of Point, Spot, Directional" },
        { """{ "name": "P", "template": "no-such-template" }""",
          "levels/broken.json: P: template: unknown template \"no-such-template\"" },
        { """{ "name": "M", "components": [ { "type": "CollectTrigger" } ] }""",
          "levels/broken.json: M: type: unknown class \"CollectTrigger\"" },
    };

    [Theory, MemberData(nameof(Broken))]
    public void The_check_names_file_object_and_field_of_each_problem(string objects, string expected)
    {
        var problems = Check(objects);
        // The problems are a list, so this needs one entry equal to the whole expected text.
        // Further problems beside it do not fail the test.
        Assert.Contains(expected, problems);
    }

    [Fact]
    public void A_reference_left_empty_on_purpose_is_allowed()
    {
        // An explicit null means "no object" and passes, while a path that leads nowhere, such as
        // "Nowhere" in the rows above, is a problem.
        Assert.Empty(Check("""{ "name": "T", "components": [ { "type": "TextLabel" }, { "type": "AmmoMission", "ObjTrigger": null } ] }"""));
    }

    [Fact]
    public void The_level_list_may_not_point_outside_the_content_folder()
    {
        File.WriteAllText(Path.Combine(content, "levels.json"), """{ "levels": [ { "name": "evil", "file": "../../outside.json" } ] }""");
        // Single also demands that the bad path is reported once, with no second message about a
        // file that could not be read.
        var problem = Assert.Single(LevelCheck.Run(content));
        Assert.Contains("lies outside the content folder", problem.Message);
    }

    [Fact]
    public void A_broken_level_is_reported_at_load_and_the_game_goes_on_with_an_empty_level()
    {
        using var game = new TestGame(("ok", """{ "objects": [] }"""), ("bad", """{ "objects": [ { "name": "X", "components": [ { "type": "Nope" } ] } ] }"""));
        game.ExpectError("level \"bad\" could not be loaded: levels/bad.json: X: type: unknown class \"Nope\"");
        game.Engine.Levels.LoadLevel("bad");
        game.Frames(2);
        // The failed level still becomes the current scene under its own name, only without
        // objects. Running frames first shows that the engine keeps going in that state.
        Assert.Equal("bad", game.Scene.Name);
        Assert.Empty(game.Scene.Roots);
    }

    [Fact]
    public void Templates_are_expanded_with_relative_references_and_with_overrides()
    {
        // Keys under "with" choose the component to override: "AmmoCollect" is one on the
        // template's top object, "Model:MeshShape" is one on the child at the path Model. Name,
        // tag and position are set directly on the object.
        using var game = TestGame.WithObjects("""
            { "template": "ammo-crate", "name": "Crate", "position": [1, 0, 2], "tag": "Special",
              "with": { "AmmoCollect": { "ammoSound": "pickup" }, "Model:MeshShape": { "color": [1, 0, 0] } } }
            """);
        var crate = game.Obj("Crate");
        Assert.Equal("Special", crate.Tag);
        Assert.Equal("pickup", crate.GetComponent<Gloam.Objectives.AmmoCollect>()!.ammoSound!.Name);
        Assert.Equal(new System.Numerics.Vector3(1, 0, 0), game.Get<MeshShape>("Crate/Model").color);
        Assert.Equal(new System.Numerics.Vector3(1, 0, 2), crate.Position);
    }

    [Fact]
    public void The_shipped_content_is_sound()
    {
        var problems = LevelCheck.Run(LevelCatalog.FindContentRoot());
        // The problems are turned into text first so that a failure prints the messages
        // themselves.
        Assert.Empty(problems.Select(p => p.ToString()));
    }
}
