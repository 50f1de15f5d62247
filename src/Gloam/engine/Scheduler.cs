using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Gloam.Engine;

/// <summary>
/// Drives the behaviours of one level: creation, first frames, per-frame, after-frame and physics steps,
/// routines and repeating steps. Every call into a behaviour is guarded, so one failure never ends a frame.
/// </summary>
public sealed class Scheduler
{
    readonly Scene scene;
    readonly List<GameBehaviour> all = new();
    readonly List<GameBehaviour> frame = new();
    readonly List<GameBehaviour> afterFrame = new();
    readonly List<GameBehaviour> physics = new();
    readonly List<GameBehaviour> pendingStart = new();
    readonly List<GameBehaviour> startNow = new();
    readonly List<TimedRoutine> routines = new();
    readonly List<RepeatingStep> repeats = new();
    bool anyRemoved;

    // Kept for the next repeat once cancelled: a step started again in the middle of play allocates nothing.
    readonly Stack<RepeatingStep> spareRepeats = new(8);
    // Behaviours asleep as the level went live, room for which was made in the phase lists.
    int expectedAll, expectedFrame, expectedAfterFrame, expectedPhysics;

    sealed class RepeatingStep
    {
        public GameBehaviour Owner = null!;
        public string Name = "";
        public Action<GameBehaviour> Step = null!;
        public double NextAt;
        public float Interval;
        public bool Cancelled;
    }

    internal Scheduler(Scene owner) => scene = owner;

    GameClock Clock => scene.Engine.Clock;
    const double TimeEpsilon = 1e-5;

    public IReadOnlyList<GameBehaviour> Behaviours => all;
    public int RoutineCount => routines.Count;

    // ---------------- lifecycle ----------------

    internal void Create(GameBehaviour b)
    {
        if (b.Created) return;
        Arrived(b);
        b.Created = true;
        b.Hooks = BehaviourHooks.For(b.GetType());
        all.Add(b);
        if (b.Hooks.Frame) frame.Add(b);
        if (b.Hooks.AfterFrame) afterFrame.Add(b);
        if (b.Hooks.Physics) physics.Add(b);
        pendingStart.Add(b);
        runnableVersion++; // the phase lists grew
        Guard(b, "creation", static x => x.OnCreated());
    }

    /// <summary>
    /// A behaviour whose object is off as its level goes live, or that is added to an object that is off: its hooks
    /// are looked up and room is made in the phase lists now, and while loading it makes ahead what it can
    /// (<see cref="GameBehaviour.OnLoadedInactive"/>), so that switching its object on in the middle of play
    /// allocates nothing of the scheduler's.
    /// </summary>
    internal void Expect(GameBehaviour b, bool loading = false)
    {
        if (b.Created || b.Expected) return;
        b.Expected = true;
        var hooks = BehaviourHooks.For(b.GetType());
        all.EnsureCapacity(all.Count + ++expectedAll);
        if (hooks.Frame) frame.EnsureCapacity(frame.Count + ++expectedFrame);
        if (hooks.AfterFrame) afterFrame.EnsureCapacity(afterFrame.Count + ++expectedAfterFrame);
        if (hooks.Physics) physics.EnsureCapacity(physics.Count + ++expectedPhysics);
        pendingStart.EnsureCapacity(pendingStart.Count + expectedAll);
        startNow.EnsureCapacity(pendingStart.Capacity);
        runnableVersion++; // gathered again before the phases next run, into arrays with room for it
        if (loading) Guard(b, "loading", static x => x.OnLoadedInactive());
    }

    /// <summary>An expected behaviour came to life or went: the room kept for it is no longer counted on.</summary>
    void Arrived(GameBehaviour b)
    {
        if (!b.Expected) return;
        b.Expected = false;
        var hooks = BehaviourHooks.For(b.GetType());
        expectedAll--;
        if (hooks.Frame) expectedFrame--;
        if (hooks.AfterFrame) expectedAfterFrame--;
        if (hooks.Physics) expectedPhysics--;
    }

