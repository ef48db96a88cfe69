using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Dashblade.Engine.Animation;
using Dashblade.Engine.Core;
using Dashblade.Engine.Physics;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Player;
using Dashblade.Game.Round;

namespace Dashblade.Game.Enemies;

/// <summary>What every enemy kind's behaviour does the same way: the list of the kind's bodies in the arena,
/// set-up on first need, finding the ninja (and looking again now and then while there is none), reading
/// the animator's flags and the round's switches. The rules of each kind stay in its own class.</summary>
public abstract class EnemyBehaviour<TSelf> : Behaviour where TSelf : EnemyBehaviour<TSelf>
{
    public Animator? bodyAnimator;
    public GameObject? attackTarget;
    public Rigidbody? rBody;
    public CapsuleCollider? capsuleCollider;
    /// <summary>The template this body belongs to when it came through the enemy pool (parked, not destroyed, at the end).</summary>
    public string? poolKey;

    public int health;
    public float moveSpeed;
    public Vector3 lastPosition;
    public Vector3 targetPosition;
    public Vector3 directionVector;
    public float distanceFromTarget;
    public float attackDelayTime;
    public Prefab? bloodParticlesPrefab;
    public Prefab? sparksPrefab;
    public float bloodHeight;
    public float camShakeDuration;
    public float camShakeAmount;
    public Color bloodColor;

    /// <summary>The ninja's behaviour on <see cref="attackTarget"/>.</summary>
    protected Ninja? ninja;
    int findNinjaCooldown;
    protected bool setUpDone;
    /// <summary>The solid core that keeps a living body inside the wall.</summary>
    protected Collider? solidCore;

    /// <summary>Every body of this kind in the arena now (active), for whoever watches the fight.</summary>
    public static readonly List<TSelf> Live = new(32);

    protected override void OnEnable() { if (!Live.Contains((TSelf)this)) Live.Add((TSelf)this); }
    protected override void OnDisable() => Live.Remove((TSelf)this);
    protected override void OnDestroy() => Live.Remove((TSelf)this);

    protected override void Start() => SetUp();

    /// <summary>Finds the body's parts once (again after a respawn); guarded by <see cref="setUpDone"/>.</summary>
    protected abstract void SetUp();

    protected void FindNinja()
    {
        attackTarget = GameObject.FindWithTag("Player");
        ninja = attackTarget?.GetComponent<Ninja>();
    }

    /// <summary>True when there is a ninja to fight; with none in the scene (yet) it looks again every 25 steps.</summary>
    [MemberNotNullWhen(true, nameof(ninja))]
    protected bool NinjaAtHand()
    {
        if (ninja == null || attackTarget == null || attackTarget.isDestroyed)
        {
            if (--findNinjaCooldown <= 0) { findNinjaCooldown = 25; FindNinja(); }
            if (ninja == null) return false;
        }
        return true;
    }

    /// <summary>Where it stands, where the ninja stands, and how far apart they are.</summary>
    protected void Refresh()
    {
        lastPosition = transform.position;
        if (attackTarget != null) targetPosition = attackTarget.transform.position;
        distanceFromTarget = Vector3.Distance(lastPosition, targetPosition);
    }

    /// <summary>Turns to face the ninja along the flat line to it.</summary>
    protected void TurnToNinja()
    {
        directionVector = EnemyKit.FlatDirection(lastPosition, targetPosition);
        EnemyKit.Face(transform, -directionVector);
    }

    /// <summary>The walk at the ninja: begun (the kind's own moving state), kept up along the flat line to it
    /// at its walking speed, or its animation started again when the body shows another.</summary>
    protected void WalkStep()
    {
        if (!Flag(EnemyKit.IsMoving))
        {
            EnterMoving();
        }
        else if (StateName == "Moving")
        {
            directionVector = EnemyKit.FlatDirection(lastPosition, targetPosition);
            if (rBody != null) rBody.velocity = -directionVector * moveSpeed;
            EnemyKit.Face(transform, -directionVector);
        }
        else
        {
            bodyAnimator?.Play("Moving");
        }
    }

    /// <summary>While the ninja lies dead (a continue on offer) a walk under way stops where it is.</summary>
    protected void StopWalkWhileDown()
    {
        if (RoundResetAfterDeath && Flag(EnemyKit.IsMoving))
        {
            bodyAnimator!.SetBool(EnemyKit.IsMoving, false);
            EnemyKit.Halt(rBody);
        }
    }

    /// <summary>Enters the walking state (the six-flag kinds' by default).</summary>
    protected virtual void EnterMoving() => Enter(EnemyState.Moving);

    protected bool Flag(string name) => bodyAnimator != null && bodyAnimator.GetBool(name);
    /// <summary>Enters a state of the six-flag kinds (all six written, only the named one true).</summary>
    protected void Enter(EnemyState s) => EnemyKit.Enter(bodyAnimator, s);
    /// <summary>Writes a kind's own flags in their order, only the named one true (null: all false).</summary>
    protected void Only(string[] flags, string? flag)
    {
        if (bodyAnimator == null) return;
        for (int i = 0; i < flags.Length; i++) bodyAnimator.SetBool(flags[i], flags[i] == flag);
    }
    /// <summary>None of the six state flags is set.</summary>
    protected bool NoFlagOfSix => !Flag(EnemyKit.IsMoving) && !Flag(EnemyKit.IsAboutToAttack) && !Flag(EnemyKit.IsAttacking)
        && !Flag(EnemyKit.IsHit) && !Flag(EnemyKit.IsBlocking) && !Flag(EnemyKit.IsDead);
    protected string StateName => bodyAnimator?.currentStateName ?? "";
    protected float AnimSpeed { set { if (bodyAnimator != null) bodyAnimator.speed = value; } }

    protected static bool RoundStopTimer => GameManager.instance != null && GameManager.instance.stopTimer;
    protected static bool RoundResetAfterDeath => GameManager.instance != null && GameManager.instance.resetAfterDeath;
    protected static bool RoundAutoKill => GameManager.instance != null && GameManager.instance.autoKill;

    /// <summary>The body collider and the solid core on or off together.</summary>
    protected void BodyColliders(bool on)
    {
        if (capsuleCollider != null) capsuleCollider.enabled = on;
        if (solidCore != null) solidCore.enabled = on;
    }
}
