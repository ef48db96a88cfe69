using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Particles;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Persistence;

namespace Dashblade.Game.Effects;

/// <summary>On the arena floor: the first time a blood spray's particles strike it, lays one decal there
/// (from the pool, in the spray's colour, a random shape and turn) and starts its fade.</summary>
public sealed class BloodOnGround : Behaviour
{
    /// <summary>The emitter whose strike is being handled.</summary>
    public ParticleEmitter? part;
    /// <summary>Runs of emitters that have already left a decal (a pooled spray is a new run each time it plays).
    /// Only the latest runs are remembered: a run is over within seconds, and an endless scene played again and
    /// again would otherwise keep one entry for every spray of the session.</summary>
    public readonly HashSet<int> instanceIDs = new(RunsRemembered + 1);
    readonly Queue<int> runOrder = new(RunsRemembered + 1);
    const int RunsRemembered = 1024;
    public Prefab? bloodSpritePrefab;
    public Sprite[] bloodSprites = Array.Empty<Sprite>();
    public bool bloodOff;
    /// <summary>Live decals kept at most; past this the oldest is taken up again (an endless round would
    /// otherwise pave the floor without end). Scene value.</summary>
    public int maxDecals = 320;
    /// <summary>Decals built with the scene (a three-minute trial lays about 180, one a kill; with continues
    /// up to the cap), so play does not build them. Scene value.</summary>
    public int prewarm = 320;

    const float DecalAlpha = 0.7f, DecalHeight = 0.05f, LargeSprayScale = 1.5f;
    const int LargeSprayParticles = 200;

    BloodFade?[] laid = Array.Empty<BloodFade?>();
    int[] laidSerials = Array.Empty<int>();
    int laidCount;
    bool listening, started;

    // The decal slots are made when the floor wakes (with the scene), not in the round's first frame; Start
    // makes them again only if the cap changed in between.
    protected override void Awake() => MakeSlots();

    void MakeSlots()
    {
        int n = Math.Max(1, maxDecals);
        if (laid.Length == n) return;
        laid = new BloodFade?[n];
        laidSerials = new int[n];
        if (fades.Length < n) Array.Resize(ref fades, n); // never grown in play
    }

    protected override void Start()
    {
        // Read once: a change of the setting reaches the floor at the next scene load.
        bloodOff = DataManager.instance != null && DataManager.instance.loadDataBool("BloodOff");
        MakeSlots();
        if (!bloodOff) Prewarm();
        started = true;
        Listen(true);
    }

    /// <summary>Builds the pooled decals ahead (the scene calls it while it is built; Start tops up what is missing).</summary>
    public void Prewarm()
    {
        if (bloodSpritePrefab != null) ObjectPool.Prewarm(bloodSpritePrefab, Math.Min(prewarm, maxDecals));
    }

    protected override void OnEnable() { if (started) Listen(true); }
    protected override void OnDisable() => Listen(false);
    protected override void OnDestroy() => Listen(false);

    void Listen(bool on)
    {
        if (on == listening) return;
        listening = on;
        if (on) ParticleSystemRunner.FloorStruck += OnParticleCollision;
        else ParticleSystemRunner.FloorStruck -= OnParticleCollision;
    }

    void OnParticleCollision(ParticleEmitter emitter, Vector3 point)
    {
        // Only blood sprays stain the floor (other effects may strike it too).
        if (bloodOff || emitter.look != ParticleLook.Blood) return;
        part = emitter;
        if (!instanceIDs.Add(emitter.playId)) return;
        runOrder.Enqueue(emitter.playId);
        if (runOrder.Count > RunsRemembered) instanceIDs.Remove(runOrder.Dequeue());

        Lay(point, emitter.startColor, emitter.maxParticles == LargeSprayParticles);
    }

