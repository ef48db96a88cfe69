using System.Numerics;
using Dashblade.Engine.Core;

namespace Dashblade.Engine.Physics;

/// <summary>Fast bodies (a dash covers about a metre a step) would pass through a thin wall between two steps.
/// A body that moves farther in a step than a small part of its solid colliders' size moves in short stages,
/// and after each stage it is pushed out of the solid static and kinematic colliders it entered, so walls
/// stop it at their face. Slow bodies never come here.</summary>
public static partial class PhysicsWorld
{
    /// <summary>Moves shorter than this per step need no stages.</summary>
    const float StagedMoveThreshold = 0.2f;
    const int MaxStages = 32;

    static readonly List<Collider> stageSolids = new(8);
    static readonly List<Collider> blockers = new(64);
    static Shape[] blockerShapes = new Shape[64];
    static int blockersStep = -1;

    /// <summary>Moves a body by a displacement; true when it was done in stages.</summary>
    static bool MoveStaged(Rigidbody b, Transform t, Vector3 move)
    {
        float length = move.Length();
        if (length <= StagedMoveThreshold) return false;
        stageSolids.Clear();
        var own = b.OwnColliders();
        for (int i = 0; i < own.Count; i++)
            if (!own[i].isTrigger && own[i].isLive) stageSolids.Add(own[i]);
        if (stageSolids.Count == 0) return false;

        float size = float.PositiveInfinity;
        for (int i = 0; i < stageSolids.Count; i++)
        {
            Shape.Build(stageSolids[i], out var s);
            float extent = s.kind == ShapeKind.Box ? MathF.Min(s.h.X, MathF.Min(s.h.Y, s.h.Z)) : s.r;
            size = MathF.Min(size, extent);
        }
        float stageLength = MathF.Max(0.05f, size * 0.5f);
        int stages = Math.Min(MaxStages, (int)MathF.Ceiling(length / stageLength));
        GatherBlockers();

        var stage = move / stages;
        for (int k = 0; k < stages && stage != Vector3.Zero; k++)
        {
            t.position += stage;
            for (int i = 0; i < stageSolids.Count; i++)
            {
                var c = stageSolids[i];
                Shape.Build(c, out var s);
                int layer = c.gameObject.layer;
                for (int j = 0; j < blockers.Count; j++)
                {
                    ref var w = ref blockerShapes[j];
                    if (!Shape.BoundsOverlap(s, w) || !Layers.Collide(layer, blockers[j].gameObject.layer)) continue;
                    if (!Shape.Overlap(s, w, out var n, out float depth, out _) || depth <= 0) continue;
                    var push = n * depth;
                    if (b.freezePositionY) push.Y = 0;
                    t.position += push;
                    Shape.Build(c, out s);
                    // The rest of the move slides along the face instead of going on into it.
                    float into = Vector3.Dot(stage, n);
                    if (into < 0) stage -= n * into;
                    float vInto = Vector3.Dot(b.velocity, n);
                    if (vInto < 0) b.velocity -= n * vInto;
                }
            }
        }
        return true;
    }

    /// <summary>Every collider at or below <paramref name="t"/> that belongs to <paramref name="b"/>, depth first.</summary>
    internal static void CollectOwn(Transform t, Rigidbody b, List<Collider> into)
    {
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.attachedRigidbody == b) into.Add(c);
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) CollectOwn(kids[i], b, into);
    }

    /// <summary>The solid colliders that stop bodies (static or kinematic), in collider order, gathered once per
    /// step when first needed.</summary>
    static void GatherBlockers()
    {
        if (blockersStep == stepIndex) return;
        blockersStep = stepIndex;
        // While the live list, the bodies and every static stand as last step's gathering found them, the solid
        // statics are the kept ones: only the kinematic colliders among the movers need looking at.
        if (liveKept && liveBodiesAt == GameObject.structureVersion && BroadPhase.StaticsUnchanged)
        {
            BroadPhase.GatherBlockers(blockers, ref blockerShapes);
            if (checkPairs) CheckBlockers();
            return;
        }
        GatherBlockersFromAll();
    }

    static void GatherBlockersFromAll()
    {
        blockers.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            if (!colliderMayLive[i]) continue;
            var c = colliders[i];
            if (c.isTrigger || !c.isLive) continue;
            var body = c.attachedRigidbody;
            if (body != null && !body.isKinematic) continue;
            if (blockers.Count == blockerShapes.Length) Array.Resize(ref blockerShapes, blockerShapes.Length * 2);
            Shape.Build(c, out blockerShapes[blockers.Count]);
            blockers.Add(c);
        }
    }

    static readonly List<Collider> keptBlockers = new(64);
    static Shape[] keptBlockerShapes = new Shape[64];

    /// <summary>Holds the blockers found the short way against a walk of every collider (the pair check's mode).</summary>
    internal static int BlockerChecks { get; private set; }

    static void CheckBlockers()
    {
        BlockerChecks++;
        keptBlockers.Clear();
        keptBlockers.AddRange(blockers);
        if (keptBlockerShapes.Length < blockerShapes.Length) keptBlockerShapes = new Shape[blockerShapes.Length];
        Array.Copy(blockerShapes, keptBlockerShapes, blockers.Count);
        GatherBlockersFromAll();
        bool same = keptBlockers.Count == blockers.Count;
        for (int i = 0; same && i < blockers.Count; i++)
            same = keptBlockers[i] == blockers[i] && Shape.SameBits(keptBlockerShapes[i], blockerShapes[i]);
        if (!same)
            throw new InvalidOperationException($"blockers differ from a walk of every collider at step {stepIndex} ({keptBlockers.Count} against {blockers.Count})");
    }
}
