/*
 * Turns the animator's current state into part positions and glow, frame by frame. LateUpdate
 * reads the state name and times, picks a swing if the controller has no behaviours, and hands
 * over to PoseBiped or PoseHound, which place parts through Set and report a wanted glow. Set
 * works from the rest pose that Rest records once, so poses are absolute and do not build up over
 * frames. ApplyGlow then writes the smoothed glow to the renderers' materials. Parts must be
 * assigned before Start or ResetPose, whichever comes first.
 */
using System.Numerics;
using Dashblade.Engine.Animation;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Enemies;

namespace Dashblade.Game.Art;

/// <summary>Places an enemy's parts every frame from its animator's state and time: a lean back and a
/// raised weapon in the wind-up, a snap on the strike, a recoil on a hit, a guard, a fall. The weapon (or
/// the jaws) glows hot red to orange while the enemy is about to strike or striking. The swing follows
/// "attackAnimID" (picked by the kind's attack chooser, or here on entering the wind-up when it has none).</summary>
public sealed class EnemyPose : Behaviour
{
    /// <summary>
    /// The values index parts, restPos, restRot and memos, and Count sizes all four, so it must
    /// stay last.
    /// </summary>
    public enum Part { Hips, Head, ArmL, ArmR, LegL, LegR, Head2, Head3, Tail, Count }

    /// <summary>Four-legged (the hound): arms are the front legs, legs the back legs.</summary>
    public bool quadruped;
    /// <summary>Strides per second while walking.</summary>
    public float strideRate = 1.6f;
    /// <summary>Leg swing in degrees while walking.</summary>
    public float stride = 32f;
    /// <summary>Attack swings to choose from (attackAnimID 0 .. count - 1).</summary>
    public int attackVariants = 3;
    public Animator? animator;
    /// <summary>
    /// Empty slots are allowed: Rest, ResetPose and Set skip them, so a biped can leave Head2,
    /// Head3 and Tail unset.
    /// </summary>
    public readonly Transform?[] parts = new Transform?[(int)Part.Count];
    /// <summary>Renderers that glow with the danger colour (the weapon, or the heads).</summary>
    public readonly List<MeshRenderer> glowRenderers = new();

    readonly Vector3[] restPos = new Vector3[(int)Part.Count];
    readonly Quaternion[] restRot = new Quaternion[(int)Part.Count];
    readonly PoseMemo[] memos = new PoseMemo[(int)Part.Count];
    /// <summary>
    /// Holds the name object seen last frame; the empty start value makes the first state count as
    /// newly entered.
    /// </summary>
    string lastState = "";
    /// <summary>
    /// The first is the current strength, the second the strength last written to the materials.
    /// Comparing both with zero lets LateUpdate write one final zero and then leave the materials
    /// alone.
    /// </summary>
    float glow, appliedGlow;
    /// <summary>
    /// Set once Death has lasted over 0.6 seconds with the glow out. The falls end at 0.55 and 0.5
    /// seconds, so the last pose is already in place; a change of state clears it.
    /// </summary>
    bool settled;
    bool rested;

    /// <summary>Switch poses off everywhere (headless measuring runs that draw nothing).</summary>
    public static bool Enabled = true;

    protected override void Start()
    {
        animator ??= gameObject.GetComponentInParent<Animator>();
        Rest();
    }

