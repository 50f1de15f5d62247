/*
 * Tests how static pieces are merged into few meshes and kept up to date. Each test writes a small
 * level as JSON, takes a SceneIndex from it, which sorts meshes into static and dynamic, and hands
 * that to StaticBatches.Update. Update returns whether it rebuilt anything, and the tests then
 * read triangles, positions and generations from the batches. Where objects are created or
 * destroyed, the index is refreshed before it is used again.
 */
using System.Numerics;
using Gloam.Desktop.Rendering;
using Gloam.Desktop.Tests.Support;
using Gloam.Engine;

namespace Gloam.Desktop.Tests.Rendering;

public class StaticBatchesTests
{
    /// <summary>
    /// Lays the pieces out in rows of 40 along X. The integer division i / 40 gives the row: with a
    /// spacing of 0.5, piece 41 stands at (0.5, 0, 0.5). The prefix keeps names apart when two sets
    /// share a level.
    /// </summary>
    static string Pieces(int count, string texture, float spacing = 0.5f, string prefix = "P", bool isStatic = true) =>
        string.Join(",\n", Enumerable.Range(0, count).Select(i =>
            $$"""{ "name": "{{prefix}}{{i}}", "static": {{(isStatic ? "true" : "false")}}, "position": [{{i % 40 * spacing}}, 0, {{i / 40 * spacing}}], "components": [ { "type": "MeshShape", "mesh": "Box", "texture": "{{texture}}" } ] }"""));

    static int Triangles(StaticBatches b) => b.All.Sum(x => x.Built.Sum(m => m.TriangleCount));

    [Fact]
    public void Thousands_of_static_pieces_become_a_few_meshes_one_set_per_pattern_and_patch()
    {
        using var level = new TestLevel(Pieces(1500, "wood", spacing: 0.35f) + ",\n" + Pieces(1500, "concrete", spacing: 0.35f, prefix: "C"));
        var index = level.Index();
        var batches = new StaticBatches();
        Assert.True(batches.Update(index));

        Assert.Equal(3000, index.StaticMeshes.Count);
        Assert.Equal(2, batches.BatchCount); // all within one patch of the floor plan: wood and concrete
        int meshes = batches.All.Sum(b => b.Built.Count);
        // Each pattern has 1500 × 24 = 36,000 vertices. The range leaves room for a second mesh
        // per pattern but not for anything near one mesh per piece.
        Assert.InRange(meshes, 2, 4);
        Assert.All(batches.All.SelectMany(b => b.Built), m => Assert.True(m.VertexCount <= MeshData.MaxVertices));
        Assert.Equal(3000 * 12, Triangles(batches));
        // A second Update on an unchanged scene must report false, or the meshes would be rebuilt
        // each frame.
        Assert.False(batches.Update(index)); // nothing changed, nothing rebuilt
    }

    [Fact]
    public void Children_of_a_static_parent_batch_with_it_and_children_of_a_moving_one_do_not()
    {
        using var level = new TestLevel("""
            { "name": "Post", "static": true, "components": [ { "type": "MeshShape", "mesh": "Box" } ], "children": [
                { "name": "Arm", "position": [0, 2, 0], "components": [ { "type": "MeshShape", "mesh": "Box" } ], "children": [
                    { "name": "Head", "position": [1, 0, 0], "components": [ { "type": "MeshShape", "mesh": "Sphere" } ] } ] } ] },
            { "name": "Cart", "components": [ { "type": "MeshShape", "mesh": "Box" } ], "children": [
                { "name": "Wheel", "components": [ { "type": "MeshShape", "mesh": "Cylinder" } ] } ] }
            """);
        var index = level.Index();
        // Arm and Head do not say they are static. They take it from Post, through more than one
        // level of parents, and are listed after it.
        Assert.Equal(new[] { "Post", "Arm", "Head" }, index.StaticMeshes.Select(m => m.Object.Name));
        Assert.Equal(new[] { "Cart", "Wheel" }, index.DynamicMeshes.Select(m => m.Object.Name));
    }

    [Fact]
    public void More_vertices_than_one_mesh_holds_spill_into_another()
    {
        // The close spacing keeps all 75 rows within about 15 units, so they share one patch and
        // the split below comes from the vertex count alone.
        using var level = new TestLevel(Pieces(3000, "wood", spacing: 0.2f));
        var batches = new StaticBatches();
        batches.Update(level.Index());
        var built = Assert.Single(batches.All).Built;
        Assert.Equal(2, built.Count); // 72000 vertices
        // Nothing is lost or doubled where the pieces pass from one mesh to the next.
        Assert.Equal(3000 * 24, built.Sum(m => m.VertexCount));
    }

