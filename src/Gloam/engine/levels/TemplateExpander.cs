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

    /// <summary>
    /// Expands an object of level data: as written when it names no template, else the template's definition with
    /// the object's own settings over it. <paramref name="expanded"/> keeps each template once expanded for one build.
    /// </summary>
    public ObjectDefinition Expand(JsonObject def, string where, LevelProblemList problems, Dictionary<string, ObjectDefinition> expanded) =>
        Expand(def, where, problems, null, expanded);

    /// <summary>The most templates one object may be built on, each the base of the next.</summary>
    const int MaxChain = 8;

    ObjectDefinition Expand(JsonObject def, string where, LevelProblemList problems, List<string>? chain, Dictionary<string, ObjectDefinition>? expanded)
    {
        if (def["template"] is not JsonValue tv || !tv.TryGetValue<string>(out var tname)) return ObjectDefinition.Plain(def);
        // Named only in problems: most objects have none.
        string Who() => def["name"]?.ToString() ?? where;
        chain ??= new List<string>(2);
        // Caught at the first repeat: each round of a loop would double the lists it merges.
        if (chain.Contains(tname)) { problems.Add(Who(), "template", "templates refer to each other in a loop"); return ObjectDefinition.Plain(def); }
        if (chain.Count >= MaxChain) { problems.Add(Who(), "template", $"templates are built on each other more than {MaxChain} deep"); return ObjectDefinition.Plain(def); }
        if (!templates.TryGetValue(tname, out var template)) { problems.Add(Who(), "template", $"unknown template \"{tname}\""); return ObjectDefinition.Plain(def); }
        chain.Add(tname);
        var basis = Basis(tname, template, where, problems, chain, expanded);
        var settings = new List<KeyValuePair<string, JsonNode?>>(basis.Settings.Count + def.Count);
        foreach (var kv in basis.Settings) if (kv.Key != "template") settings.Add(kv);
        var merged = new ObjectDefinition { Settings = settings, Components = basis.Components, Children = basis.Children, Overrides = basis.Overrides };
        foreach (var kv in def)
        {
            switch (kv.Key)
            {
                case "template": break;
                case "components": merged.Components = Appended(merged.Components, kv.Value); break;
                case "children": merged.Children = Appended(merged.Children, kv.Value); break;
                case "with":
                    if (kv.Value is JsonObject with) ApplyWith(merged, with, Who(), problems);
                    else problems.Add(Who(), "with", "expected an object of component overrides");
                    break;
                default: ObjectDefinition.Put(settings, kv.Key, kv.Value); break;
            }
        }
        return merged;
    }

    /// <summary>
    /// A template expanded on its own. Every object built on it straight from the level shares one expansion per
    /// build; one whose expansion found problems is expanded anew each time, so that each object reports them.
    /// </summary>
    ObjectDefinition Basis(string name, JsonObject template, string where, LevelProblemList problems, List<string> chain, Dictionary<string, ObjectDefinition>? expanded)
    {
        if (chain.Count != 1 || expanded == null) return Expand(template, where, problems, chain, null);
        if (expanded.TryGetValue(name, out var known)) return known;
        int before = problems.Items.Count;
        var basis = Expand(template, where, problems, chain, null);
        if (problems.Items.Count == before) expanded[name] = basis;
        return basis;
    }

    /// <summary>A template's list with an object's own items after it; a list written wrongly adds nothing.</summary>
    static NodeList Appended(NodeList basis, JsonNode? extra)
    {
        var list = basis.Items == null ? new List<JsonNode?>() : new List<JsonNode?>(basis.Items);
        if (extra is JsonArray items) list.AddRange(items);
        return new NodeList(list, null);
    }

    /// <summary>"with": { "Type": {...}, "Child/Path:Type": {...} } sets fields of the template's components.</summary>
    static void ApplyWith(ObjectDefinition merged, JsonObject with, string who, LevelProblemList problems)
    {
        // The expansion's overrides may be the template's own, shared with other objects: this object gets a copy.
        var overrides = new Dictionary<JsonObject, List<KeyValuePair<string, JsonNode?>>>(merged.Overrides?.Count ?? 0, ReferenceEqualityComparer.Instance);
        if (merged.Overrides != null) foreach (var kv in merged.Overrides) overrides[kv.Key] = new(kv.Value);
        merged.Overrides = overrides;
        foreach (var kv in with)
        {
            string key = kv.Key, childPath = "", typeName = key;
            int colon = key.LastIndexOf(':');
            if (colon >= 0) { childPath = key[..colon]; typeName = key[(colon + 1)..]; }
            bool top = true;
            JsonObject? target = null;
            if (childPath.Length > 0)
                foreach (var part in childPath.Split('/', StringSplitOptions.RemoveEmptyEntries))
                {
                    var kids = top ? merged.Children.Items : target?["children"] as JsonArray;
                    target = First(kids, c => c["name"]?.ToString() == part);
                    top = false;
                }
            var comps = top ? merged.Components.Items : target?["components"] as JsonArray;
            var comp = First(comps, c => merged.Field(c, "type")?.ToString() == typeName);
            if (comp == null) { problems.Add(who, "with." + key, $"the template has no {typeName} component there"); continue; }
            if (kv.Value is not JsonObject fields) { problems.Add(who, "with." + key, "expected an object of field values"); continue; }
            if (!overrides.TryGetValue(comp, out var set)) overrides[comp] = set = new();
            foreach (var f in fields) set.Add(new(f.Key, f.Value));
        }
    }

    /// <summary>The first object of a list that matches, or null.</summary>
    static JsonObject? First(IList<JsonNode?>? list, Func<JsonObject, bool> match)
    {
        if (list == null) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is JsonObject o && match(o)) return o;
        return null;
    }

    /// <summary>The overrides an object passes to its children, with the child's own after them.</summary>
    public static Dictionary<JsonObject, List<KeyValuePair<string, JsonNode?>>>? Combine(
        Dictionary<JsonObject, List<KeyValuePair<string, JsonNode?>>>? outer, Dictionary<JsonObject, List<KeyValuePair<string, JsonNode?>>>? inner)
    {
        if (outer == null) return inner;
        if (inner == null || ReferenceEquals(outer, inner)) return outer;
        var all = new Dictionary<JsonObject, List<KeyValuePair<string, JsonNode?>>>(ReferenceEqualityComparer.Instance);
        foreach (var kv in outer) all[kv.Key] = new(kv.Value);
        foreach (var kv in inner)
            if (all.TryGetValue(kv.Key, out var set)) set.AddRange(kv.Value);
            else all[kv.Key] = kv.Value;
        return all;
    }
}
