/*
 * Builds mono sample buffers for vocal sounds by describing each one as a Cry and passing it to
 * SynthVoice.Render, which the static using brings in along with the vowel constants. The ninja's
 * cries come from hand-set tables whose last arm takes every index not listed, negative ones
 * included. Enemy deaths instead derive their settings from the index through seeded noise, and
 * the reaper's roar gets a reverb tail after rendering. Seeds are constants or computed from the
 * index, so the same call yields the same samples, in a newly allocated array.
 */
using static Dashblade.Game.Sound.SynthVoice;

namespace Dashblade.Game.Sound;

/// <summary>The ninja's cries and the enemies' death growls, all formant voices.</summary>
internal static class SoundVoices
{
    /// <summary>Short effort grunts: "hm", "uh", "nh", "hup", "ugh".</summary>
    public static float[] NinjaGrunt(int i) => Render(i switch
    {
        0 => new Cry { seconds = 0.22f, pitch = new[] { (0f, 150f), (1f, 118f) }, vowels = new[] { (0f, U), (1f, U) }, breath = 0.3f, onsetNoise = 0.05f, onsetHz = 1400, seed = 11 },
        1 => new Cry { seconds = 0.28f, pitch = new[] { (0f, 165f), (0.3f, 172f), (1f, 120f) }, vowels = new[] { (0f, Schwa), (1f, O) }, breath = 0.25f, onsetNoise = 0.04f, onsetHz = 1800, seed = 12 },
        2 => new Cry { seconds = 0.2f, pitch = new[] { (0f, 140f), (1f, 128f) }, vowels = new[] { (0f, I), (1f, U) }, breath = 0.35f, onsetNoise = 0.02f, seed = 13, formantScale = 0.95f },
        3 => new Cry { seconds = 0.18f, pitch = new[] { (0f, 175f), (1f, 150f) }, vowels = new[] { (0f, Schwa), (1f, U) }, breath = 0.2f, onsetNoise = 0.05f, onsetHz = 2200, release = 0.05f, seed = 14 },
        _ => new Cry { seconds = 0.32f, pitch = new[] { (0f, 130f), (0.4f, 138f), (1f, 100f) }, vowels = new[] { (0f, Schwa), (1f, A) }, breath = 0.3f, growl = 0.15f, onsetNoise = 0.03f, seed = 15 },
    });

    /// <summary>Sharp battle cries: "hah!", "yah!", "hya!", "tah!", "sei!", "hup!", "ei!".</summary>
    public static float[] NinjaAttack(int i) => Render(i switch
    {
        0 => new Cry { seconds = 0.3f, pitch = new[] { (0f, 190f), (0.25f, 225f), (1f, 170f) }, vowels = new[] { (0f, H), (0.2f, A), (1f, A) }, breath = 0.18f, onsetNoise = 0.06f, onsetHz = 1500, seed = 21 },
        1 => new Cry { seconds = 0.34f, pitch = new[] { (0f, 200f), (0.3f, 240f), (1f, 180f) }, vowels = new[] { (0f, I), (0.25f, A), (1f, A) }, breath = 0.15f, onsetNoise = 0.02f, seed = 22 },
        2 => new Cry { seconds = 0.32f, pitch = new[] { (0f, 210f), (0.2f, 250f), (1f, 190f) }, vowels = new[] { (0f, I), (0.3f, A), (1f, O) }, breath = 0.2f, onsetNoise = 0.05f, onsetHz = 3000, seed = 23 },
        3 => new Cry { seconds = 0.26f, pitch = new[] { (0f, 230f), (1f, 180f) }, vowels = new[] { (0f, A), (1f, A) }, breath = 0.15f, onsetNoise = 0.015f, onsetHz = 4000, attack = 0.008f, seed = 24 },
        4 => new Cry { seconds = 0.36f, pitch = new[] { (0f, 200f), (0.5f, 235f), (1f, 200f) }, vowels = new[] { (0f, E), (1f, I) }, breath = 0.15f, onsetNoise = 0.08f, onsetHz = 5000, seed = 25 },
        5 => new Cry { seconds = 0.22f, pitch = new[] { (0f, 215f), (1f, 190f) }, vowels = new[] { (0f, Schwa), (1f, U) }, breath = 0.2f, onsetNoise = 0.05f, onsetHz = 1600, release = 0.04f, seed = 26 },
        _ => new Cry { seconds = 0.4f, pitch = new[] { (0f, 180f), (0.35f, 260f), (1f, 210f) }, vowels = new[] { (0f, E), (0.5f, I), (1f, I) }, breath = 0.12f, onsetNoise = 0.01f, vibratoHz = 6f, vibratoDepth = 0.02f, seed = 27 },
    });

