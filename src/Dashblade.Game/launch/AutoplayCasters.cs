using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Game.Art;
using Dashblade.Game.Enemies;

namespace Dashblade.Game.Launch;

/// <summary>What the built-in player knows of the Dragore, the lizard warrior and the witch: a Dragore that
/// winds up turns its breath on the ninja, so it keeps out of the cone's reach (and never dashes through a
/// burning one); a lizard's lash is avoided or cut, its open body cut; a witch is dashed twice (the shield,
/// then her); a fireball's mark is left before the fireball lands.</summary>
public sealed partial class AutoplayBot
{
    /// <summary>A mark whose fireball lands within this many seconds is a place to leave.</summary>
    const float MarkWarning = 1.05f;
    /// <summary>A mark whose fireball lands within this many seconds is not to be crossed either.</summary>
    const float CrossingWarning = 0.6f;
    /// <summary>The ninja's own radius: its body touches the fire this far outside the fire's box.</summary>
    const float NinjaGirth = 0.55f;

    void LookCasters()
    {
        for (int i = 0; i < Dragore.Live.Count; i++)
        {
            var e = Dragore.Live[i];
            var a = e.bodyAnimator;
            if (e.gameObject.isDestroyed || a == null || a.GetBool(EnemyKit.IsDead)) continue;
            bool windingUp = a.GetBool(EnemyKit.IsAboutToAttack);
            seen.Add(new Seen
            {
                position = e.transform.position, facing = e.transform.forward,
                windingUp = windingUp,
                // From its roar the guard comes up within moments: a dash that arrives meets it.
                guarding = windingUp || a.GetBool(EnemyKit.IsBlocking),
                free = !windingUp && !a.GetBool(EnemyKit.IsBlocking),
                reach = CasterArt.FireFar,
            });
        }
        for (int i = 0; i < LizardWarrior.Live.Count; i++)
        {
            var e = LizardWarrior.Live[i];
            var a = e.bodyAnimator;
            if (e.gameObject.isDestroyed || a == null || a.GetBool(EnemyKit.IsDead)) continue;
            bool guarding = a.GetBool(EnemyKit.IsBlocking);
            seen.Add(new Seen
            {
                position = e.transform.position, facing = e.transform.forward,
                windingUp = a.GetBool(EnemyKit.IsAboutToAttack),
                guarding = guarding,
                free = !guarding, // a lashing lizard's body is open
                reach = CasterArt.TongueReach,
            });
        }
        for (int i = 0; i < Witch.Live.Count; i++)
        {
            var e = Witch.Live[i];
            var a = e.bodyAnimator;
            if (e.gameObject.isDestroyed || a == null || a.GetBool(EnemyKit.IsDead)) continue;
            // She never strikes herself: every dash at her counts, the first one only breaks her shield.
            seen.Add(new Seen { position = e.transform.position, facing = e.transform.forward, free = true, reach = 0 });
        }
    }

    /// <summary>A burning Dragore or a lashing lizard as seen this decision: where it stands and its flat facing.</summary>
    struct SeenFire
    {
        public Vector3 position, forward;
    }

    /// <summary>A fireball's mark as seen this decision: its centre and what its clock says.</summary>
    struct SeenMark
    {
        public Vector3 centre;
        public float left;
        public bool landed;
    }

    // What the danger of every candidate line reads, taken once a decision (nothing moves while it decides).
    readonly List<SeenFire> burning = new(4), lashing = new(4);
    readonly List<SeenMark> marks = new(8);

    void LookFire()
    {
        burning.Clear();
        for (int i = 0; i < Dragore.Live.Count; i++)
        {
            var e = Dragore.Live[i];
            var a = e.bodyAnimator;
            if (e.gameObject.isDestroyed || a == null || !a.GetBool(EnemyKit.IsAttacking)) continue;
            burning.Add(new SeenFire { position = e.transform.position, forward = e.transform.forward.WithY(0) });
        }
        lashing.Clear();
        for (int i = 0; i < LizardWarrior.Live.Count; i++)
        {
            var e = LizardWarrior.Live[i];
            var a = e.bodyAnimator;
            if (e.gameObject.isDestroyed || a == null || !a.GetBool(EnemyKit.IsAttacking)) continue;
            lashing.Add(new SeenFire { position = e.transform.position, forward = e.transform.forward.WithY(0) });
        }
        marks.Clear();
        for (int i = 0; i < FireballIndicator.Live.Count; i++)
        {
            var m = FireballIndicator.Live[i];
            if (m.gameObject.isDestroyed) continue;
            marks.Add(new SeenMark { centre = m.transform.position, left = FireballIndicator.FallTime - m.age, landed = m.explodeCheck });
        }
    }

