using System.Collections;
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Particles;
using Dashblade.Engine.Physics;
using Dashblade.Engine.Sequences;
using Dashblade.Game.Audio;
using Dashblade.Game.Effects;
using Dashblade.Game.Round;

namespace Dashblade.Game.Player;

/// <summary>Hits, sword clashes, the stun, blinking invulnerability, the four deaths and the revive.</summary>
public sealed partial class Ninja
{
    /// <summary>Damage values that mean a kind of death: an explosion, a projectile, fire.</summary>
    public const int ExplosionDamage = 10, ProjectileDamage = 11, FireDamage = 20;
    const float HitStunTime = 0.75f;
    /// <summary>A clash starts the stun timer this far in, so it lasts 0.2 s instead of 0.75 s.</summary>
    const float ClashStunStart = 0.55f;
    /// <summary>How fast a knockback glides out during the stun (per second).</summary>
    const float KnockbackDamping = 7f;

    static readonly string[] deathStates = { "Death1", "Death2", "Death3", "Death4" };

    /// <summary>The one entry for harm: enemies, projectiles, fire and the trial clock. Absorbed while dead or invulnerable.</summary>
    public void TakeDamage(int damage)
    {
        if (IsDead() || invulnerableAfterHit) return;

        if (health == 2) health -= 1;
        else health -= damage;

        if (damage != ExplosionDamage && damage != FireDamage && !NinjaServices.LoadBool("BloodOff")) SprayBlood();

        var gm = GameManager.instance;
        if (health > 0)
        {
            SoundManager.Instance?.PlayOneShotNinja(SoundManager.Instance.ninjaGrunt2, 1f);
            StopBody();
            distanceTravelled = 0;
            SetBool("isMoving", false);
            SetBool("isDashing", false);
            SetBool("isHit", true);
            SetDeathFlag(-1);
            invulnerableAfterHit = true;
            hitAnimTimer = 0;
            StopAllSequences();
            playingSteps = false;
            StartSequence(nameof(removeInvulnerableAfterHit), removeInvulnerableAfterHit());
            blinking = StartSequence(nameof(DoBlinks), DoBlinks(0.05f));
            alreadyDashing = false;
            if (gm != null) { gm.isDashing = false; gm.endDash(); gm.endKillStreak(); }
            return;
        }

        if (damage == FireDamage)
        {
            SoundManager.Instance?.PlayOneShotNinja(SoundManager.Instance.ninjaDeathBurn, 0.5f);
            Show(fireParticles, true);
            fireParticles?.GetComponent<ParticleEmitter>()?.Play();
        }
        else SoundManager.Instance?.PlayRandomNinjaDeath(0.5f);

        StopAllSequences();
        playingSteps = false;
        StopBody();
        distanceTravelled = 0;
        SetBool("isHit", false);
        SetBool("isMoving", false);
        SetBool("isDashing", false);

        int r = Rand.Range(0, 3);
        if (damage == ExplosionDamage || damage == FireDamage) SetDeathFlag(1);
        else if (damage == ProjectileDamage) SetDeathFlag(r);
        else
        {
            SoundManager.Instance?.PlayRandomDeath(0.5f, false);
            SetDeathFlag(r);
        }

        StopTrailsSmoothly(0.2f);
        alreadyDashing = false;
        if (shadowScript != null) shadowScript.enabled = false;

        if (gm != null)
        {
            gm.stopTimer = true;
            gm.isDashing = false;
            gm.endDash();
            gm.endKillStreak();
            if (gm.gameStarted) gm.checkContinue();
        }
    }

    void SprayBlood()
    {
        if (bloodParticlesPrefab == null) return;
        var p = transform.position;
        var spray = ObjectPool.Spawn(bloodParticlesPrefab, new Vector3(p.X, 0.75f, p.Z), Rand.rotation);
        var ps = spray.GetComponent<ParticleEmitter>();
        if (ps == null) return;
        ps.startColor = bloodColor;
        ps.time = 0;
        ps.Play();
    }

