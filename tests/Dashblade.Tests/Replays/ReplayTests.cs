/*
 * Records headless rounds as replays, plays them on a fresh host and checks that both come out the
 * same; it also covers damaged files and the list of best runs. Record drives an autoplay run and
 * hands it back after a trip through bytes, Play follows such a file in a scratch folder and gives
 * a verdict, and Small builds a file by hand where no game is needed. The order of calls counts: a
 * session is attached to its host before the scene loads, and detached before the host is
 * disposed.
 */
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Scenes;
using Dashblade.Game.Launch;
using Dashblade.Game.Menu;
using Dashblade.Game.Platform;
using Dashblade.Game.Replays;
using Dashblade.Tests.Platform;

namespace Dashblade.Tests.Replays;

public class ReplayTests
{
    /// <summary>Records a headless autoplay run from its first scene, for a number of frames, with each
    /// frame's length given by <paramref name="frameLength"/> when set. The save is a returning player's (the
    /// round starts after the intro) unless <paramref name="returning"/> is false (the lesson comes first).</summary>
    static ReplayFile Record(string dataDir, int level, int seed, int frames, Func<long, float>? frameLength = null, bool returning = true)
    {
        using var host = GameHost.Headless(seed: seed, dataDir: dataDir);
        Round.RoundFixture.Save(returning);
        var session = ReplaySession.Record(host, recordRun: true, frameLengths: frameLength != null);
        host.LoadScene("GameLevel", level: level);
        // Autoplay is attached only while recording. Play never attaches it, so there the presses
        // can come only from the file.
        Autoplay.Attach(host);
        for (int i = 0; i < frames; i++)
        {
            if (frameLength != null) host.Step(frameLength(i)); else host.Step();
        }
        // Parsed from the written bytes instead of taken from the session, so every test that
        // plays the result also covers writing and reading it.
        var file = ReplayFile.TryParse(RecordedBytes(session, host), ReplayBuild.Id, out var reason);
        session.Detach();
        return file ?? throw new InvalidOperationException(reason);
    }

    /// <summary>
    /// Saves the run under the host's data folder and reads it back. SaveRun gives null on success,
    /// and the summary is built from host.Frames as it stands, so this belongs after the last step.
    /// </summary>
    static byte[] RecordedBytes(ReplaySession session, GameHost host)
    {
        var path = Path.Combine(host.DataDir, "run.replay");
        Assert.Null(session.SaveRun(path, RunSummary.Build(host.Frames, 0)));
        return File.ReadAllBytes(path);
    }

