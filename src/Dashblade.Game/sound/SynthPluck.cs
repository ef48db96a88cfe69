namespace Dashblade.Game.Sound;

/// <summary>Plucked strings (Karplus-Strong): a noise burst circulating in a tuned delay line whose
/// averaging filter takes the highs away, note by note, like a koto or shamisen string.</summary>
internal static class SynthPluck
{
    [ThreadStatic] static float[]? line;

    /// <summary>Adds a plucked note into <paramref name="dst"/> (mono, or the two channels of interleaved stereo
    /// with a pan from -1 to 1).</summary>
    public static void Pluck(float[] dst, int rate, float start, float hz, float amp, float seconds,
        float brightness = 0.5f, float decay = 0.996f, uint seed = 1, int channels = 1, float pan = 0f)
    {
        var rng = new SynthNoise(seed);
        double period = rate / (double)hz;
        int n = (int)period;
        if (n < 2) return;
        line ??= new float[4096];
        if (line.Length < n + 2) line = new float[n + 2];
        var d = line;
        // Excitation: noise smoothed by the pick's softness, minus its mean so no DC circulates.
        float lp = 0, mean = 0;
        float soft = 1f - Math.Clamp(brightness, 0.05f, 1f);
        for (int i = 0; i < n; i++) { lp += (rng.White() - lp) * (1f - soft * 0.9f); d[i] = lp; mean += lp; }
        mean /= n;
        for (int i = 0; i < n; i++) d[i] -= mean;
        // The fractional part of the period is made up by a first-order allpass in the loop.
        double frac = period - n;
        float c = (float)((1 - frac) / (1 + frac));
        float apX = 0, apY = 0;
        int total = (int)(seconds * rate);
        int i0 = (int)(start * rate);
        float gl = channels == 2 ? MathF.Sqrt(0.5f * (1 - pan)) : 1f, gr = MathF.Sqrt(0.5f * (1 + pan));
        int p = 0;
        float prev = 0;
        float fadeLen = Math.Min(0.05f * rate, total * 0.3f);
        for (int k = 0; k < total; k++)
        {
            int o = i0 + k;
            if (o * channels >= dst.Length) break;
            float cur = d[p];
            float avg = (cur + prev) * 0.5f * decay;
            prev = cur;
            float y = c * (avg - apY) + apX;
            apX = avg; apY = y;
            d[p] = y;
            if (++p >= n) p = 0;
            float rest = total - k;
            float g = amp * (rest < fadeLen ? rest / fadeLen : 1f);
            if (o < 0) continue;
            if (channels == 1) dst[o] += cur * g;
            else { dst[2 * o] += cur * g * gl; dst[2 * o + 1] += cur * g * gr; }
        }
    }
}
