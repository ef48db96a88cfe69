/*
 * Covers the archer and its arrows: drawing, holding, aiming and shooting, the ways a shot is
 * called off, and what an arrow does on meeting the ninja or a wall. Archer gives an archer past
 * its start-up delay, and ShotAt puts a lone arrow in flight with no archer. The ninja's script is
 * off, so its place, health and dash are what the test writes. The archer tests mostly wait for
 * pausedAttack, the hold, change something there, and then look for checkAfterPausedAttack, by
 * which time the arrow is out.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Game.Enemies;
using Dashblade.Game.Scenes;

namespace Dashblade.Tests.Enemies;

public class RangedEnemyTests
{
    /// <summary>An archer at a point, past its start-up delay; the ninja (driven by the test) stands far off.</summary>
    static RangedEnemy Archer(ArenaFixture a, Vector3 at)
    {
        ArenaFixture.Place(a.ninja.gameObject, new Vector3(0, 0.03f, -16));
        a.ninja.enabled = false;
        var go = GameObject.Instantiate(RangedBossSet.ArcherPrefab!, at, Quaternion.Identity);
        var e = go.GetComponent<RangedEnemy>()!;
        a.host.RunSeconds(0.55f);
        Assert.True(e.isActiveAfterSpawn);
        return e;
    }

    static bool F(RangedEnemy e, string flag) => e.bodyAnimator!.GetBool(flag);

    /// <summary>
    /// Counts live arrows that have not yet struck anything. Arrows stuck in a wall or knocked away
    /// have hitWall set and do not count.
    /// </summary>
    static int ShotsInFlight() => ArenaFixture.Live<RangedProjectile>().Count(p => !p.hitWall);

    [Fact]
    public void TheAimIsLockedWhenTheHoldEndsAtWhereTheNinjaStandsThen()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var e = Archer(a, new Vector3(8, 0, 0));
        // Keeps the arrow from hurting the ninja, so the archer still has a living target for its
        // next draw.
        a.ninja.invulnerableAfterHit = true;
        ArenaFixture.Place(a.ninja.gameObject, new Vector3(2, 0.03f, 0));
        Assert.True(host.RunUntil(() => e.pausedAttack, 200));
        // The hold freezes the animator at speed 0; the release has to set it back to 1.
        Assert.Equal(0f, e.bodyAnimator!.speed);
        Assert.Equal(0, ShotsInFlight());
        // The ninja moves during the hold; the shot goes where it stands when the hold ends.
        var now = new Vector3(1, 0.03f, 4);
        ArenaFixture.Place(a.ninja.gameObject, now);
        Assert.True(host.RunUntil(() => e.checkAfterPausedAttack, 120));
        Assert.Equal(1f, e.bodyAnimator.speed);
        // The aim runs from the ninja to the archer, because arrows fly against their
        // directionVector, and Y is set to 0.1 after normalizing. With the archer at (8, 0, 0) and
        // the ninja at (1, 0.03, 4) the difference is about (7, 0, -4), of length 8.06, which
        // gives roughly (0.87, 0.1, -0.50).
        var expected = Mathx.Normalize(e.lastPosition - now) with { Y = 0.1f };
        Assert.True(Vector3.Distance(expected, e.attackTargetVectorLocked) < 0.03f, $"{e.attackTargetVectorLocked} vs {expected}");
        var shot = Assert.Single(ArenaFixture.Live<RangedProjectile>());
        Assert.Equal(e.attackTargetVectorLocked, shot.directionVector);
        Assert.Equal(e.damage, shot.damage);
        // After the release the archer stands and rests, then draws again.
        Assert.True(host.RunUntil(() => e.coolingDownAfterAttack, 120));
        Assert.False(F(e, EnemyKit.IsAboutToAttack));
        // The limit is the cooldown plus half a second, turned into frames at 60 a second.
        Assert.True(host.RunUntil(() => F(e, EnemyKit.IsAboutToAttack), (int)((e.attackCoolDownTime + 0.5f) * 60)));
    }

    /// <summary>A shot flying at the ninja from 3 units off along +x.</summary>
    static RangedProjectile ShotAt(ArenaFixture a, bool boss)
    {
        ArenaFixture.Place(a.ninja.gameObject, new Vector3(0, 0.03f, 0));
        var go = ObjectPool.Spawn(RangedBossSet.ArrowPrefab!, new Vector3(3, 1.5f, 0), Quaternion.Identity);
        var p = go.GetComponent<RangedProjectile>()!;
        // Arrows fly against this vector, so +x sends the arrow from x = 3 towards the ninja at
        // the origin.
        p.directionVector = new Vector3(1, 0.1f, 0);
        p.bossProjectile = boss;
        return p;
    }

    [Theory]
    [InlineData(false, false, true)]  // a standing ninja is hit
    [InlineData(true, false, false)]  // a dash knocks a normal shot away
    [InlineData(true, true, true)]    // a dash does not knock a boss shot away
    [InlineData(false, true, true)]
    public void AShotHurtsTheNinjaUnlessADashKnocksANormalShotAway(bool dashing, bool boss, bool hurts)
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        // With its script off the ninja keeps the dash and grace flags exactly as each case sets
        // them.
        a.ninja.enabled = false;
        a.ninja.health = 1;
        a.ninja.invulnerableAfterHit = false;
        a.ninja.alreadyDashing = dashing;
        var p = ShotAt(a, boss);
        // Long enough for the arrow to cover the 3 units and meet the ninja.
        host.RunSeconds(0.5f);
        Assert.Equal(hurts, a.ninja.health <= 0);
        if (!hurts)
        {
            Assert.True(p.hitWall);
            Assert.True(p.rBody!.velocity.Y > 0 && p.rBody.velocity.X > 0, $"knocked up and back: {p.rBody.velocity}");
            host.RunSeconds(3f);
            Assert.False(p.gameObject.activeSelf); // gone after 3 s
        }
    }

    [Fact]
    public void ASpentShotHurtsNobodyAndAShotIgnoresADeadNinja()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        a.ninja.enabled = false;
        a.ninja.invulnerableAfterHit = false;
        var spent = ShotAt(a, boss: false);
        // hitWall marks the arrow as spent although it still lies in the ninja's path, so only
        // that flag can spare the ninja.
        spent.hitWall = true;
        host.RunSeconds(0.5f);
        Assert.Equal(1, a.ninja.health);
        // ShotAt puts the ninja in the line of flight again, now with no health. The arrow has to
        // pass through without being used up.
        a.ninja.health = 0;
        var late = ShotAt(a, boss: true);
        host.RunSeconds(0.5f);
        Assert.True(late.gameObject.activeSelf && !late.hitWall); // it flew on through
    }

    [Fact]
    public void AShotGlidesAtItsCruisingHeightAndSticksInTheWall()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        a.ninja.enabled = false;
        ArenaFixture.Place(a.ninja.gameObject, new Vector3(0, 0.03f, -16));
        var go = ObjectPool.Spawn(RangedBossSet.ArrowPrefab!, new Vector3(0, 1.8f, 0), Quaternion.Identity);
        var p = go.GetComponent<RangedProjectile>()!;
        p.directionVector = new Vector3(-1, 0.1f, 0); // flies towards +x, sinking
        host.RunSeconds(0.5f);
        // The arrow starts at 1.8 and must have levelled off at 1.5, to two decimals, within half
        // a second.
        Assert.Equal(1.5f, p.transform.position.Y, 2);
        Assert.True(host.RunUntil(() => p.hitWall, 200));
        var stuck = p.transform.position;
        host.RunSeconds(1f);
        // The positions must match exactly: an arrow that still crept along in the wall would
        // fail.
        Assert.Equal(stuck, p.transform.position);
        // By 5.1 s after sticking the arrow must have been switched off.
        host.RunSeconds(4.1f);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void AHitDuringTheHoldCancelsTheShotWithTheAnimationRunningAgain()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var e = Archer(a, new Vector3(8, 0, 0));
        // The second point makes the contact a wound, which leaves an archer alive to be checked
        // for a cancelled shot.
        e.health = 2;
        a.ninja.invulnerableAfterHit = true;
        ArenaFixture.Place(a.ninja.gameObject, new Vector3(2, 0.03f, 0));
        Assert.True(host.RunUntil(() => e.pausedAttack, 200));
        a.ninja.alreadyDashing = true;
        a.ninja.directionVector = new Vector3(1, 0, 0);
        ArenaFixture.Place(a.ninja.gameObject, e.transform.position.WithY(0.03f) - new Vector3(0.3f, 0, 0));
        a.RunFixedSteps(1);
        // The dash ends after a single step; another step in contact could take the last point.
        a.ninja.alreadyDashing = false;
        // Back in front of the archer, so that it has a target to draw on once it recovers.
        ArenaFixture.Place(a.ninja.gameObject, new Vector3(2, 0.03f, 0));
        Assert.Equal(1, e.health);
        Assert.True(F(e, EnemyKit.IsHit));
        // The hold had stopped the animator. Left at 0, it would freeze the archer in the middle
        // of its recoil.
        Assert.Equal(1f, e.bodyAnimator!.speed);
        Assert.False(e.WTACoroutineRunning);
        // Waits out the time in which the cancelled shot could still have come.
        host.RunSeconds(1.5f);
        Assert.Equal(0, ShotsInFlight());
        // Two seconds after the hit it stands again and draws anew.
        Assert.True(host.RunUntil(() => e.checkAfterPausedAttack, 300));
        Assert.Equal(1, ShotsInFlight());
    }

    [Theory]
    [InlineData(true)]  // the round clock stops
    [InlineData(false)] // the ninja dies
    public void ACancelledShotLeavesTheArcherFreeToShootAgain(bool clockStops)
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var e = Archer(a, new Vector3(8, 0, 0));
        a.ninja.invulnerableAfterHit = true;
        ArenaFixture.Place(a.ninja.gameObject, new Vector3(2, 0.03f, 0));
        // Both cancels strike during the hold, when the animator stands still, the glow may be
        // playing and the coroutine is waiting, so each of these has to be undone.
        Assert.True(host.RunUntil(() => e.pausedAttack, 200));
        if (clockStops) a.gm.stopTimer = true; else a.ninja.health = 0;
        a.RunFixedSteps(1);
        Assert.False(F(e, EnemyKit.IsAboutToAttack));
        Assert.Equal(1f, e.bodyAnimator!.speed);
        Assert.False(e.WTACoroutineRunning);
        Assert.False(e.weaponMeshGlow!.isPlaying);
        Assert.False(e.pausedAttack);
        host.RunSeconds(1.5f);
        Assert.Equal(0, ShotsInFlight());
        // Takes back the cause of the cancel. If the coroutine were still marked as running or the
        // hold as active, the archer might not draw again, and the wait below would run out.
        if (clockStops) a.gm.stopTimer = false; else a.ninja.health = 1;
        Assert.True(host.RunUntil(() => e.checkAfterPausedAttack, 200), "the archer draws and shoots again");
        Assert.Equal(1, ShotsInFlight());
    }

    [Fact]
    public void ADashKillsTheArcherCountsTheKillOfItsKindAndItDissolvesWithItsSoul()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var e = Archer(a, new Vector3(6, 0, 0));
        a.ninja.alreadyDashing = true;
        a.gm.isDashing = true;
        a.ninja.directionVector = new Vector3(1, 0, 0);
        ArenaFixture.Place(a.ninja.gameObject, e.transform.position.WithY(0.03f) - new Vector3(0.3f, 0, 0));
        // One step in contact is enough to kill the archer as spawned.
        a.RunFixedSteps(1);
        a.ninja.alreadyDashing = false;
        ArenaFixture.Place(a.ninja.gameObject, new Vector3(0, 0.03f, -16));
        Assert.True(F(e, EnemyKit.IsDead));
        Assert.Equal((1, 1), (a.gm.killsDuringDash, a.gm.killStreakCount));
        // The run summary lists kills by kind, so the archer must appear under its own name there.
        Assert.Contains("\"RangedArcher\":1", Dashblade.Game.Launch.RunSummary.Build(0, 0));
        host.RunSeconds(1.1f);
        Assert.Single(ArenaFixture.Live<Dashblade.Game.Effects.Souls>());
        // Together with the wait above this makes 7.1 s since the death, by which the dissolve
        // must have ended and switched the body off.
        host.RunSeconds(6f);
        Assert.False(e.gameObject.activeInHierarchy);
    }
}
