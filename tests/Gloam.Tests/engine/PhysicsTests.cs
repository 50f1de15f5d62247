/*
 * Builds small scenes from JSON, runs them through the engine's physics and checks contact events,
 * ray hits and body motion. Contact tests read the journal kept by a Probe on the trigger's
 * object, with lines such as "zone:enter Player", and clear it when earlier events must not count.
 * Ray tests question the scene's physics directly, after a first frame has run. Tests that count
 * events per step set the fixed step to one frame's length, so that frames and steps match.
 */
using System.Numerics;
using Gloam.Engine;
using Gloam.Tests.Support;

namespace Gloam.Tests.Engine;

public class PhysicsTests
{
    /// <summary>
    /// Tests also clear the journal through this, so it must hand back the list itself and not a
    /// copy.
    /// </summary>
    static List<string> J(TestGame g) => Probe.Journal(g.Engine);

    /// <summary>
    /// The box is centred on the origin, so its faces lie 1 from it on each axis; the distances in
    /// the contact tests follow from that.
    /// </summary>
    const string Zone = """
        { "name": "Zone", "components": [ { "type": "TriggerVolume", "shape": "Box", "size": [2, 2, 2] }, { "type": "Probe", "label": "zone" } ] }
        """;

    [Fact]
    public void A_body_entering_staying_and_leaving_a_trigger_is_reported_once_per_step()
    {
        using var game = TestGame.WithObjects(Zone + ", " + Json.Player(10, 0, 0), fixedStep: 1f / 60f);
        game.Frames(2);
        J(game).Clear();
        game.Place("Player", 0, 0, 0);
        // Three steps inside give one enter and three stays, so the step that reports the enter
        // reports a stay as well.
        game.Frames(3);
        Assert.Equal(1, J(game).Count(l => l == "zone:enter Player"));
        Assert.Equal(3, J(game).Count(l => l == "zone:stay Player"));
        game.Place("Player", 10, 0, 0);
        // The journal is not cleared before leaving, so a stay count that is still 3 shows that
        // neither step outside added one.
        game.Frames(2);
        Assert.Equal(1, J(game).Count(l => l == "zone:exit Player"));
        Assert.Equal(3, J(game).Count(l => l == "zone:stay Player"));
    }

    /// <summary>
    /// Each shape reaches 0.3 towards the trigger's face at 1, so contact ends at x = 1.3. The box
    /// at 1.25 overlaps by 0.05, and at 1.35 it leaves a gap of 0.05.
    /// </summary>
    [Theory]
    [InlineData("Sphere", 1.2f, true)]
    [InlineData("Sphere", 1.4f, false)]
    [InlineData("Capsule", 1.25f, true)]
    [InlineData("Capsule", 1.4f, false)]
    [InlineData("Box", 1.25f, true)]
    [InlineData("Box", 1.35f, false)]
    public void Shapes_overlap_the_box_trigger_only_when_they_touch(string shape, float x, bool touching)
    {
        using var game = TestGame.WithObjects(Zone + $$"""
            , { "name": "Mover", "position": [{{x}}, 0, 0], "components": [
                { "type": "CollisionVolume", "shape": "{{shape}}", "radius": 0.3, "height": 1, "size": [0.6, 0.6, 0.6] }, { "type": "PhysicsBody" } ] }
            """);
        game.Frames(3);
        Assert.Equal(touching, J(game).Contains("zone:enter Mover"));
    }

    [Fact]
    public void Disabling_the_trigger_drops_the_contact_without_an_exit_and_ignored_pairs_never_meet()
    {
        using var game = TestGame.WithObjects(Zone + ", " + Json.Player(0, 0, 0), fixedStep: 1f / 60f);
        // The player starts inside, so a contact already exists when the trigger is disabled.
        game.Frames(2);
        game.Get<CollisionVolume>("Zone").Enabled = false;
        J(game).Clear();
        game.Frames(2);
        Assert.DoesNotContain(J(game), l => l.StartsWith("zone:stay") || l.StartsWith("zone:exit"));

        // The player is still inside, so enabling the trigger alone could start a new contact. The
        // pair is ignored before the next step runs, and no enter may follow.
        game.Get<CollisionVolume>("Zone").Enabled = true;
        game.Scene.Physics.IgnoreCollision(game.Get<CollisionVolume>("Zone"), game.Get<CollisionVolume>("Player"));
        game.Frames(2);
        Assert.DoesNotContain(J(game), l => l.StartsWith("zone:enter"));
    }

    [Fact]
    public void Two_static_volumes_never_report_contacts()
    {
        // Both triggers sit at the origin and overlap, so the silence comes from neither having a
        // PhysicsBody, not from distance.
        using var game = TestGame.WithObjects(Zone + """, { "name": "Other", "components": [ { "type": "TriggerVolume", "size": [1, 1, 1] } ] }""");
        game.Frames(3);
        Assert.DoesNotContain(J(game), l => l.StartsWith("zone:enter"));
    }

