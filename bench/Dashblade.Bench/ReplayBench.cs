using System.Diagnostics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Game.Launch;
using Dashblade.Game.Replays;

namespace Dashblade.Bench;

/// <summary>The endless level played by the built-in player while recording; then the recording played back
/// headless. Prints what recording costs per frame (bytes allocated, against the same round unrecorded),
/// the file's size, and the playback's simulated seconds per wall second. <c>replay [simulated seconds]</c>.</summary>
public static class ReplayBench
{
    const float Frame = 1f / 60f;

    public static int Run(string[] args)
    {
        float seconds = args.Length > 1 && float.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 300f;
        Log.Enabled = false;
        int frames = (int)MathF.Round(seconds / Frame);
        var dir = Path.Combine(Path.GetTempPath(), "dashblade-bench-replay-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            // The same round twice, with and without the recorder: the difference is what recording costs.
            double plain = PlayRound(dir, frames, record: false, out _);
            double recorded = PlayRound(dir, frames, record: true, out var file);
            var bytes = file.ToBytes();
            var back = ReplayFile.TryParse(bytes, ReplayBuild.Id, out _)!;

            var playDir = ReplaySession.PrepareDataFolder(back);
            Dashblade.Game.Sound.SoundBank.CacheFolder = dir;
            double speed;
            string verdict;
            using (var host = new GameHost(back.Seed, playDir, back.FixedFrameSeconds))
            {
                var session = ReplaySession.Play(host, back);
                session.LoadRecordedScene();
                var wall = Stopwatch.StartNew();
                session.PlayToEnd();
                speed = session.PlaybackFrame * Frame / wall.Elapsed.TotalSeconds;
                verdict = session.DivergedFrame >= 0 ? "diverged" : ReplaySession.SummaryDifference(back.Summary, RunSummary.Build(session.PlaybackFrame, 0)) == null ? "matches" : "diverged";
                session.Detach();
            }
            Directory.Delete(playDir, true);
            Console.WriteLine(FormattableString.Invariant(
                $"replay: playback_simulated_seconds_per_wall_second={speed:0} bytes_per_frame_recording={recorded:0.0} bytes_per_frame_not_recording={plain:0.0} file_bytes={bytes.Length} events={back.Events.Count} {verdict}"));
            return verdict == "matches" ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Plays the endless level for a number of frames; the bytes allocated per frame after a
    /// warm-up minute.</summary>
    static double PlayRound(string dir, int frames, bool record, out ReplayFile file)
    {
        using var host = GameHost.Headless(seed: 10, dataDir: dir, frameSeconds: Frame);
        var session = ReplaySession.Record(host, recordRun: record, frameLengths: false, keepEndless: false);
        host.LoadScene("GameLevel", level: 10);
        Autoplay.Attach(host);
        const int warm = 3600;
        for (int i = 0; i < warm; i++) host.Step();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = warm; i < frames; i++) host.Step();
        double perFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - b0) / Math.Max(1, frames - warm);
        file = record ? ReplayFile.TryParse(SaveAndRead(session, host, dir), ReplayBuild.Id, out _)! : new ReplayFile();
        session.Detach();
        return perFrame;
    }

    static byte[] SaveAndRead(ReplaySession session, GameHost host, string dir)
    {
        var path = Path.Combine(dir, "bench.replay");
        session.SaveRun(path, RunSummary.Build(host.Frames, 0));
        return File.ReadAllBytes(path);
    }
}