    /// <summary>Dying cries: long, falling, rough "aargh"s.</summary>
    public static float[] NinjaDeath(int i) => Render(i switch
    {
        0 => new Cry { seconds = 0.9f, pitch = new[] { (0f, 220f), (0.2f, 240f), (1f, 95f) }, vowels = new[] { (0f, A), (0.7f, A), (1f, O) }, breath = 0.3f, growl = 0.2f, jitter = 0.04f, release = 0.3f, sustain = 0.3f, seed = 31 },
        1 => new Cry { seconds = 1.1f, pitch = new[] { (0f, 190f), (0.5f, 160f), (1f, 80f) }, vowels = new[] { (0f, O), (0.5f, A), (1f, U) }, breath = 0.35f, growl = 0.3f, jitter = 0.05f, release = 0.4f, sustain = 0.25f, seed = 32 },
        2 => new Cry { seconds = 0.7f, pitch = new[] { (0f, 260f), (0.15f, 280f), (1f, 120f) }, vowels = new[] { (0f, E), (0.3f, A), (1f, A) }, breath = 0.25f, growl = 0.1f, jitter = 0.03f, release = 0.25f, sustain = 0.35f, seed = 33 },
        3 => new Cry { seconds = 1.0f, pitch = new[] { (0f, 170f), (0.3f, 185f), (0.6f, 140f), (1f, 85f) }, vowels = new[] { (0f, U), (0.3f, A), (1f, Schwa) }, breath = 0.4f, growl = 0.25f, jitter = 0.06f, release = 0.35f, sustain = 0.2f, seed = 34 },
        _ => new Cry { seconds = 0.8f, pitch = new[] { (0f, 240f), (0.4f, 200f), (1f, 100f) }, vowels = new[] { (0f, A), (1f, O) }, breath = 0.3f, growl = 0.15f, jitter = 0.04f, vibratoHz = 7f, vibratoDepth = 0.03f, release = 0.3f, sustain = 0.3f, seed = 35 },
    });

    /// <summary>The strained cry of getting back up: a tight rise into a breath.</summary>
    public static float[] NinjaReviveGrunt() => Render(new Cry
    {
        seconds = 0.6f, pitch = new[] { (0f, 120f), (0.6f, 190f), (1f, 160f) }, vowels = new[] { (0f, U), (0.5f, Schwa), (1f, A) },
        breath = 0.35f, growl = 0.12f, jitter = 0.03f, attack = 0.12f, release = 0.15f, sustain = 0.9f, onsetNoise = 0.02f, seed = 41,
    });

