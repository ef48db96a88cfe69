/*
 * Turns float samples into a 16-bit WAV file and back. The path and clip overloads of Write both
 * end in the stream overload, which writes a fixed 44-byte header and then the samples. Read walks
 * the chunks in file order and returns a clip at the data chunk, so the format chunk must come
 * earlier to take effect.
 */
namespace Dashblade.Engine.Audio;

/// <summary>Writes float PCM (interleaved when stereo) as a 16-bit PCM WAV file.</summary>
public static class WavWriter
{
    public static void Write(string path, float[] samples, int channels, int sampleRate)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write);
        Write(fs, samples, channels, sampleRate);
    }

    public static void Write(AudioClip clip, string path) => Write(path, clip.samples, clip.channels, clip.sampleRate);

    public static void Write(Stream stream, float[] samples, int channels, int sampleRate)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels));
        // The caller keeps ownership of the stream, which stays open after the writer is disposed.
        using var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        int dataBytes = samples.Length * 2;
        // The 36 counts the header bytes after this size field: 4 + 24 + 8. So 100 samples give
        // 200 data bytes and a size of 236.
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels);
        w.Write(sampleRate); w.Write(sampleRate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        var buf = new byte[8192];
        int pos = 0;
        foreach (float s in samples)
        {
            // NaN and infinities become silence, and clamping keeps the scaled value within ±32767
            // so the cast cannot wrap.
            float c = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
            short v = (short)MathF.Round(c * 32767f);
            buf[pos++] = (byte)v; buf[pos++] = (byte)(v >> 8);
            // The buffer length is even, so it fills exactly on a sample boundary.
            if (pos == buf.Length) { w.Write(buf, 0, pos); pos = 0; }
        }
        if (pos > 0) w.Write(buf, 0, pos);
    }

    /// <summary>Reads a 16-bit PCM WAV written by <see cref="Write(Stream, float[], int, int)"/> (for tests and tools).</summary>
    public static AudioClip Read(string path, string name = "wav")
    {
        using var r = new BinaryReader(File.OpenRead(path));
        r.ReadBytes(12);
        int channels = 1, rate = 44100;
        while (r.BaseStream.Position < r.BaseStream.Length)
        {
            var id = new string(r.ReadChars(4));
            int size = r.ReadInt32();
            if (id == "fmt ")
            {
                // The three reads consume 8 bytes, leaving size - 8 to skip.
                r.ReadInt16(); channels = r.ReadInt16(); rate = r.ReadInt32(); r.ReadBytes(size - 8);
            }
            else if (id == "data")
            {
                var s = new float[size / 2];
                for (int i = 0; i < s.Length; i++) s[i] = r.ReadInt16() / 32767f;
                return new AudioClip(name, s, rate, channels);
            }
            else r.ReadBytes(size);
        }
        throw new InvalidDataException("No data chunk in " + path);
    }
}
