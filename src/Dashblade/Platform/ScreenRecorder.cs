using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Dashblade.Engine.Core;
using Dashblade.Game.Platform;

namespace Dashblade.Desktop.Platform;

/// <summary>Records the window to an MP4 in the data folder's <c>recordings/</c> through ffmpeg, where ffmpeg is
/// on the PATH. Each frame's pixels are read back after drawing and piped to ffmpeg by a writer thread (the game
/// only waits when ffmpeg falls behind); ffmpeg stamps each frame as it comes (at most 60 a second), so the video
/// runs at the speed the game was seen and stays in step with the sound. The sound is written beside it as raw samples and joined to the video
/// when the recording stops, on the writer thread. Off, it costs nothing: no buffer, no thread, no process.</summary>
public sealed unsafe class ScreenRecorder : IScreenRecorder, IDisposable
{
    const int Fps = 60, GlRgba = 0x1908, GlUnsignedByte = 0x1401, Buffers = 4;

    readonly string? ffmpeg;
    readonly string folder;
    readonly delegate* unmanaged<int, int, int, int, int, int, void*, void> glReadPixels;

    // One recording's state (null when not recording).
    Process? encoder;
    Thread? writer;
    BlockingCollection<(byte[] pixels, int repeat)>? queue;
    ConcurrentBag<byte[]>? free;
    FileStream? sound;
    string videoTemp = "", soundTemp = "", finalPath = "";
    int width, height;
    Stopwatch clock = new();
    long framesOut;
    volatile bool failed;
    readonly ConcurrentQueue<string> messages = new();

    public ScreenRecorder(string dataDir)
    {
        folder = Path.Combine(dataDir, "recordings");
        ffmpeg = FindOnPath("ffmpeg");
        if (ffmpeg != null && NativeLibrary.TryLoad("libGL.so.1", out var gl) && NativeLibrary.TryGetExport(gl, "glReadPixels", out var read))
            glReadPixels = (delegate* unmanaged<int, int, int, int, int, int, void*, void>)read;
        else ffmpeg = null;
        Log.Write(ffmpeg != null ? "Recording: available (" + ffmpeg + ")" : "Recording: not available (no ffmpeg on the PATH)");
    }

    public bool Available => ffmpeg != null;
    public bool Recording => encoder != null;
    /// <summary>Where the last finished recording went.</summary>
    public string? LastFile { get; private set; }

    /// <summary>The first executable of that name on the PATH.</summary>
    public static string? FindOnPath(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            try
            {
                var full = Path.Combine(dir, name);
                if (File.Exists(full) && (OperatingSystem.IsWindows() || (File.GetUnixFileMode(full) & UnixFileMode.UserExecute) != 0)) return full;
                if (OperatingSystem.IsWindows() && File.Exists(full + ".exe")) return full + ".exe";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
        }
        return null;
    }

