/*
 * Keeps a table of overlapping volume pairs, at least one of each pair a trigger. Find stamps the
 * pairs it sees overlapping with the step number, and Dispatch, called afterwards with the same
 * number, turns the stamps into reports: a fresh entry enters, a current one stays, a stale one
 * exits.
 */
using System.Runtime.InteropServices;

namespace Gloam.Engine;

/// <summary>
/// Trigger contacts between the volumes that carry a body and whatever they overlap, with their enter, stay
/// and exit reports. A contact whose volume goes out of play is dropped without an exit.
/// </summary>
sealed class ContactTracker
{
    readonly PhysicsWorld world;
    readonly PhysicsGrid grid;
    readonly Dictionary<long, Contact> contacts = new();
    readonly List<long> contactKeys = new();
    readonly List<CollisionVolume> scratch = new();

    struct Contact
    {
        public CollisionVolume A, B;
        public long LastSeen;
        public bool Entered;
    }

    internal ContactTracker(PhysicsWorld world, PhysicsGrid grid)
    {
        this.world = world;
        this.grid = grid;
    }

    internal bool AreTouching(CollisionVolume a, CollisionVolume b) => contacts.ContainsKey(PhysicsWorld.PairKey(a, b));

    internal void Find(List<CollisionVolume> movers, long stepNo)
    {
        for (int m = 0; m < movers.Count; m++)
        {
            var a = movers[m];
            if (!a.IsLive) continue;
            scratch.Clear();
            grid.QueryBounds(a.CachedBounds, scratch);
            var bodyA = a.Body;
            for (int i = 0; i < scratch.Count; i++)
            {
                var b = scratch[i];
                if (b == a || (!a.isTrigger && !b.isTrigger)) continue;
                if (bodyA != null && b.Body == bodyA) continue; // a body's own volumes never meet
                long key = PhysicsWorld.PairKey(a, b);
                if (world.IsIgnoredPair(key)) continue;
                ref var c = ref CollectionsMarshal.GetValueRefOrAddDefault(contacts, key, out bool existed);
                // A pair already stamped in this step, such as one met from its other mover, needs
                // no second overlap test.
                if (existed && c.LastSeen == stepNo) continue;
                if (!NarrowPhase.Overlap(a, b))
                {
                    // The lookup above has already added an entry, so a new pair that fails the
                    // exact test is taken out again. A known pair keeps its old stamp, which makes
                    // Dispatch report the exit.
                    if (!existed) contacts.Remove(key);
                    continue;
                }
                if (!existed) { c.A = a; c.B = b; c.Entered = false; }
                c.LastSeen = stepNo;
            }
        }
    }

    internal void Dispatch(Scheduler sched, long stepNo)
    {
        contactKeys.Clear();
        // Reports run inside the loop below and may change the table, so it walks a copy of the
        // keys and looks each one up again.
        foreach (var k in contacts.Keys) contactKeys.Add(k);
        for (int i = 0; i < contactKeys.Count; i++)
        {
            long key = contactKeys[i];
            if (!contacts.TryGetValue(key, out var c)) continue;
            if (!c.A.IsLive || !c.B.IsLive) { contacts.Remove(key); continue; } // disabled, inactive or removed: no exit
            if (c.LastSeen != stepNo)
            {
                contacts.Remove(key);
                sched.NotifyTrigger(ContactKind.Exit, c.A, c.B);
                if (c.A.IsLive && c.B.IsLive) sched.NotifyTrigger(ContactKind.Exit, c.B, c.A);
                continue;
            }
            if (!c.Entered)
            {
                // The local c is a copy, so the flag is set in the table itself, before a report
                // can alter the table.
                CollectionsMarshal.GetValueRefOrNullRef(contacts, key).Entered = true;
                sched.NotifyTrigger(ContactKind.Enter, c.A, c.B);
                if (c.A.IsLive && c.B.IsLive) sched.NotifyTrigger(ContactKind.Enter, c.B, c.A);
            }
            // A new contact gets Enter and Stay in the same step. Liveness is asked again because
            // an earlier report may have disabled a volume.
            if (c.A.IsLive && c.B.IsLive) sched.NotifyTrigger(ContactKind.Stay, c.A, c.B);
            if (c.A.IsLive && c.B.IsLive) sched.NotifyTrigger(ContactKind.Stay, c.B, c.A);
        }
    }

    internal void Clear() => contacts.Clear();
}
