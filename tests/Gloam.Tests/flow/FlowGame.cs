using Gloam.Engine;
using Gloam.Tests.Support;

namespace Gloam.Tests.Flow;

/// <summary>
/// A game whose first level "test" holds the given objects, beside empty levels for the names the flow loads:
/// "level0", "MenuLevel" and "next".
/// </summary>
public static class FlowGame
{
    const string EmptyLevel = """{ "objects": [] }""";

    public static TestGame With(string objects, string? storePath = null, float fixedStep = 0.02f, params (string Name, string Json)[] moreLevels) =>
        new(new[] { ("test", Level(objects)), ("level0", EmptyLevel), ("MenuLevel", EmptyLevel), ("next", EmptyLevel) }.Concat(moreLevels).ToArray(),
            storePath, fixedStep);

    public static string Level(string objects) => $$"""{ "objects": [ {{objects}} ] }""";

    public static void Click(this TestGame game, string path)
    {
        var button = game.Get<ScreenButton>(path);
        game.Engine.Enqueue(() => button.Click());
        game.Frames(1);
    }

    public static IReadOnlyList<string> Loads(this TestGame game) => game.Engine.Levels.Requests;

    /// <summary>A level-sound object that plays a looping clip while it is active.</summary>
    public static string LevelSound(string name = "LevelSound") => $$"""
        { "name": "{{name}}", "components": [ { "type": "SoundEmitter", "clip": "wind", "loop": true, "playOnAwake": true, "spatial": false } ] }
        """;
}

/// <summary>A store file in a folder of its own, shared by the games of one test and removed with it.</summary>
public sealed class TempStore : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("gloam-store-").FullName;

    public string Path => System.IO.Path.Combine(dir, "progress.store");

    public static TempStore With(IEnumerable<(string Key, int Value)>? ints = null, IEnumerable<(string Key, float Value)>? floats = null)
    {
        var t = new TempStore();
        var store = new ProgressStore(t.Path, new GameLog());
        foreach (var (k, v) in ints ?? []) store.SetInt(k, v);
        foreach (var (k, v) in floats ?? []) store.SetFloat(k, v);
        return t;
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
