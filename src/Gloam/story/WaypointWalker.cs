using System.Numerics;
using Gloam.Engine;

namespace Gloam.Story;

/// <summary>
/// Walks its object (the monster) from point to point along the children of its path object, at a walking
/// pace, turning to face where it goes, and growls as it comes. It stands still while the path is hidden.
/// </summary>
public sealed class WaypointWalker : GameBehaviour
{
    public SceneObject WayPoints = null!;
    /// <summary>Metres per second of scaled game time.</summary>
    public float walkSpeed = 1.2f;
    /// <summary>Degrees per second of scaled game time.</summary>
    public float turnSpeed = 120f;
    /// <summary>Start over from the first point after the last one.</summary>
    public bool loop;
    public SoundClip? growlSound;
    /// <summary>Seconds between growls while walking; 0 or less growls once, on the way in.</summary>
    public float growlInterval = 6f;
    [RuntimeOnly] public int nextPoint;
    [RuntimeOnly] public bool arrived;
    [RuntimeOnly] public float yaw;

    static readonly Vector3 Up = new(0, 1, 0);
    const float DegreesPerRadian = 180f / MathF.PI;

    protected internal override void OnFirstFrame()
    {
        var f = Object.Forward;
        yaw = MathF.Atan2(f.X, f.Z) * DegreesPerRadian;
        if (growlSound != null) StartRoutine(Growl());
    }

    protected internal override void OnFrame()
    {
        if (arrived || !WayPoints.ActiveInHierarchy) return;
        var points = WayPoints.Children;
        if (nextPoint >= points.Count)
        {
            if (loop && points.Count > 0) nextPoint = 0;
            else { arrived = true; return; }
        }
        var position = Object.Position;
        var toGoal = points[nextPoint].Position - position;
        float distance = toGoal.Length();
        float stride = walkSpeed * Clock.DeltaTime;
        var flat = new Vector3(toGoal.X, 0, toGoal.Z);
        if (flat.LengthSquared() > 1e-8f) TurnTowards(MathF.Atan2(flat.X, flat.Z) * DegreesPerRadian);
        if (distance <= stride)
        {
            Object.Position = points[nextPoint].Position;
            nextPoint++;
        }
        else Object.Position = position + toGoal * (stride / distance);
    }

    void TurnTowards(float targetYaw)
    {
        float delta = targetYaw - yaw;
        delta -= 360f * MathF.Floor((delta + 180f) / 360f); // the short way round, -180..180
        float most = turnSpeed * Clock.DeltaTime;
        yaw += Math.Clamp(delta, -most, most);
        Object.Rotation = Quaternion.CreateFromAxisAngle(Up, yaw / DegreesPerRadian);
    }

    IEnumerator<Wait> Growl()
    {
        while (!arrived)
        {
            PlayClipAtPoint(growlSound, Object.Position);
            if (growlInterval <= 0) yield break;
            yield return Wait.ForSeconds(growlInterval);
        }
    }
}
