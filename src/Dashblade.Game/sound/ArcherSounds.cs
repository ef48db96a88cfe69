using Dashblade.Engine.Audio;

namespace Dashblade.Game.Sound;

/// <summary>The archer's clips: the bow's creak as it draws, the twang of the release, the arrow striking
/// flesh, and striking wood or stone. Peaks about −2 dBFS.</summary>
public static class ArcherSounds
{
    static AudioClip? aim, shoot, impact, impactNoFlesh;
    const int R = Synth.Rate;

    public static AudioClip ArrowAim => aim ??= new AudioClip("arrowAim", Creak(), R, 1);
    public static AudioClip ArrowShoot => shoot ??= new AudioClip("arrowShoot", Twang(), R, 1);
    public static AudioClip ArrowImpact => impact ??= new AudioClip("arrowImpact", Thud(flesh: true), R, 1);
    public static AudioClip ArrowImpactNoFlesh => impactNoFlesh ??= new AudioClip("arrowImpactNoFlesh", Thud(flesh: false), R, 1);

    /// <summary>Wood and string stretching: a slow rising band of grainy noise with tiny stick-slip clicks.</summary>
    static float[] Creak()
    {
        var rng = new SynthNoise(41);
        float len = 0.55f;
        var s = Synth.Buffer(len);
        var bp = new Biquad();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)R;
            if ((i & 31) == 0) bp.SetBandPass(380 + 500 * t / len, 9f, R);
            float grain = MathF.Pow(MathF.Max(0, MathF.Sin(MathF.Tau * (38 + 30 * t) * t)), 12);
            s[i] = bp.Process(rng.White()) * (0.35f + 1.4f * grain) * Synth.Env(t, 0.05f, len);
        }
        return Synth.Finish(s, -3f, 3f, 60f);
    }

    /// <summary>A low plucked string with a short air rush after it.</summary>
    static float[] Twang()
    {
        float len = 0.42f;
        var s = Synth.Buffer(len);
        SynthPluck.Pluck(s, R, 0f, 118f, 0.9f, len, brightness: 0.7f, decay: 0.985f, seed: 5);
        SynthPluck.Pluck(s, R, 0f, 236f, 0.3f, 0.2f, brightness: 0.8f, decay: 0.98f, seed: 6);
        var rng = new SynthNoise(43);
        var bp = new Biquad();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)R;
            if ((i & 31) == 0) bp.SetBandPass(2200 - 1400 * t / len, 1.2f, R);
            s[i] += bp.Process(rng.White()) * 0.35f * Synth.Env(t, 0.02f, 0.25f);
        }
        Synth.Tame(s, 8000f);
        return Synth.Finish(s, -2f, 1f, 40f);
    }

    /// <summary>Flesh: a dull low thump. Wood or stone: a dry, bright knock with a short ring.</summary>
    static float[] Thud(bool flesh)
    {
        float len = flesh ? 0.3f : 0.35f;
        var s = Synth.Buffer(len);
        var rng = new SynthNoise(flesh ? 47u : 53u);
        var lp = Biquad.LowPass(flesh ? 500f : 2600f, 0.8f, R);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)R;
            s[i] = lp.Process(rng.White()) * MathF.Exp(-t / (flesh ? 0.05f : 0.02f));
        }
        if (flesh) Synth.Mode(s, 0f, 95f, 0.9f, 0.09f);
        else { Synth.Mode(s, 0f, 610f, 0.5f, 0.06f); Synth.Mode(s, 0f, 1430f, 0.25f, 0.04f); Synth.Mode(s, 0.004f, 180f, 0.4f, 0.05f); }
        return Synth.Finish(s, -2f, 0.5f, 30f);
    }
}
