using System.Numerics;
using Dashblade.Engine.Core;

namespace Dashblade.Game.Art;

/// <summary>Where the ninja's parts are in one moment: Euler degrees per joint (z, then x, then y), the body's
/// offset and turn about a pivot height. Joint conventions: a positive x swings a hanging limb backwards
/// and leans the torso forward; a negative z lifts the left arm outwards, a positive z the right.</summary>
public struct NinjaPose
{
    public Vector3 rootOffset, rootEuler;
    /// <summary>Height of the point the whole body turns about (0 the feet, about 0.5 a tucked roll).</summary>
    public float pivotY;
    public Vector3 hips, torso, head;
    public Vector3 armL, foreL, handL, armR, foreR, handR;
    public Vector3 legL, shinL, legR, shinR;

    public static NinjaPose Lerp(in NinjaPose a, in NinjaPose b, float t)
    {
        t = Mathx.Clamp01(t);
        NinjaPose p;
        p.rootOffset = Vector3.Lerp(a.rootOffset, b.rootOffset, t);
        p.rootEuler = Vector3.Lerp(a.rootEuler, b.rootEuler, t);
        p.pivotY = a.pivotY + (b.pivotY - a.pivotY) * t;
        p.hips = Vector3.Lerp(a.hips, b.hips, t);
        p.torso = Vector3.Lerp(a.torso, b.torso, t);
        p.head = Vector3.Lerp(a.head, b.head, t);
        p.armL = Vector3.Lerp(a.armL, b.armL, t);
        p.foreL = Vector3.Lerp(a.foreL, b.foreL, t);
        p.handL = Vector3.Lerp(a.handL, b.handL, t);
        p.armR = Vector3.Lerp(a.armR, b.armR, t);
        p.foreR = Vector3.Lerp(a.foreR, b.foreR, t);
        p.handR = Vector3.Lerp(a.handR, b.handR, t);
        p.legL = Vector3.Lerp(a.legL, b.legL, t);
        p.shinL = Vector3.Lerp(a.shinL, b.shinL, t);
        p.legR = Vector3.Lerp(a.legR, b.legR, t);
        p.shinR = Vector3.Lerp(a.shinR, b.shinR, t);
        return p;
    }
}

/// <summary>The ninja's poses as functions of the animator state and its normalised time. Every state
/// reads from above: drawn blades out to the sides at rest, trailing on the run, swept back in the dash.</summary>
public static class NinjaPoses
{
    static Vector3 V(float x, float y, float z) => new(x, y, z);
    static float Ease(float t) { t = Mathx.Clamp01(t); return t * t * (3 - 2 * t); }
    static float EaseOut(float t) { t = Mathx.Clamp01(t); return 1 - (1 - t) * (1 - t); }
    static float Seg(float t, float from, float to) => Mathx.InverseLerp(from, to, t);

    /// <summary>Standing with both swords drawn, held low and out to the sides.</summary>
    public static NinjaPose Idle(float time)
    {
        float breathe = MathF.Sin(time * MathF.Tau * 0.5f);
        var p = default(NinjaPose);
        p.rootOffset = V(0, -0.02f + 0.015f * breathe, 0);
        p.hips = V(0, 8, 0);
        p.torso = V(10 + breathe, -10, 0);
        p.head = V(-8, 4, 0);
        p.armL = V(-28, 0, -28);
        p.foreL = V(-48, 0, 0);
        p.handL = V(25, -25, 0);
        p.armR = V(-20, 0, 32);
        p.foreR = V(-44, 0, 0);
        p.handR = V(20, 25, 0);
        p.legL = V(-14, -10, -8);
        p.shinL = V(18, 0, 0);
        p.legR = V(12, 8, 8);
        p.shinR = V(14, 0, 0);
        return p;
    }

    /// <summary>Standing with the swords sheathed: the arms at the sides.</summary>
    public static NinjaPose StandSheathed(float time)
    {
        float breathe = MathF.Sin(time * MathF.Tau * 0.4f);
        var p = default(NinjaPose);
        p.rootOffset = V(0, 0.01f * breathe, 0);
        p.torso = V(3 + breathe, 0, 0);
        p.armL = V(0, 0, -8);
        p.foreL = V(-12, 0, 0);
        p.armR = V(0, 0, 8);
        p.foreR = V(-12, 0, 0);
        p.legL = V(-2, 0, -3);
        p.legR = V(2, 0, 3);
        return p;
    }