    [Fact]
    public void A_ray_hits_the_first_volume_within_its_length_and_reports_body_and_volume_objects()
    {
        using var game = TestGame.WithObjects("""
            { "name": "Door", "tag": "Door", "position": [0, 0, 3], "components": [ { "type": "PhysicsBody" } ], "children": [
                { "name": "Leaf", "tag": "Untagged", "components": [ { "type": "CollisionVolume", "size": [1, 2, 0.1] } ] } ] },
            { "name": "Wall", "tag": "Wall", "position": [0, 0, 5], "components": [ { "type": "CollisionVolume", "size": [4, 4, 0.2] } ] }
            """);
        game.Frames(1);
        var physics = game.Scene.Physics;
        // Leaf's near face is at 3 - 0.05 = 2.95. Leaf has no body of its own, so the hit takes
        // its tag from Door, the parent that carries the body, while VolumeObject is still Leaf.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10, out var hit));
        Assert.Equal("Door", hit.Tag);
        Assert.Equal("Leaf", hit.VolumeObject.Name);
        Assert.Equal(2.95f, hit.Distance, 3);
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 2.9f, out _));
        // No frame runs after this, so deactivating the parent must take Leaf out of ray queries
        // at once.
        game.Obj("Door").SetActive(false);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10, out hit));
        Assert.Equal("Wall", hit.Tag);
    }

    [Fact]
    public void Rays_skip_the_ignore_layer_triggers_by_default_and_volumes_they_start_inside()
    {
        using var game = TestGame.WithObjects("""
            { "name": "Zone", "position": [0, 0, 2], "components": [ { "type": "TriggerVolume", "size": [1, 1, 1] } ] },
            { "name": "Glass", "layer": 2, "position": [0, 0, 3], "components": [ { "type": "CollisionVolume", "size": [1, 1, 0.1] } ] },
            { "name": "Shell", "components": [ { "type": "CollisionVolume", "shape": "Sphere", "radius": 0.5 } ] },
            { "name": "Far", "position": [0, 0, 6], "components": [ { "type": "CollisionVolume", "size": [1, 1, 1] } ] }
            """);
        game.Frames(1);
        var physics = game.Scene.Physics;
        // The ray starts inside Shell and passes Zone and then Glass on its way, so reaching Far
        // proves that all three were skipped.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20, out var hit));
        Assert.Equal("Far", hit.VolumeObject.Name);
        physics.QueriesHitTriggers = true;
        // Zone is now the nearest hit, which also shows that Shell is still skipped when triggers
        // count.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20, out hit));
        Assert.Equal("Zone", hit.VolumeObject.Name);
    }

    [Fact]
    public void Rays_find_volumes_far_across_the_grid_and_after_they_move()
    {
        using var game = TestGame.WithObjects("""{ "name": "Target", "position": [0, 0, 60], "components": [ { "type": "CollisionVolume", "shape": "Capsule", "radius": 0.5, "height": 2 } ] }""");
        game.Frames(1);
        var physics = game.Scene.Physics;
        Assert.True(physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, 100, out var hit));
        // The capsule's side is its radius nearer than its centre: 60 - 0.5.
        Assert.Equal(59.5f, hit.Distance, 3);
        game.Place("Target", -30, 0, -30);
        // Physics gets a frame to take up the new place before the diagonal ray looks for it.
        game.Frames(1);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.Normalize(new Vector3(-1, 0, -1)), 100, out hit));
        Assert.Equal("Target", hit.VolumeObject.Name);
    }

    [Fact]
    public void A_volume_without_a_body_is_found_where_its_parent_moved_it()
    {
        using var game = TestGame.WithObjects("""
            { "name": "Cupboard", "position": [0, 0, 5], "children": [
                { "name": "Shelf", "components": [ { "type": "CollisionVolume", "size": [1, 1, 1] } ] } ] }
            """);
        game.Frames(1);
        var physics = game.Scene.Physics;
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10, out _));
        // Only the parent moves. The first ray must then miss, proving the old place is empty, and
        // the second must meet Shelf's near face at 40 - 0.5 = 39.5.
        game.Place("Cupboard", 40, 0, 0);
        game.Frames(1);
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10, out _));
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, 100, out var hit));
        Assert.Equal(39.5f, hit.Distance, 3);
    }

    [Fact]
    public void Rays_from_anywhere_in_or_far_outside_the_level_agree_with_testing_every_box()
    {
        // The fixed seed gives the same boxes and rays on each run. Scene and rays draw from one
        // sequence, so an added or removed draw changes everything after it.
        var rng = new Random(7);
        var boxes = string.Join(",\n", Enumerable.Range(0, 300).Select(i =>
            $$"""{ "name": "B{{i}}", "position": [{{rng.Next(-60, 60)}}, {{rng.Next(0, 12)}}, {{rng.Next(-60, 60)}}], "components": [ { "type": "CollisionVolume", "size": [{{1 + rng.Next(4)}}, 1, {{1 + rng.Next(4)}}] } ] }"""));
        using var game = TestGame.WithObjects(boxes);
        game.Frames(1);
        var physics = game.Scene.Physics;
        var volumes = game.Scene.AllObjects().Select(o => o.GetComponent<CollisionVolume>()).OfType<CollisionVolume>().ToList();
        for (int r = 0; r < 400; r++)
        {
            // Half the rays start far beyond the level, some pointing away from it, some along an axis.
            float reach = r % 2 == 0 ? 80 : 3000;
            var origin = new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle(), rng.NextSingle() * 2 - 1) * reach;
            // Each seventh ray runs along X, forwards when r is even and backwards when odd, which
            // covers directions with zero components. The others stay fairly level, so that many
            // can meet the low band of boxes.
            var dir = r % 7 == 0 ? Vector3.UnitX * (r % 2 == 0 ? 1 : -1)
                : Vector3.Normalize(new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 0.4f - 0.2f, rng.NextSingle() * 2 - 1));
            float length = 10000;
            float best = float.PositiveInfinity;
            // The plain answer to compare with: the nearest hit over all boxes, none of them
            // rotated. Infinity stays as the mark for no hit.
            foreach (var v in volumes)
                if (ShapeMath.RayBox(origin, dir, v.Object.Position, Quaternion.Identity, v.size * 0.5f, out float t, out _) && t <= length)
                    best = MathF.Min(best, t);
            bool found = physics.Raycast(origin, dir, length, out var hit);
            Assert.Equal(float.IsFinite(best), found);
            // Only the distance is compared, since boxes may overlap and tie for nearest. Two
            // decimals leave room for float rounding on rays thousands of units long.
            if (found) Assert.Equal(best, hit.Distance, 2);
        }
    }

    [Fact]
    public void A_dynamic_body_falls_and_comes_to_rest_on_a_floor()
    {
        using var game = TestGame.WithObjects("""
            { "name": "Floor", "components": [ { "type": "CollisionVolume", "size": [10, 0.2, 10] } ] },
            { "name": "Arrow", "position": [0, 3, 0], "components": [ { "type": "CollisionVolume", "size": [0.2, 0.2, 0.6] }, { "type": "PhysicsBody", "isKinematic": false } ] }
            """);
        game.Run(3);
        var y = game.Obj("Arrow").Position.Y;
        // The floor's top is at 0.1 and the arrow is 0.1 from centre to underside, so lying flat
        // it rests near 0.2. Sinking into the floor or hanging in the air falls outside the range.
        Assert.InRange(y, 0.1f, 0.35f);
    }

    [Fact]
    public void A_body_made_dynamic_again_and_again_falls_as_one_made_dynamic_once()
    {
        using var game = TestGame.WithObjects("""
            { "name": "Once", "position": [0, 50, 0], "components": [ { "type": "PhysicsBody" } ] },
            { "name": "Twice", "position": [5, 50, 0], "components": [ { "type": "PhysicsBody" } ] },
            { "name": "Toggled", "position": [10, 50, 0], "components": [ { "type": "PhysicsBody" } ] },
            { "name": "Still", "position": [15, 50, 0], "components": [ { "type": "PhysicsBody" } ] }
            """);
        // Each body starts kinematic. Repeating the switch, or going back and forth, must not make
        // a body move more than once per step, or it would fall further than Once.
        game.Get<PhysicsBody>("Once").SetKinematic(false);
        game.Get<PhysicsBody>("Twice").SetKinematic(false);
        game.Get<PhysicsBody>("Twice").SetKinematic(false);
        game.Get<PhysicsBody>("Toggled").SetKinematic(false);
        game.Get<PhysicsBody>("Toggled").SetKinematic(true);
        game.Get<PhysicsBody>("Toggled").SetKinematic(false);
        // Switching the object off and on must not make its body dynamic.
        game.Obj("Still").SetActive(false);
        game.Obj("Still").SetActive(true);
        game.Run(1);
        float fallen = 50 - game.Obj("Once").Position.Y;
        Assert.True(fallen > 1, "the body falls");
        Assert.Equal(fallen, 50 - game.Obj("Twice").Position.Y, 3);
        Assert.Equal(fallen, 50 - game.Obj("Toggled").Position.Y, 3);
        // Compared exactly, unlike the falling bodies: a kinematic body must not move at all.
        Assert.Equal(50, game.Obj("Still").Position.Y);
    }
}
