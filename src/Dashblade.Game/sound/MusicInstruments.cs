namespace Dashblade.Game.Sound;

/// <summary>The band: taiko drums, a breathy bamboo flute; the plucked strings are in <see cref="SynthPluck"/>.</summary>
internal static class MusicInstruments
{
    static void Put(float[] dst, int o, int channels, float v, float gl, float gr)
    {
        if (channels == 1) dst[o] += v;
        else { dst[2 * o] += v * gl; dst[2 * o + 1] += v * gr; }
    }

    // A round has hundreds of strokes of a few kinds: each kind is rendered once and then only mixed in.
    static readonly Dictionary<(int rate, float hz, float decay, int variant), float[]> strokes = new();

    static float[] Stroke(int rate, float hz, float decay, int variant)
    {
        var key = (rate, hz, decay, variant);
        lock (strokes) if (strokes.TryGetValue(key, out var cached)) return cached;
        var rng = new SynthNoise((uint)(variant * 7 + 3));
        var lp = Biquad.LowPass(1200, 0.7f, rate);
        var s = new float[(int)(decay * 5f * rate)];
        double ph = 0, ph2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            float f = hz * (1f + 0.9f * MathF.Exp(-t / 0.03f));
            ph += Synth.TwoPi * f / rate;
            ph2 += Synth.TwoPi * f * 1.59f / rate;
            float body = (MathF.Sin((float)ph) + 0.35f * MathF.Sin((float)ph2) * MathF.Exp(-t / 0.08f)) * Synth.Env(t, 0.0015f, decay);
            float slap = lp.Process(rng.White()) * Synth.Env(t, 0.0005f, 0.012f) * 0.9f;
            s[i] = Synth.Soft((body + slap) * 1.3f);
        }
        // Fade the very end so the stroke never stops on a step.
        int fade = Math.Min(s.Length, rate / 50);
        for (int i = 0; i < fade; i++) s[s.Length - 1 - i] *= i / (float)fade;
        lock (strokes) strokes[key] = s;
        return s;
    }

    /// <summary>A taiko stroke: the skin's falling boom and a slap of the stick. <paramref name="hz"/> about 50-90.</summary>
    public static void Taiko(float[] dst, int rate, float start, float amp, float hz, int channels, uint seed, float pan = 0f, float decay = 0.35f)
    {
        var s = Stroke(rate, hz, decay, (int)(seed % 3));
        int i0 = (int)(start * rate);
        float gl = MathF.Sqrt(0.5f * (1 - pan)), gr = MathF.Sqrt(0.5f * (1 + pan));
        int frames = dst.Length / channels;
        for (int i = 0; i < s.Length && i0 + i < frames; i++)
            if (i0 + i >= 0) Put(dst, i0 + i, channels, s[i] * amp, gl, gr);
    }

    /// <summary>A rim click ("ka"): a short woody knock.</summary>
    public static void TaikoRim(float[] dst, int rate, float start, float amp, int channels, uint seed, float pan = 0f)
    {
        var rng = new SynthNoise(seed);
        var bp = Biquad.BandPass(1900, 2.5f, rate);
        var top = Biquad.LowPass(5000, 0.7f, rate);
        int i0 = (int)(start * rate), n = (int)(0.06f * rate);
        float gl = MathF.Sqrt(0.5f * (1 - pan)), gr = MathF.Sqrt(0.5f * (1 + pan));
        int frames = dst.Length / channels;
        double ph = 0;
        for (int i = 0; i < n && i0 + i < frames; i++)
        {
            float t = i / (float)rate;
            ph += Synth.TwoPi * 820 / rate;
            float v = top.Process(bp.Process(rng.White()) * 2.5f + MathF.Sin((float)ph) * 0.6f) * Synth.Env(t, 0.0003f, 0.012f);
            if (i0 + i >= 0) Put(dst, i0 + i, channels, v * amp, gl, gr);
        }
    }

    /// <summary>A bamboo-flute note: a soft, hollow tone that swells in with a pitch scoop from below, breath
    /// noise around it, and a vibrato that grows as the note is held.</summary>
    public static void Flute(float[] dst, int rate, float start, float hz, float seconds, float amp, int channels, uint seed,
        float pan = 0f, float scoopCents = -60f, float breath = 0.35f)
    {
        var rng = new SynthNoise(seed);
        var bp = Biquad.BandPass(hz * 2f, 2.5f, rate);
        var hiss = Biquad.BandPass(Math.Min(hz * 5f, rate * 0.4f), 1.5f, rate);
        var top = Biquad.LowPass(4500, 0.7f, rate);
        int i0 = (int)(start * rate), n = (int)(seconds * rate);
        float gl = MathF.Sqrt(0.5f * (1 - pan)), gr = MathF.Sqrt(0.5f * (1 + pan));
        int frames = dst.Length / channels;
        double ph = 0;
        float vibHz = 5f + rng.Unit();
        float att = Math.Min(0.18f, seconds * 0.3f), rel = Math.Min(0.25f, seconds * 0.35f);
        float inc = 0, env = 0, b = 0;
        for (int i = 0; i < n && i0 + i < frames; i++)
        {
            if ((i & 15) == 0)
            {
                // Pitch, vibrato and loudness move slowly: worked out every 16 samples.
                float t = i / (float)rate;
                float scoop = MathF.Pow(2f, scoopCents / 1200f * MathF.Exp(-t / 0.07f));
                float vib = 1f + 0.006f * Synth.Smooth((t - 0.3f) / 0.6f) * MathF.Sin(Synth.TwoPi * vibHz * t);
                inc = Synth.TwoPi * hz * scoop * vib / rate;
                env = Synth.Smooth(t / att) * Synth.Smooth((seconds - t) / rel);
                // The breath is strongest at the attack, like the chiff of a bamboo flute.
                b = breath * (1f + 2f * MathF.Exp(-t / 0.08f));
            }
            ph += inc;
            if (ph > Synth.TwoPi) ph -= Synth.TwoPi;
            float s1 = MathF.Sin((float)ph), c1 = MathF.Cos((float)ph);
            float s2 = 2 * s1 * c1, c2 = 1 - 2 * s1 * s1;
            float s3 = s1 * (3 - 4 * s1 * s1), s4 = 2 * s2 * c2;
            float tone = s1 + 0.28f * s2 + 0.12f * s3 + 0.04f * s4;
            float w = rng.White();
            float air = top.Process(bp.Process(w) * 1.6f + hiss.Process(w) * 0.4f);
            float v = (tone * (1 - breath * 0.5f) + air * b) * env * amp;
            if (i0 + i >= 0) Put(dst, i0 + i, channels, v, gl, gr);
        }
    }
}
