using System.Numerics;
using System.Runtime.InteropServices;
using Dashblade.Engine.Core;

namespace Dashblade.Engine.Physics;

/// <summary>The physics step: integrate bodies, push them out of solid colliders, report contacts;
/// and the queries behind <see cref="Physics"/>. Every list is kept and reused, so a warm step allocates nothing.</summary>
public static partial class PhysicsWorld
{
    public const float Gravity = -9.81f;
    /// <summary>A body resting against a solid (pushed out to its surface) keeps its contact within this gap,
    /// so a body leaning on a wall hears one enter and then stays, not a flicker of enters.</summary>
    public const float ContactSkin = 0.01f;

    static readonly List<Collider> colliders = new(512);
    /// <summary>Beside each collider: whether it is live (enabled, alive, active), kept up to date by the
    /// collider and its object, so the step and the queries pass over parked colliders without touching them.</summary>
    static readonly List<bool> colliderMayLive = new(512);
    static readonly List<Rigidbody> bodies = new(256);
    /// <summary>Beside each body: false when its object is surely not active.</summary>
    static readonly List<bool> bodyMayLive = new(256);
    /// <summary>Colliders taking part in this step, with their shapes fresh.</summary>
    static readonly List<Collider> live = new(512);
    static int nextId = 1;
    static int stepIndex;

    public static int ColliderCount => colliders.Count;
    public static int BodyCount => bodies.Count;

    internal static void Register(Collider c)
    {
        if (c.worldIndex >= 0) return;
        c.id = nextId++;
        c.worldIndex = colliders.Count;
        colliders.Add(c);
        colliderMayLive.Add(c.MayLive);
        liveKept = false;
    }

    /// <summary>The live flag kept beside a registered collider (tests hold it against <see cref="Collider.isLive"/>).</summary>
    internal static bool KeptLive(Collider c) => c.worldIndex >= 0 && colliderMayLive[c.worldIndex];

    internal static void MayLiveChanged(Collider c)
    {
        int i = c.worldIndex;
        if (i < 0 || i >= colliders.Count || colliders[i] != c) return;
        bool may = c.MayLive;
        if (colliderMayLive[i] == may) return;
        colliderMayLive[i] = may;
        liveKept = false;
    }

    internal static void Unregister(Collider c)
    {
        int i = c.worldIndex;
        if (i < 0 || i >= colliders.Count || colliders[i] != c) return;
        int last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[i] = moved;
        colliderMayLive[i] = colliderMayLive[last];
        moved.worldIndex = i;
        colliders.RemoveAt(last);
        colliderMayLive.RemoveAt(last);
        c.worldIndex = -1;
        liveKept = false;
    }

    internal static void Register(Rigidbody b)
    {
        if (b.worldIndex >= 0) return;
        b.worldIndex = bodies.Count;
        bodies.Add(b);
        bodyMayLive.Add(b.gameObject.activeInTree);
    }

    internal static void MayLiveChanged(Rigidbody b)
    {
        int i = b.worldIndex;
        if (i >= 0 && i < bodies.Count && bodies[i] == b) bodyMayLive[i] = b.gameObject.activeInTree;
    }

    internal static void Unregister(Rigidbody b)
    {
        int i = b.worldIndex;
        if (i < 0 || i >= bodies.Count || bodies[i] != b) return;
        int last = bodies.Count - 1;
        var moved = bodies[last];
        bodies[i] = moved;
        bodyMayLive[i] = bodyMayLive[last];
        moved.worldIndex = i;
        bodies.RemoveAt(last);
        bodyMayLive.RemoveAt(last);
        b.worldIndex = -1;
    }

    static bool IsLive(Rigidbody b) => !b.gameObject.isDestroyed && b.gameObject.activeInHierarchy;

    /// <summary>One fixed step of physics.</summary>
    internal static void Step(float dt)
    {
        stepIndex++;
        Integrate(dt);
        GatherLive();
        BroadPhase.FindPairs(candidates);
        if (checkPairs) CheckPairs();
        PushOut();
        DetectContacts();
        EndStaleContacts();
        Dispatch();
    }

