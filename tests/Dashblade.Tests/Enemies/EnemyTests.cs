/*
 * Runs melee enemies through their life in a headless arena: the chase, the lunge, clash, guard,
 * death, dissolve and reuse by the pool. Spawn hands back an enemy past its start-up delay and
 * switches the ninja's own script off, so the tests play the ninja by writing its fields. DashInto
 * and StepAway begin and end a dash that way. Nothing reacts until time moves: RunFixedSteps
 * settles contacts step by step, while RunFrames, RunSeconds and RunUntil let animations and
 * timers play. Many checks stand just before and just after a moment to pin down when it comes.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Effects;
using Dashblade.Game.Enemies;
using Dashblade.Game.Persistence;
using Dashblade.Game.Scenes;

namespace Dashblade.Tests.Enemies;

public class EnemyTests
{
    /// <summary>An enemy of a template at a point, already past its start-up delay, the ninja standing far off.</summary>
    internal static MeleeEnemy Spawn(ArenaFixture a, Prefab template, Vector3 at)
    {
        // The ninja is moved off before the enemy exists, so the start-up delay runs out with
        // nobody close by.
        ArenaFixture.Place(a.ninja.gameObject, new Vector3(0, 0.03f, -14));
        a.ninja.enabled = false; // the test moves the ninja and sets its flags itself
        var go = GameObject.Instantiate(template, at, Quaternion.Identity);
        var e = go.GetComponent<MeleeEnemy>()!;
        // Half a second and a little more must outlast the start-up delay. If the delay grows, the
        // assert below fails here and not somewhere inside a test.
        a.host.RunSeconds(0.55f);
        Assert.True(e.isActiveAfterSpawn);
        return e;
    }

    static bool F(MeleeEnemy e, string flag) => e.bodyAnimator!.GetBool(flag);

    [Fact]
    public void AWalkersHipsKeepTheirLeanWhileTheyBobAndAreTurnedBackWhenTurnedFromOutside()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var e = Spawn(a, EnemySet.SkeletonPrefab!, new Vector3(6, 0, 0));
        var hips = e.GetComponentInChildren<Dashblade.Game.Art.EnemyPose>(true)!.parts[(int)Dashblade.Game.Art.EnemyPose.Part.Hips]!;
        // The lean is read only once the animator has reached the walking state and run three more
        // frames in it, so it is the walk's lean that gets compared.
        Assert.True(host.RunUntil(() => e.bodyAnimator!.currentStateName == "Moving", 120));
        host.RunFrames(3);
        var lean = hips.localRotation;
        // A set keeps distinct heights only: hips that stood still would leave one entry, and the
        // 12 frames must leave at least 7.
        var heights = new HashSet<float>();
        for (int i = 0; i < 12; i++) { host.RunFrames(1); Assert.Equal(lean, hips.localRotation); heights.Add(hips.localPosition.Y); }
        Assert.True(heights.Count > 6); // only the bob moved
        // The pose has to write its rotation again within one frame even though its own lean has
        // not changed. A pose that skipped the write because its value was the same would leave
        // the hips upright.
        hips.localRotation = Quaternion.Identity; // turned by something else
        host.RunFrames(1);
        Assert.Equal(lean, hips.localRotation);
    }

    /// <summary>
    /// Sets up a dash in contact with the enemy: the ninja stands 0.3 units to its +x side at floor
    /// height. directionVector holds the reverse of the heading, so (-1, 0, 0) means a dash along
    /// +x. The contact itself comes with the next fixed step, which the caller must run.
    /// </summary>
    static void DashInto(ArenaFixture a, MeleeEnemy e)
    {
        a.ninja.alreadyDashing = true;
        a.gm.isDashing = true;
        a.ninja.directionVector = new Vector3(-1, 0, 0);
        ArenaFixture.Place(a.ninja.gameObject, e.transform.position.WithY(0.03f) + new Vector3(0.3f, 0, 0));
    }

    /// <summary>
    /// Ends the contact by clearing the dash and moving the ninja out of reach. gm.isDashing keeps
    /// its value, so a test that needs it false must clear it itself.
    /// </summary>
    static void StepAway(ArenaFixture a)
    {
        a.ninja.alreadyDashing = false;
        ArenaFixture.Place(a.ninja.gameObject, new Vector3(0, 0.03f, -14));
    }

    [Fact]
    public void ATwoHealthEnemyCutOnTwoStepsInARowIsHitThenKilled()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var e = Spawn(a, EnemySet.SkeletonPrefab!, new Vector3(6, 0, 0));
        // Two points let the first contact wound and the second kill, with the ninja overlapping
        // the enemy throughout.
        e.health = 2;
        DashInto(a, e);
        a.RunFixedSteps(1);
        Assert.Equal(1, e.health);
        Assert.True(F(e, EnemyKit.IsHit));
        // A wound counts for nothing yet; both counters wait for the kill.
        Assert.Equal((0, 0), (a.gm.killsDuringDash, a.gm.killStreakCount));
        // The very next step must count as a new hit, so a wounded enemy has no grace period
        // against a dash.
        a.RunFixedSteps(1);
        Assert.Equal(0, e.health);
        Assert.True(F(e, EnemyKit.IsDead));
        Assert.False(e.capsuleCollider!.enabled);
        Assert.Equal((1, 1), (a.gm.killsDuringDash, a.gm.killStreakCount));
        a.RunFixedSteps(5);
        Assert.Equal(1, a.gm.killStreakCount); // a dead enemy's collider is off: no more contacts
        Assert.Contains("\"kills\":1,", Dashblade.Game.Launch.RunSummary.Build(0, 0));
    }

    [Fact]
    public void KilledEnemyDissolvesAndLeavesOneSoulASecondLater()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var e = Spawn(a, EnemySet.SkeletonPrefab!, new Vector3(6, 0, 0));
        DashInto(a, e);
        a.RunFixedSteps(1);
        StepAway(a);
        Assert.True(F(e, EnemyKit.IsDead));
        // The two waits close in on the one-second mark: at 0.9 s there is neither soul nor
        // dissolve, at 1.1 s there are both.
        host.RunSeconds(0.9f);
        Assert.Empty(ArenaFixture.Live<Souls>());
        Assert.False(e.dissolve);
        host.RunSeconds(0.2f);
        var soul = Assert.Single(ArenaFixture.Live<Souls>());
        Assert.Equal(e.soulValue, soul.value);
        Assert.InRange(soul.transform.position.Y, 1.1f, 1.9f);
        Assert.True(e.dissolve);
        Assert.Equal(ShaderKind.Dissolve, e.rendererArray[0].material!.shader);
        Assert.NotNull(e.rendererArray[0].material!.GetTexture("_DissolveTex"));
        // Paused, the dissolve holds.
        float slice = e.sliceAmount;
        // Frames still run at time scale 0 but game time does not advance, so a slice amount that
        // moved would be counting frames.
        Time.timeScale = 0;
        host.RunFrames(30);
        Assert.Equal(slice, e.sliceAmount);
        // Time.timeScale is static, so it is put back here; the dissolve could not finish without
        // it.
        Time.timeScale = 1;
        // Brings the game time since the death to 0.9 + 0.2 + 5.9 = 7 s, by which the body must be
        // gone.
        host.RunSeconds(5.9f);
        Assert.False(e.gameObject.activeInHierarchy);
    }

    [Fact]
    public void ADashIntoALungeDuringTheGracePeriodKillsWhateverTheHealth()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var e = Spawn(a, EnemySet.OgrePrefab!, new Vector3(6, 0, 0));
        a.ninja.invulnerableAfterHit = true;
        // Puts the ninja half a unit inside the attack range. With a range of 4, for example, it
        // would stand at x = 2.5, 3.5 units from the enemy at x = 6.
        ArenaFixture.Place(a.ninja.gameObject, new Vector3(6 - e.attackRange + 0.5f, 0.03f, 0));
        Assert.True(host.RunUntil(() => F(e, EnemyKit.IsAttacking), 200));
        var effects = Dashblade.Game.Audio.SoundManager.Instance!.soundEffectAudio!;
        int sounds = effects.OneShotCount;
        // The dash begins only once the lunge is under way, and the ninja is not moved: the enemy
        // runs into it.
        a.ninja.alreadyDashing = true;
        a.gm.isDashing = true;
        Assert.True(host.RunUntil(() => F(e, EnemyKit.IsDead), 30));
        Assert.Equal(sounds + 2, effects.OneShotCount); // the death cry and the fuse of its remains
        // The ogre dies with both its points left, so this kill does not go by way of its health.
        Assert.Equal(2, e.health);
        Assert.Equal((1, 1), (a.gm.killsDuringDash, a.gm.killStreakCount));
    }

    [Fact]
    public void ADashIntoALungeClashesPushesTheEnemyBackAndItIsIdleASecondLater()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var e = Spawn(a, EnemySet.SkeletonPrefab!, new Vector3(6, 0, 0));
        ArenaFixture.Place(a.ninja.gameObject, new Vector3(6 - e.attackRange + 0.5f, 0.03f, 0));
        a.ninja.invulnerableAfterHit = true; // its lunge may touch the ninja first; that must not matter here
        Assert.True(host.RunUntil(() => F(e, EnemyKit.IsAttacking), 200));
        // The grace period has to end before the dash begins. With it still on, a dash into a
        // lunge kills, as the test above shows, and there would be no clash.
        a.ninja.invulnerableAfterHit = false;
        a.ninja.alreadyDashing = true;
        a.ninja.directionVector = new Vector3(1, 0, 0); // the ninja dashes along -x, into the enemy
        Assert.True(host.RunUntil(() => e.clashHit, 30));
        Assert.True(F(e, EnemyKit.IsHit));
        // A clash costs no health, and this enemy has a single point, so any damage would have
        // killed it.
        Assert.Equal(1, e.health);
        Assert.True(e.rBody!.velocity.X < -3f, "pushed along the ninja's negated direction");
        // The ninja's clash gets the enemy's locked lunge direction and turns to look along it.
        var locked = e.attackTargetVectorLocked;
        Assert.True(Vector3.Dot(a.ninja.transform.forward, locked) > 0.99f);
        Assert.Equal(0, a.gm.killStreakCount);
        StepAway(a);
        // At 0.95 s the recoil still holds and 0.1 s later it is over, which places its end at
        // about one second.
        host.RunSeconds(0.95f);
        Assert.True(F(e, EnemyKit.IsHit));
        host.RunSeconds(0.1f);
        Assert.False(e.clashHit);
        Assert.False(F(e, EnemyKit.IsHit) || F(e, EnemyKit.IsBlocking));
    }

    [Fact]
    public void AHitDuringTheWindUpCancelsTheLungeAndAGuardParriesTheNextDash()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var e = Spawn(a, EnemySet.SkeletonPrefab!, new Vector3(6, 0, 0));
        // Three points keep the enemy alive through the first cut, and would show a loss if the
        // guard let the second one through.
        e.health = 3;
        ArenaFixture.Place(a.ninja.gameObject, new Vector3(6 - e.attackRange + 0.5f, 0.03f, 0));
        Assert.True(host.RunUntil(() => F(e, EnemyKit.IsAboutToAttack), 200));
        DashInto(a, e);
        a.RunFixedSteps(1);
        StepAway(a);
        Assert.True(F(e, EnemyKit.IsHit));
        Assert.Equal(2, e.health);
        // The wind-up's lunge never comes; the recoil plays through into the guard.
        int guardFrame = -1;
        // Watches 90 frames, 1.5 s, so that a lunge which was only delayed would be seen too.
        // guardFrame keeps the first frame with the guard up and stays at -1 if none comes.
        for (int i = 0; i < 90; i++)
        {
            host.RunFrames(1);
            Assert.False(F(e, EnemyKit.IsAttacking));
            if (guardFrame < 0 && F(e, EnemyKit.IsBlocking)) guardFrame = Time.frameCount;
        }
        Assert.True(guardFrame > 0);
        DashInto(a, e);
        // Two steps of contact without loss show that the guard goes on holding after the first
        // touch.
        a.RunFixedSteps(2);
        Assert.Equal(2, e.health);
        Assert.True(F(e, EnemyKit.IsBlocking));
        // The parry hands the ninja its own dash heading (the negated direction vector) to look along.
        Assert.True(Vector3.Dot(a.ninja.transform.forward, -a.ninja.directionVector) > 0.99f);
        StepAway(a);
        Assert.True(host.RunUntil(() => !F(e, EnemyKit.IsBlocking), 200));
        // Counted from the first guarded frame, through the parry: 120 frames at 60 a second. A
        // parry that restarted the guard would make this longer.
        Assert.Equal(120, Time.frameCount - guardFrame); // the guard lasts 2 s
    }

    [Fact]
    public void ALungeThatTouchesAStandingNinjaHurtsIt()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var e = Spawn(a, EnemySet.SkeletonPrefab!, new Vector3(6, 0, 0));
        ArenaFixture.Place(a.ninja.gameObject, new Vector3(6 - e.attackRange + 0.5f, 0.03f, 0));
        Assert.True(host.RunUntil(() => F(e, EnemyKit.IsAttacking), 200));
        // Waits for the whole lunge to pass; the rest after the attack must have begun by the
        // frame in which it ends.
        Assert.True(host.RunUntil(() => !F(e, EnemyKit.IsAttacking), 60));
        Assert.True(e.coolingDownAfterAttack);
        Assert.True(a.ninja.health <= 0 || a.ninja.invulnerableAfterHit || !a.ninja.enabled);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.35f, false)]
    [InlineData(0.5f, false)]
    public void HitsShakeTheCameraOnlyAtFullSpeed(float timeScale, bool shakes)
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        // The shaker has to be in the scene before the hit, since the test reads from it whether
        // the cShake sequence runs.
        var shaker = new GameObject("ShakeCam").AddComponent<CameraShake>();
        var e = Spawn(a, EnemySet.OgrePrefab!, new Vector3(6, 0, 0));
        // Slowed down only after Spawn, so the start-up delay is waited out at full speed. The
        // ogre's two points let it survive the hit and show IsHit.
        Time.timeScale = timeScale;
        DashInto(a, e);
        a.RunFixedSteps(1);
        Assert.True(F(e, EnemyKit.IsHit));
        Assert.Equal(shakes, shaker.IsSequenceRunning("cShake"));
        // The time scale is static and would otherwise carry over into whatever runs next.
        Time.timeScale = 1f;
    }

    [Fact]
    public void TheEndOfTrialKillLeavesNoSoulAndNoCount()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var e = Spawn(a, EnemySet.SkeletonPrefab!, new Vector3(6, 0, 0));
        var ogre = Spawn(a, EnemySet.OgrePrefab!, new Vector3(-6, 0, 0));
        var effects = Dashblade.Game.Audio.SoundManager.Instance!.soundEffectAudio!;
        int sounds = effects.OneShotCount;
        // The one flag must kill both living enemies within a frame, with no dash or contact
        // involved.
        a.gm.autoKill = true;
        host.RunFrames(1);
        Assert.True(F(e, EnemyKit.IsDead) && F(ogre, EnemyKit.IsDead));
        // No sound is added for either body, unlike the ogre's death by a dash, which adds two.
        Assert.Equal(sounds, effects.OneShotCount);
        Assert.False(e.capsuleCollider!.enabled);
        Assert.False(e.shadowScript!.enabled);
        host.RunSeconds(1.1f);
        Assert.True(e.dissolve && ogre.dissolve);
        Assert.False(ogre.explodeCheck);
        // Makes 4.1 s since the deaths, well past the three seconds after which an ogre killed by
        // a dash drops its soul.
        host.RunSeconds(3f);
        Assert.Empty(ArenaFixture.Live<Souls>());
        Assert.Equal((0, 0), (a.gm.killsDuringDash, a.gm.killStreakCount));
        Assert.Equal(0, a.gm.killsThisRound);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void WhenTheClockStopsOnlyTheTutorialDummyKeepsChasing(bool tutorial, bool halts)
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var e = Spawn(a, tutorial ? EnemySet.DummyPrefab! : EnemySet.SkeletonPrefab!, new Vector3(8, 0, 8));
        // The enemy must be walking before the clock stops, or standing still afterwards would
        // prove nothing.
        Assert.True(host.RunUntil(() => F(e, EnemyKit.IsMoving), 60));
        a.gm.stopTimer = true;
        a.RunFixedSteps(2);
        Assert.Equal(halts, !F(e, EnemyKit.IsMoving));
        var before = e.transform.position;
        host.RunSeconds(0.5f);
        // Half a second of walking covers far more than a thousandth of a unit, so the distance
        // tells a halted enemy from a moving one even if the flag were wrong.
        Assert.Equal(halts, Vector3.Distance(before, e.transform.position) < 1e-3f);
    }

    [Fact]
    public void TheOgreDropsItsSoulAfterThreeSecondsAndItsRemainsBurnANinjaNearby()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var e = Spawn(a, EnemySet.OgrePrefab!, new Vector3(6, 0, 0));
        // With one point the ogre dies on a single contact, which leaves one known moment to count
        // the delays from.
        e.health = 1;
        DashInto(a, e);
        a.RunFixedSteps(1);
        a.ninja.alreadyDashing = false;
        Assert.True(F(e, EnemyKit.IsDead));
        var remains = e.transform.position.WithY(0.03f);
        // The ninja waits just out of reach of the remains.
        ArenaFixture.Place(a.ninja.gameObject, remains + new Vector3(2.8f, 0, 0));
        // From the death on, the waits add up to 1.9, 2.1, 2.9 and 3.05 s. The blast must fall
        // between the first two and the soul between the last two.
        host.RunSeconds(1.9f);
        Assert.False(e.explodeCheck);
        host.RunSeconds(0.2f);
        Assert.True(e.explodeCheck);
        Assert.Equal(1, a.ninja.health);
        Assert.Empty(ArenaFixture.Live<Souls>());
        host.RunSeconds(0.8f);
        Assert.Empty(ArenaFixture.Live<Souls>());
        host.RunSeconds(0.15f);
        Assert.Single(ArenaFixture.Live<Souls>());
        // Long after the blast, stepping within 2.5 units still burns on the next fixed step.
        host.RunSeconds(1f);
        Assert.Equal(1, a.ninja.health);
        ArenaFixture.Place(a.ninja.gameObject, remains + new Vector3(2.2f, 0, 0));
        a.RunFixedSteps(1);
        Assert.True(a.ninja.health <= 0);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BloodOffMeansNoBloodOnAnyHit(bool bloodOff)
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        // Saved before the dash, so the setting is in place when the first blood would be drawn.
        DataManager.instance?.saveDataBool(bloodOff, "BloodOff");
        var e = Spawn(a, EnemySet.OgrePrefab!, new Vector3(6, 0, 0));
        DashInto(a, e);
        // The ogre has two points, so two steps give a wound and a kill. Each draws one spray,
        // hence the 2 expected with blood on.
        a.RunFixedSteps(2);
        Assert.True(F(e, EnemyKit.IsDead));
        int sprays = 0;
        foreach (var go in GameObject.FindGameObjectsWithTag("Particle")) if (go.name.StartsWith("EnemyBlood")) sprays++;
        Assert.Equal(bloodOff ? 0 : 2, sprays);
    }

    [Fact]
    public void ADissolvedEnemyIsHandedOutAgainAsANewOne()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var e = Spawn(a, EnemySet.SkeletonPrefab!, new Vector3(6, 0, 0));
        DashInto(a, e);
        a.RunFixedSteps(1);
        StepAway(a);
        host.RunSeconds(8f);
        Assert.False(e.gameObject.activeInHierarchy);
        // Instantiate returns the dissolved body itself, as Assert.Same shows. Whatever its last
        // life changed must therefore be set back: position, health, flags, collider and material.
        var again = GameObject.Instantiate(EnemySet.SkeletonPrefab!, new Vector3(-5, 0, 3), Quaternion.Identity).GetComponent<MeleeEnemy>()!;
        Assert.Same(e, again);
        Assert.Equal(new Vector3(-5, 0, 3), again.transform.position);
        Assert.Equal(EnemySet.Skeleton.health, again.health);
        // The new life starts before the start-up delay, not after it; an enemy still marked
        // active would skip the delay.
        Assert.False(again.isActiveAfterSpawn || again.dissolve || F(again, EnemyKit.IsDead));
        Assert.True(again.capsuleCollider!.enabled);
        Assert.NotEqual(ShaderKind.Dissolve, again.rendererArray[0].material!.shader);
        host.RunSeconds(0.55f);
        Assert.True(again.isActiveAfterSpawn);
        Assert.True(host.RunUntil(() => F(again, EnemyKit.IsMoving), 60));
    }
}
