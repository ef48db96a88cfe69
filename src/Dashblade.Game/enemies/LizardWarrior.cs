/*
 * Drives an enemy that walks into range, winds up, strikes with its tongue from a standstill and
 * rests. FixedUpdate runs that cycle from the state flags and the distance to the ninja, while
 * Update carries out the round-wide orders: the pause when the ninja is down and the automatic
 * kill. Body contacts arrive through the trigger callbacks and tongue contacts through
 * recieveTriggerEnter, and both judge by the same flags. Delayed sequences move it on from
 * wind-up, guard, recoil and rest. SetUp has to come before the rest, so both loops call it when
 * setUpDone is false, as it is again after Respawn.
 */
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

/// <summary>The lizard warrior: walks up, winds up, then stands and lashes its tongue out. The tongue has a
/// trigger of its own (<see cref="tongueWeaponCollider"/>): a dash that meets it cuts it (the lizard is
/// thrown back and bleeds from the tongue), a ninja standing in it is hurt. While the tongue is out the
/// body is exposed: a dash that reaches it kills the lizard at once.</summary>
public sealed class LizardWarrior : GuardingEnemy<LizardWarrior>
{
    public ParticleEmitter? weaponMeshGlow;
    public GameObject? tongueBloodPosition;
    public AudioClip? attackSound;
    public float yAxis;
    public Vector3 attackTargetVectorLocked;
    public Vector3 attackPositionLocked;
    /// <summary>
    /// Seconds spent in the wind-up and the attack together; the weapon glow starts once it reaches
    /// 0.1. The paths that end an attack put it back to 0 so the next wind-up again begins without
    /// glow.
    /// </summary>
    public float aboutToAttackTimer;
    public BoxCollider? tongueCollider;

    protected override void SetUp()
    {
        if (setUpDone) return;
        setUpDone = true;
        yAxis = transform.position.Y;
        rBody ??= GetComponent<Rigidbody>();
        FindNinja();
        CaptureLook();
        capsuleCollider ??= GetComponent<CapsuleCollider>();
        // A box on the lizard itself wins; otherwise the first one among its children is taken,
        // inactive ones included. A collider assigned beforehand is kept.
        tongueCollider ??= GetComponent<BoxCollider>() ?? GetComponentInChildren<BoxCollider>(true);
        solidCore ??= gameObject.FindChild("SolidCore")?.GetComponent<Collider>();
        shadowScript ??= GetComponent<BlobShadow>();
        bodyAnimator ??= GetComponent<Animator>();
        // Until this call fires, 0.25 to 0.5 s after set-up, the lizard neither walks nor attacks,
        // and NinjaContact ignores the ninja.
        Invoke(nameof(activateAfterSpawn), Rand.Range(0.25f, 0.5f));
    }

    /// <summary>Makes a parked body a new lizard again (the pool re-applied the template's values first).</summary>
    public void Respawn()
    {
        // Delayed work of the former life goes first: a leftover removal or activation would
        // otherwise act on the new lizard.
        StopAllSequences();
        CancelInvoke();
        lastPosition = targetPosition = directionVector = attackTargetVectorLocked = attackPositionLocked = Vector3.Zero;
        distanceFromTarget = aboutToAttackTimer = sliceAmount = 0;
        coolingDownAfterAttack = isActiveAfterSpawn = clashHit = dissolve = false;
        autoKillActivated = resetAfterDeathActivated = false;
        RestoreLook();
        BodyColliders(true);
        TongueCollider(false);
        if (shadowScript != null) shadowScript.enabled = true;
        EnemyKit.Halt(rBody);
        // Assigning the controller to itself matters only through what its setter does, so it is
        // not a line to drop as a no-op.
        if (bodyAnimator != null) bodyAnimator.controller = bodyAnimator.controller;
        weaponMeshGlow?.Stop(true);
        GetComponentInChildren<Art.CasterPose>(true)?.ResetPose();
        // Makes the next step or frame run SetUp again, which takes the new position, looks up the
        // ninja and schedules a new activation. The component references survive, because SetUp
        // fills them only when they are null.
        setUpDone = false;
    }

    void TongueCollider(bool on)
    {
        if (tongueCollider != null) tongueCollider.enabled = on;
    }

    // ---- every fixed step ----

