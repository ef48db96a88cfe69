/*
 * Runs the reaper boss as a loop of choosing, approaching, winding up, attacking and cooling down,
 * with the animator's flags as its state. FixedUpdate walks to the range of the chosen kind and
 * starts waitingToAttack, which enters the attack; animation callbacks land the stomp or start the
 * barrage, and finishedAttack starts the cool-down that chooses again. Body and scythe contacts
 * break into the loop: a hit, clash or kill stops the running sequences and takes over. These
 * paths share rangedAttack, coolingDownAfterAttack and the flags, so whatever cuts a sequence
 * short must also see to the state that sequence would have restored.
 */
using System.Collections;
using System.Numerics;
using Dashblade.Engine.Animation;
using Dashblade.Engine.Core;
using Dashblade.Engine.Particles;
using Dashblade.Engine.Physics;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.Sequences;
using Dashblade.Engine.Tweening;
using Dashblade.Game.Audio;
using Dashblade.Game.Player;
using Dashblade.Game.Round;

namespace Dashblade.Game.Enemies;

/// <summary>The reaper boss. It walks up to the range of the attack it has chosen and attacks on the spot,
/// turning to follow the ninja: a scythe swing (six of them), a stomp that hurts within a radius, or a
/// barrage of one to three soul bolts. A dash during a stomp or a barrage kills it outright; a dash into a
/// swing clashes. After a hit it guards, counter-stomps (three times in four) or rests. It dies into a
/// portal and its soul comes 4 s later.</summary>
public sealed class Boss1ReaperScript : EnemyBehaviour<Boss1ReaperScript>
{
    public int damage;
    public float meleeAttackRange;
    public float rangedAttackRange;
    public float aoeAttackRange;
    public float attackCoolDownTime;
    public ParticleEmitter? weaponMeshGlow;
    public Prefab? soulPrefab;
    public int soulValue;
    public bool fixRotation;
    public float fixRotationAmount;
    public Prefab? rangedAttack1Prefab;
    public GameObject? rangedAttack1SpawnPoint;
    public Prefab? rangedAttack2Prefab;
    public GameObject? rangedAttack2SpawnPoint;
    public Prefab? rangedProjectileImpactPrefab;
    public Prefab? deathPortalPrefab;
    public bool doesBlock;
    public Vector3 attackTargetVectorLocked;
    /// <summary>
    /// Set when an attack begins and cleared when its cool-down ends. While it is set and the boss
    /// is not already moving, FixedUpdate neither walks nor starts an attack, so a path that stops
    /// the cool-down has to get the flag cleared some other way.
    /// </summary>
    public bool coolingDownAfterAttack;
    public float aboutToAttackTimer;
    public BoxCollider? scytheCollider;
    public bool isActiveAfterSpawn;
    public int rangedAttack;
    public bool lastAttackWasMelee;
    public float attackRange;
    public bool instantAttack;
    public GameObject? deathPortalObject;
    public int rangedBarrageCount;
    public bool autoKillActivated;
    public bool resetAfterDeathActivated;
    public BlobShadow? shadowScript;

    /// <summary>The attack kinds (values of <see cref="rangedAttack"/>).</summary>
    public const int Stomp = 0, Swing = 1, Barrage = 2;
    /// <summary>The boss stands this far down while alive (its model is raised to match).</summary>
    public const float PinnedHeight = -0.38f;

    // ---- group 1: set-up ----

    protected override void SetUp()
    {
        // Update and FixedUpdate both call this, whichever comes first. The flag limits it to once
        // per life, because Respawn clears it again.
        if (setUpDone) return;
        setUpDone = true;
        // The ??= look-ups keep a reference that is already there, so a respawned body does not
        // search its children a second time.
        rBody ??= GetComponent<Rigidbody>();
        FindNinja();
        capsuleCollider ??= GetComponent<CapsuleCollider>();
        scytheCollider ??= GetComponentInChildren<BoxCollider>(true);
        shadowScript ??= GetComponentInChildren<BlobShadow>(true);
        solidCore ??= gameObject.FindChild("SolidCore")?.GetComponent<Collider>();
        bodyAnimator ??= GetComponent<Animator>();
        // Until this call fires, BodyContact ignores the ninja and FixedUpdate holds the boss
        // idle, so a fresh boss can neither attack nor be hurt by a dash.
        Invoke(nameof(activateAfterSpawn), Rand.Range(0.25f, 0.5f));
        // Must come before ChooseAttack, which reads distanceFromTarget; Respawn leaves that at 0,
        // which would pass for a ninja standing close.
        Refresh();
        ChooseAttack();
    }

