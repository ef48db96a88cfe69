using System.Collections;
using System.Numerics;
using Dashblade.Engine.Audio;
using Dashblade.Engine.Core;
using Dashblade.Engine.Particles;
using Dashblade.Engine.Physics;
using Dashblade.Engine.Sequences;
using Dashblade.Game.Audio;
using Dashblade.Game.Player;

namespace Dashblade.Game.Enemies;

/// <summary>A flying shot: the archer's arrow, or (boss mode) the reaper's soul bolt. It glides at its
/// cruising height, hurts the ninja it touches, is knocked away by a dashing ninja (a boss shot is not),
/// and sticks in the arena wall. Shots come from the object pool and go back to it when destroyed.</summary>
public sealed class RangedProjectile : Behaviour, IPoolable, IPrewarmed
{
    public float speed;
    public Vector3 directionVector;
    public int damage;
    public Prefab? impactPrefab;
    public bool bossProjectile;
    public float cruisingHeight = 1.5f;
    public Rigidbody? rBody;
    public bool hitWall;
    public AudioClip? arrowImpact;
    public AudioClip? arrowImpactNoFlesh;

    /// <summary>The template's cruising height, put back when the pool hands the shot out again.</summary>
    float templateCruisingHeight = -1f;
    ParticleEmitter[] emitters = Array.Empty<ParticleEmitter>();
    bool gone;

    /// <summary>Every shot in flight or spent in the arena now, for whoever watches the fight.</summary>
    public static readonly List<RangedProjectile> Live = new(64);

    protected override void OnEnable() { if (!Live.Contains(this)) Live.Add(this); }
    protected override void OnDisable() => Live.Remove(this);
    protected override void OnDestroy() => Live.Remove(this);

    protected override void Awake()
    {
        rBody ??= GetComponent<Rigidbody>();
        OnPrewarmed();
        if (templateCruisingHeight < 0) templateCruisingHeight = cruisingHeight;
    }

    public void OnPrewarmed()
    {
        if (emitters.Length == 0) emitters = GetComponentsInChildren<ParticleEmitter>(true);
    }

    /// <summary>Fresh from the pool (or just built): the shooter writes its fields next, in this frame.</summary>
    public void OnSpawned()
    {
        if (templateCruisingHeight < 0) templateCruisingHeight = cruisingHeight;
        cruisingHeight = templateCruisingHeight;
        hitWall = false;
        gone = false;
        bossProjectile = false;
        impactPrefab = null;
        directionVector = Vector3.Zero;
        if (rBody != null) { rBody.ZeroVelocity(); rBody.useGravity = false; }
        for (int i = 0; i < emitters.Length; i++) { emitters[i].Clear(); emitters[i].time = 0; emitters[i].Play(); }
        StopAllSequences();
        StartSequence(nameof(launchProjectile), launchProjectile());
    }

    // Delayed-call steps as fields, made with the type before its first object: a lambda written in place
    // is made at its first call, which on a rare path (a clash, a continue) falls in a frame of play.
    static readonly Action<RangedProjectile> RunLaunch = static e => e.launch();
    static readonly Action<RangedProjectile> RunFinish = static e => e.Finish();
    static RangedProjectile() { } // no lazy type set-up: the fields above are made with the first object

    // Pooled delayed calls, not iterator methods: every shot would otherwise allocate its sequences.
    IEnumerator launchProjectile() => DelayedCall.After(this, 0.01f, RunLaunch);

    void launch()
    {
        if (rBody == null) return;
        rBody.velocity = -directionVector * speed;
        rBody.angularVelocity = Vector3.Zero;
    }

    protected override void FixedUpdate()
    {
        if (hitWall || rBody == null) return;
        var p = transform.position;
        if (p.Y < cruisingHeight)
        {
            transform.position = new Vector3(p.X, cruisingHeight, p.Z);
            var v = rBody.velocity;
            rBody.velocity = new Vector3(v.X, 0, v.Z);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (gone) return;
        var go = other.gameObject;
        var n = go.GetComponent<Ninja>();
        if (n != null)
        {
            if (!go.CompareTag("Player") || n.health <= 0 || hitWall) return;
            if (n.alreadyDashing && !bossProjectile) { KnockedAway(); return; }
            n.TakeDamage(11);
            Halt();
            if (!bossProjectile)
            {
                SoundManager.Instance?.PlayOneShotWithVolume(arrowImpact, 1f);
                Destroy(0f);
            }
            else
            {
                Impact(transform.position with { Y = 1f });
                StopEmitters();
                SoundManager.Instance?.PlayOneShotWithVolume(SoundManager.Instance.reaperProjectileImpact, 0.5f);
                Destroy(0.35f);
            }
            return;
        }
        if (!go.CompareTag("Wall")) return;
        // A knocked-away shot that reaches the wall stops there too.
        hitWall = true;
        Halt();
        if (!bossProjectile)
        {
            SoundManager.Instance?.PlayOneShotWithVolume(arrowImpactNoFlesh, 0.5f);
            Destroy(5f);
        }
        else
        {
            Impact(transform.position);
            StopEmitters();
            Destroy(0.35f);
        }
    }

    void KnockedAway()
    {
        hitWall = true;
        StopEmitters();
        var v = new Vector3(directionVector.X, 1f, directionVector.Z);
        if (rBody != null)
        {
            rBody.velocity = v * speed;
            rBody.angularVelocity = v * speed * 10f;
            rBody.useGravity = true; // a spent arrow tumbles back down in an arc
        }
        SoundManager.Instance?.PlayOneShotWithVolume(arrowImpactNoFlesh, 0.5f);
        Destroy(3f);
    }

    void Halt()
    {
        if (rBody == null) return;
        rBody.ZeroVelocity();
        rBody.useGravity = false;
    }

    void Impact(Vector3 at)
    {
        if (impactPrefab != null) ObjectPool.Spawn(impactPrefab, at, Quaternion.Identity);
    }

    void StopEmitters()
    {
        for (int i = 0; i < emitters.Length; i++) emitters[i].Stop();
    }

    /// <summary>Destroys the shot now or after a delay; whichever pending destruction comes first wins.</summary>
    void Destroy(float after)
    {
        if (after <= 0f) { Finish(); return; }
        StartSequence(nameof(delayedDestory), delayedDestory(after));
    }

    public IEnumerator delayedDestory(float time) => DelayedCall.After(this, time, RunFinish);

    void Finish()
    {
        if (gone) return;
        gone = true;
        StopAllSequences();
        ObjectPool.Return(gameObject);
    }
}
