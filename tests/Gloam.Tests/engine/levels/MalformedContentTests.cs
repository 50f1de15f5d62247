/*
 * Feeds damaged level files, templates and level lists to LevelCheck and expects a located problem
 * for each. Every test writes its files into a temporary content folder of its own, and the
 * theories take their faulty texts from the three data tables. Broken level lists are also given
 * to a GameEngine, which must stop with a LevelDataException that carries the same text. The last
 * tests cover what the file system can do: links that lead out of the folder and a pipe in place
 * of a file.
 */
using Gloam.Engine;
using Gloam.Engine.Levels;
using Gloam.Tools;

namespace Gloam.Tests.Engine.Levels;

/// <summary>
/// Content files of any shape end in a loaded level or in located problems, never in an exception: level files,
/// templates and the level list, each fault kind found by hand or by the fuzz test.
/// </summary>
public class MalformedContentTests : IDisposable
{
    readonly string content = Directory.CreateTempSubdirectory("gloam-malformed-").FullName;

    public void Dispose() => Directory.Delete(content, true);

    /// <summary>
    /// Takes the complete text of the level file, so a row can break the JSON itself and not only
    /// the objects in it. Templates are written under their given name, which is the name a level
    /// uses to refer to them.
    /// </summary>
    List<string> Check(string levelText, params (string Name, string Text)[] templates)
    {
        Directory.CreateDirectory(Path.Combine(content, "levels"));
        Directory.CreateDirectory(Path.Combine(content, "templates"));
        foreach (var (name, text) in templates) File.WriteAllText(Path.Combine(content, "templates", name + ".json"), text);
        File.WriteAllText(Path.Combine(content, "levels.json"), """{ "levels": [ { "name": "broken", "file": "levels/broken.json" } ] }""");
        File.WriteAllText(Path.Combine(content, "levels", "broken.json"), levelText);
        return LevelCheck.Run(content).Select(p => p.ToString()).ToList();
    }

    public static TheoryData<string, string> BrokenLevels => new()
    {
        { """{ "objects": [], "objects": [] }""", "levels/broken.json: (level): (file): not valid JSON: Duplicate property 'objects'" },
        { """{ "objects": [ { "name": "A", "tag": "x", "tag": "y" } ] }""", "(file): not valid JSON: Duplicate property 'tag'" },
        { """{ "objects": [ { "name": "A", "tag": "x", "t\u0061g": "y" } ] }""", "(file): not valid JSON: Duplicate property 'tag'" },
        { """{ "objects": [ { "name": "A", "k1": 1, "k2": 2, "k3": 3, "k4": 4, "k5": 5, "k6": 6, "k7": 7, "k8": 8, "k9": 9, "k10": 10, "k11": 11, "k12": 12, "k13": 13, "k14": 14, "k15": 15, "k16": 16, "k2": 0 } ] }""", "(file): not valid JSON: Duplicate property 'k2'" },
        { """{ "objects": [ { "name": "A", "\u00e9t\u00e9": 1, "été": 2 } ] }""", "(file): not valid JSON: Duplicate property 'été'" },
        { """{ "objects": [ { "name": "\ud800" } ] }""", "(level): (file): not valid JSON: a string is not valid text" },
        { """{ "objects": [ { "name": "A", "\udc00": 1 } ] }""", "(level): (file): not valid JSON: a key is not valid text" },
        { """{ "objects": [""", "(level): (file): not valid JSON" },
        { "", "(level): (file): not valid JSON" },
        { "null", "(level): (file): not valid JSON: the file holds only null" },
        { """{ "objects": null }""", "(level): objects: expected an array of objects" },
        { """{ "objects": [ null ] }""", "(level): objects: expected an object" },
        { """{ "environment": null, "objects": [] }""", "(level): environment: expected an object of settings" },
        { """{ "physics": [], "objects": [] }""", "(level): physics: expected an object of settings" },
        { """{ "objects": [ { "name": "B", "components": [ { "type": "ScreenButton", "onClick": null } ] } ] }""", "B: onClick: a value is needed" },
        { """{ "objects": [ { "name": "L", "components": [ { "type": "TextLabel", "text": null } ] } ] }""", "L: text: a value is needed" },
        { """{ "objects": [ { "name": "B", "components": [ { "type": "ScreenButton", "onClick": [ null ] } ] } ] }""", "B: onClick: wrong type: expected a binding" },
        { """{ "objects": [ { "name": "P", "position": [1e300, 0, 0] } ] }""", "P: position: wrong type: expected a number" },
        { """{ "objects": [ { "name": "P", "scale": 1e300 } ] }""", "P: scale: wrong type: expected a number" },
        { """{ "objects": [ { "name": "P", "scale": "1e39" } ] }""", "P: scale: wrong type: expected a number" },
        { """{ "objects": [ { "name": "P", "position": [1e10, 0, 0] } ] }""", "P: position: the object lies more than 100000 m from the origin" },
        { """{ "objects": [ { "name": "P", "scale": 1e10 } ] }""", "P: position: the object lies more than 100000 m from the origin or is scaled past it" },
        { """{ "objects": [ { "name": "P", "scale": 1e3, "children": [ { "name": "C", "position": [0, 1e3, 0] } ] } ] }""", "P/C: position: the object lies more than" },
        { """{ "objects": [ { "name": "V", "components": [ { "type": "CollisionVolume", "size": [1e10, 1, 1] } ] } ] }""", "V: CollisionVolume: the volume reaches more than 100000 m" },
        { """{ "objects": [ { "name": "A" }, { "name": "A" } ] }""", "(level): name: \"A\": another object beside it has that name" },
        { """{ "objects": [ { "name": "P", "children": [ { "name": "A" }, { "name": "A" } ] } ] }""", "P: name: \"A\": another object beside it has that name" },
        { "{ \"objects\": [ { \"name\": \"A\\u0007\\u001b[2J\", \"tag\": 5 } ] }", "levels/broken.json: A\\u0007\\u001b[2J: tag: expected a string" },
    };

