namespace Dashblade.Game.Platform;

/// <summary>Records the window with the game's sound, where the machine can (the desktop's recorder needs
/// ffmpeg). The game service's recording answers come from here.</summary>
public interface IScreenRecorder
{
    /// <summary>Recording can start on this machine.</summary>
    bool Available { get; }
    bool Recording { get; }
    void Start();
    void Stop();
}

/// <summary>Where the game reaches the recorder; null where the platform has none (headless runs, tests).</summary>
public static class ScreenRecording
{
    public static IScreenRecorder? Recorder { get; set; }
    public static bool Available => Recorder?.Available ?? false;
    public static bool Recording => Recorder?.Recording ?? false;

    /// <summary>Starts a recording, or stops the one running (F9).</summary>
    public static void Toggle()
    {
        var r = Recorder;
        if (r == null || !r.Available) return;
        if (r.Recording) r.Stop(); else r.Start();
    }
}
