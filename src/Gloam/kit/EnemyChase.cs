using System.Numerics;
using Gloam.Engine;

namespace Gloam.Kit;

/// <summary>
/// An enemy's pursuit: once it sees the player near by it walks at them, turning toward them, sliding along walls
/// and feeling its way round corners, and strikes when within reach. It gives up when the player gets far away.
/// </summary>
public sealed class EnemyChase : GameBehaviour
{
    const int ResolvePasses = 3;
    const float ProbeLength = 0.7f;
    /// <summary>Seconds the way ahead must stay clear before the enemy stops following an obstacle.</summary>
    const float ClearBeforeStraight = 0.4f;

    public float sightRange = 9f;
    public float loseRange = 18f;
    /// <summary>Knows where the player is without seeing them (it has heard them): it comes however far and never gives up.</summary>
    public bool hunting;
    public float walkSpeed = 1.6f;
    /// <summary>Degrees per second.</summary>
    public float turnSpeed = 220f;
    public float attackRange = 1.3f;
    public float attackDamage = 15f;
    public float attackInterval = 1.4f;
    /// <summary>Height of the eyes above the enemy's origin, for seeing the player.</summary>
    public float eyeHeight = 0.6f;
    public SoundClip? growlSound;
    public SoundClip? playerHurtSound;
    [RuntimeOnly] public bool chasing;

    readonly List<CollisionVolume> nearby = new();
    PlayerCharacter? player;
    CollisionVolume? body;
    double nextAttack;
    /// <summary>Which way round an obstacle the enemy keeps going: +1 or -1, 0 while the way is clear.</summary>
    int detourSide;
    float clearFor;

    public int Attacks { get; private set; }

    protected internal override void OnFirstFrame()
    {
        player = PlayerKit.FindPlayer(Level);
        foreach (var c in Object.Components)
            if (c is CollisionVolume { isTrigger: false } v) { body = v; break; }
    }

    protected internal override void OnFrame()
    {
        float dt = Clock.DeltaTime;
        if (dt <= 0 || player == null || player.IsDead || !player.Object.ActiveInHierarchy) return;
        var to = player.Object.Position - Object.Position;
        to.Y = 0;
        float dist = to.Length();
        if (!chasing)
        {
            if (!hunting && (dist > sightRange || !SeesPlayer())) return;
            chasing = true;
            PlayClipAtPoint(growlSound, Object.Position, 1f);
        }
        else if (dist > loseRange && !hunting)
        {
            chasing = false;
            return;
        }
        if (dist < 1e-4f) return;
        var dir = to / dist;
        Face(dir, dt);
        if (dist <= attackRange)
        {
            if (Clock.Time >= nextAttack) Attack();
            return;
        }
        Walk(dir, MathF.Min(walkSpeed * dt, dist - attackRange * 0.9f));
    }

    bool SeesPlayer()
    {
        var eye = Object.Position + new Vector3(0, eyeHeight, 0);
        var target = player!.Object.Position;
        var ray = target - eye;
        float len = ray.Length();
        return len < 1e-4f || (Physics.Raycast(eye, ray, len + 0.5f, out var hit) && hit.Tag == GameTags.Player);
    }

    void Face(Vector3 dir, float dt)
    {
        var want = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
        var now = Object.Rotation;
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(now, want)), 0f, 1f));
        float step = turnSpeed * MathF.PI / 180f * dt;
        Object.Rotation = angle <= step || angle < 1e-4f ? want : Quaternion.Slerp(now, want, step / angle);
    }

    void Attack()
    {
        nextAttack = Clock.Time + attackInterval;
        Attacks++;
        PlayClipAtPoint(growlSound, Object.Position, 1f);
        PlayerKit.PlayPositionalSound(Level, playerHurtSound, player!.Object.Position);
        player.ApplyDamage(attackDamage);
    }

    /// <summary>
    /// Steps toward the player; when something is in the way it turns to the nearest open direction on one side and
    /// keeps to that side until the way ahead has been clear for a moment, so it follows a wall instead of dithering.
    /// </summary>
    void Walk(Vector3 dir, float distance)
    {
        if (distance <= 0) return;
        var knee = Object.Position + new Vector3(0, 0.1f - eyeHeight * 0.5f, 0);
        var heading = dir;
        if (!Blocked(knee, dir))
        {
            clearFor += Clock.DeltaTime;
            if (clearFor >= ClearBeforeStraight) detourSide = 0;
        }
        else
        {
            clearFor = 0;
            if (detourSide == 0) detourSide = Random.Range(0f, 1f) < 0.5f ? -1 : 1;
            heading = OpenDirection(knee, dir, detourSide) ?? OpenDirection(knee, dir, detourSide = -detourSide) ?? -dir;
        }
        Object.Position += heading * distance;
        StayOutOfSolids();
    }

    /// <summary>The open direction closest to the wanted one, turning only to one side, in steps of 30 degrees.</summary>
    Vector3? OpenDirection(Vector3 from, Vector3 dir, int side)
    {
        for (int step = 1; step <= 5; step++)
        {
            var turned = Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * step * MathF.PI / 6f));
            if (!Blocked(from, turned)) return turned;
        }
        return null;
    }

    /// <summary>Whether something other than the player lies ahead within reach of the body's middle or either flank.</summary>
    bool Blocked(Vector3 from, Vector3 dir)
    {
        float flank = body != null ? body.WorldRadius * 0.9f : 0.3f;
        var side = Vector3.Cross(Vector3.UnitY, dir) * flank;
        return Probe(from, dir) || Probe(from + side, dir) || Probe(from - side, dir);
    }

    bool Probe(Vector3 from, Vector3 dir) =>
        Physics.Raycast(from, dir, ProbeLength, out var hit) && hit.Tag != GameTags.Player && hit.Volume != body;

    /// <summary>Pushes the body out of walls and furniture, sideways only: the enemy keeps its height.</summary>
    void StayOutOfSolids()
    {
        if (body == null || !body.IsLive) return;
        Physics.SyncTransforms();
        for (int pass = 0; pass < ResolvePasses; pass++)
        {
            body.CapsuleSegment(out var a, out var b, out float r);
            var rv = new Vector3(r);
            nearby.Clear();
            Physics.QueryBounds(new Bounds(Vector3.Min(a, b) - rv, Vector3.Max(a, b) + rv), nearby);
            bool pushed = false;
            foreach (var other in nearby)
            {
                if (other == body || other.isTrigger || !other.IsLive || other.Object == Object || Physics.IsIgnoring(body, other)) continue;
                body.CapsuleSegment(out a, out b, out r);
                if (!PhysicsWorld.CapsulePush(a, b, r, other, out var push)) continue;
                push.Y = 0;
                if (push.LengthSquared() < 1e-10f) continue;
                Object.Position += push;
                pushed = true;
            }
            if (!pushed) return;
        }
    }
}
