using System.Text.Json.Nodes;

namespace Gloam.Engine;

public sealed record LevelEntry(int BuildIndex, string Name, string File);

/// <summary>
/// The level list: every level the game may load, with its build index (its place in the list) and its file.
/// Only names on this list load; a name is never used as a path.
/// </summary>
public sealed class LevelCatalog
{
    readonly List<LevelEntry> entries = new();
    readonly Dictionary<string, LevelEntry> byName = new(StringComparer.Ordinal);

    public LevelCatalog(string contentRoot, IEnumerable<(string Name, string File)> levels)
    {
        ContentRoot = Path.GetFullPath(contentRoot);
        foreach (var (name, file) in levels)
        {
            if (string.IsNullOrWhiteSpace(name)) throw new LevelDataException("levels.json", "levels", "name", "a level needs a name");
            if (byName.ContainsKey(name)) throw new LevelDataException("levels.json", name, "name", "the name is listed twice");
            if (name.Contains('\0') || name.Length > 200 || name.Any(char.IsControl))
                throw new LevelDataException("levels.json", Printable.Text(name), "name", "a level name may not hold control characters or exceed 200 characters");
            if (string.IsNullOrWhiteSpace(file) || file.Contains('\0'))
                throw new LevelDataException("levels.json", name, "file", $"'{Printable.Text(file)}' is not a file name");
            var full = Path.GetFullPath(Path.Combine(ContentRoot, file));
            if (!full.StartsWith(ContentRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !ContentPaths.IsInside(ContentRoot, full))
                throw new LevelDataException("levels.json", name, "file", $"'{Printable.Text(file)}' lies outside the content folder");
            var e = new LevelEntry(entries.Count, name, full);
            entries.Add(e);
            byName[name] = e;
        }
    }

    public string ContentRoot { get; }
    public IReadOnlyList<LevelEntry> Levels => entries;

    public bool TryGet(string name, out LevelEntry entry) => byName.TryGetValue(name, out entry!);

    public LevelEntry? Get(int buildIndex) => buildIndex >= 0 && buildIndex < entries.Count ? entries[buildIndex] : null;

    /// <summary>Reads "levels.json" of a content folder: { "levels": [ { "name": ..., "file": ... }, ... ] }.</summary>
    public static LevelCatalog Load(string contentRoot)
    {
        var path = Path.Combine(contentRoot, "levels.json");
        if (!File.Exists(path)) throw new LevelDataException(path, "levels", "levels", "the level list is missing");
        var root = Gloam.Engine.Levels.LevelJson.ReadFile(path, out var error);
        if (root == null) throw new LevelDataException(path, "(list)", "(file)", error ?? "the level list could not be read");
        return new LevelCatalog(contentRoot, Entries(root, path));
    }

    /// <summary>The (name, file) pairs of the level list; an entry of the wrong shape is a problem, not a crash.</summary>
    static List<(string, string)> Entries(JsonNode root, string path)
    {
        if (root is not JsonObject o || o["levels"] is not JsonArray levels)
            throw new LevelDataException(path, "levels", "levels", "expected an array of levels");
        var list = new List<(string, string)>();
        for (int i = 0; i < levels.Count; i++)
        {
            if (levels[i] is not JsonObject l) throw new LevelDataException(path, $"levels[{i}]", "(entry)", "expected { \"name\": ..., \"file\": ... }");
            string name = l["name"] is JsonValue n && n.TryGetValue<string>(out var ns) ? ns : "";
            string file = l["file"] is JsonValue f && f.TryGetValue<string>(out var fs) ? fs : "";
            list.Add((name, file));
        }
        return list;
    }

    /// <summary>Finds the content folder: a "content" folder beside the program or in one of its parent folders.</summary>
    public static string FindContentRoot(string? start = null)
    {
        var env = Environment.GetEnvironmentVariable("GLOAM_CONTENT");
        if (!string.IsNullOrEmpty(env) && File.Exists(Path.Combine(env, "levels.json"))) return Path.GetFullPath(env);
        for (var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(c, "levels.json"))) return c;
        }
        throw new DirectoryNotFoundException("the game's content folder (with levels.json) was not found; set GLOAM_CONTENT");
    }
}

/// <summary>A problem in the level data, naming the file, the object and the field.</summary>
public sealed class LevelDataException(string file, string objectPath, string field, string problem)
    : Exception($"{file}: {objectPath}: {field}: {problem}")
{
    public string File { get; } = file;
    public string ObjectPath { get; } = objectPath;
    public string Field { get; } = field;
    public string Problem { get; } = problem;
}
