using System.Numerics;
using Gloam.Engine;

namespace Gloam.Kit;

/// <summary>
/// A decal's mark (a bullet hole): it shows for its lifetime, shrinks away, and then hands its decal object
/// (this object's parent) back to the object pool.
/// </summary>
public sealed class DecalFader : GameBehaviour
{
    public float lifetime = 30f;
    public float fadeTime = 2f;
    /// <summary>The pool the decal returns to; the level's pool when empty.</summary>
    public ObjectPool? pool;

    float age;

    public float Age => age;

    /// <summary>Starts showing again from full size.</summary>
    public void Restart()
    {
        age = 0;
        Object.LocalScale = Vector3.One;
    }

    protected internal override void OnFrame()
    {
        age += Clock.DeltaTime;
        if (age < lifetime) return;
        float k = fadeTime > 0 ? 1f - (age - lifetime) / fadeTime : 0f;
        if (k > 0)
        {
            Object.LocalScale = new Vector3(k, k, 1f);
            return;
        }
        var home = pool ?? PlayerKit.FindObjectPool(Level);
        if (home != null) home.Return(this);
        else (Object.Parent ?? Object).Destroy();
    }
}
