/*
 * Plays out fights against two reaper enemies, Boss1ReaperScript and Boss1Reaper, in a headless
 * host, and checks flags, health, counters, effects and timing. Every test makes its own GameHost,
 * then an ArenaFixture on it, then spawns its enemy through Boss or Reaper, which also switch the
 * ninja's script off so that the test alone moves it. A cut, clash or parry is acted out as
 * DashInto, some fixed steps for the contact to register, and then StepAway. The tests write
 * straight to public fields such as rangedAttack, health or stopTimer to force a situation, so the
 * order of those writes and the frames run between them matters.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Game.Audio;
using Dashblade.Game.Effects;
using Dashblade.Game.Enemies;
using Dashblade.Game.Persistence;
using Dashblade.Game.Scenes;

namespace Dashblade.Tests.Enemies;

public class ReaperTests
{
    /// <summary>
    /// Both enemies spawn here, so a ninja at x = -14 stands 20 units off and one at x = 2 stands 4
    /// units off.
    /// </summary>
    static readonly Vector3 BossAt = new(6, 0, 0);

    /// <summary>The boss at a point past its start-up delay; the test drives the ninja (kept safe unless it says).</summary>
    static Boss1ReaperScript Boss(ArenaFixture a, Vector3 ninjaAt, bool safe = true)
    {
        ArenaFixture.Place(a.ninja.gameObject, ninjaAt);
        // With its script off the ninja no longer moves itself, so a position set by a test holds
        // until the test or a contact changes it.
        a.ninja.enabled = false;
        a.ninja.invulnerableAfterHit = safe;
        var go = GameObject.Instantiate(RangedBossSet.ReaperBossPrefab!, BossAt, Quaternion.Identity);
        var b = go.GetComponent<Boss1ReaperScript>()!;
        // The wait has to outlast the start-up delay; the assert below stops a test here, with a
        // clear cause, if that delay ever grows past 0.55 s.
        a.host.RunSeconds(0.55f);
        Assert.True(b.isActiveAfterSpawn);
        return b;
    }

    /// <summary>
    /// Reads a flag from the body's animator. A flag that was never set reads as false, so a wrong
    /// name would let an Assert.False pass; use the EnemyKit constants.
    /// </summary>
    static bool F(Boss1ReaperScript b, string flag) => b.bodyAnimator!.GetBool(flag);
    static bool F(Boss1Reaper r, string flag) => r.bodyAnimator!.GetBool(flag);

    /// <summary>
    /// Puts the ninja in a dash towards +x, 0.4 short of the enemy's centre: for an enemy at x = 6
    /// it stands at x = 5.6, at floor height 0.03. The dash is flagged on both the ninja and the
    /// game manager. Nothing is hit yet; the caller must run at least one fixed step for the
    /// contact to count.
    /// </summary>
    static void DashInto(ArenaFixture a, GameObject enemy)
    {
        a.ninja.alreadyDashing = true;
        a.gm.isDashing = true;
        a.ninja.directionVector = new Vector3(1, 0, 0);
        ArenaFixture.Place(a.ninja.gameObject, enemy.transform.position.WithY(0.03f) - new Vector3(0.4f, 0, 0));
    }

    /// <summary>
    /// Ends the dash on both objects before moving the ninja, so that the frames run afterwards
    /// don't go on as a dash in contact with the enemy.
    /// </summary>
    static void StepAway(ArenaFixture a, Vector3 to)
    {
        a.ninja.alreadyDashing = false;
        a.gm.isDashing = false;
        ArenaFixture.Place(a.ninja.gameObject, to);
    }

    [Theory]
    [InlineData(Boss1ReaperScript.Stomp, 6)]
    [InlineData(Boss1ReaperScript.Barrage, 7)]
    public void ADashDuringAStompOrABarrageKillsTheBossAtFullHealthIntoItsPortal(int kind, int animId)
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var near = new Vector3(2, 0.03f, 0);
        var b = Boss(a, near);
        // Overwrites the plan after the spawn and before the wind-up is over, so the attack that
        // follows is the kind under test.
        b.rangedAttack = kind;
        Assert.True(host.RunUntil(() => F(b, EnemyKit.IsAttacking), 200));
        Assert.Equal(animId, b.bodyAnimator!.GetInteger(EnemyKit.AttackAnimID));
        if (kind == Boss1ReaperScript.Barrage) Assert.True(host.RunUntil(() => b.bodyAnimator.speed == 0f, 60), "the barrage holds its pose");
        Assert.False(b.scytheCollider!.enabled); // the scythe hurts nobody in a stomp or a barrage
        var effects = SoundManager.Instance!.soundEffectAudio!;
        // Counted just before the dash, so that the sounds of the wind-up and the attack don't
        // enter the comparison below.
        int sounds = effects.OneShotCount;
        DashInto(a, b.gameObject);
        a.RunFixedSteps(1);
        StepAway(a, new Vector3(-10, 0.03f, 0));
        Assert.True(F(b, EnemyKit.IsDead));
        // The cut takes a single point, from 10 to 9, yet the boss is dead: here the moment of the
        // hit decides the death, not the health left.
        Assert.Equal(9, b.health);
        // A barrage freezes the animator at speed 0, and a boss killed in that pose could not play
        // its death unless the speed went back to 1.
        Assert.Equal(1f, b.bodyAnimator.speed);
        Assert.Equal((1, 1), (a.gm.killsDuringDash, a.gm.killStreakCount));
        Assert.True(effects.OneShotCount >= sounds + 2); // a death cry and the reaper's own
        Assert.NotNull(b.deathPortalObject);
        Assert.True(b.deathPortalObject!.activeSelf);
        // The two waits bracket the soul's arrival: none at 3.85 s after the kill, exactly one by
        // 4.15 s, when the boss is also inactive.
        host.RunSeconds(3.85f);
        Assert.True(b.transform.position.Y < -5f, $"sinking: {b.transform.position.Y}");
        Assert.Empty(ArenaFixture.Live<Souls>());
        host.RunSeconds(0.3f);
        var soul = Assert.Single(ArenaFixture.Live<Souls>());
        Assert.Equal(b.soulValue, soul.value);
        Assert.False(b.gameObject.activeInHierarchy);
        // Assert.Null looks at the reference itself, so the boss must clear this field and not
        // merely have the portal destroyed.
        Assert.Null(b.deathPortalObject);
    }

    /// <summary>
    /// A dash that meets the live scythe hurts neither side: the ninja is thrown back, and the boss
    /// keeps its 10 health, reels, and then owes no rest.
    /// </summary>
    [Fact]
    public void ADashIntoASwingClashesAndTheBossIsFreeHalfASecondLater()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var b = Boss(a, new Vector3(3.5f, 0.03f, 0), safe: false);
        a.ninja.health = 5; // a swing may land before the dash; this test is about the clash
        b.rangedAttack = Boss1ReaperScript.Swing;
        Assert.True(host.RunUntil(() => F(b, EnemyKit.IsAttacking), 200));
        // The scythe's collider is checked one fixed step after the attack flag rises, to give the
        // swing time to switch it on.
        a.RunFixedSteps(1);
        Assert.True(b.scytheCollider!.enabled);
        // Cleared again just before the dash, in case a swing that landed earlier left the ninja
        // protected.
        a.ninja.invulnerableAfterHit = false;
        DashInto(a, b.gameObject);
        a.RunFixedSteps(1);
        Assert.False(a.ninja.alreadyDashing); // thrown back by the clash
        StepAway(a, new Vector3(-10, 0.03f, 0));
        Assert.Equal(10, b.health);
        Assert.True(F(b, EnemyKit.IsHit));
        Assert.False(b.scytheCollider.enabled);
        // Still reeling at 0.45 s and free at 0.55 s, which pins the reel to about half a second
        // without depending on the exact frame.
        host.RunSeconds(0.45f);
        Assert.True(F(b, EnemyKit.IsHit));
        host.RunSeconds(0.1f);
        Assert.False(F(b, EnemyKit.IsHit));
        Assert.False(b.coolingDownAfterAttack);
    }

    /// <summary>
    /// The counter-stomp leaves rangedAttack as it was, and that planned kind settles how a dash
    /// into it ends; instantAttack is what marks the attack as a counter.
    /// </summary>
    [Theory]
    [InlineData(Boss1ReaperScript.Swing, false)] // the counter-stomp of a swing plan clashes
    [InlineData(Boss1ReaperScript.Stomp, true)]  // of any other plan it dies
    public void ADashIntoACounterStompClashesOrKillsByThePlannedKind(int planned, bool dies)
    {
        // The fixed seed makes the boss's random answers repeat from run to run. With three
        // chances in four per cut, six cuts without a counter would come up about once in 4096 (a
        // quarter to the sixth power).
        using var host = GameHost.Headless(seed: 3);
        var a = new ArenaFixture(host);
        var b = Boss(a, new Vector3(-14, 0.03f, 0));
        b.rangedAttack = planned;
        a.ninja.invulnerableAfterHit = false;
        // Cut it until it answers with a counter-stomp (three times in four).
        for (int i = 0; i < 6 && !b.instantAttack; i++)
        {
            // The cut has to land while the boss neither reels nor attacks; during an attack the
            // same dash would clash or kill instead of provoking an answer.
            Assert.True(host.RunUntil(() => !F(b, EnemyKit.IsHit) && !F(b, EnemyKit.IsAttacking), 300));
            a.gm.stopTimer = true;
            DashInto(a, b.gameObject);
            a.RunFixedSteps(1);
            StepAway(a, new Vector3(-14, 0.03f, 0));
            a.gm.stopTimer = false;
            Assert.True(host.RunUntil(() => !F(b, EnemyKit.IsHit), 60));
            // Written again after each cut, so that the last dash meets the plan under test
            // whatever the cut left in the field.
            b.rangedAttack = planned;
        }
        Assert.True(b.instantAttack && F(b, EnemyKit.IsAttacking));
        // The number of cuts varies, so the health is read here and the last assert compares with
        // it: one point less for a kill, no change for a clash.
        int health = b.health;
        DashInto(a, b.gameObject);
        a.RunFixedSteps(1);
        StepAway(a, new Vector3(-14, 0.03f, 0));
        Assert.Equal(dies, F(b, EnemyKit.IsDead));
        Assert.Equal(!dies, F(b, EnemyKit.IsHit)); // the clash
        Assert.Equal(dies ? health - 1 : health, b.health);
    }

    /// <summary>
    /// Places the ninja at a chosen 3D distance from the boss and sets the stomp off by hand, so
    /// that the edge of its radius is tested without waiting for an attack.
    /// </summary>
    [Theory]
    [InlineData(0f, false, true)]
    [InlineData(0f, true, true)]     // dashing or not
    [InlineData(0.1f, false, false)] // just beyond the radius
    public void TheStompHurtsWithinItsRadiusInclusive(float beyond, bool dashing, bool hurts)
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var b = Boss(a, new Vector3(-14, 0.03f, 0));
        a.ninja.invulnerableAfterHit = false;
        a.ninja.alreadyDashing = dashing;
        // The 3D distance counts the boss standing below the floor.
        float dy = 0.03f - Boss1ReaperScript.PinnedHeight;
        float d = b.aoeAttackRange + beyond;
        var p = b.transform.position;
        // With d the slanted distance and dy the height between the two, the flat distance is the
        // root of d² - dy². The extra 1e-4 moves the ninja slightly towards the boss, so that
        // rounding can't push the inclusive case outside the radius.
        ArenaFixture.Place(a.ninja.gameObject, new Vector3(p.X - MathF.Sqrt(d * d - dy * dy) + 1e-4f, 0.03f, p.Z));
        // Called directly, and the health is read with no frame in between, so the stomp must do
        // its damage within this call.
        b.triggerRangedAttack1();
        Assert.Equal(hurts, a.ninja.health <= 0);
        // The ring is expected in all three cases, also when the stomp reaches nobody.
        Assert.Contains(ArenaFixture.Live<Dashblade.Game.Art.StompRing>(), r => MathF.Abs(r.transform.position.Y - 0.05f) < 1e-3f);
    }

    /// <summary>The kinds the boss winds up for, in order, while a driver moves the ninja each frame.</summary>
    static List<int> Kinds(ArenaFixture a, Boss1ReaperScript b, int count, Action drive)
    {
        var kinds = new List<int>();
        // A kind is added only when the flag goes from false to true, so a wind-up lasting many
        // frames counts once.
        bool wasWinding = F(b, EnemyKit.IsAboutToAttack); // a wind-up already under way was counted before
        Assert.True(a.host.RunUntil(() =>
        {
            // The ninja is moved before the flag is read. The limit of 60 * 40 frames gives the
            // boss 40 seconds, and the failure text shows the kinds seen so far.
            drive();
            bool winding = F(b, EnemyKit.IsAboutToAttack);
            if (winding && !wasWinding) kinds.Add(b.rangedAttack);
            wasWinding = winding;
            return kinds.Count >= count;
        }, 60 * 40), $"saw {string.Join(",", kinds)}");
        return kinds;
    }

    /// <summary>
    /// The lists hold the values of the kind constants: 2 is the barrage, 1 the swing and 0 the
    /// stomp. Both halves run on the same boss, since the second relies on the barrages of the
    /// first having reset the turn.
    /// </summary>
    [Fact]
    public void FarOffItFiresBarrageAfterBarrageAndCloseInItSwingsAndStompsInTurn()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var b = Boss(a, new Vector3(BossAt.X - 12, 0.03f, 0));
        // During every rest the ninja steps back to beyond the barrage range.
        var far = Kinds(a, b, 3, () =>
        {
            // Measured from where the boss stands now, not from where it spawned, so the gap is
            // 10.5 again even if the boss has walked up in the meantime.
            if (b.coolingDownAfterAttack) ArenaFixture.Place(a.ninja.gameObject, b.transform.position.WithY(0.03f) - new Vector3(10.5f, 0, 0));
        });
        Assert.Equal(new[] { 2, 2, 2 }, far);
        // Then it stays close: a swing first (a barrage resets the turn), then stomp, swing, stomp.
        var close = Kinds(a, b, 4, () => ArenaFixture.Place(a.ninja.gameObject, b.transform.position.WithY(0.03f) - new Vector3(2.2f, 0, 0)));
        Assert.Equal(new[] { 1, 0, 1, 0 }, close);
    }

    [Fact]
    public void ABarrageAimsEachBoltAtTheNinjaAndTheBoltsSinkToTheirCruisingHeight()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var b = Boss(a, new Vector3(BossAt.X - 8, 0.03f, 0));
        b.rangedAttack = Boss1ReaperScript.Barrage;
        // Speed 0 marks the held pose of the barrage; only then is the number of bolts set to
        // three, which the loop below waits for.
        Assert.True(host.RunUntil(() => b.bodyAnimator!.speed == 0f, 300));
        b.rangedBarrageCount = 3;
        var bolts = new List<RangedProjectile>();
        Assert.True(host.RunUntil(() =>
        {
            // The ninja moves along z; each bolt is aimed at where it stood at the step before.
            var n = a.ninja.transform.position;
            ArenaFixture.Place(a.ninja.gameObject, n + new Vector3(0, 0, 0.05f));
            // Bolts are gathered as they appear, in the order first seen, so the list keeps the
            // early ones even if they are gone before the third is fired.
            foreach (var p in ArenaFixture.Live<RangedProjectile>()) if (!bolts.Contains(p)) bolts.Add(p);
            return bolts.Count == 3;
        }, 120));
        Assert.All(bolts, p => Assert.True(p.bossProjectile && p.cruisingHeight == 1f && p.impactPrefab != null));
        Assert.All(bolts, p => Assert.Equal(0.25f, p.directionVector.Y));
        // The ninja moves towards +z and yet Z falls from the first bolt to the last: the vector
        // points back from the target, against the flight. The same sign explains why a Y of +0.25
        // belongs to a bolt that sinks.
        Assert.True(bolts[0].directionVector.Z > bolts[2].directionVector.Z, "later bolts follow the ninja");
        host.RunSeconds(0.55f);
        Assert.Equal(1f, b.bodyAnimator!.speed); // the pose is released after the last
        // One bolt at its height of 1 is enough, as others may have struck something or still be
        // sinking.
        Assert.Contains(bolts, p => p.gameObject.activeSelf && MathF.Abs(p.transform.position.Y - 1f) < 0.02f);
    }

    /// <summary>
    /// With doesBlock set, the reel after a cut leads into a guard instead of a counter-stomp. A
    /// dash into the guard costs no health, and the guard ends without an attack straight after it.
    /// </summary>
    [Fact]
    public void ABossThatBlocksGuardsAfterEveryHitAndParriesADash()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var b = Boss(a, new Vector3(-14, 0.03f, 0));
        b.doesBlock = true;
        b.isActiveAfterSpawn = true;
        DashInto(a, b.gameObject);
        a.RunFixedSteps(1);
        StepAway(a, new Vector3(-14, 0.03f, 0));
        Assert.Equal(9, b.health);
        Assert.True(F(b, EnemyKit.IsHit));
        Assert.True(host.RunUntil(() => F(b, EnemyKit.IsBlocking), 60));
        Assert.False(b.instantAttack);
        DashInto(a, b.gameObject);
        a.RunFixedSteps(1);
        Assert.False(a.ninja.alreadyDashing); // thrown back by the guard
        StepAway(a, new Vector3(-14, 0.03f, 0));
        Assert.Equal(9, b.health);
        Assert.True(host.RunUntil(() => !F(b, EnemyKit.IsBlocking), 130));
        Assert.False(F(b, EnemyKit.IsAttacking));
    }

    /// <summary>
    /// Eight cuts take the boss from 10 health to 2, so it survives them all. At three counters in
    /// four about six are expected; fewer than two would come up about once in 2600 runs, which is
    /// why the lower bound is so loose.
    /// </summary>
    [Fact]
    public void AHitWithoutTheGuardEndsInACounterStompOrARestAndNeverStaysReeling()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var b = Boss(a, new Vector3(-14, 0.03f, 0));
        int stomps = 0;
        for (int i = 0; i < 8; i++)
        {
            Assert.True(host.RunUntil(() => !F(b, EnemyKit.IsHit) && !F(b, EnemyKit.IsAttacking) && !F(b, EnemyKit.IsBlocking), 300));
            a.gm.stopTimer = true; // keep it from attacking between the cuts
            DashInto(a, b.gameObject);
            a.RunFixedSteps(1);
            StepAway(a, new Vector3(-14, 0.03f, 0));
            a.gm.stopTimer = false;
            Assert.True(F(b, EnemyKit.IsHit));
            // Only the end of the reel shows the answer: instantAttack is read at that point to
            // tell a counter-stomp from a rest.
            Assert.True(host.RunUntil(() => !F(b, EnemyKit.IsHit), 60));
            if (b.instantAttack) { stomps++; Assert.Equal(6, b.bodyAnimator!.GetInteger(EnemyKit.AttackAnimID)); }
            Assert.False(F(b, EnemyKit.IsBlocking));
        }
        Assert.Equal(2, b.health);
        Assert.InRange(stomps, 2, 8);
    }

    /// <summary>
    /// Unlike a dash kill, this death sets the health to 0 and plays no sound, but it goes through
    /// the same counters, portal and soul.
    /// </summary>
    [Fact]
    public void TheEndOfTheTrialKillsTheBossSilentlyCountsItAndStillLeavesItsSoul()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var b = Boss(a, new Vector3(-14, 0.03f, 0));
        var effects = SoundManager.Instance!.soundEffectAudio!;
        int sounds = effects.OneShotCount;
        a.gm.autoKill = true;
        host.RunFrames(1);
        Assert.True(F(b, EnemyKit.IsDead));
        Assert.Equal(0, b.health);
        Assert.Equal(sounds, effects.OneShotCount);
        Assert.Equal((1, 1), (a.gm.killsDuringDash, a.gm.killStreakCount));
        Assert.NotNull(b.deathPortalObject);
        // Both colliders must be off, so that the dying boss can neither be cut nor cut anyone.
        Assert.False(b.capsuleCollider!.enabled || b.scytheCollider!.enabled);
        host.RunSeconds(4.1f);
        Assert.Single(ArenaFixture.Live<Souls>());
    }

    /// <summary>
    /// A single frame has to bring the height back to exactly PinnedHeight; the stomp's distance
    /// check counts on that value too.
    /// </summary>
    [Fact]
    public void WhileAliveTheBossIsHeldAtItsHeight()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var b = Boss(a, new Vector3(-14, 0.03f, 0));
        b.transform.position = b.transform.position with { Y = 2f };
        host.RunFrames(1);
        Assert.Equal(Boss1ReaperScript.PinnedHeight, b.transform.position.Y);
    }

    // ---- the second reaper ----

    static Boss1Reaper Reaper(ArenaFixture a, Vector3 ninjaAt)
    {
        ArenaFixture.Place(a.ninja.gameObject, ninjaAt);
        a.ninja.enabled = false;
        a.ninja.invulnerableAfterHit = true;
        var go = GameObject.Instantiate(RangedBossSet.ReaperPrefab!, BossAt, Quaternion.Identity);
        var r = go.GetComponent<Boss1Reaper>()!;
        // One frame is enough here, as this enemy is not waited for through a start-up delay the
        // way the boss is.
        a.host.RunFrames(1);
        return r;
    }

    [Fact]
    public void TheSecondReaperWalksAgainCoolDownTimeFixedStepsAfterItsSwing()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var r = Reaper(a, new Vector3(-14, 0.03f, 0));
        // This cool-down is a number of fixed steps, not seconds, so the test measures it with
        // Time.fixedStepCount and not with frames.
        r.coolDownTime = 50;
        Assert.True(host.RunUntil(() => F(r, EnemyKit.IsAttacking), 600));
        Assert.True(host.RunUntil(() => !F(r, EnemyKit.IsAttacking), 120));
        Assert.Equal("Idle", r.bodyAnimator!.currentStateName);
        Assert.Equal(0, r.coolDownCounter);
        int start = Time.fixedStepCount;
        // Close by, the walk it starts ends at once in the pause before the next swing.
        Assert.True(host.RunUntil(() => r.aboutToAttack, 200));
        Assert.Equal(50, Time.fixedStepCount - start); // 1 s at 0.02 s a step
    }

    /// <summary>
    /// Takes one reaper through cut, guard and swing in a row. Its health must stay at 2 after the
    /// first cut, which shows that lasting contact, parry and clash each cost nothing.
    /// </summary>
    [Fact]
    public void TheSecondReaperCannotBeCutWhileItReelsParriesInItsGuardAndClashesInItsSwing()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var r = Reaper(a, new Vector3(-14, 0.03f, 0));
        DashInto(a, r.gameObject);
        a.RunFixedSteps(4); // a lasting contact
        Assert.Equal(2, r.health);
        Assert.True(F(r, EnemyKit.IsHit));
        StepAway(a, new Vector3(-14, 0.03f, 0));
        Assert.True(host.RunUntil(() => F(r, EnemyKit.IsBlocking), 60));
        DashInto(a, r.gameObject);
        a.RunFixedSteps(1);
        Assert.False(a.ninja.alreadyDashing); // parried
        Assert.Equal(2, r.health);
        StepAway(a, new Vector3(-14, 0.03f, 0));
        Assert.True(host.RunUntil(() => F(r, EnemyKit.IsAttacking), 900));
        DashInto(a, r.gameObject);
        a.RunFixedSteps(1);
        Assert.True(r.clashHit);
        Assert.True(F(r, EnemyKit.IsHit));
        Assert.Equal(2, r.health);
        StepAway(a, new Vector3(-14, 0.03f, 0));
        // Its reel after a clash may last up to about a second, so the wait is 1.05 s, and both
        // flags must be down by then.
        host.RunSeconds(1.05f);
        Assert.False(r.clashHit || F(r, EnemyKit.IsHit));
    }

    /// <summary>
    /// The round's autoKill and stopTimer, which end or hold the boss, have no hold on this enemy.
    /// </summary>
    [Fact]
    public void TheSecondReaperIgnoresTheRoundAndItsSwingHurtsADashingNinja()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var r = Reaper(a, new Vector3(2, 0.03f, 0));
        a.gm.autoKill = true;
        a.gm.stopTimer = true;
        Assert.True(host.RunUntil(() => F(r, EnemyKit.IsAttacking), 600), "it fights on after the trial's end");
        Assert.False(F(r, EnemyKit.IsDead));
        // Protection is dropped only once the swing has begun, so that the hit checked below comes
        // from this swing.
        a.ninja.invulnerableAfterHit = false;
        a.ninja.alreadyDashing = true;
        // Placed 1.5 units along the reaper's own forward, in the path of the scythe, whichever
        // way it has turned.
        ArenaFixture.Place(a.ninja.gameObject, r.transform.position.WithY(0.03f) + r.transform.forward * 1.5f);
        a.RunFixedSteps(1);
        Assert.True(a.ninja.health <= 0);
    }

    [Theory]
    [InlineData(false, 1f, true)]
    [InlineData(false, 0.35f, false)] // in slow motion the boss shakes nothing
    [InlineData(true, 0.35f, true)]   // the second reaper shakes at any time scale
    public void ACutShakesTheCameraOnlyAtFullSpeedForTheBossAndAlwaysForTheSecondReaper(bool second, float timeScale, bool shakes)
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        GameObject enemy = second ? Reaper(a, new Vector3(-14, 0.03f, 0)).gameObject : Boss(a, new Vector3(-14, 0.03f, 0)).gameObject;
        var cam = host.Camera!;
        // Gives the camera time to come to rest, so that any offset seen after the cut is due to
        // the cut.
        host.RunSeconds(0.5f);
        Assert.Equal(Vector3.Zero, cam.transform.localPosition);
        Time.timeScale = timeScale;
        DashInto(a, enemy);
        a.RunFixedSteps(1);
        // The cut registers in a fixed step, but the camera's offset is read only after a frame
        // has run.
        host.RunFrames(1);
        bool moved = cam.transform.localPosition != Vector3.Zero;
        // The time scale is static, so it is put back before the assert, where a failure would
        // otherwise leave it slowed.
        Time.timeScale = 1f;
        Assert.Equal(shakes, moved);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADeadSecondReaperDissolvesAndLeavesASoulAndHonoursBloodOff(bool bloodOff)
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        // Saved before the reaper is spawned, so that the setting is in place whenever the reaper
        // reads it.
        DataManager.instance?.saveDataBool(bloodOff, "BloodOff");
        var r = Reaper(a, new Vector3(-14, 0.03f, 0));
        r.health = 1;
        DashInto(a, r.gameObject);
        a.RunFixedSteps(1);
        StepAway(a, new Vector3(-14, 0.03f, 0));
        Assert.True(F(r, EnemyKit.IsDead));
        Assert.Equal((0, 0), (a.gm.killsDuringDash, a.gm.killStreakCount)); // no round counter
        int sprays = 0;
        // Filtered by name as well, since the tag alone may match other particles.
        foreach (var go in GameObject.FindGameObjectsWithTag("Particle")) if (go.name.StartsWith("EnemyBlood")) sprays++;
        Assert.Equal(bloodOff ? 0 : 1, sprays);
        // The soul is there, and the dissolve under way, within 1.1 s; the body must be inactive
        // by 7.6 s after the kill.
        host.RunSeconds(1.1f);
        Assert.Single(ArenaFixture.Live<Souls>());
        Assert.True(r.dissolve);
        host.RunSeconds(6.5f);
        Assert.False(r.gameObject.activeInHierarchy);
    }
}