    /// <summary>The run: leaning in, legs cycling, both blades trailing behind. One cycle is two steps.</summary>
    public static NinjaPose Move(float t)
    {
        float ph = t * MathF.Tau;
        float s = MathF.Sin(ph), c = MathF.Cos(ph);
        var p = default(NinjaPose);
        p.rootOffset = V(0, -0.06f + 0.05f * MathF.Abs(c), 0);
        p.hips = V(0, 8 * s, 0);
        p.torso = V(26, -6 * s, 0);
        p.head = V(-18, 4 * s, 0);
        p.armL = V(58 + 8 * s, 0, -22);
        p.foreL = V(-12, 0, 0);
        p.handL = V(20, 0, -10);
        p.armR = V(58 - 8 * s, 0, 22);
        p.foreR = V(-12, 0, 0);
        p.handR = V(20, 0, 10);
        p.legL = V(-42 * s, 0, -2);
        p.shinL = V(30 + 35 * MathF.Max(0, -c), 0, 0);
        p.legR = V(42 * s, 0, 2);
        p.shinR = V(30 + 35 * MathF.Max(0, c), 0, 0);
        return p;
    }

    /// <summary>The dash: a low forward lunge, front knee bent, back leg long, both blades swept back.</summary>
    public static NinjaPose Dash(float t)
    {
        float k = EaseOut(Seg(t, 0, 0.35f));
        var p = default(NinjaPose);
        p.rootOffset = V(0, -0.32f * k, 0.1f * k);
        p.hips = V(0, 10 * k, 0);
        p.torso = V(42 * k, -6 * k, 0);
        p.head = V(-30 * k, 4 * k, 0);
        p.armL = V(-20 + 66 * k, 0, -18 - 16 * k);
        p.foreL = V(-30 + 30 * k, 0, 0);
        p.handL = V(10 * k, 0, -12 * k);
        p.armR = V(-20 + 66 * k, 0, 18 + 16 * k);
        p.foreR = V(-30 + 30 * k, 0, 0);
        p.handR = V(10 * k, 0, 12 * k);
        p.legL = V(-72 * k, 0, -6 * k);
        p.shinL = V(78 * k, 0, 0);
        p.legR = V(48 * k, 0, 6 * k);
        p.shinR = V(12 * k, 0, 0);
        return p;
    }

    /// <summary>One of the dash's eight slashes: the same low lunge below the waist, a different cut above it.
    /// Each snaps from its starting guard to the end of the cut in the first third of the dash and holds there.</summary>
    public static NinjaPose Slash(int id, float t)
    {
        var p = Dash(t);
        if (id <= 0 || id >= 8) return p;
        float k = EaseOut(Seg(t, 0, 0.32f));
        float lean = 42 * EaseOut(Seg(t, 0, 0.35f));
        switch (id)
        {
            case 1: // overhead cut: the right blade comes down from high, the left trails back
                p.torso = V(lean - 10 + 16 * k, -8, 0);
                p.armR = V(-165 + 90 * k, 0, 14 + 30 * k);
                p.foreR = V(-25 + 20 * k, 0, 0);
                p.handR = V(-20, 0, 8);
                p.armL = V(20 + 15 * k, 0, -60);
                p.foreL = V(-15, 0, 0);
                p.handL = V(-30, 0, -10);
                break;
            case 2: // flat sweep: the body unwinds and the right blade crosses in front at chest height
                p.torso = V(lean * 0.7f, 40 - 80 * k, 0);
                p.armR = V(-82, 0, 75 - 105 * k);
                p.foreR = V(-5, 0, 0);
                p.handR = V(0, 0, 20 - 30 * k);
                p.armL = V(25, 0, -55);
                p.foreL = V(-20, 0, 0);
                break;
            case 3: // cross cut: both blades start crossed high and split out low to the sides
                p.torso = V(lean * 0.8f, 0, 0);
                p.armL = V(-115 + 150 * k, 0, 25 - 80 * k);
                p.armR = V(-115 + 150 * k, 0, -25 + 80 * k);
                p.foreL = V(-20, 0, 0); p.foreR = V(-20, 0, 0);
                p.handL = V(10, 0, -10 * k); p.handR = V(10, 0, 10 * k);
                break;
            case 4: // thrust: the right blade drives straight ahead, the left held back for balance
                p.torso = V(lean + 6 * k, 18 * k, 0);
                p.armR = V(-40 - 75 * k, 0, 12 - 4 * k);
                p.foreR = V(-40 + 40 * k, 0, 0);
                p.handR = V(-10 * k, 0, 0);
                p.armL = V(35 * k, 0, -55);
                p.foreL = V(-25, 0, 0);
                p.handL = V(-35, 0, -10);
                break;
            case 5: // reverse sweep low: the body twists the other way and both blades rake past the knees
                p.torso = V(lean + 8, -35 + 70 * k, 0);
                p.armL = V(-70 + 10 * k, 0, -65 + 40 * k);
                p.armR = V(-60 + 10 * k, 0, 60 - 20 * k);
                p.foreL = V(-10, 0, 0); p.foreR = V(-10, 0, 0);
                p.handL = V(-25, 0, -15); p.handR = V(-25, 0, 15);
                break;
            case 6: // left-led thrust: the mirror of the right thrust
                p.torso = V(lean + 6 * k, -18 * k, 0);
                p.armL = V(-40 - 75 * k, 0, -12 + 4 * k);
                p.foreL = V(-40 + 40 * k, 0, 0);
                p.handL = V(-10 * k, 0, 0);
                p.armR = V(35 * k, 0, 55);
                p.foreR = V(-25, 0, 0);
                p.handR = V(-35, 0, 10);
                break;
            case 7: // rising cut: the right blade sweeps up from behind the hip to high in front
                p.torso = V(lean - 12 * k, 10, 0);
                p.head = V(-36 * k, 4, 0);
                p.armR = V(45 - 185 * k, 0, 20 + 10 * k);
                p.foreR = V(-10, 0, 0);
                p.handR = V(20 - 40 * k, 0, 10);
                p.armL = V(20, 0, -45 - 10 * k);
                p.foreL = V(-20, 0, 0);
                break;
        }
        return p;
    }

