/*
 * Writes a small content folder of templates and one level, builds the level and compares a text
 * picture of the result with an expected text. Each theory row goes through Write, which puts the
 * files on disk, and then Built, which loads level "t", dumps its scene and appends the problems
 * found by a separate check of the same folder. The test of lists uses Write too, but adds a
 * template of its own and looks at the live components instead of the dump. The temporary folder
 * in content is what the steps share, so Write has to run before a level is loaded or checked.
 */
using Gloam.Engine;
using Gloam.Engine.Levels;
using Gloam.Services;
using Gloam.Tests.Support;
using Gloam.Tools;

namespace Gloam.Tests.Engine.Levels;

/// <summary>
/// Objects built on templates share the templates' definitions; what one object changes ("with", its own settings,
/// its added components and children) reaches that object alone, and every object reports its own problems.
/// </summary>
public class TemplateExpansionTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each row and each fact, so every case gets a folder of its
    /// own and cannot meet files another case wrote.
    /// </summary>
    readonly string content = Directory.CreateTempSubdirectory("gloam-expansion-").FullName;

    /// <summary>
    /// xUnit calls this after each case. The delete has to be recursive because Write leaves
    /// subfolders and files behind, and a plain delete throws on a folder that is not empty.
    /// </summary>
    public void Dispose() => Directory.Delete(content, true);

    // A lamp: a box with a light and a collision volume, and a shade below it with a box of its own.
    const string Lamp = """
        { "name": "Lamp", "static": true, "components": [
            { "type": "MeshShape", "size": [1, 2, 1], "texture": "wood" },
            { "type": "LightSource", "range": 5 },
            { "type": "CollisionVolume", "size": [1, 2, 1] } ],
          "children": [ { "name": "Shade", "position": [0, 1, 0], "components": [ { "type": "MeshShape", "color": [1, 0, 0] } ] } ] }
        """;

    // A lamp of the lamp, brighter, with an override of its own on the shade.
    const string BrightLamp = """
        { "template": "lamp", "name": "Bright", "with": { "LightSource": { "intensity": 3 }, "Shade:MeshShape": { "texture": "metal" } } }
        """;

    /// <summary>
    /// A row holds a label, the level's objects as a JSON array, and the whole expected text. An
    /// unindented line is an object by its path, an indented one a component, and a line starting
    /// with "! " a problem. The text is compared as a whole, so order counts as well as content.
    /// Most rows put a changed object beside an unchanged one: A sets range 9 while B must still
    /// show the lamp's 5, which fails if an override is written into the shared definition. G and H
    /// hold the same wrong component list, which is reported only where no template stands beside
    /// it.
    /// </summary>
    public static TheoryData<string, string, string> Levels => new()
    {
        {
            "two lamps, the first changed, the second as the template has it",
            """[ { "template": "lamp", "name": "A", "position": [1, 0, 0], "with": { "LightSource": { "range": 9 }, "Shade:MeshShape": { "size": [2, 2, 2] } } }, { "template": "lamp", "name": "B" } ]""",
            """
            A static=True at=(1, 0, 0)
              MeshShape: size=(1, 2, 1) texture="wood"
              LightSource: range=9
              CollisionVolume: size=(1, 2, 1)
            A/Shade at=(0, 1, 0)
              MeshShape: color=(1, 0, 0) size=(2, 2, 2)
            B static=True
              MeshShape: size=(1, 2, 1) texture="wood"
              LightSource: range=5
              CollisionVolume: size=(1, 2, 1)
            B/Shade at=(0, 1, 0)
              MeshShape: color=(1, 0, 0)
            """
        },
        {
            "a template of a template: the nearer override wins, the farther ones stay",
            """[ { "template": "bright-lamp", "name": "C", "with": { "LightSource": { "intensity": 5 } } }, { "template": "bright-lamp", "name": "D" } ]""",
            """
            C static=True
              MeshShape: size=(1, 2, 1) texture="wood"
              LightSource: intensity=5 range=5
              CollisionVolume: size=(1, 2, 1)
            C/Shade at=(0, 1, 0)
              MeshShape: color=(1, 0, 0) texture="metal"
            D static=True
              MeshShape: size=(1, 2, 1) texture="wood"
              LightSource: intensity=3 range=5
              CollisionVolume: size=(1, 2, 1)
            D/Shade at=(0, 1, 0)
              MeshShape: color=(1, 0, 0) texture="metal"
            """
        },
        {
            "an object's own settings, components and children beside the template's",
            """[ { "template": "lamp", "name": "E", "static": false, "tag": "Lit", "scale": 2, "components": [ { "type": "TriggerVolume", "size": [3, 3, 3] } ], "children": [ { "name": "Bulb", "components": [ { "type": "LightSource", "kind": "Spot" } ] } ] }, { "template": "lamp", "name": "F" } ]""",
            """
            E tag=Lit scale=(2, 2, 2)
              MeshShape: size=(1, 2, 1) texture="wood"
              LightSource: range=5
              CollisionVolume: size=(1, 2, 1)
              TriggerVolume: size=(3, 3, 3)
            E/Shade at=(0, 1, 0)
              MeshShape: color=(1, 0, 0)
            E/Bulb
              LightSource: kind=Spot
            F static=True
              MeshShape: size=(1, 2, 1) texture="wood"
              LightSource: range=5
              CollisionVolume: size=(1, 2, 1)
            F/Shade at=(0, 1, 0)
              MeshShape: color=(1, 0, 0)
            """
        },
        {
            "a component list written wrongly beside a template adds nothing",
            """[ { "template": "lamp", "name": "G", "components": 5 } ]""",
            """
            G static=True
              MeshShape: size=(1, 2, 1) texture="wood"
              LightSource: range=5
              CollisionVolume: size=(1, 2, 1)
            G/Shade at=(0, 1, 0)
              MeshShape: color=(1, 0, 0)
            """
        },
        {
            "a component list written wrongly without a template",
            """[ { "name": "H", "components": 5 } ]""",
            """
            ! levels/t.json: H: components: expected an array
            """
        },
        {
            "problems of a template are reported for each object built on it",
            """[ { "template": "broken-lamp", "name": "I" }, { "template": "broken-lamp", "name": "J" }, { "template": "looping", "name": "K" }, { "template": "looping", "name": "L" } ]""",
            """
            ! levels/t.json: (level): template: templates refer to each other in a loop
            ! levels/t.json: (level): template: templates refer to each other in a loop
            ! levels/t.json: I: range: wrong type: expected a number
            ! levels/t.json: J: range: wrong type: expected a number
            """
        },
        {
            "overrides that find nothing, or are not objects",
            """[ { "template": "lamp", "name": "M", "with": { "PhysicsBody": { "mass": 2 }, "Nowhere:MeshShape": {}, "Shade:LightSource": {}, "MeshShape": 3 } }, { "template": "lamp", "name": "N", "with": [] }, { "template": "missing", "name": "O" }, { "template": "porch", "name": "S", "with": { "Light/Shade:MeshShape": { "tiling": 4 } } } ]""",
            """
            ! levels/t.json: M: with.PhysicsBody: the template has no PhysicsBody component there
            ! levels/t.json: M: with.Nowhere:MeshShape: the template has no MeshShape component there
            ! levels/t.json: M: with.Shade:LightSource: the template has no LightSource component there
            ! levels/t.json: M: with.MeshShape: expected an object of field values
            ! levels/t.json: N: with: expected an object of component overrides
            ! levels/t.json: O: template: unknown template "missing"
            ! levels/t.json: S: with.Light/Shade:MeshShape: the template has no MeshShape component there
            """
        },
        {
            "an override of a child's component reaches that child of that object only, however deep",
            """[ { "name": "Room", "children": [ { "template": "lamp", "name": "P", "with": { "Shade:MeshShape": { "emissive": true } } }, { "template": "lamp", "name": "Q" } ] }, { "template": "porch", "name": "R" } ]""",
            """
            Room
            Room/P static=True
              MeshShape: size=(1, 2, 1) texture="wood"
              LightSource: range=5
              CollisionVolume: size=(1, 2, 1)
            Room/P/Shade at=(0, 1, 0)
              MeshShape: color=(1, 0, 0) emissive=True
            Room/Q static=True
              MeshShape: size=(1, 2, 1) texture="wood"
              LightSource: range=5
              CollisionVolume: size=(1, 2, 1)
            Room/Q/Shade at=(0, 1, 0)
              MeshShape: color=(1, 0, 0)
            R
            R/Light static=True
              MeshShape: size=(1, 2, 1) texture="wood"
              LightSource: range=5
              CollisionVolume: size=(1, 2, 1)
            R/Light/Shade at=(0, 1, 0)
              MeshShape: color=(1, 0, 0) tiling=2
            """
        },
    };

    /// <summary>
    /// The files must be written before Built runs, since both the engine and the check read them
    /// from disk.
    /// </summary>
    [Theory, MemberData(nameof(Levels))]
    public void Each_object_gets_its_template_and_its_own_changes(string what, string objects, string expected)
    {
        // The label only names the row in the test output; this line gives the parameter a use.
        Assert.NotEmpty(what);
        Write(objects);
        Assert.Equal(expected, Built());
    }

    /// <summary>A component with fields of lists, which every object must get a list of its own for.</summary>
    public sealed class Waypoints : Component
    {
        /// <summary>
        /// A list is a reference, so if two objects were handed the same one, an Add through the
        /// first would show in the second.
        /// </summary>
        public List<float> times = new();
        /// <summary>
        /// An array cannot grow, but its elements can be written in place, so sharing one would
        /// leak changes just as a shared list would.
        /// </summary>
        public System.Numerics.Vector3[] points = [];
    }

    /// <summary>
    /// Checks separation twice: by reference, and by changing A's values and reading B's. The
    /// second check also catches lists that differ as objects but are still tied to common data.
    /// </summary>
    [Fact]
    public void Objects_on_one_template_get_lists_of_their_own()
    {
        // The level names "Waypoints" as a component type, and that class lives in the test
        // assembly, so the assembly is added before the level is loaded.
        ComponentTypes.AddAssembly(typeof(Waypoints).Assembly);
        // Write comes first because it creates the templates folder that route.json is then put
        // into.
        Write("""[ { "template": "route", "name": "A" }, { "template": "route", "name": "B" } ]""");
        File.WriteAllText(Path.Combine(content, "templates", "route.json"),
            """{ "components": [ { "type": "Waypoints", "times": [1, 2], "points": [[0, 0, 0], [1, 0, 0]] }, { "type": "MeshShape", "size": [2, 2, 2] } ] }""");
        var engine = GameServices.Register(new GameEngine(new EngineOptions { ContentRoot = content, InMemoryStore = true }));
        engine.LoadLevelNow("t");
        var a = engine.Scene.Find("A")!.GetComponent<Waypoints>()!;
        var b = engine.Scene.Find("B")!.GetComponent<Waypoints>()!;
        Assert.NotSame(a.times, b.times);
        Assert.NotSame(a.points, b.points);
        // A's times become 1, 2, 3 and its first point moves to x = 5, while B must keep 1, 2 and
        // x = 0 from the template.
        a.times.Add(3);
        a.points[0].X = 5;
        Assert.Equal(new[] { 1f, 2f }, b.times);
        Assert.Equal(0, b.points[0].X);
        // The plain component beside the lists must also be a separate instance for each object,
        // yet carry the template's size of (2, 2, 2).
        Assert.NotSame(engine.Scene.Find("A")!.GetComponent<MeshShape>(), engine.Scene.Find("B")!.GetComponent<MeshShape>());
        Assert.Equal(new System.Numerics.Vector3(2), engine.Scene.Find("B")!.GetComponent<MeshShape>()!.size);
    }

    /// <summary>
    /// Writes every template whichever of them the row uses, then the level list and the level
    /// itself. A template is referred to by its file name without the extension, so the names here
    /// must match those in the rows. The objects text goes into the level unescaped and must be a
    /// complete JSON array.
    /// </summary>
    void Write(string objects)
    {
        var templates = Path.Combine(content, "templates");
        Directory.CreateDirectory(templates);
        Directory.CreateDirectory(Path.Combine(content, "levels"));
        File.WriteAllText(Path.Combine(templates, "lamp.json"), Lamp);
        File.WriteAllText(Path.Combine(templates, "bright-lamp.json"), BrightLamp);
        // The text "far" stands where a number belongs, so the fault is in the template, yet it
        // must be reported under the name of each object that uses it.
        File.WriteAllText(Path.Combine(templates, "broken-lamp.json"), """{ "template": "lamp", "with": { "LightSource": { "range": "far" } } }""");
        // This template and the next name each other, which gives the loop that has to end in a
        // reported problem and not in endless expansion.
        File.WriteAllText(Path.Combine(templates, "looping.json"), """{ "template": "looping-too" }""");
        File.WriteAllText(Path.Combine(templates, "looping-too.json"), """{ "template": "looping" }""");
        // The porch changes its inner lamp itself, which is where tiling=2 under R/Light/Shade
        // comes from. An object built on the porch cannot reach that far: in the row with S,
        // "Light/Shade:MeshShape" is reported as finding no component.
        File.WriteAllText(Path.Combine(templates, "porch.json"), """{ "name": "Porch", "children": [ { "template": "lamp", "name": "Light", "with": { "Shade:MeshShape": { "tiling": 2 } } } ] }""");
        File.WriteAllText(Path.Combine(content, "levels.json"), """{ "levels": [ { "name": "t", "file": "levels/t.json" } ] }""");
        // With two dollar signs, single braces are literal JSON and only the doubled ones insert
        // the objects.
        File.WriteAllText(Path.Combine(content, "levels", "t.json"), $$"""{ "objects": {{objects}} }""");
    }

    /// <summary>The level as built (what differs from new objects and components), then its problems as the check prints them; a level with problems builds empty.</summary>
    string Built()
    {
        var engine = GameServices.Register(new GameEngine(new EngineOptions { ContentRoot = content, InMemoryStore = true }));
        // Cleared before the load because several rows hold faulty levels on purpose; their
        // problems are taken from the check below, not from the log.
        engine.Log.Sink = null;
        engine.LoadLevelNow("t");
        // The scene and the problems come from two separate passes over the same files. A level
        // without problems adds nothing after the dump, and one with problems leaves only the "! "
        // lines. The last newline is trimmed because the expected raw strings end without one.
        return (SceneDump.Of(engine.Scene, brief: true) + string.Concat(LevelCheck.Run(content).Select(p => "! " + p + "\n"))).TrimEnd('\n');
    }
}
