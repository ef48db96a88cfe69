/*
 * Drives one spell-casting enemy through walking up, casting, cooling down and recovering from
 * hits until she dies. FixedUpdate picks the state from the ninja's distance and raises the cast;
 * Update freezes the arm pose, starts the timed sequence that locks the target and drops the
 * fireball, and later closes the cast into a cool-down. Contacts and TakeDamage interrupt this by
 * stopping the running sequences and starting those for recovery or removal. These paths share the
 * four state flags and the cast fields such as pausedAttack and lockedTarget. Respawn clears
 * setUpDone, so SetUp runs again for a reused body.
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
using Dashblade.Game.Round;

namespace Dashblade.Game.Enemies;

/// <summary>The witch never touches the ninja: she walks to her range, raises her arms, holds the pose and
/// drops a fireball (<see cref="FireballIndicator"/>) where the ninja stood. An arcane shield takes her
/// first dash and breaks; from then on every dash wounds her, also in the middle of a cast. She blinks
/// while she recovers from a hit.</summary>
public sealed class Witch : DissolvingEnemy<Witch>
{
    public float attackRange;
    public float attackCoolDownTime;
    public ParticleEmitter? weaponMeshGlow;
    /// <summary>
    /// A fraction of the clip despite the name, as it is compared with normalizedTime: 0.4 holds
    /// the pose at 40% of the animation.
    /// </summary>
    public float animHoldTimePercent;
    public Prefab? fireballIndicatorPrefab;
    public GameObject? arcaneShield;
    public AudioSource? witchAudioSource;
    public Camera? theCamera;
    public Vector3 attackTargetVectorLocked;
    public bool coolingDownAfterAttack;
    public SequenceHandle? blinking;
    public bool isActiveAfterSpawn;
    public BlobShadow? shadowScript;
    public bool autoKillActivated;
    /// <summary>
    /// True from the moment the pose is frozen until the cast is cleared away; it keeps Update from
    /// starting a second waiting sequence for the same cast.
    /// </summary>
    public bool pausedAttack;
    /// <summary>
    /// Set once the waiting sequence has run out; until then Update does not end the cast, however
    /// far the animation has got.
    /// </summary>
    public bool checkAfterPausedAttack;
    public SequenceHandle? waitingToAttackCoRoutine;
    public bool WTACoroutineRunning;
    /// <summary>
    /// Starts above the threshold of 5, so the first fixed step measures the distance at once (10
    /// becomes 11); after that it counts from 0 and measures on every fifth step.
    /// </summary>
    public int distanceCheckCounter = 10;
    public bool lockedTarget;
    public bool shieldActive = true;

    /// <summary>The witch's four state flags, in writing order (she has no lunge and no guard).</summary>
    public static readonly string[] Flags = { EnemyKit.IsMoving, EnemyKit.IsAboutToAttack, EnemyKit.IsHit, EnemyKit.IsDead };

    /// <summary>The shield's parts and the hand glow, which the death dissolve leaves alone.</summary>
    public static readonly string[] KeptParts = { "FireMeshGlow", "ArcaneShield", "GlowRing", "SpinningArcane" };
    protected override string[] KeptByDissolve => KeptParts;

    /// <summary>
    /// The collider's radius with the shield up, kept because breaking the shield overwrites it.
    /// Zero means not yet measured.
    /// </summary>
    float shieldRadius;
    readonly List<ParticleEmitter> shieldEmitters = new(4);
    static readonly List<ParticleEmitter> found = new(8); // set-up runs at a body's first spawn, in play

    protected override void SetUp()
    {
        // Both FixedUpdate and Update may get here first, so whichever comes later must find the
        // work done.
        if (setUpDone) return;
        setUpDone = true;
        rBody ??= GetComponent<Rigidbody>();
        FindNinja();
        CaptureLook();
        capsuleCollider ??= GetComponent<CapsuleCollider>();
        // Measured once per body: a later set-up must not take the broken-shield radius for the
        // full one.
        if (capsuleCollider != null && shieldRadius == 0) shieldRadius = capsuleCollider.radius;
        solidCore ??= gameObject.FindChild("SolidCore")?.GetComponent<Collider>();
        shadowScript ??= GetComponent<BlobShadow>();
        bodyAnimator ??= GetComponent<Animator>();
        theCamera = Camera.main;
        if (arcaneShield != null && shieldEmitters.Count == 0)
        {
            // The one on the shield object and the first two found in it and its children.
            var own = arcaneShield.GetComponent<ParticleEmitter>();
            if (own != null) shieldEmitters.Add(own);
            arcaneShield.GetComponentsInChildren(found, true);
            for (int i = 0, added = 0; i < found.Count && added < 2; i++)
                if (found[i] != own) { shieldEmitters.Add(found[i]); added++; }
            // The list is static and shared by the witches, so it is emptied to hold no references
            // to this one's emitters.
            found.Clear();
        }
        // Until this call fires she stands idle and ignores contacts with the ninja. The random
        // delay keeps witches spawned together from waking in the same instant.
        Invoke(nameof(activateAfterSpawn), Rand.Range(0.25f, 0.5f));
    }

    /// <summary>Makes a parked body a new witch again (the pool re-applied the template's values first).</summary>
    public void Respawn()
    {
        // Sequences and delayed calls left from the former life must go before the fields are
        // reset, or a late step could change the new witch's flags or activate her too early.
        StopAllSequences();
        CancelInvoke();
        lastPosition = targetPosition = directionVector = attackTargetVectorLocked = Vector3.Zero;
        distanceFromTarget = sliceAmount = 0;
        coolingDownAfterAttack = isActiveAfterSpawn = dissolve = autoKillActivated = false;
        pausedAttack = checkAfterPausedAttack = WTACoroutineRunning = lockedTarget = false;
        waitingToAttackCoRoutine = blinking = null;
        distanceCheckCounter = 10;
        shieldActive = true;
        RestoreLook();
        if (capsuleCollider != null) { capsuleCollider.enabled = true; if (shieldRadius > 0) capsuleCollider.radius = shieldRadius; }
        if (solidCore != null) solidCore.enabled = true;
        if (shadowScript != null) shadowScript.enabled = true;
        arcaneShield?.SetActive(false);
        EnemyKit.Halt(rBody);
        if (bodyAnimator != null) { bodyAnimator.controller = bodyAnimator.controller; bodyAnimator.speed = 1; }
        weaponMeshGlow?.Stop(true);
        witchAudioSource?.Stop();
        GetComponentInChildren<Art.CasterPose>(true)?.ResetPose();
        // Makes the next FixedUpdate or Update run SetUp again, which is what schedules
        // activateAfterSpawn for this life.
        setUpDone = false;
    }

    /// <summary>Active now, behind her shield.</summary>
    public void activateAfterSpawn()
    {
        isActiveAfterSpawn = true;
        if (arcaneShield != null)
        {
            arcaneShield.SetActive(true);
            for (int i = 0; i < shieldEmitters.Count; i++) if (!shieldEmitters[i].isPlaying) shieldEmitters[i].Play();
        }
    }

    bool Casting => Flag(EnemyKit.IsAboutToAttack);
    /// <summary>
    /// Idle is not a flag of its own but the absence of all four.
    /// </summary>
    bool NoFlag => !Flag(EnemyKit.IsMoving) && !Flag(EnemyKit.IsAboutToAttack) && !Flag(EnemyKit.IsHit) && !Flag(EnemyKit.IsDead);

    /// <summary>Enters a state: her four flags written in order, only the named one true (null: idle).</summary>
    void Enter(string? flag) => Only(Flags, flag);
    protected override void EnterMoving() => Enter(EnemyKit.IsMoving);

    void StopShield()
    {
        for (int i = 0; i < shieldEmitters.Count; i++) if (shieldEmitters[i].isPlaying) shieldEmitters[i].Stop();
        shieldActive = false;
    }

    /// <summary>True when her position lies inside the camera's view.</summary>
    bool InView()
    {
        if (theCamera == null) return false;
        var vp = theCamera.WorldToViewportPoint(transform.position);
        // The depth test is needed because a point behind the camera can still project to X and Y
        // between 0 and 1.
        return vp.X > 0 && vp.X < 1 && vp.Y > 0 && vp.Y < 1 && vp.Z > 0;
    }

    // ---- every fixed step ----

    protected override void FixedUpdate()
    {
        if (!setUpDone) SetUp();
        // attackTarget is dereferenced without a null check just below, so this test has to stay
        // in front.
        if (!NinjaAtHand()) return;

        lastPosition = transform.position;
        targetPosition = attackTarget!.transform.position;
        if (++distanceCheckCounter >= 5)
        {
            distanceCheckCounter = 0;
            distanceFromTarget = Vector3.Distance(lastPosition, targetPosition);
        }

        // False between spawn and activation too, so a fresh witch takes the idle branch below
        // until activateAfterSpawn has run.
        bool engaged = ninja.health > 0 && isActiveAfterSpawn && !RoundStopTimer;
        if (Flag(EnemyKit.IsDead))
        {
            // The round's auto-kill sets IsDead without touching health, so a witch killed that
            // way with health left is not forced into the state here.
            if (health <= 0 && bodyAnimator != null && StateName != "Death") bodyAnimator.Play("Death");
            return;
        }
        if (engaged)
        {
            // A cast, a hit or a cool-down holds her in place even when the ninja has run out of
            // range; she walks again when none of them applies.
            bool closeOrBusy = distanceFromTarget <= attackRange || Casting || Flag(EnemyKit.IsHit) || coolingDownAfterAttack;
            if (closeOrBusy)
            {
                // A cast begins from walking, or from idle once the cool-down is over. While
                // casting or hit neither half is true, so the sound and the flags are not
                // restarted on every step.
                if (Flag(EnemyKit.IsMoving) || (NoFlag && !coolingDownAfterAttack))
                {
                    EnemyKit.Halt(rBody);
                    Enter(EnemyKit.IsAboutToAttack);
                    if (InView() && witchAudioSource != null)
                    {
                        witchAudioSource.volume = EnemyKit.SoundLevel / 3.3f;
                        witchAudioSource.Play();
                    }
                }
            }
            else WalkStep();

            // She follows the ninja with her body until lockTarget fixes the spot, then keeps that
            // facing.
            if (Casting && !lockedTarget) TurnToNinja();
        }
        else if (!Flag(EnemyKit.IsHit) && !RoundAutoKill && !RoundResetAfterDeath)
        {
            if (WTACoroutineRunning)
            {
                // Without this the sequence would go on to lockTarget and drop a fireball for a
                // cast that no longer exists.
                StopSequence(waitingToAttackCoRoutine);
                WTACoroutineRunning = false;
            }
            // An abandoned cast is dropped whole, so that her next cast can be raised again.
            pausedAttack = false;
            // coolingDownAfterAttack is not reset here, because its own sequence is left running
            // and clears it.
            checkAfterPausedAttack = false;
            lockedTarget = false;
            EnemyKit.Halt(rBody);
            Enter(null);
            AnimSpeed = 1;
            EnemyKit.StopGlow(weaponMeshGlow);
        }
    }

    // ---- every frame ----

    protected override void Update()
    {
        if (!setUpDone) SetUp();
        if (Time.timeScale == 0f) return;

        if (DissolvedAway()) return;

        StopWalkWhileDown();

        if (RoundAutoKill && !autoKillActivated && !Flag(EnemyKit.IsDead))
        {
            autoKillActivated = true;
            EnemyKit.StopGlow(weaponMeshGlow);
            AnimSpeed = 1;
            EnemyKit.Halt(rBody);
            Enter(EnemyKit.IsDead);
            // The order matters: stopping everything after starting the removal would stop the
            // removal as well. No soul sequence is started on this path.
            StopAllSequences();
            StartSequence(nameof(removeAfterDeath), removeAfterDeath());
            BodyColliders(false);
            if (shadowScript != null) shadowScript.enabled = false;
            if (shieldActive) StopShield();
        }

        if (Casting && !pausedAttack)
        {
            if (weaponMeshGlow != null && !weaponMeshGlow.isPlaying) weaponMeshGlow.Play();
            // The state name is checked because the flag can be up while the animator still plays
            // another state, whose normalizedTime would say nothing about the raised arms.
            if (StateName == "AboutToAttack" && bodyAnimator!.normalizedTime >= animHoldTimePercent)
            {
                AnimSpeed = 0;
                pausedAttack = true;
                waitingToAttackCoRoutine = StartSequence(nameof(waitingToAttack), waitingToAttack());
                WTACoroutineRunning = true;
            }
        }

        if (Casting && checkAfterPausedAttack && StateName == "AboutToAttack" && bodyAnimator!.normalizedTime >= 0.99f && !coolingDownAfterAttack)
        {
            Enter(null);
            // Must accompany the return to idle: with no flag set and no cool-down, the next fixed
            // step within range would raise a new cast immediately.
            coolingDownAfterAttack = true;
            StartSequence(nameof(coolDownAfterAttack), coolDownAfterAttack());
        }
    }

    // ---- contacts ----

    protected override void OnTriggerEnter(Collider other)
    {
        // NinjaContact answers whether the collider is the ninja's, not whether anything was hurt,
        // so the wall test is left for other bodies.
        if (!NinjaContact(other) && other.gameObject.CompareTag("Wall")) WallContact();
    }

    /// <summary>
    /// Staying in contact counts as well, so a dash that begins while the two already overlap is
    /// noticed.
    /// </summary>
    protected override void OnTriggerStay(Collider other) => NinjaContact(other);

    bool NinjaContact(Collider other)
    {
        if (!isActiveAfterSpawn) return false;
        var n = EnemyKit.NinjaOf(other);
        if (n == null) return false;
        // Still true, since it was the ninja, but without a dash or against a dead witch the
        // contact has no effect.
        if (!n.alreadyDashing || Flag(EnemyKit.IsDead) || health <= 0) return true;

        if (shieldActive)
        {
            // The shield takes the dash and breaks; she is not touched.
            EnemyKit.Face(transform, n.directionVector);
            n.clashedSwords(n.directionVector, true);
            var sparks = EnemyKit.Sparks(sparksPrefab, transform.position, n.transform.position);
            if (sparks != null) sparks.transform.localScale = new Vector3(3f);
            StopShield();
            // The body is now the target instead of the shield around it; Respawn puts
            // shieldRadius back.
            if (capsuleCollider != null) capsuleCollider.radius = 0.5f;
            return true;
        }

        health -= n.damage;
        EnemyKit.Blood(bloodParticlesPrefab, transform.position, bloodHeight, bloodColor);
        if (health <= 0)
        {
            EnemyKit.StopGlow(weaponMeshGlow);
            SoundManager.Instance?.PlayRandomDeath(0.5f, false);
            witchAudioSource?.Stop();
            AnimSpeed = 1;
            EnemyKit.Halt(rBody);
            Enter(EnemyKit.IsDead);
            // Also ends a cast in waiting, so dying before the target is locked means no fireball.
            // The two death sequences must start after this.
            StopAllSequences();
            StartSequence(nameof(removeAfterDeath), removeAfterDeath());
            StartSequence(nameof(dropSoulAfterDeath), dropSoulAfterDeath());
            BodyColliders(false);
            EnemyKit.Shake(camShakeDuration, camShakeAmount);
            if (shadowScript != null) shadowScript.enabled = false;
            EnemyKit.CountDashKill(gameObject.name);
        }
        else
        {
            EnemyKit.StopGlow(weaponMeshGlow);
            AnimSpeed = 1;
            EnemyKit.Halt(rBody);
            Enter(EnemyKit.IsHit);
            StopAllSequences();
            // The waiting sequence was just stopped and will not reach endAttackWait, which would
            // have cleared this.
            WTACoroutineRunning = false;
            StartSequence(nameof(coolDownAfterHit), coolDownAfterHit());
            blinking = StartSequence(nameof(DoBlinks), DoBlinks(0.05f));
            EnemyKit.Shake(camShakeDuration, camShakeAmount);
        }
        return true;
    }

    void WallContact()
    {
        EnemyKit.Halt(rBody);
        Enter(null);
        EnemyKit.StopGlow(weaponMeshGlow);
        StartSequence(nameof(coolDownAfterAttack), coolDownAfterAttack());
        Log.Write("Enemy hit the wall!");
    }

    /// <summary>
    /// Damage other than a dash contact: it does not consult the shield and is ignored during
    /// recovery, whereas a dash wounds her then too and restarts the two seconds.
    /// </summary>
    public void TakeDamage(int damage)
    {
        if (Flag(EnemyKit.IsHit) || Flag(EnemyKit.IsDead) || health <= 0) return;
        health -= damage;
        EnemyKit.Blood(bloodParticlesPrefab, transform.position, bloodHeight, bloodColor);
        EnemyKit.Halt(rBody);
        AnimSpeed = 1;
        if (health <= 0)
        {
            Enter(EnemyKit.IsDead);
            StopAllSequences();
            StartSequence(nameof(removeAfterDeath), removeAfterDeath());
            StartSequence(nameof(dropSoulAfterDeath), dropSoulAfterDeath());
            BodyColliders(false);
        }
        else
        {
            EnemyKit.StopGlow(weaponMeshGlow);
            Enter(EnemyKit.IsHit);
            StopAllSequences();
            WTACoroutineRunning = false;
            blinking = StartSequence(nameof(DoBlinks), DoBlinks(0.05f));
            StartSequence(nameof(coolDownAfterHit), coolDownAfterHit());
        }
    }

    // ---- timed sequences ----

    // Delayed-call steps as fields, made with the type before its first object: a lambda written in place
    // is made at its first call, which on a rare path (a clash, a continue) falls in a frame of play.
    static readonly Action<Witch> RunLockTarget = static e => e.lockTarget();
    static readonly Action<Witch> RunCast = static e => e.cast();
    static readonly Action<Witch> RunEndAttackWait = static e => e.endAttackWait();
    static readonly Func<Witch, float> ReadCoolDownAfterAttackSeconds = static e => e.coolDownAfterAttackSeconds();
    static readonly Action<Witch> RunCoolDownAfterAttackDone = static e => e.coolDownAfterAttackDone();
    static readonly Action<Witch> RunCoolDownAfterHitDone = static e => e.coolDownAfterHitDone();
    static Witch() { } // no lazy type set-up: the fields above are made with the first object

    // A pooled delayed call in three steps, not an iterator method: every attack would otherwise allocate one.
    IEnumerator waitingToAttack() => DelayedCall.After(this, attackDelayTime, RunLockTarget)
        .Then(0.5f, RunCast).Then(1f, RunEndAttackWait);

    /// <summary>
    /// With attackDelayTime 0.6 this comes 0.6 s into the frozen pose, the animation resumes half a
    /// second later and the wait ends one second after that. If the target is gone, her own last
    /// position is used.
    /// </summary>
    void lockTarget()
    {
        lockedTarget = true;
        attackTargetVectorLocked = attackTarget != null ? attackTarget.transform.position : lastPosition;
        if (fireballIndicatorPrefab != null)
            ObjectPool.Spawn(fireballIndicatorPrefab, new Vector3(attackTargetVectorLocked.X, 0.05f, attackTargetVectorLocked.Z), Quaternion.Identity);
    }

    void cast() => AnimSpeed = 1;

    /// <summary>
    /// Does not end the cast itself; it permits Update to do so once the animation reaches 0.99.
    /// </summary>
    void endAttackWait()
    {
        checkAfterPausedAttack = true;
        WTACoroutineRunning = false;
        EnemyKit.StopGlow(weaponMeshGlow);
    }

    IEnumerator coolDownAfterAttack() => DelayedCall.After(this, ReadCoolDownAfterAttackSeconds, RunCoolDownAfterAttackDone);
    /// <summary>
    /// Spreads the pause by a quarter second either way: a setting of 2 gives between 1.75 and 2.25
    /// seconds.
    /// </summary>
    float coolDownAfterAttackSeconds() => Rand.Range(attackCoolDownTime - 0.25f, attackCoolDownTime + 0.25f);
    /// <summary>
    /// Clearing these together is what lets FixedUpdate raise the next cast and Update freeze it
    /// and turn her again.
    /// </summary>
    void coolDownAfterAttackDone()
    {
        coolingDownAfterAttack = false;
        pausedAttack = false;
        checkAfterPausedAttack = false;
        lockedTarget = false;
    }

    IEnumerator coolDownAfterHit() => DelayedCall.After(this, 2f, RunCoolDownAfterHitDone);
    void coolDownAfterHitDone()
    {
        Enter(null);
        // The hit stopped any running cool-down or wait, whose last step would have cleared these,
        // so recovery does it instead.
        coolingDownAfterAttack = false;
        pausedAttack = false;
        StopSequence(blinking);
        blinking = null;
        // Blinking may be cut off while the renderers are switched off, which would leave her
        // invisible.
        for (int i = 0; i < rendererArray.Count; i++) rendererArray[i].enabled = true;
    }
}