    /// <summary>Plays a replay on a fresh host, as the command line does: the verdict and the played summary.</summary>
    static (bool matches, string verdict, string summary) Play(ReplayFile file)
    {
        // The playback gets a folder of its own, made from the file, which is deleted even when
        // the playback throws.
        var dir = ReplaySession.PrepareDataFolder(file);
        try
        {
            using var host = new GameHost(file.Seed, dir, file.FixedFrameSeconds);
            var session = ReplaySession.Play(host, file);
            session.LoadRecordedScene();
            session.PlayToEnd();
            var summary = RunSummary.Build(session.PlaybackFrame, 0);
            // A divergence found on the way (DivergedFrame of 0 or more, -1 for none) is reported
            // ahead of a differing summary, since it names the frame and the field. "matches"
            // needs both checks to pass.
            var verdict = session.DivergedFrame >= 0 ? $"diverged at {session.DivergedFrame}: {session.DivergedField}"
                : ReplaySession.SummaryDifference(file.Summary, summary) is string f ? "summary differs: " + f : "matches";
            session.Detach();
            return (verdict == "matches", verdict, summary);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(1, 3, 2400, true)]
    [InlineData(9, 4, 2400, true)]
    [InlineData(10, 5, 3000, true)]
    [InlineData(1, 7, 3600, false)] // the first play's lesson, then the round
    public void AnAutoplayRoundReplaysToTheSameSummary(int level, int seed, int frames, bool returning)
    {
        using var data = new TempFolder();
        var file = Record(data.Path, level, seed, frames, returning: returning);
        // Without a press in the recording, a round in which nothing happened would replay just as
        // well and prove little.
        Assert.Contains(file.Events, e => e.Kind == ReplayEventKind.PointerDown);
        var (matches, verdict, summary) = Play(file);
        Assert.True(matches, verdict + "\nrecorded " + file.Summary + "\nplayed   " + summary);
    }

    [Fact]
    public void APlaybackRunsAgainstTheServicesTheRunHadAndGivesThePlayersBack()
    {
        using var data = new TempFolder();
        var before = LaunchOptions.Current.Services;
        ReplayFile file;
        try
        {
            // Only the recording runs offline. The options are shared by the whole process, so
            // they are put back even on failure, and the playback below must learn of the offline
            // services from the file.
            LaunchOptions.Current.Services = ServiceProfile.Offline;
            file = Record(data.Path, 1, 3, 1200);
        }
        finally { LaunchOptions.Current.Services = before; }
        Assert.Equal(ServiceProfile.Offline, file.Services);

        var dir = ReplaySession.PrepareDataFolder(file);
        try
        {
            // Set before the playback starts, so that Assert.Same at the end can tell this very
            // object from a new one of the same type.
            var players = new LocalPurchaseService();
            Purchases.Instance = players;
            using var host = new GameHost(file.Seed, dir, file.FixedFrameSeconds);
            var session = ReplaySession.Play(host, file);
            session.LoadRecordedScene();
            Assert.IsType<OfflinePurchaseService>(Purchases.Instance);
            Assert.IsType<OfflineAdvertService>(Adverts.Instance);
            session.PlayToEnd();
            Assert.Equal(-1, session.DivergedFrame);
            session.Detach();
            Assert.Same(players, Purchases.Instance);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void UnevenWindowFrameLengthsAreStoredAndReplayed()
    {
        using var data = new TempFolder();
        // A window's frames: mostly a 60th, with a stutter now and then and a long stall once.
        float Length(long i) => i == 900 ? 0.5f : i % 37 == 0 ? 0.041f : i % 5 == 0 ? 0.0171f : 0.0166f;
        // Length tests frame 900 first because 900 % 5 is 0: further down the chain it would come
        // out as 0.0171 and the long stall would be lost.
        var file = Record(data.Path, 1, 6, 1800, Length);
        Assert.True(file.HasFrameLengths);
        // 37 % 37 is 0, so Length gave this frame 0.041; the stored value must equal it exactly.
        Assert.Equal(0.041f, file.FrameLength(37));
        var (matches, verdict, _) = Play(file);
        Assert.True(matches, verdict);
    }

    [Fact]
    public void APlaybackThatPartsFromTheRecordingSaysWhereAndInWhat()
    {
        using var data = new TempFolder();
        var file = Record(data.Path, 1, 3, 1200);
        // Lose the first press: the ninja stays where it stood.
        int i = file.Events.FindIndex(e => e.Kind == ReplayEventKind.PointerDown);
        // Takes out the press and the event after it. Had no press been recorded, i would be -1
        // and RemoveRange would throw.
        file.Events.RemoveRange(i, 2);
        var (matches, verdict, _) = Play(file);
        Assert.False(matches);
        // The lost press must be noticed during the playback, not merely as a different summary at
        // its end.
        Assert.StartsWith("diverged at ", verdict);
    }

    [Fact]
    public void AnEndlessRoundEnteredFromTheMenuReplaysOnItsOwn()
    {
        using var data = new TempFolder();
        ReplayFile round;
        // The block disposes the recording host before Play builds its own.
        using (var host = GameHost.Headless(seed: 11, dataDir: data.Path))
        {
            var session = ReplaySession.Record(host, recordRun: false, frameLengths: false);
            host.LoadScene("Menu");
            host.RunSeconds(4f);
            GameManagerMenu.instance!.loadLevelByName(GameManagerMenu.LevelNames[10]);
            Assert.True(host.RunUntil(() => SceneManager.activeSceneName == "GameLevel", 3000));
            Autoplay.Attach(host);
            host.RunSeconds(40f);
            // The snapshot is taken while the round is still going. It must stand without the four
            // seconds spent in the menu, since Play goes straight to the recorded scene.
            round = ReplayFile.TryParse(session.SnapshotRound()!.ToBytes(), ReplayBuild.Id, out _)!;
            session.Detach();
        }
        Assert.Equal(ReplayKind.EndlessRound, round.Kind);
        Assert.Equal(10, round.Level);
        var (matches, verdict, _) = Play(round);
        Assert.True(matches, verdict);
    }

    [Fact]
    public void APlaybackNeverWritesThePlayersSaveOrReplays()
    {
        using var data = new TempFolder();
        var file = Record(data.Path, 10, 2, 600);
        var save = File.ReadAllBytes(Path.Combine(data.Path, SaveStore.FileName));
        // Sorted here and below because the file system promises no order.
        var before = Directory.GetFileSystemEntries(data.Path, "*", SearchOption.AllDirectories).Order().ToArray();
        // Points the global data path at the player's folder, so that a playback writing by that
        // path would change what is compared below.
        Application.persistentDataPath = data.Path;
        Play(file);
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(data.Path, SaveStore.FileName)));
        Assert.Equal(before, Directory.GetFileSystemEntries(data.Path, "*", SearchOption.AllDirectories).Order().ToArray());
    }

    /// <summary>
    /// A small valid file with an int and a float among its saved values, one checkpoint, and 40
    /// events on the even frames from 0 to 78, presses and releases in turn. Event 39 is a release
    /// on frame 78 at (679.5, 261), within the 100 frames.
    /// </summary>
    static ReplayFile Small()
    {
        var f = new ReplayFile { BuildId = ReplayBuild.Id, Kind = ReplayKind.Run, Seed = 4, SceneName = "GameLevel", Level = 3, FrameCount = 100, Summary = "{}" };
        f.SavedValues.Add(new("TotalPlays", SaveStoreValue.Of(2)));
        f.SavedValues.Add(new("LevelProgress9", SaveStoreValue.Of(100f)));
        for (int i = 0; i < 40; i++)
            f.Events.Add(new ReplayEvent { Frame = i * 2, Kind = i % 2 == 0 ? ReplayEventKind.PointerDown : ReplayEventKind.PointerUp, X = 640.5f + i, Y = 300 - i });
        f.Checkpoints.Add(new ReplayCheckpoint { Frame = 60, Clock = 98, Spawned = 1, NinjaX = 1.5f });
        return f;
    }

    [Fact]
    public void AFileReadsBackAsItWasWritten()
    {
        var f = Small();
        var back = ReplayFile.TryParse(f.ToBytes(), ReplayBuild.Id, out var reason)!;
        Assert.Equal("", reason);
        Assert.Equal((f.Seed, f.SceneName, f.Level, f.FrameCount), (back.Seed, back.SceneName, back.Level, back.FrameCount));
        Assert.Equal(f.SavedValues, back.SavedValues);
        Assert.Equal(f.Events, back.Events);
        // FirstDifference gives null when two checkpoints agree.
        Assert.Null(f.Checkpoints[0].FirstDifference(back.Checkpoints[0]));
    }

    /// <summary>
    /// Each row holds a label, a change to the bytes and a part of the expected reason. A change
    /// may work in place, as the test makes new bytes for each row. Zeroing bytes 4 and 5 must be
    /// reported as format 0, not as damage.
    /// </summary>
    public static IEnumerable<object[]> Damages() => new[]
    {
        new object[] { "flipped event byte", (Func<byte[], byte[]>)(b => { b[b.Length / 2] ^= 0x10; return b; }), "damaged" },
        new object[] { "cut short", (Func<byte[], byte[]>)(b => b[..(b.Length - 40)]), "damaged" },
        new object[] { "older format", (Func<byte[], byte[]>)(b => { b[4] = 0; b[5] = 0; return b; }), "format 0" },
        new object[] { "not a replay", (Func<byte[], byte[]>)(b => "hello world, this is not a replay at all, no no no"u8.ToArray()), "not a Dashblade replay" },
        new object[] { "empty", (Func<byte[], byte[]>)(b => Array.Empty<byte>()), "not a Dashblade replay" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedOrForeignFileIsRefusedWithItsReason(string what, Func<byte[], byte[]> damage, string reasonPart)
    {
        var bytes = damage(Small().ToBytes());
        Assert.Null(ReplayFile.TryParse(bytes, ReplayBuild.Id, out var reason));
        Assert.True(reason.Contains(reasonPart), what + ": " + reason);
    }

    [Fact]
    public void AReplayOfAnotherBuildIsRefused()
    {
        // The file itself is sound; only the build id asked for differs from the one it carries.
        Assert.Null(ReplayFile.TryParse(Small().ToBytes(), "0123456789ab", out var reason));
        Assert.Contains("another build", reason);
    }

    [Fact]
    public void TheBestFiveEndlessRunsAreKept()
    {
        using var data = new TempFolder();
        var folder = ReplayLibrary.FolderOf(data.Path);
        var t0 = new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);
        // Keep returns the run's place, 1 for the longest time, or 0 when it isn't kept.
        int Keep(long ms, int minute)
        {
            var f = Small();
            f.ScoreMs = ms;
            f.RecordedUtc = t0.AddMinutes(minute);
            return ReplayLibrary.Keep(folder, f);
        }
        Assert.Equal(1, Keep(60_000, 0));
        Assert.Equal(2, Keep(30_000, 1));
        Assert.Equal(1, Keep(90_000, 2));
        Keep(40_000, 3); Keep(50_000, 4);
        Assert.Equal(0, Keep(10_000, 5));   // sixth and worst: not kept
        // The list stood at 90, 60, 50, 40, 30 thousand. 55 goes in third and 30 drops out; the 60
        // that follows goes in third as well, and 40 drops out.
        Assert.Equal(3, Keep(55_000, 6));   // pushes the slowest out
        Assert.Equal(3, Keep(60_000, 7));   // a tie stays behind the earlier run
        var kept = ReplayLibrary.List(folder).Select(e => e.ScoreMs).ToArray();
        Assert.Equal(new long[] { 90_000, 60_000, 60_000, 55_000, 50_000 }, kept);
        // Second place still belongs to the 60,000 run of minute 0, not to the equal one of minute
        // 7.
        Assert.Equal(t0, ReplayLibrary.List(folder)[1].RecordedUtc);
        // A run pushed off the list loses its file too.
        Assert.Equal(5, Directory.GetFiles(folder).Length);
    }
}
