extern alias SchemaCheck;
using System.Text.Json;
using Gloam.Audio;
using Gloam.Engine;
using Gloam.Engine.Levels;
using Gloam.Tests.Support;
using SchemaCheck::Json.Schema;

namespace Gloam.Tests.Engine.Levels;

public class LevelSchemaTests
{
    static readonly string Content = LevelCatalog.FindContentRoot();
    static readonly Lazy<JsonSchema> Schema = new(() => JsonSchema.FromText(File.ReadAllText(Path.Combine(Content, LevelSchema.FileName))));

    static bool Valid(string json)
    {
        using var doc = JsonDocument.Parse(json, LevelJson.Options);
        return Schema.Value.Evaluate(doc.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.Flag }).IsValid;
    }

    [Fact]
    public void The_committed_schema_is_the_one_the_field_tables_make_now()
    {
        var made = LevelSchema.Generate(SoundLibrary.Load(Content).Names);
        var committed = File.ReadAllText(Path.Combine(Content, LevelSchema.FileName));
        Assert.True(made == committed, $"content/{LevelSchema.FileName} is out of date: run gloam --schema content/{LevelSchema.FileName}");
    }

    [Fact]
    public void Every_shipped_level_and_template_keeps_to_the_schema()
    {
        var files = Directory.GetFiles(Path.Combine(Content, "levels"), "*.json")
            .Concat(Directory.GetFiles(Path.Combine(Content, "templates"), "*.json"));
        var failing = files.Where(f => !Valid(File.ReadAllText(f))).Select(Path.GetFileName).ToList();
        Assert.Empty(failing);
    }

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
    public void A_faulty_component_fails_both_the_schema_and_the_level_builder(string component)
    {
        var level = $$"""{ "objects": [ { "name": "Thing", "components": [ {{Crate}}, {{component}} ] } ] }""";
        Assert.True(Valid($$"""{ "objects": [ { "name": "Thing", "components": [ {{Crate}} ] } ] }"""));
        Assert.False(Valid(level));

        using var game = new TestGame(("faulty", level));
        game.ExpectError("could not be loaded");
        Assert.Contains(game.Errors, e => e.Contains("could not be loaded"));
    }

    [Fact]
    public void A_level_and_a_template_naming_the_schema_load_as_before()
    {
        // As a template file would be written; its "$schema" comes along into each object made from it.
        const string Hall = """{ "$schema": "../level.schema.json", "name": "Hall", "components": [ { "type": "LightSource" } ] }""";
        const string Level = $$"""{ "$schema": "../level.schema.json", "objects": [ { "template": "ammo-crate", "name": "Crate" }, {{Hall}} ] }""";
        Assert.True(Valid(Hall));
        Assert.True(Valid(Level));

        using var game = new TestGame(("test", Level));
        Assert.Empty(game.Errors);
        Assert.NotNull(game.Obj("Crate"));
        Assert.NotNull(game.Get<LightSource>("Hall"));
    }
}
