/*
 * Runs an enemy that chases the ninja, winds up, lunges in a straight line and rests, with flags
 * that turn the same code into a dummy or an exploding body. FixedUpdate moves it through that
 * cycle, waitingToAttackDone locks the direction it lunges in, and NinjaContact decides from the
 * state flags whether a dash cuts, kills, clashes or is parried. Update handles the reset pause
 * and the automatic kill of the round. EnemyPool reuses the bodies: it calls Respawn, which clears
 * the last life and lets the next step or frame run SetUp again.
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
using Dashblade.Engine.Tweening;
using Dashblade.Game.Audio;
using Dashblade.Game.Persistence;
using Dashblade.Game.Player;
using Dashblade.Game.Round;

namespace Dashblade.Game.Enemies;

/// <summary>The close-combat enemy: chases the ninja, stops at its range, winds up, lunges along a locked
/// direction and rests. A dash cuts it when it is free, clashes with its lunge, or is parried while it
/// guards after a hit. It dies, dissolves and leaves one soul. The tutorial dummy, the exploding ogre and
/// the three-headed hound are this class with their editor flags.</summary>
public sealed class MeleeEnemy : GuardingEnemy<MeleeEnemy>
{
    public float dashSpeed;
    /// <summary>
    /// Length of the lunge as a multiple of attackRange: a range of 3 and a multiplier of 2 let it
    /// run 6 units.
    /// </summary>
    public float dashMultiplier;
    public ParticleEmitter? weaponMeshGlow;
    public bool moveCapsuleOnAttack;
    /// <summary>
    /// How far the capsule's centre is pushed along its local z for the lunge, used only when
    /// moveCapsuleOnAttack is set.
    /// </summary>
    public float moveCapsuleRange;
    public float yAxis;
    /// <summary>
    /// Straight distance from the start of the lunge, not a sum of steps. It must be 0 when a lunge
    /// begins, or that lunge would end early; the paths that break one off therefore set it back.
    /// </summary>
    public float distanceTravelled;
    /// <summary>
    /// Points against the lunge: FixedUpdate moves and faces the body along its negative.
    /// </summary>
    public Vector3 attackTargetVectorLocked;
    public Vector3 attackPositionLocked;
    public SequenceHandle? blinking;
    public float aboutToAttackTimer;
    public Vector3 capsulStartPosition;
    /// <summary>
    /// Such an enemy goes on fighting while the round's timer is stopped, and it winds up without a
    /// roar.
    /// </summary>
    public bool tutorialEnemy;
    /// <summary>
    /// A death by dash then runs the fuse and the blast instead of the plain removal; deaths
    /// through TakeDamage or the automatic kill do not.
    /// </summary>
    public bool explodeAfterDeath;
    public Prefab? explodeParticles;
    /// <summary>
    /// While set, a ninja within 2.5 units is hurt on each fixed step. blast sets it and Respawn
    /// clears it.
    /// </summary>
    public bool explodeCheck;
    public bool isCerberus;
    public AudioClip? attackSound;
    public AudioClip? roarSound;
    public AudioClip? explodeSound;
    public AudioSource? fatogreAudioSource;

    // ---- group 1: set-up ----

    protected override void SetUp()
    {
        if (setUpDone) return;
        setUpDone = true;
        yAxis = transform.position.Y;
        rBody ??= GetComponent<Rigidbody>();
        FindNinja();
        CaptureLook();
        capsuleCollider ??= GetComponent<CapsuleCollider>();
        solidCore ??= gameObject.FindChild("SolidCore")?.GetComponent<Collider>();
        shadowScript ??= GetComponent<BlobShadow>();
        bodyAnimator ??= GetComponent<Animator>();
        // Remembers the capsule's resting centre, which both the lunge offset and ResetCapsule
        // start from, so the capsule must be at rest when this runs.
        if (capsuleCollider != null) capsulStartPosition = capsuleCollider.center;
        Invoke(nameof(activateAfterSpawn), Rand.Range(0.25f, 0.5f));
    }

    /// <summary>Makes a parked body a new enemy again (the pool re-applied the template's values first).</summary>
    public void Respawn()
    {
        StopAllSequences();
        CancelInvoke();
        // Ends a shake left from an ogre's fuse, which would pull the new enemy back to the spot
        // where the old one died.
        Tweens.Kill(transform);
        lastPosition = targetPosition = directionVector = attackTargetVectorLocked = attackPositionLocked = Vector3.Zero;
        distanceFromTarget = distanceTravelled = aboutToAttackTimer = sliceAmount = 0;
        coolingDownAfterAttack = isActiveAfterSpawn = clashHit = dissolve = false;
        autoKillActivated = resetAfterDeathActivated = explodeCheck = false;
        blinking = null;
        RestoreLook();
        // A body killed in mid-lunge still has its capsule pushed forward. The centre is put back
        // before SetUp reads it again; otherwise an offset of 1 would become the new resting place
        // and the next lunge would reach 2.
        if (capsuleCollider != null) { capsuleCollider.enabled = true; capsuleCollider.center = capsulStartPosition; }
        if (solidCore != null) solidCore.enabled = true;
        if (shadowScript != null) shadowScript.enabled = true;
        EnemyKit.Halt(rBody);
        if (bodyAnimator != null) bodyAnimator.controller = bodyAnimator.controller;
        weaponMeshGlow?.Stop(true);
        fatogreAudioSource?.Stop();
        GetComponentInChildren<Art.EnemyPose>(true)?.ResetPose();
        // SetUp is not called directly: the next fixed step or frame does it and schedules the
        // activation anew.
        setUpDone = false;
    }

    void ResetCapsule()
    {
        if (moveCapsuleOnAttack && capsuleCollider != null) capsuleCollider.center = capsulStartPosition;
    }

    // ---- group 2: every fixed step ----

    protected override void FixedUpdate()
    {
        if (!setUpDone) SetUp();
        if (!NinjaAtHand()) return;

        Refresh();

        // Stands ahead of the branch for the dead because the ogre is already dead when it blasts;
        // below that return it would not be reached.
        if (explodeCheck && distanceFromTarget <= 2.5f) ninja.TakeDamage(10);

        bool engaged = ninja.health > 0 && isActiveAfterSpawn && (tutorialEnemy || !RoundStopTimer);
        if (Flag(EnemyKit.IsDead))
        {
            // What the steps below come to for a dead enemy: no walking, no wind-up, no lunge, no guard;
            // the glow goes out while engaged, and the death pose plays.
            if (engaged) { aboutToAttackTimer = 0; EnemyKit.StopGlow(weaponMeshGlow); }
            if (health <= 0 && bodyAnimator != null && bodyAnimator.currentStateName != "Death") bodyAnimator.Play("Death");
            return;
        }
        if (engaged)
        {
            // The rest after a lunge counts as busy, so the enemy waits where it stopped even if
            // the ninja has run out of range.
            bool closeOrBusy = distanceFromTarget <= attackRange || Flag(EnemyKit.IsAboutToAttack) || Flag(EnemyKit.IsAttacking)
                || Flag(EnemyKit.IsHit) || Flag(EnemyKit.IsBlocking) || Flag(EnemyKit.IsDead) || coolingDownAfterAttack;
            if (closeOrBusy)
            {
                // True on the step that ends the walk, or from idle once the rest is over;
                // entering AboutToAttack makes it false, so one wind-up starts one sequence and
                // one roar.
                if (Flag(EnemyKit.IsMoving) || (NoFlagOfSix && !coolingDownAfterAttack))
                {
                    EnemyKit.Halt(rBody);
                    Enter(EnemyState.AboutToAttack);
                    StartSequence(nameof(waitingToAttack), waitingToAttack());
                    if (!tutorialEnemy) Roar();
                }
            }
            else WalkStep();

            if (Flag(EnemyKit.IsAboutToAttack)) TurnToNinja();

            if (Flag(EnemyKit.IsAboutToAttack) || Flag(EnemyKit.IsAttacking))
            {
                aboutToAttackTimer += Time.deltaTime;
                if (aboutToAttackTimer >= 0.1f && weaponMeshGlow != null && !weaponMeshGlow.isPlaying) weaponMeshGlow.Play();
            }
            else
            {
                aboutToAttackTimer = 0;
                EnemyKit.StopGlow(weaponMeshGlow);
            }
        }
        else if (!Flag(EnemyKit.IsHit) && !Flag(EnemyKit.IsDead) && !Flag(EnemyKit.IsAttacking) && !RoundAutoKill && !RoundResetAfterDeath)
        {
            // Reached when the ninja is dead, the spawn delay still runs or the timer is stopped.
            // A lunge is left out of this case, and so is a recoil, so both play to their end.
            EnemyKit.Halt(rBody);
            distanceTravelled = 0;
            Enter(EnemyState.Idle);
            ResetCapsule();
            aboutToAttackTimer = 0;
            EnemyKit.StopGlow(weaponMeshGlow);
        }

        // A lunge under way always runs to its end.
        if (Flag(EnemyKit.IsAttacking))
        {
            // The test uses the distance measured on the step before, so the lunge passes its
            // limit slightly: with a limit of 6, a measured 5.9 gives one more step, and 6.1 halts
            // it.
            if (distanceTravelled < attackRange * dashMultiplier)
            {
                // The velocity is set anew on each step, so the lunge keeps its speed and line
                // whatever slowed or turned the body in between.
                if (rBody != null) rBody.velocity = -attackTargetVectorLocked * dashSpeed;
                EnemyKit.Face(transform, -attackTargetVectorLocked);
                distanceTravelled = Vector3.Distance(lastPosition, attackPositionLocked);
            }
            else
            {
                EnemyKit.Halt(rBody);
                distanceTravelled = 0;
                Enter(EnemyState.Idle);
                ResetCapsule();
                EnemyKit.StopGlow(weaponMeshGlow);
                // coolingDownAfterAttack has been set since the lunge began; this sequence clears
                // it, and only then can a new wind-up start from idle.
                StartSequence(nameof(coolDownAfterAttack), coolDownAfterAttack());
            }
        }

        // Turns a wound's recoil into the guard when the damage clip is practically over. After a
        // clash clashHit is set, and coolDownAfterClash ends the recoil instead.
        if (Flag(EnemyKit.IsHit) && !clashHit && bodyAnimator != null && bodyAnimator.currentStateName == "Damage" && bodyAnimator.normalizedTime >= 0.99f)
        {
            Enter(EnemyState.Blocking);
            StartSequence(nameof(coolDownAfterHit), coolDownAfterHit());
        }

        if (health <= 0 && Flag(EnemyKit.IsDead) && bodyAnimator != null && bodyAnimator.currentStateName != "Death")
            bodyAnimator.Play("Death");
    }

    /// <summary>
    /// A set roarSound takes precedence. Otherwise an exploding enemy uses its own audio source,
    /// which lets a clash or a death by dash cut the sound short.
    /// </summary>
    void Roar()
    {
        if (roarSound != null)
        {
            SoundManager.Instance?.PlayOneShotWithVolume(roarSound, isCerberus ? 1f : 0.25f);
        }
        else if (explodeAfterDeath && fatogreAudioSource != null)
        {
            // The source gets half the saved sound level: 0.8 gives 0.4, and without a DataManager
            // the level counts as 1 and gives 0.5.
            float level = DataManager.instance != null ? DataManager.instance.loadDataFloat("SoundLevel") : 1f;
            fatogreAudioSource.volume = level * 0.5f;
            fatogreAudioSource.Play();
        }
    }

    // ---- group 3: every frame ----

    protected override void Update()
    {
        if (!setUpDone) SetUp();
        // With time stopped, neither the dissolve nor the round's orders are looked at until it
        // runs again.
        if (Time.timeScale == 0f) return;

        if (DissolvedAway()) return;

        bool resetAfterDeath = RoundResetAfterDeath;
        if (resetAfterDeath && !resetAfterDeathActivated && !Flag(EnemyKit.IsDead))
        {
            resetAfterDeathActivated = true;
            // Only a walk is broken off by the pause; a wind-up, lunge, guard or recoil goes on.
            // The flag set above keeps this to one time per pause.
            if (Flag(EnemyKit.IsMoving))
            {
                bodyAnimator!.SetBool(EnemyKit.IsMoving, false);
                EnemyKit.Halt(rBody);
            }
        }
        ResumedAfterContinue(resetAfterDeath);

        // Death by order of the round. It starts the removal alone, so there is no soul, no kill
        // count and, for the ogre, no blast.
        if (RoundAutoKill && !autoKillActivated && !Flag(EnemyKit.IsDead))
        {
            autoKillActivated = true;
            EnemyKit.StopGlow(weaponMeshGlow);
            EnemyKit.Halt(rBody);
            distanceTravelled = 0;
            Enter(EnemyState.Dead);
            StopAllSequences();
            StartSequence(nameof(removeAfterDeath), removeAfterDeath());
            BodyColliders(false);
            if (shadowScript != null) shadowScript.enabled = false;
        }
    }

    // ---- group 4 and 5: contacts ----

    protected override void OnTriggerEnter(Collider other)
    {
        if (!NinjaContact(other) && other.gameObject.CompareTag("Wall")) WallContact();
    }

    /// <summary>
    /// The result is dropped on purpose of the wall rule: a wall counts only on first touch, while
    /// the ninja is checked for as long as the contact lasts.
    /// </summary>
    protected override void OnTriggerStay(Collider other) => NinjaContact(other);

    /// <summary>Settles a contact with the ninja; false when the contact does not count as one.</summary>
    bool NinjaContact(Collider other)
    {
        if (!isActiveAfterSpawn || RoundResetAfterDeath) return false;
        var n = EnemyKit.NinjaOf(other);
        if (n == null) return false;

        bool attacking = Flag(EnemyKit.IsAttacking);
        if (n.alreadyDashing)
        {
            // The plain cut: it needs an enemy that is neither lunging, guarding nor dead. With a
            // dash damage of 1, health 2 leads to the hit reaction and health 1 to death. A dead
            // body falls through all the cases, yet the contact still counts as settled.
            if (!attacking && !Flag(EnemyKit.IsBlocking) && !Flag(EnemyKit.IsDead) && health > 0)
            {
                health -= n.damage;
                EnemyKit.Blood(bloodParticlesPrefab, transform.position, bloodHeight, bloodColor);
                // The two cases below concern a lunge met by a dash. A ninja still invulnerable
                // after a hit kills outright, whatever health is left; this must be tested before
                // Clash, which would otherwise take both.
                if (health < 1) KilledByDash(); else HitReaction();
            }
            else if (attacking && n.invulnerableAfterHit) KilledByDash();
            else if (attacking) Clash(n);
            else if (Flag(EnemyKit.IsBlocking)) Block(n);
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
        distanceTravelled = 0;
        Recoil();
        EnemyKit.Shake(camShakeDuration, camShakeAmount);
    }

    /// <summary>
    /// Sequences are stopped before the death's own are started, as the stop would end those as
    /// well. An exploding enemy gets only its fuse here; the fuse itself starts the dissolve and
    /// the soul later.
    /// </summary>
    void KilledByDash()
    {
        SoundManager.Instance?.PlayRandomDeath(0.5f, false);
        if (explodeAfterDeath) fatogreAudioSource?.Stop();
        EnemyKit.Halt(rBody);
        distanceTravelled = 0;
        Enter(EnemyState.Dead);
        StopAllSequences();
        if (explodeAfterDeath)
        {
            StartSequence(nameof(explodeSequence), explodeSequence());
        }
        else
        {
            StartSequence(nameof(removeAfterDeath), removeAfterDeath());
            StartSequence(nameof(dropSoulAfterDeath), dropSoulAfterDeath());
        }
        BodyColliders(false);
        EnemyKit.Shake(camShakeDuration, camShakeAmount);
        if (shadowScript != null) shadowScript.enabled = false;
        // Without a GameManager only the static total goes up; the dash count, the streak and the
        // count by name need the instance.
        var gm = GameManager.instance;
        if (gm != null) { gm.killsDuringDash += 1; gm.killStreakCount += 1; gm.countKill(gameObject.name); }
        else GameManager.totalKills++;
    }

    /// <summary>
    /// Neither side's health is touched here. clashHit is set so that the recoil does not end in a
    /// guard, the sequence starts after Recoil has stopped the others, and the push comes after the
    /// halt so that it is kept.
    /// </summary>
    void Clash(Ninja n)
    {
        if (explodeAfterDeath) fatogreAudioSource?.Stop();
        clashHit = true;
        EnemyKit.Halt(rBody);
        distanceTravelled = 0;
        Recoil();
        StartSequence(nameof(coolDownAfterClash), coolDownAfterClash());
        EnemyKit.Shake(camShakeDuration, camShakeAmount);
        rBody?.AddForce(n.directionVector * -8f, ForceMode.Impulse);
        n.clashedSwords(attackTargetVectorLocked, false);
        EnemyKit.Sparks(sparksPrefab, transform.position, n.transform.position);
    }

    /// <summary>
    /// A parry: the guard and its timer run on, no health is lost, and the ninja is thrown into its
    /// clash with its own direction reversed.
    /// </summary>
    void Block(Ninja n)
    {
        EnemyKit.Halt(rBody);
        distanceTravelled = 0;
        EnemyKit.Shake(camShakeDuration, camShakeAmount);
        n.clashedSwords(n.directionVector * -1f, false);
        EnemyKit.Sparks(sparksPrefab, transform.position, n.transform.position);
    }

    void WallContact()
    {
        EnemyKit.Halt(rBody);
        distanceTravelled = 0;
        Enter(EnemyState.Idle);
        ResetCapsule();
        // Starts the glow delay afresh, so the next wind-up does not light up at once.
        aboutToAttackTimer = 0;
        EnemyKit.StopGlow(weaponMeshGlow);
        StartSequence(nameof(coolDownAfterAttack), coolDownAfterAttack());
        Log.Write("Enemy hit the wall!");
    }

    // ---- group 6 ----

    public void TakeDamage(int damage)
    {
        // Wound refuses harm during recoil, guard and death, and then the lunge distance must stay
        // as it is too.
        if (!Wound(damage)) return;
        distanceTravelled = 0;
        // DieAndLeave dissolves the body and drops the soul without the ogre's fuse, and this path
        // adds nothing to the kill counts.
        if (health <= 0) DieAndLeave();
        else Recoil();
    }

    // ---- group 7: timed sequences ----

    // Delayed-call steps as fields, made with the type before its first object: a lambda written in place
    // is made at its first call, which on a rare path (a clash, a continue) falls in a frame of play.
    static readonly Action<MeleeEnemy> RunWaitingToAttackDone = static e => e.waitingToAttackDone();
    static readonly Action<MeleeEnemy> RunShake = static e => e.shake();
    static readonly Action<MeleeEnemy> RunHiss = static e => e.hiss();
    static readonly Action<MeleeEnemy> RunFade = static e => e.fade();
    static readonly Action<MeleeEnemy> RunBlast = static e => e.blast();
    static MeleeEnemy() { } // no lazy type set-up: the fields above are made with the first object

    /// <summary>
    /// Recoil and the deaths stop this sequence, so an enemy hit during its wind-up does not lunge.
    /// </summary>
    IEnumerator waitingToAttack() => DelayedCall.After(this, attackDelayTime, RunWaitingToAttackDone);
    void waitingToAttackDone()
    {
        SoundManager.Instance?.PlayOneShotWithVolume(attackSound, 0.5f);
        Enter(EnemyState.Attacking);
        var ninjaPos = attackTarget != null ? attackTarget.transform.position : lastPosition;
        // Direction and starting point are fixed at the end of the wind-up: a ninja that steps
        // aside after this is not followed. Without a target both points are the same and give no
        // direction.
        attackTargetVectorLocked = EnemyKit.FlatDirection(lastPosition, ninjaPos);
        attackPositionLocked = transform.position;
        coolingDownAfterAttack = true;
        if (moveCapsuleOnAttack && capsuleCollider != null) capsuleCollider.center = capsulStartPosition + new Vector3(0, 0, moveCapsuleRange);
    }

    // The ogre's fuse: a hiss, a second later a shake, half a second later the dissolve starts, half a second
    // after that the blast and the soul. A pooled delayed call, not an iterator method (one per ogre death).
    IEnumerator explodeSequence() => DelayedCall.After(this, 1f, RunShake).AtStart(RunHiss)
        .Then(0.5f, RunFade).Then(0.5f, RunBlast);

    void hiss() => SoundManager.Instance?.PlayOneShotWithVolume(explodeSound, 0.25f);

    void shake()
    {
        var p = transform.position;
        // 200 legs of 0.005 s last 1 s, from the first second of the fuse to about the blast. The
        // number is even, so the yoyo ends where it began.
        transform.DOMoveX(p.X + 0.15f, 0.005f).SetLoops(200, LoopType.Yoyo);
        transform.DOMoveZ(p.Z + 0.15f, 0.005f).SetLoops(200, LoopType.Yoyo);
    }

    /// <summary>
    /// The dissolve runs as a sequence of its own beside the fuse, which still has its blast to
    /// come.
    /// </summary>
    void fade() => StartSequence(nameof(removeAfterDeath), removeAfterDeath());

    void blast()
    {
        var p = transform.position;
        if (explodeParticles != null) ObjectPool.Spawn(explodeParticles, new Vector3(p.X, 1f, p.Z), Quaternion.Identity);
        // Only arms the burn; the damage itself is dealt in FixedUpdate, which goes on measuring
        // the distance to the ninja after the enemy's death.
        explodeCheck = true;
        StartSequence(nameof(dropSoulAfterDeath), dropSoulAfterDeath());
    }
}
