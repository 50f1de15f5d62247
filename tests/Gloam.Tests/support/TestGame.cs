using System.Numerics;
using Gloam.Engine;
using Gloam.Services;

namespace Gloam.Tests.Support;

/// <summary>
/// A game run for one test: a private content folder with the given levels (the real templates are copied in),
/// a private store file, the fixed frame time and seeded random numbers. An error line in the log that the
/// test did not announce with <see cref="ExpectError"/> fails the test when the game is disposed.
/// </summary>
public sealed class TestGame : IDisposable
{
    public const float Frame = 1f / 60f;
    readonly List<string> expectedErrors = new();
    bool disposed;

    public TestGame(params (string Name, string Json)[] levels) : this(levels, null) { }

    static TestGame() => Gloam.Engine.Levels.ComponentTypes.AddAssembly(typeof(TestGame).Assembly);

    public TestGame((string Name, string Json)[] levels, string? storePath, float fixedStep = 0.02f)
    {
        Dir = Directory.CreateTempSubdirectory("gloam-test-").FullName;
        var content = Path.Combine(Dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "levels"));
        CopyTemplates(Path.Combine(content, "templates"));
        var list = string.Join(",\n", levels.Select(l => $"{{ \"name\": \"{l.Name}\", \"file\": \"levels/{l.Name}.json\" }}"));
        File.WriteAllText(Path.Combine(content, "levels.json"), $"{{ \"levels\": [ {list} ] }}");
        foreach (var (name, json) in levels) File.WriteAllText(Path.Combine(content, "levels", name + ".json"), json);
        StorePath = storePath ?? Path.Combine(Dir, "store", "progress.store");
        Engine = GameServices.Register(new GameEngine(new EngineOptions { ContentRoot = content, StorePath = StorePath, Seed = 7, FixedDeltaTime = fixedStep }));
        Engine.RegisterServiceFactory(_ => new Gloam.Tests.Engine.ProbeJournal());
        if (levels.Length > 0) Engine.LoadLevelNow(levels[0].Name);
    }

    /// <summary>A game of one level whose objects are given as a JSON array body.</summary>
    public static TestGame WithObjects(string objectsJson, float fixedStep = 0.02f) =>
        new(new[] { ("test", $"{{ \"objects\": [ {objectsJson} ] }}") }, null, fixedStep);

    public string Dir { get; }
    public string StorePath { get; }
    public GameEngine Engine { get; }
    public Scene Scene => Engine.Scene;
    public InputSource Input => Engine.Input;

    static void CopyTemplates(string to)
    {
        Directory.CreateDirectory(to);
        var real = Path.Combine(LevelCatalog.FindContentRoot(), "templates");
        if (!Directory.Exists(real)) return;
        foreach (var f in Directory.GetFiles(real, "*.json")) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }

    /// <summary>Announces an error line the test expects (matched by substring); it then does not fail the test.</summary>
    public void ExpectError(string fragment) => expectedErrors.Add(fragment);

    public IEnumerable<string> Errors => Engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Engine.Tick(Frame);
    }

    /// <summary>Runs whole frames for about <paramref name="seconds"/> of unscaled time.</summary>
    public void Run(double seconds) => Frames((int)Math.Round(seconds / Frame));

    /// <summary>Runs frames until the condition holds; returns the frames it took, or fails after the limit.</summary>
    public int RunUntil(Func<bool> condition, double maxSeconds = 60)
    {
        int limit = (int)(maxSeconds / Frame);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return i;
            Engine.Tick(Frame);
        }
        throw new Xunit.Sdk.XunitException($"condition not met within {maxSeconds} s");
    }

    public SceneObject Obj(string path) => Scene.Find(path) ?? throw new Xunit.Sdk.XunitException($"no object '{path}' in {Scene.Name}");

    public T Get<T>(string path) where T : class => Obj(path).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"'{path}' has no {typeof(T).Name}");

    public void Hold(string button) => Input.SetButton(button, true);
    public void Release(string button) => Input.SetButton(button, false);

    public void Place(string path, float x, float y, float z) => Obj(path).Position = new Vector3(x, y, z);

    public int ClassWide(Type owner, string name) => Engine.ClassWide.Peek(owner, name) ?? throw new Xunit.Sdk.XunitException($"{owner.Name}.{name} was never used");

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        var unexpected = Errors.Where(e => !expectedErrors.Any(e.Contains)).ToList();
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
        if (unexpected.Count > 0)
            throw new Xunit.Sdk.XunitException("unexpected error lines in the game log:\n" + string.Join("\n", unexpected));
    }
}
