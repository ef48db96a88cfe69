using System.Numerics;
using Dashblade.Engine.Animation;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Enemies;

namespace Dashblade.Game.Art;

/// <summary>Poses the Dragore, the lizard warrior and the witch every frame from their animator's state and
/// time, and drives their effect meshes: the Dragore's flame cone (a faint warning on the floor while it
/// winds up, bright while it burns), the lizard's lashing tongue, the witch's raised arms and her shield
/// ring (gone once the shield breaks). Effect meshes are shown and hidden by scale and colour, never by
/// the renderer's enabled flag, which the hit blinking owns.</summary>
public sealed class CasterPose : Behaviour
{
    public enum Kind { Dragore, Lizard, Witch }
    public enum Part { Hips, Head, ArmL, ArmR, LegL, LegR, Tail, Tongue, Jaw, Count }

    public Kind kind;
    public Animator? animator;
    public float strideRate = 1.5f, stride = 28f;
    public readonly Transform?[] parts = new Transform?[(int)Part.Count];

    // Dragore: the flame cone and its floor wedge.
    public Dragore? dragore;
    public MeshRenderer? flameCone, flameWedge;
    // Witch: the shield's meshes and the spinning rune ring.
    public Witch? witch;
    public readonly List<MeshRenderer> shieldMeshes = new();
    public Transform? spinning;

    readonly Vector3[] restPos = new Vector3[(int)Part.Count];
    readonly Quaternion[] restRot = new Quaternion[(int)Part.Count];
    readonly Vector3[] restScale = new Vector3[(int)Part.Count];
    readonly PoseMemo[] memos = new PoseMemo[(int)Part.Count];
    bool rested;
    // A finished fall asks every joint for the same again each frame: once a whole pass of it wrote nothing,
    // the joints are left alone until the state changes (the fire, tongue and shield still run).
    string lastState = "";
    float lastTime;
    bool fallen;
    int writes;
    float coneLevel, wedgeLevel, shieldLevel = 1f, spin;

    protected override void Start()
    {
        animator ??= gameObject.GetComponentInParent<Animator>();
        Rest();
        if (kind == Kind.Dragore) ShowFire(0, 0, 0);
    }

