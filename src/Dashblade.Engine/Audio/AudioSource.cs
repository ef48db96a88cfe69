using Dashblade.Engine.Core;

namespace Dashblade.Engine.Audio;

/// <summary>Plays a clip (looping or not) and any number of overlapping one-shots, at a volume and pitch.
/// The mixer reads every source; pitch resamples (0.35 plays slower and lower).</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool mute;
    public bool playOnAwake;
    public bool enabled = true;

    // Mixer state: the playhead of the main clip in frames, and the one-shots.
    internal double playhead;
    internal bool playing, paused;
    // The gain the mixer last applied, so the next buffer glides from it (NaN: none yet).
    internal float mixGain = float.NaN;
    // Counts starts of the main clip, so the mixer can ease a fresh start in instead of clicking.
    internal int playStamp, mixedStamp;
    internal readonly List<OneShot> oneShots = new(8);
    internal struct OneShot { public AudioClip clip; public double playhead; public float volume; }

    public bool isPlaying => playing && !paused;
    /// <summary>Playback position of the main clip in seconds.</summary>
    public float time
    {
        get => clip == null ? 0f : (float)(playhead / clip.sampleRate);
        set => playhead = clip == null ? 0 : Math.Clamp(value, 0, clip.length) * clip.sampleRate;
    }

    public void Play() { playhead = 0; playing = clip != null; paused = false; playStamp++; }
    public void Stop() { playing = false; paused = false; playhead = 0; }
    public void Pause() { if (playing) paused = true; }
    public void UnPause() { paused = false; }
    /// <summary>Plays a clip over whatever else plays, at a factor of this source's volume.</summary>
    public void PlayOneShot(AudioClip? c, float volumeScale = 1f)
    {
        if (c == null) return;
        lock (oneShots) { if (oneShots.Count < 32) oneShots.Add(new OneShot { clip = c, playhead = 0, volume = volumeScale }); }
    }
    public int OneShotCount { get { lock (oneShots) return oneShots.Count; } }

    protected internal override void OnAttached() { AudioMixer.Register(this); if (playOnAwake && clip != null) Play(); }
    protected internal override void OnDetached() => AudioMixer.Unregister(this);
}
