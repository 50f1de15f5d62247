using System.Text.Json.Nodes;

namespace Gloam.Engine.Levels;

/// <summary>
/// The templates of a content folder, and their expansion: an object naming a template becomes the template's
/// definition with the object's own settings over it.
/// </summary>
sealed class TemplateExpander
{
    readonly Dictionary<string, JsonObject> templates = new(StringComparer.Ordinal);
    readonly List<LevelProblem> loadProblems = new();

    public TemplateExpander(string contentRoot, Func<string, string> relative)
    {
        var dir = Path.Combine(contentRoot, "templates");
        if (!Directory.Exists(dir)) return;
        foreach (var file in Directory.GetFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (!ContentPaths.IsInside(contentRoot, file)) { loadProblems.Add(new(relative(file), name, "(file)", "the file leads outside the content folder")); continue; }
            Add(name, LevelJson.ReadFile(file, out var error), error, relative(file));
        }
    }

    /// <summary>The templates of <paramref name="basis"/> with one of them read anew from <paramref name="utf8"/> (the fuzz test's edits).</summary>
    public TemplateExpander(TemplateExpander basis, string name, byte[] utf8, string relativeFile)
    {
        foreach (var kv in basis.templates) if (kv.Key != name) templates[kv.Key] = kv.Value;
        loadProblems.AddRange(basis.loadProblems.Where(p => p.ObjectPath != name));
        Add(name, LevelJson.Parse(utf8, out var error), error, relativeFile);
    }

    void Add(string name, JsonNode? node, string? error, string relativeFile)
    {
        if (node is JsonObject o) templates[name] = o;
        else loadProblems.Add(new(relativeFile, name, "(file)", error ?? "a template file holds one object"));
    }

    public IReadOnlyList<LevelProblem> LoadProblems => loadProblems;

    /// <summary>A template's definition as written, or null for a name with no template.</summary>
    public JsonObject? Find(string name) => templates.TryGetValue(name, out var t) ? t : null;

    /// <summary>Expands a template reference: the template's definition with the instance's settings over it.</summary>
    public JsonObject Expand(JsonObject def, string where, LevelProblemList problems) => Expand(def, where, problems, new List<string>());

    /// <summary>The most templates one object may be built on, each the base of the next.</summary>
    const int MaxChain = 8;

    JsonObject Expand(JsonObject def, string where, LevelProblemList problems, List<string> chain)
    {
        if (def["template"] is not JsonValue tv || !tv.TryGetValue<string>(out var tname)) return def;
        string who = def["name"]?.ToString() ?? where;
        // Caught at the first repeat: each round of a loop would double the lists it merges.
        if (chain.Contains(tname)) { problems.Add(who, "template", "templates refer to each other in a loop"); return def; }
        if (chain.Count >= MaxChain) { problems.Add(who, "template", $"templates are built on each other more than {MaxChain} deep"); return def; }
        if (!templates.TryGetValue(tname, out var template)) { problems.Add(who, "template", $"unknown template \"{tname}\""); return def; }
        chain.Add(tname);
        var merged = Expand((JsonObject)template.DeepClone(), where, problems, chain);
        merged.Remove("template");
        foreach (var kv in def)
        {
            switch (kv.Key)
            {
                case "template": break;
                case "components":
                case "children":
                    var list = merged[kv.Key] as JsonArray ?? new JsonArray();
                    if (kv.Value is JsonArray extra) foreach (var x in extra) list.Add(x?.DeepClone());
                    merged[kv.Key] = list;
                    break;
                case "with":
                    if (kv.Value is JsonObject with) ApplyWith(merged, with, who, problems);
                    else problems.Add(who, "with", "expected an object of component overrides");
                    break;
                default: merged[kv.Key] = kv.Value?.DeepClone(); break;
            }
        }
        return merged;
    }

    /// <summary>"with": { "Type": {...}, "Child/Path:Type": {...} } sets fields of the template's components.</summary>
    static void ApplyWith(JsonObject merged, JsonObject with, string who, LevelProblemList problems)
    {
        foreach (var kv in with)
        {
            string key = kv.Key, childPath = "", typeName = key;
            int colon = key.LastIndexOf(':');
            if (colon >= 0) { childPath = key[..colon]; typeName = key[(colon + 1)..]; }
            JsonObject? target = merged;
            foreach (var part in childPath.Split('/', StringSplitOptions.RemoveEmptyEntries))
            {
                target = (target?["children"] as JsonArray)?.OfType<JsonObject>()
                    .FirstOrDefault(c => c["name"]?.ToString() == part);
            }
            var comp = (target?["components"] as JsonArray)?.OfType<JsonObject>()
                .FirstOrDefault(c => c["type"]?.ToString() == typeName);
            if (comp == null) { problems.Add(who, "with." + key, $"the template has no {typeName} component there"); continue; }
            if (kv.Value is not JsonObject fields) { problems.Add(who, "with." + key, "expected an object of field values"); continue; }
            foreach (var f in fields) comp[f.Key] = f.Value?.DeepClone();
        }
    }
}