    /// <summary>Makes a parked body a new boss again (the pool re-applied the template's values first).</summary>
    public void Respawn()
    {
        // The old life has to end before the fields are reset: a leftover sequence, a pending
        // activateAfterSpawn or the sinking tween would otherwise act on the new boss.
        StopAllSequences();
        CancelInvoke();
        Tweens.Kill(transform);
        lastPosition = targetPosition = directionVector = attackTargetVectorLocked = Vector3.Zero;
        distanceFromTarget = aboutToAttackTimer = attackRange = 0;
        coolingDownAfterAttack = isActiveAfterSpawn = lastAttackWasMelee = instantAttack = false;
        autoKillActivated = resetAfterDeathActivated = false;
        rangedAttack = rangedBarrageCount = 0;
        deathPortalObject = null;
        // Turns back on what a death switched off. The scythe alone starts disabled, since
        // FixedUpdate enables it during a swing.
        if (capsuleCollider != null) capsuleCollider.enabled = true;
        if (scytheCollider != null) scytheCollider.enabled = false;
        if (solidCore != null) solidCore.enabled = true;
        if (shadowScript != null) shadowScript.enabled = true;
        EnemyKit.Halt(rBody);
        if (bodyAnimator != null) { bodyAnimator.controller = bodyAnimator.controller; bodyAnimator.speed = 1f; }
        weaponMeshGlow?.Stop(true);
        GetComponentInChildren<Art.ReaperPose>(true)?.ResetPose();
        // Makes the next Update or FixedUpdate run SetUp again, which arms a new activation delay
        // and chooses the first attack.
        setUpDone = false;
    }

    public void activateAfterSpawn() => isActiveAfterSpawn = true;

    int AttackAnimID => bodyAnimator?.GetInteger(EnemyKit.AttackAnimID) ?? 0;

    /// <summary>Far off, a barrage; close in, swing and stomp take turns (a barrage starts again with a swing).</summary>
    void ChooseAttack()
    {
        // Distance is tested before the memory of the last attack. With rangedAttackRange 8, a
        // ninja at 8 or more gets a barrage whatever came before; at 3, a swing is followed by a
        // stomp and a stomp by a swing.
        if (distanceFromTarget >= rangedAttackRange) rangedAttack = Barrage;
        else if (lastAttackWasMelee) rangedAttack = Stomp;
        else rangedAttack = Swing;
    }

    float RangeOf(int kind) => kind == Stomp ? aoeAttackRange : kind == Swing ? meleeAttackRange : rangedAttackRange;

    /// <summary>Turns to the ninja (with the yaw correction when the template asks for it).</summary>
    void FaceNinja()
    {
        TurnToNinja();
        if (fixRotation)
        {
            var e = transform.eulerAngles;
            transform.rotation = Mathx.Euler(e.X, e.Y + fixRotationAmount, e.Z);
        }
    }

    void ScytheOn(bool on)
    {
        // Called on every fixed step of an attack, so the collider is written only when its state
        // really changes.
        if (scytheCollider != null && scytheCollider.enabled != on) scytheCollider.enabled = on;
    }

    // ---- group 2: every fixed step ----

