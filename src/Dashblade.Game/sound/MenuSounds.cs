using Dashblade.Engine.Audio;

namespace Dashblade.Game.Sound;

/// <summary>The altar's own sounds: a trial orb wakes with a rising pentatonic shimmer over a soft breath of
/// air; the endless orb answers lower, with a long temple-bell hum.</summary>
public static class MenuSounds
{
    const int Rate = 44100;
    static AudioClip? orb, endless;

    public static AudioClip OrbAwaken => orb ??= new AudioClip("orbAwaken", Shimmer(2.2f, 440f, new[] { 0f, 2f, 4f, 7f, 9f, 12f }), Rate);
    public static AudioClip EndlessAwaken => endless ??= new AudioClip("endlessAwaken", Shimmer(3.2f, 220f, new[] { 0f, 7f, 12f, 14f, 19f }), Rate);

    /// <summary>Notes (semitones above the root) entering one after another, each a soft bell; under them a
    /// rising breath of filtered noise. Peaks near -2 dBFS.</summary>
    static float[] Shimmer(float seconds, float root, float[] steps)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n];
        var rng = new Random(7);
        float low = 0, band = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float v = 0;
            for (int k = 0; k < steps.Length; k++)
            {
                float start = k * 0.12f;
                float tt = t - start;
                if (tt < 0) continue;
                float f = root * MathF.Pow(2f, steps[k] / 12f);
                float env = MathF.Min(1f, tt / 0.015f) * MathF.Exp(-tt / 0.9f);
                v += env * (MathF.Sin(MathF.Tau * f * tt) + 0.3f * MathF.Sin(MathF.Tau * f * 2.01f * tt) + 0.12f * MathF.Sin(MathF.Tau * f * 3.98f * tt));
            }
            // A breath of air that swells and fades: noise through a gentle band pass.
            float noise = (float)(rng.NextDouble() * 2 - 1);
            low += (noise - low) * 0.08f;
            band += (low - band) * 0.02f;
            float swell = MathF.Sin(MathF.PI * Math.Clamp(t / seconds, 0f, 1f));
            v = v * 0.22f + (low - band) * 1.6f * swell;
            s[i] = v;
        }
        float peak = 1e-6f;
        foreach (var x in s) peak = MathF.Max(peak, MathF.Abs(x));
        float gain = 0.79f / peak;
        // A short fade-out so the clip never ends on a click.
        int tail = Rate / 20;
        for (int i = 0; i < n; i++)
        {
            float fade = i > n - tail ? (float)(n - i) / tail : 1f;
            s[i] *= gain * fade;
        }
        return s;
    }
}
