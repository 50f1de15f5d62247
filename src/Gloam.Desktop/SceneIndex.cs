using Gloam.Engine;

namespace Gloam.Desktop;

/// <summary>
/// What the front end draws and plays in the loaded level: every mesh, light, widget, sound emitter and camera,
/// inactive ones included (they may be switched on later). Walked again now and then to pick up objects that
/// behaviours create during play; destroyed ones drop out.
/// </summary>
public sealed class SceneIndex
{
    readonly HashSet<Component> known = new(ReferenceEqualityComparer.Instance);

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
        Scene = scene;
        known.Clear();
        StaticMeshes.Clear(); DynamicMeshes.Clear(); Lights.Clear(); Widgets.Clear(); Emitters.Clear();
        Version++;
        Refresh();
    }

    /// <summary>Adds what is new and drops what was destroyed.</summary>
    public void Refresh()
    {
        if (Scene == null) return;
        bool added = false;
        var roots = Scene.Roots;
        for (int i = 0; i < roots.Count; i++) added |= Walk(roots[i]);
        if (added)
        {
            Widgets.Clear();
            for (int i = 0; i < roots.Count; i++) CollectWidgets(roots[i]);
            Version++;
        }
        Prune(StaticMeshes); Prune(DynamicMeshes); Prune(Lights); Prune(Emitters); Prune(Widgets);
    }

    bool Walk(SceneObject o)
    {
        if (o.IsDestroyed) return false;
        bool added = false;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!known.Add(c)) continue;
            added = true;
            switch (c)
            {
                case MeshShape m: (IsStaticInHierarchy(o) ? StaticMeshes : DynamicMeshes).Add(m); break;
                case LightSource l: Lights.Add(l); break;
                case SoundEmitter e: Emitters.Add(e); break;
            }
        }
        var kids = o.Children;
        for (int i = 0; i < kids.Count; i++) added |= Walk(kids[i]);
        return added;
    }

    /// <summary>A piece is static when it or one of its parents promises not to move: a lamp post's arm with the post.</summary>
    static bool IsStaticInHierarchy(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.IsStatic) return true;
        return false;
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

    void Prune<T>(List<T> list) where T : Component
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsAttached && c.Object.IsDestroyed) { known.Remove(c); continue; }
            list[kept++] = c;
        }
        if (kept < list.Count) list.RemoveRange(kept, list.Count - kept);
    }
}
