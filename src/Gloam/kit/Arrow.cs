using Gloam.Engine;

namespace Gloam.Kit;

/// <summary>
/// An arrow stuck in something: a kinematic body with a trigger box, hanging on what it hit. Released, it falls
/// as a solid thing tagged "Usable" that the player can pick up.
/// </summary>
public sealed class Arrow : GameBehaviour, IPickup
{
    public SoundClip? pickupSound;
    /// <summary>True once the arrow has been released and falls (or lies where it fell).</summary>
    [RuntimeOnly] public bool falling;

    /// <summary>Lets go of whatever holds the arrow: it falls, turns solid and becomes something to pick up.</summary>
    public void Release()
    {
        Object.SetParent(null);
        var body = Object.GetComponent<PhysicsBody>()!;
        body.SetKinematic(false);
        BoxVolume().isTrigger = false;
        Object.Tag = GameTags.Usable;
        falling = true;
    }

    /// <summary>The kit's use action on a released arrow: it is taken away.</summary>
    public void PickUpItem(SceneObject user)
    {
        if (!falling) return;
        PlayerKit.PlayPositionalSound(Level, pickupSound, Object.Position);
        Object.Destroy();
    }

    CollisionVolume BoxVolume()
    {
        foreach (var c in Object.Components)
            if (c is CollisionVolume { shape: VolumeShape.Box } v) return v;
        throw new InvalidOperationException($"the arrow '{Object.Path}' has no box volume");
    }
}
