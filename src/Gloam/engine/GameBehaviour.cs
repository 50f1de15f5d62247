using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Gloam.Engine;

/// <summary>
/// Base of every behaviour. The engine calls the hooks below; a failing hook is logged with the level,
/// the object and the behaviour, and the frame goes on.
/// </summary>
public abstract class GameBehaviour : Component
{
    bool enabled = true;

    internal bool Created;
    /// <summary>Room is kept for it in the scheduler's lists until it is created or removed.</summary>
    internal bool Expected;
    internal bool Started;
    internal bool Removed;
    internal BehaviourHooks Hooks = null!;

    /// <summary>A disabled behaviour gets no per-frame, after-frame or physics-step calls.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            enabled = value;
            RefreshRunnable();
        }
    }

    /// <summary>Enabled, on an active object, and not being removed.</summary>
    public bool IsActiveAndEnabled => enabled && !Removed && Owner is { } o && o.ActiveInHierarchy && !o.DestroyPending;

    /// <summary>
    /// Whether the scheduler calls the per-frame, after-frame and physics steps now: started, enabled, on an active
    /// object, not on its way out. Kept up to date by every change of those, so a phase reads one flag per behaviour.
    /// </summary>
    internal bool Runnable;

    internal void RefreshRunnable()
    {
        bool now = Started && enabled && !Removed && Owner is { } o && o.ActiveInHierarchy && !o.DestroyPending;
        if (now == Runnable) return;
        Runnable = now;
        Owner?.Scene.Scheduler.RunnableChanged();
    }

    /// <summary>This behaviour's place in the scheduler's per-frame, after-frame and physics lists.</summary>
    internal int FrameSlot, AfterFrameSlot, PhysicsSlot;

    internal override void OnActiveChanged(bool activeInHierarchy) => RefreshRunnable();

    // ---------------- hooks ----------------

    /// <summary>When the behaviour is created: with its level, or when its object is first activated.</summary>
    protected internal virtual void OnCreated() { }
    /// <summary>
    /// Once as its level goes live, for a behaviour whose object is off then, long before its creation: it may make
    /// ahead what its creation would otherwise make in the middle of play. Its fields are set; nothing runs yet.
    /// </summary>
    protected internal virtual void OnLoadedInactive() { }
    /// <summary>Once, before its first per-frame or physics step.</summary>
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    /// <summary>After all per-frame work and routine resumption of the frame.</summary>
    protected internal virtual void OnAfterFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnTriggerEnter(CollisionVolume other) { }
    protected internal virtual void OnTriggerStay(CollisionVolume other) { }
    protected internal virtual void OnTriggerExit(CollisionVolume other) { }

    // ---------------- services ----------------

    protected InputSource Input => Engine.Input;
    protected WindowRequests Window => Engine.Window;
    // Kept at hand: most steps read the frame time, and the way to it through object, level and engine is long.
    GameClock? clock;
    protected GameClock Clock => clock ??= Engine.Clock;
    protected GameLog Log => Engine.Log;
    protected RandomSource Random => Engine.Random;
    protected PhysicsWorld Physics => Object.Scene.Physics;
    protected SoundOutput Sound => Engine.Sound;
    protected ProgressStore Store => Engine.Store;
    protected LevelLoader Levels => Engine.Levels;
    protected Scene Level => Object.Scene;

    /// <summary>Plays a clip once at a point of the level; the sound is independent of any object.</summary>
    protected void PlayClipAtPoint(SoundClip? clip, Vector3 position, float volume = 1f) =>
        Sound.PlayClipAtPoint(clip, position, volume);

    /// <summary>The first active and enabled behaviour of a kind in the loaded level.</summary>
    protected T? FindFirstActive<T>() where T : GameBehaviour => Level.FindFirstActive<T>();

    /// <summary>A class-wide integer of this behaviour's own class (each class has its own).</summary>
    protected ClassWideInt ClassWide(string name, int initial) => Engine.ClassWide.Int(GetType(), name, initial);

    // ---------------- routines ----------------

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public TimedRoutine StartRoutine(IEnumerator<Wait> steps, [CallerArgumentExpression(nameof(steps))] string name = "")
    {
        return Level.Scheduler.Start(this, steps, RoutineName(name));
    }

    // The caller's expression is a literal of the calling code, so trimmed names are kept by it and a routine
    // started every frame costs no new string.
    static readonly ConcurrentDictionary<string, string> routineNames = new();

    static string RoutineName(string expression) => routineNames.GetOrAdd(expression, static e =>
    {
        int paren = e.IndexOf('(');
        return paren > 0 ? e[..paren] : e;
    });

    /// <summary>Ends every routine of this behaviour.</summary>
    public void StopAllRoutines() => Level.Scheduler.StopAll(this);

    public void StopRoutine(TimedRoutine? routine) { if (routine != null) Level.Scheduler.Stop(routine); }

    /// <summary>The number of this behaviour's routines still running (for tools and tests).</summary>
    public int RunningRoutineCount => Level.Scheduler.CountRunning(this);

    /// <summary>Runs one of this behaviour's own parameterless steps by name, first after a delay, then every interval.</summary>
    public void RepeatStep(string stepName, float delay, float interval) =>
        Level.Scheduler.Repeat(this, stepName, StepByName(stepName), delay, interval);

    /// <summary>Cancels every pending run of the named step on this behaviour.</summary>
    public void CancelRepeats(string stepName) => Level.Scheduler.CancelRepeats(this, stepName);

    public bool IsRepeating(string stepName) => Level.Scheduler.IsRepeating(this, stepName);

    // A step is called through one delegate per class and name, handed the behaviour: starting a repeat makes no
    // delegate of its own, so a text typed in the middle of play allocates nothing for it.
    static readonly ConcurrentDictionary<(Type, string), Action<GameBehaviour>> steps = new();

    Action<GameBehaviour> StepByName(string stepName)
    {
        var key = (GetType(), stepName);
        if (steps.TryGetValue(key, out var step)) return step;
        var m = key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new MissingMethodException($"{key.Item1.Name} has no parameterless step named '{key.Item2}'");
        steps.TryAdd(key, (Action<GameBehaviour>)OpenStepOf.MakeGenericMethod(m.DeclaringType!).Invoke(null, [m])!);
        // The runtime's first lookup that finds an entry allocates a little of its own: it is made now, at the
        // step's first start, not at the next one in the middle of play.
        return steps[key];
    }

    static readonly MethodInfo OpenStepOf = typeof(GameBehaviour).GetMethod(nameof(OpenStep), BindingFlags.NonPublic | BindingFlags.Static)!;

    static Action<GameBehaviour> OpenStep<T>(MethodInfo step) where T : GameBehaviour
    {
        var call = step.CreateDelegate<Action<T>>();
        return b => call((T)b);
    }
}

/// <summary>Which hooks a behaviour class overrides, so the scheduler only calls what does something.</summary>
sealed class BehaviourHooks
{
    static readonly ConcurrentDictionary<Type, BehaviourHooks> cache = new();

    public bool Frame, AfterFrame, Physics, Trigger;

    public static BehaviourHooks For(Type t) => cache.GetOrAdd(t, static type =>
    {
        bool Overrides(string name) =>
            type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)?.DeclaringType != typeof(GameBehaviour);
        return new BehaviourHooks
        {
            Frame = Overrides(nameof(GameBehaviour.OnFrame)),
            AfterFrame = Overrides(nameof(GameBehaviour.OnAfterFrame)),
            Physics = Overrides(nameof(GameBehaviour.OnPhysicsStep)),
            Trigger = Overrides(nameof(GameBehaviour.OnTriggerEnter)) || Overrides(nameof(GameBehaviour.OnTriggerStay)) || Overrides(nameof(GameBehaviour.OnTriggerExit)),
        };
    });
}