    /// <summary>The hit: thrown back with the arms flung wide, then gathering itself.</summary>
    public static NinjaPose Hit(float t)
    {
        float k = t < 0.2f ? EaseOut(t / 0.2f) : 1 - Ease(Seg(t, 0.2f, 1f));
        var idle = Idle(t);
        var p = idle;
        p.rootOffset = idle.rootOffset + V(0, -0.03f * k, -0.22f * k);
        p.torso = idle.torso + V(-38 * k, 12 * k, 0);
        p.head = idle.head + V(-22 * k, 0, 8 * k);
        p.armL = idle.armL + V(-30 * k, 0, -45 * k);
        p.armR = idle.armR + V(-20 * k, 0, 50 * k);
        p.foreL = idle.foreL + V(20 * k, 0, 0);
        p.foreR = idle.foreR + V(20 * k, 0, 0);
        p.legL = idle.legL + V(-20 * k, 0, 0);
        p.shinL = idle.shinL + V(20 * k, 0, 0);
        return p;
    }

    /// <summary>The four deaths: 1 falls backwards, 2 buckles and falls on its face, 3 kneels and topples
    /// sideways, 4 spins and slumps down sitting.</summary>
    public static NinjaPose Death(int which, float t)
    {
        var p = default(NinjaPose);
        switch (which)
        {
            case 1:
            {
                float k = Ease(Seg(t, 0.05f, 0.55f));
                float bounce = MathF.Sin(Seg(t, 0.55f, 0.75f) * MathF.PI) * 4;
                p.rootEuler = V(-84 * k + bounce, 0, 0);
                p.rootOffset = V(0, 0.22f * k, 0);
                p.torso = V(-10 * k, 0, 0);
                p.head = V(-20 * k, 15 * k, 0);
                p.armL = V(-70 * k, 0, -75 * k);
                p.armR = V(-60 * k, 0, 80 * k);
                p.foreL = V(-20, 0, 0); p.foreR = V(-20, 0, 0);
                p.legL = V(-25 * k, 0, -12 * k); p.shinL = V(35 * k, 0, 0);
                p.legR = V(-5 * k, 0, 10 * k); p.shinR = V(10 * k, 0, 0);
                break;
            }
            case 2:
            {
                float buckle = Ease(Seg(t, 0, 0.3f));
                float fall = Ease(Seg(t, 0.25f, 0.7f));
                p.rootOffset = V(0, -0.35f * buckle * (1 - fall) + 0.22f * fall, 0.1f * fall);
                p.rootEuler = V(84 * fall, 0, 0);
                p.torso = V(20 * buckle - 10 * fall, 0, 0);
                p.head = V(10 * buckle, -40 * fall, 0);
                p.armL = V(-60 * buckle - 110 * fall, 0, -30);
                p.armR = V(-60 * buckle - 104 * fall, 0, 38);
                p.foreL = V(-30, 0, 0); p.foreR = V(-30, 0, 0);
                p.legL = V(-40 * buckle * (1 - fall), 0, -4); p.shinL = V(70 * buckle * (1 - fall) + 15 * fall, 0, 0);
                p.legR = V(-20 * buckle * (1 - fall), 0, 6); p.shinR = V(50 * buckle * (1 - fall) + 25 * fall, 0, 0);
                break;
            }
            case 3:
            {
                float kneel = Ease(Seg(t, 0, 0.35f));
                float topple = Ease(Seg(t, 0.45f, 0.85f));
                p.rootOffset = V(0, -0.48f * kneel + 0.45f * topple, 0);
                p.rootEuler = V(0, 0, 82 * topple);
                p.pivotY = 0.4f * topple;
                p.torso = V(30 * kneel, 0, -10 * topple);
                p.head = V(35 * kneel, 0, 0);
                p.armL = V(-10 - 70 * topple, 0, -15 + 5 * topple); p.armR = V(-10 * kneel, 0, 10 + 20 * topple);
                p.foreL = V(-25, 0, 0); p.foreR = V(-40 * kneel, 0, 0);
                p.legL = V(-90 * kneel, 0, -6); p.shinL = V(95 * kneel, 0, 0);
                p.legR = V(-10 * kneel, 0, 8); p.shinR = V(100 * kneel, 0, 0);
                break;
            }
            default:
            {
                float spin = EaseOut(Seg(t, 0, 0.5f));
                float slump = Ease(Seg(t, 0.3f, 0.8f));
                p.rootEuler = V(0, 200 * spin, 0);
                p.rootOffset = V(0, -0.72f * slump, 0);
                p.torso = V(48 * slump, 0, 8 * slump);
                p.head = V(40 * slump, 0, 12 * slump);
                p.armL = V(-20 * slump, 0, -45 * spin - 28 * slump);
                p.armR = V(-15 * slump, 0, 45 * spin + 25 * slump);
                p.foreL = V(-15 + 15 * slump, 0, 0); p.foreR = V(-15 + 15 * slump, 0, 0);
                p.legL = V(-86 * slump, -14 * slump, 0); p.shinL = V(10 * slump, 0, 0);
                p.legR = V(-82 * slump, 16 * slump, 0); p.shinR = V(20 * slump, 0, 0);
                break;
            }
        }
        return p;
    }

