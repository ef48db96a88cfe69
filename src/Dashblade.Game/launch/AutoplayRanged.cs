using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Game.Enemies;

namespace Dashblade.Game.Launch;

/// <summary>What the built-in player knows of the archers and their arrows: an archer is a free kill worth
/// going after; a drawn bow points along a line through the ninja, and an arrow in flight sweeps the line
/// ahead of it. A dash knocks an arrow away, so only where a dash ends counts, not the line it cuts.</summary>
public sealed partial class AutoplayBot
{
    /// <summary>An arrow as seen this frame: where it is and where it goes per second.</summary>
    struct SeenShot
    {
        public Vector3 position, velocity;
        public bool boss;
    }

    /// <summary>A drawn bow: from where, and whether it is already held (the release is near).</summary>
    struct SeenBow
    {
        public Vector3 position;
        public bool held;
        /// <summary>The far end of its line through where the ninja stands, and how urgent its shot is (see
        /// <see cref="AimBows"/>).</summary>
        public Vector3 far;
        public float urgency;
    }

    readonly List<SeenShot> shots = new(64);
    readonly List<SeenBow> bows = new(16);
    /// <summary>Where the archers that a dash can still cut stand.</summary>
    readonly List<Vector3> archers = new(16);
    Vector3 lookedFrom;

    /// <summary>How far ahead (seconds) a shot's path counts as coming.</summary>
    const float ShotLookAhead = 1.1f;
    const float ShotHalfWidth = 1.15f;

    void LookRanged(Vector3 me)
    {
        lookedFrom = me;
        bows.Clear();
        for (int i = 0; i < RangedEnemy.Live.Count; i++)
        {
            var e = RangedEnemy.Live[i];
            var go = e.gameObject;
            if (go.isDestroyed) continue;
            var a = e.bodyAnimator;
            bool dying = a != null && a.GetBool(EnemyKit.IsDead);
            if (dying) continue;
            seen.Add(new Seen { position = go.transform.position, facing = go.transform.forward, free = true, reach = 0f });
            if (a != null && a.GetBool(EnemyKit.IsAboutToAttack) && !e.checkAfterPausedAttack)
                bows.Add(new SeenBow { position = go.transform.position, held = e.pausedAttack });
        }

        archers.Clear();
        for (int i = 0; i < RangedEnemy.Live.Count; i++)
        {
            var e = RangedEnemy.Live[i];
            if (e.gameObject.isDestroyed || e.health <= 0) continue;
            archers.Add(e.transform.position);
        }

        LookReapers();

        shots.Clear();
        for (int i = 0; i < RangedProjectile.Live.Count; i++)
        {
            var p = RangedProjectile.Live[i];
            if (p.hitWall || p.gameObject.isDestroyed || p.rBody == null) continue;
            var v = p.rBody.velocity;
            // A shot still waiting for its launch flies along its direction from the next frame.
            if (v.LengthSquared() < 0.01f) v = -p.directionVector * p.speed;
            shots.Add(new SeenShot { position = p.transform.position, velocity = v.WithY(0), boss = p.bossProjectile });
        }
    }

    /// <summary>Each drawn bow's line and urgency, once a decision (every bow is seen by then).</summary>
    void AimBows()
    {
        for (int i = 0; i < bows.Count; i++)
        {
            // The bow follows the ninja until it looses, so its line runs through where the ninja stands now.
            var b = bows[i];
            var dir = Mathx.Normalize((lookedFrom - b.position).WithY(0));
            b.far = b.position + dir * 30f;
            // A bow drawn close by looses an arrow that arrives at once: no time to wait and see.
            float near = Vector3.Distance(b.position.WithY(0), lookedFrom.WithY(0));
            b.urgency = near < 6f ? 1f + (6f - near) * 0.5f : 1f;
            bows[i] = b;
        }
    }

    /// <summary>Extra danger of standing at <paramref name="at"/> soon, from bows and shots; a dash that cuts an
    /// archer on its way is worth a little more (an archer left alone keeps shooting).</summary>
    float DangerRanged(Vector3 from, Vector3 at, bool afterDash)
    {
        float danger = 0;
        for (int i = 0; i < shots.Count; i++)
        {
            var s = shots[i];
            var ahead = s.position + s.velocity * ShotLookAhead;
            if (DistanceToSegment(at, s.position, ahead) < ShotHalfWidth) danger += 4f;
            // A boss shot is not knocked away: dashing through its path is a hit as well.
            else if (s.boss && afterDash && DashMeetsShot(from, at, s.position, s.velocity, 1.3f)) danger += 4f;
        }
        danger += DangerReapers(from, at, afterDash);
        for (int i = 0; i < bows.Count; i++)
        {
            var b = bows[i];
            // A dash that cuts the archer down ends its shot with it.
            if (afterDash && DistanceToSegment(b.position, from, at) <= HitReach) continue;
            if (DistanceToSegment(at, b.position, b.far) < 1.3f) danger += (b.held ? 1.1f : 0.5f) * b.urgency;
        }
        if (afterDash)
        {
            for (int i = 0; i < archers.Count; i++)
                if (DistanceToSegment(archers[i], from, at) <= HitReach) danger -= 0.5f;
        }
        return danger;
    }
}
