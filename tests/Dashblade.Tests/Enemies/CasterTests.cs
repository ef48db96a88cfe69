/*
 * Covers the spell and breath enemies in the arena: the Dragore, the lizard warrior, the witch and
 * her fireball, and lastly how the built-in player fares against them. Spawn sets up an enemy with
 * the ninja's own behaviour switched off, so the tests write its dash, grace and health fields
 * directly. WindUp, Lashing and Frozen build on it to reach a known moment of an attack. From
 * there a test usually calls DashInto, runs a fixed step to let the contact register, calls
 * StepAway and reads flags, health and tallies. Waits are placed just before and just after a
 * moment to pin its timing.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Particles;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Art;
using Dashblade.Game.Launch;
using Dashblade.Game.Enemies;
using Dashblade.Game.Persistence;
using Dashblade.Game.Platform;
using Dashblade.Game.Player;
using Dashblade.Game.Scenes;

namespace Dashblade.Tests.Enemies;

/// <summary>The Dragore and its fire, the lizard warrior and its tongue, the witch, her shield and her fireball.</summary>
public class CasterTests
{
    static readonly Vector3 Far = new(0, 0.03f, -14);

    /// <summary>A copy of a template at a point, past its start-up delay, the ninja standing far off with
    /// its swords drawn (the draw sets its health) and left to the test (its own behaviour off).</summary>
    internal static T Spawn<T>(ArenaFixture a, Prefab template, Vector3 at) where T : Behaviour
    {
        ArenaFixture.Place(a.ninja.gameObject, Far);
        // Drawing the swords sets the ninja's health, so the wait has to finish before a test
        // writes a health of its own. A ninja without an animator has nothing to wait for.
        if (a.ninja.bodyAnimator != null) Assert.True(a.host.RunUntil(() => a.ninja.bodyAnimator.GetBool("finishUnsheath"), 600));
        a.ninja.enabled = false;
        // Faces the enemy along −x, towards the ninja in the tests that place it at a smaller x.
        var go = GameObject.Instantiate(template, at, Mathx.LookRotation(new Vector3(-1, 0, 0)));
        a.host.RunSeconds(0.55f);
        return go.GetComponent<T>()!;
    }

    static bool F(Dashblade.Engine.Animation.Animator? an, string flag) => an!.GetBool(flag);

    /// <summary>The ninja dashing along −x into a body standing at <paramref name="at"/>.</summary>
    static void DashInto(ArenaFixture a, Vector3 at)
    {
        // Only state is set here; the hit comes with the next fixed step. The 0.3 offset leaves
        // the ninja overlapping the body from its +x side, so a dash along −x leads into it.
        a.ninja.alreadyDashing = true;
        a.gm.isDashing = true;
        a.ninja.directionVector = new Vector3(-1, 0, 0);
        ArenaFixture.Place(a.ninja.gameObject, at.WithY(0.03f) + new Vector3(0.3f, 0, 0));
    }

    static void StepAway(ArenaFixture a)
    {
        // Both dash flags are cleared along with the move, so later steps cannot count as a
        // continuing dash into the same body.
        a.ninja.alreadyDashing = false;
        a.gm.isDashing = false;
        ArenaFixture.Place(a.ninja.gameObject, Far);
    }

    // ---- the Dragore ----

    /// <summary>Winds a Dragore up at (6, 0, 0) against a ninja four units off, who is safe meanwhile.</summary>
    static Dragore WindUp(ArenaFixture a)
    {
        var d = Spawn<Dragore>(a, CasterSet.DragorePrefab!, new Vector3(6, 0, 0));
        a.ninja.invulnerableAfterHit = true;
        ArenaFixture.Place(a.ninja.gameObject, new Vector3(2, 0.03f, 0));
        // The return marks time zero for the delays callers add. The ninja is still in grace then,
        // so a test that wants it hurt must clear invulnerableAfterHit first.
        Assert.True(a.host.RunUntil(() => F(d.bodyAnimator, EnemyKit.IsAboutToAttack), 60));
        return d;
    }

    [Theory]
    [InlineData(0.2f, false, true)]   // before the guard: killed at full health
    [InlineData(0.5f, false, false)]  // guarded: a clash
    [InlineData(0.5f, true, true)]    // guarded, but the ninja is in its grace period: killed
    [InlineData(1.35f, false, true)]  // breathing: killed
    public void ADashIntoTheDragoreKillsItOrClashesByTheMomentOfItsBreath(float after, bool ninjaInGrace, bool killed)
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var d = WindUp(a);
        host.RunSeconds(after);
        // The guard is up from 0.35 s on. It is therefore still up in the 1.35 s row, where the
        // dash kills because the Dragore is breathing, not because the guard has dropped.
        Assert.Equal(after >= 0.35f, d.invulnerable);
        a.ninja.invulnerableAfterHit = ninjaInGrace;
        int health = d.health;
        DashInto(a, d.transform.position);
        a.RunFixedSteps(1);
        StepAway(a);
        if (killed)
        {
            Assert.True(F(d.bodyAnimator, EnemyKit.IsDead));
            Assert.Equal(health - 1, d.health); // one cut, yet dead with health to spare
            // One kill in both tallies shows that the contact was counted once.
            Assert.Equal((1, 1), (a.gm.killsDuringDash, a.gm.killStreakCount));
            Assert.False(d.fireBreathCollider!.enabled);
            Assert.False(d.FireShowing);
        }
        else
        {
            Assert.True(d.clashHit && F(d.bodyAnimator, EnemyKit.IsHit));
            Assert.Equal(health, d.health);
            Assert.False(d.invulnerable);
            Assert.True(d.rBody!.velocity.X > 3f, "pushed back along the ninja's negated direction");
            Assert.Equal(0, a.gm.killStreakCount);
            // The clash stagger lasts about a second, so after 1.05 s both of its flags must be
            // down again.
            host.RunSeconds(1.05f);
            Assert.False(d.clashHit || F(d.bodyAnimator, EnemyKit.IsHit));
        }
    }

    [Fact]
    public void TheBreathBurnsOnEveryFixedStepFromSevenTenthsOfASecondUntilItDiesDown()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var d = WindUp(a);
        Assert.True(host.RunUntil(() => F(d.bodyAnimator, EnemyKit.IsAttacking), 120));
        // A large reserve lets the ninja take several burns without falling, so the damage can be
        // counted exactly.
        a.ninja.health = 1000;
        a.ninja.invulnerableAfterHit = false;
        host.RunSeconds(0.62f);
        Assert.True(d.FireShowing);          // seen and heard from 0.55 s
        Assert.Equal(1000, a.ninja.health);  // but not burning yet
        // Brings the time since the attack began to 0.74 s, just past the start of the burning at
        // 0.7 s. Only one burn is expected, as it puts the ninja back in grace.
        host.RunSeconds(0.12f);
        Assert.Equal(1000 - Ninja.FireDamage, a.ninja.health);
        // Dashing or not, every step in the fire is a burn (the ninja's grace decides what it does).
        a.ninja.alreadyDashing = true;
        // Grace is cleared before each step, or the first burn would shield the ninja from the
        // rest. Three burns here and the earlier one make the four checked below.
        for (int i = 0; i < 3; i++) { a.ninja.invulnerableAfterHit = false; a.RunFixedSteps(1); }
        Assert.Equal(1000 - 4 * Ninja.FireDamage, a.ninja.health);
        Assert.True(F(d.bodyAnimator, EnemyKit.IsAttacking)); // a dash through the fire does not reach the body
        a.ninja.alreadyDashing = false;

        // The breath animation calls for the fire to die down; the burning stops a quarter second later.
        Assert.True(host.RunUntil(() => !d.FireShowing, 200));
        a.ninja.invulnerableAfterHit = false;
        int before = a.ninja.health;
        // The two waits straddle the quarter second: at 0.2 s the fire, though no longer showing,
        // still burns, and at 0.3 s the attack is over.
        host.RunSeconds(0.2f);
        Assert.True(a.ninja.health < before);
        host.RunSeconds(0.1f);
        Assert.True(!F(d.bodyAnimator, EnemyKit.IsAttacking), d.bodyAnimator!.currentStateName + " " + d.bodyAnimator.normalizedTime + " " + Time.time);
        Assert.False(d.fireBreathCollider!.enabled);
        Assert.True(d.coolingDownAfterAttack);
        // With grace cleared, unchanged health over the next three steps proves that the collider
        // is off, not that the ninja was protected.
        a.ninja.invulnerableAfterHit = false;
        before = a.ninja.health;
        a.RunFixedSteps(3);
        Assert.Equal(before, a.ninja.health);
    }

    [Fact]
    public void TheRoarAndTheFirePlayOnTheirOwnSourceAtTheirLevelsAndWaitForTheLastClip()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        // At full sound level the source volumes equal the bare factors of the two clips, 0.769
        // for the roar and 0.351 for the fire.
        DataManager.instance!.saveDataFloat(1f, "SoundLevel");
        var d = WindUp(a);
        var src = d.dragoreAudioSource!;
        Assert.Same(d.dragoreRoar, src.clip);
        Assert.Equal(0.769f, src.volume, 3);
        // The roar still sounds when the fire comes (a headless run mixes nothing, so it never ends): no fire clip.
        Assert.True(host.RunUntil(() => d.FireShowing, 200));
        Assert.Same(d.dragoreRoar, src.clip);

        // A quiet source takes the fire at its own level.
        var d2 = Spawn<Dragore>(a, CasterSet.DragorePrefab!, new Vector3(-6, 0, 0));
        d.enabled = false;
        ArenaFixture.Place(a.ninja.gameObject, new Vector3(-2, 0.03f, 0));
        a.ninja.invulnerableAfterHit = true;
        Assert.True(host.RunUntil(() => F(d2.bodyAnimator, EnemyKit.IsAttacking), 200));
        // Silences the roar by hand, because in a headless run it would not end and the fire clip
        // would again be held back.
        d2.dragoreAudioSource!.Stop();
        Assert.True(host.RunUntil(() => d2.FireShowing, 60));
        Assert.Same(d2.dragoreFire, d2.dragoreAudioSource.clip);
        Assert.Equal(0.351f, d2.dragoreAudioSource.volume, 3);
    }

    [Fact]
    public void WhenTheNinjaFallsMidBreathTheFireBurnsOnForThreeSecondsAndTheDissolveSparesIt()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var d = WindUp(a);
        Assert.True(host.RunUntil(() => d.FireShowing, 200));
        a.gm.resetAfterDeath = true;
        // 2.9 s and then 0.2 s more enclose the three seconds for which the fire outlives the
        // ninja.
        host.RunSeconds(2.9f);
        Assert.True(d.FireShowing);
        host.RunSeconds(0.2f);
        Assert.False(d.FireShowing);
        Assert.False(d.invulnerable || d.coolingDownAfterAttack || d.fireBreathCollider!.enabled);
        a.gm.resetAfterDeath = false;

        a.gm.autoKill = true;
        host.RunSeconds(1.1f);
        Assert.True(d.dissolve);
        foreach (var r in d.rendererArray)
        {
            bool fire = Array.IndexOf(Dragore.FireParts, r.gameObject.name) >= 0;
            // Works in both directions: a renderer named in FireParts must not carry the dissolve
            // shader, and any other must.
            Assert.Equal(!fire, r.sharedMaterial!.shader == ShaderKind.Dissolve);
        }
        // Without a fire renderer in the array the loop above would pass while proving nothing
        // about the fire.
        Assert.Contains(d.rendererArray, r => r.gameObject.name == "FireSpray");
    }

    [Fact]
    public void AFreshDragoreAndWitchShowNoFireAndNoShieldBeforeTheyStart()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        // Drawn once before their first frame runs: nothing of the breath or the shield may show yet.
        var d = GameObject.Instantiate(CasterSet.DragorePrefab!, new Vector3(6, 0, 0), Quaternion.Identity);
        var pose = d.GetComponentInChildren<CasterPose>(true)!;
        // The flame parts are hidden by scale, the cone along Z and the wedge along X, so
        // near-zero scales stand for "not showing".
        Assert.True(pose.flameCone!.transform.localScale.Z < 0.01f && pose.flameWedge!.transform.localScale.X < 0.01f);
        var w = GameObject.Instantiate(CasterSet.WitchPrefab!, new Vector3(-6, 0, 0), Quaternion.Identity).GetComponent<Witch>()!;
        Assert.False(w.arcaneShield!.activeSelf);
        host.RunSeconds(0.55f);
        Assert.True(w.arcaneShield.activeSelf && w.shieldActive);
    }

    // ---- the lizard warrior ----

    static LizardWarrior Lashing(ArenaFixture a)
    {
        var l = Spawn<LizardWarrior>(a, CasterSet.LizardPrefab!, new Vector3(6, 0, 0));
        a.ninja.invulnerableAfterHit = true;
        // The ninja stands 2.4 units from the lizard, in reach of the tongue but clear of the
        // body. Grace keeps the lash harmless until a test clears it.
        ArenaFixture.Place(a.ninja.gameObject, new Vector3(3.6f, 0.03f, 0));
        Assert.True(a.host.RunUntil(() => F(l.bodyAnimator, EnemyKit.IsAttacking), 120));
        Assert.True(l.tongueCollider!.enabled);
        return l;
    }

    [Fact]
    public void ADashThroughTheTongueCutsItButNotInTheGracePeriodAndNeverTakesHealth()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var l = Lashing(a);
        l.health = 3;
        // In the grace period the tongue is neither cut nor does it hurt.
        a.ninja.alreadyDashing = true;
        a.ninja.directionVector = new Vector3(1, 0, 0);
        a.RunFixedSteps(2);
        Assert.False(l.clashHit);
        Assert.True(F(l.bodyAnimator, EnemyKit.IsAttacking));

        // The dash flag is still set from above, so ending the grace is the only change, and the
        // very next step cuts the tongue.
        a.ninja.invulnerableAfterHit = false;
        a.RunFixedSteps(1);
        Assert.True(l.clashHit && F(l.bodyAnimator, EnemyKit.IsHit));
        Assert.Equal(3, l.health);
        Assert.False(l.tongueCollider!.enabled);
        // It bleeds from the tongue, not the body.
        var bledAt = l.transform.TransformPoint(l.tongueBloodPosition!.transform.localPosition);
        Assert.Contains(GameObject.FindGameObjectsWithTag(Tags.Particle), b => b.name.StartsWith("EnemyBlood") && b.activeInHierarchy && Vector3.Distance(b.transform.position, bledAt) < 0.01f);
        // The ninja's clash is turned along the lizard's locked attack direction.
        Assert.True(Vector3.Dot(a.ninja.transform.forward, l.attackTargetVectorLocked) > 0.99f);
        StepAway(a);
        host.RunSeconds(1.05f);
        Assert.False(l.clashHit || F(l.bodyAnimator, EnemyKit.IsHit));
    }

    [Fact]
    public void ALashHurtsTheStandingNinjaAndLeavesTheBodyOpenToAKillingDash()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var l = Lashing(a);
        l.health = 3;
        a.ninja.health = 100;
        a.ninja.invulnerableAfterHit = false;
        a.RunFixedSteps(1);
        Assert.Equal(100 - l.damage, a.ninja.health);

        DashInto(a, l.transform.position);
        // Cleared again so this counts as an ordinary dash, not one made in grace.
        a.ninja.invulnerableAfterHit = false;
        a.RunFixedSteps(1);
        StepAway(a);
        Assert.True(F(l.bodyAnimator, EnemyKit.IsDead));
        // The cut takes one point of three, yet the lizard is dead: a dash into its body during
        // the lash kills whatever health is left.
        Assert.Equal(2, l.health);
        Assert.False(l.tongueCollider!.enabled || l.capsuleCollider!.enabled);
        Assert.Equal((1, 1), (a.gm.killsDuringDash, a.gm.killStreakCount));
    }

    [Theory]
    [InlineData("dragore")] // winding up (not breathing): stilled at once, no 3 s of fire
    [InlineData("lizard")]  // lashing: the tongue drawn in at once
    public void TheDeathPauseStillsAWindingUpDragoreAndALashingLizardAtOnce(string kind)
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        Dashblade.Engine.Animation.Animator anim;
        // Holds the enemy's own signs of an attack under way, so the shared checks below work for
        // either kind. It is read again on each call, not stored once.
        Func<bool> armed;
        if (kind == "dragore")
        {
            var d = WindUp(a);
            // Half a second into the wind-up the guard is up but no fire is out, so the three
            // seconds of lingering flame do not apply.
            host.RunSeconds(0.5f);
            anim = d.bodyAnimator!;
            armed = () => d.invulnerable || d.fireBreathCollider!.enabled || d.FireShowing || d.coolingDownAfterAttack;
            Assert.True(armed());
        }
        else
        {
            var l = Lashing(a);
            anim = l.bodyAnimator!;
            armed = () => l.tongueCollider!.enabled || l.coolingDownAfterAttack || (l.weaponMeshGlow?.isPlaying ?? false);
        }
        a.ninja.health = 0; // the ninja is down: the round pauses for it
        a.gm.resetAfterDeath = true;
        host.RunFrames(1);
        Assert.False(armed());
        Assert.All(EnemyKit.Flags, f => Assert.False(anim.GetBool(f)));
        // A second look after a second catches an attack that stops at first and then resumes from
        // a step still pending.
        host.RunSeconds(1f);
        Assert.False(armed());
    }

    [Theory]
    [InlineData("lizard")]
    [InlineData("witch")]
    public void AFallenBodyLiesAsItFellAndFallsAgainWhenItsDeathBeginsAgain(string kind)
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        Behaviour e = kind == "lizard"
            ? Spawn<LizardWarrior>(a, CasterSet.LizardPrefab!, new Vector3(6, 0, 0))
            : Spawn<Witch>(a, CasterSet.WitchPrefab!, new Vector3(6, 0, 0));
        // With the behaviour off nothing but the test drives the animator, so the flags set below
        // stay as they are.
        e.enabled = false;
        var anim = e.GetComponent<Dashblade.Engine.Animation.Animator>() ?? e.GetComponentInChildren<Dashblade.Engine.Animation.Animator>(true)!;
        var pose = e.GetComponentInChildren<CasterPose>(true)!;
        // Sets IsDead and clears the other flags in one pass.
        foreach (var f in EnemyKit.Flags) anim.SetBool(f, f == EnemyKit.IsDead);
        var joints = pose.parts.Where(p => p != null).Select(p => p!).ToArray();
        (Quaternion, Vector3)[] Now() => joints.Select(j => (j.localRotation, j.localPosition)).ToArray();
        host.RunFrames(2);
        Assert.Equal("Death", anim.currentStateName);
        var early = Now();
        host.RunSeconds(1f);
        var fallen = Now();
        Assert.NotEqual(early, fallen);
        host.RunSeconds(1f);
        // Compares the rotation and position of each joint exactly, so even a slight drift after
        // the fall fails.
        Assert.Equal(fallen, Now()); // it lies as it fell, to the bit
        anim.Play("Death");          // the same state begun again: up, and down once more
        host.RunFrames(1);
        Assert.NotEqual(fallen, Now());
        host.RunSeconds(1f);
        Assert.Equal(fallen, Now());
    }

    [Fact]
    public void ALizardAgainstTheWallIsHaltedAndIdleOnEveryStepOfTheContact()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var l = Spawn<LizardWarrior>(a, CasterSet.LizardPrefab!, new Vector3(0, 0, 17.6f));
        ArenaFixture.Place(a.ninja.gameObject, new Vector3(0, 0.03f, 5));
        int logged = 0;
        for (int i = 0; i < 30; i++)
        {
            // Put back before each step, so the lizard meets the wall again wherever the last
            // contact left it.
            l.transform.position = new Vector3(0, 0, 17.6f); // pressed against the wall
            int before = CountWallLines(host);
            a.RunFixedSteps(1);
            // Counts steps that logged a contact, not lines logged, so several lines in one step
            // add one.
            if (CountWallLines(host) > before) logged++;
            Assert.Equal(Vector3.Zero, l.rBody!.velocity);
            Assert.False(F(l.bodyAnimator, EnemyKit.IsMoving));
        }
        // Two of the thirty steps may pass without a logged contact, but the halt and the idle
        // flag are checked on all of them.
        Assert.True(logged >= 28, $"{logged} wall contacts in 30 steps");
    }

    static int CountWallLines(GameHost host) => Log.Count("Enemy hit the wall!");

    // ---- the witch ----

    [Fact]
    public void TheShieldTakesTheFirstDashWithoutAWoundTheSecondWounds()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var w = Spawn<Witch>(a, CasterSet.WitchPrefab!, new Vector3(6, 0, 0));
        // Enough health to tell the two dashes apart: it stays at 5 after the first and falls to 4
        // after the second.
        w.health = 5;
        Assert.True(w.arcaneShield!.activeSelf && w.shieldActive);
        DashInto(a, w.transform.position);
        a.RunFixedSteps(1);
        Assert.Equal(5, w.health);
        Assert.False(w.shieldActive);
        Assert.Equal(0.5f, w.capsuleCollider!.radius);
        foreach (var ps in w.arcaneShield.GetComponentsInChildren<ParticleEmitter>()) Assert.False(ps.isPlaying);
        StepAway(a);
        // Two steps out of contact make the second dash a new hit instead of a continuation of the
        // first.
        a.RunFixedSteps(2);
        DashInto(a, w.transform.position);
        a.RunFixedSteps(1);
        StepAway(a);
        Assert.Equal(4, w.health);
        Assert.True(F(w.bodyAnimator, EnemyKit.IsHit));
    }

    /// <summary>A witch that has frozen her cast pose (the ninja within her range).</summary>
    static Witch Frozen(ArenaFixture a, out Vector3 ninjaAt)
    {
        var w = Spawn<Witch>(a, CasterSet.WitchPrefab!, new Vector3(8, 0, 0));
        ninjaAt = new Vector3(0, 0.03f, 0);
        ArenaFixture.Place(a.ninja.gameObject, ninjaAt);
        // Waits for the moment her cast pose is held, with the animator's speed at zero; the
        // fireball mark comes only after attackDelayTime more.
        Assert.True(a.host.RunUntil(() => w.pausedAttack, 200));
        Assert.Equal(0f, w.bodyAnimator!.speed);
        return w;
    }

    [Fact]
    public void TheFireballFallsWhereTheNinjaStoodAndADashDuringTheFrozenCastWoundsHer()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var w = Frozen(a, out var stood);
        w.health = 3;
        // With the shield marked as down, the dash below reaches her health instead of being spent
        // on the shield.
        w.shieldActive = false;
        host.RunSeconds(w.attackDelayTime + 0.05f);
        var mark = Assert.Single(FireballIndicator.Live);
        Assert.Equal(new Vector3(stood.X, 0.05f, stood.Z), mark.transform.position);
        // The ninja moving on does not move the mark.
        DashInto(a, w.transform.position);
        a.RunFixedSteps(1);
        StepAway(a);
        Assert.Equal(2, w.health);
        Assert.True(F(w.bodyAnimator, EnemyKit.IsHit));
        // The hit must also release the animator from the frozen pose, or the stagger could not
        // play.
        Assert.Equal(1f, w.bodyAnimator!.speed);
        Assert.Equal(new Vector3(stood.X, 0.05f, stood.Z), mark.transform.position);
        // The cast is cancelled, the spell is not: it still lands and burns.
        host.RunSeconds(1.5f);
        Assert.True(mark.explodeCheck);
        Assert.Single(ArenaFixture.Live<FireballIndicator>());
        host.RunSeconds(0.4f);
        Assert.Empty(ArenaFixture.Live<FireballIndicator>());
    }

    [Fact]
    public void AfterAnAbandonedCastHerNextCastIsRaisedAgain()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var w = Frozen(a, out _);
        a.gm.stopTimer = true; // the round stops mid-cast: she is no longer engaged
        a.RunFixedSteps(2);
        Assert.False(F(w.bodyAnimator, EnemyKit.IsAboutToAttack));
        // All the state of the broken-off cast has to be cleared, and no mark may have been
        // dropped, before the round resumes.
        Assert.False(w.pausedAttack || w.checkAfterPausedAttack || w.lockedTarget || w.WTACoroutineRunning);
        Assert.Empty(FireballIndicator.Live);
        a.gm.stopTimer = false;
        Assert.True(host.RunUntil(() => FireballIndicator.Live.Count == 1, 300), "her next cast drops a fireball");
        Assert.True(w.lockedTarget);
    }

    [Fact]
    public void TheWitchLooksAtHowFarTheNinjaIsOnlyEveryFifthFixedStep()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var w = Spawn<Witch>(a, CasterSet.WitchPrefab!, new Vector3(12, 0, 0));
        w.attackRange = 0; // she walks on whatever the distance
        var seen = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            // The ninja moves on every step, so a distance read each time would change each time.
            // Reads five steps apart show two changes among the ten samples, as long as neither
            // falls on the first, which has no earlier sample to differ from.
            ArenaFixture.Place(a.ninja.gameObject, new Vector3(-i, 0.03f, -14));
            a.RunFixedSteps(1);
            seen.Add(w.distanceFromTarget);
        }
        int changes = 0;
        for (int i = 1; i < seen.Count; i++) if (seen[i] != seen[i - 1]) changes++;
        Assert.Equal(2, changes);
    }

    [Fact]
    public void AWitchOutOfViewCastsSilentlyInViewHeard()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var cam = a.host.Camera!;
        var seen = Spawn<Witch>(a, CasterSet.WitchPrefab!, new Vector3(6, 0, 0));
        var unseen = Spawn<Witch>(a, CasterSet.WitchPrefab!, new Vector3(40, 0, 0));
        // A viewport X above 1 lies beyond the right edge of the view.
        Assert.True(cam.WorldToViewportPoint(unseen.transform.position).X > 1);
        // Lets her cast from 40 units away, so that her silence comes from being out of view and
        // not from staying idle.
        unseen.attackRange = 100;
        ArenaFixture.Place(a.ninja.gameObject, new Vector3(0, 0.03f, 0));
        Assert.True(host.RunUntil(() => F(seen.bodyAnimator, EnemyKit.IsAboutToAttack) && F(unseen.bodyAnimator, EnemyKit.IsAboutToAttack), 300));
        Assert.True(seen.witchAudioSource!.isPlaying);
        Assert.Equal(DataManager.instance!.loadDataFloat("SoundLevel") / 3.3f, seen.witchAudioSource.volume, 4);
        Assert.False(unseen.witchAudioSource!.isPlaying);
    }

    [Fact]
    public void AtTheTrialsEndAShieldedWitchDiesWithHerShieldStopped()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var w = Spawn<Witch>(a, CasterSet.WitchPrefab!, new Vector3(6, 0, 0));
        // Proves the shield was playing beforehand, which gives meaning to the later check that it
        // has stopped.
        Assert.Contains(w.arcaneShield!.GetComponentsInChildren<ParticleEmitter>(), ps => ps.isPlaying);
        a.gm.autoKill = true;
        host.RunFrames(2);
        Assert.True(F(w.bodyAnimator, EnemyKit.IsDead));
        Assert.False(w.shieldActive);
        foreach (var ps in w.arcaneShield.GetComponentsInChildren<ParticleEmitter>()) Assert.False(ps.isPlaying);
        // A death through autoKill adds nothing to the kill streak.
        Assert.Equal(0, a.gm.killStreakCount);
    }

    // ---- the fireball ----

    [Theory]
    [InlineData(2.5f, true)]
    [InlineData(2.51f, false)]
    public void TheFireballBurnsWithinTwoAndAHalfUnitsOfItsMark(float distance, bool hurt)
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        a.ninja.enabled = false;
        a.ninja.health = 100;
        // The mark lies at height 0.05; the ninja stands level with it, so the distance is exact.
        ArenaFixture.Place(a.ninja.gameObject, new Vector3(distance, 0.05f, 0));
        ObjectPool.Spawn(CasterSet.FireballIndicatorPrefab!, new Vector3(0, 0.05f, 0), Quaternion.Identity);
        // The landing comes at 1.5 s: at 1.45 s the ninja is untouched, and by 1.55 s the blast
        // has been decided. A distance of exactly 2.5 is still inside.
        host.RunSeconds(1.45f);
        Assert.Equal(100, a.ninja.health);
        host.RunSeconds(0.1f);
        Assert.Equal(hurt, a.ninja.health < 100);
    }

    [Fact]
    public void RunningIntoTheBurnSoonAfterTheLandingHurtsAndTheMarkIsGoneAt185()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        a.ninja.enabled = false;
        a.ninja.health = 100;
        ArenaFixture.Place(a.ninja.gameObject, new Vector3(6, 0.03f, 0));
        var mark = ObjectPool.Spawn(CasterSet.FireballIndicatorPrefab!, new Vector3(0, 0.05f, 0), Quaternion.Identity);
        // The fireball comes down from 80 over 1.5 s, slowly at first (half-way in time, 71 % of the height left).
        host.RunFrames(1);
        var ball = Assert.Single(ArenaFixture.Live<FireballTrail>());
        Assert.InRange(ball.transform.position.Y, 78f, 80f);
        host.RunSeconds(0.74f);
        // The height follows 80·cos(πt/3), which at t = 0.75 s gives about 56.6; the margin of 1.5
        // allows for frame timing.
        Assert.InRange(ball.transform.position.Y, 80f * MathF.Cos(0.25f * MathF.PI) - 1.5f, 80f * MathF.Cos(0.25f * MathF.PI) + 1.5f);
        host.RunSeconds(0.86f);
        Assert.Empty(ArenaFixture.Live<FireballTrail>());
        Assert.Equal(100, a.ninja.health);
        // From six units off, out of reach at the landing, the ninja moves to one unit from the
        // centre, and a single step in the burn costs one point.
        ArenaFixture.Place(a.ninja.gameObject, new Vector3(1, 0.03f, 0));
        a.RunFixedSteps(1);
        Assert.Equal(99, a.ninja.health);
        host.RunSeconds(0.3f);
        Assert.False(mark.activeInHierarchy);
    }

    // ---- what the built-in player knows of them ----

    [Theory]
    [InlineData("mark", 2.2f)]     // out of the marked circle before the fireball lands
    [InlineData("dragore", 6f)]    // out of the flame cone (or the Dragore cut down first)
    [InlineData("lizard", 5f)]     // the tongue avoided or cut, the lizard cut down
    [InlineData("witch", 6f)]      // the shield dashed, then the witch
    public void TheBuiltInPlayerComesThroughEachOfThemUnhurt(string what, float seconds)
    {
        using var host = GameHost.Headless(seed: 4);
        // Saved as a returning player before the fixture loads the level, so no lesson delays the
        // fight.
        Round.RoundFixture.Save(returning: true);
        var a = new ArenaFixture(host);
        Assert.True(host.RunUntil(() => a.ninja.bodyAnimator!.GetBool("finishUnsheath"), 600));
        ArenaFixture.Place(a.ninja.gameObject, new Vector3(0, 0.03f, 0));
        Autoplay.Attach(host);
        Behaviour? foe = what switch
        {
            "mark" => null,
            "dragore" => GameObject.Instantiate(CasterSet.DragorePrefab!, new Vector3(5, 0, 0), Mathx.LookRotation(new Vector3(-1, 0, 0))).GetComponent<Dragore>(),
            "lizard" => GameObject.Instantiate(CasterSet.LizardPrefab!, new Vector3(5, 0, 0), Mathx.LookRotation(new Vector3(-1, 0, 0))).GetComponent<LizardWarrior>(),
            _ => GameObject.Instantiate(CasterSet.WitchPrefab!, new Vector3(7, 0, 0), Mathx.LookRotation(new Vector3(-1, 0, 0))).GetComponent<Witch>(),
        };
        if (what == "mark") ObjectPool.Spawn(CasterSet.FireballIndicatorPrefab!, new Vector3(0, 0.05f, 0), Quaternion.Identity);
        // After the shield is spent a single wound finishes her, which keeps the fight within its
        // six seconds.
        if (foe is Witch w) w.health = 1;
        host.RunSeconds(seconds);
        // Asks for survival without a continue, not for full health; a ninja that fell and was
        // revived fails here.
        Assert.True(a.ninja.health > 0 && a.gm.continueCount == 0, $"the ninja fell to the {what}");
        // The lizard and the witch must also be dead by then, while the Dragore only has to be
        // survived.
        if (what is "lizard" or "witch") Assert.True(foe!.gameObject.GetComponent<Dashblade.Engine.Animation.Animator>()!.GetBool(EnemyKit.IsDead), $"the {what} still stands");
    }
}
