using System.Numerics;
using System.Runtime.InteropServices;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.UI;
using Dashblade.Game.Effects;
using Dashblade.Game.Enemies;
using Dashblade.Game.Player;
using Dashblade.Game.Round;

namespace Dashblade.Game.Launch;

/// <summary>The built-in player (--autoplay): plays through the same input path as a person, taps and
/// holds on screen points, and reads only what a player sees: where the enemies stand and what they are
/// doing (walking, winding up, lunging, guarding, dying), where the souls float, and its own ninja.</summary>
public static class Autoplay
{
    /// <summary>The player attached to the current host, if any.</summary>
    public static AutoplayBot? Current { get; private set; }

    /// <summary>Starts playing on the host (it decides before every frame).</summary>
    public static void Attach(GameHost host)
    {
        var bot = new AutoplayBot(host);
        Current = bot;
        host.BeforeFrame += bot.BeforeFrame;
    }
}

/// <summary>The bot's judgement. Before each frame it weighs a fan of dash lines from the ninja: free
/// enemies on a line are kills (lines through several are best), a guard or a lunge on it wastes the dash,
/// a stop inside a lunge's reach or next to a dying ogre is dangerous. It dashes when a line kills or when
/// it must get away; otherwise it walks to the souls, or waits for the enemies to come.</summary>
public sealed partial class AutoplayBot
{
    const float DashLength = 9f;      // what the ninja covers in one dash
    const float ArenaSafeRadius = 14.5f; // beyond this the wall hems the ninja in
    const float WallReach = 17.3f;       // the ninja's centre can go no farther out
    const float SoulPull = 4.2f;         // a soul this close glides to the ninja by itself
    const float HitReach = 1.25f;     // centre-to-line distance at which a dash cuts an enemy
    const float NinjaRadius = 0.5f;   // the ninja's collider
    const int Directions = 24;
    // Timing in real seconds, so the player is the same at any frame rate (and, like a person, has more
    // time to think in slow motion).
    const float DecisionInterval = 1f / 30f; // a person looks and decides about thirty times a second
    const float Reaction = 0.07f;            // between a dash ending and the next tap
    const float TapPatience = 0.27f;         // a tap's dash (or the cooldown it waits out) needs this to begin
    /// <summary>Game seconds a press must last to be a walk rather than a tap (the ninja's walk delay is 0.25 s).</summary>
    const float MinHold = 0.35f;

    readonly GameHost host;
    readonly List<Seen> seen = new(64);
    /// <summary>Souls that can still be taken, as seen this frame.</summary>
    readonly List<Vector3> souls = new(64);
    float nextDecision, waitUntil;
    bool holding;
    float holdStart;
    bool HeldLongEnough => Time.time - holdStart >= MinHold;

    /// <summary>What the bot noticed about one enemy this frame.</summary>
    struct Seen
    {
        public Vector3 position, facing;
        public bool free, windingUp, lunging, guarding, dying, exploding;
        public float reach;
        /// <summary>Centre-to-line distance at which a dash touches this body (its collider and the ninja's, a
        /// little short, as the body may step aside while the dash runs).</summary>
        public float cut;
        public readonly float Cut => cut > 0 ? cut : HitReach;
    }

    public int Taps { get; private set; }
    public int Holds { get; private set; }

    public AutoplayBot(GameHost host) { this.host = host; }

