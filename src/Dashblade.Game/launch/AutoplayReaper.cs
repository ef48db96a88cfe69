using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Game.Enemies;

namespace Dashblade.Game.Launch;

/// <summary>What the built-in player knows of the reapers: the boss is cut when it is free and killed
/// outright in a stomp or a barrage; its swing and the stomp's radius are kept clear of, and its bolts
/// are not knocked away by a dash (they are seen with the arrows). The second reaper's scythe hurts a
/// dashing ninja too, so it is cut only between swings.</summary>
public sealed partial class AutoplayBot
{
    /// <summary>A reaper's reach that is about to be, or is being, swept: a swing, or a stomp's radius.</summary>
    struct SeenReach
    {
        public Vector3 position;
        public float radius, weight;
        /// <summary>The blade hurts a dashing ninja too (the second reaper), so crossing it is a hit.</summary>
        public bool cutsDash;
        /// <summary>A dash that touches it now kills it (a boss in its stomp or barrage).</summary>
        public bool diesToDash;
        /// <summary>Seconds until the stomp lands (a dash must reach the boss before that).</summary>
        public float landsIn;
    }

    /// <summary>A boss in its barrage: where it stands and how soon its next bolt can leave.</summary>
    struct SeenBarrage
    {
        public Vector3 position;
        public float nextBoltIn;
    }

    readonly List<SeenReach> reaches = new(8);
    readonly List<SeenBarrage> barrages = new(2);

    /// <summary>The ninja's dash speed and the time from a tap to the dash under way (a little to spare).</summary>
    const float DashSpeed = 32f, TapLatency = 0.1f;
    const float BoltGap = 0.5f;

    void LookReapers()
    {
        reaches.Clear();
        barrages.Clear();
        for (int i = 0; i < Boss1ReaperScript.Live.Count; i++) LookBoss(Boss1ReaperScript.Live[i]);
        for (int i = 0; i < Boss1Reaper.Live.Count; i++) LookShade(Boss1Reaper.Live[i]);
    }

    /// <summary>The boss: cut it when it is free, kill it in a stomp or a barrage, keep out of its swing and
    /// of the stomp's radius (after a cut, three times in four, it stomps back at once).</summary>
    void LookBoss(Boss1ReaperScript b)
    {
        var go = b.gameObject;
        var a = b.bodyAnimator;
        if (go.isDestroyed || a == null || a.GetBool(EnemyKit.IsDead) || b.health <= 0) return;
        var at = go.transform.position.WithY(0);
        bool winding = a.GetBool(EnemyKit.IsAboutToAttack), attacking = a.GetBool(EnemyKit.IsAttacking);
        bool hit = a.GetBool(EnemyKit.IsHit), guarding = a.GetBool(EnemyKit.IsBlocking);
        int id = a.GetInteger(EnemyKit.AttackAnimID);
        bool swing = attacking && b.rangedAttack == Boss1ReaperScript.Swing && !b.instantAttack;
        seen.Add(new Seen
        {
            position = at, facing = go.transform.forward, reach = b.meleeAttackRange,
            free = !swing && !guarding, windingUp = winding, lunging = swing, guarding = guarding,
        });
        bool stompComing = (winding && id == 6) || (attacking && id == 6 && a.currentStateName == "Stomp"
            && a.normalizedTime < Art.ReaperArt.StompImpactAt + 0.02f);
        if (stompComing) reaches.Add(new SeenReach { position = at, radius = b.aoeAttackRange + 0.9f, weight = 5f, diesToDash = attacking,
            landsIn = attacking ? (Art.ReaperArt.StompImpactAt - a.normalizedTime) * Art.ReaperArt.StompLength : 0f });
        else if (hit && !b.doesBlock) reaches.Add(new SeenReach { position = at, radius = b.aoeAttackRange + 0.9f, weight = 1.6f });
        if ((winding && id < 6) || swing) reaches.Add(new SeenReach { position = at, radius = b.meleeAttackRange + 1.3f, weight = 3f });
        if (winding && id == 7) bows.Add(new SeenBow { position = at, held = true });
        if (attacking && id == 7) barrages.Add(new SeenBarrage { position = at, nextBoltIn = NextBoltIn(b, a) });
    }

