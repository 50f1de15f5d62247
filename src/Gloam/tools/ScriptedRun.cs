using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Gloam.Engine;
using Gloam.Engine.Levels;
using Gloam.Menus;

namespace Gloam.Tools;

/// <summary>
/// Runs the real game loop without a window: a fixed frame time, seeded random numbers and scripted input.
/// At the end it can write a snapshot of the level, the store, the log and the sounds played.
/// </summary>
public sealed class ScriptedRun
{
    public sealed record ScriptEvent(double At, string Kind, JsonObject Data);

    readonly List<ScriptEvent> events = new();
    readonly MenuFocus menuFocus = new();
    int next;

    public ScriptedRun(GameEngine engine, float frameTime = 1f / 60f)
    {
        Engine = engine;
        FrameTime = frameTime;
    }

    public GameEngine Engine { get; }
    public float FrameTime { get; private set; }
    public double Elapsed { get; private set; }
    /// <summary>The menus' keyboard focus, driven by the script's arrow, Enter and Escape keys.</summary>
    public MenuFocus MenuFocus => menuFocus;
    /// <summary>
    /// The screen's widgets as a front end already keeps them, for the focus to search; when unset it walks the
    /// whole scene for them every frame, which a level of thousands of objects feels.
    /// </summary>
    public IReadOnlyList<ScreenWidget>? Widgets { get; set; }

    /// <summary>The shortest and longest frame a script may ask for: a thousand frames a second to ten.</summary>
    public const double MinFrameTime = 0.001, MaxFrameTime = 0.1;

    /// <summary>Reads a script file; a file that is not a script is refused with a <see cref="FormatException"/>.</summary>
    public void LoadScriptFile(string path)
    {
        var bytes = BoundedFile.Read(path, LevelJson.MaxFileBytes, out var error)
                    ?? throw new FormatException($"{Printable.Text(path)}: {error}");
        Load(LevelJson.Parse(bytes, out error), error, path);
    }

    /// <summary>Reads a script: { "frameTime": s, "seed": n, "events": [ { "at": s, "hold": "Use" }, ... ] }.</summary>
    public void LoadScript(string json, string source = "script") => Load(LevelJson.Parse(json, out var error), error, source);

