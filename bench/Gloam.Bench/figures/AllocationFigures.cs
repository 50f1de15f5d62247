using Gloam.Desktop;
using Gloam.Engine;
using Gloam.Services;

namespace Gloam.Bench.Figures;

/// <summary>
/// Headless allocation on every shipped level over a minute of game time after five seconds of warm-up: the steady
/// cost per frame, and apart from it the one-off costs of the minute (a text first shown, a routine ending, a place
/// first visited) with the gen-0 collections. Apart again, what the game's rules make a behaviour allocate: one
/// routine started every frame or physics step while the player stands in its zone.
/// </summary>
public static class AllocationFigures
{
    const int WarmUp = 300; // five seconds: past the arrival texts and the first routines
    const int Minute = 3600;

    public static IEnumerable<Figure> Run()
    {
        var root = LevelCatalog.FindContentRoot();
        var perFrame = new long[Minute];
        foreach (var level in LevelCatalog.Load(root).Levels)
        {
            var engine = GameServices.Register(new GameEngine(new EngineOptions { ContentRoot = root, InMemoryStore = true }));
            engine.Log.Sink = null;
            engine.LoadLevelNow(level.Name);
            for (int i = 0; i < WarmUp; i++) Frame(engine, level.Name);
            int gen0 = GC.CollectionCount(0);
            for (int i = 0; i < Minute; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                Frame(engine, level.Name);
                perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            gen0 = GC.CollectionCount(0) - gen0;
            long total = perFrame.Sum();
            int allocating = perFrame.Count(b => b > 0);
            yield return new Figure("allocation", $"{level.Name}: steady bytes per headless frame (median of six 10 s stretches of a minute)",
                AllocationStretches.Steady(AllocationStretches.Readings(perFrame), perFrame.Length), " B", 0, AtMost: true);
            yield return new Figure("allocation", $"{level.Name}: gen-0 collections in that minute ({total} B in all, in {allocating} frames)",
                gen0, "", 0, AtMost: true);
        }
        foreach (var f in ByDesign()) yield return f;
    }

    static void Frame(GameEngine engine, string level)
    {
        // A level that moves on by itself (a menu's timer, a scripted scene) is brought back: the figure is about this one.
        if (engine.Scene.Name != level && engine.Levels.Pending == null) engine.LoadLevelNow(level);
        engine.Tick(1f / 60f);
    }

    // An iterator and the scheduler's record of it: what one routine costs.
    const double OneRoutine = 128;

    /// <summary>The behaviours whose rules start a routine every frame or physics step, each in a small level of its own.</summary>
    static IEnumerable<Figure> ByDesign()
    {
        var cases = new (string What, string Json, bool HoldUse)[]
        {
            ("the mission board, every frame", """
                { "name": "Board", "components": [ { "type": "TextLabel" }, { "type": "MissionCanvas", "Obj0": "O", "Obj1": "O" } ] }, { "name": "O" }
                """, false),
            ("the fuse message, every frame", """
                { "name": "Fuses", "components": [ { "type": "TextLabel" }, { "type": "FuseMission", "textObj": "O", "Obj1": "O", "Obj2": "O" } ] }, { "name": "O" }
                """, false),
            ("a called-up text held in its zone, every physics step", Zone("""{ "type": "TextTriggerNew2", "textObject": "O", "waitTime": 1 }"""), true),
            ("a door switch held in its zone, every physics step", Zone("""{ "type": "EndObjectiveTrigger", "textObject": "O", "textObject1": "O", "SoundObj": "O", "waitTime": 3 }"""), true),
        };
        using var levels = new BenchLevels(cases.Select((c, i) => ($"design{i}", $$"""{ "objects": [ {{c.Json}} ] }""")).ToArray());
        for (int i = 0; i < cases.Length; i++)
        {
            var engine = GameServices.Register(levels.Engine());
            engine.Log.Sink = null;
            BenchLevels.Load(engine, $"design{i}");
            if (cases[i].HoldUse) engine.Input.SetButton("Use", true);
            for (int f = 0; f < 135; f++) engine.Tick(1f / 60f);
            // The cheapest of four short stretches, so that the runtime's own one-offs are not counted.
            double cheapest = double.MaxValue;
            for (int s = 0; s < 4; s++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int f = 0; f < 10; f++) engine.Tick(1f / 60f);
                cheapest = Math.Min(cheapest, (GC.GetAllocatedBytesForCurrentThread() - before) / 10.0);
            }
            yield return new Figure("allocation", $"by design, {cases[i].What}: bytes per frame (one routine is {OneRoutine:0} B)", cheapest, " B", OneRoutine, AtMost: true);
        }
    }

    static string Zone(string behaviour) => $$"""
        { "name": "Player", "tag": "Player", "position": [0, 1, 0], "components": [
            { "type": "CollisionVolume", "shape": "Capsule", "radius": 0.35, "height": 1.8 }, { "type": "PhysicsBody" } ] },
        { "name": "Zone", "components": [ { "type": "TriggerVolume", "size": [3, 3, 3] }, {{behaviour}} ] },
        { "name": "O", "components": [ { "type": "TextLabel" } ] }
        """;
}
