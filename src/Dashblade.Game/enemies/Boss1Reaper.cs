/*
 * Runs a melee enemy whose state lives in its animator flags. FixedUpdate drives the cycle: it
 * rests by counting steps, walks until the ninja is in range, then starts a timed wait whose end
 * raises the attacking flag; finishedAttack closes the swing and restarts the rest. Trigger
 * contacts from a dashing ninja go to BodyContact, which picks a cut, a clash or a block from
 * those same flags and cancels the pending sequences where the state changes. The recoveries after
 * a cut or a clash are delayed calls that clear the flags again. Respawn wipes the state and makes
 * the next step or frame run SetUp anew.
 */
using System.Collections;
using System.Numerics;
using Dashblade.Engine.Animation;
using Dashblade.Engine.Core;
using Dashblade.Engine.Particles;
using Dashblade.Engine.Physics;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.Sequences;
using Dashblade.Game.Player;
using Dashblade.Game.Round;

namespace Dashblade.Game.Enemies;

/// <summary>The second reaper: one attack, a scythe swing, on a rhythm of fixed steps. It walks to its
/// range, waits a moment, swings, and rests; it pays no heed to the round's clock, pause or end, and while
/// it reels from a cut no further cut lands. Its scythe hurts the ninja whether or not the ninja dashes.
/// Dead, it dissolves and leaves a soul like the other enemies.</summary>
public sealed class Boss1Reaper : DissolvingEnemy<Boss1Reaper>
{
    public int damage;
    public float meleeAttackRange;
    /// <summary>
    /// Counted in fixed steps, not seconds: with 100, the walk can begin on the 100th step after
    /// the counter was zeroed.
    /// </summary>
    public int coolDownTime;
    public bool fixRotation;
    public float fixRotationAmount;
    public ParticleEmitter? weaponMeshGlow;
    public int attackType;
    public int coolDownCounter;
    /// <summary>
    /// Tells a clash from a cut while IsHit is up, since both raise that flag but recover by
    /// different routes.
    /// </summary>
    public bool clashHit;
    /// <summary>
    /// True from reaching the range until the swing ends or is broken off; it keeps the idle pose
    /// of the wait from being taken for rest.
    /// </summary>
    public bool aboutToAttack;
    public SequenceHandle? attackCoroutine;
    public bool attackCoroutineRunning;

    /// <summary>Its five flags, in their writing order (it has no wind-up flag).</summary>
    static readonly string[] Flags = { EnemyKit.IsMoving, EnemyKit.IsAttacking, EnemyKit.IsHit, EnemyKit.IsBlocking, EnemyKit.IsDead };

    BlobShadow? shadow;

    protected override void SetUp()
    {
        // Components already found are kept through the null checks, but the ninja is looked up
        // again on each set-up, so a reused enemy does not rely on the earlier lookup.
        if (setUpDone) return;
        setUpDone = true;
        rBody ??= GetComponent<Rigidbody>();
        FindNinja();
        capsuleCollider ??= GetComponent<CapsuleCollider>();
        solidCore ??= gameObject.FindChild("SolidCore")?.GetComponent<Collider>();
        shadow ??= GetComponentInChildren<BlobShadow>(true);
        bodyAnimator ??= GetComponent<Animator>();
        CaptureLook();
    }

    public void Respawn()
    {
        // Timers go first, so a wait or recovery begun in the previous life cannot change flags in
        // the new one.
        StopAllSequences();
        CancelInvoke();
        lastPosition = targetPosition = directionVector = Vector3.Zero;
        distanceFromTarget = sliceAmount = 0;
        attackType = coolDownCounter = 0;
        clashHit = aboutToAttack = attackCoroutineRunning = dissolve = false;
        attackCoroutine = null;
        RestoreLook();
        if (capsuleCollider != null) capsuleCollider.enabled = true;
        if (solidCore != null) solidCore.enabled = true;
        if (shadow != null) shadow.enabled = true;
        EnemyKit.Halt(rBody);
        if (bodyAnimator != null) { bodyAnimator.controller = bodyAnimator.controller; bodyAnimator.speed = 1f; }
        weaponMeshGlow?.Stop(true);
        GetComponentInChildren<Art.ReaperPose>(true)?.ResetPose();
        // FixedUpdate and Update both test this, so whichever runs first after the respawn does
        // the set-up.
        setUpDone = false;
    }

    /// <summary>Writes the five flags with only the named one true (null: all false).</summary>
    void Only(string? flag) => Only(Flags, flag);