    protected override void FixedUpdate()
    {
        if (!setUpDone) SetUp();
        if (!NinjaAtHand()) return;

        Refresh();
        // Worked out again on each step because rangedAttack may have changed since the last one,
        // at the end of a cool-down.
        attackRange = RangeOf(rangedAttack);

        bool engaged = ninja.health > 0 && isActiveAfterSpawn && !RoundStopTimer;
        if (engaged)
        {
            // Any busy flag counts the same as being in range: it keeps the boss from walking off
            // in the middle of an attack, a hit, a guard or a cool-down, however far the ninja has
            // gone.
            bool closeOrBusy = distanceFromTarget <= attackRange || Flag(EnemyKit.IsAboutToAttack) || Flag(EnemyKit.IsAttacking)
                || Flag(EnemyKit.IsHit) || Flag(EnemyKit.IsBlocking) || Flag(EnemyKit.IsDead) || coolingDownAfterAttack;
            if (closeOrBusy)
            {
                // Starts the wind-up once. With attackRange 3 and the ninja at 2.5, a walking boss
                // enters AboutToAttack here; on the next step that flag is up and the moving flag
                // is down, so the sequence is not started again.
                if (Flag(EnemyKit.IsMoving) || (NoFlagOfSix && !coolingDownAfterAttack))
                {
                    EnemyKit.Halt(rBody);
                    Enter(EnemyState.AboutToAttack);
                    StartSequence(nameof(waitingToAttack), waitingToAttack());
                }
            }
            else if (!Flag(EnemyKit.IsMoving))
            {
                Enter(EnemyState.Moving);
            }
            else if (StateName == "Moving")
            {
                FaceNinja();
                // The boss walks along the negative of directionVector, so the minus sign is what
                // brings it closer.
                if (rBody != null) rBody.velocity = -directionVector * moveSpeed;
            }

            if (Flag(EnemyKit.IsAboutToAttack)) FaceNinja();

            if (Flag(EnemyKit.IsAttacking))
            {
                FaceNinja();
                int id = AttackAnimID;
                // Ids 6 (stomp) and 7 (barrage) do not hurt with the blade. This runs only while
                // the attacking flag is up, so leaving a swing must switch the collider off
                // separately, as finishedAttack and Clash do.
                ScytheOn(id != 6 && id != 7);
            }

            if (Flag(EnemyKit.IsAboutToAttack) || Flag(EnemyKit.IsAttacking))
            {
                aboutToAttackTimer += Time.deltaTime;
                if (aboutToAttackTimer >= 0.01f && weaponMeshGlow != null && !weaponMeshGlow.isPlaying) weaponMeshGlow.Play();
            }
            else
            {
                aboutToAttackTimer = 0;
                EnemyKit.StopGlow(weaponMeshGlow);
            }

            // Frees a boss whose animator is back in Idle while the attacking flag is still up;
            // otherwise it would count as busy and stand there. A counter-attack is exempt,
            // because finishGettingHit raises that flag directly.
            if (StateName == "Idle" && Flag(EnemyKit.IsAttacking) && !instantAttack)
            {
                bodyAnimator!.SetBool(EnemyKit.IsAttacking, false);
                coolingDownAfterAttack = false;
            }
        }
        else if (!Flag(EnemyKit.IsHit) && !Flag(EnemyKit.IsDead) && !RoundAutoKill && !RoundResetAfterDeath)
        {
            // Reached while the ninja is dead, the boss is not yet active or the round timer is
            // stopped. Hit and dead bodies are left out so that their animations can play on, and
            // the auto-kill and reset cases belong to Update.
            EnemyKit.Halt(rBody);
            Enter(EnemyState.Idle);
            aboutToAttackTimer = 0;
            EnemyKit.StopGlow(weaponMeshGlow);
        }

        // Asked again on each fixed step until the animator really is in Death, in case another
        // state was playing when the flag went up.
        if (health <= 0 && Flag(EnemyKit.IsDead) && StateName != "Death") bodyAnimator?.Play("Death");
    }

    // ---- group 3: every frame ----