    /// <summary>The revive: a tucked forward roll from the floor up onto the feet.</summary>
    public static NinjaPose Revive(float t)
    {
        float roll = Ease(Seg(t, 0.2f, 0.7f));
        float stand = Ease(Seg(t, 0.7f, 1f));
        var idle = Idle(0);
        var ball = default(NinjaPose);
        ball.rootOffset = V(0, -0.36f, 0.6f * roll);
        ball.pivotY = 0.9f;
        // Tucked from the start, so the blend out of any fall gathers into the ball first.
        ball.rootEuler = V(360 * roll, 0, 0);
        ball.torso = V(70, 0, 0);
        ball.head = V(40, 0, 0);
        ball.armL = V(-60, 0, -20); ball.foreL = V(-70, 0, 0);
        ball.armR = V(-60, 0, 20); ball.foreR = V(-70, 0, 0);
        ball.legL = V(-110, 0, -6); ball.shinL = V(130, 0, 0);
        ball.legR = V(-105, 0, 6); ball.shinR = V(125, 0, 0);
        if (stand <= 0) return ball;
        ball.rootEuler = V(0, 0, 0);
        ball.rootOffset = V(0, -0.36f, 0.6f);
        idle.rootOffset += V(0, 0, 0.6f * (1 - stand));
        return NinjaPose.Lerp(ball, idle, stand);
    }

    /// <summary>Getting up for a restart: a crouch that rises to the sheathed stand.</summary>
    public static NinjaPose GetUp(float t)
    {
        var crouch = StandSheathed(0);
        crouch.rootOffset = V(0, -0.34f, 0);
        crouch.torso = V(35, 0, 0);
        crouch.head = V(15, 0, 0);
        crouch.armL = V(-35, 0, -18); crouch.foreL = V(-30, 0, 0);
        crouch.armR = V(-35, 0, 18); crouch.foreR = V(-30, 0, 0);
        crouch.legL = V(-80, 0, -8); crouch.shinL = V(110, 0, 0);
        crouch.legR = V(-30, 0, 8); crouch.shinR = V(115, 0, 0);
        return NinjaPose.Lerp(crouch, StandSheathed(0), Ease(Seg(t, 0.15f, 1f)));
    }

