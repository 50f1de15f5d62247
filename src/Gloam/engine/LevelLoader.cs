namespace Gloam.Engine;

/// <summary>Loads levels by name or build index. A load takes effect at the end of the current frame.</summary>
public sealed class LevelLoader
{
    readonly GameEngine engine;

    internal LevelLoader(GameEngine engine, LevelCatalog catalog)
    {
        this.engine = engine;
        Catalog = catalog;
    }

    public LevelCatalog Catalog { get; }

    /// <summary>The level waiting to be loaded at the end of this frame, if any.</summary>
    public LevelEntry? Pending { get; private set; }

    public int ActiveBuildIndex => engine.Scene.BuildIndex;
    public string ActiveLevelName => engine.Scene.Name;

    /// <summary>Every load requested so far, in order (for tools and tests).</summary>
    public List<string> Requests { get; } = new();

    public void LoadLevel(string name)
    {
        if (name == null || !Catalog.TryGet(name, out var entry))
        {
            engine.Log.Error($"there is no level named \"{Printable(name)}\" in the level list; nothing was loaded");
            return;
        }
        Request(entry);
    }

    public void LoadLevel(int buildIndex)
    {
        var entry = Catalog.Get(buildIndex);
        if (entry == null)
        {
            engine.Log.Error($"there is no level with build index {buildIndex}; nothing was loaded");
            return;
        }
        Request(entry);
    }

    void Request(LevelEntry entry)
    {
        Pending = entry;
        Requests.Add(entry.Name);
    }

    internal LevelEntry? TakePending()
    {
        var p = Pending;
        Pending = null;
        return p;
    }

    static string Printable(string? s)
    {
        if (s == null) return "(none)";
        var clean = new string(s.Select(c => char.IsControl(c) ? '?' : c).Take(80).ToArray());
        return s.Length > 80 ? clean + "..." : clean;
    }
}
