namespace Dashblade.Game.Sound;

/// <summary>Formant voice: a glottal pulse train with jitter and breath, shaped by three vowel formants.
/// Cries are a pitch contour and a vowel path over a short time.</summary>
internal static class SynthVoice
{
    /// <summary>Formant frequencies (F1, F2, F3) of the vowels the cries use.</summary>
    public static readonly (float f1, float f2, float f3) A = (750, 1200, 2500), O = (500, 850, 2450), U = (350, 750, 2350),
        E = (500, 1750, 2500), I = (320, 2100, 2900), Schwa = (550, 1400, 2450), H = (650, 1300, 2500);

    public sealed class Cry
    {
        public float seconds = 0.35f;
        /// <summary>Pitch points (time 0..1, Hz), interpolated.</summary>
        public (float t, float hz)[] pitch = { (0, 160), (1, 120) };
        /// <summary>Vowel points (time 0..1, formants), interpolated.</summary>
        public (float t, (float, float, float) v)[] vowels = { (0, Schwa), (1, Schwa) };
        public float attack = 0.02f, release = 0.12f;
        /// <summary>Breath mixed into the source (0 clean .. 1 whisper).</summary>
        public float breath = 0.25f;
        /// <summary>A noisy consonant at the start ("h", "k", "t") lasting this long.</summary>
        public float onsetNoise = 0.04f;
        public float onsetHz = 2500f;
        /// <summary>Roughness: random pitch wobble and a subharmonic growl.</summary>
        public float jitter = 0.02f, growl = 0f;
        public float formantScale = 1f;
        public float vibratoHz = 0f, vibratoDepth = 0f;
        public uint seed = 1;
        /// <summary>Where the loudness peaks (0..1) and how much it sags afterwards.</summary>
        public float sustain = 0.7f;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    static float PitchAt((float t, float hz)[] p, float x)
    {
        if (x <= p[0].t) return p[0].hz;
        for (int i = 1; i < p.Length; i++)
            if (x <= p[i].t) return Lerp(p[i - 1].hz, p[i].hz, (x - p[i - 1].t) / Math.Max(1e-4f, p[i].t - p[i - 1].t));
        return p[^1].hz;
    }

    static (float, float, float) VowelAt((float t, (float, float, float) v)[] p, float x)
    {
        if (x <= p[0].t) return p[0].v;
        for (int i = 1; i < p.Length; i++)
            if (x <= p[i].t)
            {
                float k = (x - p[i - 1].t) / Math.Max(1e-4f, p[i].t - p[i - 1].t);
                var a = p[i - 1].v; var b = p[i].v;
                return (Lerp(a.Item1, b.Item1, k), Lerp(a.Item2, b.Item2, k), Lerp(a.Item3, b.Item3, k));
            }
        return p[^1].v;
    }

    public static float[] Render(Cry c, int rate = Synth.Rate)
    {
        var s = Synth.Buffer(c.seconds, rate);
        var rng = new SynthNoise(c.seed);
        var f1 = new Biquad(); var f2 = new Biquad(); var f3 = new Biquad();
        var onset = Biquad.BandPass(c.onsetHz, 1.5f, rate);
        var breathLp = Biquad.LowPass(5000, 0.7f, rate);
        double phase = 0, sub = 0;
        float wobble = 0, wobbleTarget = 0, lastFlow = 0;
        var top1 = Biquad.LowPass(6500, 0.7f, rate); var top2 = Biquad.LowPass(6500, 0.7f, rate);
        float n = s.Length;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            float x = i / n;
            if ((i & 63) == 0)
            {
                var (a, b, d) = VowelAt(c.vowels, x);
                float k = c.formantScale;
                f1.SetBandPass(a * k, 5f, rate);
                f2.SetBandPass(b * k, 7f, rate);
                f3.SetBandPass(d * k, 9f, rate);
                wobbleTarget = rng.White() * c.jitter;
            }
            wobble += (wobbleTarget - wobble) * 0.002f;
            float hz = PitchAt(c.pitch, x) * (1f + wobble);
            if (c.vibratoDepth > 0) hz *= 1f + c.vibratoDepth * MathF.Sin(Synth.TwoPi * c.vibratoHz * t) * Math.Min(1f, x * 3f);
            phase += hz / rate;
            if (phase >= 1) phase -= 1;
            sub += hz * 0.5 / rate;
            if (sub >= 1) sub -= 1;
            // Glottal flow (Rosenberg: a smooth opening, a quicker closing, then shut), differentiated as the
            // lips radiate it: the sharp closure is what gives a voice its bright, buzzing harmonics.
            float p = (float)phase;
            const float open = 0.42f, close = 0.16f;
            float flow = p < open ? 0.5f - 0.5f * MathF.Cos(MathF.PI * p / open)
                : p < open + close ? MathF.Cos(MathF.PI * 0.5f * (p - open) / close) : 0f;
            float glottal = (flow - lastFlow) * rate / hz * 0.18f;
            lastFlow = flow;
            if (c.growl > 0) glottal += c.growl * (sub < 0.5 ? 0.6f : -0.6f) * (0.5f + 0.5f * rng.White());
            float breath = breathLp.Process(rng.White());
            // The consonant ("h", "k", "t") is breath through the same throat, plus a little of its own hiss.
            float cons = t < c.onsetNoise ? onset.Process(rng.White()) * (1f - t / c.onsetNoise) : 0f;
            float voicing = Math.Clamp((t - c.onsetNoise * 0.5f) / Math.Max(0.005f, c.onsetNoise * 0.5f), 0f, 1f);
            float src = glottal * (1f - c.breath) * voicing + breath * c.breath * 1.2f + cons * 2f;
            float voiced = f1.Process(src) * 1.0f + f2.Process(src) * 0.55f + f3.Process(src) * 0.3f;

            float env;
            if (t < c.attack) env = t / c.attack;
            else
            {
                float rest = c.seconds - t;
                env = rest < c.release ? rest / c.release : 1f;
                env *= Lerp(1f, c.sustain, Math.Clamp((t - c.attack) / Math.Max(0.01f, c.seconds - c.attack), 0, 1));
            }
            // Nothing of a cry lives above the top of the third formant: keep the highs quiet.
            s[i] = top2.Process(top1.Process(voiced * env + cons * 0.15f));
        }
        return Synth.Finish(s, -2f, 4f, 30f, rate);
    }
}