    public void BeforeFrame()
    {
        var input = host.Input;
        var gm = GameManager.instance;
        var cam = Camera.main;
        if (input == null || gm == null || cam == null) return;
        if (input.Pending > 0) return; // a tap or a move is still being played out
        if (AutoplayPanels.Act(input)) { if (holding) { input.Release(); holding = false; } return; }
        float now = Time.unscaledTime;
        if (now < nextDecision) return;
        nextDecision = now + DecisionInterval;

        var ninjaGo = gm.player != null && !gm.player.isDestroyed ? gm.player : GameObject.FindWithTag("Player");
        var ninja = ninjaGo?.GetComponent<Ninja>();
        if (ninja == null || !gm.gameStarted || gm.dontMoveNinja || ninja.health <= 0 || Time.timeScale == 0f)
        {
            // Control is not ours: lift the finger (a short press would read as a tap later).
            if (holding) { input.Release(); holding = false; }
            return;
        }
        if (ninja.alreadyDashing) { waitUntil = now + Reaction; return; }
        if (now < waitUntil) return;

        var me = ninjaGo!.transform.position;
        Look(me);

        float threat = Danger(me, me, false, ninja.invulnerableAfterHit);
        var best = BestDash(me, ninja.invulnerableAfterHit, out float bestScore, out int kills);

        if ((kills > 0 && bestScore > 0.4f) || (threat >= 1f && bestScore > -threat))
        {
            var p = cam.WorldToScreen(best);
            if (holding)
            {
                // A press that has not turned into a walk yet is a tap when lifted: lift it where the dash
                // should go. A walk ends when the finger lifts; the dash comes at the next decision.
                if (!HeldLongEnough && OnScreen(p)) { input.Release(p); holding = false; Taps++; waitUntil = now + TapPatience; }
                else LetGo(input, p);
                return;
            }
            if (OnScreen(p) && !UISystem.IsPointerOverUI(p))
            {
                input.Tap(p);
                Taps++;
                // Give the dash (or the cooldown it waits out) time to begin before judging again.
                waitUntil = now + TapPatience;
            }
            return;
        }

        // Nothing worth a dash: walk towards the souls until they are near enough to drift in by themselves,
        // else hold still and let the enemies come.
        var safeLift = cam.WorldToScreen(best);
        if (NearestSoul(me, out var soul) && Vector3.Distance(soul.WithY(0), me.WithY(0)) > (holding ? SoulPull - 0.6f : SoulPull)
            && Danger(me, soul, true, ninja.invulnerableAfterHit) < 1f && SafeWalk(me, soul))
        {
            var p = cam.WorldToScreen(soul.WithY(0));
            if (!OnScreen(p)) { LetGo(input, safeLift); return; }
            if (!holding)
            {
                if (UISystem.IsPointerOverUI(p)) return;
                input.Press(p); holding = true; holdStart = Time.time; Holds++;
            }
            else input.Move(p);
            return;
        }
        LetGo(input, safeLift);
    }

    /// <summary>Lifts the finger. A press that has not become a walk reads as a tap when it lifts, so it is
    /// lifted over the safest dash end (<paramref name="safeLift"/>) rather than anywhere.</summary>
    void LetGo(Engine.Input.InputScript input, Vector2 safeLift)
    {
        if (!holding) return;
        if (!HeldLongEnough && OnScreen(safeLift)) { input.Release(safeLift); Taps++; }
        else input.Release();
        holding = false;
        waitUntil = Time.unscaledTime + DecisionInterval;
    }

    static bool OnScreen(Vector2 p) => p.X > 4 && p.Y > 4 && p.X < Screen.width - 4 && p.Y < Screen.height - 4;

    void Look(Vector3 me)
    {
        souls.Clear();
        for (int i = 0; i < Souls.Live.Count; i++)
        {
            var s = Souls.Live[i];
            if (s.noLongerPickable || s.gameObject.isDestroyed) continue;
            var p = s.transform.position;
            if (p.WithY(0).Length() < ArenaSafeRadius + 1f) souls.Add(p);
        }

        seen.Clear();
        for (int i = 0; i < MeleeEnemy.Live.Count; i++)
        {
            var e = MeleeEnemy.Live[i];
            var go = e.gameObject;
            if (go.isDestroyed) continue;
            var s = new Seen { position = go.transform.position, facing = go.transform.forward, free = true, reach = 4f };
            if (e.capsuleCollider != null) s.cut = MathF.Min(HitReach, e.capsuleCollider.radius + NinjaRadius - 0.1f);
            var a = e.bodyAnimator;
            if (a != null)
            {
                s.windingUp = a.GetBool(EnemyKit.IsAboutToAttack);
                s.lunging = a.GetBool(EnemyKit.IsAttacking);
                s.guarding = a.GetBool(EnemyKit.IsBlocking);
                s.dying = a.GetBool(EnemyKit.IsDead);
                s.exploding = s.dying && e.explodeAfterDeath;
                s.free = !s.lunging && !s.guarding && !s.dying;
                s.reach = e.attackRange * e.dashMultiplier;
            }
            if (s.dying && !s.exploding) continue;
            seen.Add(s);
        }
        LookRanged(me);
        LookCasters();
        LookFire();
        AimBows();
        if (fromMe.Length < seen.Count) fromMe = new float[Math.Max(64, seen.Count * 2)];
        for (int i = 0; i < seen.Count; i++) fromMe[i] = Vector2.Distance(new Vector2(seen[i].position.X, seen[i].position.Z), new Vector2(me.X, me.Z));
        if (soulsFromMe.Length < souls.Count) soulsFromMe = new float[Math.Max(64, souls.Count * 2)];
        for (int i = 0; i < souls.Count; i++) soulsFromMe[i] = Vector2.Distance(new Vector2(souls[i].X, souls[i].Z), new Vector2(me.X, me.Z));
    }

