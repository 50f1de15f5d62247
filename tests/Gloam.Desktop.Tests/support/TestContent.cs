namespace Gloam.Desktop.Tests.Support;

/// <summary>A content folder for the built game: one level of the test's own beside the real templates.</summary>
public static class TestContent
{
    /// <returns>The folder, for GLOAM_CONTENT.</returns>
    public static string WithLevel(string home, string name, string level)
    {
        var content = Path.Combine(home, "content");
        Directory.CreateDirectory(Path.Combine(content, "levels"));
        var templates = Path.Combine(content, "templates");
        Directory.CreateDirectory(templates);
        foreach (var f in Directory.GetFiles(Path.Combine(GameProcess.RepoRoot(), "content", "templates"), "*.json"))
            File.Copy(f, Path.Combine(templates, Path.GetFileName(f)));
        File.WriteAllText(Path.Combine(content, "levels.json"), $$"""{ "levels": [ { "name": "{{name}}", "file": "levels/{{name}}.json" } ] }""");
        File.WriteAllText(Path.Combine(content, "levels", name + ".json"), level);
        return content;
    }
}