    /// <summary>A dash met a parry: knocked back and stunned for 0.2 s, without harm.</summary>
    public void clashedSwords(Vector3 enemyDirectionVector, bool isShield)
    {
        SoundManager.Instance?.PlayRandomClash(1f);
        alreadyDashing = false;
        var gm = GameManager.instance;
        if (gm != null) { gm.isDashing = false; gm.endDash(); gm.deactivateSlowMo(); }
        StopTrailsSmoothly(0.2f);
        StopBody();
        distanceTravelled = 0;
        timeSinceLastDash = 0;
        SetBool("isMoving", false);
        SetBool("isDashing", false);
        SetBool("isHit", true);
        SetDeathFlag(-1);
        if (isShield)
        {
            Invoke(nameof(delayedShieldDownSound), 0.15f);
            rBody?.AddForce(enemyDirectionVector * 25f, ForceMode.Impulse);
            LookAlong(-enemyDirectionVector);
        }
        else
        {
            rBody?.AddForce(enemyDirectionVector * -8f, ForceMode.Impulse);
            LookAlong(enemyDirectionVector);
        }
        hitAnimTimer = ClashStunStart;
    }

    public void delayedShieldDownSound() => SoundManager.Instance?.PlayOneShotNinja(SoundManager.Instance.witchShield, 1f);

    /// <summary>Counts the stun down in fixed steps; at its end the ninja may walk, dash and cool down again.
    /// Meanwhile a clash's knockback glides out (the body has no drag of its own, so dashes keep their exact speed).</summary>
    void StunTimer()
    {
        if (!IsHit() || health <= 0) return;
        if (rBody != null && !alreadyDashing && !alreadyMoving)
            rBody.velocity *= MathF.Max(0f, 1f - KnockbackDamping * Time.fixedDeltaTime);
        hitAnimTimer += Time.fixedDeltaTime;
        if (hitAnimTimer >= HitStunTime - 1e-4f)
        {
            hitAnimTimer = 0;
            SetBool("isMoving", alreadyMoving);
            SetBool("isDashing", false);
            SetBool("isHit", false);
            SetBool("isRolling", false);
        }
    }

    /// <summary>Keeps a dead ninja in a death pose: restores lost flags, replays the fall if something else played.</summary>
    void DeathFallback()
    {
        if (health > 0 || bodyAnimator == null) return;
        if (!IsDead())
        {
            int r = Rand.Range(0, 3);
            if (health == -9 || health == -19) { SetDeathFlag(1); return; }
            if (health != -10) SoundManager.Instance?.PlayRandomDeath(0.5f, false);
            SetDeathFlag(r);
            return;
        }
        var current = bodyAnimator.currentStateName;
        for (int i = 0; i < deathStates.Length; i++) if (current == deathStates[i]) return;
        for (int i = 0; i < 4; i++)
            if (bodyAnimator.GetBool(DeathFlags[i])) { bodyAnimator.Play(deathStates[i]); return; }
    }

    static readonly string[] DeathFlags = { "isDead0", "isDead1", "isDead2", "isDead3" };

    // Delayed-call steps as fields, made with the type before its first object: a lambda written in place
    // is made at its first call, which on a rare path (a clash, a continue) falls in a frame of play.
    static readonly Action<Ninja> RunRemoveInvulnerableAfterHitDone = static e => e.removeInvulnerableAfterHitDone();

    public IEnumerator removeInvulnerableAfterHit() => DelayedCall.After(this, hitCoolDownTime, RunRemoveInvulnerableAfterHitDone);
    void removeInvulnerableAfterHitDone()
    {
        invulnerableAfterHit = false;
        StopSequence(blinking);
        SetRenderersEnabled(true);
        Log.Write("Invulnerable removed!");
    }

    public IEnumerator DoBlinks(float blinkTime) => RendererBlink.Of(rendererArray, blinkTime);

    /// <summary>The end of the round's revive: health back, and a spell of blinking invulnerability.</summary>
    public void reviveInvulnerable()
    {
        Show(fireParticles, false);
        health = TrialNinePassed() ? 2 : 1;
        invulnerableAfterHit = true;
        StopAllSequences();
        playingSteps = false;
        StartSequence(nameof(removeInvulnerableAfterHit), removeInvulnerableAfterHit());
        blinking = StartSequence(nameof(DoBlinks), DoBlinks(0.05f));
    }

    /// <summary>The revive roll has ended (animation event).</summary>
    public void finishRevive()
    {
        alreadyDashing = false;
        distanceTravelled = 0;
        timeSinceLastDash = 0;
        SetBool("isRolling", false);
        DeactivateTrails();
    }
}
