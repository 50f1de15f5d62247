using System.Diagnostics;
using System.Globalization;
using System.Text;
using Gloam.Audio;
using Gloam.Bench.Figures;
using Gloam.Desktop.Rendering;
using Gloam.Engine;
using Gloam.Services;

namespace Gloam.Bench;

/// <summary>
/// Level loads and start-up work, timed by hand side by side in one run (a cold load happens once per
/// process, which the harness of the frame benchmarks cannot repeat): each figure is the median of several
/// rounds, printed with the machine's load average, since the machine is shared.
/// </summary>
public static class LoadBenchmarks
{
    /// <summary>Boxes in the big generated level.</summary>
    public const int BigLevelBoxes = 20_000;

    /// <summary>Runs the parts named (sounds, levels, boxes, textures), or all of them when none is named.</summary>
    public static void Run(IReadOnlyCollection<string> parts, int rounds = 5)
    {
        bool All(string part) => parts.Count == 0 || parts.Contains(part);
        Console.WriteLine($"loads: median of {rounds} rounds; {SideBySide.Load()}");
        if (All("sounds")) SoundLengths(rounds);
        if (All("levels")) Levels(rounds);
        if (All("boxes")) BigLevel(rounds);
        if (All("textures")) Textures(rounds);
    }

    /// <summary>Naming every sound the way a level does (its length from the recipe) against synthesising each.</summary>
    static void SoundLengths(int rounds)
    {
        double fromRecipe = Median(rounds, () =>
        {
            var bank = SoundBank.CreateDefault();
            var library = SoundLibrary.Over(bank);
            foreach (var name in bank.Names) library.Get(name);
        });
        double synthesised = Median(rounds, () =>
        {
            var bank = SoundBank.CreateDefault();
            foreach (var name in bank.Names) bank.Get(name);
        });
        double background = Median(rounds, () => SoundBank.CreateDefault().SynthesizeAllInBackground().Wait());
        Report("sound clips from recipes", fromRecipe);
        Report("sound clips synthesised one by one", synthesised, $"{synthesised / fromRecipe:0}x the recipe");
        Report("whole bank on worker threads", background, "off the main thread");
    }

    /// <summary>Every level of the game: its first load in a fresh engine, then a second load of it.</summary>
    static void Levels(int rounds)
    {
        string content = LevelCatalog.FindContentRoot();
        var names = LevelCatalog.Load(content).Levels.Select(l => l.Name).ToList();
        var first = new Dictionary<string, List<double>>();
        var warm = new Dictionary<string, List<double>>();
        foreach (var n in names) { first[n] = new(); warm[n] = new(); }
        for (int r = 0; r < rounds; r++)
        {
            foreach (var name in names)
            {
                var engine = NewEngine(content);
                first[name].Add(Time(() => engine.LoadLevelNow(name)));
                warm[name].Add(Time(() => engine.LoadLevelNow(name)));
            }
        }
        // The process's very first load also pays for compiling the builder: the main menu's at start-up.
        Report($"first load in the process ({names[0]}, code cold)", first[names[0]][0]);
        var worst = names.OrderByDescending(n => SideBySide.Median(first[n])).First();
        Report($"first load, slowest level ({worst})", SideBySide.Median(first[worst]));
        Report("first load, median level", SideBySide.Median(names.Select(n => SideBySide.Median(first[n])).ToList()));
        Report("warm load, slowest level", names.Max(n => SideBySide.Median(warm[n])));
    }

    /// <summary>A level of <see cref="BigLevelBoxes"/> boxes, half of them from the wall template.</summary>
    static void BigLevel(int rounds)
    {
        using var levels = new BenchLevels(("boxes", BoxLevel(BigLevelBoxes)));
        var engine = NewEngine(levels.ContentRoot);
        BenchLevels.Load(engine, "boxes");
        int objects = engine.Scene.AllObjects().Count();
        if (objects != BigLevelBoxes) throw new InvalidOperationException($"the box level built {objects} objects, not {BigLevelBoxes}");
        var pausedBefore = GC.GetTotalPauseDuration();
        int gcsBefore = GC.CollectionCount(0);
        long bytesBefore = GC.GetTotalAllocatedBytes();
        double load = Median(rounds, () => engine.LoadLevelNow("boxes"));
        double paused = (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds / rounds;
        Report($"level of {BigLevelBoxes} boxes", load,
            $"{(GC.GetTotalAllocatedBytes() - bytesBefore) / rounds >> 20} MB allocated, {(GC.CollectionCount(0) - gcsBefore) / (double)rounds:0.0} collections, {paused:0} ms paused per load");
    }

    /// <summary>The procedural textures made one after another, against all at once.</summary>
    static void Textures(int rounds)
    {
        double oneByOne = Median(rounds, () => { foreach (var n in SurfaceTextures.Names) SurfaceTextures.Generate(n); });
        double parallel = Median(rounds, () => SurfaceTextures.GenerateAll());
        Report("textures one by one", oneByOne);
        Report("textures in parallel", parallel, $"{oneByOne / parallel:0.0}x faster on {Environment.ProcessorCount} cores");
    }

    /// <summary>Boxes on a grid, each alternately plain or from the wall template with its own size.</summary>
    public static string BoxLevel(int boxes)
    {
        var sb = new StringBuilder("{ \"objects\": [\n");
        for (int i = 0; i < boxes; i++)
        {
            if (i > 0) sb.Append(",\n");
            float x = i % 200 * 2f, z = i / 200 * 2f;
            if (i % 2 == 0)
                sb.Append(CultureInfo.InvariantCulture, $$"""{ "template": "wall", "name": "Box{{i}}", "position": [{{x}}, 0.5, {{z}}], "with": { "MeshShape": { "size": [1, 1, 1] }, "CollisionVolume": { "size": [1, 1, 1] } } }""");
            else
                sb.Append(CultureInfo.InvariantCulture, $$"""{ "name": "Box{{i}}", "static": true, "position": [{{x}}, 0.5, {{z}}], "components": [ { "type": "MeshShape", "mesh": "Box", "size": [1, 1, 1], "color": [0.4, 0.4, 0.4] }, { "type": "CollisionVolume", "shape": "Box", "size": [1, 1, 1] } ] }""");
        }
        return sb.Append("\n] }").ToString();
    }

    static GameEngine NewEngine(string content) =>
        GameServices.Register(new GameEngine(new EngineOptions { ContentRoot = content, InMemoryStore = true }));

    static double Time(Action a)
    {
        var sw = Stopwatch.StartNew();
        a();
        return sw.Elapsed.TotalMilliseconds;
    }

    static double Median(int rounds, Action a)
    {
        var times = new List<double>();
        for (int i = 0; i < rounds; i++) times.Add(Time(a));
        return SideBySide.Median(times);
    }

    static void Report(string what, double ms, string note = "") =>
        Console.WriteLine($"  {what,-44} {ms,9:0.0} ms  {note}".TrimEnd() + $"  ({SideBySide.Load()})");
}
