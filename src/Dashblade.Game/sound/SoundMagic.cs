/*
 * Synthesises one-shot effects as arrays of float samples, computed from sines and filtered noise.
 * Each public method allocates a buffer, layers sounds into it and returns the result of
 * Synth.Finish. The private helpers take times in seconds, convert them to samples with R, and add
 * to what the buffer already holds, so their layers stack in any order. Steps that rewrite the
 * whole mix, such as Synth.Tame, a closing low-pass or the reverb blend, have to come after the
 * layers they shape. No mutable state is shared: filters, phases and seeded noise sources are
 * local to a call.
 */
namespace Dashblade.Game.Sound;

/// <summary>Magic, fire and impacts: teleports, slow motion, fireballs, the reaper's projectiles, souls,
/// the revive, the burning death and the big level-complete boom.</summary>
internal static class SoundMagic
{
    const int R = Synth.Rate;

    /// <summary>Partials sweeping upwards with a sparkling tremolo.</summary>
    static void Shimmer(float[] s, float start, float len, float fromHz, float toHz, float amp, uint seed)
    {
        var rng = new SynthNoise(seed);
        // Multiples of the base pitch; each partial's level is divided by its multiple, so the
        // higher ones are quieter.
        float[] mult = { 1f, 1.5f, 2f, 3f, 4.01f };
        int i0 = (int)(start * R), n = (int)(len * R);
        foreach (float m in mult)
        {
            // The seed gives each partial its own starting phase and tremolo rate, so they don't
            // pulse in step.
            double ph = rng.Range(0, 6.28f);
            float trem = rng.Range(11, 19);
            float a = amp / m;
            for (int i = 0; i < n && i0 + i < s.Length; i++)
            {
                float t = i / (float)n;
                // Interpolates by ratio, so equal times cover equal musical intervals; a toHz
                // below fromHz glides down just as well.
                float hz = (fromHz * MathF.Pow(toHz / fromHz, t)) * m;
                // Ends this partial only. Sweeping 2000 to 3000 Hz, the 4.01 partial starts at
                // 8020 Hz and stops about 28% of the way through.
                if (hz > 9000) break;
                // Phase is accumulated rather than computed as hz times time, which would make the
                // pitch wrong while hz is changing.
                ph += Synth.TwoPi * hz / R;
                float e = Synth.Smooth(t * 4f) * Synth.Smooth((1 - t) * 2.5f);
                s[i0 + i] += MathF.Sin((float)ph) * a * e * (0.6f + 0.4f * MathF.Sin(Synth.TwoPi * trem * i / R));
            }
        }
    }

    /// <summary>
    /// Band-passed white noise whose centre glides from fromHz to toHz. attackFrac is the point of
    /// loudest sound as a fraction of len: 0.7 swells late, 0.1 hits early and trails off.
    /// </summary>
    static void NoiseSweep(float[] s, float start, float len, float fromHz, float toHz, float q, float amp, uint seed, float attackFrac = 0.3f)
    {
        var rng = new SynthNoise(seed);
        var bp = new Biquad();
        int i0 = (int)(start * R), n = (int)(len * R);
        for (int i = 0; i < n && i0 + i < s.Length; i++)
        {
            float t = i / (float)n;
            // Retunes every 32 samples to save work. The test also holds at i = 0, which tunes the
            // empty filter before its first Process call.
            if ((i & 31) == 0) bp.SetBandPass(fromHz * MathF.Pow(toHz / fromHz, t), q, R);
            float e = t < attackFrac ? Synth.Smooth(t / attackFrac) : Synth.Smooth((1 - t) / (1 - attackFrac));
            s[i0 + i] += bp.Process(rng.White()) * amp * e;
        }
    }

    public static float[] TeleportSpawn()
    {
        var s = Synth.Buffer(0.9f);
        Shimmer(s, 0, 0.85f, 330, 1320, 0.5f, 1);
        NoiseSweep(s, 0, 0.8f, 1200, 6000, 4f, 0.5f, 2, 0.7f);
        Synth.Tame(s, 8500f);
        return Synth.Finish(s, -2f, 5f, 60f);
    }

