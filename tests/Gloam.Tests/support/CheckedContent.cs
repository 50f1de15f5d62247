using Gloam.Engine;
using Gloam.Tools;

namespace Gloam.Tests.Support;

/// <summary>A private content folder with the game's templates and one level, run through the level check.</summary>
public sealed class CheckedContent : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("gloam-checked-").FullName;

    public CheckedContent()
    {
        Directory.CreateDirectory(Path.Combine(root, "levels"));
        Directory.CreateDirectory(Path.Combine(root, "templates"));
        foreach (var f in Directory.GetFiles(Path.Combine(LevelCatalog.FindContentRoot(), "templates"), "*.json"))
            File.Copy(f, Path.Combine(root, "templates", Path.GetFileName(f)));
        File.WriteAllText(Path.Combine(root, "levels.json"), """{ "levels": [ { "name": "broken", "file": "levels/broken.json" } ] }""");
    }

    public void Dispose() => Directory.Delete(root, true);

    /// <summary>Adds or replaces a template of the folder.</summary>
    public void Template(string name, string json) => File.WriteAllText(Path.Combine(root, "templates", name + ".json"), json);

    /// <summary>Every problem the check finds in the level "levels/broken.json", as the check prints it.</summary>
    public List<string> Check(string level)
    {
        File.WriteAllText(Path.Combine(root, "levels", "broken.json"), level);
        return LevelCheck.Run(root).Select(p => p.ToString()).ToList();
    }
}
