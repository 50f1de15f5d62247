using Gloam.Engine;
using Gloam.Engine.Levels;

namespace Gloam.Bench.Figures;

/// <summary>Levels made up for measuring, written to a temporary content folder beside the real templates.</summary>
public sealed class BenchLevels : IDisposable
{
    readonly string dir;

    public BenchLevels(params (string Name, string Json)[] levels)
    {
        ComponentTypes.AddAssembly(typeof(Spinner).Assembly);
        dir = Directory.CreateTempSubdirectory("gloam-bench-").FullName;
        Directory.CreateDirectory(Path.Combine(dir, "levels"));
        var templates = Path.Combine(dir, "templates");
        Directory.CreateDirectory(templates);
        foreach (var f in Directory.GetFiles(Path.Combine(LevelCatalog.FindContentRoot(), "templates"), "*.json"))
            File.Copy(f, Path.Combine(templates, Path.GetFileName(f)));
        File.WriteAllText(Path.Combine(templates, "bench-boxes.json"), BoxPair);
        var entries = string.Join(", ", levels.Select(l => $$"""{ "name": "{{l.Name}}", "file": "levels/{{l.Name}}.json" }"""));
        File.WriteAllText(Path.Combine(dir, "levels.json"), $$"""{ "levels": [ {{entries}} ] }""");
        foreach (var (name, json) in levels) File.WriteAllText(Path.Combine(dir, "levels", name + ".json"), json);
    }

    public string ContentRoot => dir;

    public GameEngine Engine(float fixedStep = 1f / 60f) =>
        new(new EngineOptions { ContentRoot = dir, InMemoryStore = true, FixedDeltaTime = fixedStep });

    /// <summary>Loads a level and insists that it loaded whole: a figure of an empty level would mean nothing.</summary>
    public static void Load(GameEngine engine, string level)
    {
        engine.LoadLevelNow(level);
        var errors = engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        if (errors.Count > 0) throw new InvalidOperationException($"the bench level {level} did not load: {errors[0]}");
    }

    /// <summary>A level of objects given one per index.</summary>
    public static string Objects(int count, Func<int, string> one) =>
        $$"""{ "objects": [ {{string.Join(",\n", Enumerable.Range(0, count).Select(one))}} ] }""";

    /// <summary>
    /// A level of static boxes on a floor plan, four to an object from a template of the bench's own (fewer objects and
    /// bytes to read than one box each: a level file holds at most 4 MB), with lights among them.
    /// </summary>
    public static string Boxes(int boxes, int lights)
    {
        var objects = Enumerable.Range(0, boxes / 4).Select(i =>
            $$"""{ "template": "bench-boxes", "name": "B{{i}}", "position": [{{i % 70 * 3f}}, {{i % 3}}, {{i / 70 * 3f}}] }""")
            .Concat(Enumerable.Range(0, lights).Select(i =>
            $$"""{ "name": "Lamp{{i}}", "position": [{{i % 8 * 25 + 12}}, 3, {{i / 8 * 25 + 12}}], "components": [ { "type": "LightSource", "kind": "Point", "range": 9, "intensity": 1.2 } ] }"""));
        return $$"""{ "objects": [ {{string.Join(",\n", objects)}} ] }""";
    }

    static readonly string BoxPair = $$"""
        { "name": "Boxes", "static": true, "components": [ {{string.Join(", ", new[] { (-0.5, -0.5), (0.5, -0.5), (-0.5, 0.5), (0.5, 0.5) }.Select((c, k) =>
            $$"""{ "type": "MeshShape", "mesh": "Box", "texture": "{{(k % 2 == 0 ? "concrete" : "wood")}}", "offset": [{{c.Item1}}, 0, {{c.Item2}}], "size": [0.8, 0.8, 0.8] }, { "type": "CollisionVolume", "center": [{{c.Item1}}, 0, {{c.Item2}}], "size": [0.8, 0.8, 0.8] }"""))}} ] }
        """;

    public void Dispose() => Directory.Delete(dir, true);
}
