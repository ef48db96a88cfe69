namespace Dashblade.Game.Sound;

/// <summary>Metal: sword clashes, drawing and sheathing, the gong, the witch's shield and the reaper's scythe.</summary>
internal static class SoundSteel
{
    const int R = Synth.Rate;

    /// <summary>Steel on steel: a sharp click, then the inharmonic ring of two blades, each clash tuned apart.</summary>
    public static float[] Clash(int variant)
    {
        var rng = new SynthNoise((uint)(101 + variant * 7919));
        float len = 0.45f + 0.05f * (variant % 4);
        var s = Synth.Buffer(len);
        // The strike: a 4 ms crack of bright noise.
        var hp = Biquad.HighPass(2500, 0.7f, R);
        var lp = Biquad.LowPass(9000, 0.7f, R);
        int crack = (int)(0.004f * R);
        for (int i = 0; i < crack * 3; i++)
        {
            float e = MathF.Exp(-i / (float)crack);
            s[i] += lp.Process(hp.Process(rng.White())) * e * 0.8f;
        }
        // Two blades ringing: bar-like mode ratios, each blade slightly detuned so the ring beats.
        float[] ratios = { 1f, 2.76f, 5.40f, 8.93f };
        float[] baseHz = { 1180, 1420, 1630, 1290, 1870, 1520, 1060, 1740 };
        for (int blade = 0; blade < 2; blade++)
        {
            float f0 = baseHz[variant % 8] * (blade == 0 ? 1f : rng.Range(1.23f, 1.41f));
            for (int m = 0; m < ratios.Length; m++)
            {
                float hz = f0 * ratios[m] * rng.Range(0.985f, 1.015f);
                if (hz > 10500) continue;
                float amp = (blade == 0 ? 0.5f : 0.35f) / (1 + m * 0.8f);
                float decay = (0.13f + 0.04f * (variant % 3)) / (1 + m * 0.9f) * (hz > 7000 ? 0.4f : 1f);
                Synth.Mode(s, 0.0005f, hz, amp, decay);
                Synth.Mode(s, 0.0005f, hz * 1.004f, amp * 0.5f, decay * 1.1f);
            }
        }
        // A short scrape of the edges sliding apart.
        var bp = Biquad.BandPass(3200 + variant * 250, 2.5f, R);
        var top1 = Biquad.LowPass(7000, 0.7f, R); var top2 = Biquad.LowPass(7000, 0.7f, R);
        int scrape = (int)(0.06f * R);
        for (int i = 0; i < scrape; i++)
        {
            float t = i / (float)scrape;
            s[crack + i] += top2.Process(top1.Process(bp.Process(rng.White()))) * 0.25f * (1 - t) * (1 - t);
        }
        return Synth.Finish(s, -1.5f, 0.3f, 40f);
    }

    /// <summary>A big bronze gong struck softly: a mallet thump, many inharmonic partials that bloom and
    /// sing for seconds, the low ones slowly sagging in pitch.</summary>
    public static float[] Gong()
    {
        var rng = new SynthNoise(77);
        float len = 7f;
        var s = Synth.Buffer(len);
        float f0 = 82f;
        float[] ratios = { 1f, 1.47f, 1.93f, 2.38f, 2.79f, 3.32f, 3.91f, 4.52f, 5.08f, 5.77f, 6.45f, 7.30f, 8.21f, 9.40f, 10.8f, 12.3f, 14.1f };
        for (int m = 0; m < ratios.Length; m++)
        {
            float hz = f0 * ratios[m] * rng.Range(0.99f, 1.01f);
            float amp = 0.7f / MathF.Pow(1 + m, 0.6f);
            float decay = 3.2f / (1 + m * 0.25f);
            // Higher partials bloom in after the strike: the shimmer of a tam-tam.
            float attack = 0.002f + 0.03f * m;
            float sag = m < 3 ? 0.985f : 1f;
            AddGliding(s, hz, hz * sag, amp, decay, attack, rng.Range(0, 6.28f));
            AddGliding(s, hz * 1.0025f, hz * 1.0025f * sag, amp * 0.6f, decay * 0.9f, attack * 1.5f, rng.Range(0, 6.28f));
        }
        // The shimmer: a cloud of higher, denser partials that swells after the strike and fades sooner.
        for (int m = 0; m < 18; m++)
        {
            float hz = rng.Range(1250f, 4600f);
            float amp = 0.1f * MathF.Pow(1250f / hz, 0.7f);
            AddGliding(s, hz, hz, amp, rng.Range(0.8f, 1.8f), rng.Range(0.15f, 0.6f), rng.Range(0, 6.28f));
        }
        var lp = Biquad.LowPass(300, 0.8f, R);
        for (int i = 0; i < (int)(0.08f * R); i++) s[i] += lp.Process(rng.White()) * 2.5f * MathF.Exp(-i / (0.015f * R));
        return Synth.Finish(s, -1.5f, 1f, 400f);
    }