    protected override void FixedUpdate()
    {
        if (!setUpDone) SetUp();
        if (!NinjaAtHand()) return;

        Refresh();

        // The ninja must be alive, the spawn delay over and the round's timer not stopped; if one
        // of these fails, the lizard is put to idle further down instead of walking or winding up.
        bool engaged = ninja.health > 0 && isActiveAfterSpawn && !RoundStopTimer;
        if (Flag(EnemyKit.IsDead))
        {
            if (engaged) { aboutToAttackTimer = 0; EnemyKit.StopGlow(weaponMeshGlow); }
            // Play is called only while another state shows; calling it on each step would keep
            // starting the death pose over.
            if (health <= 0 && bodyAnimator != null && StateName != "Death") bodyAnimator.Play("Death");
            return;
        }
        if (engaged)
        {
            // Being busy counts like being close, so it does not walk off in the middle of an
            // action. With a range of 3 and the ninja at 5 it walks, but during the rest after an
            // attack it stays put at that same distance.
            bool closeOrBusy = distanceFromTarget <= attackRange || Flag(EnemyKit.IsAboutToAttack) || Flag(EnemyKit.IsAttacking)
                || Flag(EnemyKit.IsHit) || Flag(EnemyKit.IsBlocking) || coolingDownAfterAttack;
            if (closeOrBusy)
            {
                // A wind-up starts only out of a walk or out of plain idleness with the rest over.
                // Once AboutToAttack is entered the test no longer holds, so the sequence is
                // started once and not on every step.
                if (Flag(EnemyKit.IsMoving) || (NoFlagOfSix && !coolingDownAfterAttack))
                {
                    EnemyKit.Halt(rBody);
                    Enter(EnemyState.AboutToAttack);
                    StartSequence(nameof(waitingToAttack), waitingToAttack());
                }
            }
            else WalkStep();

            // It follows the ninja only during the wind-up; the facing is left alone from the
            // moment the tongue comes out.
            if (Flag(EnemyKit.IsAboutToAttack)) TurnToNinja();

            if (Flag(EnemyKit.IsAboutToAttack) || Flag(EnemyKit.IsAttacking))
            {
                aboutToAttackTimer += Time.deltaTime;
                // The isPlaying test keeps a running glow from being started again on each step.
                if (aboutToAttackTimer >= 0.1f && weaponMeshGlow != null && !weaponMeshGlow.isPlaying) weaponMeshGlow.Play();
            }
            else
            {
                aboutToAttackTimer = 0;
                EnemyKit.StopGlow(weaponMeshGlow);
            }
        }
        else if (!Flag(EnemyKit.IsHit) && !RoundAutoKill && !RoundResetAfterDeath)
        {
            EnemyKit.Halt(rBody);
            Enter(EnemyState.Idle);
            aboutToAttackTimer = 0;
            EnemyKit.StopGlow(weaponMeshGlow);
        }

        // The lizard stands where it is while its tongue is out.
        if (Flag(EnemyKit.IsAttacking)) EnemyKit.Halt(rBody);

        // The guard follows a wound once the damage clip has practically played out. A cut tongue
        // also enters the hit state, but there clashHit is set and coolDownAfterClash leads back
        // to idle, with no guard.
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
        // resetAfterDeathActivated makes this happen once per pause and not on every frame.
        // ResumedAfterContinue clears it after the round's flag has gone, so a second pause works
        // again.
        if (resetAfterDeath && !resetAfterDeathActivated && !Flag(EnemyKit.IsDead))
        {
            // The ninja is down: whatever the lizard was doing, it drops it.
            resetAfterDeathActivated = true;
            EnemyKit.Halt(rBody);
            Enter(EnemyState.Idle);
            aboutToAttackTimer = 0;
            coolingDownAfterAttack = false;
            BodyColliders(true);
            TongueCollider(false);
            EnemyKit.StopGlow(weaponMeshGlow);
        }
        ResumedAfterContinue(resetAfterDeath); // the pause left it idle

        // Death by order of the round: only removeAfterDeath is started, so no soul is dropped and
        // no kill is counted. The old sequences are stopped before it starts, since stopping them
        // afterwards would end the removal too.
        if (RoundAutoKill && !autoKillActivated && !Flag(EnemyKit.IsDead))
        {
            autoKillActivated = true;
            EnemyKit.StopGlow(weaponMeshGlow);
            EnemyKit.Halt(rBody);
            Enter(EnemyState.Dead);
            StopAllSequences();
            StartSequence(nameof(removeAfterDeath), removeAfterDeath());
            BodyColliders(false);
            TongueCollider(false);
            if (shadowScript != null) shadowScript.enabled = false;
        }
    }

