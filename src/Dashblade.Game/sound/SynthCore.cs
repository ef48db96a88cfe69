namespace Dashblade.Game.Sound;

/// <summary>Small deterministic noise source for synthesis (xorshift), so every start makes the same sounds.</summary>
internal struct SynthNoise
{
    uint state;
    public SynthNoise(uint seed) { state = seed == 0 ? 0x9E3779B9u : seed * 2654435761u + 1; Next(); }
    public uint Next() { state ^= state << 13; state ^= state >> 17; state ^= state << 5; return state; }
    /// <summary>Uniform in [0, 1).</summary>
    public float Unit() => (Next() >> 8) * (1f / 16777216f);
    /// <summary>Uniform in [-1, 1).</summary>
    public float White() => Unit() * 2f - 1f;
    public float Range(float a, float b) => a + (b - a) * Unit();
}

/// <summary>A second-order filter section (the usual audio biquad forms).</summary>
internal struct Biquad
{
    float b0, b1, b2, a1, a2, z1, z2;

    public float Process(float x)
    {
        float y = b0 * x + z1;
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return y;
    }

    public void Reset() { z1 = z2 = 0; }

    static Biquad Make(double b0, double b1, double b2, double a0, double a1, double a2) => new()
    {
        b0 = (float)(b0 / a0), b1 = (float)(b1 / a0), b2 = (float)(b2 / a0), a1 = (float)(a1 / a0), a2 = (float)(a2 / a0),
    };

    static (double cos, double alpha) Prep(float hz, float q, int rate)
    {
        double w = 2 * Math.PI * Math.Clamp(hz, 1f, rate * 0.49f) / rate;
        return (Math.Cos(w), Math.Sin(w) / (2 * Math.Max(0.05f, q)));
    }

    public static Biquad LowPass(float hz, float q, int rate)
    {
        var (c, a) = Prep(hz, q, rate);
        return Make((1 - c) / 2, 1 - c, (1 - c) / 2, 1 + a, -2 * c, 1 - a);
    }

    public static Biquad HighPass(float hz, float q, int rate)
    {
        var (c, a) = Prep(hz, q, rate);
        return Make((1 + c) / 2, -(1 + c), (1 + c) / 2, 1 + a, -2 * c, 1 - a);
    }

    /// <summary>Band pass with a peak gain of 1.</summary>
    public static Biquad BandPass(float hz, float q, int rate)
    {
        var (c, a) = Prep(hz, q, rate);
        return Make(a, 0, -a, 1 + a, -2 * c, 1 - a);
    }

    /// <summary>Retunes a band pass in place (for sweeps), keeping its state.</summary>
    public void SetBandPass(float hz, float q, int rate)
    {
        var f = BandPass(hz, q, rate);
        b0 = f.b0; b1 = f.b1; b2 = f.b2; a1 = f.a1; a2 = f.a2;
    }

    public void SetLowPass(float hz, float q, int rate)
    {
        var f = LowPass(hz, q, rate);
        b0 = f.b0; b1 = f.b1; b2 = f.b2; a1 = f.a1; a2 = f.a2;
    }
}

/// <summary>Building blocks shared by the effect and music generators: buffers, envelopes, finishing.</summary>
internal static class Synth
{
    public const int Rate = 44100;
    public const float TwoPi = MathF.PI * 2f;

    public static float[] Buffer(float seconds, int rate = Rate) => new float[Math.Max(1, (int)(seconds * rate))];

