/*
 * Checks that an engine made on a worker is handed to the calling thread, whether it succeeds or
 * fails. Each test gives EngineStart a maker, a hook that must run before the level comes to life,
 * and a level name. Join then returns the engine or throws the worker's exception, and Settle
 * afterwards gives the same engine, or null if the start failed.
 */
using Gloam.Desktop.Tests.Support;
using Gloam.Engine;
using Gloam.Services;

namespace Gloam.Desktop.Tests.Window;

/// <summary>The engine and its first level made on a worker while the window opens.</summary>
public class EngineStartTests
{
    static GameEngine MakeEngine() => GameServices.Register(new GameEngine(new EngineOptions
    {
        ContentRoot = Path.Combine(GameProcess.RepoRoot(), "content"),
        InMemoryStore = true,
    }));

    [Fact]
    public void The_engine_comes_back_with_its_level_live_and_what_had_to_see_it_first_saw_it_come_to_life()
    {
        var loaded = new List<string>();
        // The hook subscribes to LevelLoaded, so the name is recorded only if the hook runs before
        // the load.
        var start = new EngineStart(MakeEngine, e => e.LevelLoaded += s => loaded.Add(s.Name), "level0");

        var engine = start.Join();

        Assert.Equal("level0", engine.Scene.Name);
        Assert.Equal(new[] { "level0" }, loaded);
        Assert.Same(engine, start.Settle());
        engine.Tick(1f / 60f); // and it carries on on this thread
        Assert.Equal("level0", engine.Scene.Name);
    }

    public static TheoryData<string, Type> Failures => new()
    {
        { "make", typeof(LevelDataException) },
        { "make", typeof(DirectoryNotFoundException) },
        { "before", typeof(FormatException) },
        { "level", typeof(ArgumentException) },
    };

    /// <summary>The window's start catches these by their type: a worker's failure must not arrive wrapped.</summary>
    [Theory, MemberData(nameof(Failures))]
    public void A_failure_on_the_worker_reaches_the_main_thread_as_itself(string where, Type type)
    {
        // LevelDataException is built by hand because it takes four arguments; the other types are
        // made by reflection from a message alone.
        Exception Fault() => type == typeof(LevelDataException)
            ? new LevelDataException("levels.json", "levels", "levels", $"failed in {where}")
            : (Exception)Activator.CreateInstance(type, $"failed in {where}")!;
        // Only the step named by where fails; for "level" an unknown name makes the load itself
        // throw, so that message is not compared below.
        var start = new EngineStart(
            () => where == "make" ? throw Fault() : MakeEngine(),
            _ => { if (where == "before") throw Fault(); },
            where == "level" ? "no such level" : "level0");

        var thrown = Assert.ThrowsAny<Exception>(() => start.Join());

        Assert.IsType(type, thrown);
        if (where != "level") Assert.EndsWith($"failed in {where}", thrown.Message);
        Assert.Null(start.Settle());
    }
}
