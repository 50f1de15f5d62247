/*
 * Times LoadLevelNow in three rounds per level and yields the median of each as a Figure with its
 * limit in milliseconds. Run is an iterator, so a level is loaded and timed only when the caller
 * asks for its figure.
 */
using System.Diagnostics;
using Gloam.Engine;
using Gloam.Services;

namespace Gloam.Bench.Figures;

/// <summary>How long a level takes to load: every shipped level on a fresh engine, and a generated level of 20,000 boxes.</summary>
public static class LoadFigures
{
    public static IEnumerable<Figure> Run()
    {
        var root = LevelCatalog.FindContentRoot();
        foreach (var level in LevelCatalog.Load(root).Levels)
        {
            var times = new double[3];
            for (int r = 0; r < times.Length; r++)
            {
                // A new engine per round keeps a second load on a used engine out of the median;
                // building it stays outside the stopwatch.
                var engine = GameServices.Register(new GameEngine(new EngineOptions { ContentRoot = root, InMemoryStore = true }));
                engine.Log.Sink = null;
                var sw = Stopwatch.StartNew();
                engine.LoadLevelNow(level.Name);
                times[r] = sw.Elapsed.TotalMilliseconds;
            }
            yield return new Figure("loads", $"{level.Name}: first load on a fresh engine", SideBySide.Median(times), " ms", 100, AtMost: true);
        }

        // Four boxes share an object, so this makes 5,000 box objects plus 64 lamps.
        using var levels = new BenchLevels(("boxes", BenchLevels.Boxes(20_000, 64)));
        var big = new double[3];
        for (int r = 0; r < big.Length; r++)
        {
            var engine = levels.Engine();
            var sw = Stopwatch.StartNew();
            // The timed span includes the check of the log for errors, which throws if the load
            // logged one.
            BenchLevels.Load(engine, "boxes");
            big[r] = sw.Elapsed.TotalMilliseconds;
        }
        yield return new Figure("loads", "generated level of 20,000 static boxes and 64 lights", SideBySide.Median(big), " ms", 200, AtMost: true);
    }
}
