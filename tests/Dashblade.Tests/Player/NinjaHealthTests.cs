/*
 * Drives the ninja's damage, death, clash and revive rules in a headless level. NinjaFixture
 * supplies a loaded round with one point of health and the clock stopped; a test then sets health,
 * flags or saved settings, calls the ninja's method directly and runs frames to watch timers and
 * animator states follow. Where a duration is counted, the frame length is first set to one fixed
 * step, so a frame count times 0.02 gives seconds. Blood is judged by counting active sprays in
 * the world.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Particles;
using Dashblade.Game.Audio;
using Dashblade.Game.Effects;
using Dashblade.Game.Persistence;
using Dashblade.Game.Player;

namespace Dashblade.Tests.Player;

public class NinjaHealthTests
{
    /// <summary>
    /// Collects the pooled effects in the world, then keeps those active in the hierarchy under the
    /// spray's name. The active test matters because an inactive object that was found would
    /// otherwise count as fresh blood.
    /// </summary>
    static List<ParticleEmitter> BloodSprays()
    {
        var bursts = new List<ParticleAutoDestroyPool>();
        World.FindBehaviours(bursts);
        return bursts.Where(b => b.gameObject.activeInHierarchy && b.gameObject.name == "NinjaBloodSpray").Select(b => b.gameObject.GetComponent<ParticleEmitter>()!).ToList();
    }

    static int LiveBloodSprays() => BloodSprays().Count;

    [Fact]
    public void TwoHealthSurviveABurnWithoutBloodThenTheNextHitAfterTheGraceKills()
    {
        using var f = new NinjaFixture();
        f.host.FrameSeconds = Time.FixedStep;
        f.ninja.health = 2;
        // With two points left the size of the damage does not matter: 20 takes one point, not
        // twenty, and leaves 1.
        f.ninja.TakeDamage(20);
        Assert.Equal(1, f.ninja.health);
        Assert.Equal(0, LiveBloodSprays());
        Assert.True(f.ninja.invulnerableAfterHit);
        var anim = f.ninja.bodyAnimator!;
        Assert.True(anim.GetBool("isHit"));

        // Stunned for 0.75 s: 38 fixed steps of 0.02.
        int steps = 0;
        // The cap of 100 steps ends the loop if the flag never clears, so the count check fails
        // instead of the test hanging.
        while (anim.GetBool("isHit") && steps < 100) { f.host.RunFrames(1); steps++; }
        Assert.Equal(38, steps);

        f.ninja.TakeDamage(1); // still in the grace period
        Assert.Equal(1, f.ninja.health);
        // The grace outlasts the stun, so it is waited for separately, for at most 200 frames or 4
        // seconds.
        Assert.True(f.host.RunUntil(() => !f.ninja.invulnerableAfterHit, 200));
        Assert.True(Log.Contains("Invulnerable removed!"));
        Assert.All(f.ninja.rendererArray, r => Assert.True(r.enabled));

        // On the last point the full damage is subtracted: 1 - 20 = -19.
        f.ninja.TakeDamage(20);
        Assert.Equal(-19, f.ninja.health);
        Assert.True(anim.GetBool("isDead1"));
        Assert.True(f.ninja.fireParticles!.activeSelf);
    }

    [Fact]
    public void AHitDuringInvulnerabilityChangesNothing()
    {
        using var f = new NinjaFixture();
        // The flag alone must block the hit. Setting it by hand leaves out the earlier hit, which
        // would have raised isHit itself.
        f.ninja.invulnerableAfterHit = true;
        f.ninja.TakeDamage(1);
        f.host.RunFrames(1);
        Assert.Equal(1, f.ninja.health);
        Assert.Equal(0, LiveBloodSprays());
        Assert.False(f.ninja.bodyAnimator!.GetBool("isHit"));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void BloodFollowsTheBloodOffSetting(bool bloodOff, int sprays)
    {
        using var f = new NinjaFixture();
        // Saved once the level is already running, so the hit has to respect a setting changed in
        // mid-round.
        DataManager.instance!.saveDataBool(bloodOff, "BloodOff");
        // Two points keep the ninja alive, so the spray comes from a wound and not from a death.
        f.ninja.health = 2;
        f.ninja.TakeDamage(1);
        Assert.Equal(sprays, LiveBloodSprays());
        Assert.Equal(1, f.ninja.health);
        Assert.True(f.ninja.bodyAnimator!.GetBool("isHit"));
        if (sprays == 1)
        {
            var spray = BloodSprays()[0];
            Assert.Equal(f.ninja.bloodColor, spray.startColor);
            Assert.Equal(0.75f, spray.transform.position.Y, 3);
        }
    }

    /// <summary>
    /// Damage 10 and 20 must give isDead1 and no blood, and 20 also lights the fire. For 11 and 1 a
    /// pose of -1 means that whichever single death flag is set will do, and one spray is expected.
    /// </summary>
    [Theory]
    [InlineData(10, 1)]
    [InlineData(20, 1)]
    [InlineData(11, -1)]
    [InlineData(1, -1)]
    public void AKillingHitPicksItsDeathAndStopsTheRound(int damage, int pose)
    {
        using var f = new NinjaFixture();
        f.host.FrameSeconds = Time.FixedStep;
        // The fixture stops the timer, so it is restarted here; otherwise the later check that
        // death stops it would prove nothing.
        f.gm.stopTimer = false;
        f.Tap(5, 0);
        Assert.True(f.ninja.alreadyDashing);
        var sm = SoundManager.Instance!;
        // Read after the dash has begun, so that its sounds are already in the counts and only
        // those of the hit are added.
        int cries = sm.soundAmbientPlusNinjaAudio!.OneShotCount, monsters = sm.soundEffectAudio!.OneShotCount;
        f.ninja.TakeDamage(damage);
        Assert.Equal(cries + 1, sm.soundAmbientPlusNinjaAudio.OneShotCount); // the death cry, or the burn
        Assert.Equal(monsters + (damage is 10 or 11 or 20 ? 0 : 1), sm.soundEffectAudio.OneShotCount);
        var anim = f.ninja.bodyAnimator!;
        int set = -1, count = 0;
        // Counting the flags as well as noting the index catches a death that sets two of them at
        // once.
        for (int i = 0; i < 4; i++) if (anim.GetBool("isDead" + i)) { set = i; count++; }
        Assert.Equal(1, count);
        if (pose >= 0) Assert.Equal(pose, set);
        Assert.Equal(damage == 20, f.ninja.fireParticles!.activeSelf);
        Assert.Equal(damage is 10 or 20 ? 0 : 1, LiveBloodSprays());
        Assert.False(f.ninja.alreadyDashing);
        Assert.False(f.gm.isDashing);
        Assert.True(f.gm.stopTimer);
        Assert.False(f.ninja.shadowScript!.enabled);
        Assert.False(anim.GetBool("isDashing"));

        // The fall that matches the flag plays, and the dead ninja stays down and still.
        var at = f.Position;
        f.host.RunFrames(30);
        // Flags count from 0 and states from 1, so isDead1 must play Death2.
        Assert.Equal("Death" + (set + 1), anim.currentStateName);
        Assert.True(Vector3.Distance(at, f.Position) < 0.01f);
    }

    [Fact]
    public void LostDeathFlagsComeBackFromTheHealthLeft()
    {
        using var f = new NinjaFixture();
        // Health is written directly, without TakeDamage, so no death flag is set. The ninja has
        // to work it out from the number: -9 is 1 - 10, which gives the same isDead1 as a hit of
        // 10.
        f.ninja.health = -9; // what a blast leaves on one point of health
        f.host.RunFrames(2);
        Assert.True(f.ninja.bodyAnimator!.GetBool("isDead1"));
        f.host.RunFrames(2);
        Assert.Equal("Death2", f.ninja.bodyAnimator.currentStateName);
    }

    [Fact]
    public void AClashEndsTheDashAndSlowMotionAndStunsForAFifthOfASecond()
    {
        using var f = new NinjaFixture();
        f.host.FrameSeconds = Time.FixedStep;
        f.Tap(5, 0);
        // Slow motion is switched on by hand so that the clash has something to end.
        f.gm.activateSlowMo();
        Assert.True(f.ninja.alreadyDashing);
        // The direction vector points against the dash, so its negative is the heading. With false
        // the ninja faces the vector passed in and is thrown the other way.
        f.ninja.clashedSwords(-f.ninja.directionVector, false);

        Assert.False(f.ninja.alreadyDashing);
        Assert.False(f.gm.isDashing);
        Assert.False(f.gm.slowMoIsOn);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1, f.ninja.health);
        Assert.False(f.ninja.invulnerableAfterHit);
        Assert.True(f.ninja.rBody!.velocity.X < 0, "knocked back against the dash");
        // The ninja turned to face the dash heading (+x).
        Assert.True(f.ninja.transform.forward.X > 0.99f);

        var anim = f.ninja.bodyAnimator!;
        int steps = 0;
        while (anim.GetBool("isHit") && steps < 100) { f.host.RunFrames(1); steps++; }
        // Ten steps of 0.02 make the 0.2 seconds of stun.
        Assert.Equal(10, steps);
        Assert.True(f.ninja.rBody.velocity.Length() < 2f, "the knockback glides out");
    }

    [Fact]
    public void AShieldClashThrowsTheNinjaAlongTheEnemysVector()
    {
        using var f = new NinjaFixture();
        f.Tap(5, 0);
        // With true the roles swap: the ninja is thrown along the vector, here -x at 25 units a
        // second, and faces its opposite.
        f.ninja.clashedSwords(f.ninja.directionVector, true);
        Assert.Equal(-25f, f.ninja.rBody!.velocity.X, 1);
        Assert.True(f.ninja.transform.forward.X > 0.99f); // faces the negated vector: the dash heading
    }

    [Theory]
    [InlineData(100f, 2)]
    [InlineData(50f, 1)]
    public void ReviveRestoresHealthAndBlinksUntilTheGraceEnds(float trialNine, int health)
    {
        using var f = new NinjaFixture();
        f.host.FrameSeconds = Time.FixedStep;
        // Saved after loading, so health is still 1 and the next hit kills; the progress counts
        // only at the revive, where 100 gives two points and 50 gives one.
        DataManager.instance!.saveDataFloat(trialNine, "LevelProgress9");
        f.ninja.TakeDamage(1);
        Assert.True(f.ninja.health <= 0);
        f.host.RunFrames(5);

        // The round's revive: flags cleared, the roll played, then the ninja's part.
        f.ninja.health = 1;
        var anim = f.ninja.bodyAnimator!;
        // Health was made positive first, because a ninja at or below zero gets its death flag
        // back as frames run.
        for (int i = 0; i < 4; i++) anim.SetBool("isDead" + i, false);
        anim.SetBool("isRolling", true);
        anim.Play("Revive");
        f.ninja.reviveInvulnerable();
        long revivedAt = f.host.Frames;
        Assert.Equal(health, f.ninja.health);
        Assert.True(f.ninja.invulnerableAfterHit);
        Assert.False(f.ninja.fireParticles!.activeSelf);

        f.host.RunFrames(7);
        Assert.Contains(f.ninja.rendererArray, r => !r.enabled); // blinking
        f.host.RunFrames(55);
        Assert.False(anim.GetBool("isRolling")); // the roll's end
        Assert.NotEqual("Revive", anim.currentStateName);
        Assert.True(f.host.RunUntil(() => !f.ninja.invulnerableAfterHit, 200));
        // The scene's grace in fixed steps of 0.02 (a step either way for where the wait lands).
        int steps = (int)MathF.Round(f.ninja.hitCoolDownTime / Time.FixedStep);
        Assert.InRange(f.host.Frames - revivedAt, steps, steps + 2);
        // Blinking may stop while the parts are hidden, so the end of the grace must show them
        // again.
        Assert.All(f.ninja.rendererArray, r => Assert.True(r.enabled));
    }
}
