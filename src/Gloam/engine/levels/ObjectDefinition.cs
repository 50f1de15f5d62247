using System.Text.Json.Nodes;

namespace Gloam.Engine.Levels;

/// <summary>
/// An object of level data with its templates applied: its settings, its components and its children. The nodes
/// are those of the level file and of the templates as read, shared by every object built on a template and never
/// copied; what an object's "with" changes in its template's components is kept beside them in <see cref="Overrides"/>.
/// </summary>
sealed class ObjectDefinition
{
    /// <summary>The object's settings in the order written, the template's first; "components" and "children" may be among them.</summary>
    public required IList<KeyValuePair<string, JsonNode?>> Settings;
    public NodeList Components;
    public NodeList Children;

    /// <summary>Field values set by "with", by the component definition they change, in the order set.</summary>
    public Dictionary<JsonObject, List<KeyValuePair<string, JsonNode?>>>? Overrides;

    /// <summary>An object written out in full, without a template.</summary>
    public static ObjectDefinition Plain(JsonObject def) => new()
    {
        Settings = def,
        Components = NodeList.Of(def["components"]),
        Children = NodeList.Of(def["children"]),
    };

    public JsonNode? this[string key]
    {
        get
        {
            for (int i = 0; i < Settings.Count; i++)
                if (Settings[i].Key == key) return Settings[i].Value;
            return null;
        }
    }

    /// <summary>A field of a component definition as this object sees it: set by a "with", or as written.</summary>
    public JsonNode? Field(JsonObject component, string key)
    {
        if (Overrides != null && Overrides.TryGetValue(component, out var set))
            for (int i = set.Count - 1; i >= 0; i--)
                if (set[i].Key == key) return set[i].Value;
        return component[key];
    }

    /// <summary>The fields of a component definition as this object sees them, in the order a merged copy would list them.</summary>
    public IList<KeyValuePair<string, JsonNode?>> Fields(JsonObject component)
    {
        if (Overrides == null || !Overrides.TryGetValue(component, out var set)) return component;
        var fields = new List<KeyValuePair<string, JsonNode?>>(component);
        foreach (var kv in set) Put(fields, kv.Key, kv.Value);
        return fields;
    }

    /// <summary>Sets a key in an ordered list of settings: in its place when there, at the end when new.</summary>
    public static void Put(List<KeyValuePair<string, JsonNode?>> list, string key, JsonNode? value)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Key == key) { list[i] = new(key, value); return; }
        list.Add(new(key, value));
    }
}

/// <summary>The "components" or "children" of an object: a list of nodes, or the value written where a list belongs.</summary>
readonly record struct NodeList(IList<JsonNode?>? Items, JsonNode? NotAList)
{
    public static NodeList Of(JsonNode? node) => node is JsonArray a ? new(a, null) : new(null, node);
}
