namespace Gloam.Engine;

/// <summary>Anything attached to a scene object: engine parts (volumes, labels, lights) and behaviours.</summary>
public abstract class Component
{
    SceneObject? owner;

    /// <summary>The object this component sits on.</summary>
    public SceneObject Object => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public GameEngine Engine => Object.Scene.Engine;

    public bool IsAttached => owner != null;

    /// <summary>The object, or null while detached: for the engine's hot loops, which must not throw.</summary>
    internal SceneObject? Owner => owner;

    internal void Attach(SceneObject o) => owner = o;

    /// <summary>Engine parts hook activation changes here (register with physics, start sounds...).</summary>
    internal virtual void OnActiveChanged(bool activeInHierarchy) { }

    /// <summary>Called once when the object is removed from the level.</summary>
    internal virtual void OnRemoved() { }

    public override string ToString() => owner == null ? GetType().Name : $"{GetType().Name} on {owner.Path}";
}
