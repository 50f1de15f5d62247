/*
 * Checks that the scene index keeps its lists of meshes, lights and widgets in step with a scene
 * that changes during play. Each test builds a small level from JSON, takes its index, changes the
 * scene and calls Refresh before reading the lists. Tests that need the engine to act on a change
 * run a frame or load a level before that Refresh.
 */
using Gloam.Desktop.Tests.Support;
using Gloam.Engine;

namespace Gloam.Desktop.Tests;

public class SceneIndexTests
{
    [Fact]
    public void What_a_frame_adds_is_in_the_index_before_that_frame_is_drawn()
    {
        using var level = new TestLevel("""{ "name": "Wall", "static": true, "components": [ { "type": "MeshShape" } ] }""");
        var index = level.Index();
        // Taken before the changes, so the last assertion can show that Refresh raised it.
        int version = index.Version;

        var hole = level.Scene.CreateObject("Hole");
        hole.AddComponent(new MeshShape());
        var lamp = level.Scene.CreateObject("Lamp");
        lamp.IsStatic = true; // set after the object is made: the index must file it as it ends up
        lamp.AddComponent(new LightSource());
        lamp.AddComponent(new MeshShape());
        level.Frames(1);
        index.Refresh();

        // Lamp was made after Hole yet is filed with the static Wall, because its flag was set by
        // the time of the refresh.
        Assert.Equal(new[] { "Wall", "Lamp" }, index.StaticMeshes.Select(m => m.Object.Name));
        Assert.Equal("Hole", Assert.Single(index.DynamicMeshes).Object.Name);
        Assert.Single(index.Lights);
        Assert.True(index.Version > version);
    }

    [Fact]
    public void A_widget_made_in_play_takes_its_place_in_level_order_and_destroyed_ones_drop_out()
    {
        using var level = new TestLevel("""
            { "name": "Canvas", "children": [
                { "name": "Back", "components": [ { "type": "ScreenImage" } ] },
                { "name": "Front", "components": [ { "type": "TextLabel" } ] } ] }
            """);
        var index = level.Index();
        // Dialog becomes a child of Back, so level order puts it after its parent and before
        // Front, although it was made last.
        var dialog = level.Scene.CreateObject("Dialog", level.Obj("Canvas/Back"));
        dialog.AddComponent(new TextLabel());
        index.Refresh();
        Assert.Equal(new[] { "Back", "Dialog", "Front" }, index.Widgets.Select(w => w.Object.Name));

        // Destroying Back takes its child Dialog along, so two widgets leave the list.
        level.Obj("Canvas/Back").Destroy();
        level.Frames(1);
        index.Refresh();
        Assert.Equal(new[] { "Front" }, index.Widgets.Select(w => w.Object.Name));
    }

    [Fact]
    public void After_a_new_level_the_old_one_is_no_longer_heard()
    {
        using var level = new TestLevel("""{ "name": "Lamp", "components": [ { "type": "LightSource" } ] }""");
        var index = level.Index();
        var old = level.Scene;
        level.Engine.LoadLevelNow("test");
        index.Reset(level.Scene);
        // The index now belongs to the new scene; if it still followed the old one, this light
        // would make two and fail the Single below.
        old.CreateObject("Late").AddComponent(new LightSource());
        index.Refresh();
        Assert.Single(index.Lights);
        Assert.Same(level.Scene, index.Lights[0].Object.Scene);
    }
}
