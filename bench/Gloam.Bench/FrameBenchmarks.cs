/*
 * Writes a temporary level of Spinner objects, loads it into an engine and times one Tick of it
 * against plain loops over those same Spinner instances. Setup has to run first: it leaves the
 * engine, the array and the folder in fields that the benchmarks use, and Cleanup deletes the
 * folder.
 */
using BenchmarkDotNet.Attributes;
using Gloam.Engine;
using Gloam.Engine.Levels;
using Gloam.Services;

namespace Gloam.Bench;

/// <summary>
/// The cost of one engine frame with many behaviours, against a bare loop that calls the same steps directly,
/// and the bytes the engine allocates per frame (the memory diagnoser's column).
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    [Params(1_000, 10_000)]
    public int Behaviours;

    GameEngine engine = null!;
    Spinner[] direct = null!;
    string dir = "";

    [GlobalSetup]
    public void Setup()
    {
        ComponentTypes.AddAssembly(typeof(Spinner).Assembly);
        dir = Directory.CreateTempSubdirectory("gloam-bench-").FullName;
        Directory.CreateDirectory(Path.Combine(dir, "levels"));
        File.WriteAllText(Path.Combine(dir, "levels.json"), """{ "levels": [ { "name": "bench", "file": "levels/bench.json" } ] }""");
        // Objects fill rows of 100 along x: index 1234 lands at x 34, z 12, and its even index
        // gives it the tag Ammo.
        var objects = string.Join(",\n", Enumerable.Range(0, Behaviours).Select(i =>
            $$"""{ "name": "S{{i}}", "tag": "{{(i % 2 == 0 ? "Ammo" : "Page")}}", "position": [{{i % 100}}, 0, {{i / 100}}], "components": [ { "type": "Spinner" } ] }"""));
        File.WriteAllText(Path.Combine(dir, "levels", "bench.json"), $$"""{ "objects": [ {{objects}} ] }""");
        // The fixed step equals the tick length used below, so a frame carries one physics step,
        // which is what BareLoop imitates.
        engine = GameServices.Register(new GameEngine(new EngineOptions { ContentRoot = dir, InMemoryStore = true, FixedDeltaTime = 1f / 60f }));
        engine.LoadLevelNow("bench");
        for (int i = 0; i < 120; i++) engine.Tick(1f / 60f); // past first frames and list growth
        direct = engine.Scene.Scheduler.Behaviours.OfType<Spinner>().ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dir, true);

    [Benchmark(Baseline = true, Description = "bare loop, same steps")]
    public float BareLoop()
    {
        float sum = 0;
        // Decay comes in a pass of its own before the stepping, matching OnPhysicsStep for all
        // behaviours and then OnFrame.
        for (int i = 0; i < direct.Length; i++) { direct[i].angle *= 0.999f; }
        for (int i = 0; i < direct.Length; i++) { direct[i].Step(1f / 60f); sum += direct[i].angle; }
        return sum;
    }

    [Benchmark(Description = "engine frame")]
    public void EngineFrame() => engine.Tick(1f / 60f);
}
