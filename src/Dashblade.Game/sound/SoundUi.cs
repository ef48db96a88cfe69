namespace Dashblade.Game.Sound;

/// <summary>Menu and round feedback (clicks, ticks, paper, brush, stingers) and the ninja's movement.</summary>
internal static class SoundUi
{
    const int R = Synth.Rate;

    /// <summary>A soft click: a tiny wooden knock.</summary>
    public static float[] Button()
    {
        var s = Synth.Buffer(0.12f);
        var rng = new SynthNoise(31);
        var lp = Biquad.LowPass(3500, 0.7f, R);
        for (int i = 0; i < (int)(0.003f * R); i++) s[i + 10] += lp.Process(rng.White()) * (1 - i / (0.003f * R));
        Synth.Mode(s, 0.0003f, 920, 0.6f, 0.018f);
        Synth.Mode(s, 0.0003f, 2350, 0.25f, 0.01f);
        return Synth.Finish(s, -2f, 0.2f, 20f);
    }

    /// <summary>A light tick for counting numbers up.</summary>
    public static float[] Count()
    {
        var s = Synth.Buffer(0.07f);
        Synth.Mode(s, 0.0002f, 2900, 0.6f, 0.009f);
        Synth.Mode(s, 0.0002f, 5100, 0.2f, 0.005f);
        Synth.Mode(s, 0.0002f, 1450, 0.3f, 0.012f);
        return Synth.Finish(s, -2.5f, 0.2f, 10f);
    }

    /// <summary>A menu symbol touched: a wooden block and a small temple bell.</summary>
    public static float[] SymbolButton()
    {
        var s = Synth.Buffer(1.4f);
        Synth.Mode(s, 0, 640, 0.5f, 0.03f);
        Synth.Mode(s, 0, 1610, 0.2f, 0.02f);
        foreach (var (r, a, d) in new[] { (1f, 0.35f, 0.55f), (2.32f, 0.2f, 0.35f), (4.25f, 0.12f, 0.2f), (6.63f, 0.05f, 0.12f) })
        {
            Synth.Mode(s, 0.004f, 880 * r, a, d, 0.002f);
            Synth.Mode(s, 0.004f, 880 * r * 1.003f, a * 0.5f, d, 0.002f);
        }
        return Synth.Finish(s, -2f, 0.3f, 120f);
    }

