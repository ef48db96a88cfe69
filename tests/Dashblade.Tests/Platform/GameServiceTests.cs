/*
 * Drives LocalGameService through sign-in, saved games, scores and achievements over temporary
 * folders. Requests answer through callbacks that wait for a later frame, so the tests ask, call
 * Deliver, then look at what the callback stored. SignedIn comes first, since a saved-game request
 * made before sign-in fails. A second service on the same data folder plays a later run, and one
 * with another device name on the same cloud folder plays another device. The last two tests go
 * through DataManager and a running GameHost instead.
 */
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Game.Launch;
using Dashblade.Game.Persistence;
using Dashblade.Game.Platform;
using Dashblade.Game.Scenes;

namespace Dashblade.Tests.Platform;

public class GameServiceTests
{
    /// <summary>A signed-in service whose answers are handed out by <see cref="Deliver"/>.</summary>
    static LocalGameService SignedIn(string data, string? cloud = null, string device = "deviceA")
    {
        var s = new LocalGameService(data, cloud, device, autoSignIn: true);
        // One tick of the whole delay is enough to finish signing in, with no frame run.
        s.Tick(LocalGameService.SignInDelay);
        Assert.True(s.IsInitialized);
        return s;
    }

    /// <summary>
    /// The frame must advance before the tick: a tick in the same frame as the request hands out
    /// nothing.
    /// </summary>
    static void Deliver(GameHost host, LocalGameService s) { host.RunFrames(1); s.Tick(0); }

    /// <summary>
    /// CommitUpdate needs the game from a finished open, so the two requests go one after the other
    /// with a delivery after each. The status starts as an error, so a callback that never ran
    /// fails the check.
    /// </summary>
    static void Commit(GameHost host, LocalGameService s, TimeSpan played, byte[] data)
    {
        SavedGame? game = null;
        s.OpenWithAutomaticConflictResolution(GameService.SavedGameName, DataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseLongestPlaytime, (st, g) => game = g);
        Deliver(host, s);
        var status = SavedGameRequestStatus.InternalError;
        s.CommitUpdate(game!, new SavedGameMetadataUpdate { PlayedTime = played, Description = "x" }, data, (st, g) => status = st);
        Deliver(host, s);
        Assert.Equal(SavedGameRequestStatus.Success, status);
    }

    /// <summary>
    /// The strategy matters only in the open; the read then returns the bytes of the copy picked
    /// there.
    /// </summary>
    static byte[] ReadPicked(GameHost host, LocalGameService s, ConflictResolutionStrategy strategy)
    {
        SavedGame? game = null;
        byte[]? data = null;
        s.OpenWithAutomaticConflictResolution(GameService.SavedGameName, DataSource.ReadCacheOrNetwork, strategy, (st, g) => game = g);
        Deliver(host, s);
        s.ReadBinaryData(game!, (st, d) => data = d);
        Deliver(host, s);
        return data!;
    }

    /// <summary>
    /// With 10 minutes for A and 3 for B the longest time picks A, and the swapped row picks B. In
    /// the last row A has the longer time again, but B's clock is an hour ahead, so the most recent
    /// copy is B's.
    /// </summary>
    [Theory]
    [InlineData(ConflictResolutionStrategy.UseLongestPlaytime, 10, 3, "A")]
    [InlineData(ConflictResolutionStrategy.UseLongestPlaytime, 3, 10, "B")]
    [InlineData(ConflictResolutionStrategy.UseMostRecentlySaved, 10, 3, "B")] // B wrote last
    public void OpenPicksOneDeviceCopyByTheStrategy(ConflictResolutionStrategy strategy, int minutesA, int minutesB, string want)
    {
        using var host = GameHost.Headless();
        using var cloud = new TempFolder();
        var a = SignedIn(host.DataDir, cloud.Path, "deviceA");
        var b = SignedIn(host.DataDir, cloud.Path, "deviceB");
        a.Cloud.UtcNow = () => new DateTime(2026, 1, 1, 10, 0, 0, DateTimeKind.Utc);
        b.Cloud.UtcNow = () => new DateTime(2026, 1, 1, 11, 0, 0, DateTimeKind.Utc);
        Commit(host, a, TimeSpan.FromMinutes(minutesA), "A"u8.ToArray());
        Commit(host, b, TimeSpan.FromMinutes(minutesB), "B"u8.ToArray());
        Assert.True(File.Exists(Path.Combine(cloud.Path, "file_zenkaro_savedata.deviceA.dat")));
        Assert.True(File.Exists(Path.Combine(cloud.Path, "file_zenkaro_savedata.deviceB.meta.json")));
        // A does the reading in each row, so getting B's bytes shows one device reading the
        // other's copy.
        Assert.Equal(want, System.Text.Encoding.UTF8.GetString(ReadPicked(host, a, strategy)));
    }

