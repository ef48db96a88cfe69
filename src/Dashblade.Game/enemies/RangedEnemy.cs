/*
 * Drives an enemy archer through exclusive animator flags, with the physics step and the frame
 * step sharing the work. FixedUpdate chooses between walking, starting a draw and calling a shot
 * off; Update freezes the draw clip part-way, starts the timed hold, and begins the rest once the
 * clip has run out. The hold, rest and hit recovery are sequences whose end steps write the plain
 * bool fields that both updates read, so a path that stops a sequence has to settle those fields
 * itself. Dash contacts and TakeDamage break into this cycle through HitReaction or Die. A pooled
 * body goes through Respawn, which makes the next update run SetUp again.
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

/// <summary>The archer: walks in to its range, draws, holds the drawn bow for a set time and looses one
/// arrow along the line it locks when the hold ends, then rests. It never hurts by touch and never clashes
/// or guards: a dash only cuts it.</summary>
public sealed class RangedEnemy : DissolvingEnemy<RangedEnemy>
{
    public int damage;
    public float attackRange;
    public float attackCoolDownTime;
    public ParticleEmitter? weaponMeshGlow;
    /// <summary>
    /// Compared with the animator's normalizedTime, so it is a fraction of the clip: 0.6 holds the
    /// draw at 60 percent.
    /// </summary>
    public float animHoldTimePercent;
    public Prefab? projectilePrefab;
    public GameObject? projectileSpawnPoint;
    public AudioClip? arrowAim;
    public AudioClip? arrowShoot;
    public float yAxis;
    /// <summary>
    /// Points from the ninja back toward the archer; the arrow flies along its negative.
    /// </summary>
    public Vector3 attackTargetVectorLocked;
    public bool coolingDownAfterAttack;
    public SequenceHandle? blinking;
    public float aboutToAttackTimer;
    public bool isActiveAfterSpawn;
    /// <summary>
    /// Set when the hold starts and kept through the rest, so that Update starts one hold per draw.
    /// </summary>
    public bool pausedAttack;
    /// <summary>
    /// Set once the arrow is loosed; it lets Update treat the end of the draw clip as the end of
    /// the attack.
    /// </summary>
    public bool checkAfterPausedAttack;
    public SequenceHandle? waitingToAttackCoRoutine;
    public bool WTACoroutineRunning;
    public BlobShadow? shadowScript;
    public bool autoKillActivated;

    /// <summary>The four flags of this kind, in their writing order.</summary>
    static readonly string[] Flags = { EnemyKit.IsMoving, EnemyKit.IsAboutToAttack, EnemyKit.IsHit, EnemyKit.IsDead };
    /// <summary>
    /// The values from Moving on are indexes into Flags, so Drawing (1) picks IsAboutToAttack.
    /// Reorder one and the other must follow; Idle has no flag of its own.
    /// </summary>
    enum State { Idle = -1, Moving, Drawing, Hit, Dead }

    // ---- set-up ----

    protected override void SetUp()
    {
        // Both updates may call this, so the first one to run does the work and later calls return
        // at once.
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
        // Until this fires, FixedUpdate keeps the archer standing and NinjaContact ignores the
        // ninja. It is called by name and takes no argument.
        Invoke(nameof(activateAfterSpawn), Rand.Range(0.25f, 0.5f));
    }

    /// <summary>Makes a parked body a new archer again (the pool re-applied the template's values first).</summary>
    public void Respawn()
    {
        // Old timers go first, or one left from the last life could change the flags of the new
        // one.
        StopAllSequences();
        CancelInvoke();
        lastPosition = targetPosition = directionVector = attackTargetVectorLocked = Vector3.Zero;
        distanceFromTarget = aboutToAttackTimer = sliceAmount = 0;
        coolingDownAfterAttack = isActiveAfterSpawn = dissolve = autoKillActivated = false;
        pausedAttack = checkAfterPausedAttack = WTACoroutineRunning = false;
        blinking = waitingToAttackCoRoutine = null;
        RestoreLook();
        if (capsuleCollider != null) capsuleCollider.enabled = true;
        if (solidCore != null) solidCore.enabled = true;
        if (shadowScript != null) shadowScript.enabled = true;
        EnemyKit.Halt(rBody);
        if (bodyAnimator != null) { bodyAnimator.controller = bodyAnimator.controller; bodyAnimator.speed = 1f; }
        weaponMeshGlow?.Stop(true);
        GetComponentInChildren<Art.ArcherPose>(true)?.ResetPose();
        // Makes the next update run SetUp, which arms the spawn delay again; CancelInvoke above
        // dropped the old one.
        setUpDone = false;
    }

    public void activateAfterSpawn() => isActiveAfterSpawn = true;

    void Enter(State s) => Only(Flags, s == State.Idle ? null : Flags[(int)s]);
    protected override void EnterMoving() => Enter(State.Moving);

    bool IsIdle => !Flag(EnemyKit.IsMoving) && !Flag(EnemyKit.IsAboutToAttack) && !Flag(EnemyKit.IsHit) && !Flag(EnemyKit.IsDead);

    // ---- every fixed step ----

    protected override void FixedUpdate()
    {
        if (!setUpDone) SetUp();
        if (!NinjaAtHand()) return;

        Refresh();

        // False during the spawn delay too, so a fresh archer goes through CancelShot on each step
        // until it wakes.
        bool engaged = ninja.health > 0 && isActiveAfterSpawn && !RoundStopTimer;
        if (engaged)
        {
            bool busy = Flag(EnemyKit.IsAboutToAttack) || Flag(EnemyKit.IsHit) || Flag(EnemyKit.IsDead) || coolingDownAfterAttack;
            // The test is strict: with a range of 8, an archer at 9 walks and one at exactly 8
            // draws. After a rest in range it goes from idle straight to drawing.
            if (distanceFromTarget > attackRange && !busy)
            {
                WalkStep();
            }
            else if (Flag(EnemyKit.IsMoving) || (IsIdle && !coolingDownAfterAttack))
            {
                EnemyKit.Halt(rBody);
                Enter(State.Drawing);
                // Heard once per draw, because entering Drawing makes both conditions of this
                // branch false on the next step.
                SoundManager.Instance?.PlayOneShotWithVolume(arrowAim, 0.5f);
            }

            // Turning goes on through the hold, which keeps the yaw current for the arrow's
            // rotation when it is loosed.
            if (Flag(EnemyKit.IsAboutToAttack)) TurnToNinja();
        }
        else if (!Flag(EnemyKit.IsHit) && !Flag(EnemyKit.IsDead) && !RoundAutoKill && !RoundResetAfterDeath)
        {
            CancelShot();
        }

        // Starts the death clip if the animator is not in it yet; the name test keeps it from
        // restarting on every step. An auto-kill leaves health alone, so it does not by itself
        // meet this condition.
        if (health <= 0 && Flag(EnemyKit.IsDead) && StateName != "Death") bodyAnimator?.Play("Death");
    }

    /// <summary>The ninja is down or the clock stopped: a pending shot is called off and the archer stands.
    /// The hold's flags go too, or the archer would stand drawing for ever and never shoot again.</summary>
    void CancelShot()
    {
        // This method runs on every step while the fight is off, so the sequence is stopped just
        // when one is pending.
        if (WTACoroutineRunning)
        {
            StopSequence(waitingToAttackCoRoutine);
            WTACoroutineRunning = false;
        }
        EnemyKit.Halt(rBody);
        Enter(State.Idle);
        aboutToAttackTimer = 0;
        AnimSpeed = 1f;
        EnemyKit.StopGlow(weaponMeshGlow);
        pausedAttack = false;
        checkAfterPausedAttack = false;
    }

    // ---- every frame ----

    protected override void Update()
    {
        if (!setUpDone) SetUp();
        if (Time.timeScale == 0f) return;

        if (DissolvedAway()) return;

        StopWalkWhileDown();

        // Kills without touching health, the kill counters or the soul drop. autoKillActivated
        // keeps it to one run per life.
        if (RoundAutoKill && !autoKillActivated && !Flag(EnemyKit.IsDead))
        {
            autoKillActivated = true;
            EnemyKit.StopGlow(weaponMeshGlow);
            AnimSpeed = 1f;
            EnemyKit.Halt(rBody);
            Enter(State.Dead);
            StopAllSequences();
            StartSequence(nameof(removeAfterDeath), removeAfterDeath());
            BodyColliders(false);
            if (shadowScript != null) shadowScript.enabled = false;
        }

        // The state name is checked because the flag can be set before the animator reaches the
        // draw clip, and the time of another clip must not trigger the hold.
        if (Flag(EnemyKit.IsAboutToAttack) && !pausedAttack && bodyAnimator != null
            && bodyAnimator.currentStateName == "AboutToAttack" && bodyAnimator.normalizedTime >= animHoldTimePercent)
        {
            if (weaponMeshGlow != null && !weaponMeshGlow.isPlaying) weaponMeshGlow.Play();
            AnimSpeed = 0f;
            pausedAttack = true;
            waitingToAttackCoRoutine = StartSequence(nameof(waitingToAttack), waitingToAttack());
            WTACoroutineRunning = true;
        }

        if (Flag(EnemyKit.IsAboutToAttack) && checkAfterPausedAttack && !coolingDownAfterAttack && bodyAnimator != null
            && bodyAnimator.currentStateName == "AboutToAttack" && bodyAnimator.normalizedTime >= 0.99f)
        {
            Enter(State.Idle);
            // Must be set together with Idle, or the next fixed step would start a new draw at
            // once for a ninja in range.
            coolingDownAfterAttack = true;
            StartSequence(nameof(coolDownAfterAttack), coolDownAfterAttack());
        }
    }

    // ---- contacts ----

    protected override void OnTriggerEnter(Collider other)
    {
        if (!NinjaContact(other) && other.gameObject.CompareTag("Wall")) WallContact();
    }

    /// <summary>
    /// Catches a dash that begins when the ninja is already inside the trigger, after the enter
    /// call has passed.
    /// </summary>
    protected override void OnTriggerStay(Collider other) => NinjaContact(other);

    /// <summary>
    /// True means the collider was the ninja, even if no harm was done; OnTriggerEnter then skips
    /// its wall test.
    /// </summary>
    bool NinjaContact(Collider other)
    {
        if (!isActiveAfterSpawn) return false;
        var n = EnemyKit.NinjaOf(other);
        if (n == null) return false;
        if (!n.alreadyDashing || Flag(EnemyKit.IsDead) || health <= 0) return true;
        health -= n.damage;
        EnemyKit.Blood(bloodParticlesPrefab, transform.position, bloodHeight, bloodColor);
        if (health <= 0) KilledByDash();
        else HitReaction(shake: true);
        return true;
    }

    /// <summary>
    /// Adds the sound, shake and kill counts to Die. Deaths through TakeDamage call Die directly
    /// and skip these.
    /// </summary>
    void KilledByDash()
    {
        SoundManager.Instance?.PlayRandomDeath(0.5f, false);
        Die();
        EnemyKit.Shake(camShakeDuration, camShakeAmount);
        if (shadowScript != null) shadowScript.enabled = false;
        var gm = GameManager.instance;
        if (gm != null) { gm.killsDuringDash += 1; gm.killStreakCount += 1; gm.countKill(gameObject.name); }
        else GameManager.totalKills++;
    }

    void Die()
    {
        EnemyKit.StopGlow(weaponMeshGlow);
        // The hold may have set the speed to 0, which would freeze the death clip.
        AnimSpeed = 1f;
        EnemyKit.Halt(rBody);
        Enter(State.Dead);
        // Ends any pending shot, rest or blink. It has to come before the two death sequences
        // start, or it would stop them as well.
        StopAllSequences();
        WTACoroutineRunning = false;
        StartSequence(nameof(removeAfterDeath), removeAfterDeath());
        StartSequence(nameof(dropSoulAfterDeath), dropSoulAfterDeath());
        BodyColliders(false);
    }

    /// <summary>
    /// Stopping all sequences also stops a hold or rest before its end step can run, so the flags
    /// they left set wait for coolDownAfterHitDone. The blink handle is kept so that step can stop
    /// it.
    /// </summary>
    void HitReaction(bool shake)
    {
        EnemyKit.StopGlow(weaponMeshGlow);
        AnimSpeed = 1f;
        EnemyKit.Halt(rBody);
        Enter(State.Hit);
        StopAllSequences();
        WTACoroutineRunning = false;
        StartSequence(nameof(coolDownAfterHit), coolDownAfterHit());
        blinking = StartSequence(nameof(DoBlinks), DoBlinks(0.05f));
        if (shake) EnemyKit.Shake(camShakeDuration, camShakeAmount);
    }

    void WallContact()
    {
        EnemyKit.Halt(rBody);
        Enter(State.Idle);
        aboutToAttackTimer = 0;
        EnemyKit.StopGlow(weaponMeshGlow);
        StartSequence(nameof(coolDownAfterAttack), coolDownAfterAttack());
        Log.Write("Enemy hit the wall!");
    }

    /// <summary>
    /// The parameter hides the field of the same name, which is the value handed to the arrow.
    /// Blows during the hit state or after death are ignored.
    /// </summary>
    public void TakeDamage(int damage)
    {
        if (Flag(EnemyKit.IsHit) || Flag(EnemyKit.IsDead) || health <= 0) return;
        health -= damage;
        EnemyKit.Blood(bloodParticlesPrefab, transform.position, bloodHeight, bloodColor);
        if (health <= 0) Die();
        else HitReaction(shake: false);
    }

    // ---- timed sequences ----

    // Delayed-call steps as fields, made with the type before its first object: a lambda written in place
    // is made at its first call, which on a rare path (a clash, a continue) falls in a frame of play.
    static readonly Action<RangedEnemy> RunWaitingToAttackDone = static e => e.waitingToAttackDone();
    static readonly Func<RangedEnemy, float> ReadCoolDownAfterAttackSeconds = static e => e.coolDownAfterAttackSeconds();
    static readonly Action<RangedEnemy> RunCoolDownAfterAttackDone = static e => e.coolDownAfterAttackDone();
    static readonly Action<RangedEnemy> RunCoolDownAfterHitDone = static e => e.coolDownAfterHitDone();
    static readonly Action<RangedEnemy> RunCoolDownAfterClashDone = static e => e.coolDownAfterClashDone();
    static RangedEnemy() { } // no lazy type set-up: the fields above are made with the first object

    IEnumerator waitingToAttack() => DelayedCall.After(this, attackDelayTime, RunWaitingToAttackDone);
    void waitingToAttackDone()
    {
        AnimSpeed = 1f;
        EnemyKit.StopGlow(weaponMeshGlow);
        var ninjaPos = attackTarget != null ? attackTarget.transform.position : lastPosition;
        // With lastPosition (0,0,0) and the ninja at (0,0,5) this gives (0,0,-1). Y then becomes
        // 0.1, and the projectile's negation sends it off along (0,-0.1,1) times its speed,
        // dipping slightly until its cruising height stops it.
        attackTargetVectorLocked = Mathx.Normalize(lastPosition - ninjaPos);
        attackTargetVectorLocked.Y = 0.1f;
        if (projectilePrefab != null)
        {
            // The point is taken to world space by the archer's own transform, as suits a direct
            // child. Without one the arrow starts 1.5 up and 0.6 along local Z.
            var local = projectileSpawnPoint != null ? projectileSpawnPoint.transform.localPosition : new Vector3(0, 1.5f, 0.6f);
            var at = transform.TransformPoint(local);
            var look = Mathx.LookRotation(-attackTargetVectorLocked, Vector3.UnitY);
            var go = ObjectPool.Spawn(projectilePrefab, at, look);
            var shot = go.GetComponent<RangedProjectile>();
            // Written after the spawn because OnSpawned zeroes the direction, and before the
            // projectile's 0.01 second launch delay reads it.
            if (shot != null) { shot.directionVector = attackTargetVectorLocked; shot.damage = damage; }
            // Replaces the rotation given at the spawn. The flight path does not depend on it,
            // since launch takes its velocity from directionVector.
            go.transform.rotation = Mathx.Euler(0, transform.eulerAngles.Y + 95f, 4.2f);
        }
        SoundManager.Instance?.PlayOneShotWithVolume(arrowShoot, 0.5f);
        checkAfterPausedAttack = true;
        WTACoroutineRunning = false;
    }

    IEnumerator coolDownAfterAttack() => DelayedCall.After(this, ReadCoolDownAfterAttackSeconds, RunCoolDownAfterAttackDone);
    /// <summary>
    /// A setting of 2 gives a rest between 1.75 and 2.25 seconds, so archers that shot together
    /// drift apart.
    /// </summary>
    float coolDownAfterAttackSeconds() => Rand.Range(attackCoolDownTime - 0.25f, attackCoolDownTime + 0.25f);
    void coolDownAfterAttackDone()
    {
        coolingDownAfterAttack = false;
        pausedAttack = false;
        checkAfterPausedAttack = false;
    }

    IEnumerator coolDownAfterHit() => DelayedCall.After(this, 2f, RunCoolDownAfterHitDone);
    void coolDownAfterHitDone()
    {
        Enter(State.Idle);
        // The hit may have cut off a rest or a hold. Left set, this flag would bar walking and
        // drawing, and pausedAttack would keep the next draw from ever reaching its hold.
        coolingDownAfterAttack = false;
        pausedAttack = false;
        StopSequence(blinking);
        // The blink can be stopped while the renderers are off, so they are all switched back on.
        for (int i = 0; i < rendererArray.Count; i++) rendererArray[i].enabled = true;
    }

    IEnumerator coolDownAfterClash() => DelayedCall.After(this, 1f, RunCoolDownAfterClashDone);
    void coolDownAfterClashDone()
    {
        Enter(State.Idle);
        coolingDownAfterAttack = false;
    }
}