    /// <summary>The danger of being at <paramref name="at"/> soon, coming from <paramref name="from"/>, from the
    /// Dragore's breath, the lizard's tongue and the fireballs about to land.</summary>
    float DangerCasters(Vector3 from, Vector3 at, bool afterDash)
    {
        float danger = 0;
        for (int i = 0; i < burning.Count; i++)
        {
            // Breathing: the cone is fixed now. A dash that reaches the body first kills it and the fire with it.
            var p = burning[i].position;
            var f = burning[i].forward;
            if (afterDash)
            {
                // The way there must not touch the fire (the ninja's own girth added); the stop should be clear
                // of it by a margin, since the breath is still going when the dash ends.
                if (PathBurns(from, at, p, f, CasterArt.FireNear - NinjaGirth, CasterArt.FireFar + NinjaGirth, CasterArt.FireHalfWidth + NinjaGirth, 1.5f)) danger += 50f;
                else if (InBox(at, p, f, CasterArt.FireNear - 0.6f, CasterArt.FireFar + 0.9f, CasterArt.FireHalfWidth + 0.8f)) danger += 4f;
            }
            // Standing at its jaws is standing in the fire: only a dash gets to the body first.
            else if (InBox(at, p, f, CasterArt.FireNear - 0.6f, CasterArt.FireFar + 0.9f, CasterArt.FireHalfWidth + 0.8f)) danger += 50f;
        }
        for (int i = 0; i < lashing.Count; i++)
        {
            // Standing in the lash hurts; dashing through it only cuts it.
            if (InBox(at, lashing[i].position, lashing[i].forward, 0.2f, CasterArt.TongueReach + 0.6f, 0.9f)) danger += 5f;
        }
        for (int i = 0; i < marks.Count; i++)
        {
            var c = marks[i].centre;
            float left = marks[i].left;
            float reach = FireballIndicator.BurnRadius + 0.9f;
            bool soon = marks[i].landed || left < MarkWarning;
            float d = Vector3.Distance(c.WithY(0), at.WithY(0));
            if (soon && d < reach) danger += 6f;
            else if (d < reach) danger += 1.2f; // it will land here: do not settle in it
            // Running or dashing through the burn as it lands is as bad as standing in it; so is crossing it
            // shortly before, since a dash that meets a guard or the wall stops short and springs back.
            if (afterDash && (marks[i].landed || left < CrossingWarning) && DistanceToSegment(c, from, at) < reach - 0.3f) danger += 6f;
        }
        return danger;
    }

    /// <summary>Whether a path from <paramref name="from"/> to <paramref name="to"/> crosses a Dragore's burning
    /// box before it reaches the body (within <paramref name="bodyReach"/> of its centre, where the dash kills it).</summary>
    static bool PathBurns(Vector3 from, Vector3 to, Vector3 centre, Vector3 forward, float near, float far, float halfWidth, float bodyReach)
    {
        const int Samples = 18;
        // The box lies within a circle round the body: a path that keeps outside it cannot burn.
        if (DistanceToSegment(centre, from, to) > MathF.Sqrt(far * far + halfWidth * halfWidth)) return false;
        // Where the path goes, not where it starts: from inside the box every path would read as burning,
        // and the way out would never be taken. The fire is checked before the body: its near end reaches
        // over the Dragore's front, so only a body reached from behind or beside is reached first.
        for (int k = 1; k <= Samples; k++)
        {
            var q = Vector3.Lerp(from, to, (float)k / Samples);
            if (InBox(q, centre, forward, near, far, halfWidth)) return true;
            if (Vector3.Distance(q.WithY(0), centre.WithY(0)) < bodyReach) return false;
        }
        return false;
    }

    /// <summary>Whether a ground point lies in a box ahead of a body: from <paramref name="near"/> to
    /// <paramref name="far"/> along its facing, <paramref name="halfWidth"/> to either side.</summary>
    static bool InBox(Vector3 q, Vector3 centre, Vector3 forward, float near, float far, float halfWidth)
    {
        var rel = (q - centre).WithY(0);
        float along = Vector3.Dot(rel, forward);
        if (along < near || along > far) return false;
        float side = MathF.Abs(rel.X * forward.Z - rel.Z * forward.X);
        return side <= halfWidth;
    }
}