    public void Start()
    {
        if (ffmpeg == null || encoder != null) return;
        if (finishing is { IsAlive: true }) { LogFile.Notice("dashblade: the last recording is still being finished; try again in a moment"); return; }
        // The encoder wants even sides; the odd pixel row or column is left out.
        width = Raylib_cs.Raylib.GetRenderWidth() & ~1;
        height = Raylib_cs.Raylib.GetRenderHeight() & ~1;
        if (width < 2 || height < 2) return;
        string stamp = DateTime.Now.ToString("yyyy-MM-dd_HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            Directory.CreateDirectory(folder);
            finalPath = Path.Combine(folder, "dashblade-" + stamp + ".mp4");
            // Work files under names nobody can guess, created fresh: a link planted in the folder is never
            // written through (ffmpeg overwrites what it is given).
            string token = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8)).ToLowerInvariant();
            videoTemp = Path.Combine(folder, ".dashblade-" + stamp + "." + token + ".video.mp4");
            soundTemp = Path.Combine(folder, ".dashblade-" + stamp + "." + token + ".sound.f32");
            sound = new FileStream(soundTemp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16);
            var psi = new ProcessStartInfo(ffmpeg)
            {
                RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false, CreateNoWindow = true,
            };
            foreach (var a in new[]
            {
                "-hide_banner", "-loglevel", "error", "-y",
                // Each frame is stamped as it arrives, so a slow frame lasts as long in the video as on screen.
                "-use_wallclock_as_timestamps", "1",
                "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{width}x{height}", "-i", "pipe:0",
                // OpenGL reads rows bottom first.
                "-vf", "vflip", "-fps_mode", "vfr", "-c:v", "libx264", "-preset", "ultrafast", "-tune", "zerolatency", "-crf", "20",
                "-pix_fmt", "yuv420p", videoTemp,
            }) psi.ArgumentList.Add(a);
            encoder = Process.Start(psi) ?? throw new IOException("ffmpeg did not start");
            encoder.ErrorDataReceived += (_, e) => { if (!string.IsNullOrWhiteSpace(e.Data)) messages.Enqueue(e.Data); };
            encoder.BeginErrorReadLine();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            LogFile.Notice("dashblade: cannot start the recording (" + e.Message + ")");
            Abandon();
            return;
        }
        queue = new BlockingCollection<(byte[], int)>(Buffers);
        free = new ConcurrentBag<byte[]>();
        for (int i = 0; i < Buffers; i++) free.Add(new byte[width * height * 4]);
        failed = false;
        framesOut = 0;
        clock.Restart();
        var q = queue;
        var bag = free;
        var input = encoder.StandardInput.BaseStream;
        writer = new Thread(() => WriteFrames(q, bag, input)) { IsBackground = true, Name = "recording" };
        writer.Start();
        LogFile.Notice("dashblade: recording to " + finalPath + " (F9 stops)");
    }

    void WriteFrames(BlockingCollection<(byte[] pixels, int repeat)> q, ConcurrentBag<byte[]> bag, Stream input)
    {
        foreach (var (pixels, repeat) in q.GetConsumingEnumerable())
        {
            try { if (!failed) for (int i = 0; i < repeat; i++) input.Write(pixels, 0, pixels.Length); }
            catch (IOException) { failed = true; }
            bag.Add(pixels);
        }
    }

    /// <summary>After the frame is drawn (before it is shown): hands the picture to the encoder as often as the
    /// real time since the start asks for.</summary>
    public void CaptureFrame()
    {
        if (encoder == null) return;
        while (messages.TryDequeue(out var m)) Log.Write("Recording: ffmpeg: " + m);
        if (failed || encoder.HasExited)
        {
            LogFile.Notice("dashblade: the recording stopped: ffmpeg gave up (see dashblade.log)");
            Stop();
            return;
        }
        if ((Raylib_cs.Raylib.GetRenderWidth() & ~1) != width || (Raylib_cs.Raylib.GetRenderHeight() & ~1) != height)
        {
            LogFile.Notice("dashblade: the window changed size, so the recording stopped");
            Stop();
            return;
        }
        long due = (long)(clock.Elapsed.TotalSeconds * Fps) + 1;
        if (due <= framesOut) return; // drawing faster than 60 a second: this frame is not needed
        const int repeat = 1;
        byte[]? pixels;
        while (!free!.TryTake(out pixels)) Thread.Sleep(1); // ffmpeg is behind: wait for a buffer
        fixed (byte* p = pixels) glReadPixels(0, 0, width, height, GlRgba, GlUnsignedByte, p);
        queue!.Add((pixels, repeat));
        framesOut = due;
    }

    /// <summary>The sound that went to the speakers (interleaved stereo floats at the mixer's rate).</summary>
    public void AddSound(float[] samples, int frames)
    {
        if (sound == null) return;
        try { sound.Write(MemoryMarshal.AsBytes(samples.AsSpan(0, frames * 2))); }
        catch (IOException) { }
    }

    public void Stop()
    {
        if (encoder == null) return;
        var enc = encoder;
        var q = queue!;
        var w = writer!;
        var s = sound;
        string video = videoTemp, audio = soundTemp, final = finalPath;
        encoder = null; queue = null; writer = null; sound = null;
        q.CompleteAdding();
        s?.Dispose();
        double seconds = clock.Elapsed.TotalSeconds;
        // Finishing (the last frames, then joining the sound) runs off the game's thread.
        finishing = new Thread(() => Finish(enc, w, video, audio, final, seconds)) { IsBackground = true, Name = "recording-finish" };
        finishing.Start();
    }

    Thread? finishing;

    void Finish(Process enc, Thread w, string video, string audio, string final, double seconds)
    {
        w.Join();
        try { enc.StandardInput.Close(); } catch (IOException) { }
        if (!enc.WaitForExit(60_000)) { try { enc.Kill(); } catch (InvalidOperationException) { } }
        bool ok = enc.HasExited && enc.ExitCode == 0 && File.Exists(video);
        if (ok && File.Exists(audio) && new FileInfo(audio).Length > 0)
        {
            string joined = video.Replace(".video.mp4", ".joined.mp4", StringComparison.Ordinal);
            var psi = new ProcessStartInfo(ffmpeg!) { UseShellExecute = false, RedirectStandardError = true, CreateNoWindow = true };
            foreach (var a in new[]
            {
                "-hide_banner", "-loglevel", "error", "-y", "-i", video,
                "-f", "f32le", "-ar", Dashblade.Engine.Audio.AudioMixer.OutputRate.ToString(), "-ac", "2", "-i", audio,
                "-c:v", "copy", "-c:a", "aac", "-b:a", "160k", "-shortest", "-movflags", "+faststart", joined,
            }) psi.ArgumentList.Add(a);
            try
            {
                using var mux = Process.Start(psi);
                string err = mux?.StandardError.ReadToEnd() ?? "";
                mux?.WaitForExit(120_000);
                ok = mux != null && mux.HasExited && mux.ExitCode == 0;
                if (!ok) messages.Enqueue("joining the sound failed: " + err.Trim());
                // Renamed into place: a link at the final name is replaced, never written through.
                if (ok) File.Move(joined, final, true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception) { ok = false; messages.Enqueue(e.Message); }
            try { File.Delete(joined); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        else if (ok) { try { File.Move(video, final, true); } catch (IOException) { ok = false; } }
        try { File.Delete(video); File.Delete(audio); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        if (ok) LastFile = final;
        messages.Enqueue(ok ? $"saved {final} ({seconds:0.0} s)" : "the recording could not be finished");
        finishedLine = ok ? "dashblade: recording saved to " + final : "dashblade: the recording could not be finished (see dashblade.log)";
    }

    volatile string? finishedLine;

    /// <summary>Once a frame while not recording: reports a recording finished in the background.</summary>
    public void Poll()
    {
        while (messages.TryDequeue(out var m)) Log.Write("Recording: " + m);
        var line = finishedLine;
        if (line != null) { finishedLine = null; LogFile.Notice(line); }
    }

    void Abandon()
    {
        try { encoder?.Kill(); } catch (InvalidOperationException) { }
        encoder = null;
        sound?.Dispose();
        sound = null;
        try { if (soundTemp.Length > 0) File.Delete(soundTemp); } catch (IOException) { }
    }

    /// <summary>Stops a running recording and waits (a while) for the file to be finished.</summary>
    public void Dispose()
    {
        Stop();
        finishing?.Join(TimeSpan.FromSeconds(90));
        Poll();
    }
}
