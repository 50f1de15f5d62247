using Gloam.Engine;
using Gloam.Services;

namespace Gloam.Bench.Figures;

/// <summary>Bytes allocated per headless frame in steady state, and gen-0 collections in a minute, on every shipped level.</summary>
public static class AllocationFigures
{
    public static IEnumerable<Figure> Run()
    {
        var root = LevelCatalog.FindContentRoot();
        foreach (var level in LevelCatalog.Load(root).Levels)
        {
            var engine = GameServices.Register(new GameEngine(new EngineOptions { ContentRoot = root, InMemoryStore = true }));
            engine.Log.Sink = null;
            engine.LoadLevelNow(level.Name);
            for (int i = 0; i < 300; i++) Frame(engine, level.Name); // past the arrival texts and the first routines
            const int frames = 3600; // a minute at 60 frames a second
            int gen0 = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) Frame(engine, level.Name);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            gen0 = GC.CollectionCount(0) - gen0;
            yield return new Figure("allocation", $"{level.Name}: bytes per headless frame ({gen0} gen-0 collections in 60 s)",
                (double)bytes / frames, " B", 0, AtMost: true);
        }
    }

    static void Frame(GameEngine engine, string level)
    {
        // A level that moves on by itself (a menu's timer, a scripted scene) is brought back: the figure is about this one.
        if (engine.Scene.Name != level && engine.Levels.Pending == null) engine.LoadLevelNow(level);
        engine.Tick(1f / 60f);
    }
}