    /// <summary>Its shakes come at any time scale, slow motion included.</summary>
    void Shake() => CameraShake.Shake(camShakeDuration, camShakeAmount);

    void Face(Vector3 v)
    {
        EnemyKit.Face(transform, v);
        if (fixRotation)
        {
            // The offset is added to the yaw after the turn: a heading of 90 with an amount of 15
            // ends at 105.
            var e = transform.eulerAngles;
            transform.rotation = Mathx.Euler(e.X, e.Y + fixRotationAmount, e.Z);
        }
    }

    public void randomAttackType() => attackType = Rand.Range(0, 5);

    public void finishedAttack()
    {
        bodyAnimator?.Play("Idle");
        aboutToAttack = false;
        bodyAnimator?.SetBool(EnemyKit.IsAttacking, false);
        coolDownCounter = 0;
    }

    public void recieveTriggerEnter(Collider other)
    {
        // The attacking flag is the whole damage window; a touch outside the swing does nothing.
        if (!other.gameObject.CompareTag("Player") || !Flag(EnemyKit.IsAttacking)) return;
        other.gameObject.GetComponent<Ninja>()?.TakeDamage(damage);
    }

    protected override void FixedUpdate()
    {
        if (!setUpDone) SetUp();
        // Without a ninja the step ends before the counter moves, so the rest does not advance
        // either.
        if (!NinjaAtHand()) return;

        Refresh();
        coolDownCounter += 1;

        // The wait before a swing also plays Idle with the counter already past its limit; without
        // the aboutToAttack test the reaper would start walking again in the middle of it.
        if (StateName == "Idle" && coolDownCounter >= coolDownTime && ninja.health > 0 && !aboutToAttack)
        {
            attackType = Rand.Range(0, 5);
            bodyAnimator?.Play("Moving");
            bodyAnimator?.SetBool(EnemyKit.IsMoving, true);
        }

        if (ninja.health > 0 && Flag(EnemyKit.IsMoving))
        {
            directionVector = EnemyKit.FlatDirection(lastPosition, targetPosition);
            if (distanceFromTarget > meleeAttackRange)
            {
                // directionVector points from the ninja to the reaper, so it is negated both to
                // approach and to face.
                if (rBody != null) rBody.velocity = -directionVector * moveSpeed;
                Face(-directionVector);
            }
            else
            {
                EnemyKit.Halt(rBody);
                Face(-directionVector);
                aboutToAttack = true;
                bodyAnimator!.SetBool(EnemyKit.IsMoving, false);
                bodyAnimator.Play("Idle");
                weaponMeshGlow?.Play();
                attackCoroutine = StartSequence(nameof(waitingToAttack), waitingToAttack());
                attackCoroutineRunning = true;
            }
        }

        // A cut holds IsHit until the Damage animation is all but over, then turns to blocking for
        // the recovery. Only clears IsHit, so this runs once per cut. A clash is kept out because
        // its own timer ends it.
        if (Flag(EnemyKit.IsHit) && !clashHit && StateName == "Damage" && bodyAnimator!.normalizedTime >= 0.99f)
        {
            Only(EnemyKit.IsBlocking);
            StartSequence(nameof(coolDownAfterHit), coolDownAfterHit());
        }
    }

    protected override void Update()
    {
        if (!setUpDone) SetUp();
        // Frames still come at time scale zero; returning here holds the dissolve check until time
        // runs again.
        if (Time.timeScale == 0f) return;
        DissolvedAway();
    }

    protected override void OnTriggerEnter(Collider other) => BodyContact(other);
    protected override void OnTriggerStay(Collider other) => BodyContact(other);

