/*
 * Turns an event binding from level data into a delegate that can be called directly. Plain and
 * WithValue both go through Compile, which checks the node, resolves the target object, picks the
 * receiver (the object itself or one of its components) and looks for a public void method whose
 * parameters fit. Reflection does its work while compiling; the event later calls only the
 * finished delegate. A binding that cannot be made comes back as null, so callers must expect to
 * have no callback.
 */
using System.Reflection;
using System.Text.Json.Nodes;

namespace Gloam.Engine.Levels;

/// <summary>
/// Makes a binding { "target": path, "class": name, "op": name, "arg": value? } into a typed callback: the
/// operation's own delegate, with its fixed argument closed over, so a call costs no reflection at run time.
/// </summary>
sealed class BindingCompiler(Scene scene, LevelValueReader values, LevelProblemList problems)
{
    /// <summary>A binding for an event that passes nothing (a button's click, a trigger's entry).</summary>
    public Action? Plain(JsonNode? node, SceneObject owner, string field) => Compile(node, owner, field, withValue: false).Plain;

    /// <summary>A binding for an event that passes a number (a slider's value); the number may be ignored.</summary>
    public Action<float>? WithValue(JsonNode? node, SceneObject owner, string field) => Compile(node, owner, field, withValue: true).WithValue;

    /// <summary>
    /// At most one side is set, the one chosen by withValue; the default, with both null, means no
    /// callback could be made.
    /// </summary>
    readonly record struct Compiled(Action? Plain, Action<float>? WithValue);

    Compiled Compile(JsonNode? node, SceneObject owner, string field, bool withValue)
    {
        string path = owner.Path;
        if (node is not JsonObject b) { problems.Wrong(path, field, "a binding { target, class, op }"); return default; }
        foreach (var kv in b)
            if (kv.Key is not ("target" or "class" or "op" or "arg" or "comment")) problems.Add(path, field + "." + kv.Key, "unknown part of a binding");
        // A missing or non-string target becomes ".", while class and op have no fallback and end
        // the compile below.
        string targetPath = b["target"] is JsonValue tv && tv.TryGetValue<string>(out var tp) ? tp : ".";
        string? cls = b["class"] is JsonValue cv && cv.TryGetValue<string>(out var cs) ? cs : null;
        string? op = b["op"] is JsonValue ov && ov.TryGetValue<string>(out var os) ? os : null;
        if (cls == null) { problems.Add(path, field + ".class", "a binding needs a class"); return default; }
        if (op == null) { problems.Add(path, field + ".op", "a binding needs an operation"); return default; }
        var target = ObjectPaths.Resolve(scene, owner, targetPath);
        if (target == null) { problems.Add(path, field + ".target", $"no object at \"{targetPath}\""); return default; }

        object receiver;
        Type receiverType;
        if (cls == "SceneObject") { receiver = target; receiverType = typeof(SceneObject); }
        else
        {
            var type = ComponentTypes.Find(cls);
            if (type == null) { problems.Add(path, field + ".class", $"unknown class \"{cls}\""); return default; }
            var comp = target.GetComponent(type);
            if (comp == null) { problems.Add(path, field + ".target", $"\"{target.Path}\" has no {cls}"); return default; }
            receiver = comp;
            receiverType = type;
        }
        // Void methods alone qualify because the delegates made below are Actions. Overloads stay
        // together in the list so that the loop can choose by parameters.
        var methods = receiverType.GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name == op && m.ReturnType == typeof(void)).ToList();
        if (methods.Count == 0) { problems.Add(path, field + ".op", $"{cls} has no operation \"{op}\""); return default; }
        // A JSON null reads as null here, so "arg": null counts as no argument.
        var argNode = b["arg"];
        // The first overload that fits wins. For a slider binding without "arg", Op(float)
        // receives the slider's value and Op() is wrapped to drop it; with "arg": 0.5, Op(float)
        // gets 0.5 at every event, whatever the slider shows.
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            if (argNode == null && !withValue && ps.Length == 0) return new(m.CreateDelegate<Action>(receiver), null);
            if (argNode == null && withValue && ps.Length == 1 && ps[0].ParameterType == typeof(float))
                return new(null, m.CreateDelegate<Action<float>>(receiver));
            if (argNode == null && withValue && ps.Length == 0)
            {
                var plain = m.CreateDelegate<Action>(receiver);
                return new(null, _ => plain());
            }
            if (argNode != null && ps.Length == 1)
            {
                var pt = ps[0].ParameterType;
                // A parameter of another type only passes this overload over, but a failed
                // conversion on the next step ends the search.
                if (!IsSimple(pt)) continue;
                if (!values.TryConvert(pt, argNode, owner, field + ".arg", out var arg)) return default;
                var call = WithFixedArgument(m, receiver, arg!);
                return withValue ? new(null, _ => call()) : new(call, null);
            }
        }
        string expected = argNode != null ? "one argument" : withValue ? "a Single argument or none" : "no arguments";
        problems.Add(path, field + ".op", $"{cls}.{op} does not fit: this binding needs an operation with {expected}");
        return default;
    }

    /// <summary>
    /// Keep these types in step with the cases of WithFixedArgument: one added here alone would
    /// reach its throwing case.
    /// </summary>
    static bool IsSimple(Type t) => t == typeof(string) || t == typeof(int) || t == typeof(float) || t == typeof(bool);

    /// <summary>
    /// Chooses by the runtime type of the boxed value, which has to be the parameter's own type: an
    /// int for a float parameter would make CreateDelegate throw.
    /// </summary>
    static Action WithFixedArgument(MethodInfo m, object receiver, object arg) => arg switch
    {
        string s => Close(m.CreateDelegate<Action<string>>(receiver), s),
        int i => Close(m.CreateDelegate<Action<int>>(receiver), i),
        float f => Close(m.CreateDelegate<Action<float>>(receiver), f),
        bool b => Close(m.CreateDelegate<Action<bool>>(receiver), b),
        _ => throw new ArgumentException($"{arg.GetType().Name} is not an argument a binding may fix", nameof(arg)),
    };

    static Action Close<T>(Action<T> call, T arg) => () => call(arg);
}