    internal void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        startNow.Clear();
        int kept = 0;
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            if (b.Removed) continue;
            if (b.IsActiveAndEnabled) startNow.Add(b);
            else pendingStart[kept++] = b; // waits until its object is active and it is enabled
        }
        pendingStart.RemoveRange(kept, pendingStart.Count - kept);
        for (int i = 0; i < startNow.Count; i++)
        {
            var b = startNow[i];
            if (b.Started) continue;
            if (!b.IsActiveAndEnabled) { if (!b.Removed) pendingStart.Add(b); continue; }
            b.Started = true;
            b.RefreshRunnable();
            Guard(b, "first frame", static x => x.OnFirstFrame());
        }
        startNow.Clear();
    }

    internal void RunFrame() => Run<FrameHook>(frame, frameRunnable, "frame step");
    internal void RunAfterFrame() => Run<AfterFrameHook>(afterFrame, afterFrameRunnable, "after-frame step");
    internal void RunPhysicsStep() => Run<PhysicsHook>(physics, physicsRunnable, "physics step");

    interface IHook
    {
        void Call(GameBehaviour b);
        ref int Slot(GameBehaviour b);
    }

    readonly struct FrameHook : IHook
    {
        public void Call(GameBehaviour b) => b.OnFrame();
        public ref int Slot(GameBehaviour b) => ref b.FrameSlot;
    }

    readonly struct AfterFrameHook : IHook
    {
        public void Call(GameBehaviour b) => b.OnAfterFrame();
        public ref int Slot(GameBehaviour b) => ref b.AfterFrameSlot;
    }

    readonly struct PhysicsHook : IHook
    {
        public void Call(GameBehaviour b) => b.OnPhysicsStep();
        public ref int Slot(GameBehaviour b) => ref b.PhysicsSlot;
    }

    /// <summary>
    /// The behaviours of a phase list that could run when it was last gathered, so that a level full of disabled
    /// or sleeping behaviours does not pay for walking them, followed by the stop mark. Gathered again when any
    /// behaviour's state flipped.
    /// </summary>
    sealed class RunnableList
    {
        public GameBehaviour[] Items = [PhaseStop.Mark];
        public int Count;
        public int Version = -1;
        public int ListCount = -1;
    }

    readonly RunnableList frameRunnable = new(), afterFrameRunnable = new(), physicsRunnable = new();
    int runnableVersion;
    // Where the loop of a phase is, for its guard to tell which behaviour failed, and for a switch to put the stop
    // mark after it. Phases never nest.
    int calling;
    // The gathered list whose loop is running, until a switch has put its stop mark in it.
    RunnableList? running;

    /// <summary>
    /// Some behaviour's state flipped: the phase lists are gathered again, and a phase loop that is running stops
    /// after the step that did it, to go on through the whole list. The mark needs no taking back: the list is
    /// gathered anew before it runs again.
    /// </summary>
    internal void RunnableChanged()
    {
        runnableVersion++;
        if (running == null) return;
        running.Items[calling + 1] = PhaseStop.Mark;
        running = null;
    }

    static void Gather<THook>(List<GameBehaviour> list, RunnableList into, int version) where THook : struct, IHook
    {
        // Room for all the list can hold and the stop mark, so behaviours woken in the middle of play find it made.
        if (into.Items.Length <= list.Capacity) into.Items = new GameBehaviour[list.Capacity + 1];
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            default(THook).Slot(b) = i;
            if (b.Runnable) into.Items[n++] = b;
        }
        into.Items[n] = PhaseStop.Mark;
        if (into.Count > n) Array.Clear(into.Items, n + 1, into.Count - n);
        into.Count = n;
        into.Version = version;
        into.ListCount = list.Count;
    }

    /// <summary>
    /// Calls one hook on the behaviours of a list that were there when the phase began: those gathered as runnable,
    /// and when a step switches another behaviour on or off, the rest of the whole list from there on, as a step may
    /// wake a behaviour that comes later. A failure is reported and the phase picks up after the behaviour that failed.
    /// </summary>
    void Run<THook>(List<GameBehaviour> list, RunnableList runnable, string step) where THook : struct, IHook
    {
        int n = list.Count;
        if (runnable.Version != runnableVersion || runnable.ListCount != n) Gather<THook>(list, runnable, runnableVersion);
        int version = runnableVersion;
        var gathered = runnable.Items;
        int count = runnable.Count, next = 0;
        Debug.Assert(ReferenceEquals(gathered[count], PhaseStop.Mark), "the gathered behaviours end with the stop mark");
        while (next < count && runnableVersion == version)
        {
            Exception? failure = null;
            running = runnable;
            try
            {
                next = CallGathered<THook>(gathered, next);
            }
            catch (Exception e)
            {
                next = calling + 1;
                failure = e;
            }
            running = null;
            if (failure != null) Report(gathered[next - 1], step, failure);
        }
        // Something switched: go on through the whole list after the behaviour that did it.
        if (runnableVersion != version) RunWhole<THook>(list, default(THook).Slot(gathered[next - 1]) + 1, n, step);
    }

    /// <summary>
    /// The hot loop of a phase, kept apart from the guard in <see cref="Run{THook}"/> so that the compiler keeps its
    /// state in registers, and as lean as a bare loop: every gathered behaviour is runnable until some step switches
    /// one, and then that step's stop mark ends the loop, as the list's own does. Returns the place of the mark.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    int CallGathered<THook>(GameBehaviour[] items, int from) where THook : struct, IHook
    {
        // Unchecked reads: a mark always follows the gathered behaviours, and only a switch moves one nearer.
        ref var first = ref MemoryMarshal.GetArrayDataReference(items);
        GameBehaviour stop = PhaseStop.Mark;
        nint i = from;
        for (var b = Unsafe.Add(ref first, i); !ReferenceEquals(b, stop); b = Unsafe.Add(ref first, ++i))
        {
            calling = (int)i;
            default(THook).Call(b);
        }
        return (int)i;
    }

    void RunWhole<THook>(List<GameBehaviour> list, int from, int n, string step) where THook : struct, IHook
    {
        // Behaviours created during the phase are appended and wait for the next one; the first n stay put
        // even when the list grows, as removal only happens at the end of the frame.
        int at = from;
        while (at < n)
        {
            try
            {
                at = CallRunnable<THook>(CollectionsMarshal.AsSpan(list)[..n], at);
            }
            catch (Exception e)
            {
                at = calling;
                Report(list[at], step, e);
                at++;
            }
        }
    }

    /// <summary>The loop of <see cref="RunWhole{THook}"/>: each behaviour is checked, as steps may switch others.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    int CallRunnable<THook>(ReadOnlySpan<GameBehaviour> items, int from) where THook : struct, IHook
    {
        for (int i = from; i < items.Length; i++)
        {
            calling = i;
            var b = items[i];
            if (b.Runnable) default(THook).Call(b);
        }
        return items.Length;
    }

    internal void NotifyTrigger(ContactKind kind, CollisionVolume self, CollisionVolume other)
    {
        var comps = self.Object.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not GameBehaviour b || !b.Created || !b.Hooks.Trigger || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case ContactKind.Enter: b.OnTriggerEnter(other); break;
                    case ContactKind.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception e) { Report(b, "trigger " + kind.ToString().ToLowerInvariant(), e); }
            if (!self.Object.ActiveInHierarchy || self.Object.DestroyPending) return;
        }
    }

    /// <summary>Stops the routines and repeating steps of a behaviour whose object left the active level.</summary>
    internal void OnDeactivated(GameBehaviour b)
    {
        b.RefreshRunnable(); // inactive, or about to be destroyed
        StopAll(b);
        CancelAllRepeats(b);
    }

    internal void OnRemoved(GameBehaviour b)
    {
        if (b.Removed) return;
        Arrived(b);
        b.Removed = true;
        b.RefreshRunnable();
        StopAll(b);
        CancelAllRepeats(b);
        anyRemoved = true;
    }

    /// <summary>Drops removed behaviours from the lists, at the end of a frame.</summary>
    // Made with the scheduler as the level loads, not on the first removal: the runtime makes a lambda's delegate
    // (and a class's static fields) only when first reached, and a text destroyed in play would allocate it.
    readonly Predicate<GameBehaviour> isRemoved = static b => b.Removed;

    internal void Compact()
    {
        if (!anyRemoved) return;
        anyRemoved = false;
        all.RemoveAll(isRemoved);
        frame.RemoveAll(isRemoved);
        afterFrame.RemoveAll(isRemoved);
        physics.RemoveAll(isRemoved);
        runnableVersion++; // places in the phase lists moved
        pendingStart.RemoveAll(isRemoved);
    }

    // ---------------- routines ----------------

    internal TimedRoutine Start(GameBehaviour owner, IEnumerator<Wait> steps, string name)
    {
        var r = new TimedRoutine(owner, steps, name);
        if (!owner.IsAttached || !owner.Object.ActiveInHierarchy || owner.Object.DestroyPending || owner.Removed)
        {
            scene.Engine.Log.Warning($"{scene.Name}: '{(owner.IsAttached ? owner.Object.Path : "?")}' {owner.GetType().Name}: routine {name} not started, its object is not active");
            r.End();
            return r;
        }
        routines.Add(r);
        Step(r);
        return r;
    }

    void Step(TimedRoutine r)
    {
        r.LastStepFrame = Clock.FrameCount;
        bool more;
        try { more = r.Steps.MoveNext(); }
        catch (Exception e)
        {
            Report(r.Owner, "routine " + r.Name, e);
            r.End();
            return;
        }
        if (r.IsDone) return;
        if (!more) { r.End(); return; }
        r.ResumeAt = Clock.Time + Math.Max(0f, r.Steps.Current.Seconds);
    }

    internal void StopAll(GameBehaviour owner)
    {
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].Owner == owner) routines[i].End();
    }

    internal void Stop(TimedRoutine r) => r.End();

    internal int CountRunning(GameBehaviour owner)
    {
        int n = 0;
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].Owner == owner && !routines[i].IsDone) n++;
        return n;
    }

    internal void Repeat(GameBehaviour owner, string name, Action<GameBehaviour> step, float delay, float interval)
    {
        if (!owner.IsAttached || !owner.Object.ActiveInHierarchy) return;
        var rep = spareRepeats.Count > 0 ? spareRepeats.Pop() : new RepeatingStep();
        rep.Owner = owner;
        rep.Name = name;
        rep.Step = step;
        rep.NextAt = Clock.Time + Math.Max(0f, delay);
        rep.Interval = interval;
        rep.Cancelled = false;
        repeats.Add(rep);
    }

    internal void CancelRepeats(GameBehaviour owner, string name)
    {
        for (int i = 0; i < repeats.Count; i++)
            if (repeats[i].Owner == owner && repeats[i].Name == name) repeats[i].Cancelled = true;
    }

    void CancelAllRepeats(GameBehaviour owner)
    {
        for (int i = 0; i < repeats.Count; i++)
            if (repeats[i].Owner == owner) repeats[i].Cancelled = true;
    }

    internal bool IsRepeating(GameBehaviour owner, string name)
    {
        for (int i = 0; i < repeats.Count; i++)
            if (!repeats[i].Cancelled && repeats[i].Owner == owner && repeats[i].Name == name) return true;
        return false;
    }

    /// <summary>Runs the repeating steps that are due, then resumes the routines whose wait is over.</summary>
    internal void ResumeWaiting()
    {
        double now = Clock.Time + TimeEpsilon;
        int n = repeats.Count;
        for (int i = 0; i < n; i++)
        {
            var rep = repeats[i];
            // Catch up on runs missed in a long frame, but a non-positive interval runs once a frame.
            while (!rep.Cancelled && rep.NextAt <= now)
            {
                rep.NextAt = rep.Interval > 0 ? rep.NextAt + rep.Interval : Clock.Time + 1e-4;
                try { rep.Step(rep.Owner); }
                catch (Exception e) { Report(rep.Owner, "step " + rep.Name, e); }
                if (rep.Interval <= 0) break;
            }
        }
        DropCancelledRepeats();

        n = routines.Count;
        long frameNo = Clock.FrameCount;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (!r.IsDone && r.LastStepFrame < frameNo && r.ResumeAt <= now) Step(r);
        }
        routines.RemoveAll(static r => r.IsDone);
    }

    void DropCancelledRepeats()
    {
        int kept = 0;
        for (int i = 0; i < repeats.Count; i++)
        {
            var rep = repeats[i];
            if (!rep.Cancelled) { repeats[kept++] = rep; continue; }
            rep.Owner = null!; // holds on to no behaviour of a level gone
            rep.Step = null!;
            spareRepeats.Push(rep);
        }
        repeats.RemoveRange(kept, repeats.Count - kept);
    }

    internal void EndEverything()
    {
        foreach (var r in routines) r.End();
        routines.Clear();
        repeats.Clear();
    }

    // ---------------- guarding ----------------

    void Guard(GameBehaviour b, string step, Action<GameBehaviour> call)
    {
        try { call(b); }
        catch (Exception e) { Report(b, step, e); }
    }

    /// <summary>Logs a failed step with the level, the object and the behaviour.</summary>
    public void Report(GameBehaviour b, string step, Exception e)
    {
        string where = b.IsAttached ? b.Object.Path : "?";
        scene.Engine.Log.Error($"{scene.Name}: '{where}' {b.GetType().Name} {step} failed: {Describe(e)}");
    }

    static string Describe(Exception e) => e switch
    {
        NullReferenceException => "a reference the level data left empty was used (" + e.Message + ")",
        _ => e.GetType().Name + ": " + e.Message,
    };
}