    void Rest()
    {
        if (rested) return;
        // Recording only once matters: a second pass would take an already posed body as its rest
        // pose.
        rested = true;
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p == null) continue;
            restPos[i] = p.localPosition;
            restRot[i] = p.localRotation;
        }
    }

    /// <summary>Back to the rest pose with no glow (a body handed out again by the pool).</summary>
    public void ResetPose()
    {
        // The pool may call this before Start has run, so the rest pose is recorded here if it has
        // not been yet.
        Rest();
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p == null) continue;
            p.localPosition = restPos[i];
            p.localRotation = restRot[i];
        }
        glow = 0;
        lastState = "";
        settled = false;
        // ApplyGlow returns early while there are no renderers. A value above zero then makes
        // LateUpdate keep calling it, so a renderer added later still gets its glow written.
        appliedGlow = 1;
        ApplyGlow(0);
    }

    /// <summary>
    /// Angles are degrees and offsets are local units, both relative to rest. An argument left out
    /// means zero, so it brings that axis back to rest.
    /// </summary>
    void Set(Part part, float rx, float ry = 0, float rz = 0, float dx = 0, float dy = 0, float dz = 0)
    {
        var t = parts[(int)part];
        if (t == null) return;
        int i = (int)part;
        // Taken by reference so that Keep updates the array element and not a copy of it.
        ref var memo = ref memos[i];
        if (memo.Holds(t, restPos[i], rx, ry, rz, dx, dy, dz)) return;
        // With the turn on the right, it happens about the part's own resting axes. If only the
        // offset changed, the rotation is not computed again.
        if (!memo.HoldsTurn(t, rx, ry, rz)) t.localRotation = restRot[i] * Turn(rx, ry, rz);
        t.localPosition = restPos[i] + new Vector3(dx, dy, dz);
        memo.Keep(t, restPos[i], rx, ry, rz, dx, dy, dz);
    }

    /// <summary>The Euler rotation (z, then x, then y), composed only from the axes that turn: most pose
    /// angles are a single pitch, and this runs for every part of every enemy each frame.</summary>
    static Quaternion Turn(float rx, float ry, float rz)
    {
        // Quaternions use half the angle: rx = 90 alone gives about (0.707, 0, 0, 0.707). Each
        // later axis is multiplied on the left and so acts after the earlier ones; with all angles
        // zero the identity is returned.
        var q = Quaternion.Identity;
        if (rz != 0) { var (sz, cz) = MathF.SinCos(rz * (Mathx.Deg2Rad * 0.5f)); q = new Quaternion(0, 0, sz, cz); }
        if (rx != 0) { var (sx, cx) = MathF.SinCos(rx * (Mathx.Deg2Rad * 0.5f)); q = new Quaternion(sx, 0, 0, cx) * q; }
        if (ry != 0) { var (sy, cy) = MathF.SinCos(ry * (Mathx.Deg2Rad * 0.5f)); q = new Quaternion(0, sy, 0, cy) * q; }
        return q;
    }

    static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    /// <summary>
    /// Fast at first, then slowing: 0.5 gives 0.75, and anything from 1 up gives 1.
    /// </summary>
    static float EaseOut(float v) { v = Clamp01(v); return 1 - (1 - v) * (1 - v); }

    protected override void LateUpdate()
    {
        if (!Enabled || animator == null) return;
        var state = animator.currentStateName;
        float ts = animator.timeInState, t = animator.normalizedTime;
        // Compares string objects, not text, so an equal name held in a different object would
        // count as a new state.
        if (!ReferenceEquals(state, lastState)) settled = false;
        else if (settled) return; // a finished fall holds still: nothing to place
        // For attackVariants = 3 the bounds passed are 0 and 2; a count of zero or less still
        // gives 0 and 0.
        if (!ReferenceEquals(state, lastState))
        {
            // A kind whose controller carries an attack chooser has picked already; any other picks here.
            if (state == "WindUp" && !(animator.controller?.HasBehaviours ?? false))
                animator.SetInteger(EnemyKit.AttackAnimID, Rand.Range(0, Math.Max(1, attackVariants) - 1));
            lastState = state;
        }
        // Read after the pick above, so a new swing already counts in the frame the wind-up
        // begins.
        int variant = animator.GetInteger(EnemyKit.AttackAnimID);

        float targetGlow = 0;
        if (quadruped) PoseHound(state, ts, t, variant, ref targetGlow);
        else PoseBiped(state, ts, t, variant, ref targetGlow);

        // The glow snaps on and fades off quickly, so the strike reads but the recovery is calm.
        glow = targetGlow > glow ? targetGlow : MathF.Max(targetGlow, glow - Time.deltaTime * 4f);
        // Fading at 4 per second, a full glow is gone in a quarter of a second.
        if (glow > 0 || appliedGlow > 0) ApplyGlow(ts);
        // Once the body has finished falling and its glow is out, the pose stays as it is.
        if (state == "Death" && ts > 0.6f && glow == 0) settled = true;
    }

    void PoseBiped(string state, float ts, float t, int variant, ref float g)
    {
        switch (state)
        {
            case "Moving":
            {
                // One full stride takes 1 / strideRate seconds, 0.625 at the default. The absolute
                // value below lifts the hips twice per stride, once for each step.
                float s = MathF.Sin(ts * strideRate * MathF.Tau);
                Set(Part.Hips, 8, 0, 0, 0, MathF.Abs(s) * 0.05f);
                Set(Part.LegL, stride * s); Set(Part.LegR, -stride * s);
                Set(Part.ArmL, -0.6f * stride * s, 0, -6);
                Set(Part.ArmR, -38 + 8 * s, 0, 6);
                Set(Part.Head, -4);
                break;
            }
            case "WindUp":
            {
                // The raise is complete at about 71% of the wind-up (1 / 1.4) and is held from
                // there, trembling by up to 2 degrees.
                float k = EaseOut(t * 1.4f), shiver = MathF.Sin(ts * 70f) * 2f * k;
                Set(Part.Hips, -16 * k + shiver * 0.3f, -12 * k);
                // Goes from -38, the middle of the arm's idle and walking swing, to -165, where
                // the overhead strike starts; changing one of these angles alone would make the
                // arm jump.
                Set(Part.ArmR, -38 - 127 * k + shiver, 0, 12 * k);
                Set(Part.ArmL, -40 * k, 0, -20 * k);
                Set(Part.LegL, -16 * k); Set(Part.LegR, 16 * k);
                Set(Part.Head, -8 * k);
                g = 0.35f + 0.65f * k;
                break;
            }
            case "Attack":
            {
                // The strike lands within 0.12 seconds and is held for the rest of the state; at
                // 0.06 seconds k is already 0.75.
                float k = EaseOut(ts / 0.12f);
                if (variant == 1)
                {
                    // A sideways cut: the arm stays level while the hips sweep from -70 to 60
                    // degrees and carry it round.
                    Set(Part.Hips, 14 * k, -70 + 130 * k);
                    Set(Part.ArmR, -95, 0, 10);
                }
                else if (variant == 2)
                {
                    Set(Part.Hips, 24 * k);
                    // A thrust: the arm's angle is fixed and it slides 0.35 forward.
                    Set(Part.ArmR, -92, 0, 0, 0, 0, 0.35f * k);
                }
                else
                {
                    // The overhead chop, used for 0 and for any number other than 1 or 2. Hips and
                    // arm begin at the wind-up's end angles, -16 and -165.
                    Set(Part.Hips, -16 + 38 * k);
                    Set(Part.ArmR, -165 + 135 * k);
                }
                Set(Part.ArmL, 30 * k, 0, -25);
                Set(Part.LegL, -32); Set(Part.LegR, 26);
                Set(Part.Head, 6);
                g = 1;
                break;
            }
            case "Damage":
            {
                float r = 1 - Clamp01(t);
                // Squaring makes the recoil ease off quickly: halfway through the state only a
                // quarter of it is left.
                r *= r;
                Set(Part.Hips, -30 * r, 10 * r, 0, 0, -0.05f * r, -0.15f * r);
                Set(Part.ArmL, -20 * r, 0, -45 * r);
                Set(Part.ArmR, -25, 0, 35 * r);
                Set(Part.Head, -24 * r, 0, 10 * r);
                Set(Part.LegL, -10 * r); Set(Part.LegR, 12 * r);
                break;
            }
            case "Block":
            {
                float shiver = MathF.Sin(ts * 40f) * 1.5f;
                Set(Part.Hips, 8, 0, 0, 0, -0.08f);
                Set(Part.ArmR, -82 + shiver, 0, 58);
                Set(Part.ArmL, -62, 0, -30);
                Set(Part.LegL, -18); Set(Part.LegR, 18);
                Set(Part.Head, 6);
                break;
            }
            case "Death":
            {
                float k = Clamp01(ts / 0.55f);
                // Squaring makes the fall speed up: at half its time k is 0.25 and the body has
                // tipped 21.5 degrees of 86.
                k *= k;
                // The drop is a share of the hips' resting height, so short and tall bodies both
                // sink in proportion.
                var hipsRest = restPos[(int)Part.Hips].Y;
                Set(Part.Hips, -86 * k, 0, 8 * k, 0, -hipsRest * 0.62f * k, -0.45f * k);
                Set(Part.ArmL, -60 * k, 0, -70 * k);
                Set(Part.ArmR, -40 * k, 0, 75 * k);
                Set(Part.Head, -30 * k);
                Set(Part.LegL, -50 * k); Set(Part.LegR, -30 * k);
                break;
            }
            // Also catches any state name not listed above.
            default: // idle
            {
                float b = MathF.Sin(ts * 0.7f * MathF.Tau);
                Set(Part.Hips, 3, 0, 0, 0, b * 0.015f);
                Set(Part.ArmL, 4 + b * 2, 0, -8);
                Set(Part.ArmR, -38 + b * 2, 0, 6);
                Set(Part.LegL, 0); Set(Part.LegR, 0);
                Set(Part.Head, b * 2);
                break;
            }
        }
    }

    void PoseHound(string state, float ts, float t, int variant, ref float g)
    {
        switch (state)
        {
            case "Moving":
            {
                // The right legs run 0.8 radians ahead of the left, about an eighth of a stride,
                // so the feet do not land in pairs.
                float ph = ts * strideRate * MathF.Tau, s = MathF.Sin(ph), c = MathF.Sin(ph + 0.8f);
                Set(Part.Hips, 5 * MathF.Sin(2 * ph), 0, 0, 0, MathF.Abs(s) * 0.06f);
                Set(Part.ArmL, -stride * s); Set(Part.ArmR, -stride * c);
                Set(Part.LegL, stride * s); Set(Part.LegR, stride * c);
                Set(Part.Head, 6 * s); Set(Part.Head2, 6 * c, -6); Set(Part.Head3, -6 * c, 6);
                Set(Part.Tail, -10 * s);
                break;
            }
            case "WindUp":
            {
                float k = EaseOut(t * 1.3f), snarl = MathF.Sin(ts * 50f) * 3f * k;
                Set(Part.Hips, -15 * k, 0, 0, 0, 0.1f * k, -0.1f * k);
                Set(Part.Head, -28 * k + snarl);
                Set(Part.Head2, -20 * k, -45 * k, 0);
                Set(Part.Head3, -20 * k, 45 * k, 0);
                Set(Part.ArmL, -28 * k); Set(Part.ArmR, -22 * k);
                Set(Part.LegL, 14 * k); Set(Part.LegR, 14 * k);
                Set(Part.Tail, -30 * k);
                g = 0.35f + 0.65f * k;
                break;
            }
            case "Attack":
            {
                float k = EaseOut(ts / 0.1f);
                // Variant 1 only adds a sway of up to 10 degrees; the other numbers share the
                // plain lunge.
                Set(Part.Hips, 12 * k, variant == 1 ? 10 * MathF.Sin(ts * 30) : 0, 0, 0, 0.05f);
                Set(Part.Head, 22 * k); Set(Part.Head2, 16 * k, -20); Set(Part.Head3, 16 * k, 20);
                Set(Part.ArmL, -62 * k); Set(Part.ArmR, -56 * k);
                Set(Part.LegL, 42 * k); Set(Part.LegR, 38 * k);
                Set(Part.Tail, 20);
                g = 1;
                break;
            }
            case "Damage":
            {
                // The same fading recoil as the biped's. The tail is not set here or in Death and
                // keeps its last angle.
                float r = 1 - Clamp01(t);
                r *= r;
                Set(Part.Hips, -14 * r, 0, 18 * r, 0, 0, -0.2f * r);
                Set(Part.Head, -30 * r); Set(Part.Head2, -20 * r, -30 * r); Set(Part.Head3, -20 * r, 30 * r);
                Set(Part.ArmL, 20 * r); Set(Part.ArmR, 10 * r);
                Set(Part.LegL, 0); Set(Part.LegR, 0);
                break;
            }
            case "Block":
            {
                float snarl = MathF.Sin(ts * 45f) * 2f;
                Set(Part.Hips, 8, 0, 0, 0, -0.2f);
                Set(Part.Head, 18 + snarl); Set(Part.Head2, 14, -35); Set(Part.Head3, 14, 35);
                Set(Part.ArmL, -30); Set(Part.ArmR, -30);
                Set(Part.LegL, 30); Set(Part.LegR, 30);
                Set(Part.Tail, 25);
                break;
            }
            case "Death":
            {
                float k = Clamp01(ts / 0.5f);
                k *= k;
                var hipsRest = restPos[(int)Part.Hips].Y;
                // Rolls onto the side by 84 degrees while the hips sink by half their resting
                // height.
                Set(Part.Hips, 0, 0, 84 * k, 0, -hipsRest * 0.5f * k);
                Set(Part.Head, 30 * k); Set(Part.Head2, 20 * k, -20 * k); Set(Part.Head3, 40 * k, 20 * k);
                Set(Part.ArmL, -40 * k); Set(Part.ArmR, -20 * k);
                Set(Part.LegL, 30 * k); Set(Part.LegR, 50 * k);
                break;
            }
            default:
            {
                float b = MathF.Sin(ts * 0.9f * MathF.Tau);
                Set(Part.Hips, 0, 0, 0, 0, b * 0.02f);
                // Different signs and sizes keep the three heads from nodding in unison.
                Set(Part.Head, b * 4); Set(Part.Head2, -b * 4, -8); Set(Part.Head3, b * 3, 8);
                Set(Part.ArmL, 0); Set(Part.ArmR, 0); Set(Part.LegL, 0); Set(Part.LegR, 0);
                Set(Part.Tail, b * 12);
                break;
            }
        }
    }

    void ApplyGlow(float ts)
    {
        if (glowRenderers.Count == 0) return;
        float pulse = 0.5f + 0.5f * MathF.Sin(ts * 18f);
        var danger = Color.Lerp(EnemyLooks.DangerHot, EnemyLooks.DangerWarm, pulse);
        // At zero glow this is plain white whatever the pulse, which restores the material's
        // normal tint.
        var c = Color.Lerp(Color.white, danger, glow);
        appliedGlow = glow;
        for (int i = 0; i < glowRenderers.Count; i++)
        {
            var m = glowRenderers[i].material;
            // A material that has been switched to the dissolve shader keeps its own colour and
            // emission.
            if (m == null || m.shader == ShaderKind.Dissolve) continue;
            m.color = c;
            m.emission = glow * 0.9f;
        }
    }
}
