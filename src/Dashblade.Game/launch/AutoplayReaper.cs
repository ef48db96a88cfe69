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
    }

    readonly List<SeenReach> reaches = new(8);

    void LookReapers()
    {
        reaches.Clear();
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
        if (stompComing) reaches.Add(new SeenReach { position = at, radius = b.aoeAttackRange + 0.9f, weight = 5f, diesToDash = attacking });
        else if (hit && !b.doesBlock) reaches.Add(new SeenReach { position = at, radius = b.aoeAttackRange + 0.9f, weight = 1.6f });
        if ((winding && id < 6) || swing) reaches.Add(new SeenReach { position = at, radius = b.meleeAttackRange + 1.3f, weight = 3f });
        if (winding && id == 7) bows.Add(new SeenBow { position = at, held = true });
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
        if (r.aboutToAttack || attacking) reaches.Add(new SeenReach { position = at, radius = r.meleeAttackRange + 1.4f, weight = 4f, cutsDash = true });
        else if (!hit && !guarding) reaches.Add(new SeenReach { position = at, radius = r.meleeAttackRange + 0.6f, weight = 0.6f });
    }

    /// <summary>Extra danger of standing at <paramref name="at"/> soon, from reaper swings and stomps.</summary>
    float DangerReapers(Vector3 from, Vector3 at, bool afterDash)
    {
        float danger = 0;
        for (int i = 0; i < reaches.Count; i++)
        {
            var r = reaches[i];
            // A dash that kills a stomping boss on its way ends the stomp with it.
            if (afterDash && r.diesToDash && DistanceToSegment(r.position, from, at) <= HitReach) continue;
            float d = Vector3.Distance(r.position, at.WithY(0));
            if (d < r.radius) danger += r.weight;
            else if (afterDash && r.cutsDash && DistanceToSegment(r.position, from, at) < r.radius - 0.6f) danger += r.weight;
        }
        return danger;
    }
}
