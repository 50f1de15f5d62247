/*
 * Builds generated levels and yields ratios of two timings, so the goals depend less on the
 * machine's speed than plain times would. The small and large fields show how step and unload
 * costs grow, while the crowd field sets the physics world's contacts, rays and tag counts against
 * exhaustive loops. Those loops also check the answers: a disagreement is written into the
 * figure's name and does not affect whether it holds. Run is a lazy iterator whose later figures
 * share the one crowd engine, so their order matters.
 */
using System.Diagnostics;
using System.Numerics;
using Gloam.Engine;

namespace Gloam.Bench.Figures;

/// <summary>The physics world at scale: steps against what moved, unloading, and the grid against brute force.</summary>
public static class PhysicsFigures
{
    const int Movers = 20;

    /// <summary>
    /// Static boxes on a square, two to an object (a level holds at most 10,000 objects), with movers (bodies that
    /// pace to and fro) in a row near one edge, close enough together to stand among the boxes of the smallest
    /// square too, so that every mover has the same neighbours in each; every other box a trigger when asked.
    /// </summary>
    static string Field(int volumes, int movers, bool triggers = false) => BenchLevels.Objects(volumes / 2 + movers, i =>
    {
        // Movers come on top of the volumes asked for: 19,960 volumes make 9,980 holders, and 20
        // movers bring the level to exactly 10,000 objects.
        int holders = volumes / 2;
        if (i >= holders)
            return $$"""{ "name": "M{{i}}", "position": [{{(i - holders) * 1.3f}}, 0.5, 2], "components": [ { "type": "CollisionVolume", "shape": "Sphere", "radius": 0.4 }, { "type": "PhysicsBody" }, { "type": "Wanderer" } ] }""";
        string second = triggers ? "TriggerVolume" : "CollisionVolume";
        // Rounding up by one keeps the holders inside a square: 500 holders give a side of 23, so
        // holder 30 stands in column 7 of row 1, at x 9.1 and z 1.3.
        int side = (int)MathF.Sqrt(holders) + 1;
        return $$"""{ "name": "V{{i}}", "tag": "{{(i % 10 == 0 ? "Ammo" : "Untagged")}}", "position": [{{i % side * 1.3f}}, 0, {{i / side * 1.3f}}], "components": [ { "type": "CollisionVolume", "center": [0, 0, -0.35], "size": [0.5, 0.5, 0.5] }, { "type": "{{second}}", "center": [0, 0, 0.35], "size": [0.5, 0.5, 0.5] } ] }""";
    });

