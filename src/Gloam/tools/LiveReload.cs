using System.Numerics;
using System.Text.Json.Nodes;
using Gloam.Engine;
using Gloam.Engine.Levels;

namespace Gloam.Tools;

/// <summary>
/// The designer's live reload (--dev): a few times a second it looks at the open level's file and the templates
/// it is built from, and when one was saved it checks the level as --check would. A sound level is loaded again
/// at once, with the player put back where they stood if the player is still in it; a level with problems keeps
/// the last good version running and lists the problems until the next save mends them.
/// </summary>
public sealed class LiveReload
{
    /// <summary>Seconds between looks at the files.</summary>
    public const float PollSeconds = 0.25f;

    readonly GameEngine engine;
    readonly Dictionary<string, (DateTime Written, long Length)> stamps = new(StringComparer.Ordinal);
    readonly List<string> problems = new();
    string watchedLevel = "";
    float untilPoll;

    public LiveReload(GameEngine engine) => this.engine = engine;

    /// <summary>The problems of the last save that failed the check, as "file: object: field: problem"; empty when it is sound.</summary>
    public IReadOnlyList<string> Problems => problems;

    /// <summary>How many times the level was loaded again.</summary>
    public int Reloads { get; private set; }

    /// <summary>Call once a frame with the real time that passed.</summary>
    public void Update(float seconds)
    {
        var level = engine.Scene.Name;
        if (level != watchedLevel) { Watch(level); return; }
        untilPoll -= seconds;
        if (untilPoll > 0) return;
        untilPoll = PollSeconds;
        if (!Changed()) return;
        Stamp();
        TryReload();
    }

    void Watch(string level)
    {
        watchedLevel = level;
        problems.Clear();
        untilPoll = PollSeconds;
        Stamp();
    }

    bool Changed()
    {
        foreach (var file in WatchedFiles())
            if (!stamps.TryGetValue(file, out var was) || was != StampOf(file)) return true;
        return false;
    }

    void Stamp()
    {
        stamps.Clear();
        foreach (var file in WatchedFiles()) stamps[file] = StampOf(file);
    }

    static (DateTime, long) StampOf(string file)
    {
        var info = new FileInfo(file);
        return info.Exists ? (info.LastWriteTimeUtc, info.Length) : (DateTime.MinValue, -1);
    }

    /// <summary>The level's file and every template it names, and the templates those name, as they are on disk now.</summary>
    List<string> WatchedFiles()
    {
        var files = new List<string>();
        if (!engine.Levels.Catalog.TryGet(watchedLevel, out var entry)) return files;
        files.Add(entry.File);
        var dir = Path.Combine(engine.ContentRoot, "templates");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < files.Count && files.Count < 256; i++)
            foreach (var name in TemplateNames(files[i]))
            {
                var file = Path.Combine(dir, name + ".json");
                if (seen.Add(name) && ContentPaths.IsInside(engine.ContentRoot, file)) files.Add(file);
            }
        return files;
    }

    static IEnumerable<string> TemplateNames(string file)
    {
        var names = new List<string>();
        if (LevelJson.ReadFile(file, out _) is { } root) Collect(root, names);
        return names;
    }

    static void Collect(JsonNode node, List<string> names)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (key, value) in o)
                {
                    if (key == "template" && value is JsonValue v && v.TryGetValue<string>(out var name)) names.Add(name);
                    else if (value != null) Collect(value, names);
                }
                break;
            case JsonArray a:
                foreach (var item in a) if (item != null) Collect(item, names);
                break;
        }
    }

    void TryReload()
    {
        if (!engine.Levels.Catalog.TryGet(watchedLevel, out var entry)) return;
        // The check runs on a builder of its own, so a broken template never reaches the level that is running.
        var candidate = new LevelBuilder(engine);
        var found = candidate.TemplateProblems.Concat(candidate.Check(entry.File)).ToList();
        problems.Clear();
        if (found.Count > 0)
        {
            foreach (var p in found) problems.Add(p.ToString());
            engine.Log.Warning($"{watchedLevel} was saved with {found.Count} problem{(found.Count == 1 ? "" : "s")}; the last good version keeps running");
            return;
        }
        var kept = PlayerPlaces();
        engine.Builder.ReloadTemplates();
        engine.LoadLevelNow(watchedLevel);
        foreach (var (path, position, rotation) in kept)
            if (engine.Scene.Find(path) is { } o) PutBack(o, position, rotation);
        Reloads++;
        engine.Log.Info($"{watchedLevel} reloaded after a save");
    }

    /// <summary>Where the player and their eye stand, by path, to put them back after the reload.</summary>
    List<(string Path, Vector3 Position, Quaternion Rotation)> PlayerPlaces()
    {
        var places = new List<(string, Vector3, Quaternion)>();
        foreach (var o in engine.Scene.AllObjects())
            if (o.Tag == "Player" || (o.Parent is { } p && p.Tag == "Player" && HasLook(o)))
                places.Add((o.Path, o.Position, o.Rotation));
        return places;
    }

    static bool HasLook(SceneObject o)
    {
        foreach (var c in o.Components) if (c is ILookComponent) return true;
        return false;
    }

    static void PutBack(SceneObject o, Vector3 position, Quaternion rotation)
    {
        o.Position = position;
        o.Rotation = rotation;
        // A look component would turn the object back; it takes the kept facing as its own.
        foreach (var c in o.Components)
            if (c is ILookComponent look) look.LookFrom(o.LocalRotation);
    }
}
