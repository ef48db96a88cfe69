/*
 * Puts damaged or unusual entries where the game expects its own files, then checks that the
 * reader gives up cleanly, a working file can be written again and anything outside the folder
 * stays as it was. The Plant helper makes pipes, links and an oversized file, and Within puts a
 * time limit on reads that could block. Most tests finish by opening the same folder again, which
 * proves the new data reached the disk. SaveStore.RecoveryMessage and the log are static, so tests
 * that look at them reset them first.
 */
using System.Runtime.InteropServices;
using System.Text;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Game.Art;
using Dashblade.Game.Persistence;
using Dashblade.Game.Platform;
using Dashblade.Game.Scenes;
using Dashblade.Game.Sound;

namespace Dashblade.Tests.Platform;

/// <summary>Damaged, strange and planted files in the data folder: none stops the game, none is followed
/// out of the folder, and a save that cannot be written is said so.</summary>
public class BadFileTests
{
    const string Pw = "test-password";

    /// <summary>
    /// Calls the C library directly, so the tests that use it need a Unix-like system. It returns 0
    /// on success.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    /// <summary>
    /// C# has no octal literals, so the mode is parsed in base 8: read and write for the owner
    /// alone.
    /// </summary>
    static void MakeFifo(string path) => Assert.Equal(0, mkfifo(path, Convert.ToUInt32("600", 8)));

    /// <summary>Runs a read that must not hang (a pipe opened for reading waits for a writer forever).</summary>
    static T Within<T>(Func<T> read)
    {
        // The read runs on another thread so that the wait can time out. A read that hangs is not
        // cancelled; the test just stops waiting and fails.
        var task = Task.Run(read);
        Assert.True(task.Wait(TimeSpan.FromSeconds(20)), "the read hung");
        return task.Result;
    }

    [Fact]
    public void SoundCacheWithAnImpossibleNameLengthIsRebuiltNotFatal()
    {
        using var dir = new TempFolder();
        var path = dir.File("soundcache-v1.bin");
        // A real cache is written first, so the overwritten length is the one thing wrong with the
        // file.
        SoundBank.TryWriteCache(path, SoundBank.All.ToDictionary(p => p.Key, p => p.Value));
        var bytes = File.ReadAllBytes(path);
        for (int i = 24; i < 29; i++) bytes[i] = 0xff; // the first clip name's length prefix
        File.WriteAllBytes(path, bytes);
        Log.Clear();
        // The reader must return null, which makes the caller rebuild, rather than let the
        // exception out.
        Assert.Null(SoundBank.TryReadCache(path));
        Assert.True(Log.Contains("Sound cache unreadable"));
    }

