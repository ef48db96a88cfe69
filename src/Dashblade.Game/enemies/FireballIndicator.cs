using System.Collections;
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Sequences;
using Dashblade.Engine.Tweening;
using Dashblade.Game.Audio;
using Dashblade.Game.Player;

namespace Dashblade.Game.Enemies;

/// <summary>The witch's spell, left on the ground where the ninja stood: a warning mark, a fireball that
/// falls on it from high above for 1.5 s, then an impact that burns everything within 2.5 units for 0.35 s.
/// It is an object of its own and finishes whatever happens to the witch.</summary>
public sealed class FireballIndicator : Behaviour, IPoolable
{
    public GameObject? attackTarget;
    public float distanceFromTarget;
    public Prefab? fireballPrefab;
    public Prefab? fireballImpactPrefab;
    public bool explodeCheck;

    /// <summary>Reach of the burn around the mark.</summary>
    public const float BurnRadius = 2.5f;
    /// <summary>Seconds from the mark to the landing, and of the burn after it.</summary>
    public const float FallTime = 1.5f, BurnTime = 0.35f;

    /// <summary>Scaled seconds since the mark was placed (its look follows this).</summary>
    public float age;

    /// <summary>Every mark on the ground now, for whoever watches the fight.</summary>
    public static readonly List<FireballIndicator> Live = new(16);

    Ninja? ninja;
    bool begun;
    GameObject? fireball;

    protected override void OnEnable() { if (!Live.Contains(this)) Live.Add(this); }
    protected override void OnDisable() => Live.Remove(this);
    protected override void OnDestroy() => Live.Remove(this);

    protected override void Start() { if (!begun) Begin(); }

    /// <summary>A mark handed out by the pool starts afresh.</summary>
    public void OnSpawned() => Begin();

    void Begin()
    {
        begun = true;
        StopAllSequences();
        explodeCheck = false;
        age = 0;
        distanceFromTarget = float.MaxValue;
        attackTarget = GameObject.FindWithTag("Player");
        ninja = attackTarget?.GetComponent<Ninja>();
        StartSequence(nameof(fireballSequence), fireballSequence());
    }

    protected override void Update() => age += Time.deltaTime;

    protected override void FixedUpdate()
    {
        if (attackTarget == null || attackTarget.isDestroyed) return;
        distanceFromTarget = Vector3.Distance(transform.position, attackTarget.transform.position);
        if (explodeCheck && distanceFromTarget <= BurnRadius) ninja?.TakeDamage(1);
    }

    // Delayed-call steps as fields, made with the type before its first object: a lambda written in place
    // is made at its first call, which on a rare path (a clash, a continue) falls in a frame of play.
    static readonly Action<FireballIndicator> RunImpact = static e => e.impact();
    static readonly Action<FireballIndicator> RunDrop = static e => e.drop();
    static readonly Action<FireballIndicator> RunBurnOut = static e => e.burnOut();
    static FireballIndicator() { } // no lazy type set-up: the fields above are made with the first object

    // The fall, the impact and the burn as a pooled delayed call, not an iterator method (one per fireball).
    IEnumerator fireballSequence() => DelayedCall.After(this, FallTime, RunImpact).AtStart(RunDrop)
        .Then(BurnTime, RunBurnOut);

    void drop()
    {
        var sm = SoundManager.Instance;
        if (sm != null) sm.PlayOneShotWithVolume(sm.witchFireball, 0.6f);
        var p = transform.position;
        if (fireballPrefab != null)
        {
            fireball = ObjectPool.Spawn(fireballPrefab, new Vector3(p.X, 80f, p.Z), Quaternion.Identity);
            fireball.transform.DOMoveY(0f, FallTime).SetEase(Ease.InSine);
        }
    }

    void impact()
    {
        if (fireball != null) { Tweens.Kill(fireball.transform); ObjectPool.Return(fireball); fireball = null; }
        var p = transform.position;
        if (fireballImpactPrefab != null) ObjectPool.Spawn(fireballImpactPrefab, new Vector3(p.X, 0.5f, p.Z), Quaternion.Identity);
        if (attackTarget != null && !attackTarget.isDestroyed)
            distanceFromTarget = Vector3.Distance(transform.position, attackTarget.transform.position);
        if (distanceFromTarget <= BurnRadius) ninja?.TakeDamage(1);
        explodeCheck = true;
    }

    void burnOut()
    {
        explodeCheck = false;
        ObjectPool.Return(gameObject);
    }
}

/// <summary>The live lists of the Dragore, the lizard, the witch and the fireball marks, emptied together when
/// a new run's world begins.</summary>
public static class CasterLive
{
    public static void Clear()
    {
        Dragore.Live.Clear();
        LizardWarrior.Live.Clear();
        Witch.Live.Clear();
        FireballIndicator.Live.Clear();
    }
}
