using System.Text.Json;
using System.Text.Json.Nodes;
using Gloam.Engine;
using Gloam.Tools;

namespace Gloam.Tests.Content;

/// <summary>
/// A level's route: a scripted-run script that plays the level from its start the way a player would, with what
/// must hold at its end (the level that is loading next and the progress that must have been stored).
/// </summary>
public sealed record Route(string File, string Level, double Seconds, string Next, IReadOnlyDictionary<string, int> Store, string Script)
{
    public static string Folder => Path.Combine(LevelCatalog.FindContentRoot(), "routes");

    public static IReadOnlyList<Route> All() =>
        Directory.Exists(Folder)
            ? Directory.GetFiles(Folder, "*.json").OrderBy(f => f, StringComparer.Ordinal).Select(Read).ToList()
            : Array.Empty<Route>();

    public static Route Read(string file)
    {
        var text = System.IO.File.ReadAllText(file);
        var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
        var expect = root["expect"]!.AsObject();
        var store = new Dictionary<string, int>(StringComparer.Ordinal);
        if (expect["store"] is JsonObject s)
            foreach (var kv in s) store[kv.Key] = kv.Value!.GetValue<int>();
        return new Route(Path.GetFileName(file), (string)root["level"]!, (double?)root["seconds"] ?? 300, (string)expect["next"]!, store, text);
    }

    /// <summary>
    /// Plays the route from the current moment of <paramref name="engine"/>, which must be at the route's level,
    /// until another level has loaded or the route's time is up. Returns the error lines logged meanwhile.
    /// </summary>
    public List<string> Play(GameEngine engine)
    {
        Assert.Equal(Level, engine.Scene.Name);
        int firstLine = engine.Log.Lines.Count;
        // A route starts from a player with hands off the controls, whatever the level before left held.
        engine.Input.ReleaseAll();
        // And with the random numbers a fresh game would have, so a route plays the same wherever it is reached from.
        engine.Random.Reseed(1);
        var run = new ScriptedRun(engine);
        run.LoadScript(Script, File);
        while (run.Elapsed < Seconds && engine.Scene.Name == Level) run.Run(run.FrameTime);
        return engine.Log.Lines.Skip(firstLine).Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
    }

    public void AssertReached(GameEngine engine, List<string> errors)
    {
        Assert.True(errors.Count == 0, $"{File}: errors while playing {Level}:\n  " + string.Join("\n  ", errors));
        Assert.True(engine.Scene.Name == Next,
            $"{File}: after {Seconds} s the game is in {engine.Scene.Name}, not {Next}; loads requested: {string.Join(", ", engine.Levels.Requests)}");
        foreach (var (key, atLeast) in Store)
            Assert.True(engine.Store.GetInt(key, int.MinValue) >= atLeast,
                $"{File}: the store's \"{key}\" is {engine.Store.GetInt(key, int.MinValue)}, not at least {atLeast}");
    }

    public override string ToString() => File;
}
