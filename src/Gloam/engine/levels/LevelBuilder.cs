using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gloam.Audio;

namespace Gloam.Engine.Levels;

/// <summary>A problem found in a level file: the file, the object and the field it is about.</summary>
public readonly record struct LevelProblem(string File, string ObjectPath, string Field, string Message)
{
    public override string ToString() => $"{File}: {ObjectPath}: {Field}: {Message}";
}

/// <summary>
/// Builds a level from its file: objects and hierarchy, templates, components with their field values,
/// references to objects and components, and bindings of events, buttons, sliders and animation events to
/// operations by class and name. Everything is checked; each problem names the file, object and field.
/// </summary>
public sealed class LevelBuilder
{
    readonly GameEngine engine;
    readonly Dictionary<string, JsonObject> templates = new(StringComparer.Ordinal);
    readonly List<LevelProblem> templateProblems = new();

    static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public LevelBuilder(GameEngine engine)
    {
        this.engine = engine;
        LoadTemplates(Path.Combine(engine.ContentRoot, "templates"));
    }

    void LoadTemplates(string dir)
    {
        if (!Directory.Exists(dir)) return;
        foreach (var file in Directory.GetFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            try
            {
                if (JsonNode.Parse(File.ReadAllText(file), documentOptions: JsonOptions) is JsonObject o) templates[name] = o;
                else templateProblems.Add(new(Rel(file), name, "(file)", "a template file holds one object"));
            }
            catch (JsonException e) { templateProblems.Add(new(Rel(file), name, "(file)", "not valid JSON: " + e.Message)); }
        }
    }

    string Rel(string file) => Path.GetRelativePath(engine.ContentRoot, file);

    /// <summary>Builds the level of a file into a scene that is not live yet; throws on any problem.</summary>
    public void BuildInto(Scene scene, string file)
    {
        var problems = Build(scene, file);
        if (problems.Count > 0)
            throw new LevelDataException(problems[0].File, problems[0].ObjectPath, problems[0].Field,
                problems[0].Message + (problems.Count > 1 ? $" (and {problems.Count - 1} more problems)" : ""));
    }

    /// <summary>Checks a level file by building it into a scratch scene; returns every problem found.</summary>
    public List<LevelProblem> Check(string file)
    {
        var scratch = new Scene(engine, Path.GetFileNameWithoutExtension(file), -1);
        var problems = Build(scratch, file);
        scratch.Unload();
        return problems;
    }

    public IReadOnlyList<LevelProblem> TemplateProblems => templateProblems;

    List<LevelProblem> Build(Scene scene, string file)
    {
        var ctx = new BuildContext(this, scene, Rel(file));
        JsonObject root;
        try
        {
            if (!File.Exists(file)) { ctx.Problem("(level)", "(file)", "the level file does not exist"); return ctx.Problems; }
            if (JsonNode.Parse(File.ReadAllText(file), documentOptions: JsonOptions) is not JsonObject r)
            { ctx.Problem("(level)", "(file)", "a level file holds one object"); return ctx.Problems; }
            root = r;
        }
        catch (JsonException e) { ctx.Problem("(level)", "(file)", "not valid JSON: " + e.Message); return ctx.Problems; }

        FloorPlan.Expand(root, Template, ctx.Problem);
        foreach (var kv in root)
            if (kv.Key is not ("objects" or "environment" or "physics" or "comment"))
                ctx.Problem("(level)", kv.Key, "unknown level setting");
        if (root["environment"] is JsonObject env) ctx.ReadEnvironment(env);
        if (root["physics"] is JsonObject phys) ctx.ReadPhysics(phys);
        if (root["objects"] is not JsonArray objects) { ctx.Problem("(level)", "objects", "expected an array of objects"); return ctx.Problems; }

        foreach (var node in objects) ctx.CreateObject(node, null, 0);
        ctx.CreateComponents();
        ctx.ResolveReferences();
        return ctx.Problems;
    }

    internal JsonObject? Template(string name) => templates.TryGetValue(name, out var t) ? t : null;
    internal SoundLibrary Sounds => engine.Sounds;

    // =====================================================================

    sealed class PendingComponent
    {
        public required SceneObject Owner;
        public required JsonObject Definition;
        public required string TypeName;
        public Component? Instance;
    }

