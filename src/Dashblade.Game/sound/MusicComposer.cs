namespace Dashblade.Game.Sound;

/// <summary>The three music tracks and the night ambience, composed in the In scale (D Eb G A Bb) and
/// rendered as seamless stereo loops at 22050 Hz. Notes that ring past the loop point are folded back onto
/// its start and the hall is run twice round, so the end flows into the beginning without a seam.</summary>
internal static class MusicComposer
{
    public const int Rate = 22050;
    const int Ch = 2;

    // The In scale from D: semitones 0 1 5 7 8 in every octave.
    static readonly int[] InScale = { 0, 1, 5, 7, 8 };

    /// <summary>Frequency of scale degree <paramref name="deg"/> counted from D3 (negative goes down).</summary>
    static float Deg(int deg)
    {
        int oct = (int)Math.Floor(deg / 5.0);
        int st = InScale[deg - oct * 5] + 12 * oct;
        return 146.83f * MathF.Pow(2f, st / 12f);
    }

    sealed class Score
    {
        public readonly float length;
        public readonly float[] buf;
        public Score(float loopSeconds, float tailSeconds)
        {
            length = loopSeconds;
            buf = new float[(int)((loopSeconds + tailSeconds) * Rate) * Ch];
        }
    }

    /// <summary>Folds what rang past the loop point onto its start, adds the hall circularly, and finishes the loop.</summary>
    static float[] Close(Score sc, float reverbSeconds, float wetGain, float damping)
    {
        int loop = (int)(sc.length * Rate);
        var dry = new float[loop * Ch];
        Array.Copy(sc.buf, dry, dry.Length);
        for (int i = dry.Length; i < sc.buf.Length; i++) dry[i - dry.Length] += sc.buf[i];
        // The hall is fed the loop's last seconds first, so the hall that ends the loop is the hall that starts it.
        int pre = Math.Min(loop, (int)(reverbSeconds * 1.5f * Rate));
        var feed = new float[pre + loop];
        for (int n = 0; n < pre; n++) feed[n] = 0.5f * (dry[(loop - pre + n) * Ch] + dry[(loop - pre + n) * Ch + 1]);
        for (int n = 0; n < loop; n++) feed[pre + n] = 0.5f * (dry[n * Ch] + dry[n * Ch + 1]);
        var (wl, wr) = Synth.ReverbStereo(feed, reverbSeconds, damping, Rate);
        for (int n = 0; n < loop; n++) { dry[n * Ch] += wl[pre + n] * wetGain; dry[n * Ch + 1] += wr[pre + n] * wetGain; }
        Synth.RemoveDc(dry, Ch);
        // Only the loudest drum strokes touch the soft knee; the rest keeps its dynamics.
        Synth.Normalize(dry, 0f);
        for (int i = 0; i < dry.Length; i++) dry[i] = Synth.Soft(dry[i] * 1.1f);
        Synth.Normalize(dry, -2f);
        return dry;
    }

    static void Koto(Score sc, float t, int deg, float amp, float pan, uint seed, float ring = 2.5f, float bright = 0.6f) =>
        SynthPluck.Pluck(sc.buf, Rate, t, Deg(deg), amp, ring, bright, 0.997f, seed, Ch, pan);

    static void Bass(Score sc, float t, int deg, float amp, uint seed, float ring = 3f) =>
        SynthPluck.Pluck(sc.buf, Rate, t, Deg(deg), amp, ring, 0.35f, 0.998f, seed, Ch, -0.1f);

    static void Drum(Score sc, float t, float amp, float hz, uint seed, float pan = 0f, float decay = 0.35f) =>
        MusicInstruments.Taiko(sc.buf, Rate, t, amp, hz, Ch, seed, pan, decay);

    static void Rim(Score sc, float t, float amp, uint seed, float pan = 0.3f) =>
        MusicInstruments.TaikoRim(sc.buf, Rate, t, amp, Ch, seed, pan);

    static void Flute(Score sc, float t, int deg, float seconds, float amp, uint seed, float pan = 0.15f) =>
        MusicInstruments.Flute(sc.buf, Rate, t, Deg(deg), seconds, amp, Ch, seed, pan);

    /// <summary>Plays a phrase of (beats, degree) pairs on the flute from beat <paramref name="at"/>; degree
    /// int.MinValue is a rest.</summary>
    static void FlutePhrase(Score sc, float beat, float at, (float beats, int deg)[] phrase, float amp, uint seed)
    {
        float b = at;
        foreach (var (len, deg) in phrase)
        {
            if (deg != int.MinValue) Flute(sc, b * beat, deg, len * beat * 0.97f, amp, seed++);
            b += len;
        }
    }