    [Fact]
    public void AnswersArriveInALaterFrame()
    {
        using var host = GameHost.Headless();
        var s = SignedIn(host.DataDir);
        bool answered = false;
        s.OpenWithAutomaticConflictResolution("game", DataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseLongestPlaytime, (_, _) => answered = true);
        s.Tick(0);
        Assert.False(answered);
        Deliver(host, s);
        Assert.True(answered);
    }

    [Fact]
    public void NotSignedInRequestsFail()
    {
        using var host = GameHost.Headless();
        var s = new LocalGameService(host.DataDir, autoSignIn: false);
        // Starts as Success, so the error checked below can only come from the callback.
        var status = SavedGameRequestStatus.Success;
        s.OpenWithAutomaticConflictResolution("game", DataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseLongestPlaytime, (st, _) => status = st);
        // With autoSignIn off, even a long tick does not sign in; it takes Initialize and then the
        // delay.
        s.Tick(10f);
        Deliver(host, s);
        Assert.Equal(SavedGameRequestStatus.AuthenticationError, status);
        Assert.False(s.IsInitialized);
        s.Initialize();
        s.Tick(LocalGameService.SignInDelay);
        Assert.True(s.isAuthenticated);
    }

    /// <summary>
    /// Dots, slashes, the backslash and the colon each become one underscore, so the six characters
    /// of ../../ give six underscores.
    /// </summary>
    [Theory]
    [InlineData("../../escape", "______escape")]
    [InlineData("a/b\\c:d", "a_b_c_d")]
    [InlineData("file_zenkaro_savedata", "file_zenkaro_savedata")]
    public void SavedGameNamesStayInsideTheCloudFolder(string name, string safe)
    {
        using var host = GameHost.Headless();
        using var cloud = new TempFolder();
        var s = SignedIn(host.DataDir, cloud.Path);
        SavedGame? game = null;
        s.OpenWithAutomaticConflictResolution(name, DataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseLongestPlaytime, (_, g) => game = g);
        Deliver(host, s);
        Assert.Equal(safe, game!.Filename);
        s.CommitUpdate(game, new SavedGameMetadataUpdate(), new byte[] { 1 }, (_, _) => { });
        // Checked with no delivery in between: the files are written during CommitUpdate, and only
        // the answer waits.
        Assert.True(File.Exists(Path.Combine(cloud.Path, safe + ".deviceA.dat")));
        // One data file and its metadata, with nothing else in the folder.
        Assert.Equal(2, Directory.GetFiles(cloud.Path).Length);
    }

    [Fact]
    public void LeaderboardKeepsEveryScoreBestFirstAcrossRuns()
    {
        using var host = GameHost.Headless();
        var s = SignedIn(host.DataDir);
        // Starts as an object, so null afterwards proves that the callback ran and reported no
        // score.
        LeaderboardScore? mine = new();
        s.LoadLocalUserScore(GameService.LeaderboardInfiniteMode, (_, sc) => mine = sc);
        Deliver(host, s);
        Assert.Null(mine);

        foreach (var score in new long[] { 61_000, 245_370, 12_000 }) s.ReportScore(score, GameService.LeaderboardInfiniteMode);
        // A new service on the same folder must load the scores from disk and give them best
        // first, though 61000 was reported before 245370.
        var again = SignedIn(host.DataDir);
        Assert.Equal(new long[] { 245_370, 61_000, 12_000 }, again.Boards.Scores(GameService.LeaderboardInfiniteMode).Select(x => x.value));
        string? board = null;
        again.LoadLocalUserScore(GameService.LeaderboardInfiniteMode, (name, sc) => { board = name; mine = sc; });
        Deliver(host, again);
        Assert.Equal(GameService.LeaderboardInfiniteMode, board);
        Assert.Equal(245_370, mine!.value);
        Assert.Equal(1, mine.rank);
    }