    static void Integrate(float dt)
    {
        // Integration runs no game code and adds or removes no body, so the lists are read as spans.
        var all = CollectionsMarshal.AsSpan(bodies);
        var may = CollectionsMarshal.AsSpan(bodyMayLive);
        for (int i = 0; i < all.Length; i++)
        {
            if (!may[i]) continue;
            var b = all[i];
            if (b.isKinematic || !IsLive(b)) continue;
            var v = b.velocity;
            if (b.useGravity) v.Y += Gravity * dt;
            if (b.drag > 0) v *= 1f / (1f + b.drag * dt);
            if (b.freezePositionY) v.Y = 0;
            b.velocity = v;
            var t = b.transform;
            if (v != Vector3.Zero && !MoveStaged(b, t, v * dt)) t.position += v * dt;
            var w = b.angularVelocity;
            if (b.angularDrag > 0) { w *= 1f / (1f + b.angularDrag * dt); b.angularVelocity = w; }
            float speed = w.Length();
            if (speed > 1e-6f)
                t.rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / speed, speed * dt) * t.rotation);
        }
    }

    /// <summary>Whether <see cref="live"/> still holds every live collider in order: true from a gathering until a
    /// collider comes, goes or turns live or not; and the structure version the gathering found the bodies at.</summary>
    static bool liveKept;
    static int liveBodiesAt;

    static void GatherLive()
    {
        if (liveKept)
        {
            // The same colliders as last step, in the same order: refresh their shapes (and bodies, if a component
            // or parent changed somewhere) and place them.
            bool bodiesKept = liveBodiesAt == GameObject.structureVersion;
            if (bodiesKept && BroadPhase.StaticsUnchanged)
            {
                // Nothing static can have changed either: only the colliders on bodies need looking at.
                BroadPhase.GatherMovers();
                BroadPhase.EndGather();
                return;
            }
            BroadPhase.BeginGather();
            for (int i = 0; i < live.Count; i++)
            {
                var c = live[i];
                if (!bodiesKept)
                {
                    var body = c.attachedRigidbody;
                    if (!ReferenceEquals(c.body, body)) c.body = body;
                }
                Shape.Refresh(c);
                BroadPhase.Add(c);
            }
            BroadPhase.EndGather();
            liveBodiesAt = GameObject.structureVersion;
            return;
        }
        // Only last step's live colliders can hold a place in the list (every other one holds -1).
        for (int i = 0; i < live.Count; i++) live[i].liveIndex = -1;
        live.Clear();
        BroadPhase.BeginGather();
        for (int i = 0; i < colliders.Count; i++)
        {
            if (!colliderMayLive[i]) continue;
            var c = colliders[i];
            var body = c.attachedRigidbody;
            if (!ReferenceEquals(c.body, body)) c.body = body; // mostly the same: spare the store's write barrier
            Shape.Refresh(c);
            c.liveIndex = live.Count;
            live.Add(c);
            BroadPhase.Add(c);
        }
        BroadPhase.EndGather();
        liveKept = true;
        liveBodiesAt = GameObject.structureVersion;
    }

    internal static int LiveCount => live.Count;
    internal static Collider LiveAt(int i) => live[i];

    static readonly List<CandidatePair> referencePairs = new(64);

    /// <summary>Whether this step's pairs are those, in the same order, that a grid of every live collider built
    /// afresh gives (<see cref="BroadPhaseReference"/>).</summary>
    internal static bool PairsMatchReference()
    {
        // The live list (kept between steps while nothing came, went or switched) as a fresh gathering finds it.
        int n = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            if (!colliderMayLive[i]) continue;
            var c = colliders[i];
            if (n >= live.Count || live[n] != c || c.liveIndex != n || !ReferenceEquals(c.body, c.attachedRigidbody)) return false;
            n++;
        }
        if (n != live.Count) return false;
        // Every shape as building it now would give (the statics are not looked at while nothing static changed).
        for (int i = 0; i < live.Count; i++) if (!Shape.IsFresh(live[i])) return false;
        if (!BroadPhase.KeptStaticsFresh()) return false;
        BroadPhaseReference.Build(live);
        BroadPhaseReference.FindPairs(live, referencePairs);
        if (referencePairs.Count != candidates.Count) return false;
        for (int i = 0; i < candidates.Count; i++)
        {
            var x = candidates[i]; var y = referencePairs[i];
            if (x.a != y.a || x.b != y.b || x.solid != y.solid) return false;
        }
        return true;
    }

    /// <summary>Whether every step's pairs are held against the full rebuild: on in Debug builds (so every test
    /// run checks them), and tests turn it on where they must.</summary>
#if DEBUG
    internal static bool checkPairs = true;
#else
    internal static bool checkPairs;
#endif
    /// <summary>Steps whose pairs were checked.</summary>
    internal static int PairChecks { get; private set; }

    static void CheckPairs()
    {
        PairChecks++;
        if (!PairsMatchReference())
            throw new InvalidOperationException($"broad phase pairs differ from a full rebuild at step {stepIndex} ({candidates.Count} against {referencePairs.Count})");
    }

    /// <summary>Moves every awake body's solid colliders out of the solid static and kinematic colliders they
    /// went into, and takes away the velocity that pointed into them. Records the contacts for the callbacks.</summary>
    static void PushOut()
    {
        for (int i = 0; i < candidates.Count; i++)
        {
            var p = candidates[i];
            if (!p.solid) continue;
            var mover = p.a; var wall = p.b;
            var body = mover.body!;
            if (!Shape.BoundsOverlap(mover.shape, wall.shape, ContactSkin)) continue;
            if (!Shape.Overlap(mover.shape, wall.shape, out var n, out float depth, out var point, ContactSkin)) continue;
            var relVel = body.velocity - (wall.body?.velocity ?? Vector3.Zero);
            var push = depth > 0 ? n * depth : Vector3.Zero;
            if (body.freezePositionY) push.Y = 0;
            if (push != Vector3.Zero)
            {
                body.transform.position += push;
                var v = body.velocity;
                float into = Vector3.Dot(v, n);
                if (into < 0) body.velocity = v - n * into;
                RefreshBodyShapes(body);
            }
            Touch(mover, wall, false, point, n, relVel);
        }
    }

    static void RefreshBodyShapes(Rigidbody body)
    {
        // A body is usually one or two colliders; rebuild those of this body only.
        var own = body.OwnColliders();
        for (int i = 0; i < own.Count; i++)
        {
            var c = own[i];
            if (c.liveIndex >= 0 && c.body == body) Shape.Refresh(c);
        }
    }

    static void DetectContacts()
    {
        for (int i = 0; i < candidates.Count; i++)
        {
            var p = candidates[i];
            if (p.solid) continue;
            if (!Shape.BoundsOverlap(p.a.shape, p.b.shape)) continue;
            if (!Shape.Overlap(p.a.shape, p.b.shape, out var n, out _, out var point)) continue;
            Touch(p.a, p.b, true, point, n, Vector3.Zero);
        }
    }

    internal static void Clear()
    {
        Layers.Reset();
        colliders.Clear(); colliderMayLive.Clear(); bodies.Clear(); bodyMayLive.Clear(); live.Clear(); candidates.Clear();
        ClearContacts();
        BroadPhase.Clear();
        nextId = 1; stepIndex = 0;
        liveKept = false;
    }
}
