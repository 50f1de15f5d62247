using System.Numerics;

namespace Gloam.Engine;

/// <summary>
/// Moves the falling bodies: gravity, velocity, and a push out of the solid volumes they sink into, with a
/// grounded flag and some friction when the push points up.
/// </summary>
sealed class BodyIntegrator
{
    readonly PhysicsWorld world;
    readonly PhysicsGrid grid;
    readonly List<PhysicsBody> dynamicBodies = new();
    readonly List<CollisionVolume> scratch = new();

    internal BodyIntegrator(PhysicsWorld world, PhysicsGrid grid)
    {
        this.world = world;
        this.grid = grid;
    }

    internal void SetFalling(PhysicsBody body, bool falling)
    {
        // Only a body that falls is looked for in the list: a level of many kinematic bodies loads in linear time.
        if (body.Falling) ReferenceList.Remove(dynamicBodies, body);
        body.Falling = falling;
        if (falling) dynamicBodies.Add(body);
    }

    internal void Integrate(float dt, Vector3 gravity)
    {
        for (int i = 0; i < dynamicBodies.Count; i++)
        {
            var body = dynamicBodies[i];
            if (body.isKinematic || !body.Object.ActiveInHierarchy || body.Object.DestroyPending) continue;
            if (body.useGravity) body.velocity += gravity * dt;
            var o = body.Object;
            o.Position += body.velocity * dt;
            body.Grounded = false;
            var vol = o.GetComponent<CollisionVolume>();
            if (vol == null || !vol.IsLive || vol.isTrigger) continue;
            grid.Refresh(vol);
            var bounds = vol.CachedBounds;
            var ext = (bounds.Max - bounds.Min) * 0.5f;
            float r = MathF.Max(0.05f, MathF.Min(ext.X, MathF.Min(ext.Y, ext.Z)));
            var centre = (bounds.Min + bounds.Max) * 0.5f;
            var push = ResolveSphere(centre, r, vol);
            if (push != Vector3.Zero)
            {
                o.Position += push;
                var n = Vector3.Normalize(push);
                float into = Vector3.Dot(body.velocity, n);
                if (into < 0) body.velocity -= n * into;
                if (n.Y > 0.6f) { body.Grounded = true; body.velocity *= 0.8f; }
            }
        }
    }

    Vector3 ResolveSphere(Vector3 c, float r, CollisionVolume self)
    {
        var total = Vector3.Zero;
        scratch.Clear();
        grid.QueryBounds(new Bounds(c - new Vector3(r), c + new Vector3(r)), scratch);
        for (int i = 0; i < scratch.Count; i++)
        {
            var v = scratch[i];
            if (v == self || v.isTrigger || world.IsIgnoring(v, self)) continue;
            if (NarrowPhase.CapsulePush(c, c, r, v, out var p)) total += p;
        }
        return total;
    }

    internal void Clear()
    {
        foreach (var body in dynamicBodies) body.Falling = false;
        dynamicBodies.Clear();
    }
}
