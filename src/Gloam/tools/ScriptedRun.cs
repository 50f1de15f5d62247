using System.Globalization;
using System.Numerics;
using System.Text.Json;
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

    /// <summary>Reads a script: { "frameTime": s, "seed": n, "events": [ { "at": s, "hold": "Use" }, ... ] }.</summary>
    public void LoadScript(string json, string source = "script")
    {
        var root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
                   ?? throw new FormatException($"{source}: a script is one JSON object");
        if (root["frameTime"] is JsonValue ft && ft.TryGetValue<double>(out var f) && f > 0 && f <= 1) FrameTime = (float)f;
        if (root["seed"] is JsonValue sd && sd.TryGetValue<int>(out var seed)) Engine.Random.Reseed(seed);
        if (root["events"] is not JsonArray list) throw new FormatException($"{source}: \"events\" must be an array");
        int i = 0;
        foreach (var e in list)
        {
            if (e is not JsonObject o || o["at"] is not JsonValue at || !at.TryGetValue<double>(out var t) || t < 0)
                throw new FormatException($"{source}: event {i} needs \"at\": seconds");
            string? kind = o.Select(kv => kv.Key).FirstOrDefault(k => k is "hold" or "release" or "axis" or "key" or "move" or "rotate" or "click" or "slider" or "load");
            if (kind == null) throw new FormatException($"{source}: event {i} has no action (hold, release, axis, key, move, rotate, click, slider, load)");
            events.Add(new ScriptEvent(t, kind, o));
            i++;
        }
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
            menuFocus.Update(Engine);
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
        float Num(string key) => d[key] is JsonValue v && v.TryGetValue<double>(out var x) ? (float)x : throw new FormatException($"\"{key}\" must be a number");
        Vector3 Vec(string key) => d[key] is JsonArray a && a.Count == 3
            ? new Vector3((float)a[0]!.GetValue<double>(), (float)a[1]!.GetValue<double>(), (float)a[2]!.GetValue<double>())
            : throw new FormatException($"\"{key}\" must be [x, y, z]");
        SceneObject Obj(string key)
        {
            var path = Str(key);
            return Engine.Scene.Find(path) ?? throw new KeyNotFoundException($"no object \"{path}\" in level {Engine.Scene.Name}");
        }
        switch (e.Kind)
        {
            case "hold": Engine.Input.SetButton(Str("hold"), true); break;
            case "release": Engine.Input.SetButton(Str("release"), false); break;
            case "axis": Engine.Input.SetAxis(Str("axis"), Num("value")); break;
            case "key":
                var keyName = Str("key");
                if (!Enum.TryParse<GameKey>(keyName, out var key)) throw new FormatException($"unknown key \"{keyName}\"");
                Engine.Input.PressKey(key);
                break;
            case "move": Obj("move").Position = Vec("to"); break;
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
                ["path"] = o.Path,
                ["tag"] = o.Tag,
                ["active"] = o.ActiveInHierarchy,
                ["position"] = new JsonArray(Round(p.X), Round(p.Y), Round(p.Z)),
            });
            foreach (var l in o.Components.OfType<TextLabel>())
                labels.Add(new JsonObject { ["path"] = o.Path, ["text"] = l.text, ["shown"] = l.IsShown });
        }
        var store = new JsonObject();
        foreach (var kv in Engine.Store.Ints) store[kv.Key] = kv.Value;
        foreach (var kv in Engine.Store.Floats) store[kv.Key] = kv.Value;
        var log = new JsonArray();
        foreach (var l in Engine.Log.Lines)
            log.Add(new JsonObject { ["level"] = l.Level.ToString().ToLowerInvariant(), ["frame"] = l.Frame, ["text"] = l.Text });
        var sounds = new JsonArray();
        foreach (var s in Engine.Sound.Played)
            sounds.Add(new JsonObject
            {
                ["clip"] = s.Clip.Name,
                ["time"] = Math.Round(s.Time, 4),
                ["position"] = new JsonArray(Round(s.Position.X), Round(s.Position.Y), Round(s.Position.Z)),
                ["volume"] = Round(s.Volume),
                ["emitter"] = s.EmitterPath,
            });
        return new JsonObject
        {
            ["level"] = scene.Name,
            ["buildIndex"] = scene.BuildIndex,
            ["seconds"] = Math.Round(Elapsed, 4),
            ["frames"] = Engine.Clock.FrameCount,
            ["timeScale"] = Engine.Clock.TimeScale,
            ["masterVolume"] = Engine.Sound.MasterVolume,
            ["loads"] = new JsonArray(Engine.Levels.Requests.Select(r => (JsonNode?)r).ToArray()),
            ["objects"] = objects,
            ["labels"] = labels,
            ["store"] = store,
            ["log"] = log,
            ["sounds"] = sounds,
        };
    }

    static double Round(float f) => Math.Round(f, 4);
}
