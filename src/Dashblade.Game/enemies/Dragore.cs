using System.Collections;
using System.Numerics;
using Dashblade.Engine.Animation;
using Dashblade.Engine.Audio;
using Dashblade.Engine.Core;
using Dashblade.Engine.Particles;
using Dashblade.Engine.Physics;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.Sequences;
using Dashblade.Game.Audio;
using Dashblade.Game.Player;

namespace Dashblade.Game.Enemies;

/// <summary>The fire-breathing brute. It walks up like a melee enemy, stops with a roar, winds up and
/// breathes fire the way it faced at the end of the wind-up; it never lunges. From 0.35 s into the wind-up
/// it is guarded (a dash clashes); in the first 0.35 s and while it breathes a dash kills it outright.
/// The fire's box trigger (<see cref="FireBreathCollider"/>) burns a ninja standing in it on every fixed step.</summary>
public sealed class Dragore : GuardingEnemy<Dragore>, IPrewarmed
{
    public ParticleEmitter? fireSpray;
    public AudioSource? dragoreAudioSource;
    public AudioClip? dragoreRoar;
    public AudioClip? dragoreFire;
    public BoxCollider? fireBreathCollider;
    public bool invulnerable;

    /// <summary>The five fire renderers the death dissolve leaves alone.</summary>
    public static readonly string[] FireParts = { "FireSpray", "FireSprayFlame", "FireSprayEmber", "FireSpraySparks", "FireSpraySmoke" };
    protected override string[] KeptByDissolve => FireParts;

    /// <summary>The emitters that make up the fire (the spray and the flame, embers, sparks and smoke under it).</summary>
    ParticleEmitter[] fireEmitters = Array.Empty<ParticleEmitter>();

    protected override void SetUp()
    {
        if (setUpDone) return;
        setUpDone = true;
        rBody ??= GetComponent<Rigidbody>();
        FindNinja();
        CaptureLook();
        capsuleCollider ??= GetComponent<CapsuleCollider>();
        fireBreathCollider ??= GetComponent<BoxCollider>() ?? GetComponentInChildren<BoxCollider>(true);
        solidCore ??= gameObject.FindChild("SolidCore")?.GetComponent<Collider>();
        shadowScript ??= GetComponent<BlobShadow>();
        bodyAnimator ??= GetComponent<Animator>();
        if (fireSpray != null && fireEmitters.Length == 0) fireEmitters = fireSpray.GetComponentsInChildren<ParticleEmitter>(true);
        Invoke(nameof(activateAfterSpawn), Rand.Range(0.25f, 0.5f));
    }

    /// <summary>Makes a parked body a new Dragore again (the pool re-applied the template's values first).</summary>
    public void Respawn()
    {
        StopAllSequences();
        CancelInvoke();
        lastPosition = targetPosition = directionVector = Vector3.Zero;
        distanceFromTarget = sliceAmount = 0;
        coolingDownAfterAttack = isActiveAfterSpawn = clashHit = dissolve = invulnerable = false;
        autoKillActivated = resetAfterDeathActivated = false;
        RestoreLook();
        if (capsuleCollider != null) capsuleCollider.enabled = true;
        if (solidCore != null) solidCore.enabled = true;
        if (fireBreathCollider != null) fireBreathCollider.enabled = false;
        if (shadowScript != null) shadowScript.enabled = true;
        EnemyKit.Halt(rBody);
        if (bodyAnimator != null) { bodyAnimator.controller = bodyAnimator.controller; bodyAnimator.speed = 1; }
        StopFire();
        dragoreAudioSource?.Stop();
        GetComponentInChildren<Art.CasterPose>(true)?.ResetPose();
        setUpDone = false;
    }

    /// <summary>True while the fire shows (the emitter plays).</summary>
    public bool FireShowing => fireSpray != null && fireSpray.isPlaying;

    void PlayFire()
    {
        if (fireEmitters.Length == 0 && fireSpray != null) fireEmitters = fireSpray.GetComponentsInChildren<ParticleEmitter>(true);
        for (int i = 0; i < fireEmitters.Length; i++) { fireEmitters[i].time = 0; fireEmitters[i].Play(); }
    }

    /// <summary>A body built with the scene finds its fire's emitters then, not at its first spawn.</summary>
    public void OnPrewarmed()
    {
        if (fireEmitters.Length == 0 && fireSpray != null) fireEmitters = fireSpray.GetComponentsInChildren<ParticleEmitter>(true);
    }

    void StopFire()
    {
        if (fireEmitters.Length == 0 && fireSpray != null) fireEmitters = fireSpray.GetComponentsInChildren<ParticleEmitter>(true);
        for (int i = 0; i < fireEmitters.Length; i++) if (fireEmitters[i].isPlaying) fireEmitters[i].Stop();
    }

    void FireCollider(bool on)
    {
        if (fireBreathCollider != null) fireBreathCollider.enabled = on;
    }

    /// <summary>Its own source plays a clip only when it is not still playing the last one.</summary>
    void PlayOwn(AudioClip? clip, float divisor)
    {
        var src = dragoreAudioSource;
        if (src == null || src.isPlaying) return;
        src.clip = clip;
        src.volume = EnemyKit.SoundLevel / divisor;
        src.Play();
    }

