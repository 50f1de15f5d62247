using Gloam.Engine;

namespace Gloam.Bench.Figures;

/// <summary>An engine frame against a bare loop calling the same hooks of the same behaviours from an array, with the same clock.</summary>
public static class DispatchFigures
{
    static string Spinners(int n) => BenchLevels.Objects(n, i =>
        $$"""{ "name": "S{{i}}", "position": [{{i % 100}}, 0, {{i / 100}}], "components": [ { "type": "Spinner" } ] }""");

    /// <summary>
    /// Loads of the level each ratio is the median over: where the behaviours land in memory moves a frame of 1,000 of
    /// them by a tenth either way, from one load to the next, and no one load is the game's.
    /// </summary>
    const int Loads = 5;

    public static IEnumerable<Figure> Run()
    {
        foreach (int n in new[] { 1_000, 10_000 })
        {
            using var levels = new BenchLevels(("spinners", Spinners(n)));
            int calls = 2_000_000 / n;
            var ratios = new double[Loads];
            GameEngine engine = null!;
            for (int k = 0; k < Loads; k++)
            {
                var loaded = engine = Loaded(levels, "spinners");
                GameBehaviour[] direct = loaded.Scene.Scheduler.Behaviours.OfType<Spinner>().ToArray();
                Steady(() => loaded.Tick(1f / 60f), () => Bare(direct));
                ratios[k] = SideBySide.Ratio(() => loaded.Tick(1f / 60f), () => Bare(direct), calls);
            }
            yield return new Figure("dispatch", $"engine frame / bare loop, {n:N0} behaviours",
                SideBySide.Median(ratios), "×", 1.2, AtMost: true);
            if (n != 10_000) continue;
            var idle = Loaded(levels, "spinners");
            foreach (var b in idle.Scene.Scheduler.Behaviours) b.Enabled = false;
            Steady(() => idle.Tick(1f / 60f), () => engine.Tick(1f / 60f));
            yield return new Figure("dispatch", $"{n:N0} disabled / {n:N0} enabled behaviours",
                SideBySide.Ratio(() => idle.Tick(1f / 60f), () => engine.Tick(1f / 60f), calls), "×", 0.05, AtMost: true);
        }
    }

    /// <summary>
    /// The same steps through the same hooks, reading the same clock, with nothing of the engine's around them: one
    /// physics step and one frame step each, as the engine's frame of one fixed step makes.
    /// </summary>
    static void Bare(GameBehaviour[] behaviours)
    {
        foreach (var b in behaviours) b.OnPhysicsStep();
        foreach (var b in behaviours) b.OnFrame();
    }

    /// <summary>
    /// Runs both sides in turn for a while, so that the runtime has compiled both to their final form before the rounds:
    /// a game's frames run for minutes, and a few hundred early frames would time its first compilation instead.
    /// </summary>
    static void Steady(Action a, Action b)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 0.5)
            for (int i = 0; i < 50; i++) { a(); b(); }
    }

    static GameEngine Loaded(BenchLevels levels, string level)
    {
        var engine = levels.Engine();
        BenchLevels.Load(engine, level);
        for (int i = 0; i < 120; i++) engine.Tick(1f / 60f); // past first frames and list growth
        return engine;
    }
}
