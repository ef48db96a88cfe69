using System.Diagnostics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Game.Launch;
using Dashblade.Game.Replays;

namespace Dashblade.Desktop;

/// <summary>Recording a run and playing a replay back, for the headless and the window loops.</summary>
public static class ReplayRun
{
    /// <summary>Reads the replay the command line names; null with one line for the player when it cannot be played.</summary>
    public static ReplayFile? Load(string path, out string problem)
    {
        var file = ReplayFile.TryLoad(path, ReplayBuild.Id, out var reason);
        problem = file == null ? $"cannot play the replay '{path}': {reason}" : "";
        return file;
    }

    /// <summary>Checks before the run that the recording can be written where asked.</summary>
    public static string? RecordPathProblem(string path)
    {
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full)) return $"--record {path}: that is a folder, not a file";
        var dir = Path.GetDirectoryName(full);
        if (dir != null && !Directory.Exists(dir)) return $"--record {path}: the folder {dir} does not exist";
        return null;
    }

    /// <summary>Starts the session's recorders: the whole run with --record, the endless rounds always
    /// (watching a replay records nothing).</summary>
    public static ReplaySession Attach(GameHost host, LaunchOptions options) => ReplaySession.Record(host, options.Record != null, frameLengths: !options.Headless);

    /// <summary>At the end of a recorded run: writes the replay. False (with one line said) when it could not be written.</summary>
    public static bool FinishRecording(LaunchOptions options, long frames, double wallSeconds)
    {
        if (options.Record == null || ReplaySession.Current == null) return true;
        var problem = ReplaySession.Current.SaveRun(options.Record, RunSummary.Build(frames, wallSeconds));
        if (problem == null) return true;
        Console.Error.WriteLine($"dashblade: cannot write the replay to '{options.Record}': {problem}");
        return false;
    }

    /// <summary>Plays a replay headless as fast as the machine runs: prints the replayed summary with
    /// --summary, and always whether it matches the recording; exit 1 when it parted from it.</summary>
    public static int PlayHeadless(ReplayFile file, LaunchOptions options)
    {
        var dir = ReplaySession.PrepareDataFolder(file);
        Dashblade.Game.Sound.SoundBank.CacheFolder = options.DataDir;
        try
        {
            var clock = Stopwatch.StartNew();
            string summary;
            ReplaySession session;
            using (var host = new GameHost(file.Seed, dir, file.FixedFrameSeconds, 1280, 720))
            {
                session = ReplaySession.Play(host, file);
                session.LoadRecordedScene();
                session.PlayToEnd();
                summary = RunSummary.Build(session.PlaybackFrame, clock.Elapsed.TotalSeconds);
                session.Detach();
            }
            string verdict = Verdict(file, session, summary, out bool matches);
            // The verdict is what a headless playback is for: it is said with or without --summary.
            if (options.Summary) Console.WriteLine(summary);
            Console.WriteLine(verdict);
            return matches ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>"replay: matches", or where and in what the playback parted from the recording.</summary>
    public static string Verdict(ReplayFile file, ReplaySession session, string playedSummary, out bool matches)
    {
        matches = false;
        if (session.DivergedFrame >= 0) return $"replay: diverged at frame {session.DivergedFrame}: {session.DivergedField}";
        if (!session.PlaybackDone)
        {
            // Watching stopped before the end: the checkpoints so far agree; the end was not reached to compare.
            matches = true;
            return $"replay: matches so far (frame {session.PlaybackFrame} of {file.FrameCount})";
        }
        var field = ReplaySession.SummaryDifference(file.Summary, playedSummary);
        if (field != null) return $"replay: diverged at frame {session.PlaybackFrame}: {field}";
        matches = true;
        return "replay: matches";
    }
}