    /// <summary>
    /// Stay events repeat a contact, so the flags decide what a repeat does. After a cut or a clash
    /// IsHit is up and no branch matches, so one touch costs health once; while blocking, each
    /// contact clashes again without harm.
    /// </summary>
    void BodyContact(Collider other)
    {
        var n = EnemyKit.NinjaOf(other);
        if (n == null || !n.alreadyDashing) return;
        bool attacking = Flag(EnemyKit.IsAttacking), hit = Flag(EnemyKit.IsHit), blocking = Flag(EnemyKit.IsBlocking), dead = Flag(EnemyKit.IsDead);
        if (!attacking && !hit && !blocking && !dead && health > 0)
        {
            health -= n.damage;
            // Must come before the death sequences start, or it would stop them too. It also
            // cancels a pending wait, which would otherwise raise the attacking flag in mid-reel.
            StopAll();
            EnemyKit.StopGlow(weaponMeshGlow);
            aboutToAttack = false;
            EnemyKit.Blood(bloodParticlesPrefab, transform.position, bloodHeight, bloodColor);
            EnemyKit.Halt(rBody);
            // With health 3 and a cut of 2, the first leaves 1 and the reaper reels; the second
            // leaves -1 and it dies.
            if (health <= 0)
            {
                Only(EnemyKit.IsDead);
                StartSequence(nameof(removeAfterDeath), removeAfterDeath());
                StartSequence(nameof(dropSoulAfterDeath), dropSoulAfterDeath());
                if (capsuleCollider != null) capsuleCollider.enabled = false;
                if (solidCore != null) solidCore.enabled = false;
                if (shadow != null) shadow.enabled = false;
                // No round counter and no death cry; the run's tally still sees the kill.
                GameManager.instance?.countKill(gameObject.name);
            }
            else Only(EnemyKit.IsHit);
            Shake();
        }
        else if (attacking)
        {
            clashHit = true;
            EnemyKit.Halt(rBody);
            Only(EnemyKit.IsHit);
            // Stopped before the clash recovery is started, so that timer survives; it is what
            // lowers IsHit and clashHit again.
            StopAll();
            StartSequence(nameof(coolDownAfterClash), coolDownAfterClash());
            Shake();
            rBody?.AddForce(n.directionVector * -8f, ForceMode.Impulse);
            n.clashedSwords(directionVector, false);
            EnemyKit.Sparks(sparksPrefab, transform.position, n.transform.position);
            EnemyKit.StopGlow(weaponMeshGlow);
            aboutToAttack = false;
        }
        else if (blocking)
        {
            EnemyKit.Halt(rBody);
            Shake();
            n.clashedSwords(n.directionVector * -1f, false);
            EnemyKit.Sparks(sparksPrefab, transform.position, n.transform.position);
        }
    }

    void StopAll()
    {
        StopAllSequences();
        StopSequence(attackCoroutine);
        attackCoroutineRunning = false;
    }

    // Delayed-call steps as fields, made with the type before its first object: a lambda written in place
    // is made at its first call, which on a rare path (a clash, a continue) falls in a frame of play.
    static readonly Func<Boss1Reaper, float> ReadWaitingToAttackSeconds = static e => e.waitingToAttackSeconds();
    /// <summary>
    /// The enemy comes in as an argument and nothing is captured, so one delegate serves all
    /// reapers.
    /// </summary>
    static readonly Action<Boss1Reaper> RunWaitingToAttackDone = static e => e.waitingToAttackDone();
    static readonly Action<Boss1Reaper> RunCoolDownAfterHitDone = static e => e.coolDownAfterHitDone();
    static readonly Action<Boss1Reaper> RunCoolDownAfterClashDone = static e => e.coolDownAfterClashDone();
    static Boss1Reaper() { } // no lazy type set-up: the fields above are made with the first object

    IEnumerator waitingToAttack() => DelayedCall.After(this, ReadWaitingToAttackSeconds, RunWaitingToAttackDone);
    /// <summary>
    /// A fresh draw for each wait, half a second either way: a delay of 1.5 gives 1 to 2 seconds.
    /// </summary>
    float waitingToAttackSeconds() => Rand.Range(attackDelayTime - 0.5f, attackDelayTime + 0.5f);
    void waitingToAttackDone()
    {
        // From here the scythe can hurt and a dash into the body counts as a clash. The heading is
        // taken anew from the current positions, and nothing turns the reaper again until it next
        // walks, so the swing keeps this direction.
        Only(EnemyKit.IsAttacking);
        directionVector = EnemyKit.FlatDirection(lastPosition, targetPosition);
        Face(-directionVector);
        EnemyKit.StopGlow(weaponMeshGlow);
        attackCoroutineRunning = false;
    }

    IEnumerator coolDownAfterHit() => DelayedCall.After(this, 3f, RunCoolDownAfterHitDone);
    void coolDownAfterHitDone()
    {
        // Lowering all flags ends the block and lets cuts land again; the zeroed counter then
        // imposes a full rest before the next walk.
        Only(null);
        bodyAnimator?.Play("Idle");
        aboutToAttack = false;
        coolDownCounter = 0;
    }

    IEnumerator coolDownAfterClash() => DelayedCall.After(this, 1f, RunCoolDownAfterClashDone);
    void coolDownAfterClashDone()
    {
        Only(null);
        bodyAnimator?.Play("Idle");
        aboutToAttack = false;
        coolDownCounter = 0;
        // Until this is cleared, the Damage check in FixedUpdate would pass over a later cut and
        // leave the reaper stuck with IsHit up.
        clashHit = false;
    }
}