    /// <summary>Fifteen enemy deaths: low growls, gurgles and screeches, each with its own throat and contour.</summary>
    public static float[] MonsterDie(int i)
    {
        // Each index gets its own stream, for example seed 500 for 0 and 631 for 1. Every Range
        // call advances it, so adding, removing or reordering a draw changes all the values drawn
        // after it and thus the sound of existing indices.
        var rng = new SynthNoise((uint)(500 + i * 131));
        // True for 3, 8 and 13 among the first fifteen indices.
        bool screech = i % 5 == 3;
        float len = rng.Range(0.55f, 1.1f);
        float start = screech ? rng.Range(520, 820) : rng.Range(70, 125);
        // Peak and end are both ratios of the start pitch, with the peak ratio above 1 and the end
        // ratio below it, so the contour rises and then falls. A growl starting at 100 Hz peaks
        // between 105 and 135 Hz and ends between 45 and 70 Hz.
        float peak = start * (screech ? rng.Range(1.1f, 1.3f) : rng.Range(1.05f, 1.35f));
        float end = start * (screech ? rng.Range(0.35f, 0.55f) : rng.Range(0.45f, 0.7f));
        (float, float, float)[] pool = { A, O, U, Schwa, E };
        // The index must not be negative, because the remainder would then be negative and fall
        // outside the pool. The pair depends only on i % 5: index 3 moves from Schwa to A (10 % 5
        // = 0), while index 2 picks U twice and so holds U throughout.
        var v0 = pool[i % 5]; var v1 = pool[(i * 3 + 1) % 5];
        // The initializer runs top to bottom, so its draws continue the stream above in written
        // order. The middle pitch point stays between 0.1 and 0.35, keeping the times ascending as
        // PitchAt's scan requires. The Cry's own seed drives the noise inside Render separately
        // from these draws.
        return Render(new Cry
        {
            seconds = len,
            pitch = new[] { (0f, start), (rng.Range(0.1f, 0.35f), peak), (1f, end) },
            vowels = new[] { (0f, v0), (0.6f, v1), (1f, U) },
            formantScale = screech ? rng.Range(1.05f, 1.3f) : rng.Range(0.55f, 0.8f),
            breath = screech ? 0.45f : rng.Range(0.2f, 0.4f),
            growl = screech ? 0.2f : rng.Range(0.35f, 0.7f),
            jitter = screech ? 0.06f : rng.Range(0.04f, 0.1f),
            vibratoHz = i % 3 == 0 ? rng.Range(9f, 16f) : 0f, // a gurgling tremble
            vibratoDepth = i % 3 == 0 ? 0.06f : 0f,
            attack = 0.02f, release = len * 0.4f, sustain = 0.25f,
            onsetNoise = 0.05f, onsetHz = screech ? 3500 : 900,
            seed = (uint)(600 + i),
        });
    }

    /// <summary>The reaper's end: a long demonic roar sinking into the ground.</summary>
    public static float[] ReaperDeath()
    {
        // Pitch times are fractions of the length: the 120 Hz peak falls at 0.48 s, and the
        // one-second release starts at 1.4 s.
        var roar = Render(new Cry
        {
            seconds = 2.4f, pitch = new[] { (0f, 95f), (0.2f, 120f), (1f, 38f) }, vowels = new[] { (0f, A), (0.5f, O), (1f, U) },
            formantScale = 0.6f, breath = 0.35f, growl = 0.8f, jitter = 0.1f, vibratoHz = 5f, vibratoDepth = 0.03f,
            attack = 0.08f, release = 1.0f, sustain = 0.3f, onsetNoise = 0.08f, onsetHz = 600, seed = 71,
        });
        // One second longer than the roar, because Reverb returns only as many samples as it is
        // given and the tail would otherwise stop with the voice.
        var s = Synth.Buffer(3.4f);
        Synth.Add(s, roar, 0, 1f);
        // The wet signal is a separate array, so the dry roar in s stays intact for the half-level
        // mix below.
        var wet = Synth.Reverb(s, 2.5f, 0.5f);
        for (int i = 0; i < s.Length; i++) s[i] += wet[i] * 0.5f;
        // Render already levelled the roar, but adding the reverb changes the peak, so the sum is
        // scaled again to -2 dB, about 0.79 of full scale. The 300 ms fade brings the remaining
        // tail to silence.
        return Synth.Finish(s, -2f, 2f, 300f);
    }
}
