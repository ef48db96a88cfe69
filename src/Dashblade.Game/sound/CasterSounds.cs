using Dashblade.Engine.Audio;
using static Dashblade.Game.Sound.SampleClips;

namespace Dashblade.Game.Sound;

/// <summary>The own clips of the Dragore, the lizard and the witch, synthesized once: the Dragore's roar
/// and the rush of its breath, the lizard's wet lash, the witch's rising incantation. Bodies low and short,
/// magic shimmering; peaks normalised to about -2 dBFS.</summary>
public static class CasterSounds
{
    static AudioClip? roar, fire, lash, cast;

    /// <summary>A deep chesty roar that swells and breaks into a rasp.</summary>
    public static AudioClip DragoreRoar => roar ??= Make("dragoreRoar", 1.2f, 31, (t, n, s) =>
    {
        float vib = 1 + 0.05f * MathF.Sin(MathF.Tau * 6 * t);
        float f = (62 + 30 * MathF.Sin(MathF.PI * t / 1.2f)) * vib;
        float g = Saw(s.ph1 += f / Rate) + 0.6f * Saw(s.ph2 += f * 1.51f / Rate);
        s.lp += (g * 0.5f + n * (0.25f + 0.5f * t) - s.lp) * 0.09f;
        return s.lp * Env(t, 0.12f, 1.2f);
    });

    /// <summary>The breath: a roaring rush of flame with crackles, about as long as the fire burns.</summary>
    public static AudioClip DragoreFire => fire ??= Make("dragoreFire", 1.9f, 32, (t, n, s) =>
    {
        s.lp += (n - s.lp) * 0.18f;
        s.hp = s.lp - s.ph3; s.ph3 += (s.lp - s.ph3) * 0.02f;
        float crackle = n > 0.985f ? n * 2.2f : 0;
        float rumble = 0.35f * MathF.Sin(MathF.Tau * 48 * t + MathF.Sin(MathF.Tau * 3 * t));
        return (s.hp * 1.2f + crackle * 0.4f + rumble) * Env(t, 0.08f, 1.9f);
    });

    /// <summary>The tongue: a wet hiss and a snap.</summary>
    public static AudioClip LizardLash => lash ??= Make("lizardLash", 0.42f, 33, (t, n, s) =>
    {
        s.hp = n - s.lp; s.lp += (n - s.lp) * 0.35f;
        float hiss = s.hp * Env(t, 0.02f, 0.3f) * 0.6f;
        float snap = t > 0.08f && t < 0.1f ? n * 1.8f : 0;
        float wet = 0.3f * MathF.Sin(MathF.Tau * (320 - 500 * t) * t) * Env(t, 0.01f, 0.25f);
        return hiss + snap + wet;
    });

    /// <summary>The incantation: a shimmering chord that rises as her arms go up.</summary>
    public static AudioClip WitchCast => cast ??= Make("witchCast", 1.6f, 34, (t, n, s) =>
    {
        float rise = 1 + 0.5f * t / 1.6f;
        float a = MathF.Sin(s.ph1 += MathF.Tau * 440 * rise / Rate);
        float b = MathF.Sin(s.ph2 += MathF.Tau * 659 * rise / Rate);
        float c = MathF.Sin(s.ph3 += MathF.Tau * 880 * rise * (1 + 0.01f * MathF.Sin(MathF.Tau * 5 * t)) / Rate);
        float shimmer = 0.5f + 0.5f * MathF.Sin(MathF.Tau * 11 * t);
        s.lp += (n - s.lp) * 0.05f;
        return ((a + b) * 0.35f + c * 0.25f * shimmer + s.lp * 0.3f) * Env(t, 0.4f, 1.6f);
    });
}