    // ---- every fixed step ----

    protected override void FixedUpdate()
    {
        if (!setUpDone) SetUp();
        if (!NinjaAtHand()) return;

        Refresh();

        bool engaged = ninja.health > 0 && isActiveAfterSpawn && !RoundStopTimer;
        if (Flag(EnemyKit.IsDead))
        {
            if (health <= 0 && bodyAnimator != null && StateName != "Death") bodyAnimator.Play("Death");
            return;
        }
        if (engaged)
        {
            bool closeOrBusy = distanceFromTarget <= attackRange || Flag(EnemyKit.IsAboutToAttack) || Flag(EnemyKit.IsAttacking)
                || Flag(EnemyKit.IsHit) || Flag(EnemyKit.IsBlocking) || coolingDownAfterAttack;
            if (closeOrBusy)
            {
                if (Flag(EnemyKit.IsMoving) || (NoFlagOfSix && !coolingDownAfterAttack))
                {
                    EnemyKit.Halt(rBody);
                    Enter(EnemyState.AboutToAttack);
                    PlayOwn(dragoreRoar, 1.3f);
                    StartSequence(nameof(waitingToAttack), waitingToAttack());
                }
            }
            else WalkStep();

            if (Flag(EnemyKit.IsAboutToAttack)) TurnToNinja();
        }
        else if (!Flag(EnemyKit.IsHit) && !RoundAutoKill && !RoundResetAfterDeath)
        {
            // A breath under way is cut off too (its collider stays, but burns nobody once the flag is gone).
            EnemyKit.Halt(rBody);
            Enter(EnemyState.Idle);
            dragoreAudioSource?.Stop();
            StopFire();
        }

        if (Flag(EnemyKit.IsHit) && !clashHit && bodyAnimator != null && StateName == "Damage" && bodyAnimator.normalizedTime >= 0.99f)
        {
            Enter(EnemyState.Blocking);
            StartSequence(nameof(coolDownAfterHit), coolDownAfterHit());
        }
    }

    // ---- every frame ----

    protected override void Update()
    {
        if (!setUpDone) SetUp();
        if (Time.timeScale == 0f) return;

        if (DissolvedAway()) return;

        bool resetAfterDeath = RoundResetAfterDeath;
        if (resetAfterDeath && !resetAfterDeathActivated && !Flag(EnemyKit.IsDead))
        {
            resetAfterDeathActivated = true;
            EnemyKit.Halt(rBody);
            StopAllSequences();
            // A breath under way keeps burning for a while; anything else is stilled at once.
            if (Flag(EnemyKit.IsAttacking)) StartSequence(nameof(delayedStopFireBreath), delayedStopFireBreath());
            else
            {
                StopFire();
                dragoreAudioSource?.Stop();
                Enter(EnemyState.Idle);
                invulnerable = false;
                coolingDownAfterAttack = false;
                BodyColliders(true);
                FireCollider(false);
            }
        }
        // Only the walk resumes: a breath still burning keeps its flag until it dies down.
        if (ResumedAfterContinue(resetAfterDeath)) invulnerable = false;

        if (RoundAutoKill && !autoKillActivated && !Flag(EnemyKit.IsDead))
        {
            StopFire();
            dragoreAudioSource?.Stop();
            autoKillActivated = true;
            EnemyKit.Halt(rBody);
            Enter(EnemyState.Dead);
            StopAllSequences();
            invulnerable = false;
            StartSequence(nameof(removeAfterDeath), removeAfterDeath());
            BodyColliders(false);
            FireCollider(false);
            if (shadowScript != null) shadowScript.enabled = false;
        }
    }

    // ---- contacts ----