    /// <summary>Attack-then-exponential-decay envelope at time t (seconds).</summary>
    public static float Env(float t, float attack, float decay)
    {
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>Smooth 0..1 rise (raised cosine).</summary>
    public static float Smooth(float x) => x <= 0 ? 0 : x >= 1 ? 1 : 0.5f - 0.5f * MathF.Cos(MathF.PI * x);

    public static float Db(float db) => MathF.Pow(10f, db / 20f);

    /// <summary>Soft saturation that keeps small signals linear.</summary>
    public static float Soft(float x)
    {
        // A rational tanh: the same knee, a fraction of the cost over minutes of music.
        if (x > 3f) return 1f;
        if (x < -3f) return -1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    /// <summary>Adds a decaying sine (a struck mode) with a start time, frequency, amplitude and decay.</summary>
    public static void Mode(float[] s, float start, float hz, float amp, float decay, float attack = 0.001f, int rate = Rate)
    {
        int i0 = Math.Max(0, (int)(start * rate));
        int end = Math.Min(s.Length, i0 + (int)(decay * 7f * rate) + 1);
        double w = 2 * Math.PI * hz / rate;
        // Recursive oscillator: cheap and exact for a fixed frequency.
        double c = 2 * Math.Cos(w), y1 = 0, y2 = -Math.Sin(w);
        float k = MathF.Exp(-1f / (decay * rate));
        float env = 1f;
        for (int i = i0; i < end; i++)
        {
            double y = c * y1 - y2; y2 = y1; y1 = y;
            float t = (i - i0) / (float)rate;
            float a = t < attack ? t / attack : 1f;
            s[i] += (float)y * amp * env * a;
            env *= k;
        }
    }

    /// <summary>Takes the air off the top (two-pole low pass, twice): the mix stays soft above 8 kHz.</summary>
    public static void Tame(float[] s, float hz = 8000f, int rate = Rate)
    {
        var a = Biquad.LowPass(hz, 0.7f, rate); var b = Biquad.LowPass(hz, 0.7f, rate);
        for (int i = 0; i < s.Length; i++) s[i] = b.Process(a.Process(s[i]));
    }

    /// <summary>Removes DC, fades both ends, and scales the peak to <paramref name="peakDb"/> dBFS.</summary>
    public static float[] Finish(float[] s, float peakDb = -2f, float fadeInMs = 3f, float fadeOutMs = 25f, int rate = Rate, int channels = 1)
    {
        RemoveDc(s, channels);
        int fi = Math.Min(s.Length / channels / 2, (int)(fadeInMs * 0.001f * rate));
        int fo = Math.Min(s.Length / channels / 2, (int)(fadeOutMs * 0.001f * rate));
        int frames = s.Length / channels;
        for (int n = 0; n < fi; n++) { float g = Smooth((float)n / fi); for (int c = 0; c < channels; c++) s[n * channels + c] *= g; }
        for (int n = 0; n < fo; n++) { float g = Smooth((float)n / fo); for (int c = 0; c < channels; c++) s[(frames - 1 - n) * channels + c] *= g; }
        for (int c = 0; c < channels; c++) { s[c] = 0; s[s.Length - channels + c] = 0; }
        Normalize(s, peakDb);
        return s;
    }

    /// <summary>Makes a seamless loop of <paramref name="loopFrames"/> from a longer buffer: the overshoot past the
    /// loop point is crossfaded into the head, so the end runs straight into the start.</summary>
    public static float[] Loop(float[] s, int loopFrames, int channels, float peakDb = -2f)
    {
        int frames = s.Length / channels;
        int x = Math.Min(frames - loopFrames, loopFrames / 2);
        var o = new float[loopFrames * channels];
        Array.Copy(s, o, o.Length);
        for (int n = 0; n < x; n++)
        {
            float t = (float)n / x;
            float gin = MathF.Sin(t * MathF.PI / 2), gout = MathF.Cos(t * MathF.PI / 2);
            for (int c = 0; c < channels; c++)
                o[n * channels + c] = s[n * channels + c] * gin + s[(loopFrames + n) * channels + c] * gout;
        }
        RemoveDc(o, channels);
        Normalize(o, peakDb);
        return o;
    }

    public static void RemoveDc(float[] s, int channels = 1)
    {
        for (int c = 0; c < channels; c++)
        {
            double sum = 0; int n = 0;
            for (int i = c; i < s.Length; i += channels) { sum += s[i]; n++; }
            float m = (float)(sum / Math.Max(1, n));
            for (int i = c; i < s.Length; i += channels) s[i] -= m;
        }
    }

    public static void Normalize(float[] s, float peakDb)
    {
        float p = 0;
        foreach (var v in s) p = Math.Max(p, Math.Abs(v));
        if (p < 1e-9f) return;
        float g = Db(peakDb) / p;
        for (int i = 0; i < s.Length; i++) s[i] *= g;
    }

    /// <summary>Mixes <paramref name="src"/> into <paramref name="dst"/> at a start time and gain.</summary>
    public static void Add(float[] dst, float[] src, float start, float gain, int rate = Rate)
    {
        int i0 = (int)(start * rate);
        for (int i = 0; i < src.Length && i0 + i < dst.Length; i++) if (i0 + i >= 0) dst[i0 + i] += src[i] * gain;
    }

    /// <summary>A soft hall: parallel damped combs into allpasses (Schroeder). Returns the wet signal.</summary>
    public static float[] Reverb(float[] x, float roomSeconds, float damping, int rate = Rate, float seedShift = 0f)
    {
        var wet = Combs(x, roomSeconds, damping, rate);
        Allpasses(wet, rate / 44100f * (1f + seedShift));
        return wet;
    }

    /// <summary>The same hall heard from two sides: one bank of combs, two different allpass chains.</summary>
    public static (float[] left, float[] right) ReverbStereo(float[] mono, float roomSeconds, float damping, int rate = Rate)
    {
        var l = Combs(mono, roomSeconds, damping, rate);
        var r = (float[])l.Clone();
        Allpasses(l, rate / 44100f);
        Allpasses(r, rate / 44100f * 1.083f);
        return (l, r);
    }

    static float[] Combs(float[] x, float roomSeconds, float damping, int rate)
    {
        int[] combs = { 1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617 };
        float scale = rate / 44100f;
        var wet = new float[x.Length];
        float fb = MathF.Exp(-3f * 0.035f / Math.Max(0.1f, roomSeconds)); // about roomSeconds to fall 60 dB
        foreach (int cl in combs)
        {
            int len = Math.Max(2, (int)(cl * scale));
            var buf = new float[len];
            int p = 0; float lp = 0;
            float g = MathF.Pow(fb, len / (0.035f * rate));
            for (int i = 0; i < x.Length; i++)
            {
                float y = buf[p];
                lp = y + (lp - y) * damping;
                buf[p] = x[i] + lp * g;
                wet[i] += y;
                if (++p == len) p = 0;
            }
        }
        return wet;
    }

    static void Allpasses(float[] wet, float scale)
    {
        int[] alls = { 556, 441, 341, 225 };
        foreach (int al in alls)
        {
            int len = Math.Max(2, (int)(al * scale));
            var buf = new float[len];
            int p = 0;
            for (int i = 0; i < wet.Length; i++)
            {
                float b = buf[p];
                float y = -wet[i] + b;
                buf[p] = wet[i] + b * 0.5f;
                wet[i] = y;
                if (++p == len) p = 0;
            }
        }
        for (int i = 0; i < wet.Length; i++) wet[i] *= 0.125f;
    }
}