    protected override void Update()
    {
        if (!setUpDone) SetUp();
        if (Time.timeScale == 0f) return;

        bool resetAfterDeath = RoundResetAfterDeath;
        // The Activated flag makes this run once per reset, although the round's own flag may stay
        // up for many frames.
        if (resetAfterDeath && !resetAfterDeathActivated && !Flag(EnemyKit.IsDead))
        {
            resetAfterDeathActivated = true;
            EnemyKit.Halt(rBody);
            Enter(EnemyState.Idle);
            aboutToAttackTimer = 0;
            coolingDownAfterAttack = false;
            if (capsuleCollider != null) capsuleCollider.enabled = true;
            ScytheOn(false);
            EnemyKit.StopGlow(weaponMeshGlow);
        }
        // The reset is over: raising the moving flag puts the boss back into the loop, where
        // FixedUpdate either walks it or starts an attack if the ninja is in range.
        if (!resetAfterDeath && resetAfterDeathActivated && !Flag(EnemyKit.IsDead))
        {
            resetAfterDeathActivated = false;
            coolingDownAfterAttack = false;
            bodyAnimator?.SetBool(EnemyKit.IsMoving, true);
        }

        if (RoundAutoKill && !autoKillActivated && !Flag(EnemyKit.IsDead))
        {
            autoKillActivated = true;
            health = 0;
            EnemyKit.StopGlow(weaponMeshGlow);
            EnemyKit.Halt(rBody);
            Enter(EnemyState.Dead);
            // Has to come before the two death sequences are started, or it would stop them as
            // well.
            StopAllSequences();
            StartSequence(nameof(removeAfterDeath), removeAfterDeath());
            StartSequence(nameof(dropSoulAfterDeath), dropSoulAfterDeath());
            EnemyKit.Shake(camShakeDuration, camShakeAmount);
            CountKill();
            OpenPortal();
            if (capsuleCollider != null) capsuleCollider.enabled = false;
            ScytheOn(false);
            if (solidCore != null) solidCore.enabled = false;
            if (shadowScript != null) shadowScript.enabled = false;
        }

        if (health > 0)
        {
            // Holds the living boss at its height against anything that moves it. At health 0 or
            // below the pin lets go, which leaves the height to the sinking tween.
            var p = transform.position;
            if (p.Y != PinnedHeight) transform.position = new Vector3(p.X, PinnedHeight, p.Z);
        }
    }

    void CountKill()
    {
        var gm = GameManager.instance;
        if (gm != null) { gm.killsDuringDash += 1; gm.killStreakCount += 1; gm.countKill(gameObject.name); }
        else GameManager.totalKills++;
    }

    void OpenPortal()
    {
        if (deathPortalPrefab == null) return;
        var p = transform.position;
        // The portal lies just above the floor at 0.05, not at the boss's own pinned height. The
        // reference is kept so that Leaving can shrink it and removePortal can return it.
        deathPortalObject = ObjectPool.Spawn(deathPortalPrefab, new Vector3(p.X, 0.05f, p.Z), Quaternion.Identity);
    }

    // ---- group 4: body contact ----

    protected override void OnTriggerEnter(Collider other)
    {
        // BodyContact answers true for the ninja of an active boss even when the touch has no
        // effect, so the wall test is reached only by other colliders or before activation.
        if (!BodyContact(other) && other.gameObject.CompareTag("Wall")) WallContact();
    }

    /// <summary>
    /// Walls are left out here: WallContact starts a cool-down, and leaning on a wall would start
    /// it anew on every step.
    /// </summary>
    protected override void OnTriggerStay(Collider other) => BodyContact(other);

    bool BodyContact(Collider other)
    {
        if (!isActiveAfterSpawn) return false;
        var n = EnemyKit.NinjaOf(other);
        if (n == null) return false;
        if (!n.alreadyDashing) return true;
        bool attacking = Flag(EnemyKit.IsAttacking);
        // An open boss loses the ninja's damage. With health 3, a dash of 1 leaves 2 and gives a
        // hit reaction; a dash of 3 leaves 0 and kills.
        if (!attacking && !Flag(EnemyKit.IsBlocking) && !Flag(EnemyKit.IsDead) && health >= 1)
        {
            health -= n.damage;
            EnemyKit.Blood(bloodParticlesPrefab, transform.position, bloodHeight, bloodColor);
            AnimSpeed = 1f;
            if (health > 0) HitReaction(); else KilledByDash();
        }
        else if (attacking && (rangedAttack != Swing || n.invulnerableAfterHit))
        {
            health -= n.damage;
            EnemyKit.Blood(bloodParticlesPrefab, transform.position, bloodHeight, bloodColor);
            // A barrage freezes the animator at speed 0, and KilledByDash is about to stop the
            // routine that would restore it; without this line the death animation would stay
            // frozen.
            AnimSpeed = 1f;
            // Runs whatever health the subtraction left, which is what makes this dash deadly.
            KilledByDash();
        }
        else if (attacking) Clash(n);
        else if (Flag(EnemyKit.IsBlocking)) Guard(n);
        return true;
    }

