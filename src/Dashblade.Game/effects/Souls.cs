using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Physics;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.Sequences;
using Dashblade.Game.Audio;
using Dashblade.Game.Player;
using Dashblade.Game.Round;

namespace Dashblade.Game.Effects;

/// <summary>A soul pickup: hovers and bobs, glides to a living ninja that comes near and is absorbed with
/// a "+1", counting one collected soul. Uncollected, it blinks for its last three seconds, then fades.
/// Souls come from the object pool, so a copy handed out again starts over as if new.</summary>
public sealed class Souls : Behaviour, IPoolable, IPrewarmed
{
    public static readonly Color BonusColor = new(0.55f, 1f, 0.47f, 1f);

    public float soulLifeTime;
    public float moveSpeed;
    public float absorbRange;
    public float startMovingRange;
    public Prefab? InGameTextPrefab;
    public GameObject? ninjaTarget;
    public Vector3 lastPosition;
    public Vector3 targetPosition;
    public Vector3 directionVector;
    public float distanceFromTarget;
    public Rigidbody? rBody;
    public SpriteRenderer[] rendererArray = Array.Empty<SpriteRenderer>();
    public SequenceHandle? blinking;
    public bool startedBlinking;
    public bool noLongerPickable;
    public int value;
    public Quaternion startRotation;
    public SpriteRenderer? sr;
    public float hight;
    public float yCenter = 1.5f;
    public float startAlpha = 1f;

    /// <summary>The picture's colour as the template has it (a reused soul starts from it again).</summary>
    Color templateColor;
    bool colourKnown;
    /// <summary>Set on creation and on every reuse; the first fixed step or frame then runs the start-up.</summary>
    bool pendingStart;
    Ninja? ninja;

    /// <summary>Every soul floating in the arena now.</summary>
    public static readonly List<Souls> Live = new(64);

    protected override void OnEnable() { if (!Live.Contains(this)) Live.Add(this); }
    protected override void OnDisable() => Live.Remove(this);
    protected override void OnDestroy() => Live.Remove(this);

    // ---- on creation ----

    protected override void Awake() => OnCreated();

    // The pictures found with the scene, so the copy's first use makes no array (its Awake draws the bob
    // height where it always did).
    public void OnPrewarmed()
    {
        if (rendererArray.Length == 0) rendererArray = GetComponentsInChildren<SpriteRenderer>(true);
    }

    public void OnSpawned()
    {
        // A fresh copy was set up in Awake already; a reused one starts over here.
        if (!pendingStart) OnCreated();
    }

    void OnCreated()
    {
        ninjaTarget = GameObject.FindWithTag("Player");
        ninja = ninjaTarget?.GetComponent<Ninja>();
        rBody = GetComponent<Rigidbody>();
        if (rendererArray.Length == 0) rendererArray = GetComponentsInChildren<SpriteRenderer>(true);
        sr ??= GetComponent<SpriteRenderer>() ?? GetComponentInChildren<SpriteRenderer>(true);
        if (sr != null)
        {
            if (!colourKnown) { templateColor = sr.color; colourKnown = true; }
            sr.color = templateColor;
            sr.enabled = true;
        }
        distanceFromTarget = 0;
        startRotation = transform.rotation;
        hight = Rand.Range(0.2f, 0.8f);
        value = 0;
        startedBlinking = false;
        noLongerPickable = false;
        blinking = null;
        pendingStart = true;
    }

    // ---- before the first frame ----

    protected override void Start() => BeginIfPending();

    void BeginIfPending()
    {
        if (!pendingStart) return;
        pendingStart = false;
        if (sr != null)
        {
            if (value == 2) sr.color = BonusColor.WithAlpha(startAlpha);
            sr.color = sr.color.WithAlpha(startAlpha);
        }
        StartSequence(CountdownName, Countdown.Of(this));
        StartSequence(BlinkCountdownName, BlinkCountdown.Of(this));
    }

    // ---- every fixed step ----

    protected override void FixedUpdate()
    {
        BeginIfPending();
        if (ninjaTarget == null || ninjaTarget.isDestroyed)
        {
            ninjaTarget = GameObject.FindWithTag("Player");
            ninja = ninjaTarget?.GetComponent<Ninja>();
        }

        lastPosition = transform.position;
        targetPosition = ninjaTarget != null ? ninjaTarget.transform.position : lastPosition;
        distanceFromTarget = ninjaTarget != null ? Vector3.Distance(lastPosition, targetPosition) : float.MaxValue;

        if (distanceFromTarget <= startMovingRange && ninja != null && ninja.health > 0 && !noLongerPickable)
        {
            if (startedBlinking)
            {
                StopSequence(blinking);
                SetAlpha(startAlpha);
                startedBlinking = false;
            }
            if (distanceFromTarget <= absorbRange)
            {
                Absorb();
                return;
            }
            var d = Mathx.Normalize(lastPosition - targetPosition);
            d.Y = 0;
            directionVector = d;
            if (rBody != null) rBody.velocity = -d * moveSpeed;
            transform.rotation = startRotation;
            var p = transform.position;
            transform.position = new Vector3(p.X, 1f, p.Z);
        }
        else
        {
            if (rBody != null) { rBody.velocity = Vector3.Zero; rBody.angularVelocity = Vector3.Zero; }
            transform.rotation = startRotation;
            if (noLongerPickable) return;
            var p = transform.position;
            float y = yCenter + Mathx.PingPong(Time.fixedTime * 0.5f, hight) - hight * 0.5f;
            transform.position = new Vector3(p.X, y, p.Z);
        }
    }

