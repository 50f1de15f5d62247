using System.Numerics;

namespace Gloam.Engine;

/// <summary>
/// An object of the loaded level: activation, tag, name, layer, placement in its parent, children and components.
/// Axes: +X right, +Y up, +Z forward.
/// </summary>
public sealed class SceneObject
{
    readonly List<SceneObject> children = new();
    readonly List<Component> components = new();
    string tag = GameTags.Untagged;
    bool activeSelf = true;
    bool activeInHierarchy;
    bool everActive;

    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    bool worldDirty = true;
    Vector3 worldPosition;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 worldScale = Vector3.One;

    internal int TagSlot = -1;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Id = scene.NextObjectId();
    }

    public Scene Scene { get; }
    public int Id { get; }
    public string Name { get; set; }
    public int Layer { get; set; }

    /// <summary>Static objects never move; the renderer may batch them.</summary>
    public bool IsStatic
    {
        get => isStatic;
        set
        {
            if (isStatic == value) return;
            isStatic = value;
            Scene.NoteStaticChange();
        }
    }
    bool isStatic;

    /// <summary>Whether this object or one above it is static, so that the renderer batches its pieces.</summary>
    public bool IsStaticInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (o.isStatic) return true;
            return false;
        }
    }

    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    /// <summary>Bumped whenever the world placement may have changed.</summary>
    public int TransformVersion { get; private set; }

    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending { get; set; }

    public string Tag
    {
        get => tag;
        set
        {
            value ??= GameTags.Untagged;
            if (value == tag) return;
            if (activeInHierarchy) Scene.Tags.Remove(this);
            tag = value;
            if (activeInHierarchy) Scene.Tags.Add(this);
        }
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>
    /// The names from the level's root down to this object. Built once and kept while the name and the parent's
    /// path stay the same, as sounds and logs ask for it every time they name an object.
    /// </summary>
    public string Path
    {
        get
        {
            if (Parent == null) return Name;
            var parentPath = Parent.Path;
            if (!ReferenceEquals(pathParent, parentPath) || !ReferenceEquals(pathName, Name))
            {
                path = parentPath + "/" + Name;
                pathParent = parentPath;
                pathName = Name;
            }
            return path!;
        }
    }

    string? path, pathParent, pathName;

    // ---------------- activation ----------------

    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value) return;
        activeSelf = value;
        bool parentActive = Parent == null ? Scene.IsLive : Parent.activeInHierarchy;
        UpdateHierarchy(value && parentActive);
    }

    internal void UpdateHierarchy(bool nowActive)
    {
        if (nowActive == activeInHierarchy) return;
        activeInHierarchy = nowActive;
        if (nowActive) Scene.Tags.Add(this); else Scene.Tags.Remove(this);
        bool first = nowActive && !everActive;
        if (nowActive) everActive = true;
        Scene.OnObjectActiveChanged(this, nowActive, first);
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.activeSelf) c.UpdateHierarchy(nowActive);
        }
    }

    internal bool EverActive => everActive;

    /// <summary>Removes the object, its children and its behaviours at the end of the frame. Its routines end now.</summary>
    public void Destroy() => Scene.Destroy(this);

    // ---------------- hierarchy ----------------

    public void SetParent(SceneObject? newParent, bool keepWorldPlacement = true)
    {
        if (newParent == Parent) return;
        for (var p = newParent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Path}' cannot become a child of its own descendant '{newParent!.Path}'");
        Scene.NoteStaticChange(); // it may join or leave a static hierarchy
        var pos = Position; var rot = Rotation;
        if (Parent != null) ReferenceList.Remove(Parent.children, this);
        if (Parent == null) Scene.RemoveRoot(this);
        Parent = newParent;
        if (newParent == null) Scene.AddRoot(this); else newParent.children.Add(this);
        if (keepWorldPlacement) { Position = pos; Rotation = rot; } else MarkDirty();
        bool parentActive = newParent == null ? Scene.IsLive : newParent.activeInHierarchy;
        UpdateHierarchy(activeSelf && parentActive);
    }

    internal void AttachChildDuringBuild(SceneObject child)
    {
        child.Parent = this;
        children.Add(child);
    }

    internal void DetachFromParentForRemoval()
    {
        if (Parent != null) ReferenceList.Remove(Parent.children, this);
        else Scene.RemoveRoot(this);
    }

    public SceneObject? FindChild(string name)
    {
        foreach (var c in children) if (c.Name == name) return c;
        return null;
    }

    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in children)
            foreach (var d in c.SelfAndDescendants()) yield return d;
    }

    // ---------------- components ----------------

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.IsAttached) throw new InvalidOperationException($"{component} is already attached");
        component.Attach(this);
        components.Add(component);
        Scene.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i])) return components[i];
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) into.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>Components of a type on this object and all its descendants, inactive ones included.</summary>
    public List<T> GetComponentsInChildren<T>() where T : class
    {
        var list = new List<T>();
        foreach (var o in SelfAndDescendants()) o.GetComponents(list);
        return list;
    }

    // ---------------- placement ----------------

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set
        {
            if (Parent == null) LocalPosition = value;
            else
            {
                var p = Parent;
                var inv = Quaternion.Inverse(p.Rotation);
                var local = Vector3.Transform(value - p.Position, inv);
                var s = p.LossyScale;
                LocalPosition = new Vector3(Div(local.X, s.X), Div(local.Y, s.Y), Div(local.Z, s.Z));
            }
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 LossyScale { get { Refresh(); return worldScale; } }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>A point given in this object's local frame, in world coordinates.</summary>
    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * LossyScale, Rotation);

    static float Div(float a, float b) => b == 0 ? 0 : a / b;

    /// <summary>Collision volumes of this object in the physics grid, which must hear when it moves.</summary>
    internal int VolumesInPhysics;

    void MarkDirty() => MarkDirty(Parent?.IsStaticInHierarchy ?? false);

    /// <param name="staticAbove">Whether an object above this one is static: found once where the move began, not again for every child.</param>
    void MarkDirty(bool staticAbove)
    {
        TransformVersion++;
        bool isStaticHere = staticAbove || isStatic;
        if (isStaticHere) Scene.NoteStaticChange();
        if (worldDirty) return; // descendants of a dirty object are dirty as well, and were announced
        worldDirty = true;
        if (VolumesInPhysics > 0) Scene.Physics.ObjectMoved(this);
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty(isStaticHere);
    }

    void Refresh()
    {
        if (!worldDirty) return;
        if (Parent == null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            var p = Parent;
            var pr = p.Rotation;
            var ps = p.LossyScale;
            worldPosition = p.Position + Vector3.Transform(localPosition * ps, pr);
            // Quaternion.Multiply(a, b) applies b first, then a: a child turns inside its parent's frame.
            worldRotation = Quaternion.Normalize(pr * localRotation);
            worldScale = ps * localScale;
        }
        worldDirty = false;
    }

    public override string ToString() => Path;
}