    const int Rest = int.MinValue;

    /// <summary>A glass wind bell (furin): a few bright inharmonic partials ringing for a second or two.</summary>
    static void Furin(Score sc, float t, float amp, float pan)
    {
        int i0 = (int)(t * Rate);
        float gl = MathF.Sqrt(0.5f * (1 - pan)), gr = MathF.Sqrt(0.5f * (1 + pan));
        int frames = sc.buf.Length / Ch;
        foreach (var (hz, a, d) in new[] { (2093f, 1f, 1.4f), (2637f * 1.01f, 0.5f, 1.0f), (4310f, 0.35f, 0.6f), (5580f, 0.15f, 0.35f) })
        {
            double re = 1, im = 0, w = 2 * Math.PI * hz / Rate;
            double k = Math.Exp(-1.0 / (d * Rate)), cr = Math.Cos(w) * k, ci = Math.Sin(w) * k;
            int n = (int)(d * 6 * Rate);
            for (int i = 0; i < n && i0 + i < frames; i++)
            {
                double nr = re * cr - im * ci; im = re * ci + im * cr; re = nr;
                float v = (float)im * a * amp * Math.Min(1f, i / 40f);
                sc.buf[(i0 + i) * Ch] += v * gl;
                sc.buf[(i0 + i) * Ch + 1] += v * gr;
            }
        }
    }

    /// <summary>The menu: slow and sparse. A low string drone, scattered koto phrases, a flute that answers
    /// now and then, and a soft distant drum.</summary>
    public static float[] Menu()
    {
        const float bpm = 60f, beat = 60f / bpm;
        const int bars = 14;
        var sc = new Score(bars * 4 * beat, 6f);
        var rng = new SynthNoise(1001);
        int[] roots = { 0, 0, -2, -1, 0, 0, -3, -1, 0, -2, -1, -1, 0, 0 };
        (float beat, int deg)[][] koto =
        {
            new[] { (0f, 5), (1f, 7), (1.5f, 8), (3f, 7) },
            new[] { (0.5f, 9), (2f, 8), (3f, 6) },
            new[] { (0f, 4), (1f, 5), (2f, 7), (2.5f, 6) },
            new[] { (1f, 5), (3f, 3) },
        };
        for (int bar = 0; bar < bars; bar++)
        {
            float t0 = bar * 4 * beat;
            Bass(sc, t0, roots[bar] - 5, 0.5f, (uint)(2000 + bar), 4.5f);
            if (bar % 2 == 1) Bass(sc, t0 + 2 * beat, roots[bar] - 2, 0.3f, (uint)(2100 + bar), 3f);
            var ph = koto[(bar * 3 + 1) % koto.Length];
            if (bar % 4 != 3)
                foreach (var (b, d) in ph)
                    Koto(sc, t0 + b * beat + rng.Range(0, 0.02f), d + roots[bar] / 2, 0.35f, rng.Range(-0.5f, 0.5f), rng.Next(), 3f, 0.55f);
            if (bar % 2 == 0) Drum(sc, t0, 0.25f, 55f, rng.Next(), 0f, 0.5f);
        }
        // A wind bell on the temple eaves, now and then.
        foreach (float at in new[] { 6.5f, 21.3f, 30.8f, 45.2f, 52.6f })
            for (int k = 0; k < 3; k++) Furin(sc, at + k * rng.Range(0.18f, 0.32f), rng.Range(0.7f, 1f) * 0.12f, rng.Range(-0.6f, 0.6f));
        // Flute answers in the second and fourth quarter of the piece.
        FlutePhrase(sc, beat, 16, new (float, int)[] { (2, 7), (1, 8), (3, 7), (2, Rest), (1.5f, 5), (0.5f, 4), (4, 5), (2, Rest) }, 0.32f, 3000);
        FlutePhrase(sc, beat, 40, new (float, int)[] { (1.5f, 9), (0.5f, 8), (2, 7), (2, 8), (4, 7), (1, 5), (1, 6), (4, 5) }, 0.3f, 3100);
        return Close(sc, 3.5f, 0.55f, 0.45f);
    }