    public static IEnumerable<Figure> Run()
    {
        using var levels = new BenchLevels(("small", Field(1_000, Movers)), ("large", Field(19_960, Movers)),
            ("crowd", Field(10_000, 100, triggers: true)), ("empty", """{ "objects": [] }"""));
        var small = Loaded(levels, "small");
        var large = Loaded(levels, "large");
        yield return new Figure("physics", $"step, {Movers} movers among 19,960 / among 1,000 volumes",
            SideBySide.Ratio(() => large.Tick(1f / 60f), () => small.Tick(1f / 60f), 300), "×", 1.5, AtMost: true);

        // The factor 19.96 is the ratio of the volume counts, so a result of 1 means unloading
        // grows in proportion to the level.
        yield return new Figure("physics", "unloading 19,960 volumes / 19.96 × unloading 1,000",
            UnloadSeconds(levels, "large") / (19.96 * UnloadSeconds(levels, "small")), "×", 1.5, AtMost: true);

        var crowd = Loaded(levels, "crowd");
        var world = crowd.Scene.Physics;
        var all = crowd.Scene.AllObjects().SelectMany(o => o.Components.OfType<CollisionVolume>()).ToList();
        // A volume with a body belongs to a mover, since the field's boxes are given no
        // PhysicsBody.
        var movers = all.Where(v => v.Body != null).ToList();
        int pairs = 0;
        // Movers are not triggers, so the filter leaves 100 movers against 5,000 trigger boxes, or
        // 500,000 overlap tests per call.
        void AllPairs()
        {
            pairs = 0;
            foreach (var a in movers)
                foreach (var b in all)
                    if (a != b && (a.isTrigger || b.isTrigger) && NarrowPhase.Overlap(a, b)) pairs++;
        }
        int touching = 0;
        void Grid()
        {
            world.Step(1f / 60f);
            touching = 0;
            foreach (var a in movers)
                foreach (var b in all)
                    if (a != b && (a.isTrigger || b.isTrigger) && world.AreTouching(a, b)) touching++;
        }
        // Grid goes first because it steps the world; AllPairs then counts overlaps at the
        // positions that step left. The counts are compared before the timing, which steps the
        // world again.
        Grid(); AllPairs();
        yield return new Figure("physics", $"contacts, 100 movers among 10,000 volumes / all pairs{(touching == pairs ? "" : " (results DIFFER)")}",
            SideBySide.Ratio(() => world.Step(1f / 60f), AllPairs, 3), "×", 0.02, AtMost: true);

        // A fixed seed gives the same rays on each run. Origins spread over 90 units because the
        // crowd's 71 columns span 91, and the height of 0.1 lies within the boxes, which reach
        // 0.25.
        var rng = new Random(3);
        var rays = Enumerable.Range(0, 200).Select(_ => (O: new Vector3(rng.NextSingle() * 90, 0.1f, rng.NextSingle() * 90),
            D: Vector3.Normalize(new Vector3(rng.NextSingle() * 2 - 1, 0, rng.NextSingle() * 2 - 1)))).ToArray();
        // A miss becomes NaN on both sides, so that Same can tell it from a hit at any distance.
        bool same = rays.All(r => Same(world.Raycast(r.O, r.D, 50, out var h) ? h.Distance : float.NaN, Brute(all, r.O, r.D, 50)));
        yield return new Figure("physics", $"rays among 10,000 volumes / testing every volume{(same ? "" : " (results DIFFER)")}",
            SideBySide.Ratio(() => { foreach (var r in rays) world.Raycast(r.O, r.D, 50, out _); },
                             () => { foreach (var r in rays) Brute(all, r.O, r.D, 50); }, 3), "×", 0.05, AtMost: true);

        var tags = crowd.Scene.Tags;
        int counted = 0, scanned = 0;
        void Scan() { scanned = 0; foreach (var o in crowd.Scene.AllObjects()) if (o.ActiveInHierarchy && o.Tag == "Ammo") scanned++; }
        Scan();
        // One holder in ten is tagged Ammo, so 500 of the 5,000 are candidates for both counts.
        counted = tags.CountActive("Ammo");
        yield return new Figure("physics", $"tag count / scan of 5,100 objects{(counted == scanned ? "" : " (results DIFFER)")}",
            SideBySide.Ratio(() => counted = tags.CountActive("Ammo"), Scan, 20), "×", 0.05, AtMost: true);

        // The ray starts far outside the field and heads further away, so neither length can hit a
        // box and the ratio shows what length alone costs.
        var far = new Vector3(-4000, 0.5f, -4000);
        yield return new Figure("physics", "a 6 km ray from far outside that misses / a 4 m ray that misses",
            SideBySide.Ratio(() => world.Raycast(far, new Vector3(-1, 0, -0.3f), 6000, out _),
                             () => world.Raycast(far, new Vector3(-1, 0, -0.3f), 4, out _), 20_000), "×", 3, AtMost: true);
    }

    /// <summary>
    /// Two misses agree; a miss against a hit fails, because a comparison with NaN is false.
    /// </summary>
    static bool Same(float a, float b) => (float.IsNaN(a) && float.IsNaN(b)) || MathF.Abs(a - b) < 1e-3f;

    /// <summary>
    /// Leaves out triggers and the ignored layer, then keeps the nearest hit within the length, or
    /// NaN when there is none.
    /// </summary>
    static float Brute(List<CollisionVolume> all, Vector3 o, Vector3 d, float length)
    {
        float best = float.NaN;
        // The negated test lets the first hit replace NaN, which t < best would refuse. Hits at 7,
        // 3 and 5 leave best at 7, then 3, then 3.
        foreach (var v in all)
            if (!v.isTrigger && v.Object.Layer != PhysicsWorld.IgnoreRaycastLayer && RayCaster.RayVolume(o, d, v, out float t, out _) && t <= length && !(t >= best))
                best = t;
        return best;
    }

    /// <summary>
    /// Unloading is timed as the switch to the empty level, so that small load is included. The
    /// full level is loaded again, untimed, before each round.
    /// </summary>
    static double UnloadSeconds(BenchLevels levels, string level)
    {
        var engine = levels.Engine();
        var times = new double[3];
        for (int r = 0; r < times.Length; r++)
        {
            BenchLevels.Load(engine, level);
            var sw = Stopwatch.StartNew();
            engine.LoadLevelNow("empty");
            times[r] = sw.Elapsed.TotalSeconds;
        }
        return SideBySide.Median(times);
    }

    static GameEngine Loaded(BenchLevels levels, string level)
    {
        var engine = levels.Engine();
        BenchLevels.Load(engine, level);
        // Half a second of game time passes before anything is measured, leaving the first frames
        // out.
        for (int i = 0; i < 30; i++) engine.Tick(1f / 60f);
        return engine;
    }
}
