using System.Numerics;
using Gloam.Engine;
using Gloam.Services;

namespace Gloam.Tests.Soak;

/// <summary>
/// Every level the content folder lists, played by a restless random player for a stretch of game time: no
/// exception may escape a frame, no error may be logged, no number may stop being finite, and memory stays flat.
/// CI plays two minutes of game time a level; GLOAM_SOAK_SECONDS=3600 plays the hour (docs/robustness.md).
/// </summary>
// Heap growth is measured for the whole process, so the soak runs alone, after the tests that run side by side.
[CollectionDefinition(nameof(SoakTests), DisableParallelization = true)]
public sealed class SoakCollection { }

[Collection(nameof(SoakTests))]
public class SoakTests
{
    const float Frame = 1f / 60f;

    static double SoakSeconds => double.TryParse(Environment.GetEnvironmentVariable("GLOAM_SOAK_SECONDS"),
        System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 120;

    /// <summary>How much the heap may grow from the first quarter of a soak to its end: the bounded records of the log and the sounds.</summary>
    const long MaxGrowthBytes = 8 << 20;

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var l in LevelCatalog.Load(LevelCatalog.FindContentRoot()).Levels) data.Add(l.Name);
        return data;
    }

    [Theory, MemberData(nameof(Levels))]
    public void A_level_survives_a_restless_player(string level)
    {
        var engine = GameServices.Register(new GameEngine(new EngineOptions { ContentRoot = LevelCatalog.FindContentRoot(), InMemoryStore = true, Seed = StableHash(level) }));
        engine.LoadLevelNow(level);
        var player = new RandomPlayer(engine, StableHash(level));
        long frames = (long)(SoakSeconds / Frame);
        long baseline = 0;
        for (long f = 0; f < frames; f++)
        {
            // The player may leave through an exit or a menu; the soak is about this level, so it comes back.
            if (engine.Scene.Name != level && engine.Levels.Pending == null) engine.LoadLevelNow(level);
            player.Frame();
            engine.Tick(Frame);
            if (f == frames / 4) baseline = SettledHeap();
        }
        var errors = engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).Distinct().ToList();
        Assert.True(errors.Count == 0, $"{level}: errors while playing:\n  " + string.Join("\n  ", errors.Take(20)));
        foreach (var o in engine.Scene.AllObjects())
            Assert.True(Finite(o.Position) && Finite(o.LossyScale) && float.IsFinite(o.Rotation.W), $"{level}: {o.Path} is at {o.Position}, turned {o.Rotation}");
        long growth = SettledHeap() - baseline;
        Assert.True(growth < MaxGrowthBytes, $"{level}: the heap grew {growth / 1e6:0.0} MB from the first quarter of the soak to its end");
    }

    [Fact]
    public void A_level_left_behind_is_not_kept_alive_by_the_sounds_it_played()
    {
        var engine = GameServices.Register(new GameEngine(new EngineOptions { ContentRoot = LevelCatalog.FindContentRoot(), InMemoryStore = true }));
        var old = PlayAWhile(engine, "c1_house");
        Assert.Contains(engine.Sound.Played, s => s.EmitterPath != null);
        engine.LoadLevelNow("level0");
        engine.Tick(Frame);
        SettledHeap();
        Assert.False(old.IsAlive, "the level just left is still held in memory");
    }

    /// <summary>Plays a level long enough for its emitters to sound; only a weak reference to it leaves here.</summary>
    static WeakReference PlayAWhile(GameEngine engine, string level)
    {
        engine.LoadLevelNow(level);
        for (int i = 0; i < 300; i++) engine.Tick(Frame);
        return new WeakReference(engine.Scene);
    }

    static long SettledHeap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>The same seed for a level in every run (string hashes change from one process to the next).</summary>
    static int StableHash(string s)
    {
        uint h = 2166136261;
        foreach (char c in s) h = (h ^ c) * 16777619;
        return (int)h;
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