    public static float[] LevelTeleport()
    {
        var s = Synth.Buffer(2.0f);
        Shimmer(s, 0, 1.6f, 220, 1760, 0.5f, 3);
        Shimmer(s, 0.15f, 1.5f, 330, 2640, 0.3f, 4);
        NoiseSweep(s, 0, 1.8f, 200, 5000, 2f, 0.8f, 5, 0.75f);
        var wet = Synth.Reverb(s, 1.8f, 0.4f);
        // Reads wet at every index of s, so the reverb buffer must be at least as long as s.
        for (int i = 0; i < s.Length; i++) s[i] += wet[i] * 0.6f;
        Synth.Tame(s, 8500f);
        return Synth.Finish(s, -2f, 10f, 150f);
    }

    /// <summary>Slow motion: a deep whoosh falling in pitch, as if the world's clock were winding down.</summary>
    public static float[] Slowmo()
    {
        float len = 1.7f;
        var s = Synth.Buffer(len);
        // Two bands of wind an octave apart falling together, held loud most of the way down.
        var rng = new SynthNoise(7);
        var lo = new Biquad(); var hi = new Biquad();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            if ((i & 31) == 0)
            {
                // The 0.8 exponent makes the pitch drop sooner: halfway through it is near 362 Hz,
                // where a plain glide would be at 445 Hz.
                float hz = 1800f * MathF.Pow(110f / 1800f, MathF.Pow(t, 0.8f));
                lo.SetBandPass(hz, 4f, R); hi.SetBandPass(hz * 2f, 5f, R);
            }
            float e = Synth.Smooth(t / 0.08f) * MathF.Pow(1f - t, 0.7f);
            float w = rng.White();
            // Assigns instead of adding, so this loop must run before the tone below is mixed in.
            s[i] = (lo.Process(w) * 1.3f + hi.Process(w) * 0.6f) * e;
        }
        // Under it a deep tone sinking like a slowed-down record.
        double ph = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            float hz = 190f * MathF.Pow(38f / 190f, t);
            ph += Synth.TwoPi * hz / R;
            float p = (float)ph;
            // The overtones are multiples of the same phase, so they stay locked to the
            // fundamental as it sinks from 190 to 38 Hz.
            s[i] += (MathF.Sin(p) + 0.35f * MathF.Sin(2 * p) + 0.15f * MathF.Sin(3 * p)) * 0.45f * Synth.Smooth(t * 10f) * Synth.Smooth((1 - t) * 1.4f);
        }
        var wet = Synth.Reverb(s, 1.6f, 0.6f);
        for (int i = 0; i < s.Length; i++) s[i] += wet[i] * 0.4f;
        Synth.Tame(s, 6000f);
        return Synth.Finish(s, -2f, 5f, 120f);
    }

    /// <summary>Fire: a roaring rumble with crackles.</summary>
    static void Fire(float[] s, float start, float len, float amp, uint seed, float brightness = 1f)
    {
        var rng = new SynthNoise(seed);
        var lp = Biquad.LowPass(900 * brightness, 0.8f, R);
        var lp2 = Biquad.LowPass(180, 0.7f, R);
        var hp = Biquad.HighPass(1800, 0.7f, R);
        int i0 = (int)(start * R), n = (int)(len * R);
        float crack = 0;
        for (int i = 0; i < n && i0 + i < s.Length; i++)
        {
            float t = i / (float)n;
            float e = Synth.Smooth(t * 6f) * Synth.Smooth((1 - t) * 2f);
            float w = rng.White();
            float flutter = 0.7f + 0.3f * MathF.Sin(Synth.TwoPi * 7f * i / R + rng.Unit() * 0.3f);
            // A crackle starts on average once in about 833 samples and halves every 86 or so.
            // Setting the level to 1 rather than adding keeps overlapping crackles from piling up.
            if (rng.Unit() < 0.0012f) crack = 1f;
            crack *= 0.992f;
            s[i0 + i] += (lp.Process(w) * 0.9f * flutter + lp2.Process(w) * 2.5f + hp.Process(w) * crack * 0.9f) * e * amp;
        }
    }

    public static float[] WitchFireball()
    {
        var s = Synth.Buffer(1.3f);
        Fire(s, 0, 1.25f, 1f, 11);
        NoiseSweep(s, 0, 0.6f, 500, 2500, 2f, 0.5f, 12, 0.5f);
        Synth.Tame(s, 8500f);
        return Synth.Finish(s, -2f, 5f, 100f);
    }

    public static float[] ReaperProjectileLaunch()
    {
        var s = Synth.Buffer(0.9f);
        double ph = 0;
        for (int i = 0; i < (int)(0.7f * R); i++)
        {
            float t = i / (0.7f * R);
            float hz = 900f * MathF.Pow(120f / 900f, t);
            ph += Synth.TwoPi * hz / R;
            // Turns the phase into a sawtooth: its fraction of a cycle, 0 to 1, is stretched to -1
            // to 1.
            float saw = 2f * ((float)(ph / Synth.TwoPi) % 1f) - 1f;
            // Here t is a fraction of the 0.7 s sweep; multiplying by 0.7 gives Env seconds again.
            s[i] += saw * 0.25f * Synth.Env(t * 0.7f, 0.005f, 0.2f);
        }
        NoiseSweep(s, 0, 0.85f, 3000, 400, 2.5f, 0.9f, 13, 0.1f);
        var lp = Biquad.LowPass(3500, 0.7f, R);
        for (int i = 0; i < s.Length; i++) s[i] = lp.Process(s[i]);
        return Synth.Finish(s, -2f, 2f, 80f);
    }

    /// <summary>An impact: a low thump under a noisy crack that falls off over <paramref name="tail"/> seconds.</summary>
    static void Boom(float[] s, float start, float fromHz, float toHz, float bodyDecay, float noiseAmp, float noiseHz, float tail, uint seed)
    {
        var rng = new SynthNoise(seed);
        var lp = Biquad.LowPass(noiseHz, 0.7f, R);
        int i0 = (int)(start * R);
        double ph = 0;
        // There is no length parameter: the loop runs to the end of the buffer and the envelopes
        // do the fading.
        for (int i = 0; i + i0 < s.Length; i++)
        {
            float t = i / (float)R;
            // Pitch falls exponentially towards toHz. With 160, 55 and a bodyDecay of 0.18, it is
            // down to about 94 Hz after 72 ms.
            float hz = toHz + (fromHz - toHz) * MathF.Exp(-t / (bodyDecay * 0.4f));
            ph += Synth.TwoPi * hz / R;
            float body = MathF.Sin((float)ph) * Synth.Env(t, 0.002f, bodyDecay);
            float noise = lp.Process(rng.White()) * Synth.Env(t, 0.001f, tail) * noiseAmp;
            s[i0 + i] += body + noise;
        }
    }

    public static float[] ReaperProjectileImpact()
    {
        var s = Synth.Buffer(1.1f);
        Boom(s, 0, 160, 55, 0.18f, 1.4f, 2600, 0.15f, 14);
        Shimmer(s, 0, 0.5f, 1400, 700, 0.2f, 15);
        return Synth.Finish(s, -2f, 0.5f, 150f);
    }

    public static float[] ReaperScytheStomp()
    {
        var s = Synth.Buffer(1.3f);
        Boom(s, 0, 120, 38, 0.3f, 1.6f, 900, 0.2f, 16);
        // Gravel: small scattered cracks after the hit.
        var rng = new SynthNoise(17);
        var hp = Biquad.BandPass(1800, 1.2f, R);
        for (int i = 0; i < (int)(0.5f * R); i++)
        {
            float t = i / (0.5f * R);
            // Both the chance of a grain and its level fade: halfway through, 1% per sample at
            // half strength. The zeros between grains still go through the band-pass, letting each
            // one ring out.
            float g = rng.Unit() < 0.02f * (1 - t) ? rng.White() * 4 : 0;
            // Has no bounds check; it relies on 0.01 s plus 0.5 s fitting inside the 1.3 s buffer.
            s[(int)(0.01f * R) + i] += hp.Process(g) * (1 - t) * 0.3f;
        }
        var wet = Synth.Reverb(s, 1.2f, 0.6f);
        for (int i = 0; i < s.Length; i++) s[i] += wet[i] * 0.3f;
        return Synth.Finish(s, -2f, 0.5f, 150f);
    }

    /// <summary>The trial won: a deep boom whose rumble and hall tail last for seconds.</summary>
    public static float[] LevelCompleteExplosion()
    {
        var s = Synth.Buffer(5.5f);
        Boom(s, 0, 90, 28, 0.9f, 1.3f, 700, 1.1f, 18);
        Boom(s, 0.03f, 200, 60, 0.2f, 0.6f, 3000, 0.25f, 19);
        var wet = Synth.Reverb(s, 4f, 0.7f);
        for (int i = 0; i < s.Length; i++) s[i] += wet[i] * 0.8f;
        var lp = Biquad.LowPass(5000, 0.7f, R);
        // Filters after the reverb is blended in, so the hall tail is darkened along with the
        // booms.
        for (int i = 0; i < s.Length; i++) s[i] = lp.Process(s[i]);
        return Synth.Finish(s, -1.5f, 0.5f, 800f);
    }

    /// <summary>A soul absorbed: a bright two-note chime.</summary>
    public static float[] NinjaSoulPickup()
    {
        var s = Synth.Buffer(0.6f);
        // The second note enters 70 ms later, about a fifth higher. Overtones sit slightly off
        // whole multiples and are given smaller levels and decays.
        foreach (var (t, hz) in new[] { (0f, 1174.7f), (0.07f, 1760f) })
        {
            Synth.Mode(s, t, hz, 0.5f, 0.18f, 0.002f);
            Synth.Mode(s, t, hz * 2.01f, 0.15f, 0.09f, 0.002f);
            Synth.Mode(s, t, hz * 3.02f, 0.06f, 0.05f, 0.002f);
        }
        Shimmer(s, 0, 0.35f, 2000, 3000, 0.08f, 20);
        return Synth.Finish(s, -2f, 1f, 60f);
    }

    /// <summary>Back to life: a swelling rise of partials with a bell at its top.</summary>
    public static float[] NinjaRevive()
    {
        var s = Synth.Buffer(2.2f);
        Shimmer(s, 0, 1.6f, 146.8f, 587.3f, 0.5f, 21);
        Shimmer(s, 0.1f, 1.5f, 220f, 880f, 0.3f, 22);
        NoiseSweep(s, 0, 1.5f, 300, 3000, 3f, 0.4f, 23, 0.8f);
        // The bell's two lowest notes, 587.3 and 880 Hz, are the pitches the two shimmers climb
        // to, and it strikes at 1.45 s, just before they end.
        foreach (var (hz, a) in new[] { (587.3f, 0.4f), (880f, 0.3f), (1174.7f, 0.25f), (1760f, 0.1f) })
            Synth.Mode(s, 1.45f, hz, a, 0.6f, 0.003f);
        var wet = Synth.Reverb(s, 2f, 0.4f);
        for (int i = 0; i < s.Length; i++) s[i] += wet[i] * 0.5f;
        Synth.Tame(s, 8500f);
        return Synth.Finish(s, -2f, 10f, 200f);
    }

    /// <summary>Burnt by fire: a whoomph of flame that crackles away.</summary>
    public static float[] NinjaDeathBurn()
    {
        var s = Synth.Buffer(1.8f);
        Boom(s, 0, 110, 50, 0.15f, 0.5f, 1500, 0.1f, 24);
        Fire(s, 0, 1.75f, 1.1f, 25, 1.3f);
        Synth.Tame(s, 8500f);
        return Synth.Finish(s, -2f, 1f, 200f);
    }
}
