/*
 * Drives LiveReload against a TestGame whose level and template files are rewritten on disk during
 * the run. Start builds a settled game with a lamp from a template, Save changes a file, and Run
 * steps the game and the watcher together so that the change can be noticed. The tests then read
 * the reload count, the problem list and the scene. Disposing the game also fails a test on any
 * error line in the log that was not announced.
 */
using System.Numerics;
using Gloam.Engine;
using Gloam.Tests.Support;
using Gloam.Tools;

namespace Gloam.Tests.Tools;

/// <summary>A designer saving the open level, or a template of it, while the game runs with --dev.</summary>
public class LiveReloadTests
{
    // A walking player and a lamp built from a template of the test's own.
    static string Level(float lampX, string extra = "") => $$"""
        { "objects": [
            { "name": "Player", "tag": "Player", "position": [0, 1, 0], "children": [ { "name": "Eye", "components": [ { "type": "CameraView", "isMain": true } ] } ] },
            { "template": "test-lamp", "name": "Lamp", "position": [{{lampX}}, 2, 0] }
            {{extra}}
        ] }
        """;

    /// <summary>
    /// The template test edits this text by searching for "intensity": 1.0, so that spelling has to
    /// stay in step with it.
    /// </summary>
    const string Lamp = """{ "name": "Lamp", "components": [ { "type": "LightSource", "intensity": 1.0, "range": 5 } ] }""";

    static (TestGame Game, LiveReload Live, string LevelFile, string TemplateFile) Start()
    {
        var game = new TestGame(new[] { ("room", Level(1)) }, null);
        game.ExpectError("unknown template \"test-lamp\""); // the first load comes before the test's template is written
        var content = Path.Combine(game.Dir, "content");
        var template = Path.Combine(content, "templates", "test-lamp.json");
        File.WriteAllText(template, Lamp);
        // The order matters: the builder has to read the new template before the level is loaded
        // again, or the lamp would still be unknown. The watcher is made only after both, so its
        // reload count starts from finished files.
        game.Engine.Builder.ReloadTemplates();
        game.Engine.LoadLevelNow("room");
        var live = new LiveReload(game.Engine);
        Run(game, live, 10);
        return (game, live, Path.Combine(content, "levels", "room.json"), template);
    }

    static void Run(TestGame game, LiveReload live, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            game.Frames();
            // The watcher gets the same 1/60 s as the game, so 60 frames give it one second to
            // notice a save.
            live.Update(TestGame.Frame);
        }
    }

    /// <summary>Saves a file as an editor would: new contents, and a modification time that is surely new.</summary>
    static void Save(string file, string text, int saves)
    {
        File.WriteAllText(file, text);
        // The stamp lies the given number of seconds ahead of now, so a later save in the same
        // test needs a larger number: 1, then 2, keeps the stamps at least a second apart.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(saves));
    }

    [Fact]
    public void Saving_the_level_shows_the_change_within_a_second_and_keeps_the_player_where_they_stood()
    {
        var (game, live, levelFile, _) = Start();
        using var _ = game;
        var player = game.Scene.Find("Player")!;
        player.Position = new Vector3(3, 1, -2);

        Save(levelFile, Level(4, """, { "name": "Crate", "position": [1, 0, 1] }"""), 1);
        Run(game, live, 60);

        Assert.Equal(1, live.Reloads);
        Assert.NotNull(game.Scene.Find("Crate"));
        Assert.Equal(4, game.Scene.Find("Lamp")!.Position.X, 3);
        // The level file puts the player at (0, 1, 0), so (3, 1, -2) can only have been carried
        // over the reload. The player is looked up again instead of using the reference taken
        // before it.
        Assert.Equal(new Vector3(3, 1, -2), game.Scene.Find("Player")!.Position);
        Assert.Empty(live.Problems);

        Run(game, live, 60);
        Assert.Equal(1, live.Reloads); // nothing saved since: nothing reloaded
    }

    [Fact]
    public void Saving_a_template_of_the_level_reloads_it_with_the_new_template()
    {
        var (game, live, _, templateFile) = Start();
        using var _ = game;
        Save(templateFile, Lamp.Replace("\"intensity\": 1.0", "\"intensity\": 3.5"), 1);
        Run(game, live, 60);
        Assert.Equal(1, live.Reloads);
        Assert.Equal(3.5f, game.Scene.Find("Lamp")!.GetComponent<LightSource>()!.intensity, 3);
    }

    [Theory]
    [InlineData("{ \"objects\": [ { \"name\": ")]                                                     // half written
    [InlineData("{ \"objects\": [ { \"name\": \"Bad\", \"components\": [ { \"type\": \"NoSuchThing\" } ] } ] }")] // fails the check
    public void A_save_that_fails_the_check_lists_its_problems_and_the_last_good_version_keeps_running(string broken)
    {
        var (game, live, levelFile, _) = Start();
        using var _ = game;
        Save(levelFile, broken, 1);
        Run(game, live, 60);

        Assert.Equal(0, live.Reloads);
        Assert.NotEmpty(live.Problems);
        Assert.All(live.Problems, p => Assert.Contains("room.json", p));
        Assert.NotNull(game.Scene.Find("Lamp"));
        // The lamp still stands at x = 1 from the first version, so the refused file changed
        // nothing in the running scene.
        Assert.Equal(1, game.Scene.Find("Lamp")!.Position.X, 3);

        // A good save after a bad one has to be picked up and has to clear the old problems.
        Save(levelFile, Level(2), 2); // mended
        Run(game, live, 60);
        Assert.Equal(1, live.Reloads);
        Assert.Empty(live.Problems);
        Assert.Equal(2, game.Scene.Find("Lamp")!.Position.X, 3);
    }
}
