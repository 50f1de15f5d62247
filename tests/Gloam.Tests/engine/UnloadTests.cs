/*
 * Builds one busy level, keeps hold of its scene and parts, loads another level over it and then
 * questions the old parts directly. The second test goes the other way and checks that a level
 * built after an unload has working volumes, tags, falling bodies and triggers. Probe components
 * write what happens to them into a journal kept per engine, which shows whether code of the old
 * level still runs.
 */
using System.Numerics;
using Gloam.Engine;
using Gloam.Tests.Support;

namespace Gloam.Tests.Engine;

/// <summary>A level that unloads leaves nothing of itself in the physics world, the tag index or the scheduler.</summary>
public class UnloadTests
{
    // Volumes solid and trigger, a body with a volume on a child, a falling body, tags, an inactive object, a big floor and probes.
    const string Busy = """
        { "objects": [
          { "name": "Floor", "tag": "Ground", "components": [ { "type": "CollisionVolume", "size": [4000, 1, 4000] } ] },
          { "name": "Crate", "tag": "Ammo", "position": [0, 1, 0], "components": [ { "type": "CollisionVolume" }, { "type": "Probe", "label": "crate" } ] },
          { "name": "Zone", "tag": "Ammo", "position": [0, 1, 0], "components": [ { "type": "TriggerVolume", "size": [3, 3, 3] }, { "type": "Probe", "label": "zone" } ] },
          { "name": "Ball", "position": [1, 1, 0], "components": [ { "type": "PhysicsBody" } ],
            "children": [ { "name": "Shell", "tag": "Ammo", "components": [ { "type": "CollisionVolume", "shape": "Sphere" }, { "type": "Probe", "label": "shell", "routineWait": 5 } ] } ] },
          { "name": "Rock", "position": [6, 3, 0], "components": [ { "type": "PhysicsBody", "isKinematic": false }, { "type": "CollisionVolume" } ] },
          { "name": "Spare", "tag": "Ammo", "active": false, "components": [ { "type": "CollisionVolume" } ] }
        ] }
        """;

    public static TheoryData<string> Ways => new() { "to another level", "to the same level again" };

    [Theory, MemberData(nameof(Ways))]
    public void Nothing_of_an_unloaded_level_is_left_behind(string way)
    {
        using var game = new TestGame(("busy", Busy), ("empty", """{ "objects": [] }"""));
        game.Frames(3);
        // The old parts must be collected into lists before the load, since game.Scene names the
        // new scene afterwards.
        var old = game.Scene;
        var objects = old.AllObjects().ToList();
        var volumes = objects.SelectMany(o => o.GetComponents<CollisionVolume>()).ToList();
        var behaviours = objects.SelectMany(o => o.GetComponents<GameBehaviour>()).ToList();
        var bodies = objects.SelectMany(o => o.GetComponents<PhysicsBody>()).ToList();
        // Floor, Crate, Zone, Shell and Rock make five. The inactive Spare is not registered, and
        // for the same reason the Ammo count below is 3 and not 4.
        Assert.Equal(5, old.Physics.VolumeCount);
        Assert.Contains(bodies, b => b.Falling);
        Assert.Equal(3, old.Tags.CountActive("Ammo"));
        Assert.True(old.Physics.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, 10, out _));

        // Cleared just before the load, so whatever the journal holds later was written during or
        // after it.
        Probe.Journal(game.Engine).Clear();
        game.Engine.LoadLevelNow(way == "to another level" ? "empty" : "busy");
        game.Frames(400); // past the old shell's routine, which must not resume

        Assert.Equal(0, old.Physics.VolumeCount);
        Assert.All(volumes, v => Assert.False(v.Registered || v.InGrid || v.LiveIndex >= 0, v.ToString()));
        // The same ray that hit something before the load must now find nothing, so the lookup
        // structures were emptied and not only the count.
        Assert.False(old.Physics.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, 10, out _));
        var empty = new List<CollisionVolume>();
        old.Physics.QueryBounds(new Bounds(new Vector3(-10), new Vector3(10)), empty);
        Assert.Empty(empty);
        Assert.Equal(0, old.Tags.CountActive("Ammo"));
        Assert.Equal(0, old.Tags.CountActive("Ground"));
        Assert.All(objects, o => Assert.True(o.IsDestroyed && o.TagSlot < 0, o.Path));
        Assert.All(behaviours, b => Assert.True(b.Removed, b.ToString()));
        Assert.All(bodies, b => Assert.False(b.Falling, b.ToString()));
        Assert.Empty(old.Scheduler.Behaviours);
        // Only the level loaded in its place runs: the old probes say nothing more.
        var journal = Probe.Journal(game.Engine);
        if (way == "to another level") Assert.Empty(journal);
        else
        {
            // One creation and exactly one frame line per frame belong to the new crate. An old
            // crate still running would push the frame count past 400, and a surviving old routine
            // would add a second "resumed" line.
            Assert.Single(journal, "crate:created");
            Assert.Equal(400, journal.Count(l => l == "crate:frame"));
            Assert.Single(journal, "shell:routine resumed");
        }
    }

    [Fact]
    public void A_level_loaded_after_one_unloaded_has_working_physics_and_tags()
    {
        using var game = new TestGame(("busy", Busy), ("empty", """{ "objects": [] }"""));
        // The game has already started in the busy level, so the one tested below is its second
        // build, after an empty level in between.
        game.Engine.LoadLevelNow("empty");
        game.Engine.LoadLevelNow("busy");
        game.Frames(2);
        Assert.Equal(5, game.Scene.Physics.VolumeCount);
        Assert.True(game.Obj("Rock").Position.Y < 3, "the rock falls");
        Assert.Equal(3, game.Scene.Tags.CountActive("Ammo"));
        Assert.True(game.Scene.Physics.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, 10, out var hit));
        // The ray also crosses the zone, whose near face is at z = -1.5. Getting the crate shows
        // that rays pass through trigger volumes.
        Assert.Equal("Crate", hit.Object.Name);
        // Shell sits at x = 1, inside the zone's reach of 1.5 from its centre, so they overlap
        // from the start.
        Assert.Contains("zone:enter Shell", Probe.Journal(game.Engine));
    }
}