    /// <summary>The round: a driving taiko groove, a koto ostinato, a bass on the roots and a flute melody
    /// over the middle sections; busy enough to push, sparse enough to leave room for the fight.</summary>
    public static float[] Game()
    {
        const float bpm = 112f, beat = 60f / bpm;
        const int bars = 28;
        var sc = new Score(bars * 4 * beat, 5f);
        var rng = new SynthNoise(4001);
        int[] roots = { 0, 0, -2, -1 };
        // Koto ostinato in eighths, relative to the bar's root.
        int[] ost = { 0, 3, 2, 3, 5, 3, 2, 1 };
        for (int bar = 0; bar < bars; bar++)
        {
            float t0 = bar * 4 * beat;
            int root = roots[bar % 4];
            int section = bar / 8; // 0 intro groove, 1 flute, 2 break, 3 return
            bool breakBar = section == 2;
            // Drums: the big drum on the downbeats, a push before beat 3, rims on the off-beats.
            Drum(sc, t0, 0.9f, 58f, rng.Next(), -0.05f);
            if (!breakBar || bar % 2 == 1) Drum(sc, t0 + 1.5f * beat, 0.45f, 70f, rng.Next(), 0.1f, 0.25f);
            Drum(sc, t0 + 2 * beat, breakBar ? 0.5f : 0.8f, 62f, rng.Next(), -0.05f);
            if (bar % 4 == 3) { Drum(sc, t0 + 3 * beat, 0.6f, 75f, rng.Next(), 0.2f, 0.2f); Drum(sc, t0 + 3.5f * beat, 0.7f, 68f, rng.Next(), -0.2f, 0.25f); }
            // The small high drum (shime) rolls into every eighth bar's turn, growing louder.
            if (bar % 8 == 7)
                for (int k = 0; k < 8; k++)
                    Drum(sc, t0 + (2f + k * 0.25f) * beat, 0.18f + 0.04f * k, 190f, rng.Next(), 0.45f, 0.07f);
            for (int e = 0; e < 8; e++)
                if (e % 2 == 1) Rim(sc, t0 + e * 0.5f * beat, breakBar ? 0.25f : 0.4f, rng.Next(), 0.35f);
            // Bass string on the root, and the fifth-ish degree on beat 3.
            Bass(sc, t0, root - 5, 0.55f, rng.Next(), 1.8f);
            Bass(sc, t0 + 2.5f * beat, root - 2, 0.35f, rng.Next(), 1.2f);
            // Koto ostinato; the break thins it to quarters an octave up.
            for (int e = 0; e < 8; e++)
            {
                if (breakBar && e % 2 == 1) continue;
                int d = ost[(e + bar) % 8] + root + (breakBar ? 5 : 0);
                float acc = e % 4 == 0 ? 0.34f : 0.22f;
                Koto(sc, t0 + e * 0.5f * beat + rng.Range(0, 0.008f), d, acc, e % 2 == 0 ? -0.35f : 0.25f, rng.Next(), 0.75f, 0.65f);
            }
        }
        // Flute melody over sections 1 and 3 (bars 8-15 and 24-27).
        var melody = new (float, int)[] { (2, 7), (1, 8), (1, 7), (3, 5), (1, 4), (2, 5), (2, 7), (4, 8), (1.5f, 9), (0.5f, 8), (2, 7), (2, 5), (2, 6), (6, 5), (2, Rest) };
        FlutePhrase(sc, beat, 32, melody, 0.42f, 5000);
        FlutePhrase(sc, beat, 96, new (float, int)[] { (2, 10), (1, 9), (1, 8), (4, 7), (2, 8), (2, 9), (4, 7) }, 0.4f, 5100);
        return Close(sc, 1.8f, 0.28f, 0.5f);
    }

    /// <summary>The level-9 ending: slow, wide and solemn; a koto tremolo, deep drums and a long flute line.</summary>
    public static float[] LevelLoad()
    {
        const float bpm = 72f, beat = 60f / bpm;
        const int bars = 12;
        var sc = new Score(bars * 4 * beat, 6f);
        var rng = new SynthNoise(7001);
        int[] roots = { 0, -2, -1, 0, 0, -3, -1, 0, -2, -1, 0, 0 };
        for (int bar = 0; bar < bars; bar++)
        {
            float t0 = bar * 4 * beat;
            int root = roots[bar];
            Drum(sc, t0, 0.9f, 48f, rng.Next(), 0f, 0.7f);
            if (bar % 2 == 1) Drum(sc, t0 + 3 * beat, 0.5f, 55f, rng.Next(), 0.2f, 0.5f);
            Bass(sc, t0, root - 5, 0.5f, rng.Next(), 4f);
            // A soft tremolo on two strings, in sixteenths, swelling through the bar.
            for (int k = 0; k < 16; k++)
            {
                float sw = 0.12f + 0.12f * MathF.Sin(MathF.PI * k / 16f);
                Koto(sc, t0 + k * 0.25f * beat, root + (k % 2 == 0 ? 5 : 7), sw, k % 2 == 0 ? -0.4f : 0.4f, rng.Next(), 0.7f, 0.5f);
            }
        }
        FlutePhrase(sc, beat, 4, new (float, int)[] { (4, 7), (2, 8), (2, 9), (6, 10), (2, Rest), (3, 9), (1, 8), (4, 7), (4, 5), (8, 7), (4, Rest),
            (2, 5), (2, 6), (4, 7), (2, 8), (2, 7), (8, 5) }, 0.38f, 8000);
        return Close(sc, 4f, 0.6f, 0.45f);
    }

