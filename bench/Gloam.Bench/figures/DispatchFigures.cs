using Gloam.Engine;

namespace Gloam.Bench.Figures;

/// <summary>An engine frame against a bare loop calling the same hooks of the same behaviours from an array, with the same clock.</summary>
public static class DispatchFigures
{
    static string Spinners(int n) => BenchLevels.Objects(n, i =>
        $$"""{ "name": "S{{i}}", "position": [{{i % 100}}, 0, {{i / 100}}], "components": [ { "type": "Spinner" } ] }""");

    public static IEnumerable<Figure> Run()
    {
        foreach (int n in new[] { 1_000, 10_000 })
        {
            using var levels = new BenchLevels(("spinners", Spinners(n)));
            var engine = Loaded(levels, "spinners");
            // The same steps through the same hooks and clock, with nothing of the engine's around them.
            GameBehaviour[] direct = engine.Scene.Scheduler.Behaviours.OfType<Spinner>().ToArray();
            void Bare()
            {
                for (int i = 0; i < direct.Length; i++) direct[i].OnPhysicsStep();
                for (int i = 0; i < direct.Length; i++) direct[i].OnFrame();
            }
            int calls = 2_000_000 / n;
            yield return new Figure("dispatch", $"engine frame / bare loop, {n:N0} behaviours",
                SideBySide.Ratio(() => engine.Tick(1f / 60f), Bare, calls), "×", 1.2, AtMost: true);
            if (n != 10_000) continue;
            var idle = Loaded(levels, "spinners");
            foreach (var b in idle.Scene.Scheduler.Behaviours) b.Enabled = false;
            yield return new Figure("dispatch", $"{n:N0} disabled / {n:N0} enabled behaviours",
                SideBySide.Ratio(() => idle.Tick(1f / 60f), () => engine.Tick(1f / 60f), calls), "×", 0.05, AtMost: true);
        }
    }

    static GameEngine Loaded(BenchLevels levels, string level)
    {
        var engine = levels.Engine();
        BenchLevels.Load(engine, level);
        for (int i = 0; i < 120; i++) engine.Tick(1f / 60f); // past first frames and list growth
        return engine;
    }
}