    /// <summary>A brush stroke on paper: a soft hiss that swells and lifts away.</summary>
    public static float[] Caligraphy()
    {
        var rng = new SynthNoise(33);
        float len = 0.75f;
        var s = Synth.Buffer(len);
        var bp = new Biquad(); var lp = Biquad.LowPass(7000, 0.7f, R);
        float grain = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            if ((i & 31) == 0) bp.SetBandPass(1800 + 1600 * MathF.Sin(MathF.PI * t), 1.1f, R);
            float e = MathF.Pow(MathF.Sin(MathF.PI * MathF.Pow(t, 0.6f)), 1.5f);
            grain += (rng.White() - grain) * 0.02f;
            s[i] = lp.Process(bp.Process(rng.White()) * (0.8f + 4f * grain)) * e;
        }
        Synth.Tame(s, 8500f);
        return Synth.Finish(s, -2.5f, 10f, 60f);
    }

    /// <summary>A paper scroll unrolled quickly: a fluttering swoosh.</summary>
    public static float[] MenuSwoosh()
    {
        var rng = new SynthNoise(34);
        float len = 0.55f;
        var s = Synth.Buffer(len);
        var bp = new Biquad(); var hp = Biquad.HighPass(600, 0.7f, R);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            if ((i & 31) == 0) bp.SetBandPass(1200 + 3000 * t, 0.9f, R);
            float flutter = 0.65f + 0.35f * MathF.Sin(Synth.TwoPi * (28f + 30f * t) * i / R);
            float e = t < 0.35f ? Synth.Smooth(t / 0.35f) : Synth.Smooth((1 - t) / 0.65f);
            s[i] = hp.Process(bp.Process(rng.White())) * e * flutter;
        }
        Synth.Tame(s, 8500f);
        return Synth.Finish(s, -2f, 5f, 60f);
    }

    /// <summary>The airy whoosh of a dash: a blade cutting the air, its band rising then falling.</summary>
    public static float[] NinjaDash()
    {
        var rng = new SynthNoise(35);
        float len = 0.4f;
        var s = Synth.Buffer(len);
        var bp = new Biquad(); var bp2 = new Biquad();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            float shape = t < 0.25f ? Synth.Smooth(t / 0.25f) : MathF.Pow(1 - (t - 0.25f) / 0.75f, 1.6f);
            if ((i & 31) == 0) { bp.SetBandPass(700 + 2600 * shape, 1.6f, R); bp2.SetBandPass(4200 + 1500 * shape, 6f, R); }
            float n = rng.White();
            s[i] = bp.Process(n) * shape + bp2.Process(n) * shape * shape * 0.35f;
        }
        Synth.Tame(s, 8500f);
        return Synth.Finish(s, -2f, 5f, 40f);
    }

    /// <summary>A soft footfall on packed earth.</summary>
    public static float[] NinjaStep()
    {
        var rng = new SynthNoise(36);
        var s = Synth.Buffer(0.16f);
        var lp = Biquad.LowPass(380, 0.9f, R);
        var bp = Biquad.BandPass(2300, 1.5f, R);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)R;
            float n = rng.White();
            s[i] = lp.Process(n) * 2.5f * Synth.Env(t, 0.004f, 0.025f) + bp.Process(n) * 0.25f * Synth.Env(t - 0.012f, 0.005f, 0.03f);
        }
        Synth.Mode(s, 0, 95, 0.3f, 0.03f, 0.003f);
        return Synth.Finish(s, -2.8f, 1f, 30f);
    }

    /// <summary>The trial passed: a bright strummed koto chord over a taiko hit and a flute call.</summary>
    public static float[] LevelCompleteStinger()
    {
        var s = Synth.Buffer(3.0f);
        // D major pentatonic voicing, strummed upwards.
        float[] notes = { 146.83f, 220f, 293.66f, 369.99f, 440f, 587.33f };
        for (int k = 0; k < notes.Length; k++)
            SynthPluck.Pluck(s, R, 0.02f + k * 0.035f, notes[k], 0.45f, 2.8f, 0.7f, 0.998f, (uint)(40 + k));
        SynthPluck.Pluck(s, R, 0.55f, 880f, 0.35f, 2.3f, 0.7f, 0.998f, 47);
        SynthPluck.Pluck(s, R, 0.55f, 587.33f, 0.3f, 2.3f, 0.7f, 0.998f, 48);
        MusicInstruments.Taiko(s, R, 0.02f, 1.0f, 60f, 1, 49);
        // The flute calls up to the top of the chord.
        MusicInstruments.Flute(s, R, 0.22f, 880f, 0.3f, 0.22f, 1, 50, 0f, -80f);
        MusicInstruments.Flute(s, R, 0.5f, 1174.66f, 1.9f, 0.26f, 1, 51, 0f, -40f);
        var wet = Synth.Reverb(s, 2f, 0.4f);
        for (int i = 0; i < s.Length; i++) s[i] += wet[i] * 0.5f;
        return Synth.Finish(s, -2f, 1f, 300f);
    }

    /// <summary>The round lost: low falling koto notes of the In scale and a distant drum.</summary>
    public static float[] GameOver()
    {
        var s = Synth.Buffer(3.6f);
        float[] notes = { 293.66f, 233.08f, 220f, 155.56f, 146.83f };
        for (int k = 0; k < notes.Length; k++)
            SynthPluck.Pluck(s, R, 0.05f + k * 0.42f, notes[k], 0.5f, 3.5f - k * 0.42f, 0.45f, 0.997f, (uint)(60 + k));
        SynthPluck.Pluck(s, R, 0.05f + 4 * 0.42f, 73.42f, 0.4f, 1.8f, 0.4f, 0.998f, 66);
        MusicInstruments.Taiko(s, R, 1.73f, 0.7f, 50f, 1, 67);
        var wet = Synth.Reverb(s, 2.5f, 0.5f);
        for (int i = 0; i < s.Length; i++) s[i] += wet[i] * 0.5f;
        return Synth.Finish(s, -2f, 1f, 300f);
    }
}
