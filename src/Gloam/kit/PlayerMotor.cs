using System.Numerics;
using Gloam.Engine;

namespace Gloam.Kit;

/// <summary>
/// Walks the player's body capsule from the "Horizontal" and "Vertical" axes, relative to where the main camera
/// looks, lets it fall under the level's gravity, stand on floors, climb low steps and slide along walls.
/// Moves in scaled frame time, so it stands still while the game is paused.
/// </summary>
public sealed class PlayerMotor : GameBehaviour
{
    public float walkSpeed = 3f;
    /// <summary>Ledges up to this height (units) are climbed without a jump.</summary>
    public float stepHeight = 0.3f;
    /// <summary>The fastest fall, in units per second.</summary>
    public float maxFallSpeed = 30f;
    /// <summary>Walked distance between two footsteps.</summary>
    public float stepDistance = 1.4f;
    public SoundClip? footstepSound;
    public float footstepVolume = 0.5f;
    /// <summary>Locks and hides the cursor when the player first appears and whenever play resumes after a pause.</summary>
    public bool lockCursor = true;

    const float GroundNormal = 0.65f;
    const int ResolvePasses = 4;

    readonly List<CollisionVolume> nearby = new();
    CollisionVolume? body;
    Vector3 velocity;
    float strideLeft;
    bool stopped;

    /// <summary>True while the capsule rests on something solid.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>The velocity of the last move, units per second.</summary>
    public Vector3 Velocity => velocity;

    /// <summary>Footsteps played so far.</summary>
    public int FootstepCount { get; private set; }

    protected internal override void OnCreated()
    {
        if (footstepSound == null && Engine.Sounds.Has("footstep")) footstepSound = Engine.Sounds.Get("footstep");
        strideLeft = stepDistance * 0.5f;
    }

    protected internal override void OnFirstFrame()
    {
        body = FindBody();
        if (body == null) Log.Warning($"{Level.Name}: '{Object.Path}' PlayerMotor: the player has no solid collision volume, it walks through everything");
        if (lockCursor) LockCursor();
    }

    void LockCursor()
    {
        Window.CursorLocked = true;
        Window.CursorVisible = false;
    }

    CollisionVolume? FindBody()
    {
        CollisionVolume? any = null;
        foreach (var c in Object.Components)
        {
            if (c is not CollisionVolume v || v.isTrigger) continue;
            if (v.shape == VolumeShape.Capsule) return v;
            any ??= v;
        }
        return any;
    }

    protected internal override void OnFrame()
    {
        if (Clock.TimeScale <= 0)
        {
            stopped = true;
            return;
        }
        // A pause menu frees the cursor for its buttons; walking on needs it back.
        if (stopped && lockCursor) LockCursor();
        stopped = false;
        float dt = Clock.DeltaTime;
        if (dt <= 0) return;

        var wish = WishDirection() * walkSpeed;
        velocity.X = wish.X;
        velocity.Z = wish.Z;
        velocity.Y = MathF.Max(velocity.Y + Physics.Gravity.Y * dt, -maxFallSpeed);
        if (IsGrounded && velocity.Y < 0) velocity.Y = MathF.Max(velocity.Y, -2f); // pressed onto the floor, not falling

        if (body == null || !body.IsLive)
        {
            Object.Position += new Vector3(velocity.X, 0, velocity.Z) * dt;
            return;
        }

        Physics.SyncTransforms();
        var start = Object.Position;
        bool wasGrounded = IsGrounded;
        Move(velocity * dt, climb: wasGrounded);
        if (wasGrounded && !IsGrounded && velocity.Y <= 0) SnapDown();

        var moved = Horizontal(Object.Position - start);
        velocity.X = moved.X / dt;
        velocity.Z = moved.Z / dt;
        Footsteps(moved.Length());
    }

    Vector3 WishDirection()
    {
        float h = Input.GetAxis(Axes.Horizontal), v = Input.GetAxis(Axes.Vertical);
        if (h == 0 && v == 0) return Vector3.Zero;
        var view = Level.MainCamera?.Object ?? Object;
        var forward = Horizontal(view.Forward);
        var right = Horizontal(view.Right);
        if (forward.LengthSquared() < 1e-6f) forward = Vector3.Cross(right, Vector3.UnitY);
        if (right.LengthSquared() < 1e-6f) right = Vector3.Cross(Vector3.UnitY, forward);
        forward = Vector3.Normalize(forward);
        right = Vector3.Normalize(right);
        var wish = right * h + forward * v;
        float len = wish.Length();
        return len > 1f ? wish / len : wish;
    }