    void HitReaction()
    {
        EnemyKit.Halt(rBody);
        Enter(EnemyState.Hit);
        // Cuts a pending wind-up or cool-down that would otherwise change the state during the
        // hit. The cool-down flag may stay up; finishGettingHit, directly or through the sequence
        // it starts, deals with it.
        StopAllSequences();
        instantAttack = false;
        EnemyKit.Shake(camShakeDuration, camShakeAmount);
    }

    void KilledByDash()
    {
        EnemyKit.Halt(rBody);
        Enter(EnemyState.Dead);
        StopAllSequences();
        // Started before OpenPortal has run, which works because the routine first looks at the
        // portal three seconds later.
        StartSequence(nameof(removeAfterDeath), removeAfterDeath());
        StartSequence(nameof(dropSoulAfterDeath), dropSoulAfterDeath());
        if (capsuleCollider != null) capsuleCollider.enabled = false;
        if (solidCore != null) solidCore.enabled = false;
        EnemyKit.Shake(camShakeDuration, camShakeAmount);
        if (shadowScript != null) shadowScript.enabled = false;
        SoundManager.Instance?.PlayRandomDeath(0.5f, false);
        CountKill();
        OpenPortal();
        var sm = SoundManager.Instance;
        sm?.PlayOneShotWithVolume(sm.reaperDeath, 1f);
    }

    void Clash(Ninja n)
    {
        EnemyKit.Halt(rBody);
        ScytheOn(false);
        Enter(EnemyState.Hit);
        // Ends the cut-off attack's sequences, then coolDownAfterClash is started after the stop
        // so that it survives; it alone brings the boss back to Idle and clears the cool-down
        // flag.
        StopAllSequences();
        StartSequence(nameof(coolDownAfterClash), coolDownAfterClash());
        EnemyKit.Shake(camShakeDuration, camShakeAmount);
        rBody?.AddForce(n.directionVector * -8f, ForceMode.Impulse);
        n.clashedSwords(n.directionVector * -1f, false);
        EnemyKit.Sparks(sparksPrefab, transform.position, n.transform.position);
    }

    void Guard(Ninja n)
    {
        // No health is lost and no sequence is stopped, so the guard lasts its full time. The
        // ninja is thrown back with a factor of 2, against 1 in a clash.
        EnemyKit.Halt(rBody);
        EnemyKit.Shake(camShakeDuration, camShakeAmount);
        n.clashedSwords(n.directionVector * -2f, true);
        EnemyKit.Sparks(sparksPrefab, transform.position, n.transform.position);
    }

    // ---- group 5: wall ----

    void WallContact()
    {
        EnemyKit.Halt(rBody);
        Enter(EnemyState.Idle);
        aboutToAttackTimer = 0;
        EnemyKit.StopGlow(weaponMeshGlow);
        StartSequence(nameof(coolDownAfterAttack), coolDownAfterAttack());
        Log.Write("Enemy hit the wall!");
    }

    // ---- group 6: the scythe ----