    /// <summary>Lays one decal at a floor point in a spray's colour (alpha 0.7), a random shape and turn, and
    /// starts its fade; <paramref name="large"/> for the 200-particle spray's larger stain.</summary>
    public void Lay(Vector3 point, Color sprayColor, bool large)
    {
        if (bloodOff || bloodSpritePrefab == null) return;
        int turn = Rand.Range(0, 359);
        var go = ObjectPool.Spawn(bloodSpritePrefab, new Vector3(point.X, DecalHeight, point.Z), Mathx.Euler(90, turn, 0));
        var sr = go.GetComponent<SpriteRenderer>();
        if (sr != null)
        {
            if (bloodSprites.Length > 0) sr.sprite = bloodSprites[Rand.Range(0, bloodSprites.Length - 1)];
            sr.color = sprayColor.WithAlpha(DecalAlpha);
        }
        // Only the large spray leaves the larger stain: a re-used decal that was large once is set back to the
        // template's size, or a small spray would leave a large stain.
        go.transform.localScale = large ? new Vector3(LargeSprayScale) : Vector3.One;
        var fade = go.GetComponent<BloodFade>();
        if (fade == null) return;
        Keep(fade);
        fade.floor = this;
        StartFade(fade);
    }

    /// <summary>A running fade (or one that ended or was stopped, until this frame's pass takes it out).</summary>
    struct Fade
    {
        public BloodFade decal;
        public SpriteRenderer? sr;
        public bool running;
        public int startFrame;
        public float time, start, elapsed;
    }

    /// <summary>The fades, side by side (room for maxDecals made with the floor, never grown in play).</summary>
    Fade[] fades = new Fade[64];
    int fadeCount;

    /// <summary>The decal's entry in the fades, or -1 when it has none (its slot may be stale: taken since).</summary>
    int SlotOf(BloodFade d) => d.slot >= 0 && d.slot < fadeCount && fades[d.slot].decal == d ? d.slot : -1;

    internal bool IsFading(BloodFade d) => SlotOf(d) is int i and >= 0 && fades[i].running;

    /// <summary>Drops a fade still running (a decal re-used from the pool) and starts a new one: its first step now.</summary>
    internal void StartFade(BloodFade d)
    {
        int i = SlotOf(d);
        if (i >= 0) fades[i].running = false;
        if (d.gameObject.isDestroyed || !d.gameObject.activeInHierarchy) return;
        var sr = d.sr;
        if (sr == null) return;
        if (i < 0)
        {
            if (fadeCount == fades.Length) Array.Resize(ref fades, fades.Length * 2);
            i = fadeCount++;
            d.slot = i;
        }
        fades[i] = new Fade { decal = d, sr = sr, running = true, startFrame = Time.frameCount, time = d.fadeOutTime, start = sr.color.a };
        Step(ref fades[i]);
    }

    internal void StopFade(BloodFade d)
    {
        int i = SlotOf(d);
        if (i >= 0) fades[i].running = false;
    }

    /// <summary>Fades the decal's alpha to the faint stain over the time, a frame at a time.</summary>
    static void Step(ref Fade f)
    {
        var r = f.sr;
        if (r == null) { f.running = false; return; }
        if (f.elapsed <= f.time)
        {
            float k = f.time > 0f ? f.elapsed / f.time : 1f;
            r.color = r.color.WithAlpha(f.start + (BloodFade.Faint - f.start) * k);
            f.elapsed += Time.deltaTime;
            return;
        }
        r.color = r.color.WithAlpha(BloodFade.Faint);
        f.running = false;
    }

    protected override void Update()
    {
        int frame = Time.frameCount;
        for (int i = fadeCount - 1; i >= 0; i--)
        {
            ref var f = ref fades[i];
            // A fade started this frame has had its step; one switched off or destroyed is over.
            if (f.running && f.startFrame != frame) Step(ref f);
            if (f.running) continue;
            f.decal.slot = -1;
            int last = --fadeCount;
            if (i != last) { f = fades[last]; f.decal.slot = i; }
            fades[last] = default;
        }
    }

    /// <summary>Remembers a new decal; when the floor holds its most, the oldest still lying goes back to the pool.</summary>
    void Keep(BloodFade fade)
    {
        int slot = laidCount % laid.Length;
        var old = laid[slot];
        // The slot's decal is taken up only if it is still the one laid there (not returned and re-used since).
        if (old != null && old != fade && old.laidSerial == laidSerials[slot] && old.gameObject.activeSelf)
            ObjectPool.Return(old.gameObject);
        laidCount++;
        fade.laidSerial = laidCount;
        laid[slot] = fade;
        laidSerials[slot] = laidCount;
    }
}