    [Theory, MemberData(nameof(BrokenLevels))]
    public void A_broken_level_file_is_a_located_problem(string levelText, string expected)
    {
        var problems = Check(levelText);
        // Many rows give only the part of the message that matters, so this looks for a piece of
        // text within any problem and not for an equal entry.
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void The_same_name_in_different_parents_is_fine()
    {
        // Names must differ only among the children of one parent, since the paths A/X and B/X
        // still tell the two objects apart.
        Assert.Empty(Check("""{ "objects": [ { "name": "A", "children": [ { "name": "X" } ] }, { "name": "B", "children": [ { "name": "X" } ] } ] }"""));
    }

    /// <summary>
    /// The object limit is taken from LevelLimits, so the expected text follows when the limit
    /// changes.
    /// </summary>
    public static TheoryData<string, string> BrokenTemplates => new()
    {
        // Each copy holds two more: without a bound this is 2^64 objects.
        { """{ "name": "T", "children": [ { "template": "twice", "name": "a" }, { "template": "twice", "name": "b" } ] }""",
          $"more than {LevelLimits.MaxObjects} objects (does a template use itself?)" },
        { """{ "name": "T", "name": "U" }""", "templates/twice.json: twice: (file): not valid JSON: Duplicate property 'name'" },
        { """{ "name": "T", "children": [ """, "templates/twice.json: twice: (file): not valid JSON" },
        { """[ 1, 2 ]""", "templates/twice.json: twice: (file): a template file holds one object" },
    };

    [Theory, MemberData(nameof(BrokenTemplates))]
    public void A_broken_template_is_a_located_problem(string templateText, string expected)
    {
        // The template has to be called "twice", because the first row refers to itself by that
        // name and the other messages contain it.
        var problems = Check("""{ "objects": [ { "template": "twice", "name": "X" } ] }""", ("twice", templateText));
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// An entry that is not an object has no name, so it is located by its index as levels[0]. An
    /// entry with a name is located by that name, and a fault in the text of the file as (list).
    /// </summary>
    public static TheoryData<string, string> BrokenLists => new()
    {
        { """{ "levels": [ 5 ] }""", "levels[0]: (entry): expected" },
        { """{ "levels": [ null ] }""", "levels[0]: (entry): expected" },
        { """{ "levels": null }""", "levels: levels: expected an array of levels" },
        { """[]""", "levels: levels: expected an array of levels" },
        { """{ "levels": [ { "name": "a", "file": "levels/a\u0000.json" } ] }""", "a: file: 'levels/a\\u0000.json' is not a file name" },
        { """{ "levels": [ { "name": "a\u0000", "file": "levels/a.json" } ] }""", "a\\u0000: name: a level name may not hold control characters" },
        { """{ "levels": [ { "name": "a", "file": "levels/a.json" }""", "(list): (file): not valid JSON" },
        { """{ "levels": [], "levels": [] }""", "(list): (file): not valid JSON: Duplicate property" },
        { "{ \"levels\": [ { \"name\": \"\\ud800\", \"file\": \"x.json\" } ] }", "(list): (file): not valid JSON: a string is not valid text" },
    };

    [Theory, MemberData(nameof(BrokenLists))]
    public void A_broken_level_list_is_a_located_problem_in_the_check_and_at_start(string listText, string expected)
    {
        File.WriteAllText(Path.Combine(content, "levels.json"), listText);
        // Exactly one problem is allowed. No level file is written for any row, so a check that
        // went on after the fault could add a second one.
        var problem = Assert.Single(LevelCheck.Run(content));
        Assert.Contains(expected, problem.ToString());
        // The window and headless runs start the same way: a located problem, not a crash.
        var e = Assert.Throws<LevelDataException>(() => new GameEngine(new EngineOptions { ContentRoot = content, InMemoryStore = true }));
        Assert.Contains(expected, Printable.Text(e.Message, 400));
    }

    [Fact]
    public void A_level_or_template_linked_to_outside_the_content_folder_is_refused()
    {
        if (OperatingSystem.IsWindows()) return; // links need rights there
        // A separate folder beside the content folder. Dispose knows only the content folder, so
        // the finally block has to delete this one.
        var outside = Directory.CreateTempSubdirectory("gloam-outside-").FullName;
        try
        {
            // The target is a sound, empty level, which leaves its place outside the folder as the
            // reason to refuse it.
            File.WriteAllText(Path.Combine(outside, "secret.json"), """{ "objects": [] }""");
            Directory.CreateDirectory(Path.Combine(content, "levels"));
            Directory.CreateDirectory(Path.Combine(content, "templates"));
            File.CreateSymbolicLink(Path.Combine(content, "levels", "link.json"), Path.Combine(outside, "secret.json"));
            File.CreateSymbolicLink(Path.Combine(content, "templates", "link.json"), Path.Combine(outside, "secret.json"));
            // Here the folder is the link and the file inside it is an ordinary one, so looking
            // only at the last part of the path would miss it.
            Directory.CreateSymbolicLink(Path.Combine(content, "levels", "dir"), outside);
            File.WriteAllText(Path.Combine(content, "levels.json"),
                """{ "levels": [ { "name": "link", "file": "levels/link.json" } ] }""");
            // Only one problem appears although templates/link.json is bad as well, so a fault in
            // the level list is reported without the template's.
            Assert.Contains("link: file: 'levels/link.json' lies outside the content folder", Assert.Single(LevelCheck.Run(content)).ToString());
            File.WriteAllText(Path.Combine(content, "levels.json"),
                """{ "levels": [ { "name": "dir", "file": "levels/dir/secret.json" } ] }""");
            Assert.Contains("dir: file: 'levels/dir/secret.json' lies outside the content folder", Assert.Single(LevelCheck.Run(content)).ToString());
            // An empty list is sound, which lets the check get as far as the templates. They are
            // examined even when no level uses them.
            File.WriteAllText(Path.Combine(content, "levels.json"), """{ "levels": [] }""");
            Assert.Equal("templates/link.json: link: (file): the file leads outside the content folder", Assert.Single(LevelCheck.Run(content)).ToString());
        }
        finally { Directory.Delete(outside, true); }
    }

    [Fact]
    public void A_pipe_in_place_of_a_level_file_does_not_block_the_check()
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(Path.Combine(content, "levels"));
        var fifo = Path.Combine(content, "levels", "broken.json");
        // The pipe must exist before the check starts, hence the wait. Opening a pipe for reading
        // blocks until someone writes to it, and nobody does here, so a check that simply opened
        // the file would hang and not fail.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", fifo)) mk.WaitForExit();
        File.WriteAllText(Path.Combine(content, "levels.json"), """{ "levels": [ { "name": "broken", "file": "levels/broken.json" } ] }""");
        // Only the location is compared, so the wording of the reason may change freely.
        Assert.Contains(LevelCheck.Run(content), p => p.ToString().StartsWith("levels/broken.json: (level): (file):"));
    }
}
