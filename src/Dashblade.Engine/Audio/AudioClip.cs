namespace Dashblade.Engine.Audio;

/// <summary>A sound: mono or stereo float PCM (interleaved when stereo) at a sample rate.</summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly float[] samples;
    public readonly int sampleRate;
    public readonly int channels;

    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels));
        this.name = name; this.samples = samples; this.sampleRate = sampleRate; this.channels = channels;
    }

    /// <summary>Frames (samples per channel).</summary>
    public int frames => samples.Length / channels;
    public float length => (float)frames / sampleRate;
    public override string ToString() => name;
}