    static Vector3 Horizontal(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Moves in slices no longer than half the capsule radius, so nothing thin is skipped at any frame rate.</summary>
    void Move(Vector3 move, bool climb)
    {
        body!.CapsuleSegment(out _, out _, out float r);
        float slice = MathF.Max(0.02f, r * 0.5f);
        int n = Math.Clamp((int)MathF.Ceiling(move.Length() / slice), 1, 64);
        var part = move / n;
        IsGrounded = false;
        for (int i = 0; i < n; i++)
        {
            Object.Position += part;
            Resolve(climb);
        }
    }

    /// <summary>
    /// Pushes the capsule out of every solid volume it overlaps. Floors push straight up, so slopes hold the player;
    /// when climbing, an edge that the lower end meets within the step height lifts it onto the ledge.
    /// </summary>
    void Resolve(bool climb)
    {
        for (int pass = 0; pass < ResolvePasses; pass++)
        {
            body!.CapsuleSegment(out var a, out var b, out float r);
            var rv = new Vector3(r);
            nearby.Clear();
            Physics.QueryBounds(new Bounds(Vector3.Min(a, b) - rv, Vector3.Max(a, b) + rv), nearby);
            bool pushed = false;
            for (int i = 0; i < nearby.Count; i++)
            {
                var other = nearby[i];
                if (!Blocks(other)) continue;
                body.CapsuleSegment(out a, out b, out r);
                if (!PhysicsWorld.CapsulePush(a, b, r, other, out var push)) continue;
                float len = push.Length();
                if (len < 1e-6f) continue;
                var n = push / len;
                if (n.Y > GroundNormal)
                {
                    push = new Vector3(0, len / n.Y, 0);
                    Landed();
                }
                else if (climb && n.Y > 0.05f && EdgeLift(n, len, r) is float lift)
                {
                    push = new Vector3(0, lift, 0);
                    Landed();
                }
                else if (n.Y < -GroundNormal && velocity.Y > 0) velocity.Y = 0;
                Object.Position += push;
                pushed = true;
            }
            if (!pushed) return;
        }
    }

    void Landed()
    {
        IsGrounded = true;
        if (velocity.Y < 0) velocity.Y = 0;
    }

    /// <summary>
    /// The lift that puts the lower end of the capsule on top of an edge it touches, when that edge lies no higher
    /// than the step height above the capsule's bottom; null for anything higher.
    /// </summary>
    float? EdgeLift(Vector3 n, float depth, float r)
    {
        float dist = r - depth;                  // from the end sphere's centre to the edge
        float below = dist * n.Y;                // how far the edge lies below that centre
        if (r - below > stepHeight) return null; // the edge's height above the capsule's bottom
        float across = dist * MathF.Sqrt(MathF.Max(0, 1 - n.Y * n.Y));
        return MathF.Sqrt(MathF.Max(0, r * r - across * across)) - below + 1e-4f;
    }

    bool Blocks(CollisionVolume other)
    {
        if (other == body || other.isTrigger || !other.IsLive) return false;
        if (other.Object == Object || IsPartOfPlayer(other.Object)) return false;
        return !Physics.IsIgnoring(body!, other);
    }

    bool IsPartOfPlayer(SceneObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p == Object) return true;
        return false;
    }

    /// <summary>Walking off a low ledge or down a slope keeps the player on the floor instead of hopping.</summary>
    void SnapDown()
    {
        var before = Object.Position;
        Move(new Vector3(0, -stepHeight, 0), climb: false);
        if (!IsGrounded) Object.Position = before;
    }

    void Footsteps(float walked)
    {
        if (!IsGrounded || walked <= 1e-5f)
        {
            if (walked <= 1e-5f) strideLeft = MathF.Min(strideLeft, stepDistance * 0.5f);
            return;
        }
        strideLeft -= walked;
        if (strideLeft > 0) return;
        strideLeft += stepDistance;
        FootstepCount++;
        if (footstepSound != null && body != null)
        {
            body.CapsuleSegment(out var a, out var b, out float r);
            var feet = (a.Y < b.Y ? a : b) - new Vector3(0, r, 0);
            PlayClipAtPoint(footstepSound, feet, footstepVolume);
        }
    }
}
