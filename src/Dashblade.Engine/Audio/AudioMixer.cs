namespace Dashblade.Engine.Audio;

/// <summary>Mixes every live source into an interleaved stereo float buffer, resampling for pitch, with a
/// limiter so the sum never clips. The desktop pulls from it for the sound card; headless runs may mix to a WAV.</summary>
public static class AudioMixer
{
    public const int OutputRate = 44100;
    /// <summary>The limiter keeps every output sample within this magnitude.</summary>
    public const float Ceiling = 0.98f;

    static readonly List<AudioSource> sources = new(16);
    static readonly object gate = new();
    // Limiter gain: drops at once to hold a peak under the ceiling, recovers over about 150 ms.
    static float limiterGain = 1f;
    static readonly float releasePerFrame = 1f - MathF.Exp(-1f / (0.15f * OutputRate));

    internal static void Register(AudioSource s) { lock (gate) { if (!sources.Contains(s)) sources.Add(s); } }
    internal static void Unregister(AudioSource s) { lock (gate) sources.Remove(s); }

    /// <summary>How many sources are registered (alive or not).</summary>
    public static int SourceCount { get { lock (gate) return sources.Count; } }

    /// <summary>Renders <paramref name="frames"/> stereo frames into <paramref name="output"/> (length at least 2 * frames).</summary>
    public static void Render(float[] output, int frames)
    {
        if (frames <= 0) return;
        frames = Math.Min(frames, output.Length / 2);
        Array.Clear(output, 0, frames * 2);
        lock (gate)
        {
            if (!AudioListener.pause)
                for (int i = 0; i < sources.Count; i++) MixSource(sources[i], output, frames);
        }
        Limit(output, frames, AudioListener.volume);
    }

    static bool Live(AudioSource s)
    {
        if (!s.enabled) return false;
        var go = s.gameObject;
        return go != null && go.activeInHierarchy;
    }

    static void MixSource(AudioSource s, float[] output, int frames)
    {
        if (!Live(s)) { s.mixGain = float.NaN; return; }
        if (s.mute) { s.mixGain = float.NaN; Skip(s, frames); return; }
        float target = Math.Clamp(s.volume, 0f, 1f);
        // Volume changes glide across one buffer so tweens and jumps never click.
        float from = float.IsNaN(s.mixGain) ? target : s.mixGain;
        s.mixGain = target;
        float pitch = s.pitch;
        if (!(pitch > 0f)) return; // pitch 0 (a paused game) is silence, and time stands still

        var clip = s.clip;
        if (s.playing && !s.paused && clip != null && clip.frames > 0)
        {
            double head = s.playhead;
            // A track started (or restarted) mid-signal eases in over the first buffer rather than clicking.
            float start = from;
            if (s.mixedStamp != s.playStamp) { s.mixedStamp = s.playStamp; if (head < 1) start = 0f; }
            bool ended = MixClip(clip, ref head, s.loop, pitch, start, target, output, frames);
            s.playhead = head;
            if (ended) { s.playing = false; s.paused = false; s.playhead = 0; }
        }

        lock (s.oneShots)
        {
            var shots = s.oneShots;
            for (int k = shots.Count - 1; k >= 0; k--)
            {
                var shot = shots[k];
                float f = Math.Max(0f, shot.volume);
                bool ended = shot.clip.frames == 0 || MixClip(shot.clip, ref shot.playhead, false, pitch, from * f, target * f, output, frames);
                if (ended) shots.RemoveAt(k); else shots[k] = shot;
            }
        }
    }

    /// <summary>A muted source plays on unheard: its playheads move as if it were mixed.</summary>
    static void Skip(AudioSource s, int frames)
    {
        float pitch = s.pitch;
        if (!(pitch > 0f)) return;
        var clip = s.clip;
        if (s.playing && !s.paused && clip != null && clip.frames > 0)
        {
            s.playhead += (double)pitch * clip.sampleRate / OutputRate * frames;
            if (s.playhead >= clip.frames)
            {
                if (s.loop) s.playhead %= clip.frames;
                else { s.playing = false; s.paused = false; s.playhead = 0; }
            }
        }
        lock (s.oneShots)
        {
            var shots = s.oneShots;
            for (int k = shots.Count - 1; k >= 0; k--)
            {
                var shot = shots[k];
                shot.playhead += (double)pitch * shot.clip.sampleRate / OutputRate * frames;
                if (shot.playhead >= shot.clip.frames) shots.RemoveAt(k); else shots[k] = shot;
            }
        }
    }

    /// <summary>Adds a clip into the buffer from the playhead; returns true when a non-looping clip ran out.</summary>
    static bool MixClip(AudioClip clip, ref double head, bool loop, float pitch, float g0, float g1, float[] output, int frames)
    {
        var data = clip.samples;
        int len = clip.frames;
        int ch = clip.channels;
        double step = (double)pitch * clip.sampleRate / OutputRate;
        float dg = (g1 - g0) / frames;
        float g = g0;
        if (loop && head >= len) head %= len;
        for (int n = 0; n < frames; n++, g += dg)
        {
            if (head >= len)
            {
                if (!loop) return true;
                head -= len;
                if (head >= len) head %= len;
            }
            int i = (int)head;
            float t = (float)(head - i);
            int j = i + 1;
            if (j >= len) j = loop ? 0 : i; // the last frame holds instead of reading past the end
            float l, r;
            if (ch == 1)
            {
                float a = data[i], b = data[j];
                l = r = a + (b - a) * t;
            }
            else
            {
                float al = data[2 * i], bl = data[2 * j], ar = data[2 * i + 1], br = data[2 * j + 1];
                l = al + (bl - al) * t;
                r = ar + (br - ar) * t;
            }
            output[2 * n] += l * g;
            output[2 * n + 1] += r * g;
            head += step;
        }
        if (!loop && head >= len) return true;
        return false;
    }

    static void Limit(float[] output, int frames, float master)
    {
        master = Math.Max(0f, master);
        float g = limiterGain;
        for (int n = 0; n < frames; n++)
        {
            float l = output[2 * n] * master, r = output[2 * n + 1] * master;
            float peak = Math.Max(Math.Abs(l), Math.Abs(r));
            float need = peak > Ceiling ? Ceiling / peak : 1f;
            g += (1f - g) * releasePerFrame;
            if (g > need) g = need;
            output[2 * n] = l * g;
            output[2 * n + 1] = r * g;
        }
        limiterGain = float.IsFinite(g) ? g : 1f;
    }

    /// <summary>Mixes <paramref name="frames"/> stereo frames and returns them (allocates; for tools and tests).</summary>
    public static float[] RenderToArray(int frames)
    {
        var all = new float[Math.Max(0, frames) * 2];
        var block = new float[1024 * 2];
        for (int done = 0; done < frames;)
        {
            int n = Math.Min(1024, frames - done);
            Render(block, n);
            Array.Copy(block, 0, all, done * 2, n * 2);
            done += n;
        }
        return all;
    }

    /// <summary>Mixes <paramref name="frames"/> stereo frames into a 16-bit WAV file (for debugging a headless run).</summary>
    public static void RenderToWav(string path, int frames) => WavWriter.Write(path, RenderToArray(frames), 2, OutputRate);

    internal static void Clear()
    {
        lock (gate) sources.Clear();
        limiterGain = 1f;
        AudioListener.volume = 1f;
        AudioListener.pause = false;
    }
}