    /// <summary>How soon the boss's next bolt can leave: the release comes at a marked point of the pose,
    /// then the pose holds still while the bolts leave half a second apart; once it moves again, no more.</summary>
    static float NextBoltIn(Boss1ReaperScript b, Engine.Animation.Animator a)
    {
        if (a.currentStateName == "Barrage" && a.speed > 0f)
        {
            float left = Art.ReaperArt.BarrageReleaseAt - a.normalizedTime;
            return left > 0f ? left * 0.9f : float.PositiveInfinity;
        }
        // Held still: the youngest bolt tells when the last one left.
        float youngest = float.PositiveInfinity;
        var from = b.transform.position.WithY(0);
        for (int i = 0; i < RangedProjectile.Live.Count; i++)
        {
            var p = RangedProjectile.Live[i];
            if (!p.bossProjectile || p.hitWall || p.gameObject.isDestroyed || p.speed <= 0f) continue;
            float age = Vector3.Distance(p.transform.position.WithY(0), from) / p.speed;
            if (age < youngest) youngest = age;
        }
        return youngest < BoltGap ? BoltGap - youngest : 0f;
    }

    /// <summary>The second reaper: cut it between swings (never while it reels or guards), and never be in
    /// reach of its swing, dashing or not.</summary>
    void LookShade(Boss1Reaper r)
    {
        var go = r.gameObject;
        var a = r.bodyAnimator;
        if (go.isDestroyed || a == null || a.GetBool(EnemyKit.IsDead) || r.health <= 0) return;
        var at = go.transform.position.WithY(0);
        bool attacking = a.GetBool(EnemyKit.IsAttacking), hit = a.GetBool(EnemyKit.IsHit), guarding = a.GetBool(EnemyKit.IsBlocking);
        bool free = !attacking && !hit && !guarding && !r.aboutToAttack;
        seen.Add(new Seen { position = at, facing = go.transform.forward, reach = 0f, free = free, guarding = hit || guarding });
        if (r.aboutToAttack || attacking) reaches.Add(new SeenReach { position = at, radius = r.meleeAttackRange + 1.4f, weight = 6f, cutsDash = true });
        // Free, it stops at its reach and swings soon after: near it is no place to wait.
        else if (!hit && !guarding) reaches.Add(new SeenReach { position = at, radius = r.meleeAttackRange + 1.2f, weight = 1.2f });
    }

    /// <summary>Extra danger of standing at <paramref name="at"/> soon, from reaper swings and stomps.</summary>
    float DangerReapers(Vector3 from, Vector3 at, bool afterDash)
    {
        float danger = 0;
        for (int i = 0; i < reaches.Count; i++)
        {
            var r = reaches[i];
            // A dash that kills a stomping boss on its way ends the stomp with it.
            if (afterDash && r.diesToDash && DistanceToSegment(r.position, from, at) <= HitReach
                && TapLatency + Vector3.Distance(from.WithY(0), r.position) / DashSpeed < r.landsIn - 0.03f) continue;
            float d = Vector3.Distance(r.position, at.WithY(0));
            if (d < r.radius) danger += r.weight;
            else if (afterDash && r.cutsDash)
            {
                // Crossing the blade's sweep is a hit; a dash that only leaves it is the way out.
                float pass = DistanceToSegment(r.position, from, at);
                if (pass < r.radius - 0.6f && pass < Vector3.Distance(r.position, from.WithY(0)) - 0.3f) danger += r.weight;
            }
        }
        if (afterDash)
        {
            for (int i = 0; i < barrages.Count; i++)
            {
                // Going for a boss in its barrage is its end, unless a bolt leaves its hand on the way in.
                var g = barrages[i];
                if (DistanceToSegment(g.position, from, at) > HitReach + 1.2f) continue;
                float reachIn = TapLatency + MathF.Max(0f, Vector3.Distance(from.WithY(0), g.position) - 1.5f) / DashSpeed;
                danger += g.nextBoltIn < reachIn + 0.12f ? 6f : -1f;
            }
        }
        return danger;
    }

    /// <summary>True when a dash from a to b (after the tap's delay) comes within reach of a shot moving
    /// at velocity v from p, on the way or while standing at b a moment after.</summary>
    static bool DashMeetsShot(Vector3 a, Vector3 b, Vector3 p, Vector3 v, float reach)
    {
        var a0 = a.WithY(0); var b0 = b.WithY(0); var p0 = p.WithY(0);
        float len = Vector3.Distance(a0, b0);
        float dashTime = len / DashSpeed;
        var dir = len > 1e-4f ? (b0 - a0) / len : Vector3.Zero;
        for (float t = 0f; t <= TapLatency + dashTime + 0.2f; t += 0.02f)
        {
            float moved = Math.Clamp((t - TapLatency) * DashSpeed, 0f, len);
            if (Vector3.Distance(a0 + dir * moved, p0 + v * t) < reach) return true;
        }
        return false;
    }
}