    sealed class BuildContext
    {
        readonly LevelBuilder builder;
        readonly Scene scene;
        readonly string file;
        readonly List<PendingComponent> pending = new();
        public readonly List<LevelProblem> Problems = new();

        public BuildContext(LevelBuilder builder, Scene scene, string file)
        {
            this.builder = builder;
            this.scene = scene;
            this.file = file;
        }

        public void Problem(string objectPath, string field, string message) => Problems.Add(new(file, objectPath, field, message));

        // ---------------- level settings ----------------

        public void ReadEnvironment(JsonObject env)
        {
            var e = scene.Environment;
            foreach (var kv in env)
            {
                switch (kv.Key)
                {
                    case "ambient": if (Vec3(kv.Value, "(level)", "environment.ambient") is { } a) e.AmbientColor = a; break;
                    case "fogColor": if (Vec3(kv.Value, "(level)", "environment.fogColor") is { } f) e.FogColor = f; break;
                    case "fogDensity": if (Num(kv.Value, "(level)", "environment.fogDensity") is { } d) e.FogDensity = d; break;
                    case "sky": if (Vec3(kv.Value, "(level)", "environment.sky") is { } s) e.SkyColor = s; break;
                    case "ambience":
                        if (kv.Value is JsonValue v && v.TryGetValue<string>(out var name))
                        {
                            if (name.Length > 0 && !builder.Sounds.Has(name)) Problem("(level)", "environment.ambience", $"there is no sound named \"{name}\"");
                            else e.Ambience = name;
                        }
                        else Problem("(level)", "environment.ambience", "expected the name of a sound");
                        break;
                    default: Problem("(level)", "environment." + kv.Key, "unknown environment setting"); break;
                }
            }
        }

        public void ReadPhysics(JsonObject phys)
        {
            foreach (var kv in phys)
            {
                switch (kv.Key)
                {
                    case "queriesHitTriggers":
                        if (kv.Value is JsonValue v && v.TryGetValue<bool>(out var b)) scene.Physics.QueriesHitTriggers = b;
                        else Problem("(level)", "physics.queriesHitTriggers", "expected true or false");
                        break;
                    case "gravity": if (Vec3(kv.Value, "(level)", "physics.gravity") is { } g) scene.Physics.Gravity = g; break;
                    default: Problem("(level)", "physics." + kv.Key, "unknown physics setting"); break;
                }
            }
        }

        // ---------------- objects ----------------

        public void CreateObject(JsonNode? node, SceneObject? parent, int depth)
        {
            string where = parent == null ? "(level)" : parent.Path;
            if (node is not JsonObject def) { Problem(where, "objects", "expected an object"); return; }
            if (depth > 64) { Problem(where, "children", "the hierarchy is nested too deeply"); return; }
            def = Expand(def, where, 0);
            var name = def["name"] is JsonValue nv && nv.TryGetValue<string>(out var n) && n.Length > 0 ? n : null;
            if (name == null) { Problem(where, "name", "every object needs a name"); return; }
            if (name.Contains('/')) Problem(where, "name", $"\"{name}\": a name may not contain '/'");
            var o = scene.CreateObject(name, parent);
            string path = o.Path;
            foreach (var kv in def)
            {
                switch (kv.Key)
                {
                    case "name": case "template": case "with": case "children": case "components": case "comment": break;
                    case "tag":
                        if (kv.Value is JsonValue tv && tv.TryGetValue<string>(out var tag)) o.Tag = tag;
                        else Problem(path, "tag", "expected a string");
                        break;
                    case "layer":
                        if (kv.Value is JsonValue lv && lv.TryGetValue<int>(out var layer) && layer is >= 0 and < 32) o.Layer = layer;
                        else Problem(path, "layer", "expected a whole number from 0 to 31");
                        break;
                    case "active":
                        if (kv.Value is JsonValue av && av.TryGetValue<bool>(out var active)) { if (!active) o.SetActive(false); }
                        else Problem(path, "active", "expected true or false");
                        break;
                    case "static":
                        if (kv.Value is JsonValue sv && sv.TryGetValue<bool>(out var st)) o.IsStatic = st;
                        else Problem(path, "static", "expected true or false");
                        break;
                    case "position": if (Vec3(kv.Value, path, "position") is { } p) o.LocalPosition = p; break;
                    case "rotation": if (Vec3(kv.Value, path, "rotation") is { } r) o.LocalRotation = Euler(r); break;
                    case "scale":
                        if (kv.Value is JsonValue sc && sc.TryGetValue<double>(out var uniform)) o.LocalScale = new Vector3((float)uniform);
                        else if (Vec3(kv.Value, path, "scale") is { } s3) o.LocalScale = s3;
                        break;
                    default: Problem(path, kv.Key, "unknown object setting"); break;
                }
            }
            if (def["components"] is JsonArray comps)
            {
                foreach (var c in comps)
                {
                    if (c is not JsonObject definition) { Problem(path, "components", "expected a component object"); continue; }
                    var typeName = definition["type"] is JsonValue tv && tv.TryGetValue<string>(out var t) ? t : null;
                    if (typeName == null) { Problem(path, "type", "a component needs a type"); continue; }
                    if (ComponentTypes.Find(typeName) == null) { Problem(path, "type", $"unknown class \"{typeName}\""); continue; }
                    pending.Add(new PendingComponent { Owner = o, Definition = definition, TypeName = typeName });
                }
            }
            else if (def["components"] != null) Problem(path, "components", "expected an array");
            if (def["children"] is JsonArray kids)
                foreach (var k in kids) CreateObject(k, o, depth + 1);
            else if (def["children"] != null) Problem(path, "children", "expected an array");
        }

