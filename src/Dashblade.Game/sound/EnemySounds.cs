using Dashblade.Engine.Audio;
using static Dashblade.Game.Sound.SampleClips;

namespace Dashblade.Game.Sound;

/// <summary>The enemies' own clips, synthesized once: the lunge whoosh, the roars and the ogre's fuse and
/// blast. Bodies low and short, steel bright and short; peaks normalised to about -2 dBFS.</summary>
public static class EnemySounds
{
    static AudioClip? whoosh, heavyWhoosh, rattle, houndRoar, ogreGrunt, ogreFuse;

    public static AudioClip Whoosh => whoosh ??= Make("enemyWhoosh", 0.28f, 11, (t, n, s) =>
    {
        float env = Env(t, 0.03f, 0.28f);
        s.lp += (n - s.lp) * (0.08f + 0.5f * t / 0.28f);
        return s.lp * env;
    });

    public static AudioClip HeavyWhoosh => heavyWhoosh ??= Make("enemyHeavyWhoosh", 0.4f, 12, (t, n, s) =>
    {
        float env = Env(t, 0.06f, 0.4f);
        s.lp += (n - s.lp) * 0.05f;
        return (s.lp * 1.4f + 0.25f * MathF.Sin(MathF.Tau * (70 - 40 * t) * t)) * env;
    });

    /// <summary>The skeleton's dry bone rattle as it raises its blade.</summary>
    public static AudioClip BoneRattle => rattle ??= Make("skeletonRattle", 0.45f, 13, (t, n, s) =>
    {
        float clicks = MathF.Pow(MathF.Max(0, MathF.Sin(MathF.Tau * 26 * t)), 18);
        s.hp = n - s.lp; s.lp += (n - s.lp) * 0.3f;
        return s.hp * clicks * Env(t, 0.01f, 0.45f) + 0.15f * MathF.Sin(MathF.Tau * 180 * t) * Env(t, 0.01f, 0.15f);
    });

    /// <summary>The hound's three-throated roar: three detuned growls over a breathy rasp.</summary>
    public static AudioClip HoundRoar => houndRoar ??= Make("houndRoar", 1.0f, 14, (t, n, s) =>
    {
        float vib = 1 + 0.06f * MathF.Sin(MathF.Tau * 7 * t);
        float g = Saw(s.ph1 += 92 * vib / Rate) + Saw(s.ph2 += 118 * vib / Rate) + Saw(s.ph3 += 151 * vib / Rate);
        s.lp += (g * 0.33f + n * 0.5f - s.lp) * 0.12f;
        return s.lp * Env(t, 0.08f, 1.0f) * (0.7f + 0.3f * MathF.Sin(MathF.Tau * 13 * t));
    });

    /// <summary>The ogre's grunt through its own source when it stops to swing.</summary>
    public static AudioClip OgreGrunt => ogreGrunt ??= Make("ogreGrunt", 0.6f, 15, (t, n, s) =>
    {
        float f = 70 + 25 * MathF.Sin(MathF.PI * t / 0.6f);
        float g = Saw(s.ph1 += f / Rate);
        s.lp += (g + n * 0.3f - s.lp) * 0.07f;
        return s.lp * 1.6f * Env(t, 0.05f, 0.6f);
    });

    /// <summary>The ogre's remains: a rising fizz, then the blast two seconds in.</summary>
    public static AudioClip OgreFuse => ogreFuse ??= Make("ogreFuse", 3.2f, 16, (t, n, s) =>
    {
        float fuse = t < 2f ? n * 0.25f * (t / 2f) * (0.6f + 0.4f * MathF.Sin(MathF.Tau * 31 * t)) : 0;
        float bt = t - 2f;
        float boom = 0;
        if (bt >= 0)
        {
            s.lp += (n - s.lp) * MathF.Max(0.01f, 0.25f * MathF.Exp(-bt * 3f));
            boom = s.lp * 2.2f * MathF.Exp(-bt * 2.2f) + 0.8f * MathF.Sin(MathF.Tau * (55 - 20 * bt) * bt) * MathF.Exp(-bt * 4f);
        }
        return fuse + boom;
    });
}