    [Theory]
    [InlineData(GameServiceBoards.LeaderboardFile, "{\"Infinite Mode Highscore\":[{\"score\":5}],\"Infinite Mode Highscore\":[]}")]
    [InlineData(GameServiceBoards.AchievementFile, "{\"Trial1\":\"2026-01-01T00:00:00Z\",\"Trial1\":\"x\"}")]
    [InlineData(GameServiceBoards.LeaderboardFile, "{\"Infinite Mode Highscore\":[{\"score\":1,\"score\":2}]}")]
    [InlineData(GameServiceBoards.AchievementFile, "[1,2,3]")]
    public void BoardFileWithARepeatedKeyIsKeptAsideAndTheServiceStarts(string file, string json)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(file), json);
        var s = new LocalGameService(dir.Path, deviceId: "deviceA");
        // One tick of the full delay completes the sign-in, which the boards need before they
        // accept a report.
        s.Tick(LocalGameService.SignInDelay);
        Assert.True(s.Boards.Report(GameService.LeaderboardInfiniteMode, 7));
        Assert.True(s.Boards.Unlock("Trial2"));
        // A second service on the same folder has to load both files, so this shows that the
        // damaged one was replaced by a readable one.
        var again = new LocalGameService(dir.Path, deviceId: "deviceA");
        Assert.True(again.Boards.IsUnlocked("Trial2"));
        Assert.Equal(7, again.Boards.Scores(GameService.LeaderboardInfiniteMode)[0].value);
    }

    [Theory]
    [InlineData("{\"playedTimeMs\":5,\"playedTimeMs\":6,\"description\":\"x\"}")]
    [InlineData("{\"playedTimeMs\":922337203685477,\"description\":\"x\"}")]
    [InlineData("{\"playedTimeMs\":\"lots\"}")]
    public void DamagedCloudMetadataOfAnotherDeviceNeverStopsTheCloudCopy(string meta)
    {
        using var host = GameHost.Headless();
        var cloud = Path.Combine(host.DataDir, "cloud");
        Directory.CreateDirectory(cloud);
        File.WriteAllText(Path.Combine(cloud, GameService.SavedGameName + ".other.meta.json"), meta);
        // The other device's record is valid, so the damaged metadata beside it is the only
        // obstacle.
        File.WriteAllBytes(Path.Combine(cloud, GameService.SavedGameName + ".other.dat"), CloudRecord.ToBytes(new() { ["Souls"] = 10 }));
        Log.Clear();
        // The cloud folder must be filled before this, so that the first read already meets the
        // bad metadata.
        PersistentObjects.Ensure();
        var dm = DataManager.instance!;
        host.RunUntil(() => GameService.IsInitialized, 200);
        host.RunFrames(3);
        dm.writeCloudCopy();
        host.RunFrames(3);
        Assert.True(Log.Contains("Saved Game Write: Success"));
        Assert.False(Log.Contains("ERROR"));
        // Single throws unless exactly one data file belongs to this device, so it also catches a
        // copy that was not written.
        Assert.True(File.Exists(Directory.GetFiles(cloud, "*.dat").Single(f => !f.Contains(".other."))));
    }

    [Fact]
    public void SaveFileThatIsAFolderIsKeptAsideAndTheGameSaves()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File(SaveStore.FileName));
        // Static state left by an earlier test would satisfy the check below, so it is cleared
        // here and again at the end.
        SaveStore.RecoveryMessage = null;
        var s = SaveStore.Open(dir.Path, Pw);
        Assert.NotNull(SaveStore.RecoveryMessage);
        Assert.Single(Directory.GetDirectories(dir.Path, SaveStore.FileName + ".unreadable-*"));
        s.Save(5, "Souls");
        Assert.True(s.Flush());
        // Opening the folder afresh reads from disk and not from the store still in memory.
        Assert.Equal(5, SaveStore.Open(dir.Path, Pw).LoadInt("Souls"));
        SaveStore.RecoveryMessage = null;
    }

    [Fact]
    public void SaveThatCannotBeWrittenIsToldToThePlayerOnceAndTheLogSaysWhy()
    {
        using var dir = new TempFolder();
        using var host = GameHost.Headless(dataDir: dir.Path);
        PersistentObjects.Ensure();
        var dm = DataManager.instance!;
        // Lets the startup write finish, so the notice is known to be hidden before the trouble
        // starts.
        host.RunFrames(2);
        var toasts = ServiceOverlays.Root!.GetComponent<ToastOverlay>()!;
        Assert.False(toasts.recoveryNotice!.activeSelf);

        // Something replaces the save with a folder while the game runs.
        File.Delete(dir.File(SaveStore.FileName));
        Directory.CreateDirectory(dir.File(SaveStore.FileName));
        Log.Clear();
        dm.saveDataInt(777, "Souls");
        host.RunFrames(2);
        Assert.True(toasts.recoveryNotice.activeSelf);
        // The notice text is broken into lines for display, so the breaks are turned into spaces
        // before matching.
        Assert.Contains("could not be saved", toasts.recoveryText!.text.Replace('\n', ' '));
        Assert.Equal(1, Log.Count("Save store: could not write"));
        Assert.True(Log.Contains("save.dat is a folder, so nothing is saved"));
        Assert.False(Log.Contains("previous file is kept"));

        // Hidden by hand, because a notice that was still showing could not reveal whether the
        // second failure raised it again.
        toasts.recoveryNotice.SetActive(false);
        dm.saveDataInt(778, "Souls");
        host.RunFrames(2);
        Assert.False(toasts.recoveryNotice.activeSelf); // told once

        // With the folder gone, the next change must be written without a restart, so a failed
        // write must not turn saving off.
        Directory.Delete(dir.File(SaveStore.FileName));
        dm.saveDataInt(779, "Souls");
        host.RunFrames(2);
        Assert.Equal(779, SaveStore.Open(dir.Path, SaveStoreSettings.Password).LoadInt("Souls"));
    }

    public enum Planted { Fifo, LinkToZero, LinkToFile, Huge }

    /// <summary>
    /// The outside path is used by LinkToFile alone; the other kinds ignore it.
    /// </summary>
    static void Plant(string path, Planted what, string outside)
    {
        switch (what)
        {
            case Planted.Fifo: MakeFifo(path); break;
            // Reading /dev/zero never reaches an end, so code that followed the link and read
            // everything would not finish.
            case Planted.LinkToZero: File.CreateSymbolicLink(path, "/dev/zero"); break;
            case Planted.LinkToFile: File.WriteAllText(outside, "outside"); File.CreateSymbolicLink(path, outside); break;
            // SetLength gives the file its 64 MiB size without writing any content.
            case Planted.Huge: using (var fs = File.Create(path)) fs.SetLength(64L * 1024 * 1024); break;
        }
    }

    [Theory]
    [InlineData(Planted.Fifo)]
    [InlineData(Planted.LinkToZero)]
    [InlineData(Planted.LinkToFile)]
    [InlineData(Planted.Huge)]
    public void SaveThatIsNoPlainFileIsNeverOpenedAndKeptAside(Planted what)
    {
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        var path = dir.File(SaveStore.FileName);
        Plant(path, what, outside.File("target"));
        SaveStore.RecoveryMessage = null;

        // The dump comes first because opening the store moves the planted entry aside, and the
        // dump has to face it in place.
        Assert.Equal("{}", Within(() => SaveDump.ToJson(dir.Path, TextWriter.Null)));
        var s = Within(() => SaveStore.Open(dir.Path, Pw));
        Assert.NotNull(SaveStore.RecoveryMessage);
        s.Save(9, "Souls");
        Assert.True(s.Flush());
        // After the flush the path must hold a plain file, not the planted entry or a link to
        // somewhere else.
        Assert.Equal(SaveStoreDisk.EntryAt(path), DiskEntry.File);
        Assert.Equal(9, SaveStore.Open(dir.Path, Pw).LoadInt("Souls"));
        // Writing through the link would have replaced this text.
        if (what == Planted.LinkToFile) Assert.Equal("outside", File.ReadAllText(outside.File("target")));
        SaveStore.RecoveryMessage = null;
    }

    [Theory]
    [InlineData(Planted.Fifo)]
    [InlineData(Planted.LinkToZero)]
    [InlineData(Planted.LinkToFile)]
    public void DeviceIdThatIsNoPlainFileIsMadeAfresh(Planted what)
    {
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        var path = dir.File("device-id");
        Plant(path, what, outside.File("target"));
        // No device id is passed, so the constructor has to look at the file and, finding no plain
        // one, make a new id.
        var s = Within(() => new LocalGameService(dir.Path));
        Assert.Matches("^[0-9a-f]{16}$", s.Cloud.DeviceId);
        Assert.Equal(DiskEntry.File, SaveStoreDisk.EntryAt(path));
        // A second service returns the same id, so the new one was stored and read back, not drawn
        // again.
        Assert.Equal(s.Cloud.DeviceId, new LocalGameService(dir.Path).Cloud.DeviceId);
        if (what == Planted.LinkToFile) Assert.Equal("outside", File.ReadAllText(outside.File("target")));
    }

    [Theory]
    [InlineData("save.dat")]
    [InlineData("soundcache-v1.bin")]
    [InlineData("device-id")]
    [InlineData("leaderboards.json")]
    public void LinksPlantedAtTempNamesAreNeverWrittenThrough(string file)
    {
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        var target = outside.File("precious");
        File.WriteAllText(target, "precious");
        // Each of these files is written under a .tmp name first, so a link at that name would
        // send the bytes to its target.
        File.CreateSymbolicLink(dir.File(file + ".tmp"), target);

        // Each name is written by a different class, so each case triggers that class's own write.
        switch (file)
        {
            case "save.dat":
                var s = SaveStore.Open(dir.Path, Pw);
                s.Save(1, "Souls");
                Assert.True(s.Flush());
                break;
            case "soundcache-v1.bin":
                SoundBank.TryWriteCache(dir.File(file), SoundBank.All.ToDictionary(p => p.Key, p => p.Value));
                Assert.NotNull(SoundBank.TryReadCache(dir.File(file)));
                break;
            case "device-id":
                _ = new LocalGameService(dir.Path);
                break;
            default:
                var g = new LocalGameService(dir.Path, deviceId: "deviceA");
                g.Tick(LocalGameService.SignInDelay);
                Assert.True(g.Boards.Report(GameService.LeaderboardInfiniteMode, 5));
                break;
        }
        Assert.Equal("precious", File.ReadAllText(target));
        Assert.Equal(DiskEntry.File, SaveStoreDisk.EntryAt(dir.File(file)));
        // The temp name must be gone after the write, whether it was the planted link or the new
        // file.
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path, "*.tmp"));
    }

    [Fact]
    public void AnalyticsAreNeverAppendedThroughALink()
    {
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        var target = outside.File("precious");
        File.WriteAllText(target, "precious");
        File.CreateSymbolicLink(dir.File(LocalAnalytics.FileName), target);
        Log.Clear();
        var a = new LocalAnalytics(dir.Path);
        a.CustomEvent("gameOver", new[] { Analytics.P("level", "Level1") });
        // The second event fails like the first, but the log line must appear once, not once per
        // event.
        a.CustomEvent("gameOver", new[] { Analytics.P("level", "Level1") });
        Assert.Equal("precious", File.ReadAllText(target));
        Assert.Equal(1, Log.Count("Analytics: cannot write"));

        File.Delete(dir.File(LocalAnalytics.FileName));
        var b = new LocalAnalytics(dir.Path);
        b.CustomEvent("gameOver", new[] { Analytics.P("level", "Level2") });
        b.CustomEvent("gameOver", new[] { Analytics.P("level", "Level3") });
        // One line per event shows that the second event was appended and did not overwrite the
        // first.
        Assert.Equal(2, File.ReadAllLines(dir.File(LocalAnalytics.FileName), Encoding.UTF8).Length);
    }

    [Theory]
    [InlineData("{")]
    [InlineData("{\"level\":1,\"level\":1}")]
    [InlineData("[1]")]
    [InlineData("")]
    public void ARecordedSummaryThatIsNoSummaryNeverMatchesAndNeverThrows(string recorded)
    {
        // Text that cannot be parsed as a summary is reported as a difference named "summary", so
        // the caller gets an answer and no exception.
        Assert.Equal("summary", Dashblade.Game.Replays.ReplaySession.SummaryDifference(recorded, "{\"level\":1}"));
    }

    [Theory]
    [InlineData(Planted.Fifo)]
    [InlineData(Planted.LinkToZero)]
    [InlineData(Planted.Huge)]
    public void AKeptReplayThatIsNoPlainFileIsNeverOpened(Planted what)
    {
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        var path = dir.File("endless-0000061000-20260101T000000000Z.dbr");
        Plant(path, what, outside.File("target"));
        // Set here because an out assignment inside the lambda does not count as definite
        // assignment for the check below.
        string reason = "";
        Assert.Null(Within(() => Dashblade.Game.Replays.ReplayFile.TryLoad(path, "build", out reason, kept: true)));
        Assert.NotEmpty(reason);
    }
}
