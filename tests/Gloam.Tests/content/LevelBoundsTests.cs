using System.Globalization;
using System.Numerics;
using Gloam.Engine;
using Gloam.Kit;
using Gloam.Tools;

namespace Gloam.Tests.Content;

/// <summary>
/// No level lets the player out of its playable area: from the start, the player walks straight out in many
/// directions and then along whatever stops them, and must stay on the level's floor, inside its solid geometry.
/// </summary>
public class LevelBoundsTests
{
    const int Directions = 12;
    const double WalkSeconds = 20;

    public static TheoryData<string> PlayableLevels()
    {
        var data = new TheoryData<string>();
        var engine = new GameEngine(new EngineOptions { InMemoryStore = true });
        foreach (var level in engine.Levels.Catalog.Levels)
        {
            engine.LoadLevelNow(level.Name);
            if (engine.Scene.FindFirstActive<PlayerMotor>() != null) data.Add(level.Name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(PlayableLevels))]
    public void The_player_cannot_leave_the_playable_area(string level)
    {
        // Each direction is a game of its own, so they walk side by side.
        var escapes = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(0, Directions, d =>
        {
            if (WalkOutAt(level, 360f * d / Directions, d + 1) is { } escape) escapes.Add(escape);
        });
        Assert.True(escapes.IsEmpty, string.Join("\n", escapes.OrderBy(e => e, StringComparer.Ordinal)));
    }

    /// <summary>Where the player got out of the level walking out at <paramref name="yaw"/>, or null.</summary>
    static string? WalkOutAt(string level, float yaw, int seed)
    {
        var engine = new GameEngine(new EngineOptions { InMemoryStore = true, Seed = seed });
        engine.LoadLevelNow(level);
        var player = engine.Scene.FindFirstActive<PlayerMotor>()!.Object;
        var area = SolidArea(engine.Scene);
        var run = new ScriptedRun(engine);
        string eye = player.Children.FirstOrDefault(c => c.Name == "Eye")?.Path ?? player.Path;
        run.LoadScript(WalkOut(eye, yaw));
        while (run.Elapsed < 2 * WalkSeconds + 1 && engine.Scene.Name == level)
        {
            run.Run(run.FrameTime);
            if (player.IsDestroyed || !player.ActiveInHierarchy) break;
            var p = player.Position;
            if (p.X >= area.Min.X && p.X <= area.Max.X && p.Z >= area.Min.Z && p.Z <= area.Max.Z && p.Y >= area.Min.Y - 1) continue;
            return $"{level}: walking out at {yaw}° the player reached ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0}) after {run.Elapsed:0.0} s, " +
                   $"outside the level's solid area ({area.Min.X:0.0}, {area.Min.Y:0.0}, {area.Min.Z:0.0})..({area.Max.X:0.0}, {area.Max.Y:0.0}, {area.Max.Z:0.0})";
        }
        return null;
    }

    /// <summary>Walk forward, turned to <paramref name="yaw"/>, then slide sideways along whatever stopped the player.</summary>
    static string WalkOut(string eye, float yaw) => string.Create(CultureInfo.InvariantCulture, $$"""
        { "events": [
            { "at": 0.2, "rotate": "{{eye}}", "to": [0, {{yaw}}, 0] },
            { "at": 0.2, "axis": "Vertical", "value": 1 },
            { "at": {{WalkSeconds}}, "axis": "Horizontal", "value": 1 } ] }
        """);

    /// <summary>The box around every solid, unmoving volume of the level: its walls, floors and props.</summary>
    static Bounds SolidArea(Scene scene)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var o in scene.AllObjects())
            foreach (var v in o.Components.OfType<CollisionVolume>())
            {
                if (v.isTrigger || v.Body != null || !v.IsLive) continue;
                var b = v.ComputeBounds();
                min = Vector3.Min(min, b.Min);
                max = Vector3.Max(max, b.Max);
            }
        return new Bounds(min, max);
    }
}
