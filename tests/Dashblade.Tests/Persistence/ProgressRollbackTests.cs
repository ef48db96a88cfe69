/*
 * Plays rounds against a data folder, ends the host, then starts another on the same folder to see
 * what the merge leaves of the soul balance. The cloud copy lives in that folder, so the second
 * start reads what the first one wrote. The risk being tested follows from the merge rule that at
 * equal play counts the cloud balance wins even when lower or higher. The remaining tests feed
 * out-of-range records straight to the read callback and check the clamped results.
 */
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Game.Persistence;
using Dashblade.Game.Platform;
using Dashblade.Game.Round;
using Dashblade.Game.Scenes;
using Dashblade.Tests.Platform;
using Dashblade.Tests.Results;

namespace Dashblade.Tests.Persistence;

/// <summary>Progress is never rolled back by the merge at the next start, and a damaged or edited cloud record
/// sets only values the game itself can produce.</summary>
public class ProgressRollbackTests
{
    /// <summary>A later start on the same data folder (and so the same cloud folder), once its merge is done.</summary>
    static int SoulsAtNextStart(string dataDir)
    {
        using var host = GameHost.Headless(dataDir: dataDir);
        PersistentObjects.Ensure();
        var dm = DataManager.instance!;
        // The read waits for sign-in; the extra frames after it let the result arrive and be
        // merged.
        host.RunUntil(() => !dm.delayedRead, 300);
        host.RunFrames(4);
        // Without this proof that the merge ran, the local balance alone could make the tests
        // pass. Callers clear the log first, because it keeps lines from earlier hosts.
        Assert.True(Log.Contains("Reading Saved Game Values!"));
        return dm.loadDataInt("Souls");
    }

    static void SignInAndSeedTheCloud(ResultsRound r, int souls, int plays)
    {
        // Goes slightly past the delay, so the service is signed in before the cloud write below.
        r.host.RunSeconds(LocalGameService.SignInDelay + 0.1f);
        r.Souls = souls;
        r.Data.saveDataInt(plays, "TotalPlays");
        r.Data.writeCloudCopy();
        r.host.RunFrames(3);
    }

    [Fact]
    public void SoulsCollectedAfterTheResultsCloudWriteStayAtTheNextStart()
    {
        using var dir = new TempFolder();
        using (var host = GameHost.Headless(dataDir: dir.Path))
        {
            var r = new ResultsRound(host, 5);
            SignInAndSeedTheCloud(r, 738, 4);
            r.Data.saveDataFloat(100f, "LevelProgress5");
            r.gm.soulsCollectedCount = 30;
            r.SetClock(3, 0, 1);
            r.gm.enemiesCount = 120;
            host.RunFrames(1);
            Assert.True(r.gm.trialPassed);
            // 738 + 30 collected = 768, the balance when the results were saved.
            Assert.Equal(768, r.Souls);
            host.RunSeconds(3f);
            r.gm.soulsCollectedCount += 6; // the last enemies' souls drift in after the results were saved
            host.RunSeconds(14f);
            // 768 + 6 = 774. If the cloud still held 768 at the same play count, the next start
            // would lower the balance to it.
            Assert.Equal(774, r.Souls);
        }
        Log.Clear();
        Assert.Equal(774, SoulsAtNextStart(dir.Path));
    }

    [Fact]
    public void SoulsSpentOnAContinueInARoundThatNeverEndedStaySpent()
    {
        using var dir = new TempFolder();
        using (var host = GameHost.Headless(dataDir: dir.Path))
        {
            var r = new ResultsRound(host, 1);
            SignInAndSeedTheCloud(r, 773, 3);
            r.KillAndWaitForPanel();
            ResultsRound.ButtonOf(r.gm.spend100SoulsButton).Click();
            // 773 - 100 = 673. The round never ends, so the play count stays equal and a cloud
            // copy left at 773 would give the souls back.
            Assert.Equal(673, r.Souls);
            host.RunFrames(5); // the player quits the game mid-round
        }
        Log.Clear();
        Assert.Equal(673, SoulsAtNextStart(dir.Path));
    }

    [Theory]
    // key, cloud value -> stored value (local: 300 souls, 2 plays, progress 0)
    [InlineData("Souls", int.MaxValue, DataManager.MaxRecordCount)]
    [InlineData("Souls", -5, 300)]
    [InlineData("LevelProgress5", 16711680, 100)]
    [InlineData("LevelProgress5", -40, 0)]
    [InlineData("LevelProgress10", int.MaxValue, DataManager.MaxEndlessSeconds)]
    [InlineData("TotalPlays", int.MaxValue, DataManager.MaxRecordCount)]
    public void RecordValuesAreClampedToWhatTheGameCanProduce(string key, int cloud, int want)
    {
        using var host = GameHost.Headless();
        Log.Clear();
        PersistentObjects.Ensure();
        var dm = DataManager.instance!;
        dm.saveDataInt(2, "TotalPlays");
        dm.OnSavedGameDataRead(SavedGameRequestStatus.Success, dm.SaveDictToByte(new() { [key] = cloud }));
        // LevelProgress10 is stored as an int, unlike the other progress keys, so it has to be
        // loaded as one.
        float stored = key.StartsWith("LevelProgress") && key != "LevelProgress10" ? dm.loadDataFloat(key) : dm.loadDataInt(key);
        Assert.Equal(want, stored);
        Assert.True(Log.Contains("Saved Game Read: " + key + " " + cloud + " is out of range"));
    }

    [Fact]
    public void HugeCloudCountsNeverWrapAfterARound()
    {
        using var host = GameHost.Headless();
        PersistentObjects.Ensure();
        var dm = DataManager.instance!;
        dm.OnSavedGameDataRead(SavedGameRequestStatus.Success,
            dm.SaveDictToByte(new() { ["Souls"] = int.MaxValue, ["TotalPlays"] = int.MaxValue }));
        // One more than int.MaxValue wraps to a negative number in C#, so the cap must leave room
        // for later additions.
        Assert.Equal(DataManager.MaxRecordCount, dm.loadDataInt("Souls"));
        // What a finished round adds to both stays positive.
        dm.saveDataInt(dm.loadDataInt("Souls") + 158, "Souls");
        dm.saveDataInt(dm.loadDataInt("TotalPlays") + 1, "TotalPlays");
        Assert.True(dm.loadDataInt("Souls") > 0);
        Assert.True(dm.loadDataInt("TotalPlays") > 0);
    }
}
