/*
 * Keeps the JSON schema for level files in step with the game's own level builder. The committed
 * schema is compared with what the command line makes now, the shipped levels and templates are
 * validated against it, and faulty snippets must be refused by the schema and by a TestGame alike.
 * Snippets and files are judged through Problems, which evaluates them with one shared schema. The
 * schema library is reached through an extern alias, and C# requires that declaration to stand
 * before the using lines.
 */
extern alias SchemaCheck;
using System.Text.Json;
using Gloam.Engine;
using Gloam.Engine.Levels;
using Gloam.Tests.Support;
using Gloam.Tools;
using SchemaCheck::Json.Schema;

namespace Gloam.Tests.Engine.Levels;

public class LevelSchemaTests
{
    static readonly string Content = LevelCatalog.FindContentRoot();
    /// <summary>
    /// Read and parsed on first use and then shared by the tests. Lazy locks by default, which
    /// matters because the shipped files are validated in parallel and several threads may ask for
    /// the schema at once.
    /// </summary>
    static readonly Lazy<JsonSchema> Schema = new(() => JsonSchema.FromText(File.ReadAllText(Path.Combine(Content, LevelSchema.FileName))));

    static bool Valid(string json) => Problems(json).Count == 0;

    /// <summary>Where a file breaks the schema and how, the deepest failures only.</summary>
    static List<string> Problems(string json)
    {
        // LevelJson.Options stands in for the defaults, under which JsonDocument refuses comments
        // and trailing commas. Text that is not JSON at all throws here instead of coming back as
        // a problem.
        using var doc = JsonDocument.Parse(json, LevelJson.Options);
        // The list format returns a flat series of results, so the failures can be filtered
        // without walking a tree. Distinct then drops a failure that was reached by more than one
        // route through the schema.
        var result = Schema.Value.Evaluate(doc.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.List });
        if (result.IsValid) return [];
        return (result.Details ?? []).Where(d => !d.IsValid && d.Errors != null)
            .SelectMany(d => d.Errors!.Select(e => $"{d.InstanceLocation}: {e.Value}")).Distinct().ToList();
    }

    [Fact]
    public void The_committed_schema_is_the_one_the_schema_command_makes_now()
    {
        // The schema is written to a new temporary folder so that the test never overwrites the
        // committed file. The finally block deletes the folder, not just the file.
        var file = Path.Combine(Directory.CreateTempSubdirectory("gloam-schema-").FullName, LevelSchema.FileName);
        try
        {
            Assert.Equal(0, CommandLine.Run(["--schema", file], TextWriter.Null, TextWriter.Null));
            var committed = File.ReadAllText(Path.Combine(Content, LevelSchema.FileName));
            // Compared with == inside Assert.True so that a failure prints the command that renews
            // the file instead of a text difference. The match is exact, line endings included.
            Assert.True(File.ReadAllText(file) == committed, $"content/{LevelSchema.FileName} is out of date: run gloam --schema content/{LevelSchema.FileName}");
        }
        finally { Directory.Delete(Path.GetDirectoryName(file)!, recursive: true); }
        // Without a file path after --schema the command must return 2 and not 0.
        Assert.Equal(2, CommandLine.Run(["--schema"], TextWriter.Null, TextWriter.Null));
    }

    [Fact]
    public void Every_shipped_level_and_template_keeps_to_the_schema()
    {
        var files = Directory.GetFiles(Path.Combine(Content, "levels"), "*.json")
            .Concat(Directory.GetFiles(Path.Combine(Content, "templates"), "*.json"));
        // AsOrdered keeps the failures in the order of the file list although the work runs in
        // parallel. At most three problems per file are shown, to keep the message readable.
        var failing = files.AsParallel().AsOrdered().Select(f => (File: Path.GetFileName(f), Problems: Problems(File.ReadAllText(f))))
            .Where(f => f.Problems.Count > 0).Select(f => $"{f.File}: {string.Join("; ", f.Problems.Take(3))}").ToList();
        Assert.True(failing.Count == 0, "files that break the schema:\n" + string.Join("\n", failing));
    }

    static void AssertRefusedByBoth(string level)
    {
        // The schema is asked first, then the game. Looking in Errors afterwards makes the refusal
        // a condition of the test: a level that the game accepted would leave no such entry.
        Assert.False(Valid(level));
        using var game = new TestGame(("faulty", level));
        game.ExpectError("could not be loaded");
        Assert.Contains(game.Errors, e => e.Contains("could not be loaded"));
    }

    /// <summary>
    /// A sound component that stands beside the faulty one. It is a single component, not a whole
    /// object.
    /// </summary>
    const string Crate = """{ "type": "TriggerVolume", "shape": "Box", "size": [1, 1, 1] }""";

    /// <summary>Each of these is a problem for the level builder as well: the editor flags what the game would refuse.</summary>
    [Theory]
    [InlineData("""{ "type": "TriggerVolume", "shap": "Box" }""")]          // a misspelt field
    [InlineData("""{ "type": "TriggerVolum" }""")]                          // an unknown class
    [InlineData("""{ "shape": "Box" }""")]                                  // no class at all
    [InlineData("""{ "type": "TriggerVolume", "shape": "Cube" }""")]        // not a member of the enumeration
    [InlineData("""{ "type": "TriggerVolume", "size": [1, 1] }""")]         // a vector short of a number
    [InlineData("""{ "type": "TriggerVolume", "isTrigger": "yes" }""")]     // a string for a bool
    [InlineData("""{ "type": "SoundEmitter", "clip": "door-creek" }""")]    // no such sound
    [InlineData("""{ "type": "ScreenButton", "onClick": [ { "target": "." } ] }""")] // a binding without class and op
    [InlineData("""{ "type": "AnimationDriver", "motions": [ { "parameter": "isOpen", "duraton": 1 } ] }""")] // inside a motion
    [InlineData("""{ "type": "AnimationDriver", "motions": [ { "parameter": "isOpen", "comment": "lid" } ] }""")] // motions take no comment
    public void A_faulty_component_fails_both_the_schema_and_the_level_builder(string component)
    {
        var level = $$"""{ "objects": [ { "name": "Thing", "components": [ {{Crate}}, {{component}} ] } ] }""";
        // The control: the same object with only the sound component must be valid, so a refusal
        // of the level can come only from the component added to it.
        Assert.True(Valid($$"""{ "objects": [ { "name": "Thing", "components": [ {{Crate}} ] } ] }"""));
        AssertRefusedByBoth(level);
    }

    /// <summary>
    /// Each row has a key that its place does not know, at the level's root, in the environment, in
    /// the plan, in a wall or in a storey. Even "comment" is refused among the environment
    /// settings.
    /// </summary>
    [Theory]
    [InlineData("""{ "plan": { "celll": 1, "legend": { "#": { "wall": {} } }, "storeys": [ { "name": "Ground", "rows": [ "##" ] } ] } }""")]
    [InlineData("""{ "plan": { "legend": { "#": { "wall": { "textur": "wood" } } }, "storeys": [ { "name": "Ground", "rows": [ "##" ] } ] } }""")]
    [InlineData("""{ "plan": { "legend": { "#": { "wall": {} } }, "storeys": [ { "name": "Ground", "rows": [ "##" ], "floors": 2 } ] } }""")]
    [InlineData("""{ "environment": { "fog": 0.1 }, "objects": [] }""")]
    [InlineData("""{ "environment": { "comment": "the builder reads settings strictly" }, "objects": [] }""")]
    [InlineData("""{ "objects": [], "lights": [] }""")]
    public void A_faulty_level_setting_or_floor_plan_fails_both_the_schema_and_the_level_builder(string level)
    {
        // A control that uses the correct spellings, such as fogDensity and texture, so that a
        // schema which refused environments or plans altogether could not pass. It also shows that
        // a level with a plan needs no "objects".
        Assert.True(Valid("""{ "environment": { "fogDensity": 0.1 }, "plan": { "legend": { "#": { "wall": { "texture": "wood" } } }, "storeys": [ { "name": "Ground", "rows": [ "##" ] } ] } }"""));
        AssertRefusedByBoth(level);
    }

    /// <summary>
    /// Rows come in pairs that differ by one letter, so the answer can hang only on the name.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "MeshShape", "texture": "concret" }""", false)]
    [InlineData("""{ "type": "MeshShape", "texture": "concrete" }""", true)]
    [InlineData("""{ "type": "ScreenImage", "picture": "vignete" }""", false)]
    [InlineData("""{ "type": "ScreenImage", "picture": "vignette" }""", true)]
    public void The_schema_knows_the_surfaces_and_pictures_the_front_end_draws(string component, bool valid)
    {
        Assert.Equal(valid, Valid($$"""{ "objects": [ { "name": "Thing", "components": [ {{component}} ] } ] }"""));
    }

    /// <summary>
    /// The second row is the first with "cel" added, so that key alone turns the answer to false.
    /// </summary>
    [Theory]
    [InlineData("""{ "legend": { "#": { "wall": {} } }, "storeys": [ { "name": "Ground", "rows": [ "###" ] } ] }""", true)]
    [InlineData("""{ "legend": { "#": { "wall": {} } }, "storeys": [ { "name": "Ground", "rows": [ "###" ] } ], "cel": 1 }""", false)]
    [InlineData("""{ "legend": { "##": { "wall": {} } }, "storeys": [] }""", false)]
    [InlineData("""{ "legend": {}, "storeys": [ { "rows": [ "#" ] } ] }""", false)]
    public void The_schema_knows_a_plans_settings_and_storeys(string plan, bool valid)
    {
        Assert.Equal(valid, Valid($$"""{ "plan": {{plan}}, "objects": [] }"""));
    }

    [Fact]
    public void A_level_and_a_template_naming_the_schema_load_as_before()
    {
        // As a template file would be written; its "$schema" comes along into each object made from it.
        const string Hall = """{ "$schema": "../level.schema.json", "name": "Hall", "components": [ { "type": "LightSource" } ] }""";
        // Hall is set into the level as an ordinary object, so "$schema" appears both at the root
        // and inside an object.
        const string Level = $$"""{ "$schema": "../level.schema.json", "objects": [ { "template": "ammo-crate", "name": "Crate" }, {{Hall}} ] }""";
        // Hall is also validated alone, because a template file holds one object at its root and
        // the same schema has to accept that shape as well as a level's.
        Assert.True(Valid(Hall));
        Assert.True(Valid(Level));

        using var game = new TestGame(("test", Level));
        Assert.Empty(game.Errors);
        Assert.NotNull(game.Obj("Crate"));
        Assert.NotNull(game.Get<LightSource>("Hall"));
    }
}
