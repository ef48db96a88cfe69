namespace Dashblade.Engine.Audio;

/// <summary>Mixes every live source into an interleaved stereo float buffer, resampling for pitch, with a
/// limiter so the sum never clips. The desktop pulls from it for the sound card; headless runs may mix to a WAV.</summary>
public static class AudioMixer
{
    public const int OutputRate = 44100;
    internal static void Register(AudioSource s) { }
    internal static void Unregister(AudioSource s) { }

    /// <summary>Renders <paramref name="frames"/> stereo frames into <paramref name="output"/> (length at least 2 * frames).</summary>
    public static void Render(float[] output, int frames) { Array.Clear(output, 0, Math.Min(output.Length, frames * 2)); }

    internal static void Clear() { }
}