    /// <summary>A contact of the fire's trigger (begin and every fixed step while it lasts): it burns while
    /// the Dragore breathes, dash or no dash.</summary>
    public void recieveTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Player") || !Flag(EnemyKit.IsAttacking) || health < 1) return;
        other.gameObject.GetComponent<Ninja>()?.TakeDamage(Ninja.FireDamage);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!NinjaContact(other) && other.gameObject.CompareTag("Wall")) WallContact();
    }

    protected override void OnTriggerStay(Collider other) => NinjaContact(other);

    bool NinjaContact(Collider other)
    {
        if (!isActiveAfterSpawn || RoundResetAfterDeath) return false;
        var n = EnemyKit.NinjaOf(other);
        if (n == null) return false;

        bool attacking = Flag(EnemyKit.IsAttacking), windingUp = Flag(EnemyKit.IsAboutToAttack);
        bool blocking = Flag(EnemyKit.IsBlocking), dead = Flag(EnemyKit.IsDead);
        if (n.alreadyDashing)
        {
            if (!attacking && !windingUp && !blocking && !dead && health >= 1)
            {
                health -= n.damage;
                EnemyKit.Blood(bloodParticlesPrefab, transform.position, bloodHeight, bloodColor);
                if (health >= 1) HitReaction(); else KilledByDash();
            }
            else if (windingUp && invulnerable && !n.invulnerableAfterHit) Clash(n);
            else if (windingUp || attacking)
            {
                health -= n.damage;
                EnemyKit.Blood(bloodParticlesPrefab, transform.position, bloodHeight, bloodColor);
                KilledByDash();
            }
            else if (blocking) Block(n);
        }
        else if (attacking)
        {
            n.TakeDamage(damage);
        }
        return true;
    }

    void HitReaction()
    {
        EnemyKit.Halt(rBody);
        Recoil();
        EnemyKit.Shake(camShakeDuration, camShakeAmount);
    }

    void KilledByDash()
    {
        StopFire();
        dragoreAudioSource?.Stop();
        EnemyKit.Halt(rBody);
        DieAndLeave();
        FireCollider(false);
        EnemyKit.Shake(camShakeDuration, camShakeAmount);
        if (shadowScript != null) shadowScript.enabled = false;
        SoundManager.Instance?.PlayRandomDeath(0.5f, false);
        EnemyKit.CountDashKill(gameObject.name);
    }

    void Clash(Ninja n)
    {
        clashHit = true;
        invulnerable = false;
        StopFire();
        dragoreAudioSource?.Stop();
        EnemyKit.Halt(rBody);
        FireCollider(false);
        Recoil();
        StartSequence(nameof(coolDownAfterClash), coolDownAfterClash());
        EnemyKit.Shake(camShakeDuration, camShakeAmount);
        rBody?.AddForce(n.directionVector * -8f, ForceMode.Impulse);
        n.clashedSwords(n.directionVector * -1f, false);
        EnemyKit.Sparks(sparksPrefab, transform.position, n.transform.position);
    }

    void Block(Ninja n)
    {
        EnemyKit.Halt(rBody);
        EnemyKit.Shake(camShakeDuration, camShakeAmount);
        n.clashedSwords(n.directionVector * -1f, false);
        EnemyKit.Sparks(sparksPrefab, transform.position, n.transform.position);
    }

    void WallContact()
    {
        StopFire();
        dragoreAudioSource?.Stop();
        EnemyKit.Halt(rBody);
        Enter(EnemyState.Idle);
        StartSequence(nameof(coolDownAfterAttack), coolDownAfterAttack());
        Log.Write("Enemy hit the wall!");
    }

    /// <summary>Called by the breath animation when the fire should die down.</summary>
    public void finishFireBreathAttack()
    {
        // The ninja's death froze the breath: the fire burns on until the delayed stop puts it out.
        if (resetAfterDeathActivated) return;
        StopFire();
        StartSequence(nameof(delayedFinishFireBreathAttack), delayedFinishFireBreathAttack());
    }

    public void TakeDamage(int damage)
    {
        if (!Wound(damage)) return;
        if (health <= 0) DieAndLeave();
        else Recoil();
    }

    // ---- timed sequences ----

    // Delayed-call steps as fields, made with the type before its first object: a lambda written in place
    // is made at its first call, which on a rare path (a clash, a continue) falls in a frame of play.
    static readonly Action<Dragore> RunGuard = static e => e.guard();
    static readonly Action<Dragore> RunAttack = static e => e.attack();
    static readonly Action<Dragore> RunBreathe = static e => e.breathe();
    static readonly Action<Dragore> RunBurn = static e => e.burn();
    static readonly Action<Dragore> RunDelayedFinishFireBreathAttackDone = static e => e.delayedFinishFireBreathAttackDone();
    static readonly Action<Dragore> RunDelayedStopFireBreathDone = static e => e.delayedStopFireBreathDone();
    static Dragore() { } // no lazy type set-up: the fields above are made with the first object

    // A pooled delayed call in four steps, not an iterator method: every attack would otherwise allocate one.
    IEnumerator waitingToAttack() => DelayedCall.After(this, 0.35f, RunGuard).Then(attackDelayTime, RunAttack)
        .Then(0.55f, RunBreathe).Then(0.15f, RunBurn);

    void guard() => invulnerable = true;

    void attack()
    {
        Enter(EnemyState.Attacking);
        coolingDownAfterAttack = true;
    }

    void breathe()
    {
        PlayOwn(dragoreFire, 2.85f);
        PlayFire();
    }

    void burn()
    {
        BodyColliders(true);
        FireCollider(true);
    }

    IEnumerator delayedFinishFireBreathAttack() => DelayedCall.After(this, 0.25f, RunDelayedFinishFireBreathAttackDone);
    void delayedFinishFireBreathAttackDone()
    {
        EnemyKit.Halt(rBody);
        Enter(EnemyState.Idle);
        invulnerable = false;
        BodyColliders(true);
        FireCollider(false);
        StartSequence(nameof(coolDownAfterAttack), coolDownAfterAttack());
    }

    IEnumerator delayedStopFireBreath() => DelayedCall.After(this, 3f, RunDelayedStopFireBreathDone);
    void delayedStopFireBreathDone()
    {
        StopFire();
        dragoreAudioSource?.Stop();
        Enter(EnemyState.Idle);
        invulnerable = false;
        coolingDownAfterAttack = false;
        BodyColliders(true);
        FireCollider(false);
    }
}
