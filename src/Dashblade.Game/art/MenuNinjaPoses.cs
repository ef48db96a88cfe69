using System.Numerics;
using Dashblade.Engine.Animation;
using Dashblade.Engine.Core;

namespace Dashblade.Game.Art;

/// <summary>The menu ninja's clips: standing with the swords on its back, the leap up to the rafters,
/// sitting there, the fall and the landing. Built on the level ninja's own poses.</summary>
public static class MenuNinjaPoses
{
    static AnimatorController? controller;

    /// <summary>Seconds the ninja sits up in the rafters before its "jumpBack" event drops it down again.</summary>
    public const float SitSeconds = 6f;

    public static AnimatorController Controller => controller ??= Build();

    static AnimatorController Build()
    {
        var c = new AnimatorController("MenuNinja");
        var stand = c.AddState("Stand", 2.5f, true);
        c.AddState("Jump", 0.55f, false);
        c.AddState("Sitting", SitSeconds, false).AddEvent(0.999f, "jumpBack");
        c.AddState("Fall", 0.8f, true);
        var land = c.AddState("Land", 0.6f, false);
        land.To(stand).AfterExitTime(1f);
        c.defaultState = stand;
        return c;
    }

    public static NinjaPose Evaluate(string state, float normalizedTime, float seconds)
    {
        float once = Mathx.Clamp01(normalizedTime);
        switch (state)
        {
            case "Jump": return Jump(once);
            case "Sitting": return NinjaPoses.Sitting(seconds);
            case "Fall": return Fall(seconds);
            case "Land": return Land(once);
            default: return NinjaPoses.StandSheathed(seconds);
        }
    }

    static Vector3 V(float x, float y, float z) => new(x, y, z);
    static float Ease(float t) { t = Mathx.Clamp01(t); return t * t * (3 - 2 * t); }

    /// <summary>A deep crouch with the arms swung back: the wind-up of a leap and the catch of a landing.</summary>
    static NinjaPose Crouch()
    {
        var p = NinjaPoses.StandSheathed(0);
        p.rootOffset = V(0, -0.38f, 0);
        p.torso = V(34, 0, 0);
        p.head = V(-20, 0, 0);
        p.armL = V(40, 0, -18); p.foreL = V(-20, 0, 0);
        p.armR = V(40, 0, 18); p.foreR = V(-20, 0, 0);
        p.legL = V(-70, 0, -6); p.shinL = V(100, 0, 0);
        p.legR = V(-70, 0, 6); p.shinR = V(100, 0, 0);
        return p;
    }

    /// <summary>Stretched out in the air: arms thrown up, legs trailing.</summary>
    static NinjaPose Leap()
    {
        var p = NinjaPoses.StandSheathed(0);
        p.torso = V(-10, 0, 0);
        p.head = V(-18, 0, 0);
        p.armL = V(-160, 0, -20); p.foreL = V(-10, 0, 0);
        p.armR = V(-160, 0, 20); p.foreR = V(-10, 0, 0);
        p.legL = V(14, 0, -4); p.shinL = V(30, 0, 0);
        p.legR = V(-20, 0, 4); p.shinR = V(50, 0, 0);
        return p;
    }

    static NinjaPose Jump(float t) => t < 0.3f
        ? NinjaPose.Lerp(NinjaPoses.StandSheathed(0), Crouch(), Ease(t / 0.3f))
        : NinjaPose.Lerp(Crouch(), Leap(), Ease((t - 0.3f) / 0.35f));

    /// <summary>Dropping feet first, arms out for balance, the cloth fluttering.</summary>
    static NinjaPose Fall(float time)
    {
        float flutter = MathF.Sin(time * MathF.Tau * 3f) * 6f;
        var p = NinjaPoses.StandSheathed(0);
        p.torso = V(8, 0, 0);
        p.head = V(16, 0, 0);
        p.armL = V(-20, 0, -95 + flutter); p.foreL = V(-20, 0, 0);
        p.armR = V(-20, 0, 95 - flutter); p.foreR = V(-20, 0, 0);
        p.legL = V(-30, 0, -6); p.shinL = V(50, 0, 0);
        p.legR = V(-10, 0, 6); p.shinR = V(30, 0, 0);
        return p;
    }

    static NinjaPose Land(float t) => t < 0.25f
        ? NinjaPose.Lerp(Fall(0), Crouch(), Ease(t / 0.25f))
        : NinjaPose.Lerp(Crouch(), NinjaPoses.StandSheathed(0), Ease((t - 0.25f) / 0.75f));
}
