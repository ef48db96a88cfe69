using Dashblade.Engine.Audio;
using Dashblade.Engine.Core;
using Raylib_cs;

namespace Dashblade.Desktop.Platform;

/// <summary>Pushes the engine's mix to the sound card through a Raylib audio stream (44100 Hz, stereo, float).
/// Without a sound device the game runs on, silent, after one log line.</summary>
public sealed unsafe class SoundOutput : IDisposable
{
    // About 35 ms per sub-buffer: short enough for a snappy dash, long enough to ride over a slow frame.
    const int BufferFrames = 1536;
    readonly bool ready;
    AudioStream stream;
    readonly float[] buffer = new float[BufferFrames * 2];

    static bool Off => Environment.GetEnvironmentVariable("DASHBLADE_NO_SOUND") == "1";
    static Task? openingAhead;

    /// <summary>Starts opening the sound device on a worker (the device search can take a good while) while the
    /// window opens; the first sound output takes it. <see cref="FinishOpeningAhead"/> is called before the
    /// main thread writes to the terminal again (the library's talk goes to the log meanwhile).</summary>
    public static void OpenAhead(string dataDir)
    {
        if (Off || openingAhead != null) return;
        openingAhead = Task.Run(() => LogFile.Quietly(dataDir, "audio", Raylib.InitAudioDevice));
    }

    /// <summary>Waits until the device started ahead has been opened (or failed to).</summary>
    public static void FinishOpeningAhead()
    {
        try { openingAhead?.Wait(); }
        catch (AggregateException e) { Log.Write("Sound: opening the device failed (" + e.InnerException?.Message + ")"); }
    }

    public SoundOutput(string? dataDir = null)
    {
        if (Off)
        {
            Log.Write("Sound: off (DASHBLADE_NO_SOUND=1)"); // asked for: nothing to tell the player
            return;
        }
        if (openingAhead != null)
        {
            FinishOpeningAhead();
            openingAhead = null;
        }
        // The sound library reports its device search on the terminal; that belongs in the log.
        else if (dataDir != null) LogFile.Quietly(dataDir, "audio", Raylib.InitAudioDevice);
        else Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            LogFile.Notice("dashblade: no sound device found; playing on without sound");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib.LoadAudioStream(AudioMixer.OutputRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            LogFile.Notice("dashblade: the sound device refused the audio stream; playing on without sound");
            Raylib.CloseAudioDevice();
            return;
        }
        Raylib.PlayAudioStream(stream);
        ready = true;
    }

    /// <summary>Hears every mixed buffer (a recording); null when nobody listens.</summary>
    public Action<float[], int>? Tap;
    readonly System.Diagnostics.Stopwatch silentClock = new();
    long silentFrames;

    /// <summary>Tops up the stream's buffers with freshly mixed sound (called once a frame).</summary>
    public void Pump()
    {
        if (!ready) { PumpSilently(); return; }
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            AudioMixer.Render(buffer, BufferFrames);
            Tap?.Invoke(buffer, BufferFrames);
            fixed (float* p = buffer) Raylib.UpdateAudioStream(stream, p, BufferFrames);
        }
    }

    // Without a sound device a recording still gets the game's sound: mixed by the clock, heard by nobody.
    void PumpSilently()
    {
        if (Tap == null) { if (silentClock.IsRunning) silentClock.Reset(); return; }
        if (!silentClock.IsRunning) { silentClock.Start(); silentFrames = 0; }
        long due = (long)(silentClock.Elapsed.TotalSeconds * AudioMixer.OutputRate);
        while (due - silentFrames >= BufferFrames)
        {
            AudioMixer.Render(buffer, BufferFrames);
            Tap(buffer, BufferFrames);
            silentFrames += BufferFrames;
        }
    }

    public void Dispose()
    {
        if (!ready) return;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
