/*
 * Checks when a scene raises ComponentAdded and ComponentRemoved, and in what order. A Journal
 * subscribes to both events and turns each into a line such as "+MeshShape Wall/Hole", which the
 * tests compare with the exact expected list. Additions appear at once, removals by Destroy at the
 * end of the frame, and removals by a level change during the load itself.
 */
using Gloam.Engine;
using Gloam.Tests.Support;

namespace Gloam.Tests.Engine;

public class SceneAnnouncementTests
{
    sealed class Journal
    {
        public readonly List<string> Lines = new();

        /// <summary>
        /// Components loaded before the journal is made are missing from it, so tests create it
        /// after the level and see just the later changes.
        /// </summary>
        public Journal(Scene scene)
        {
            scene.ComponentAdded += c => Lines.Add($"+{c.GetType().Name} {c.Object.Path}");
            scene.ComponentRemoved += c => Lines.Add($"-{c.GetType().Name} {c.Object.Path}");
        }
    }

    [Fact]
    public void Components_added_in_play_are_announced_at_once_active_or_not()
    {
        using var game = TestGame.WithObjects("""{ "name": "Wall" }""");
        var journal = new Journal(game.Scene);
        game.Frames(1);

        var hole = game.Scene.CreateObject("Hole", game.Obj("Wall"));
        hole.AddComponent(new MeshShape());
        var dialog = game.Scene.CreateObject("Dialog");
        // Switched off before the label is added, so the announcement cannot depend on the object
        // being active.
        dialog.SetActive(false);
        dialog.AddComponent(new TextLabel());

        Assert.Equal(new[] { "+MeshShape Wall/Hole", "+TextLabel Dialog" }, journal.Lines);
    }

    [Fact]
    public void Components_of_a_destroyed_object_and_its_children_are_announced_at_the_end_of_the_frame()
    {
        using var game = TestGame.WithObjects("""
            { "name": "Crate", "components": [ { "type": "MeshShape" } ],
              "children": [ { "name": "Glow", "components": [ { "type": "LightSource" } ] } ] }
            """);
        var journal = new Journal(game.Scene);
        game.Obj("Crate").Destroy();
        // Destroy has not announced anything yet; the removals come with the next frame.
        Assert.Empty(journal.Lines);
        game.Frames(1);
        // The child is announced before its parent, and its path still includes the parent's name.
        Assert.Equal(new[] { "-LightSource Crate/Glow", "-MeshShape Crate" }, journal.Lines);
    }

    [Fact]
    public void Unloading_the_level_announces_every_component_as_removed()
    {
        using var game = new TestGame(("first", """{ "objects": [ { "name": "Lamp", "components": [ { "type": "LightSource" } ] } ] }"""),
                                      ("second", """{ "objects": [] }"""));
        var journal = new Journal(game.Scene);
        game.Engine.LoadLevelNow("second");
        Assert.Equal(new[] { "-LightSource Lamp" }, journal.Lines);
    }
}
