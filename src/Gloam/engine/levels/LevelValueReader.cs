using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Gloam.Audio;

namespace Gloam.Engine.Levels;

/// <summary>
/// Reads the value of a field from level data into the field's type: numbers, vectors, names of sounds,
/// references to objects and components, lists, data classes and bindings. Each wrong value is a problem.
/// </summary>
sealed class LevelValueReader
{
    readonly Scene scene;
    readonly SoundLibrary sounds;
    readonly LevelProblemList problems;
    readonly BindingCompiler bindings;

    public LevelValueReader(Scene scene, SoundLibrary sounds, LevelProblemList problems)
    {
        this.scene = scene;
        this.sounds = sounds;
        this.problems = problems;
        bindings = new BindingCompiler(scene, this, problems);
    }

    /// <summary>Types whose values refer to other objects, so they are read once every component exists.</summary>
    public static bool IsReferenceLike(Type t) => referenceLike.GetOrAdd(t, ComputeReferenceLike);

    // Asked twice for every field of every component of a level: the answer per type is kept.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> referenceLike = new();

    static bool ComputeReferenceLike(Type t)
    {
        if (t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t) || t == typeof(ActionEvent) || t == typeof(List<Action<float>>)) return true;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsReferenceLike(t.GetGenericArguments()[0]) || IsDataClass(t.GetGenericArguments()[0]);
        if (t.IsArray) return IsReferenceLike(t.GetElementType()!);
        return IsDataClass(t);
    }

    internal static bool IsDataClass(Type t) => t == typeof(BoolMotion) || t == typeof(TriggerClip) || t == typeof(AnimationEventBinding);

    /// <summary>
    /// Values already read, by the node they were read from: a template's nodes are shared by every object built
    /// on it, so each of its numbers, vectors and names is read once per build. Only values that nothing changes
    /// later are kept; lists, events and data classes are made anew for every object.
    /// </summary>
    readonly Dictionary<JsonNode, (Type Type, object? Value)> known = new(ReferenceEqualityComparer.Instance);

    /// <summary>The level file's own tree: its nodes are read once each, so they are not kept.</summary>
    public JsonNode? LevelRoot;

    /// <summary>Whether a node lies in a template, where every object built on the template reads it.</summary>
    public bool Shared(JsonNode node) => !ReferenceEquals(node.Root, LevelRoot);

    public bool TryConvert(Type t, JsonNode? v, SceneObject owner, string field, out object? result)
    {
        bool keep = v != null && Unchanging(t) && Shared(v);
        if (keep && known.TryGetValue(v!, out var k) && k.Type == t) { result = k.Value; return true; }
        if (!Convert(t, v, owner, field, out result)) return false;
        if (keep) known[v!] = (t, result);
        return true;
    }

    /// <summary>Types whose values may be shared by many fields: nothing changes them in place.</summary>
    internal static bool Unchanging(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(Vector3) || t == typeof(Vector2) || t == typeof(Quaternion) || t == typeof(SoundClip);

    bool Convert(Type t, JsonNode? v, SceneObject owner, string field, out object? result)
    {
        result = null;
        string path = owner.Path;
        if (v == null)
        {
            // An empty reference to an object or component is allowed; an empty value, list or event is not.
            if (t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t)) return true;
            problems.Add(path, field, "a value is needed");
            return false;
        }
        if (t == typeof(bool)) { if (v is JsonValue b && b.TryGetValue<bool>(out var x)) { result = x; return true; } return problems.Wrong(path, field, "true or false"); }
        if (t == typeof(int))
        {
            if (v is JsonValue iv && iv.TryGetValue<int>(out var i)) { result = i; return true; }
            if (v is JsonValue dv && dv.TryGetValue<double>(out var d) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue) { result = (int)d; return true; }
            return problems.Wrong(path, field, "a whole number");
        }
        if (t == typeof(float)) { if (Num(v, path, field) is { } fl) { result = fl; return true; } return false; }
        if (t == typeof(string)) { if (v is JsonValue sv && sv.TryGetValue<string>(out var s)) { result = s; return true; } return problems.Wrong(path, field, "a string"); }
        if (t == typeof(Vector3)) { if (Vec3(v, path, field) is { } v3) { result = v3; return true; } return false; }
        if (t == typeof(Vector2))
        {
            if (v is JsonArray a && a.Count == 2 && Num(a[0], path, field) is { } x && Num(a[1], path, field) is { } y) { result = new Vector2(x, y); return true; }
            return problems.Wrong(path, field, "[x, y]");
        }
        if (t == typeof(Quaternion)) { if (Vec3(v, path, field) is { } e) { result = LevelBuilder.Euler(e); return true; } return false; }
        if (t.IsEnum)
        {
            // A name is taken only as written: no numbers in quotes, no case folding, no lists of flags.
            if (v is JsonValue ev && ev.TryGetValue<string>(out var en) && Enum.IsDefined(t, en)) { result = Enum.Parse(t, en); return true; }
            if (v is JsonValue ei && ei.TryGetValue<int>(out var num) && Enum.IsDefined(t, num)) { result = Enum.ToObject(t, num); return true; }
            return problems.Wrong(path, field, "one of " + string.Join(", ", Enum.GetNames(t)));
        }
        if (t == typeof(SoundClip))
        {
            if (v is not JsonValue cv || !cv.TryGetValue<string>(out var clipName)) return problems.Wrong(path, field, "the name of a sound");
            if (!sounds.Has(clipName)) { problems.Add(path, field, $"there is no sound named \"{clipName}\""); return false; }
            result = sounds.Get(clipName);
            return true;
        }
        if (t == typeof(SceneObject))
        {
            if (v is not JsonValue rv || !rv.TryGetValue<string>(out var refPath)) return problems.Wrong(path, field, "the path of an object");
            var o = ObjectPaths.Resolve(scene, owner, refPath);
            if (o == null) { problems.Add(path, field, $"no object at \"{refPath}\""); return false; }
            result = o;
            return true;
        }
        if (typeof(Component).IsAssignableFrom(t))
        {
            if (v is not JsonValue rv || !rv.TryGetValue<string>(out var refPath)) return problems.Wrong(path, field, $"the path of an object with a {t.Name}");
            var o = ObjectPaths.Resolve(scene, owner, refPath);
            if (o == null) { problems.Add(path, field, $"no object at \"{refPath}\""); return false; }
            var c = o.GetComponent(t);
            if (c == null) { problems.Add(path, field, $"\"{refPath}\" has no {t.Name}"); return false; }
            result = c;
            return true;
        }
        if (t == typeof(ActionEvent))
        {
            if (v is not JsonArray arr) return problems.Wrong(path, field, "an array of bindings");
            var list = new List<Action>();
            foreach (var b in arr) if (bindings.Plain(b, owner, field) is { } d) list.Add(d);
            result = list;
            return true;
        }
        if (t == typeof(List<Action<float>>))
        {
            if (v is not JsonArray arr) return problems.Wrong(path, field, "an array of bindings");
            var list = new List<Action<float>>();
            foreach (var b in arr) if (bindings.WithValue(b, owner, field) is { } d) list.Add(d);
            result = list;
            return true;
        }
        if (t == typeof(AnimationEventBinding))
        {
            if (v is not JsonObject eo) return problems.Wrong(path, field, "{ \"time\": seconds, \"call\": binding }");
            var e = new AnimationEventBinding();
            foreach (var kv in eo)
            {
                if (kv.Key == "time") { if (Num(kv.Value, path, field + ".time") is { } tm) e.time = tm; }
                else if (kv.Key == "call") { if (bindings.Plain(kv.Value, owner, field + ".call") is { } d) e.Callback = d; }
                else problems.Add(path, field + "." + kv.Key, "unknown field of an animation event");
            }
            result = e;
            return true;
        }
        if (IsDataClass(t))
        {
            if (v is not JsonObject dobj) return problems.Wrong(path, field, "an object");
            var inst = Activator.CreateInstance(t)!;
            var fields = ComponentTypes.LevelFields(t);
            foreach (var kv in dobj)
            {
                if (!fields.TryGetValue(kv.Key, out var df)) { problems.Add(path, field + "." + kv.Key, $"unknown field of {t.Name}"); continue; }
                if (TryConvert(df.FieldType, kv.Value, owner, field + "." + kv.Key, out var dv)) FieldSetters.Set(df, inst, dv);
            }
            result = inst;
            return true;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = t.GetGenericArguments()[0];
            if (v is not JsonArray arr) return problems.Wrong(path, field, "an array");
            var list = (System.Collections.IList)Activator.CreateInstance(t)!;
            int i = 0;
            foreach (var item in arr)
            {
                if (TryConvert(et, item, owner, $"{field}[{i}]", out var x)) list.Add(x);
                i++;
            }
            result = list;
            return true;
        }
        if (t.IsArray)
        {
            var et = t.GetElementType()!;
            if (v is not JsonArray arr) return problems.Wrong(path, field, "an array");
            var a = Array.CreateInstance(et, arr.Count);
            for (int i = 0; i < arr.Count; i++)
                if (TryConvert(et, arr[i], owner, $"{field}[{i}]", out var x)) a.SetValue(x, i);
            result = a;
            return true;
        }
        problems.Add(path, field, $"fields of type {t.Name} cannot be set from level data");
        return false;
    }

    public Vector3? Vec3(JsonNode? v, string path, string field)
    {
        if (v is JsonArray a && a.Count == 3)
        {
            var x = Num(a[0], path, field); var y = Num(a[1], path, field); var z = Num(a[2], path, field);
            if (x != null && y != null && z != null) return new Vector3(x.Value, y.Value, z.Value);
            return null;
        }
        problems.Wrong(path, field, "[x, y, z]");
        return null;
    }

    public float? Num(JsonNode? v, string path, string field)
    {
        if (v is JsonValue n && n.TryGetValue<double>(out var d) && float.IsFinite((float)d)) return (float)d;
        if (v is JsonValue s && s.TryGetValue<string>(out var str) &&
            float.TryParse(str, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) return f;
        problems.Wrong(path, field, "a number");
        return null;
    }
}