    protected override void Update() => BeginIfPending();

    void Absorb()
    {
        if (rBody != null) { rBody.velocity = Vector3.Zero; rBody.angularVelocity = Vector3.Zero; }
        transform.rotation = startRotation;
        var text = InGameTextPrefab ?? Prefab.Get("InGameText");
        if (text != null)
        {
            var p = transform.position;
            var at = new Vector3(p.X + Rand.Range(-2f, 2f), 2f, p.Z + Rand.Range(-2f, 2f));
            var t = InGameText.Spawn(text, at);
            if (t != null)
            {
                var tm = t.textMesh;
                if (tm != null)
                {
                    tm.text = "+1";
                    if (value == 2) tm.color = BonusColor.WithAlpha(startAlpha);
                    tm.characterSize = 0.8f;
                }
                t.scaleUpTo = 0.1f;
                t.moveUpSpeed = 4f;
            }
        }
        Remove();
        var sm = SoundManager.Instance;
        sm?.PlayOneShotWithVolume(sm.ninjaSoulPickup, 0.25f);
        var gm = GameManager.instance;
        if (gm != null) gm.soulsCollectedCount += 1;
        GameManager.totalSoulsCollected++;
    }

    /// <summary>Gone: back to the pool when it came from there, destroyed otherwise.</summary>
    void Remove()
    {
        StopAllSequences();
        ObjectPool.Return(gameObject);
    }

    void SetAlpha(float a)
    {
        if (sr != null) sr.color = sr.color.WithAlpha(a);
    }

    // ---- timed sequences ----
    // Pooled routines, not iterator methods: every kill drops a soul, and an iterator allocates at each start.

    const string CountdownName = "removeAfterCountdown", BlinkCountdownName = "blinkCountdown", BlinksName = "DoBlinks";

    /// <summary>After its life time the soul can no longer be picked up, stops blinking and fades out over 1 s
    /// (a frame at a time), then is removed.</summary>
    sealed class Countdown : Routine<Countdown>
    {
        Souls soul = null!;
        float from, elapsed;
        const float FadeTime = 1f;

        public static Countdown Of(Souls soul) { var c = Take(); c.soul = soul; return c; }

        protected override object? Step()
        {
            switch (at)
            {
                case 0:
                    at = 1;
                    return Wait.Seconds(soul.soulLifeTime);
                case 1:
                    soul.noLongerPickable = true;
                    soul.StopSequence(soul.blinking);
                    soul.SetAlpha(soul.startAlpha);
                    from = soul.sr != null ? soul.sr.color.a : soul.startAlpha;
                    elapsed = 0;
                    at = 2;
                    goto default;
                default:
                    if (elapsed < FadeTime)
                    {
                        elapsed += Time.deltaTime;
                        soul.SetAlpha(Mathx.Lerp(from, 0f, elapsed / FadeTime));
                        return null;
                    }
                    soul.SetAlpha(0f);
                    soul.Remove();
                    return End;
            }
        }

        protected override void Clear() => soul = null!;
    }

    /// <summary>Three seconds before the end of its life the soul starts blinking.</summary>
    sealed class BlinkCountdown : Routine<BlinkCountdown>
    {
        Souls soul = null!;

        public static BlinkCountdown Of(Souls soul) { var c = Take(); c.soul = soul; return c; }

        protected override object? Step()
        {
            if (at == 0) { at = 1; return Wait.Seconds(soul.soulLifeTime - 3f); }
            soul.blinking = soul.StartSequence(BlinksName, Blinks.Of(soul, 0.075f));
            soul.startedBlinking = true;
            return End;
        }

        protected override void Clear() => soul = null!;
    }

    /// <summary>Switches between full and half alpha every blink time, until stopped.</summary>
    sealed class Blinks : Routine<Blinks>
    {
        Souls soul = null!;
        float blinkTime, current;

        public static Blinks Of(Souls soul, float blinkTime)
        {
            var b = Take();
            b.soul = soul; b.blinkTime = blinkTime;
            return b;
        }

        protected override object? Step()
        {
            if (at == 0) { at = 1; current = soul.startAlpha; }
            current = current == soul.startAlpha ? soul.startAlpha * 0.5f : soul.startAlpha;
            soul.SetAlpha(current);
            return Wait.Seconds(blinkTime);
        }

        protected override void Clear() => soul = null!;
    }
}