    public void recieveTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        if (!go.CompareTag("Player") || !Flag(EnemyKit.IsAttacking)) return;
        var n = go.GetComponent<Ninja>();
        if (n == null) return;
        if (n.alreadyDashing)
        {
            // A dashing ninja who is still invulnerable after a hit gets no clash from the blade;
            // for him BodyContact decides, and there the dash kills an attacking boss.
            if (!n.invulnerableAfterHit) Clash(n);
        }
        else if (health > 0) n.TakeDamage(damage);
    }

    // ---- group 7: animation callbacks ----

    /// <summary>The stomp lands: the shock ring, the sound, and the ninja hurt within the radius (dashing or not).</summary>
    public void triggerRangedAttack1()
    {
        // Measures the distance at the moment of impact; the value from the last fixed step could
        // be out of date for the radius test below.
        Refresh();
        if (rangedAttack1Prefab != null)
        {
            // localPosition is relative to the spawn point's own parent, so TransformPoint gives
            // the right place when the point is a direct child of the boss. Without a point the
            // ring appears at the boss itself.
            var local = rangedAttack1SpawnPoint != null ? rangedAttack1SpawnPoint.transform.localPosition : Vector3.Zero;
            var p = transform.TransformPoint(local);
            ObjectPool.Spawn(rangedAttack1Prefab, p with { Y = 0.05f }, Quaternion.Identity);
        }
        var sm = SoundManager.Instance;
        // With no sound manager, ?. skips the arguments too, so sm.reaperScytheStomp is not read
        // from null.
        sm?.PlayOneShotWithVolume(sm.reaperScytheStomp, 1f);
        if (distanceFromTarget <= aoeAttackRange) ninja?.TakeDamage(damage);
    }

    public void triggerRangedAttack2()
    {
        // Holds the body in its casting pose while the bolts leave; Barraging sets the speed back
        // to 1 after the last one.
        AnimSpeed = 0f;
        rangedBarrageCount = Rand.Range(1, 3);
        StartSequence(nameof(barrageAttack), barrageAttack());
    }

    public void finishedAttack()
    {
        ScytheOn(false);
        EnemyKit.Halt(rBody);
        instantAttack = false;
        bodyAnimator?.Play("Idle");
        Enter(EnemyState.Idle);
        // coolingDownAfterAttack is still up from the start of the attack and stays so until this
        // sequence ends, which keeps the idle boss from attacking at once.
        StartSequence(nameof(coolDownAfterAttack), coolDownAfterAttack());
    }

    public void finishGettingHit()
    {
        if (doesBlock)
        {
            Enter(EnemyState.Blocking);
            StartSequence(nameof(coolDownAfterHit), coolDownAfterHit());
            return;
        }
        if (Rand.Range(0, 99) < 75)
        {
            EnemyKit.Halt(rBody);
            Log.Write("ACTIVATE INSTANT ATTACK!");
            instantAttack = true;
            bodyAnimator?.SetInteger(EnemyKit.AttackAnimID, 6);
            Enter(EnemyState.Attacking);
            // The counter-attack skips waitingToAttack, which normally sets this flag, so it is
            // set here for the cool-down that finishedAttack will start.
            coolingDownAfterAttack = true;
        }
        else
        {
            Enter(EnemyState.Idle);
            coolingDownAfterAttack = false;
        }
    }

    public void removePortal()
    {
        // Clearing the reference makes a second call harmless: both the portal's closing tween and
        // the parking of the body may call this.
        if (deathPortalObject != null) ObjectPool.Return(deathPortalObject);
        deathPortalObject = null;
    }

    // ---- group 8: timed sequences ----

    // Delayed-call steps as fields, made with the type before its first object: a lambda written in place
    // is made at its first call, which on a rare path (a clash, a continue) falls in a frame of play.
    static readonly Func<Boss1ReaperScript, float> ReadAttackDelayTime = static e => e.attackDelayTime;
    /// <summary>
    /// The boss is passed in as an argument, not captured, so one delegate serves all bosses and
    /// starting a sequence needs no new closure.
    /// </summary>
    static readonly Action<Boss1ReaperScript> RunWaitingToAttackDone = static e => e.waitingToAttackDone();
    static readonly Action<Boss1ReaperScript> RunWaitingToAttackStart = static e => e.waitingToAttackStart();
    static readonly Func<Boss1ReaperScript, float> ReadCoolDownAfterAttackSeconds = static e => e.coolDownAfterAttackSeconds();
    static readonly Action<Boss1ReaperScript> RunCoolDownAfterAttackDone = static e => e.coolDownAfterAttackDone();
    static readonly Func<Boss1ReaperScript, float> ReadCoolDownAfterHitSeconds = static e => e.coolDownAfterHitSeconds();
    static readonly Action<Boss1ReaperScript> RunCoolDownAfterHitDone = static e => e.coolDownAfterHitDone();
    static readonly Action<Boss1ReaperScript> RunCoolDownAfterClashDone = static e => e.coolDownAfterClashDone();
    static readonly Action<Boss1ReaperScript> RunDropSoulAfterDeathDone = static e => e.dropSoulAfterDeathDone();
    static Boss1ReaperScript() { } // no lazy type set-up: the fields above are made with the first object

    IEnumerator waitingToAttack() => DelayedCall.After(this, ReadAttackDelayTime, RunWaitingToAttackDone)
        .AtStart(RunWaitingToAttackStart);
    void waitingToAttackStart()
    {
        // Swings draw from the ids below 6, which leaves 6 and 7 to the stomp and the barrage;
        // FixedUpdate relies on that split when it switches the scythe.
        int id = rangedAttack == Stomp ? 6 : rangedAttack == Swing ? Rand.Range(0, 5) : 7;
        bodyAnimator?.SetInteger(EnemyKit.AttackAnimID, id);
        // Drives the alternation in ChooseAttack: a swing sets it, so a stomp follows close in; a
        // stomp or a barrage clears it, so a swing follows.
        lastAttackWasMelee = rangedAttack == Swing;
    }
    void waitingToAttackDone()
    {
        if (rangedAttack == Swing)
        {
            var sm = SoundManager.Instance;
            sm?.PlayOneShotWithVolume(sm.reaperScytheAttack, 1f);
        }
        if (health > 0)
        {
            Enter(EnemyState.Attacking);
            coolingDownAfterAttack = true;
        }
    }

    IEnumerator coolDownAfterAttack() => DelayedCall.After(this, ReadCoolDownAfterAttackSeconds, RunCoolDownAfterAttackDone);
    float coolDownAfterAttackSeconds() => Rand.Range(0f, attackCoolDownTime);
    void coolDownAfterAttackDone()
    {
        coolingDownAfterAttack = false;
        // The ninja has moved during the wait, so the distance is refreshed before the next attack
        // is chosen by it.
        Refresh();
        ChooseAttack();
    }

    IEnumerator coolDownAfterHit() => DelayedCall.After(this, ReadCoolDownAfterHitSeconds, RunCoolDownAfterHitDone);
    float coolDownAfterHitSeconds() => Rand.Range(1f, 2f);
    void coolDownAfterHitDone()
    {
        Enter(EnemyState.Idle);
        coolingDownAfterAttack = false;
    }

    IEnumerator coolDownAfterClash() => DelayedCall.After(this, 0.5f, RunCoolDownAfterClashDone);
    void coolDownAfterClashDone()
    {
        // No new attack is chosen after a clash, so the boss goes on with the kind already in
        // rangedAttack.
        Enter(EnemyState.Idle);
        coolingDownAfterAttack = false;
    }

    // Pooled routines, not iterator methods: the boss fights every trial of its level.
    IEnumerator barrageAttack() => Barraging.Of(this);
    void BarrageShot()
    {
        var local = rangedAttack2SpawnPoint != null ? rangedAttack2SpawnPoint.transform.localPosition : new Vector3(0, 1.5f, 1f);
        var s = transform.TransformPoint(local);
        // Runs from targetPosition to lastPosition, which is why the rotation below uses its
        // negative. Y is overwritten after normalising, so the length is only near 1: (0.6, 0,
        // 0.8) becomes (0.6, 0.25, 0.8), about 1.03 long.
        attackTargetVectorLocked = Mathx.Normalize(lastPosition - targetPosition);
        attackTargetVectorLocked.Y = 0.25f;
        if (rangedAttack2Prefab != null)
        {
            var go = ObjectPool.Spawn(rangedAttack2Prefab, s, Mathx.LookRotation(-attackTargetVectorLocked, Vector3.UnitY));
            var shot = go.GetComponent<RangedProjectile>();
            if (shot != null)
            {
                // Set on each launch, since a shot taken from the pool may still hold the values
                // of an earlier flight.
                shot.directionVector = attackTargetVectorLocked;
                shot.damage = damage;
                shot.bossProjectile = true;
                shot.cruisingHeight = 1f;
                shot.impactPrefab = rangedProjectileImpactPrefab;
            }
        }
        var sm = SoundManager.Instance;
        sm?.PlayOneShotWithVolume(sm.reaperProjectileLaunch, 0.75f);
    }

    /// <summary>rangedBarrageCount shots half a second apart (fewer once the boss is dead), then the body's
    /// animation at full speed again.</summary>
    sealed class Barraging : Routine<Barraging>
    {
        Boss1ReaperScript boss = null!;
        int shot;

        public static Barraging Of(Boss1ReaperScript boss) { var b = Take(); b.boss = boss; b.shot = 0; return b; }

        protected override object? Step()
        {
            // Counts a shot once its half second has passed. For a count of 2: fire and wait, shot
            // becomes 1, fire and wait, shot becomes 2, then the animation resumes, so the pose is
            // held half a second past the last bolt.
            if (at == 1) shot++;
            at = 1;
            if (shot < boss.rangedBarrageCount)
            {
                if (boss.health <= 0) return End;
                boss.BarrageShot();
                return Wait.Seconds(0.5f);
            }
            boss.AnimSpeed = 1f;
            return End;
        }

        /// <summary>
        /// A finished routine goes back to its pool; dropping the boss keeps the pool from holding
        /// on to a body that is gone.
        /// </summary>
        protected override void Clear() => boss = null!;
    }

    IEnumerator removeAfterDeath() => Leaving.Of(this);
    readonly Action removePortalCall; // made with the body: the portal's close calls it back

    /// <summary>
    /// Assigned in the constructor because a field initialiser cannot refer to an instance method.
    /// </summary>
    public Boss1ReaperScript() => removePortalCall = removePortal;

    /// <summary>A second after its death the body sinks for 3 s; 2 s into that the portal closes over 1 s; a
    /// frame after it has closed (as the soul comes) the body leaves.</summary>
    sealed class Leaving : Routine<Leaving>
    {
        Boss1ReaperScript boss = null!;

        public static Leaving Of(Boss1ReaperScript boss) { var l = Take(); l.boss = boss; return l; }

        protected override object? Step()
        {
            // The waits add up to 1 + 2 + 1 = 4 seconds, matching the delay in dropSoulAfterDeath.
            // Change the two together: the soul's sequence runs on this body and would be lost if
            // the body left first.
            switch (at)
            {
                case 0: at = 1; return Wait.Seconds(1f);
                case 1: at = 2; boss.transform.DOMoveY(-7f, 3f); return Wait.Seconds(2f);
                case 2:
                    at = 3;
                    if (boss.deathPortalObject != null) boss.deathPortalObject.transform.DOScale(0f, 1f).OnComplete(boss.removePortalCall);
                    return Wait.Seconds(1f);
                case 3: at = 4; return null; // the soul is made at this same moment; the body leaves a frame later so that nothing cuts it off
                default:
                    // A pooled body gives up its portal before it is parked, in case the closing
                    // tween has not called back yet; a body without a pool key is destroyed.
                    if (boss.poolKey != null) { boss.removePortal(); EnemyPool.Park(boss.gameObject, boss.poolKey); }
                    else GameObject.Destroy(boss.gameObject);
                    return End;
            }
        }

        protected override void Clear() => boss = null!;
    }

    IEnumerator dropSoulAfterDeath() => DelayedCall.After(this, 4f, RunDropSoulAfterDeathDone);
    void dropSoulAfterDeathDone()
    {
        // Reads the position only now, so the soul appears where the body is after the four
        // seconds, not where it was struck.
        EnemyKit.Soul(soulPrefab, transform.position, soulValue);
    }
}