    /// <summary>Sitting cross-legged with the swords on the back, breathing slowly.</summary>
    public static NinjaPose Sitting(float time)
    {
        float breathe = MathF.Sin(time * MathF.Tau * 0.3f);
        var p = default(NinjaPose);
        p.rootOffset = V(0, -0.74f, 0);
        p.torso = V(6 + 1.5f * breathe, 0, 0);
        p.head = V(8, 0, 0);
        p.armL = V(-30, 0, -14); p.foreL = V(-55, 0, 0);
        p.armR = V(-30, 0, 14); p.foreR = V(-55, 0, 0);
        p.legL = V(-84, -42, 0); p.shinL = V(168, 0, 0);
        p.legR = V(-84, 42, 0); p.shinR = V(168, 0, 0);
        return p;
    }

    /// <summary>Rising from the seat to a sheathed stand.</summary>
    public static NinjaPose StandUp(float t) => NinjaPose.Lerp(Sitting(0), StandSheathed(0), Ease(t));

    /// <summary>Sitting down after sheathing.</summary>
    public static NinjaPose Sit(float t) => NinjaPose.Lerp(StandSheathed(0), Sitting(0), Ease(t));

    /// <summary>Reaching over the shoulders for the hilts, then sweeping both blades down to the ready stance.</summary>
    public static NinjaPose Unsheath(float t) => DrawOrSheath(t);

    /// <summary>Blades up and over the shoulders into their sheaths, then the arms down.</summary>
    public static NinjaPose Sheath(float t) => DrawOrSheath(1 - t);

    /// <summary>From the sheathed stand (t 0) up to the hilts over the shoulders (t 0.4) and down to the drawn stance (t 1).</summary>
    static NinjaPose DrawOrSheath(float t)
    {
        var reach = StandSheathed(0);
        reach.armL = V(-165, 0, -22); reach.foreL = V(-70, 0, 0); reach.handL = V(0, 0, 0);
        reach.armR = V(-165, 0, 22); reach.foreR = V(-70, 0, 0); reach.handR = V(0, 0, 0);
        reach.head = V(-6, 0, 0);
        var ready = Idle(0);
        if (t < 0.4f) return NinjaPose.Lerp(StandSheathed(0), reach, Ease(t / 0.4f));
        return NinjaPose.Lerp(reach, ready, Ease(Seg(t, 0.4f, 1f)));
    }

    /// <summary>The victory pose: the right blade raised high, the left held low and out.</summary>
    public static NinjaPose Victory(float time)
    {
        float sway = MathF.Sin(time * MathF.Tau * 0.5f);
        var p = Idle(time);
        p.torso = V(-4, -8, 0);
        p.head = V(-14 + sway, 0, 0);
        p.armR = V(-168, 0, 12); p.foreR = V(-8, 0, 0); p.handR = V(0, 0, 0);
        p.armL = V(-10, 0, -40); p.foreL = V(-35, 0, 0); p.handL = V(20, -30, 0);
        p.legL = V(-10, 0, -10); p.legR = V(8, 0, 10);
        return p;
    }

    /// <summary>The pose of an animator state at a normalised time; <paramref name="seconds"/> drives loops that breathe.</summary>
    public static NinjaPose Evaluate(string state, float normalizedTime, float seconds)
    {
        float t = normalizedTime;
        float once = Mathx.Clamp01(t);
        float loop = t - MathF.Floor(t);
        switch (state)
        {
            case "Move": return Move(loop);
            case "Dash": case "Dash0": return Dash(once);
            case "Dash1": return Slash(1, once);
            case "Dash2": return Slash(2, once);
            case "Dash3": return Slash(3, once);
            case "Dash4": return Slash(4, once);
            case "Dash5": return Slash(5, once);
            case "Dash6": return Slash(6, once);
            case "Dash7": return Slash(7, once);
            case "Hit": return Hit(once);
            case "Death1": return Death(1, once);
            case "Death2": return Death(2, once);
            case "Death3": return Death(3, once);
            case "Death4": return Death(4, once);
            case "Revive": return Revive(once);
            case "GetUp": return GetUp(once);
            case "Sitting":
            case "IdleSeated": return Sitting(seconds);
            case "StandUp": return StandUp(once);
            case "Unsheath": return Unsheath(once);
            case "Victory": return Victory(seconds);
            case "Sheath": return Sheath(once);
            case "Sit": return Sit(once);
            default: return Idle(seconds);
        }
    }
}
