/*
 * Writes the given objects to a temporary content folder as a level named test, starts an engine
 * on that folder and loads the level, so the scene is there as soon as the constructor returns.
 * Obj and Get fail the test when a path or component is missing, instead of returning null.
 * Dispose deletes the folder.
 */
using Gloam.Engine;
using Gloam.Services;

namespace Gloam.Desktop.Tests.Support;

/// <summary>A game engine on one level made of the given objects, beside the real templates, with progress kept in memory.</summary>
public sealed class TestLevel : IDisposable
{
    readonly string dir;

    public TestLevel(string objectsJson, string environment = "{}")
    {
        dir = Directory.CreateTempSubdirectory("gloam-desktop-test-").FullName;
        var content = TestContent.WithLevel(dir, "test", $$"""{ "environment": {{environment}}, "objects": [ {{objectsJson}} ] }""");
        Engine = GameServices.Register(new GameEngine(new EngineOptions { ContentRoot = content, InMemoryStore = true }));
        Engine.LoadLevelNow("test");
    }

    public GameEngine Engine { get; }
    public Scene Scene => Engine.Scene;

    public SceneObject Obj(string path) => Scene.Find(path) ?? throw new Xunit.Sdk.XunitException($"no object {path}");

    public T Get<T>(string path) where T : class => Obj(path).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"{path} has no {typeof(T).Name}");

    public void Frames(int n = 1)
    {
        // A tick is a sixtieth of a second, so Frames(30) hands the engine half a second.
        for (int i = 0; i < n; i++) Engine.Tick(1f / 60f);
    }

    public SceneIndex Index()
    {
        var index = new SceneIndex();
        index.Reset(Scene);
        return index;
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