        /// <summary>Expands a template reference: the template's definition with the instance's settings over it.</summary>
        JsonObject Expand(JsonObject def, string where, int depth)
        {
            if (def["template"] is not JsonValue tv || !tv.TryGetValue<string>(out var tname)) return def;
            string who = def["name"]?.ToString() ?? where;
            if (depth > 8) { Problem(who, "template", "templates refer to each other in a loop"); return def; }
            var template = builder.Template(tname);
            if (template == null) { Problem(who, "template", $"unknown template \"{tname}\""); return def; }
            var merged = Expand((JsonObject)template.DeepClone(), where, depth + 1);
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
                        if (kv.Value is JsonObject with) ApplyWith(merged, with, who);
                        else Problem(who, "with", "expected an object of component overrides");
                        break;
                    default: merged[kv.Key] = kv.Value?.DeepClone(); break;
                }
            }
            return merged;
        }

        /// <summary>"with": { "Type": {...}, "Child/Path:Type": {...} } sets fields of the template's components.</summary>
        void ApplyWith(JsonObject merged, JsonObject with, string who)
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
                if (comp == null) { Problem(who, "with." + key, $"the template has no {typeName} component there"); continue; }
                if (kv.Value is not JsonObject fields) { Problem(who, "with." + key, "expected an object of field values"); continue; }
                foreach (var f in fields) comp[f.Key] = f.Value?.DeepClone();
            }
        }

        // ---------------- components ----------------

        public void CreateComponents()
        {
            foreach (var p in pending)
            {
                var type = ComponentTypes.Find(p.TypeName)!;
                Component c;
                try { c = (Component)Activator.CreateInstance(type)!; }
                catch (TargetInvocationException e) { Problem(p.Owner.Path, "type", $"{p.TypeName} could not be made: {e.InnerException?.Message}"); continue; }
                p.Instance = c;
                var fields = ComponentTypes.LevelFields(type);
                foreach (var kv in p.Definition)
                {
                    if (kv.Key is "type" or "comment") continue;
                    if (!fields.TryGetValue(kv.Key, out var f))
                    {
                        Problem(p.Owner.Path, kv.Key, $"unknown field of {p.TypeName}");
                        continue;
                    }
                    if (IsReferenceLike(f.FieldType)) continue; // set once every component exists
                    SetField(c, f, kv.Value, p.Owner, p.TypeName);
                }
                p.Owner.AddComponent(c);
            }
        }

        public void ResolveReferences()
        {
            foreach (var p in pending)
            {
                if (p.Instance == null) continue;
                var fields = ComponentTypes.LevelFields(p.Instance.GetType());
                foreach (var kv in p.Definition)
                    if (fields.TryGetValue(kv.Key, out var f) && IsReferenceLike(f.FieldType))
                        SetField(p.Instance, f, kv.Value, p.Owner, p.TypeName);
            }
        }

        static bool IsReferenceLike(Type t)
        {
            if (t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t) || t == typeof(ActionEvent) || t == typeof(List<Action<float>>)) return true;
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsReferenceLike(t.GetGenericArguments()[0]) || IsDataClass(t.GetGenericArguments()[0]);
            if (t.IsArray) return IsReferenceLike(t.GetElementType()!);
            return IsDataClass(t);
        }

        static bool IsDataClass(Type t) => t == typeof(BoolMotion) || t == typeof(TriggerClip) || t == typeof(AnimationEventBinding);

        void SetField(object target, FieldInfo f, JsonNode? value, SceneObject owner, string typeName)
        {
            string field = f.Name;
            if (TryConvert(f.FieldType, value, owner, field, out var converted))
            {
                if (f.FieldType == typeof(ActionEvent))
                {
                    var ev = (ActionEvent)f.GetValue(target)!;
                    if (ev == null) { ev = new ActionEvent(); f.SetValue(target, ev); }
                    foreach (var a in (List<Action>)converted!) ev.Add(a);
                }
                else f.SetValue(target, converted);
            }
        }

        bool TryConvert(Type t, JsonNode? v, SceneObject owner, string field, out object? result)
        {
            result = null;
            string path = owner.Path;
            if (v == null)
            {
                // An empty reference is allowed; an empty value is not.
                if (!t.IsValueType) return true;
                Problem(path, field, "a value is needed");
                return false;
            }
            if (t == typeof(bool)) { if (v is JsonValue b && b.TryGetValue<bool>(out var x)) { result = x; return true; } return Wrong(path, field, "true or false"); }
            if (t == typeof(int))
            {
                if (v is JsonValue iv && iv.TryGetValue<int>(out var i)) { result = i; return true; }
                if (v is JsonValue dv && dv.TryGetValue<double>(out var d) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue) { result = (int)d; return true; }
                return Wrong(path, field, "a whole number");
            }
            if (t == typeof(float)) { if (Num(v, path, field) is { } fl) { result = fl; return true; } return false; }
            if (t == typeof(string)) { if (v is JsonValue sv && sv.TryGetValue<string>(out var s)) { result = s; return true; } return Wrong(path, field, "a string"); }
            if (t == typeof(Vector3)) { if (Vec3(v, path, field) is { } v3) { result = v3; return true; } return false; }
            if (t == typeof(Vector2))
            {
                if (v is JsonArray a && a.Count == 2 && Num(a[0], path, field) is { } x && Num(a[1], path, field) is { } y) { result = new Vector2(x, y); return true; }
                return Wrong(path, field, "[x, y]");
            }
            if (t == typeof(Quaternion)) { if (Vec3(v, path, field) is { } e) { result = Euler(e); return true; } return false; }
            if (t.IsEnum)
            {
                if (v is JsonValue ev && ev.TryGetValue<string>(out var en) && Enum.GetNames(t).Contains(en)) { result = Enum.Parse(t, en); return true; }
                if (v is JsonValue ei && ei.TryGetValue<int>(out var num) && Enum.IsDefined(t, num)) { result = Enum.ToObject(t, num); return true; }
                return Wrong(path, field, "one of " + string.Join(", ", Enum.GetNames(t)));
            }
            if (t == typeof(SoundClip))
            {
                if (v is not JsonValue cv || !cv.TryGetValue<string>(out var clipName)) return Wrong(path, field, "the name of a sound");
                if (!builder.Sounds.Has(clipName)) { Problem(path, field, $"there is no sound named \"{clipName}\""); return false; }
                result = builder.Sounds.Get(clipName);
                return true;
            }
            if (t == typeof(SceneObject))
            {
                if (v is not JsonValue rv || !rv.TryGetValue<string>(out var refPath)) return Wrong(path, field, "the path of an object");
                var o = Resolve(owner, refPath);
                if (o == null) { Problem(path, field, $"no object at \"{refPath}\""); return false; }
                result = o;
                return true;
            }
            if (typeof(Component).IsAssignableFrom(t))
            {
                if (v is not JsonValue rv || !rv.TryGetValue<string>(out var refPath)) return Wrong(path, field, $"the path of an object with a {t.Name}");
                var o = Resolve(owner, refPath);
                if (o == null) { Problem(path, field, $"no object at \"{refPath}\""); return false; }
                var c = o.GetComponent(t);
                if (c == null) { Problem(path, field, $"\"{refPath}\" has no {t.Name}"); return false; }
                result = c;
                return true;
            }
            if (t == typeof(ActionEvent))
            {
                if (v is not JsonArray arr) return Wrong(path, field, "an array of bindings");
                var list = new List<Action>();
                foreach (var b in arr) if (Binding(b, owner, field, null) is Delegate d) list.Add((Action)d);
                result = list;
                return true;
            }
            if (t == typeof(List<Action<float>>))
            {
                if (v is not JsonArray arr) return Wrong(path, field, "an array of bindings");
                var list = new List<Action<float>>();
                foreach (var b in arr) if (Binding(b, owner, field, typeof(float)) is Delegate d) list.Add((Action<float>)d);
                result = list;
                return true;
            }
            if (t == typeof(AnimationEventBinding))
            {
                if (v is not JsonObject eo) return Wrong(path, field, "{ \"time\": seconds, \"call\": binding }");
                var e = new AnimationEventBinding();
                foreach (var kv in eo)
                {
                    if (kv.Key == "time") { if (Num(kv.Value, path, field + ".time") is { } tm) e.time = tm; }
                    else if (kv.Key == "call") { if (Binding(kv.Value, owner, field + ".call", null) is Delegate d) e.Callback = (Action)d; }
                    else Problem(path, field + "." + kv.Key, "unknown field of an animation event");
                }
                result = e;
                return true;
            }
            if (IsDataClass(t))
            {
                if (v is not JsonObject dobj) return Wrong(path, field, "an object");
                var inst = Activator.CreateInstance(t)!;
                var fields = ComponentTypes.LevelFields(t);
                foreach (var kv in dobj)
                {
                    if (!fields.TryGetValue(kv.Key, out var df)) { Problem(path, field + "." + kv.Key, $"unknown field of {t.Name}"); continue; }
                    if (TryConvert(df.FieldType, kv.Value, owner, field + "." + kv.Key, out var dv)) df.SetValue(inst, dv);
                }
                result = inst;
                return true;
            }
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                var et = t.GetGenericArguments()[0];
                if (v is not JsonArray arr) return Wrong(path, field, "an array");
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
                if (v is not JsonArray arr) return Wrong(path, field, "an array");
                var a = Array.CreateInstance(et, arr.Count);
                for (int i = 0; i < arr.Count; i++)
                    if (TryConvert(et, arr[i], owner, $"{field}[{i}]", out var x)) a.SetValue(x, i);
                result = a;
                return true;
            }
            Problem(path, field, $"fields of type {t.Name} cannot be set from level data");
            return false;
        }

        bool Wrong(string path, string field, string expected)
        {
            Problem(path, field, "wrong type: expected " + expected);
            return false;
        }

        /// <summary>
        /// A binding { "target": path, "class": name, "op": name, "arg": value? } made into a callback.
        /// <paramref name="dynamicArg"/> is the type of the value the caller passes (a slider's float), or null.
        /// </summary>
        Delegate? Binding(JsonNode? node, SceneObject owner, string field, Type? dynamicArg)
        {
            string path = owner.Path;
            if (node is not JsonObject b) { Wrong(path, field, "a binding { target, class, op }"); return null; }
            foreach (var kv in b)
                if (kv.Key is not ("target" or "class" or "op" or "arg" or "comment")) Problem(path, field + "." + kv.Key, "unknown part of a binding");
            string targetPath = b["target"] is JsonValue tv && tv.TryGetValue<string>(out var tp) ? tp : ".";
            string? cls = b["class"] is JsonValue cv && cv.TryGetValue<string>(out var cs) ? cs : null;
            string? op = b["op"] is JsonValue ov && ov.TryGetValue<string>(out var os) ? os : null;
            if (cls == null) { Problem(path, field + ".class", "a binding needs a class"); return null; }
            if (op == null) { Problem(path, field + ".op", "a binding needs an operation"); return null; }
            var target = Resolve(owner, targetPath);
            if (target == null) { Problem(path, field + ".target", $"no object at \"{targetPath}\""); return null; }

            object receiver;
            Type receiverType;
            if (cls == "SceneObject") { receiver = target; receiverType = typeof(SceneObject); }
            else
            {
                var type = ComponentTypes.Find(cls);
                if (type == null) { Problem(path, field + ".class", $"unknown class \"{cls}\""); return null; }
                var comp = target.GetComponent(type);
                if (comp == null) { Problem(path, field + ".target", $"\"{target.Path}\" has no {cls}"); return null; }
                receiver = comp;
                receiverType = type;
            }
            var methods = receiverType.GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name == op && m.ReturnType == typeof(void)).ToList();
            if (methods.Count == 0) { Problem(path, field + ".op", $"{cls} has no operation \"{op}\""); return null; }
            var argNode = b["arg"];
            foreach (var m in methods)
            {
                var ps = m.GetParameters();
                if (argNode == null && dynamicArg == null && ps.Length == 0) return m.CreateDelegate<Action>(receiver);
                if (argNode == null && dynamicArg != null && ps.Length == 1 && ps[0].ParameterType == dynamicArg)
                    return m.CreateDelegate(typeof(Action<>).MakeGenericType(dynamicArg), receiver);
                if (argNode == null && dynamicArg != null && ps.Length == 0)
                {
                    var plain = m.CreateDelegate<Action>(receiver);
                    return new Action<float>(_ => plain());
                }
                if (argNode != null && ps.Length == 1)
                {
                    var pt = ps[0].ParameterType;
                    if (!IsSimple(pt)) continue;
                    if (!TryConvert(pt, argNode, owner, field + ".arg", out var arg)) return null;
                    var one = m.CreateDelegate(typeof(Action<>).MakeGenericType(pt), receiver);
                    Action call = () => one.DynamicInvoke(arg);
                    Action unwrapped = () =>
                    {
                        try { call(); }
                        catch (TargetInvocationException e) when (e.InnerException != null)
                        {
                            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                        }
                    };
                    if (dynamicArg == typeof(float)) return new Action<float>(_ => unwrapped());
                    return unwrapped;
                }
            }
            string expected = argNode != null ? "one argument" : dynamicArg != null ? $"a {dynamicArg.Name} argument or none" : "no arguments";
            Problem(path, field + ".op", $"{cls}.{op} does not fit: this binding needs an operation with {expected}");
            return null;
        }

        static bool IsSimple(Type t) => t == typeof(string) || t == typeof(int) || t == typeof(float) || t == typeof(bool);

        /// <summary>"A/B" from the level root; "." this object; "./X" below it; "../X" from its parent.</summary>
        SceneObject? Resolve(SceneObject owner, string refPath)
        {
            if (refPath == "." || refPath == "./") return owner;
            SceneObject? current;
            string rest;
            if (refPath.StartsWith("./", StringComparison.Ordinal)) { current = owner; rest = refPath[2..]; }
            else if (refPath.StartsWith("../", StringComparison.Ordinal) || refPath == "..")
            {
                current = owner;
                rest = refPath;
                while (rest == ".." || rest.StartsWith("../", StringComparison.Ordinal))
                {
                    current = current?.Parent;
                    rest = rest.Length > 2 ? rest[3..] : "";
                }
                if (current == null) return null;
            }
            else return scene.Find(refPath.TrimStart('/'));
            foreach (var part in rest.Split('/', StringSplitOptions.RemoveEmptyEntries))
            {
                current = current?.FindChild(part);
                if (current == null) return null;
            }
            return current;
        }

        Vector3? Vec3(JsonNode? v, string path, string field)
        {
            if (v is JsonArray a && a.Count == 3)
            {
                var x = Num(a[0], path, field); var y = Num(a[1], path, field); var z = Num(a[2], path, field);
                if (x != null && y != null && z != null) return new Vector3(x.Value, y.Value, z.Value);
                return null;
            }
            Wrong(path, field, "[x, y, z]");
            return null;
        }

        float? Num(JsonNode? v, string path, string field)
        {
            if (v is JsonValue n && n.TryGetValue<double>(out var d) && double.IsFinite(d)) return (float)d;
            if (v is JsonValue s && s.TryGetValue<string>(out var str) &&
                float.TryParse(str, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) return f;
            Wrong(path, field, "a number");
            return null;
        }
    }

    /// <summary>Degrees about x (pitch), y (yaw) and z (roll), applied roll, then pitch, then yaw.</summary>
    public static Quaternion Euler(Vector3 degrees)
    {
        const float k = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * k, degrees.X * k, degrees.Z * k);
    }
}