    [Fact]
    public void Switching_a_piece_off_or_destroying_it_rebuilds_only_its_patch_and_switching_it_on_brings_it_back()
    {
        // Ten pieces near the origin and one at (100, 100) make two patches with 11 boxes in all.
        // The sphere is not static and must not add to the triangle counts.
        using var level = new TestLevel(Pieces(10, "wood") + ",\n" + """
            { "name": "Far", "static": true, "position": [100, 0, 100], "components": [ { "type": "MeshShape", "mesh": "Box", "texture": "wood" } ] },
            { "name": "Mover", "position": [1, 0, 1], "components": [ { "type": "MeshShape", "mesh": "Sphere" } ] }
            """);
        var index = level.Index();
        Assert.Single(index.DynamicMeshes);
        var batches = new StaticBatches();
        batches.Update(index);
        Assert.Equal(2, batches.BatchCount);
        // Remembers each batch's generation by the batch object itself, to see later which one was
        // rebuilt.
        var generations = batches.All.ToDictionary(b => b, b => b.Generation);

        level.Obj("P3").SetActive(false);
        // Switching a piece off needs no index.Refresh: Update notices it with the index as it
        // stands.
        Assert.True(batches.Update(index));
        Assert.Equal(10 * 12, Triangles(batches));
        // One batch has a new generation, so the far patch was left alone. The lookup also needs
        // both batch objects to survive the update, as a replaced one would be missing from the
        // dictionary and throw.
        Assert.Single(batches.All, b => b.Generation != generations[b]);

        level.Obj("P3").SetActive(true);
        batches.Update(index);
        Assert.Equal(11 * 12, Triangles(batches));

        level.Obj("Far").Destroy();
        // After Destroy a frame runs and then the index is refreshed, so that it no longer lists
        // the piece when Update reads it.
        level.Frames(1);
        index.Refresh();
        Assert.True(batches.Update(index));
        // The ten near pieces remain, P3 again among them. Only Far is gone.
        Assert.Equal(10 * 12, Triangles(batches));
    }

    [Fact]
    public void A_static_piece_that_moves_after_all_is_redrawn_where_it_is()
    {
        using var level = new TestLevel(Pieces(1, "wood"));
        var batches = new StaticBatches();
        var index = level.Index();
        batches.Update(index);
        level.Obj("P0").Position = new Vector3(0, 5, 0);
        Assert.True(batches.Update(index));
        // The box is 1 high and centred on its position, so at Y = 5 its underside is at 4.5.
        Assert.InRange(batches.All.Single().Built[0].Positions.Min(p => p.Y), 4.49f, 4.51f);
    }

    [Fact]
    public void Pieces_moving_about_leave_the_static_ones_alone_and_a_static_parent_moved_takes_its_children_along()
    {
        // Post has no mesh of its own, so its move can reach the batches only through its child
        // Arm.
        using var level = new TestLevel("""
            { "name": "Post", "static": true, "children": [ { "name": "Arm", "position": [0, 2, 0], "components": [ { "type": "MeshShape", "mesh": "Box" } ] } ] },
            { "name": "Cart", "components": [ { "type": "MeshShape", "mesh": "Box" } ] }
            """);
        var batches = new StaticBatches();
        var index = level.Index();
        batches.Update(index);
        var scene = index.Scene!;
        // A counter on the scene. Comparing it before and after a move shows whether the move
        // counted as a static change.
        int changes = scene.StaticChanges;

        level.Obj("Cart").Position = new Vector3(3, 0, 0);
        Assert.Equal(changes, scene.StaticChanges); // a moving piece is none of the batches' business
        Assert.False(batches.Update(index));

        level.Obj("Post").Position = new Vector3(0, 0, 5);
        Assert.True(batches.Update(index));
        // Arm has no Z offset, so it follows Post to Z = 5 and its near face is at 4.5.
        Assert.InRange(batches.All.Single().Built[0].Positions.Min(p => p.Z), 4.49f, 4.51f);
    }

    [Fact]
    public void The_scene_index_finds_objects_made_during_play_and_forgets_destroyed_ones()
    {
        using var level = new TestLevel(Pieces(2, "wood"));
        var index = level.Index();
        // The version must differ after a refresh that finds new objects, so that a user of the
        // index can tell its lists have changed.
        int version = index.Version;
        var made = level.Scene.CreateObject("Lamp");
        made.AddComponent(new LightSource());
        made.AddComponent(new TextLabel { text = "new" });
        index.Refresh();
        Assert.Single(index.Lights);
        Assert.Single(index.Widgets);
        Assert.NotEqual(version, index.Version);

        made.Destroy();
        level.Frames(1);
        // The same refresh that picks up new objects also drops destroyed ones, once a frame has
        // run.
        index.Refresh();
        Assert.Empty(index.Lights);
        Assert.Empty(index.Widgets);
    }
}
