using System.Numerics;
using System.Runtime.InteropServices;
using Dashblade.Engine.Core;

namespace Dashblade.Engine.Physics;

/// <summary>Contact bookkeeping. A pair touching this step and not the last gets an enter, one touching in both
/// gets a stay (never both in one step), a trigger pair that stopped touching gets an exit. A side that goes
/// away (destroyed, disabled, made inactive) ends its contacts: the other side hears the exit, and the side
/// that went away hears it too unless its object is destroyed or inactive (a callback never reaches those).
/// Events are collected first and delivered after detection, so callbacks may destroy objects or change
/// colliders freely.</summary>
public static partial class PhysicsWorld
{
    enum EventKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay }

    struct Contact
    {
        public Collider a, b;
        public bool trigger;
        public int step;
        public Collision? forA, forB;
    }

    struct PendingEvent
    {
        public EventKind kind;
        public Collider self, other;
        public Collision? collision;
    }

    static readonly List<CandidatePair> candidates = new(1024);
    static readonly Dictionary<long, Contact> contacts = new(1024);
    static readonly List<long> staleKeys = new(64);
    static readonly List<PendingEvent> events = new(1024);
    static readonly Stack<Collision> collisionPool = new(64);

    /// <summary>How many pairs touch now (triggers and solid contacts).</summary>
    public static int ContactCount => contacts.Count;

    static long Key(Collider x, Collider y) => x.id < y.id ? ((long)x.id << 32) | (uint)y.id : ((long)y.id << 32) | (uint)x.id;

    static void Touch(Collider a, Collider b, bool trigger, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        ref var c = ref CollectionsMarshal.GetValueRefOrAddDefault(contacts, Key(a, b), out bool existed);
        if (existed && c.step == stepIndex) return; // already seen this step (push-out and detection both met it)
        bool enter = !existed;
        if (existed && c.trigger != trigger)
        {
            // The pair turned from trigger to solid or back (isTrigger changed): end the old contact, begin the new.
            if (c.trigger)
            {
                events.Add(new PendingEvent { kind = EventKind.TriggerExit, self = c.a, other = c.b });
                events.Add(new PendingEvent { kind = EventKind.TriggerExit, self = c.b, other = c.a });
            }
            else { collisionPool.Push(c.forA!); collisionPool.Push(c.forB!); c.forA = c.forB = null; }
            enter = true;
        }
        if (enter)
        {
            c.a = a; c.b = b; c.trigger = trigger;
            if (!trigger) { c.forA = RentCollision(); c.forB = RentCollision(); }
        }
        c.step = stepIndex;
        if (trigger)
        {
            var kind = enter ? EventKind.TriggerEnter : EventKind.TriggerStay;
            events.Add(new PendingEvent { kind = kind, self = c.a, other = c.b });
            events.Add(new PendingEvent { kind = kind, self = c.b, other = c.a });
        }
        else
        {
            var kind = enter ? EventKind.CollisionEnter : EventKind.CollisionStay;
            Fill(c.forA!, c.b, point, c.a == a ? normal : -normal, relativeVelocity);
            Fill(c.forB!, c.a, point, c.a == a ? -normal : normal, -relativeVelocity);
            events.Add(new PendingEvent { kind = kind, self = c.a, other = c.b, collision = c.forA });
            events.Add(new PendingEvent { kind = kind, self = c.b, other = c.a, collision = c.forB });
        }
    }

    static void Fill(Collision col, Collider other, Vector3 point, Vector3 normal, Vector3 rel)
    {
        col.collider = other; col.point = point; col.normal = normal; col.relativeVelocity = rel;
    }

    static Collision RentCollision() => collisionPool.Count > 0 ? collisionPool.Pop() : new Collision();

    static void EndStaleContacts()
    {
        staleKeys.Clear();
        foreach (var kv in contacts)
        {
            if (kv.Value.step == stepIndex) continue;
            staleKeys.Add(kv.Key);
        }
        for (int i = 0; i < staleKeys.Count; i++)
        {
            contacts.Remove(staleKeys[i], out var c);
            if (c.trigger)
            {
                events.Add(new PendingEvent { kind = EventKind.TriggerExit, self = c.a, other = c.b });
                events.Add(new PendingEvent { kind = EventKind.TriggerExit, self = c.b, other = c.a });
            }
            else
            {
                // Collision objects handed to callbacks may still be held this step; they are reused from the next.
                if (c.forA != null) collisionPool.Push(c.forA);
                if (c.forB != null) collisionPool.Push(c.forB);
            }
        }
    }

    static void Dispatch()
    {
        // Callbacks may start new physics work (queries, new colliders); the list is read by index as it stands.
        for (int i = 0; i < events.Count; i++)
        {
            var ev = events[i];
            var self = ev.self;
            var go = self.gameObject;
            // Most objects have no behaviour with the callback: pass them over here.
            int wanted = Wanted(ev.kind);
            if ((go.callbackKinds & wanted) != 0) Deliver(go, ev, wanted);
            var bodyGo = self.body?.gameObject;
            if (bodyGo != null && bodyGo != go && (bodyGo.callbackKinds & wanted) != 0) Deliver(bodyGo, ev, wanted);
        }
        events.Clear();
    }

    static void Deliver(GameObject go, in PendingEvent ev, int wanted)
    {
        if (go.isDestroyed || !go.activeInHierarchy) return;
        // Read by index as it stands: a callback may add a behaviour to the object, which then hears the event too.
        var list = go.contactBehaviours;
        for (int i = 0; list != null && i < list.Count; i++)
        {
            var b = list[i];
            if ((b.callbackKinds & wanted) == 0 || b.destroyed || !b.awoken) continue;
            if (go.isDestroyed) return; // an earlier callback destroyed the object
            try
            {
                switch (ev.kind)
                {
                    case EventKind.TriggerEnter: b.CallOnTriggerEnter(ev.other); break;
                    case EventKind.TriggerStay: b.CallOnTriggerStay(ev.other); break;
                    case EventKind.TriggerExit: b.CallOnTriggerExit(ev.other); break;
                    case EventKind.CollisionEnter: b.CallOnCollisionEnter(ev.collision!); break;
                    case EventKind.CollisionStay: b.CallOnCollisionStay(ev.collision!); break;
                }
            }
            catch (Exception e) { World.Report(b, NameOf(ev.kind), e); }
        }
    }

    /// <summary>The callback bit of each event kind (World.Has...), by kind.</summary>
    static ReadOnlySpan<byte> WantedBits => [World.HasTriggerEnter, World.HasTriggerStay, World.HasTriggerExit, World.HasCollisionEnter, World.HasCollisionStay];
    static int Wanted(EventKind k) => WantedBits[(int)k];

    static string NameOf(EventKind k) => k switch
    {
        EventKind.TriggerEnter => "OnTriggerEnter",
        EventKind.TriggerStay => "OnTriggerStay",
        EventKind.TriggerExit => "OnTriggerExit",
        EventKind.CollisionEnter => "OnCollisionEnter",
        _ => "OnCollisionStay",
    };

    static void ClearContacts()
    {
        contacts.Clear(); staleKeys.Clear(); events.Clear();
    }
}
