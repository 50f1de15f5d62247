using System.Numerics;

namespace Gloam.Engine;

/// <summary>An animation event: at a time of a clip, an operation bound by class and name is called.</summary>
public sealed class AnimationEventBinding
{
    public float time;
    public Action? Callback;
}

/// <summary>
/// A motion that follows a bool parameter: while the parameter is true the target object eases toward its
/// moved placement (a turned lid, a pulled drawer), and back when it is false.
/// </summary>
public sealed class BoolMotion
{
    public string parameter = "isOpen";
    /// <summary>The object that moves; empty means the driver's own object.</summary>
    public SceneObject? target;
    /// <summary>Turn when the parameter is true, in degrees about the local axes.</summary>
    public Vector3 rotate;
    /// <summary>Offset when the parameter is true, in the target's parent frame.</summary>
    public Vector3 move;
    /// <summary>Seconds for the full motion.</summary>
    public float duration = 0.6f;
    /// <summary>Keeps spinning about the local up axis while true, degrees per second (a music box cylinder).</summary>
    public float spin;

    internal bool Captured;
    internal Vector3 RestPosition;
    internal Quaternion RestRotation;
    internal float Amount;
}

/// <summary>A clip started by a trigger: it runs for a duration, may fade a picture, and fires events.</summary>
public sealed class TriggerClip
{
    public string trigger = "";
    public float duration = 1f;
    /// <summary>A picture whose opacity goes from fadeFrom to fadeTo over the clip.</summary>
    public ScreenImage? fadeImage;
    public float fadeFrom;
    public float fadeTo = 1f;
    /// <summary>Moves the target by this offset over the clip (a jump, a lunge).</summary>
    public SceneObject? target;
    public Vector3 move;
    public List<AnimationEventBinding> events = new();
}

/// <summary>
/// An object's animation state machine: named bool parameters and triggers. The level data gives it
/// motions that follow bool parameters and clips that triggers start; clip events call bound operations.
/// </summary>
public sealed class AnimationDriver : GameBehaviour
{
    readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    readonly List<string> firedTriggers = new();
    readonly List<(TriggerClip Clip, float Time, int NextEvent, Vector3 Start)> running = new();

    public List<BoolMotion> motions = new();
    public List<TriggerClip> clips = new();

    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    /// <summary>Every trigger fired so far, in order (for tools and tests).</summary>
    public IReadOnlyList<string> FiredTriggers => firedTriggers;

    public int TriggerCount(string name)
    {
        int n = 0;
        foreach (var t in firedTriggers) if (t == name) n++;
        return n;
    }

    public void SetTrigger(string name)
    {
        if (firedTriggers.Count > 1000) firedTriggers.RemoveRange(0, 500);
        firedTriggers.Add(name);
        foreach (var c in clips)
        {
            if (c.trigger != name) continue;
            bool alreadyRunning = false;
            foreach (var r in running) if (r.Clip == c) alreadyRunning = true;
            if (alreadyRunning) continue; // a clip that is playing is not restarted by its trigger
            running.Add((c, 0f, 0, c.target?.LocalPosition ?? default));
        }
    }

    public bool IsPlaying(string trigger)
    {
        foreach (var r in running) if (r.Clip.trigger == trigger) return true;
        return false;
    }

    protected internal override void OnFrame()
    {
        float dt = Clock.DeltaTime;
        foreach (var m in motions) Animate(m, dt);
        for (int i = running.Count - 1; i >= 0; i--)
        {
            var (clip, time, next, start) = running[i];
            time += dt;
            float k = clip.duration > 0 ? Math.Clamp(time / clip.duration, 0f, 1f) : 1f;
            if (clip.fadeImage != null) clip.fadeImage.opacity = clip.fadeFrom + (clip.fadeTo - clip.fadeFrom) * k;
            if (clip.target != null && clip.move != Vector3.Zero) clip.target.LocalPosition = start + clip.move * k;
            while (next < clip.events.Count && clip.events[next].time <= time + 1e-5f)
            {
                var cb = clip.events[next++].Callback;
                try { cb?.Invoke(); }
                catch (Exception e) { Level.Scheduler.Report(this, "animation event of " + clip.trigger, e); }
            }
            if (time >= clip.duration && next >= clip.events.Count) running.RemoveAt(i);
            else running[i] = (clip, time, next, start);
        }
    }

    void Animate(BoolMotion m, float dt)
    {
        var t = m.target ?? Object;
        if (!m.Captured) { m.Captured = true; m.RestPosition = t.LocalPosition; m.RestRotation = t.LocalRotation; }
        bool on = GetBool(m.parameter);
        if (m.spin != 0)
        {
            if (on) t.LocalRotation = t.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, m.spin * dt * MathF.PI / 180f);
            return;
        }
        float step = m.duration > 0 ? dt / m.duration : 1f;
        float target = on ? 1f : 0f;
        if (m.Amount == target) return;
        m.Amount = m.Amount < target ? MathF.Min(target, m.Amount + step) : MathF.Max(target, m.Amount - step);
        float e = m.Amount * m.Amount * (3 - 2 * m.Amount); // smooth start and stop
        var r = m.rotate * e * (MathF.PI / 180f);
        t.LocalRotation = m.RestRotation * Quaternion.CreateFromYawPitchRoll(r.Y, r.X, r.Z);
        t.LocalPosition = m.RestPosition + m.move * e;
    }
}
