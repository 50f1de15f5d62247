using Gloam.Engine;
using Gloam.Kit;

namespace Gloam.Interaction;

/// <summary>
/// A thing the player kit's use action picks up (it sits on a solid object tagged "Usable"). Before it goes,
/// whatever the kit has stuck on it is handed back: bullet holes return to the object pool, arrows fall.
/// </summary>
public abstract class KitPickup : GameBehaviour
{
    /// <summary>The pickup's own placement; its position is where the sounds play.</summary>
    protected SceneObject myTransform = null!;

    /// <summary>Plays a clip with the kit's positional sound at the pickup.</summary>
    protected void PlayAtPickup(SoundClip? clip) => PlayerKit.PlayPositionalSound(Level, clip, myTransform.Position);

    /// <summary>Hands back the decals and arrows that hang on the pickup or anything below it.</summary>
    protected void FreePooledObjects()
    {
        var decals = Object.GetComponentsInChildren<DecalFader>();
        if (decals.Count > 0)
        {
            var pool = PlayerKit.FindObjectPool(Level)!;
            foreach (var fader in decals) pool.Return(fader);
        }
        foreach (var arrow in Object.GetComponentsInChildren<Arrow>()) arrow.Release();
    }
}