    /// <summary>The best end point of a dash from here, its score and how many enemies it would cut.</summary>
    Vector3 BestDash(Vector3 me, bool invulnerable, out float bestScore, out int bestKills)
    {
        bestScore = float.NegativeInfinity;
        bestKills = 0;
        var best = me;
        int n = Directions + seen.Count;
        for (int i = 0; i < n; i++)
        {
            Vector3 dir;
            if (i < Directions) dir = FanDirections[i];
            else
            {
                dir = Mathx.Normalize((seen[i - Directions].position - me).WithY(0));
                if (dir == Vector3.Zero) continue;
            }
            var end = DashEnd(me, dir);
            float score = ScoreDash(me, end, invulnerable, out int kills);
            if (score > bestScore) { bestScore = score; best = end; bestKills = kills; }
        }
        return best;
    }

    /// <summary>The fan of dash directions weighed at every decision, worked out once.</summary>
    static readonly Vector3[] FanDirections = MakeFan();

    static Vector3[] MakeFan()
    {
        var fan = new Vector3[Directions];
        for (int i = 0; i < Directions; i++)
        {
            float a = i * MathF.Tau / Directions;
            fan[i] = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
        }
        return fan;
    }

    /// <summary>Where a dash along a direction ends: its full length, or the wall where it stops it.</summary>
    static Vector3 DashEnd(Vector3 from, Vector3 dir)
    {
        var start = from.WithY(0);
        var end = start + dir * DashLength;
        if (end.Length() <= WallReach) return end;
        // The first point along the line at the wall's reach: |start + dir t| = WallReach.
        float b = Vector3.Dot(start, dir), c = start.LengthSquared() - WallReach * WallReach;
        float t = -b + MathF.Sqrt(MathF.Max(0, b * b - c));
        return start + dir * Math.Clamp(t, 0, DashLength);
    }

    /// <summary>The worth of a dash from the ninja (<paramref name="from"/>, where <see cref="fromMe"/> was
    /// measured) to <paramref name="to"/>, and how many it would cut.</summary>
    float ScoreDash(Vector3 from, Vector3 to, bool invulnerable, out int kills)
    {
        kills = 0;
        float score = 0;
        float len = Vector3.Distance(from.WithY(0), to);
        if (len < 3f) score -= 1f; // a stub of a dash into the wall
        if (lineDistances.Length < seen.Count) lineDistances = new float[Math.Max(64, seen.Count * 2)];
        var all = CollectionsMarshal.AsSpan(seen);
        for (int i = 0; i < all.Length; i++)
        {
            ref readonly var s = ref all[i];
            // A body farther from the start than the line is long, plus the reach asked about and a margin far
            // above any rounding, is beyond that reach of the line: its distance would only be compared and lost.
            if (fromMe[i] > len + (s.exploding ? 3f : s.Cut) + FarMargin) { lineDistances[i] = float.PositiveInfinity; continue; }
            float d = lineDistances[i] = DistanceToSegment(s.position, from, to);
            if (s.exploding)
            {
                // Passing closer to a dying ogre than the ninja stands now is walking into its blast.
                float now = Vector3.Distance(s.position.WithY(0), from.WithY(0));
                if (d < 3f && d < now - 0.2f) score -= 100f;
                continue;
            }
            if (d > s.Cut) continue;
            if (s.free) { kills++; score += 1f; }
            else if (s.lunging && invulnerable) { kills++; score += 1f; }
            else if (s.lunging) score -= 0.6f;  // a clash: harmless, but the dash stops there
            else if (s.guarding) score -= 1.2f; // a parry
        }
        score -= Danger(from, to, true, invulnerable, lineDistances, len);
        if (SoulNearLine(from, to, len)) score += 0.3f;
        float r = to.WithY(0).Length();
        score -= 0.015f * r; // the middle leaves room to move
        if (r > ArenaSafeRadius) score -= 0.35f * (r - ArenaSafeRadius); // pinned at the wall, nowhere to go
        return score;
    }