    static void AddGliding(float[] s, float hzStart, float hzEnd, float amp, float decay, float attack, float phase0)
    {
        // A rotating phasor, retuned every 32 samples as the pitch glides: no sine per sample.
        double re = Math.Cos(phase0), im = Math.Sin(phase0);
        double k = Math.Exp(-1.0 / (decay * R));
        double env = amp;
        int attackN = Math.Max(1, (int)(attack * R));
        for (int b = 0; b < s.Length; b += 32)
        {
            float t = b / (float)R;
            float hz = hzEnd + (hzStart - hzEnd) * MathF.Exp(-t / 1.5f);
            double w = 2 * Math.PI * hz / R;
            double cr = Math.Cos(w) * k, ci = Math.Sin(w) * k;
            int end = Math.Min(s.Length, b + 32);
            for (int i = b; i < end; i++)
            {
                double nr = re * cr - im * ci;
                im = re * ci + im * cr;
                re = nr;
                float a = i < attackN ? Synth.Smooth(i / (float)attackN) : 1f;
                s[i] += (float)(im * env) * a;
            }
            // The decay lives in the phasor's length; stop once it is inaudible.
            if ((re * re + im * im) * env * env < 1e-10) break;
        }
    }

    /// <summary>The blade drawn from its scabbard: a rising metal slide that ends in a bright ring.</summary>
    public static float[] Unsheath()
    {
        var rng = new SynthNoise(5);
        float len = 0.9f;
        var s = Synth.Buffer(len);
        var bp = new Biquad();
        var bp2 = new Biquad();
        float slide = 0.32f;
        for (int i = 0; i < (int)(slide * R); i++)
        {
            float t = i / (slide * R);
            if ((i & 31) == 0) { bp.SetBandPass(2200 + 2800 * t, 8f, R); bp2.SetBandPass(4500 + 1500 * t, 10f, R); }
            float e = Synth.Smooth(t * 3f) * (0.5f + 0.5f * t);
            float n = rng.White();
            s[i] += (bp.Process(n) * 0.9f + bp2.Process(n) * 0.5f) * e;
        }
        float ring = slide - 0.01f;
        foreach (var (hz, a, d) in new[] { (2630f, 0.35f, 0.35f), (3910f, 0.25f, 0.28f), (5270f, 0.18f, 0.2f), (7020f, 0.08f, 0.1f), (2641f, 0.2f, 0.4f) })
            Synth.Mode(s, ring, hz, a, d, 0.002f);
        Synth.Tame(s, 9000f);
        return Synth.Finish(s, -2f, 5f, 60f);
    }

    /// <summary>The blade slid home: a falling slide and the knock of the guard on the scabbard mouth.</summary>
    public static float[] Sheath()
    {
        var rng = new SynthNoise(6);
        float len = 0.6f;
        var s = Synth.Buffer(len);
        var bp = new Biquad();
        float slide = 0.28f;
        for (int i = 0; i < (int)(slide * R); i++)
        {
            float t = i / (slide * R);
            if ((i & 31) == 0) bp.SetBandPass(4200 - 2200 * t, 7f, R);
            s[i] += bp.Process(rng.White()) * Synth.Smooth(t * 4f) * 0.7f;
        }
        // The knock: a short wooden-metal thunk.
        Synth.Mode(s, slide, 420, 0.9f, 0.03f);
        Synth.Mode(s, slide, 1130, 0.5f, 0.02f);
        Synth.Mode(s, slide, 3300, 0.3f, 0.03f);
        var lp = Biquad.LowPass(2500, 0.7f, R);
        int at = (int)(slide * R);
        for (int i = 0; i < (int)(0.01f * R); i++) s[at + i] += lp.Process(rng.White()) * (1 - i / (0.01f * R));
        Synth.Tame(s, 9000f);
        return Synth.Finish(s, -2f, 3f, 40f);
    }

    /// <summary>A blade glancing off the witch's shield: a glassy, chorused ring with a magic swirl.</summary>
    public static float[] WitchShield()
    {
        var rng = new SynthNoise(9);
        var s = Synth.Buffer(1.2f);
        foreach (var (hz, a, d) in new[] { (880f, 0.5f, 0.5f), (1320f, 0.4f, 0.45f), (1760f, 0.3f, 0.35f), (2640f, 0.2f, 0.25f), (3960f, 0.1f, 0.15f) })
        {
            Synth.Mode(s, 0, hz, a, d);
            Synth.Mode(s, 0, hz * 1.006f, a * 0.7f, d);
            Synth.Mode(s, 0, hz * 0.994f, a * 0.7f, d);
        }
        var hp = Biquad.HighPass(2000, 0.7f, R);
        for (int i = 0; i < (int)(0.006f * R); i++) s[i] += hp.Process(rng.White()) * 1.2f;
        var bp = new Biquad();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)R;
            if ((i & 31) == 0) bp.SetBandPass(1500 + 900 * MathF.Sin(t * 18f), 6f, R);
            s[i] += bp.Process(rng.White()) * 0.35f * MathF.Exp(-t / 0.35f);
        }
        return Synth.Finish(s, -2f, 0.5f, 80f);
    }

    /// <summary>The reaper's scythe swung: a long, heavy whoosh with a dark metal hiss.</summary>
    public static float[] ScytheAttack()
    {
        var rng = new SynthNoise(13);
        float len = 0.85f;
        var s = Synth.Buffer(len);
        var bp = new Biquad(); var bp2 = new Biquad();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)R / len;
            float shape = MathF.Sin(MathF.PI * MathF.Pow(t, 0.7f));
            if ((i & 31) == 0) { bp.SetBandPass(300 + 900 * shape, 1.5f, R); bp2.SetBandPass(2500 + 2000 * shape, 9f, R); }
            float n = rng.White();
            s[i] = bp.Process(n) * shape * shape * 1.2f + bp2.Process(n) * shape * shape * shape * 0.5f;
        }
        Synth.Tame(s, 9000f);
        return Synth.Finish(s, -2f, 5f, 60f);
    }
}
