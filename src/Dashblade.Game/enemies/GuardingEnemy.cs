using System.Collections;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.Sequences;

namespace Dashblade.Game.Enemies;

/// <summary>An enemy of the six-state cycle: it walks up, winds up, attacks and rests; after a wound it
/// guards, after a clash it reels. The melee kinds, the lizard and the Dragore share these values and the
/// three rests; how each attacks stays in its own class.</summary>
public abstract class GuardingEnemy<TSelf> : DissolvingEnemy<TSelf> where TSelf : GuardingEnemy<TSelf>
{
    public int damage;
    public float attackRange;
    public float attackCoolDownTime;
    public bool coolingDownAfterAttack;
    public bool isActiveAfterSpawn;
    public bool clashHit;
    public BlobShadow? shadowScript;
    public bool autoKillActivated;
    public bool resetAfterDeathActivated;

    public void activateAfterSpawn() => isActiveAfterSpawn = true;

    /// <summary>Back from the continue pause (the round's reset flag gone again): only the walk resumes; a
    /// guard, a recoil or a wind-up under way keeps its flag. True when it came back now.</summary>
    protected bool ResumedAfterContinue(bool resetAfterDeath)
    {
        if (resetAfterDeath || !resetAfterDeathActivated || Flag(EnemyKit.IsDead)) return false;
        resetAfterDeathActivated = false;
        coolingDownAfterAttack = false;
        bodyAnimator?.SetBool(EnemyKit.IsMoving, true);
        return true;
    }

    /// <summary>A wound that is not a dash's cut: none while it reels, guards or lies dead; blood, and it
    /// stops where it is. False when the wound does not land.</summary>
    protected bool Wound(int damage)
    {
        if (Flag(EnemyKit.IsHit) || Flag(EnemyKit.IsBlocking) || Flag(EnemyKit.IsDead) || health <= 0) return false;
        health -= damage;
        EnemyKit.Blood(bloodParticlesPrefab, transform.position, bloodHeight, bloodColor);
        EnemyKit.Halt(rBody);
        return true;
    }

    /// <summary>Reels from a hit: the hit state, every sequence under way stopped.</summary>
    protected void Recoil()
    {
        Enter(EnemyState.Hit);
        StopAllSequences();
    }

    /// <summary>Dead where it stands: the dissolve and the soul a second later, the body colliders off.</summary>
    protected void DieAndLeave()
    {
        Enter(EnemyState.Dead);
        StopAllSequences();
        StartSequence(nameof(removeAfterDeath), removeAfterDeath());
        StartSequence(nameof(dropSoulAfterDeath), dropSoulAfterDeath());
        BodyColliders(false);
    }

    // Delayed-call steps as fields, made with the type before its first object: a lambda written in place
    // is made at its first call, which on a rare path (a clash, a continue) falls in a frame of play.
    static readonly Func<GuardingEnemy<TSelf>, float> ReadCoolDownAfterAttackSeconds = static e => e.coolDownAfterAttackSeconds();
    static readonly Action<GuardingEnemy<TSelf>> RunCoolDownAfterAttackDone = static e => e.coolDownAfterAttackDone();
    static readonly Action<GuardingEnemy<TSelf>> RunCoolDownAfterHitDone = static e => e.coolDownAfterHitDone();
    static readonly Action<GuardingEnemy<TSelf>> RunCoolDownAfterClashDone = static e => e.coolDownAfterClashDone();
    static GuardingEnemy() { } // no lazy type set-up: the fields above are made with the first object

    /// <summary>The rest after an attack: its cool-down time, give or take 0.3 s.</summary>
    protected IEnumerator coolDownAfterAttack() => DelayedCall.After(this, ReadCoolDownAfterAttackSeconds, RunCoolDownAfterAttackDone);
    float coolDownAfterAttackSeconds() => Rand.Range(attackCoolDownTime - 0.3f, attackCoolDownTime + 0.3f);
    void coolDownAfterAttackDone()
    {
        coolingDownAfterAttack = false;
    }

    /// <summary>The guard after a wound lasts 2 s; the body shows whole again.</summary>
    protected IEnumerator coolDownAfterHit() => DelayedCall.After(this, 2f, RunCoolDownAfterHitDone);
    void coolDownAfterHitDone()
    {
        Enter(EnemyState.Idle);
        coolingDownAfterAttack = false;
        for (int i = 0; i < rendererArray.Count; i++) rendererArray[i].enabled = true;
    }

    /// <summary>A clash leaves it reeling for 1 s.</summary>
    protected IEnumerator coolDownAfterClash() => DelayedCall.After(this, 1f, RunCoolDownAfterClashDone);
    void coolDownAfterClashDone()
    {
        Enter(EnemyState.Idle);
        coolingDownAfterAttack = false;
        clashHit = false;
    }
}
