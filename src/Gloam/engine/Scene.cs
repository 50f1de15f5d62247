using System.Numerics;

namespace Gloam.Engine;

/// <summary>Look of a level: ambient light, fog and sky, read by the renderer.</summary>
public sealed class LevelEnvironment
{
    public Vector3 AmbientColor = new(0.05f, 0.05f, 0.07f);
    public Vector3 FogColor = new(0.02f, 0.02f, 0.03f);
    public float FogDensity = 0.08f;
    public Vector3 SkyColor = new(0.01f, 0.01f, 0.02f);
    /// <summary>Name of the looping ambience the level plays, empty for none.</summary>
    public string Ambience = "";
}

/// <summary>One loaded level: its objects, tag index, physics world and scheduler.</summary>
public sealed class Scene
{
    readonly List<SceneObject> roots = new();
    // Room for a frame's removals from the start, so the first object destroyed in play allocates nothing.
    readonly List<SceneObject> destroyQueue = new(16);
    int nextObjectId;

    internal Scene(GameEngine engine, string name, int buildIndex)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
        Tags = new TagIndex();
        Scheduler = new Scheduler(this);
        Physics = new PhysicsWorld(this);
    }

    public GameEngine Engine { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public TagIndex Tags { get; }
    public Scheduler Scheduler { get; }
    public PhysicsWorld Physics { get; }
    public LevelEnvironment Environment { get; } = new();
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>
    /// Raised when a component is attached to an object of this level, active or not, while it is being built
    /// and during play (a bullet hole, a dialog), so that readers such as the front end need not search the tree.
    /// </summary>
    public event Action<Component>? ComponentAdded;

    /// <summary>Raised when a component leaves with its object: destroyed at a frame's end, or with the level.</summary>
    public event Action<Component>? ComponentRemoved;

    /// <summary>True once the level has been brought to life; objects built before that wait for it.</summary>
    public bool IsLive { get; private set; }

    internal int NextObjectId() => ++nextObjectId;

    /// <summary>
    /// Counts what may move, show or hide a static piece: a static object moved, any object switched on or off or
    /// destroyed, an object given a new parent or made static or not. While it stands still, the renderer's static
    /// batches need not look at each of their pieces.
    /// </summary>
    public int StaticChanges { get; private set; }

    internal void NoteStaticChange() => StaticChanges++;

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name);
        if (parent == null) roots.Add(o); else parent.AttachChildDuringBuild(o);
        bool parentActive = parent == null ? IsLive : parent.ActiveInHierarchy;
        if (parentActive) o.UpdateHierarchy(true);
        return o;
    }

    internal void AddRoot(SceneObject o) => roots.Add(o);
    internal void RemoveRoot(SceneObject o) => ReferenceList.Remove(roots, o);

    /// <summary>Activates the level: every behaviour on an active object is created, then first frames follow.</summary>
    internal void GoLive()
    {
        if (IsLive) return;
        IsLive = true;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].ActiveSelf) roots[i].UpdateHierarchy(true);
        // What sleeps in the level (a text shown later, a monster that enters) is made ready now, so that switching
        // it on in the middle of play allocates nothing of the engine's.
        foreach (var o in AllObjects())
        {
            if (o.ActiveInHierarchy) continue;
            Tags.Expect(o);
            foreach (var c in o.Components)
                if (c is GameBehaviour { Created: false } b) Scheduler.Expect(b, loading: true);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        ComponentAdded?.Invoke(c);
        if (!c.Object.ActiveInHierarchy)
        {
            if (IsLive && c is GameBehaviour sleeping) Scheduler.Expect(sleeping);
            return;
        }
        if (c is GameBehaviour b) Scheduler.Create(b);
        c.OnActiveChanged(true);
    }

    internal void OnObjectActiveChanged(SceneObject o, bool active, bool first)
    {
        NoteStaticChange();
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is GameBehaviour b)
            {
                if (active) Scheduler.Create(b);
                else Scheduler.OnDeactivated(b);
            }
            c.OnActiveChanged(active);
        }
    }

    // ---------------- lookups ----------------

    /// <summary>Finds an object by its path of names from the level root, such as "Canvas/AmmoTally".</summary>
    public SceneObject? Find(string path)
    {
        var parts = path.Trim('/').Split('/');
        SceneObject? current = null;
        foreach (var part in parts)
        {
            var list = current == null ? roots : current.Children;
            current = null;
            for (int i = 0; i < list.Count; i++)
                if (list[i].Name == part && !list[i].IsDestroyed) { current = list[i]; break; }
            if (current == null) return null;
        }
        return current;
    }

    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var r in roots.ToArray())
            foreach (var o in r.SelfAndDescendants()) yield return o;
    }

    public T? FindFirstActive<T>() where T : GameBehaviour
    {
        var list = Scheduler.Behaviours;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && t.IsActiveAndEnabled) return t;
        return null;
    }

    /// <summary>The first active camera marked as the main one.</summary>
    public CameraView? MainCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].IsMain) return cameras[i];
            return null;
        }
    }

    readonly List<CameraView> cameras = new();
    internal void CameraActiveChanged(CameraView cam, bool active)
    {
        ReferenceList.Remove(cameras, cam);
        if (active) cameras.Add(cam);
    }

    // ---------------- removal ----------------

    internal void Destroy(SceneObject o)
    {
        if (o.DestroyPending || o.IsDestroyed) return;
        destroyQueue.Add(o);
        MarkDestroyPending(o);
    }

    // Walked by index: a text or a prop removed in the middle of a level costs no enumerators.
    void MarkDestroyPending(SceneObject o)
    {
        o.DestroyPending = true;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is GameBehaviour b) Scheduler.OnDeactivated(b);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) MarkDestroyPending(children[i]);
    }

    internal void FlushDestroyed()
    {
        if (destroyQueue.Count == 0) { Scheduler.Compact(); return; }
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var o = destroyQueue[i];
            if (o.IsDestroyed) continue;
            o.DetachFromParentForRemoval();
            RemoveSubtree(o);
        }
        destroyQueue.Clear();
        Scheduler.Compact();
    }

    void RemoveSubtree(SceneObject o)
    {
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) RemoveSubtree(children[i]);
        Tags.Remove(o);
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is GameBehaviour b) Scheduler.OnRemoved(b);
            c.OnRemoved();
            ComponentRemoved?.Invoke(c);
        }
        o.IsDestroyed = true;
        NoteStaticChange();
    }

    /// <summary>Ends the level: routines stop, sounds of its emitters end, nothing of it is notified again.</summary>
    internal void Unload()
    {
        Scheduler.EndEverything();
        // The whole level goes: the physics world and the tag index are emptied in one sweep each, so that each
        // object's removal below finds nothing left to take out of them.
        Physics.Clear();
        Tags.Clear();
        foreach (var r in roots.ToArray()) RemoveSubtree(r);
        roots.Clear();
        Scheduler.Compact();
        IsLive = false;
    }
}