    // ---- contacts ----

    /// <summary>A contact of the tongue (begin and every fixed step while it lasts).</summary>
    public void recieveTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Player") || !Flag(EnemyKit.IsAttacking)) return;
        var n = other.gameObject.GetComponent<Ninja>();
        if (n == null) return;
        if (n.alreadyDashing)
        {
            // A dashing ninja that is still invulnerable from a hit neither cuts the tongue nor is
            // hurt by it.
            if (n.invulnerableAfterHit) return;
            CutTongue(n);
        }
        else if (health >= 1)
        {
            n.TakeDamage(damage);
        }
    }

    /// <summary>
    /// Costs the lizard no health. clashHit keeps FixedUpdate from turning the recoil into a guard,
    /// and coolDownAfterClash is started after Recoil because Recoil stops every sequence. Likewise
    /// the halt comes before the impulse, which would otherwise be lost.
    /// </summary>
    void CutTongue(Ninja n)
    {
        EnemyKit.StopGlow(weaponMeshGlow);
        clashHit = true;
        EnemyKit.Halt(rBody);
        BodyColliders(true);
        TongueCollider(false);
        Recoil();
        StartSequence(nameof(coolDownAfterClash), coolDownAfterClash());
        EnemyKit.Shake(camShakeDuration, camShakeAmount);
        rBody?.AddForce(n.directionVector * -8f, ForceMode.Impulse);
        n.clashedSwords(attackTargetVectorLocked, false);
        if (bloodParticlesPrefab != null && !EnemyKit.BloodOff)
        {
            // The local position is read as if it were relative to the lizard, which holds when
            // the marker is its direct child. Without a marker the blood comes from the lizard's
            // own origin.
            var local = tongueBloodPosition != null ? tongueBloodPosition.transform.localPosition : Vector3.Zero;
            var at = transform.TransformPoint(local);
            var go = ObjectPool.Spawn(bloodParticlesPrefab, at, Rand.rotation);
            var ps = go.GetComponent<ParticleEmitter>() ?? go.GetComponentInChildren<ParticleEmitter>();
            // The emitter comes from a pool, so it is coloured and wound back to 0 before it
            // plays.
            if (ps != null) { ps.startColor = bloodColor; ps.time = 0; ps.Play(); }
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!NinjaContact(other) && other.gameObject.CompareTag("Wall")) WallContact();
    }

    /// <summary>
    /// The ninja is checked here too, so a dash begun while the two already touch still counts.
    /// </summary>
    protected override void OnTriggerStay(Collider other)
    {
        // Pressed against a wall, the lizard is set back on every step of the contact.
        if (!NinjaContact(other) && other.gameObject.CompareTag("Wall")) WallContact();
    }

    /// <summary>
    /// True means the ninja was dealt with, even if nothing came of it, and the caller then skips
    /// its wall test. False means another object, a lizard not yet active, or a round in its reset
    /// pause.
    /// </summary>
    bool NinjaContact(Collider other)
    {
        if (!isActiveAfterSpawn || RoundResetAfterDeath) return false;
        var n = EnemyKit.NinjaOf(other);
        if (n == null) return false;

        bool attacking = Flag(EnemyKit.IsAttacking);
        if (n.alreadyDashing)
        {
            if (attacking)
            {
                // With the tongue out the remaining health does not matter: at health 3 and a dash
                // damage of 1 it is left with 2 and dies all the same.
                health -= n.damage;
                EnemyKit.Blood(bloodParticlesPrefab, transform.position, bloodHeight, bloodColor);
                EnemyKit.StopGlow(weaponMeshGlow);
                Death();
            }
            else if (Flag(EnemyKit.IsBlocking)) Block(n);
            else if (Flag(EnemyKit.IsDead) || health <= 0) { }
            else
            {
                // A free lizard dies only when its health runs out: from 2, a dash of 1 leaves 1
                // and it reels; from 1, it dies.
                health -= n.damage;
                EnemyKit.Blood(bloodParticlesPrefab, transform.position, bloodHeight, bloodColor);
                EnemyKit.StopGlow(weaponMeshGlow);
                if (health > 0)
                {
                    EnemyKit.Halt(rBody);
                    Recoil();
                    EnemyKit.Shake(camShakeDuration, camShakeAmount);
                }
                else Death();
            }
        }
        else if (attacking)
        {
            n.TakeDamage(damage);
        }
        return true;
    }

    /// <summary>
    /// The end by a dash. The tongue is switched off separately because DieAndLeave handles only
    /// the body colliders, and the kill is credited here, not in TakeDamage.
    /// </summary>
    void Death()
    {
        SoundManager.Instance?.PlayRandomDeath(0.5f, false);
        EnemyKit.Halt(rBody);
        DieAndLeave();
        TongueCollider(false);
        EnemyKit.Shake(camShakeDuration, camShakeAmount);
        if (shadowScript != null) shadowScript.enabled = false;
        EnemyKit.CountDashKill(gameObject.name);
    }

    /// <summary>
    /// A guarded dash costs no health and leaves the guard running; the ninja is sent into its
    /// clash with its own direction reversed.
    /// </summary>
    void Block(Ninja n)
    {
        EnemyKit.Halt(rBody);
        EnemyKit.Shake(camShakeDuration, camShakeAmount);
        n.clashedSwords(n.directionVector * -1f, false);
        EnemyKit.Sparks(sparksPrefab, transform.position, n.transform.position);
    }

    void WallContact()
    {
        EnemyKit.Halt(rBody);
        Enter(EnemyState.Idle);
        aboutToAttackTimer = 0;
        EnemyKit.StopGlow(weaponMeshGlow);
        // If the wall broke off an attack, coolingDownAfterAttack is still set from the start of
        // that attack, and this sequence is what clears it.
        StartSequence(nameof(coolDownAfterAttack), coolDownAfterAttack());
        Log.Write("Enemy hit the wall!");
    }

    /// <summary>Called by the attack animation when the tongue is back in.</summary>
    public void finishTongueAttack()
    {
        EnemyKit.Halt(rBody);
        Enter(EnemyState.Idle);
        BodyColliders(true);
        TongueCollider(false);
        EnemyKit.StopGlow(weaponMeshGlow);
        StartSequence(nameof(coolDownAfterAttack), coolDownAfterAttack());
    }

    /// <summary>
    /// Harm from something other than a dash. Wound refuses it during recoil, guard and death; a
    /// wound that lands during the wind-up also cancels the coming attack, because Recoil stops its
    /// sequence.
    /// </summary>
    public void TakeDamage(int damage)
    {
        if (!Wound(damage)) return;
        if (health <= 0)
        {
            DieAndLeave();
            TongueCollider(false);
        }
        else
        {
            Recoil();
        }
    }

    // ---- timed sequences ----

    // Delayed-call steps as fields, made with the type before its first object: a lambda written in place
    // is made at its first call, which on a rare path (a clash, a continue) falls in a frame of play.
    static readonly Action<LizardWarrior> RunWaitingToAttackDone = static e => e.waitingToAttackDone();
    static LizardWarrior() { } // no lazy type set-up: the fields above are made with the first object

    IEnumerator waitingToAttack() => DelayedCall.After(this, attackDelayTime, RunWaitingToAttackDone);
    /// <summary>
    /// Runs attackDelayTime after the wind-up began. The direction is fixed here, so later steps of
    /// the ninja do not change it. The rest flag is set already at the start of the attack, which
    /// leaves no gap for a new wind-up when the attacking flag drops.
    /// </summary>
    void waitingToAttackDone()
    {
        SoundManager.Instance?.PlayOneShotWithVolume(attackSound, 0.5f);
        Enter(EnemyState.Attacking);
        var ninjaPos = attackTarget != null ? attackTarget.transform.position : lastPosition;
        attackTargetVectorLocked = EnemyKit.FlatDirection(lastPosition, ninjaPos);
        attackPositionLocked = transform.position;
        coolingDownAfterAttack = true;
        BodyColliders(true);
        TongueCollider(true);
    }
}