    void Load(JsonNode? node, string? error, string source)
    {
        source = Printable.Text(source);
        if (node == null) throw new FormatException($"{source}: {error}");
        if (node is not JsonObject root) throw new FormatException($"{source}: a script is one JSON object");
        if (root.ContainsKey("frameTime"))
        {
            if (root["frameTime"] is JsonValue ft && ft.TryGetValue<double>(out var f) && f >= MinFrameTime && f <= MaxFrameTime) FrameTime = (float)f;
            else throw new FormatException($"{source}: \"frameTime\" must be a number of seconds from {MinFrameTime} to {MaxFrameTime}");
        }
        if (root.ContainsKey("seed"))
        {
            if (root["seed"] is JsonValue sd && sd.TryGetValue<int>(out var seed)) Engine.Random.Reseed(seed);
            else throw new FormatException($"{source}: \"seed\" must be a whole number");
        }
        if (root["events"] is not JsonArray list) throw new FormatException($"{source}: \"events\" must be an array");
        var read = new List<ScriptEvent>(list.Count);
        int i = 0;
        foreach (var e in list)
        {
            if (e is not JsonObject o || o["at"] is not JsonValue at || !at.TryGetValue<double>(out var t) || !double.IsFinite(t) || t < 0)
                throw new FormatException($"{source}: event {i} needs \"at\": seconds");
            string? kind = o.Select(kv => kv.Key).FirstOrDefault(k => k is "hold" or "release" or "axis" or "key" or "move" or "rotate" or "click" or "slider" or "load");
            if (kind == null) throw new FormatException($"{source}: event {i} has no action (hold, release, axis, key, move, rotate, click, slider, load)");
            read.Add(new ScriptEvent(t, kind, o));
            i++;
        }
        events.AddRange(read);
        events.Sort((a, b) => a.At.CompareTo(b.At));
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void Run(double seconds)
    {
        double end = Elapsed + seconds;
        while (Elapsed + FrameTime * 0.5 < end)
        {
            ApplyDueEvents();
            Engine.Tick(FrameTime);
            menuFocus.Update(Engine, Widgets);
            Elapsed += FrameTime;
        }
    }

    void ApplyDueEvents()
    {
        while (next < events.Count && events[next].At <= Elapsed + FrameTime * 0.5)
        {
            var e = events[next++];
            try { Apply(e); }
            catch (Exception ex) when (ex is FormatException or InvalidOperationException or KeyNotFoundException)
            {
                Engine.Log.Error($"script event at {e.At.ToString(CultureInfo.InvariantCulture)} s ({e.Kind}): {ex.Message}");
            }
        }
    }

    void Apply(ScriptEvent e)
    {
        var d = e.Data;
        string Str(string key) => d[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw new FormatException($"\"{key}\" must be a string");
        float Num(string key) => Finite(d[key]) ?? throw new FormatException($"\"{key}\" must be a number");
        Vector3 Vec(string key) => d[key] is JsonArray a && a.Count == 3 && Finite(a[0]) is { } x && Finite(a[1]) is { } y && Finite(a[2]) is { } z
            ? new Vector3(x, y, z)
            : throw new FormatException($"\"{key}\" must be [x, y, z]");
        SceneObject Obj(string key)
        {
            var path = Str(key);
            return Engine.Scene.Find(path) ?? throw new KeyNotFoundException($"no object \"{Printable.Text(path)}\" in level {Engine.Scene.Name}");
        }
        switch (e.Kind)
        {
            case "hold": Engine.Input.SetButton(Str("hold"), true); break;
            case "release": Engine.Input.SetButton(Str("release"), false); break;
            case "axis": Engine.Input.SetAxis(Str("axis"), Num("value")); break;
            case "key":
                var keyName = Str("key");
                if (!Enum.GetNames<GameKey>().Contains(keyName)) throw new FormatException($"unknown key \"{Printable.Text(keyName)}\"");
                Engine.Input.PressKey(Enum.Parse<GameKey>(keyName));
                break;
            case "move":
                {
                    var target = Obj("move");
                    var to = Vec("to");
                    if (MathF.Abs(to.X) > LevelLimits.MaxExtent || MathF.Abs(to.Y) > LevelLimits.MaxExtent || MathF.Abs(to.Z) > LevelLimits.MaxExtent)
                        throw new FormatException($"\"to\" must lie within {LevelLimits.MaxExtent:0} m of the origin");
                    target.Position = to;
                    break;
                }
            case "rotate":
                {
                    var target = Obj("rotate");
                    target.Rotation = LevelBuilder.Euler(Vec("to"));
                    // A look component would turn the object back next frame; it takes the new facing as its own.
                    foreach (var c in target.Components)
                        if (c is ILookComponent look) look.LookFrom(target.LocalRotation);
                    break;
                }
            case "click":
                var button = Obj("click").GetComponent<ScreenButton>() ?? throw new InvalidOperationException($"\"{Str("click")}\" has no button");
                Engine.Enqueue(() => button.Click());
                break;
            case "slider":
                var slider = Obj("slider").GetComponent<ValueSlider>() ?? throw new InvalidOperationException($"\"{Str("slider")}\" has no slider");
                float value = Num("value");
                Engine.Enqueue(() => slider.SetValue(value));
                break;
            case "load": Engine.Levels.LoadLevel(Str("load")); break;
        }
    }

    /// <summary>A number that is finite as a float, or null.</summary>
    static float? Finite(JsonNode? n) => n is JsonValue v && v.TryGetValue<double>(out var d) && float.IsFinite((float)d) ? (float)d : null;

    /// <summary>The state of the run as JSON: objects, labels, store, log and sounds.</summary>
    public JsonObject Snapshot()
    {
        var scene = Engine.Scene;
        var objects = new JsonArray();
        var labels = new JsonArray();
        foreach (var o in scene.AllObjects())
        {
            var p = o.Position;
            objects.Add(new JsonObject
            {
                ["path"] = Text(o.Path),
                ["tag"] = o.Tag == null ? null : Text(o.Tag),
                ["active"] = o.ActiveInHierarchy,
                ["position"] = new JsonArray(Round(p.X), Round(p.Y), Round(p.Z)),
            });
            foreach (var l in o.Components.OfType<TextLabel>())
                labels.Add(new JsonObject { ["path"] = Text(o.Path), ["text"] = l.text == null ? null : Text(l.text), ["shown"] = l.IsShown });
        }
        var store = new JsonObject();
        foreach (var kv in Engine.Store.Ints) store[Text(kv.Key)] = kv.Value;
        foreach (var kv in Engine.Store.Floats) store[Text(kv.Key)] = Round(kv.Value);
        var log = new JsonArray();
        foreach (var l in Engine.Log.Lines)
            log.Add(new JsonObject { ["level"] = l.Level.ToString().ToLowerInvariant(), ["frame"] = l.Frame, ["text"] = Text(l.Text) });
        var sounds = new JsonArray();
        foreach (var s in Engine.Sound.Played)
            sounds.Add(new JsonObject
            {
                ["clip"] = Text(s.Clip.Name),
                ["time"] = Math.Round(s.Time, 4),
                ["position"] = new JsonArray(Round(s.Position.X), Round(s.Position.Y), Round(s.Position.Z)),
                ["volume"] = Round(s.Volume),
                ["emitter"] = s.EmitterPath == null ? null : Text(s.EmitterPath),
            });
        return new JsonObject
        {
            ["level"] = Text(scene.Name),
            ["buildIndex"] = scene.BuildIndex,
            ["seconds"] = Math.Round(Elapsed, 4),
            ["frames"] = Engine.Clock.FrameCount,
            ["timeScale"] = Round(Engine.Clock.TimeScale),
            ["masterVolume"] = Round(Engine.Sound.MasterVolume),
            ["loads"] = new JsonArray(Engine.Levels.Requests.Select(r => (JsonNode?)Text(r)).ToArray()),
            ["objects"] = objects,
            ["labels"] = labels,
            ["store"] = store,
            ["log"] = log,
            ["sounds"] = sounds,
        };
    }

    /// <summary>A number for the snapshot; one that is not finite is written as null, so the snapshot stays valid JSON.</summary>
    static JsonNode? Round(float f) => float.IsFinite(f) ? JsonValue.Create(Math.Round(f, 4)) : null;

    /// <summary>Text for the snapshot, with a lone half of a surrogate pair (which JSON cannot hold) replaced.</summary>
    static string Text(string s)
    {
        int i = 0;
        while (i < s.Length && !Printable.IsLoneSurrogate(s, i)) i++;
        if (i == s.Length) return s;
        var chars = s.ToCharArray();
        for (; i < chars.Length; i++) if (Printable.IsLoneSurrogate(s, i)) chars[i] = '\uFFFD';
        return new string(chars);
    }
}