    /// <summary>A night in the arena: wind that rises and falls, crickets and a bell cricket far off.</summary>
    public static float[] Ambience()
    {
        const float loop = 32f;
        int loopFrames = (int)(loop * Rate);
        // Wind: two bands of noise whose loudness and pitch drift on slow cycles; the second past the loop
        // point is crossfaded onto the start so the noise runs on without a seam.
        var wind = new float[(loopFrames + Rate) * Ch];
        int windFrames = wind.Length / Ch;
        for (int c = 0; c < Ch; c++)
        {
            var rng = new SynthNoise((uint)(9000 + c));
            var lp = new Biquad(); var bp = new Biquad(); var top = Biquad.LowPass(2500, 0.7f, Rate);
            for (int n = 0; n < windFrames; n++)
            {
                float ph = Synth.TwoPi * n / loopFrames;
                float gust = 0.55f + 0.3f * MathF.Sin(ph * 2 + c) + 0.15f * MathF.Sin(ph * 5 + 1.3f);
                if ((n & 63) == 0) { lp.SetLowPass(350 + 250 * gust, 0.7f, Rate); bp.SetBandPass(700 + 500 * gust, 3f, Rate); }
                float w = rng.White();
                wind[n * Ch + c] = top.Process(lp.Process(w) * 0.8f + bp.Process(w) * 0.25f) * gust;
            }
        }
        var o = Synth.Loop(wind, loopFrames, Ch, -6f);
        // Insects, rendered past the end and folded back onto the start.
        var sc = new Score(loop, 0.5f);
        var b = sc.buf;
        // Crickets: trains of short chirps around 4 kHz, each insect at its own place and rate.
        for (int k = 0; k < 5; k++)
        {
            var rng = new SynthNoise((uint)(9100 + k));
            float hz = 3900 + 250 * k, pan = -0.8f + 0.4f * k, period = 0.55f + 0.17f * k, amp = 0.05f + 0.015f * (k % 3);
            for (float t = rng.Range(0, period); t < loop; t += period * rng.Range(0.9f, 1.1f))
            {
                if (rng.Unit() < 0.2f) { t += 1.5f; continue; } // a pause now and then
                for (int pulse = 0; pulse < 3; pulse++) Chirp(b, t + pulse * 0.035f, hz, amp, pan);
            }
        }
        // A bell cricket (suzumushi): a purer, rarer "riin".
        var br = new SynthNoise(9200);
        for (float t = 1.3f; t < loop - 1; t += br.Range(2.5f, 4.5f))
            for (int pulse = 0; pulse < 6; pulse++) Chirp(b, t + pulse * 0.06f, 4700, 0.035f, 0.5f, 0.05f);
        for (int i = 0; i < b.Length; i++) o[i % o.Length] += b[i];
        Synth.RemoveDc(o, Ch);
        Synth.Normalize(o, -2.5f);
        return o;
    }

    static void Chirp(float[] b, float start, float hz, float amp, float pan, float len = 0.025f)
    {
        int i0 = (int)(start * Rate), n = (int)(len * Rate);
        float gl = MathF.Sqrt(0.5f * (1 - pan)), gr = MathF.Sqrt(0.5f * (1 + pan));
        int frames = b.Length / Ch;
        for (int i = 0; i < n && i0 + i < frames; i++)
        {
            float t = i / (float)n;
            float v = MathF.Sin(Synth.TwoPi * hz * i / Rate) * MathF.Sin(MathF.PI * t) * amp;
            b[(i0 + i) * Ch] += v * gl;
            b[(i0 + i) * Ch + 1] += v * gr;
        }
    }
}
