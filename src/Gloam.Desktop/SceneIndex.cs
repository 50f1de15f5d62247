using Gloam.Engine;

namespace Gloam.Desktop;

/// <summary>
/// What the front end draws and plays in the loaded level: every mesh, light, widget, sound emitter and camera,
/// inactive ones included (they may be switched on later). The level is walked once when it is loaded; after
/// that the scene announces each component added or removed, and <see cref="Refresh"/> sorts them in before
/// the frame is drawn, so a bullet hole or a dialog shows in the frame that made it.
/// </summary>
public sealed class SceneIndex
{
    // Sorted in at Refresh rather than at the announcement: an object made in play is still being set up
    // (static or not) when its components arrive.
    readonly List<Component> arrived = new();
    bool removals;

    public Scene? Scene { get; private set; }
    public List<MeshShape> StaticMeshes { get; } = new();
    public List<MeshShape> DynamicMeshes { get; } = new();
    public List<LightSource> Lights { get; } = new();
    /// <summary>In level order, which is the drawing order among widgets of one layer.</summary>
    public List<ScreenWidget> Widgets { get; } = new();
    public List<SoundEmitter> Emitters { get; } = new();

    /// <summary>Bumped whenever something was added, so the static batches know to look.</summary>
    public int Version { get; private set; }

    public void Reset(Scene scene)
    {
        if (Scene != null)
        {
            Scene.ComponentAdded -= OnAdded;
            Scene.ComponentRemoved -= OnRemoved;
        }
        Scene = scene;
        arrived.Clear();
        removals = false;
        StaticMeshes.Clear(); DynamicMeshes.Clear(); Lights.Clear(); Widgets.Clear(); Emitters.Clear();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i]);
        CollectWidgets();
        scene.ComponentAdded += OnAdded;
        scene.ComponentRemoved += OnRemoved;
        Version++;
    }

    void OnAdded(Component c) => arrived.Add(c);

    void OnRemoved(Component c) => removals = true;

    /// <summary>Takes in what the scene announced since the last call and drops what was destroyed.</summary>
    public void Refresh()
    {
        if (Scene == null) return;
        if (arrived.Count > 0)
        {
            bool widgetAdded = false;
            for (int i = 0; i < arrived.Count; i++)
                widgetAdded |= Sort(arrived[i]);
            arrived.Clear();
            if (widgetAdded) CollectWidgets();
            Version++;
        }
        if (!removals) return;
        removals = false;
        Prune(StaticMeshes); Prune(DynamicMeshes); Prune(Lights); Prune(Emitters); Prune(Widgets);
    }

    void Walk(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) Sort(comps[i]);
        var kids = o.Children;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i]);
    }

    /// <summary>Files a component in its list; widgets are gathered in level order instead. True for a widget.</summary>
    bool Sort(Component c)
    {
        if (!c.IsAttached || c.Object.IsDestroyed) return false;
        switch (c)
        {
            case MeshShape m: (c.Object.IsStaticInHierarchy ? StaticMeshes : DynamicMeshes).Add(m); break;
            case LightSource l: Lights.Add(l); break;
            case SoundEmitter e: Emitters.Add(e); break;
            case ScreenWidget: return true;
        }
        return false;
    }

    void CollectWidgets()
    {
        Widgets.Clear();
        var roots = Scene!.Roots;
        for (int i = 0; i < roots.Count; i++) CollectWidgets(roots[i]);
    }

    void CollectWidgets(SceneObject o)
    {
        if (o.IsDestroyed) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ScreenWidget w) Widgets.Add(w);
        var kids = o.Children;
        for (int i = 0; i < kids.Count; i++) CollectWidgets(kids[i]);
    }

    static void Prune<T>(List<T> list) where T : Component
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsAttached && c.Object.IsDestroyed) continue;
            list[kept++] = c;
        }
        if (kept < list.Count) list.RemoveRange(kept, list.Count - kept);
    }
}