    [Fact]
    public void AchievementUnlocksOnceAndTellsTheOverlayOnce()
    {
        using var host = GameHost.Headless();
        var s = SignedIn(host.DataDir);
        var toasts = new List<string>();
        s.AchievementUnlocked += toasts.Add;
        // Nullable, so an answer that never came stays null, which fails either check below.
        bool? known = null, unknown = null;
        s.UnlockAchievement("Trial3", ok => known = ok);
        s.UnlockAchievement("Trial3");
        s.UnlockAchievement("Trial42", ok => unknown = ok);
        Deliver(host, s);
        Assert.Equal(new[] { "Trial3" }, toasts);
        Assert.True(known);
        Assert.False(unknown);

        var again = SignedIn(host.DataDir);
        again.AchievementUnlocked += toasts.Add;
        // The second run adds to the same list, so a single entry shows that an unlock read from
        // disk is not announced again.
        again.UnlockAchievement("Trial3");
        Deliver(host, again);
        Assert.True(again.Boards.IsUnlocked("Trial3"));
        Assert.Single(toasts);
    }

    [Fact]
    public void UnreadableBoardFilesAreKeptAside()
    {
        using var host = GameHost.Headless();
        File.WriteAllText(Path.Combine(host.DataDir, GameServiceBoards.LeaderboardFile), "{ not json");
        var s = SignedIn(host.DataDir);
        Assert.Empty(s.Boards.Scores(GameService.LeaderboardInfiniteMode));
        Assert.Single(Directory.GetFiles(host.DataDir, GameServiceBoards.LeaderboardFile + ".unreadable-*"));
        // With the bad file set aside, a new score is stored and a later run finds just that one.
        s.ReportScore(5, GameService.LeaderboardInfiniteMode);
        Assert.Single(SignedIn(host.DataDir).Boards.Scores(GameService.LeaderboardInfiniteMode));
    }

    [Fact]
    public void ProgressFollowsThePlayerToAnotherMachineThroughTheCloudFolder()
    {
        using var cloud = new TempFolder();
        var oldCloud = LaunchOptions.Current.CloudDir;
        // LaunchOptions.Current is shared, so the old folder is put back in the finally block even
        // when a check fails.
        LaunchOptions.Current.CloudDir = cloud.Path;
        try
        {
            using (var host = GameHost.Headless())
            {
                PersistentObjects.Ensure();
                var dm = DataManager.instance!;
                // The start-up read has to be over before values are set, or it could still change
                // them.
                host.RunUntil(() => !dm.delayedRead, 200);
                dm.saveDataInt(4321, "Souls");
                dm.saveDataFloat(100f, "LevelProgress1");
                dm.saveDataInt(3, "TotalPlays");
                Log.Clear();
                dm.OpenSavedGameToWrite(GameService.SavedGameName);
                // The open and the commit each answer in a later frame, so the write needs a few
                // frames to finish.
                host.RunFrames(3);
                Assert.True(Log.Contains("WriteSavedGame Called!"));
                Assert.True(Log.Contains("Saved Game Write: Success"));
            }
            using (var host = GameHost.Headless()) // another data folder: another machine
            {
                PersistentObjects.Ensure();
                var dm = DataManager.instance!;
                // Before the cloud is read, the new machine has its own starting value of 300, so
                // the 4321 below must have come through the cloud folder.
                Assert.Equal(300, dm.loadDataInt("Souls"));
                host.RunUntil(() => !dm.delayedRead, 200);
                host.RunFrames(3);
                Assert.Equal(4321, dm.loadDataInt("Souls"));
                Assert.Equal(100f, dm.loadDataFloat("LevelProgress1"));
                Assert.Equal(3, dm.loadDataInt("TotalPlays"));
            }
        }
        finally { LaunchOptions.Current.CloudDir = oldCloud; }
    }

    [Fact]
    public void WriteAddsAMinuteOfPlayedTimeAndTheSaveTime()
    {
        using var host = GameHost.Headless();
        PersistentObjects.Ensure();
        var dm = DataManager.instance!;
        host.RunUntil(() => GameService.IsInitialized, 200);
        var svc = (LocalGameService)GameService.Instance!;
        // The frames in between let the first write finish, so the second starts from one minute
        // and ends at two.
        for (int i = 0; i < 2; i++) { dm.OpenSavedGameToWrite(GameService.SavedGameName); host.RunFrames(3); }
        svc.Cloud.Open(GameService.SavedGameName, ConflictResolutionStrategy.UseLongestPlaytime, out var game);
        Assert.Equal(TimeSpan.FromMinutes(2), game!.TotalTimePlayed);
        Assert.StartsWith("Saved at: ", game.Description);
    }
}