    /// <summary>Each seen enemy's distance from the dash line being scored (the danger of its end reads them too,
    /// only against its cut: a body plainly beyond every reach reads as infinitely far).</summary>
    float[] lineDistances = new float[64];
    /// <summary>Each seen enemy's ground distance from the ninja, once a decision (every dash starts there).</summary>
    float[] fromMe = new float[64], soulsFromMe = new float[64];
    internal const float FarMargin = 0.01f;

    /// <summary>How dangerous it is to stand at <paramref name="at"/> soon (a dash from <paramref name="from"/>
    /// kills what it passes, so those enemies are not counted; <paramref name="distances"/>, when given, are the
    /// seen enemies' distances from that line).
    /// <para><paramref name="len"/>, when given, is how far <paramref name="at"/> lies from the ninja (the dash's
    /// length, <paramref name="from"/> being the ninja): a body farther from the ninja than that plus the distance
    /// compared (and a margin) is beyond it from <paramref name="at"/> too, and is not measured.</para></summary>
    float Danger(Vector3 from, Vector3 at, bool afterDash, bool invulnerable, float[]? distances = null, float len = float.NaN)
    {
        if (invulnerable) return 0;
        float danger = 0;
        var all = CollectionsMarshal.AsSpan(seen);
        for (int i = 0; i < all.Length; i++)
        {
            ref readonly var s = ref all[i];
            if (afterDash && s.free && (distances != null ? distances[i] : DistanceToSegment(s.position, from, at)) <= s.Cut) continue;
            // The distance only where it is read (a lunge reads its line, a guard nothing).
            float apart = fromMe[i] - len;
            if (s.exploding) { if (!(apart > 3.4f + FarMargin) && Vector3.Distance(s.position.WithY(0), at.WithY(0)) < 3.4f) danger += 100f; continue; }
            if (s.lunging)
            {
                // The lunge carries on along the enemy's facing.
                var ahead = s.position + s.facing * s.reach;
                if (DistanceToSegment(at, s.position, ahead) < 1.6f) danger += 5f;
            }
            else if (s.windingUp)
            {
                if (!(apart > s.reach + 1.5f + FarMargin) && Vector3.Distance(s.position.WithY(0), at.WithY(0)) < s.reach + 1.5f) danger += 2f;
            }
            // A reach of none (an archer, the witch) is never within a distance, which cannot be below zero.
            else if (s.free && s.reach > 0f && !(apart > s.reach * 0.6f + FarMargin)
                && Vector3.Distance(s.position.WithY(0), at.WithY(0)) < s.reach * 0.6f) danger += 0.3f;
        }
        danger += DangerRanged(from, at, afterDash);
        danger += DangerCasters(from, at, afterDash);
        return danger;
    }

    /// <summary>A walk to a point keeps clear of dying ogres all the way.</summary>
    bool SafeWalk(Vector3 from, Vector3 to)
    {
        for (int i = 0; i < seen.Count; i++)
            if (seen[i].exploding && DistanceToSegment(seen[i].position, from, to) < 3.6f) return false;
        return true;
    }

    /// <summary>A soul within reach of the dash line from the ninja (<paramref name="from"/>, where
    /// <see cref="soulsFromMe"/> was measured) of length <paramref name="len"/>.</summary>
    bool SoulNearLine(Vector3 from, Vector3 to, float len)
    {
        for (int i = 0; i < souls.Count; i++)
        {
            if (soulsFromMe[i] > len + 3.5f + FarMargin) continue; // plainly beyond reach of the line
            if (DistanceToSegment(souls[i], from, to) < 3.5f) return true;
        }
        return false;
    }

    bool NearestSoul(Vector3 me, out Vector3 soul)
    {
        soul = default;
        float best = float.MaxValue;
        for (int i = 0; i < souls.Count; i++)
        {
            float d = Vector3.Distance(souls[i].WithY(0), me.WithY(0));
            if (d < best) { best = d; soul = souls[i]; }
        }
        return best < float.MaxValue;
    }

    /// <summary>Ground distance from a point to the segment a-b.</summary>
    internal static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var p2 = new Vector2(p.X, p.Z);
        var a2 = new Vector2(a.X, a.Z);
        var ab = new Vector2(b.X, b.Z) - a2;
        float l2 = ab.LengthSquared();
        float t = l2 < 1e-8f ? 0 : Math.Clamp(Vector2.Dot(p2 - a2, ab) / l2, 0f, 1f);
        return Vector2.Distance(p2, a2 + ab * t);
    }
}