    void Rest()
    {
        if (rested) return;
        rested = true;
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p == null) continue;
            restPos[i] = p.localPosition;
            restRot[i] = p.localRotation;
            restScale[i] = p.localScale;
        }
    }

    /// <summary>Back to the rest pose, effects hidden (a body handed out again by the pool).</summary>
    public void ResetPose()
    {
        Rest();
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p == null) continue;
            p.localPosition = restPos[i];
            p.localRotation = restRot[i];
            p.localScale = restScale[i];
        }
        coneLevel = wedgeLevel = 0;
        shieldLevel = 1f;
        fallen = false;
        lastState = "";
        lastTime = 0;
        ShowFire(0, 0, 0);
    }

    void Set(Part part, float rx, float ry = 0, float rz = 0, float dx = 0, float dy = 0, float dz = 0)
    {
        var t = parts[(int)part];
        if (t == null) return;
        int i = (int)part;
        ref var memo = ref memos[i];
        if (memo.Holds(t, restPos[i], rx, ry, rz, dx, dy, dz)) return;
        writes++;
        if (!memo.HoldsTurn(t, rx, ry, rz)) t.localRotation = restRot[i] * Mathx.Euler(rx, ry, rz);
        t.localPosition = restPos[i] + new Vector3(dx, dy, dz);
        memo.Keep(t, restPos[i], rx, ry, rz, dx, dy, dz);
    }

    void Stretch(Part part, float z)
    {
        var t = parts[(int)part];
        if (t == null) return;
        var s = restScale[(int)part];
        t.localScale = new Vector3(s.X, s.Y, s.Z * MathF.Max(0.001f, z));
    }

    static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    static float EaseOut(float v) { v = Clamp01(v); return 1 - (1 - v) * (1 - v); }

    protected override void LateUpdate()
    {
        if (!EnemyPose.Enabled || animator == null) return;
        var state = animator.currentStateName;
        float ts = animator.timeInState, t = animator.normalizedTime;
        // A new state, or the same one begun again (its clock went back), is posed afresh.
        if (!ReferenceEquals(state, lastState) || ts < lastTime) { fallen = false; lastState = state; }
        lastTime = ts;
        writes = 0;
        switch (kind)
        {
            case Kind.Dragore: PoseDragore(state, ts, t); break;
            case Kind.Lizard: PoseLizard(state, ts, t); break;
            default: PoseWitch(state, ts, t); break;
        }
    }

    // ---- shared walking, hit and fall ----

    void Walk(float ts, float lean)
    {
        float s = MathF.Sin(ts * strideRate * MathF.Tau);
        Set(Part.Hips, lean, 0, 3 * s, 0, MathF.Abs(s) * 0.05f);
        Set(Part.LegL, stride * s); Set(Part.LegR, -stride * s);
        Set(Part.ArmL, -0.6f * stride * s, 0, -8);
        Set(Part.ArmR, 0.6f * stride * s, 0, 8);
        Set(Part.Head, -lean * 0.5f);
        Set(Part.Tail, 0, 14 * s);
    }

    void Recoil(float t)
    {
        float r = 1 - Clamp01(t);
        r *= r;
        Set(Part.Hips, -28 * r, 10 * r, 0, 0, -0.05f * r, -0.18f * r);
        Set(Part.ArmL, -20 * r, 0, -45 * r);
        Set(Part.ArmR, -20 * r, 0, 45 * r);
        Set(Part.Head, -24 * r, 0, 10 * r);
        Set(Part.LegL, -10 * r); Set(Part.LegR, 12 * r);
        Set(Part.Tail, 0, 30 * r);
    }

    /// <summary>The fall, and the jaw's last angle with it (<paramref name="jaw"/>, or none for the witch).</summary>
    void Fall(float ts, float jaw = float.NaN)
    {
        if (fallen) return;
        FallPass(ts);
        if (!float.IsNaN(jaw)) Set(Part.Jaw, jaw);
        // From 0.55 s on every angle of the fall is at its end: a pass that then wrote nothing is final.
        if (ts > 0.6f && writes == 0) fallen = true;
    }

    void FallPass(float ts)
    {
        float k = Clamp01(ts / 0.55f);
        k *= k;
        var hipsRest = restPos[(int)Part.Hips].Y;
        Set(Part.Hips, -84 * k, 0, 10 * k, 0, -hipsRest * 0.6f * k, -0.45f * k);
        Set(Part.ArmL, -60 * k, 0, -70 * k);
        Set(Part.ArmR, -40 * k, 0, 75 * k);
        Set(Part.Head, -30 * k);
        Set(Part.LegL, -50 * k); Set(Part.LegR, -30 * k);
        Set(Part.Tail, 0, 40 * k);
    }

    void Idle(float ts)
    {
        float b = MathF.Sin(ts * 0.7f * MathF.Tau);
        Set(Part.Hips, 3, 0, 0, 0, b * 0.02f);
        Set(Part.ArmL, 4 + b * 2, 0, -10);
        Set(Part.ArmR, 4 - b * 2, 0, 10);
        Set(Part.LegL, 0); Set(Part.LegR, 0);
        Set(Part.Head, b * 3);
        Set(Part.Tail, 0, b * 10);
    }

    void Guard(float ts)
    {
        float shiver = MathF.Sin(ts * 40f) * 1.5f;
        Set(Part.Hips, 10, 0, 0, 0, -0.08f);
        Set(Part.ArmL, -70 + shiver, 0, -35);
        Set(Part.ArmR, -70 - shiver, 0, 35);
        Set(Part.LegL, -18); Set(Part.LegR, 18);
        Set(Part.Head, 8);
    }

    // ---- the Dragore ----

    void PoseDragore(string state, float ts, float t)
    {
        float cone = 0, wedge = 0;
        switch (state)
        {
            case "Moving": Walk(ts, 10); Set(Part.Jaw, 0); break;
            case "WindUp":
            {
                // Rears back and draws breath; the cone's footprint warms up on the floor where it will burn.
                float k = EaseOut(ts / 0.45f), heave = MathF.Sin(ts * 9f) * 3f * k;
                Set(Part.Hips, -18 * k + heave * 0.3f, 0, 0, 0, 0.04f * k, -0.08f * k);
                Set(Part.Head, -26 * k + heave);
                Set(Part.Jaw, 10 * k);
                Set(Part.ArmL, -30 * k, 0, -30 * k); Set(Part.ArmR, -30 * k, 0, 30 * k);
                Set(Part.LegL, -12 * k); Set(Part.LegR, 12 * k);
                Set(Part.Tail, 20 * k, 0);
                wedge = 0.12f + 0.28f * Clamp01(ts / 0.8f);
                break;
            }
            case "Attack":
            {
                // The breath: head thrust forward, jaw wide, the flame cone roaring ahead.
                float k = EaseOut(ts / 0.25f), roar = MathF.Sin(ts * 23f) * 2.5f;
                Set(Part.Hips, 16 * k, 0, 0, 0, 0, 0.1f * k);
                Set(Part.Head, 14 * k + roar);
                Set(Part.Jaw, 34 * k);
                Set(Part.ArmL, -20, 0, -40); Set(Part.ArmR, -20, 0, 40);
                Set(Part.LegL, -26); Set(Part.LegR, 22);
                Set(Part.Tail, -10, MathF.Sin(ts * 6f) * 12f);
                wedge = 0.4f;
                break;
            }
            case "Damage": Recoil(t); Set(Part.Jaw, 20); break;
            case "Block": Guard(ts); Set(Part.Jaw, 0); break;
            case "Death": Fall(ts, 25); break;
            default: Idle(ts); Set(Part.Jaw, 0); break;
        }
        if (dragore != null && dragore.FireShowing) { cone = 1f; wedge = 0.85f; }
        float dt = Time.deltaTime;
        coneLevel = cone > coneLevel ? MathF.Min(cone, coneLevel + dt * 6f) : MathF.Max(cone, coneLevel - dt * 4f);
        wedgeLevel = wedge > wedgeLevel ? MathF.Min(wedge, wedgeLevel + dt * 5f) : MathF.Max(wedge, wedgeLevel - dt * 3f);
        ShowFire(coneLevel, wedgeLevel, ts);
    }

    void ShowFire(float cone, float wedge, float ts)
    {
        float flicker = 0.85f + 0.15f * MathF.Sin(ts * 31f);
        if (flameCone != null)
        {
            flameCone.transform.localScale = cone > 0.01f ? new Vector3(0.6f + 0.4f * cone, 0.6f + 0.4f * cone, cone) : new Vector3(0.001f);
            var m = flameCone.material;
            if (m != null) m.color = Color.Lerp(EnemyLooks.DangerWarm, EnemyLooks.DangerHot, 0.25f).WithAlpha(0.8f * cone * flicker);
        }
        if (flameWedge != null)
        {
            flameWedge.transform.localScale = wedge > 0.01f ? Vector3.One : new Vector3(0.001f);
            var m = flameWedge.material;
            if (m != null) m.color = EnemyLooks.DangerHot.WithAlpha(wedge * (cone > 0.5f ? flicker : 1f));
        }
    }

    // ---- the lizard warrior ----

    void PoseLizard(string state, float ts, float t)
    {
        float tongue = 0.05f;
        switch (state)
        {
            case "Moving": Walk(ts, 14); Set(Part.Jaw, 0); break;
            case "WindUp":
            {
                float k = EaseOut(t * 1.3f), sway = MathF.Sin(ts * 30f) * 4f * k;
                Set(Part.Hips, -14 * k, sway, 0, 0, -0.1f * k);
                Set(Part.Head, -20 * k, -sway);
                Set(Part.Jaw, 18 * k);
                Set(Part.ArmL, -35 * k, 0, -40 * k); Set(Part.ArmR, -35 * k, 0, 40 * k);
                Set(Part.LegL, -20 * k); Set(Part.LegR, 20 * k);
                Set(Part.Tail, 25 * k, sway * 3);
                break;
            }
            case "Attack":
            {
                // The lash: the tongue snaps out in a tenth of a second, whips, and reels back in.
                float outK = EaseOut(ts / 0.1f), back = Clamp01((t - 0.7f) / 0.3f);
                tongue = MathF.Max(0.05f, outK * (1 - back * back)) * (1 + 0.05f * MathF.Sin(ts * 40f));
                Set(Part.Hips, 18 * outK * (1 - back));
                Set(Part.Head, 10 * outK * (1 - back), MathF.Sin(ts * 18f) * 4f);
                Set(Part.Jaw, 30 * (1 - back));
                Set(Part.ArmL, -10, 0, -50); Set(Part.ArmR, -10, 0, 50);
                Set(Part.LegL, -24); Set(Part.LegR, 20);
                Set(Part.Tail, -10, MathF.Sin(ts * 12f) * 20f);
                break;
            }
            case "Damage": Recoil(t); Set(Part.Jaw, 24); break;
            case "Block": Guard(ts); Set(Part.Jaw, 0); break;
            case "Death": Fall(ts, 30); break;
            default: Idle(ts); Set(Part.Jaw, 0); break;
        }
        Stretch(Part.Tongue, tongue);
    }

    // ---- the witch ----

    void PoseWitch(string state, float ts, float t)
    {
        switch (state)
        {
            case "Moving":
            {
                // She glides: little leg, a sway of the robe, arms trailing.
                float s = MathF.Sin(ts * strideRate * MathF.Tau);
                Set(Part.Hips, 8, 0, 4 * s, 0, 0.04f + 0.03f * MathF.Abs(s));
                Set(Part.LegL, 10 * s); Set(Part.LegR, -10 * s);
                Set(Part.ArmL, 20, 0, -18 - 4 * s); Set(Part.ArmR, 20, 0, 18 + 4 * s);
                Set(Part.Head, -4);
                break;
            }
            case "AboutToAttack":
            {
                // Both arms rise overhead and hold there while the spell is aimed (the animator freezes).
                float k = EaseOut(t / 0.42f), release = Clamp01((t - 0.5f) / 0.35f);
                float lift = k * (1 - release * 0.85f), tremble = MathF.Sin(ts * 50f) * 2f * lift;
                Set(Part.Hips, -10 * lift, 0, 0, 0, 0.05f * lift);
                Set(Part.ArmL, -165 * lift + 20 * release + tremble, 0, -22 * lift);
                Set(Part.ArmR, -165 * lift + 20 * release - tremble, 0, 22 * lift);
                Set(Part.Head, -18 * lift);
                Set(Part.LegL, 0); Set(Part.LegR, 0);
                break;
            }
            case "Damage": Recoil(Clamp01(ts / 0.5f)); break;
            case "Death": Fall(ts); break;
            default: Idle(ts); break;
        }

        float target = witch != null && witch.shieldActive && witch.isActiveAfterSpawn ? 1f : 0f;
        float dt = Time.deltaTime;
        shieldLevel = target > shieldLevel ? MathF.Min(1, shieldLevel + dt * 4f) : MathF.Max(0, shieldLevel - dt * 5f);
        spin += dt * 70f;
        if (spinning != null) spinning.localRotation = Mathx.Euler(0, spin, 0);
        float pulse = 0.8f + 0.2f * MathF.Sin(ts * 4f);
        for (int i = 0; i < shieldMeshes.Count; i++)
        {
            var r = shieldMeshes[i];
            float grow = shieldLevel < 1 ? 1f + (1f - shieldLevel) * 0.6f : 1f; // it bursts outward as it breaks
            r.transform.localScale = shieldLevel > 0.01f ? new Vector3(grow) : new Vector3(0.001f);
            var m = r.material;
            if (m != null) m.color = m.color.WithAlpha(shieldLevel * pulse * (i == 0 ? 0.2f : 0.9f));
        }
    }
}
