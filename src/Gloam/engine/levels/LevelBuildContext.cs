/*
 * Turns the JSON of one level into scene objects in passes that LevelBuilder runs in a fixed
 * order. CreateObject walks the tree depth-first, makes the objects and only queues their
 * components in pending. CreateComponents then walks that queue, makes the instances and sets
 * their plain fields, and ResolveReferences walks it again for fields that need other components
 * to exist. LevelRoot has to be set before the first CreateObject, because queuing asks whether a
 * definition lies outside the level file. Definitions shared through templates are read in full
 * until one reading gives a recipe, whose values later components take over directly.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;
using Gloam.Audio;

namespace Gloam.Engine.Levels;

/// <summary>
/// One build of one level file into a scene: level settings, the object tree, then components, whose
/// references are set once every component exists. Each problem is recorded and the build goes on.
/// </summary>
sealed class LevelBuildContext
{
    /// <summary>
    /// A component on its way through the passes: queued with its object, made in CreateComponents,
    /// completed in ResolveReferences.
    /// </summary>
    sealed class PendingComponent
    {
        public required SceneObject Owner;
        /// <summary>The fields as written, with what a "with" of the object or a parent's set over them.</summary>
        public required IList<KeyValuePair<string, JsonNode?>> Fields;
        public required string TypeName;
        /// <summary>
        /// Set by Make. It stays null when the constructor threw, and ResolveReferences then skips
        /// the entry.
        /// </summary>
        public Component? Instance;
        /// <summary>Whether a field of it waits for every component to exist.</summary>
        public bool HasReferences;
        /// <summary>What is known of a definition that other objects share, when no "with" changed it.</summary>
        public SharedDefinition? Shared;
    }

    /// <summary>A component definition read once for every object that shares it: its class, then its recipe once made.</summary>
    sealed class SharedDefinition
    {
        public required string TypeName;
        public required Type Type;
        /// <summary>
        /// Null until one component has been built from the definition without a new problem and
        /// with unchanging values only. While it is null, each object sharing the definition reads
        /// the fields in full.
        /// </summary>
        public ComponentRecipe? Recipe;
    }

    readonly Scene scene;
    readonly TemplateExpander templates;
    readonly SoundLibrary sounds;
    readonly LevelValueReader values;
    /// <summary>
    /// Holds an object's components in their written order, ahead of those of its children. Both
    /// later passes keep this order.
    /// </summary>
    readonly List<PendingComponent> pending = new();
    /// <summary>
    /// Pairs of parent and name, with a null parent for root objects, so "Lamp" may stand under two
    /// different rooms but not twice in one.
    /// </summary>
    readonly HashSet<(SceneObject?, string)> siblingNames = new();
    readonly Dictionary<string, ObjectDefinition> expandedTemplates = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the identity of the JSON node, not its content: two definitions that read alike but
    /// stand in different places get separate entries.
    /// </summary>
    readonly Dictionary<JsonObject, SharedDefinition> shared = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Counts every object definition met, including one later dropped for lack of a name.
    /// </summary>
    int objectCount;
    public readonly LevelProblemList Problems;

    public LevelBuildContext(Scene scene, TemplateExpander templates, SoundLibrary sounds, string file)
    {
        this.scene = scene;
        this.templates = templates;
        this.sounds = sounds;
        Problems = new LevelProblemList(file);
        // The reader reports into the same list, so a field that fails to convert also raises the
        // count CreateComponents compares before it keeps a recipe.
        values = new LevelValueReader(scene, sounds, Problems);
    }

    public void Problem(string objectPath, string field, string message) => Problems.Add(objectPath, field, message);

    /// <summary>The root of the level file being built; what lies elsewhere belongs to templates and is shared.</summary>
    public JsonObject? LevelRoot { set => values.LevelRoot = value; }

    // ---------------- level settings ----------------

    public void ReadEnvironment(JsonObject env)
    {
        // A setting whose value can't be read is left as the scene already has it, and the
        // remaining settings are still applied.
        var e = scene.Environment;
        foreach (var kv in env)
        {
            switch (kv.Key)
            {
                case "ambient": if (values.Vec3(kv.Value, "(level)", "environment.ambient") is { } a) e.AmbientColor = a; break;
                case "fogColor": if (values.Vec3(kv.Value, "(level)", "environment.fogColor") is { } f) e.FogColor = f; break;
                case "fogDensity": if (values.Num(kv.Value, "(level)", "environment.fogDensity") is { } d) e.FogDensity = d; break;
                case "sky": if (values.Vec3(kv.Value, "(level)", "environment.sky") is { } s) e.SkyColor = s; break;
                case "ambience":
                    if (kv.Value is JsonValue v && v.TryGetValue<string>(out var name))
                    {
                        // An empty name skips the lookup and is stored as it is; any other name
                        // must be known to the sound library.
                        if (name.Length > 0 && !sounds.Has(name)) Problem("(level)", "environment.ambience", $"there is no sound named \"{name}\"");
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
                case "gravity": if (values.Vec3(kv.Value, "(level)", "physics.gravity") is { } g) scene.Physics.Gravity = g; break;
                default: Problem("(level)", "physics." + kv.Key, "unknown physics setting"); break;
            }
        }
    }

    // ---------------- objects ----------------

    public void CreateObject(JsonNode? node, SceneObject? parent, int depth) => CreateObject(node, parent, depth, null);

    /// <param name="inherited">What the "with" of an object above set in components written in its template's tree.</param>
    void CreateObject(JsonNode? node, SceneObject? parent, int depth, Dictionary<JsonObject, List<KeyValuePair<string, JsonNode?>>>? inherited)
    {
        // The object has no path of its own yet, so problems up to its creation are reported at
        // its parent.
        string where = parent == null ? "(level)" : parent.Path;
        if (node is not JsonObject def) { Problem(where, "objects", "expected an object"); return; }
        // Roots have depth 0, so depth 64 is still built and 65 is refused along with everything
        // under it.
        if (depth > 64) { Problem(where, "children", "the hierarchy is nested too deeply"); return; }
        if (++objectCount > LevelLimits.MaxObjects)
        {
            // The count goes on rising past the limit, so this equality holds once and the problem
            // is told once, not for each surplus object. Returning before the expansion also stops
            // a template that contains itself.
            if (objectCount == LevelLimits.MaxObjects + 1)
                Problem(where, "children", $"the level expands into more than {LevelLimits.MaxObjects} objects (does a template use itself?)");
            return;
        }
        var expanded = templates.Expand(def, where, Problems, expandedTemplates);
        var overrides = TemplateExpander.Combine(inherited, expanded.Overrides);
        // When settings from above were merged in, the definition is rebuilt around the merged
        // set, since QueueComponents asks this object for the final fields. Without that, a "with"
        // further up would not reach components written deeper in the template.
        if (!ReferenceEquals(overrides, expanded.Overrides))
            expanded = new ObjectDefinition { Settings = expanded.Settings, Components = expanded.Components, Children = expanded.Children, Overrides = overrides };
        var name = expanded["name"] is JsonValue nv && nv.TryGetValue<string>(out var n) && n.Length > 0 ? n : null;
        // Without a usable name the object is dropped together with its children. The two name
        // problems below are only recorded: the object is still made, so that faults inside it are
        // found in the same run.
        if (name == null) { Problem(where, "name", "every object needs a name"); return; }
        if (name.Contains('/')) Problem(where, "name", $"\"{name}\": a name may not contain '/'");
        if (!siblingNames.Add((parent, name))) Problem(where, "name", $"\"{name}\": another object beside it has that name");
        var o = scene.CreateObject(name, parent);
        ReadObjectSettings(o, expanded.Settings);
        if (expanded.Components.Items is { } comps) QueueComponents(o, comps, expanded);
        else if (expanded.Components.NotAList != null) Problem(o.Path, "components", "expected an array");
        if (expanded.Children.Items is { } kids)
            foreach (var k in kids) CreateObject(k, o, depth + 1, overrides);
        else if (expanded.Children.NotAList != null) Problem(o.Path, "children", "expected an array");
    }

    void ReadObjectSettings(SceneObject o, IList<KeyValuePair<string, JsonNode?>> settings)
    {
        string path = o.Path;
        foreach (var kv in settings)
        {
            switch (kv.Key)
            {
                // These keys are dealt with elsewhere or carry no setting; listing them keeps them
                // from being reported as unknown.
                case "name": case "template": case "with": case "children": case "components": case "comment": case "$schema": break;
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
                case "position": if (values.Vec3(kv.Value, path, "position") is { } p) o.LocalPosition = p; break;
                case "rotation": if (values.Vec3(kv.Value, path, "rotation") is { } r) o.LocalRotation = LevelBuilder.Euler(r); break;
                case "scale":
                    // A single number scales all three axes, so 2 gives (2, 2, 2); anything that
                    // is not a plain value is read as a vector.
                    if (kv.Value is JsonValue) { if (values.Num(kv.Value, path, "scale") is { } uniform) o.LocalScale = new Vector3(uniform); }
                    else if (values.Vec3(kv.Value, path, "scale") is { } s3) o.LocalScale = s3;
                    break;
                default: Problem(path, kv.Key, "unknown object setting"); break;
            }
        }
    }

    void QueueComponents(SceneObject o, IList<JsonNode?> comps, ObjectDefinition owner)
    {
        foreach (var c in comps)
        {
            if (c is not JsonObject definition) { Problem(o.Path, "components", "expected a component object"); continue; }
            var fields = owner.Fields(definition);
            // Only a definition in a template, as written there, is shared by other objects.
            bool asWritten = ReferenceEquals(fields, definition) && values.Shared(definition);
            // The class was already found when the first object queued this definition, so the
            // type checks are skipped.
            if (asWritten && shared.TryGetValue(definition, out var known))
            {
                pending.Add(new PendingComponent { Owner = o, Fields = fields, TypeName = known.TypeName, Shared = known });
                continue;
            }
            var typeName = owner.Field(definition, "type") is JsonValue tv && tv.TryGetValue<string>(out var t) ? t : null;
            if (typeName == null) { Problem(o.Path, "type", "a component needs a type"); continue; }
            // Unknown classes are turned away here, which is why CreateComponents may take the
            // result of the same lookup as non-null.
            if (ComponentTypes.Find(typeName) is not { } type) { Problem(o.Path, "type", $"unknown class \"{typeName}\""); continue; }
            var entry = new PendingComponent { Owner = o, Fields = fields, TypeName = typeName };
            // Stored only once the class is known, so a template component with a bad type is
            // reported for each object that uses it.
            if (asWritten) shared[definition] = entry.Shared = new SharedDefinition { TypeName = typeName, Type = type };
            pending.Add(entry);
        }
    }

    /// <summary>Once everything is built: nothing may lie where the physics grid and floats break down.</summary>
    public void CheckExtent() => LevelLimits.CheckExtent(scene, Problems);

    // ---------------- components ----------------

    public void CreateComponents()
    {
        // If a template's lamp is placed three times, the first pass through here reads its fields
        // and may leave a recipe; the second and third then only make an instance and copy the
        // values.
        foreach (var p in pending)
        {
            var type = p.Shared?.Type ?? ComponentTypes.Find(p.TypeName)!;
            if (p.Shared?.Recipe is { } recipe)
            {
                if (Make(p, type) is not { } made) continue;
                // The very same value objects go into each component, which is why a recipe is
                // kept only for field types that count as unchanging.
                foreach (var (field, value) in recipe.Values) FieldSetters.Set(field, made, value);
                // A recipe holds no references, as they are resolved for each owner; the flag
                // sends this component through ResolveReferences as well.
                p.HasReferences = recipe.HasReferences;
                p.Owner.AddComponent(made);
                continue;
            }
            if (Make(p, type) is not { } c) continue;
            int problemsBefore = Problems.Items.Count;
            var fields = ComponentTypes.LevelFields(type);
            // Within this loop body the list hides the reader field of the same name.
            var values = new List<(FieldInfo, object?)>();
            bool repeatable = p.Shared != null;
            foreach (var kv in p.Fields)
            {
                if (kv.Key is "type" or "comment") continue;
                if (!fields.TryGetValue(kv.Key, out var f))
                {
                    Problem(p.Owner.Path, kv.Key, $"unknown field of {p.TypeName}");
                    continue;
                }
                if (LevelValueReader.IsReferenceLike(f.FieldType)) { p.HasReferences = true; continue; } // set once every component exists
                if (SetField(c, f, kv.Value, p.Owner) is var (set, value)) values.Add((set, value));
                repeatable &= LevelValueReader.Unchanging(f.FieldType);
            }
            // Attached only after its plain fields are set, while its references are still
            // missing.
            p.Owner.AddComponent(c);
            // A definition that built without a problem builds the same for the next object that shares it.
            if (repeatable && Problems.Items.Count == problemsBefore)
                p.Shared!.Recipe = new ComponentRecipe { Values = values.ToArray(), HasReferences = p.HasReferences };
        }
    }

    /// <summary>
    /// Needs a parameterless constructor. An exception thrown inside it arrives wrapped, so the
    /// inner message is reported and null returned; other failures, such as a missing constructor,
    /// pass up to the catch in LevelBuilder.
    /// </summary>
    Component? Make(PendingComponent p, Type type)
    {
        try { return p.Instance = (Component)Activator.CreateInstance(type)!; }
        catch (TargetInvocationException e) { Problem(p.Owner.Path, "type", $"{p.TypeName} could not be made: {e.InnerException?.Message}"); return null; }
    }

    public void ResolveReferences()
    {
        foreach (var p in pending)
        {
            if (p.Instance == null || !p.HasReferences) continue;
            var fields = ComponentTypes.LevelFields(p.Instance.GetType());
            // Keys that match no field are passed over silently, because CreateComponents has
            // already reported them.
            foreach (var kv in p.Fields)
                if (fields.TryGetValue(kv.Key, out var f) && LevelValueReader.IsReferenceLike(f.FieldType))
                    SetField(p.Instance, f, kv.Value, p.Owner);
        }
    }

    /// <summary>Sets a field from its level value; the field and value set, or null when the value was wrong or joined an event.</summary>
    (FieldInfo, object?)? SetField(object target, FieldInfo f, JsonNode? value, SceneObject owner)
    {
        if (!values.TryConvert(f.FieldType, value, owner, f.Name, out var converted)) return null;
        if (f.FieldType == typeof(ActionEvent))
        {
            var ev = (ActionEvent?)f.GetValue(target);
            // An event the component made for itself is kept and the level's actions are added to
            // it; a new one is set only where the field is null.
            if (ev == null) { ev = new ActionEvent(); FieldSetters.Set(f, target, ev); }
            foreach (var a in (List<Action>)converted!) ev.Add(a);
            return null;
        }
        FieldSetters.Set(f, target, converted);
        return (f, converted);
    }
}
