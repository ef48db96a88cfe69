using System.Diagnostics;
using System.Runtime.InteropServices;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Game.Launch;

namespace Dashblade.Desktop;

/// <summary>The game loop with no window and no sound device: frames of exactly 1/60 s, as fast as the machine runs.</summary>
public static class HeadlessRun
{
    public const float FrameSeconds = 1f / 60f;
    /// <summary>A headless run without --frames or --seconds stops after this much game time (or when the game quits).</summary>
    public const float DefaultSeconds = 600f;

    public static int Run(LaunchOptions options, string dataDir)
    {
        long maxFrames = options.Frames ?? (long)MathF.Round((options.Seconds ?? DefaultSeconds) / FrameSeconds);
        using var host = new GameHost(options.Seed, dataDir, FrameSeconds, 1280, 720);
        StartupClock.Mark("host");
        ReplayRun.Attach(host, options);
        Program.LoadStartScene(host, options);
        StartupClock.Mark("scene");
        // Asked to stop (Ctrl-C, a harness's time limit): the frame in hand ends and the run closes as usual,
        // with its save, recording and summary.
        bool stop = false;
        void Stop(PosixSignalContext c) { c.Cancel = true; stop = true; }
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        var clock = Stopwatch.StartNew();
        long frames = 0;
        while (frames < maxFrames && !Application.quitRequested && !Volatile.Read(ref stop))
        {
            host.Step();
            frames++;
            if (frames == 1) StartupClock.FirstFrame("headless");
        }
        bool saved = ReplayRun.FinishRecording(options, frames, clock.Elapsed.TotalSeconds);
        Program.PrintSummary(options, frames, clock.Elapsed.TotalSeconds);
        return saved ? 0 : 1;
    }
}
