/*
 * Checks how a cloud record of string keys and whole numbers is merged into the local save. Tests
 * set local values through the data manager, pack a dictionary into bytes and hand it to
 * OnSavedGameDataRead, as a finished cloud read would, then read the store back. The merge takes
 * effect inside that call, so the tests need no frames. The later tests cover the byte format
 * itself, with null, damaged and duplicated input, and a read that reports failure. The host must
 * be created before Start, because the data manager lives inside it.
 */
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Game.Persistence;
using Dashblade.Game.Platform;
using Dashblade.Game.Scenes;

namespace Dashblade.Tests.Persistence;

public class CloudMergeTests
{
    static DataManager Start()
    {
        Log.Clear(); // the log outlives hosts
        PersistentObjects.Ensure();
        return DataManager.instance!;
    }

    /// <summary>
    /// Goes through the byte form, so each merge also passes the encoder and decoder rather than
    /// handing over the dictionary directly.
    /// </summary>
    static void Merge(DataManager dm, Dictionary<string, int> record) =>
        dm.OnSavedGameDataRead(SavedGameRequestStatus.Success, dm.SaveDictToByte(record));

    [Theory]
    // local souls, local plays, cloud souls, cloud plays -> souls, plays
    [InlineData(900, 5, 120, 5, 120, 5)]   // equal play count: the cloud balance wins even when lower
    [InlineData(900, 0, 120, 0, 900, 0)]   // a cloud copy with no finished round never lowers souls
    [InlineData(100, 3, 500, 0, 500, 3)]   // a higher cloud balance is always taken
    [InlineData(900, 7, 120, 5, 900, 7)]   // fewer rounds in the cloud: local stays
    [InlineData(900, 5, 120, 6, 120, 6)]   // more rounds in the cloud: its balance and count win
    public void SoulsAndPlays(int souls, int plays, int cloudSouls, int cloudPlays, int wantSouls, int wantPlays)
    {
        using var host = GameHost.Headless();
        var dm = Start();
        dm.saveDataInt(souls, "Souls");
        dm.saveDataInt(plays, "TotalPlays");
        Merge(dm, new() { ["Souls"] = cloudSouls, ["TotalPlays"] = cloudPlays });
        Assert.Equal(wantSouls, dm.loadDataInt("Souls"));
        Assert.Equal(wantPlays, dm.loadDataInt("TotalPlays"));
    }

    [Theory]
    [InlineData(99.6f, 99, 99.6f)]  // the local value is truncated to 99 for the comparison; 99 is not greater
    [InlineData(50.5f, 51, 51f)]
    [InlineData(100f, 100, 100f)]
    [InlineData(0f, 100, 100f)]
    public void TrialProgressRisesOnlyWhenTheCloudIsAheadInWholeNumbers(float local, int cloud, float want)
    {
        using var host = GameHost.Headless();
        var dm = Start();
        // Trials keep a float locally while the record carries ints. With 50.5 the local value
        // counts as 50, so a cloud 51 is ahead and 51 is stored.
        dm.saveDataFloat(local, "LevelProgress4");
        Merge(dm, new() { ["LevelProgress4"] = cloud });
        Assert.Equal(want, dm.loadDataFloat("LevelProgress4"));
    }

    [Theory]
    [InlineData(245, 300, 300)]
    [InlineData(245, 200, 245)]
    public void EndlessBestIsComparedAndStoredInWholeSeconds(int local, int cloud, int want)
    {
        using var host = GameHost.Headless();
        var dm = Start();
        dm.saveDataInt(local, "LevelProgress10");
        Merge(dm, new() { ["LevelProgress10"] = cloud });
        Assert.Equal(want, dm.loadDataInt("LevelProgress10"));
        // The kind is checked because the other LevelProgress keys hold floats; storing this one
        // as a float would break later int loads.
        Assert.Equal(SaveStoreKind.Int, SaveStore.Current!.Entries.Single(e => e.Key == "LevelProgress10").Value.Kind);
    }

    [Fact]
    public void RecordWithoutASoulBalanceNeverWipesTheBalance()
    {
        using var host = GameHost.Headless();
        var dm = Start();
        dm.saveDataInt(900, "Souls");
        dm.saveDataInt(2, "TotalPlays");
        // The cloud is ahead on rounds (4 against 2), which would normally let its balance win,
        // but with no Souls entry there is nothing to take.
        Merge(dm, new() { ["TotalPlays"] = 4, ["Unknown"] = 1 });
        Assert.Equal(900, dm.loadDataInt("Souls"));
        Assert.Equal(4, dm.loadDataInt("TotalPlays"));
    }

    [Fact]
    public void RecordHasTwelveEntriesInOrderWithTrialsTruncated()
    {
        using var host = GameHost.Headless();
        var dm = Start();
        // Truncation turns 99.9 into 99; rounding would report an unfinished trial as 100.
        dm.saveDataFloat(99.9f, "LevelProgress2");
        dm.saveDataInt(61, "LevelProgress10");
        var record = dm.createDictionaryData();
        Assert.Equal(new[] { "Souls", "LevelProgress1", "LevelProgress2", "LevelProgress3", "LevelProgress4", "LevelProgress5",
            "LevelProgress6", "LevelProgress7", "LevelProgress8", "LevelProgress9", "LevelProgress10", "TotalPlays" }, record.Keys);
        Assert.Equal(99, record["LevelProgress2"]);
        var back = dm.LoadDictFromByte(dm.SaveDictToByte(record))!;
        // Comparing lists rather than dictionaries also requires the order to survive the round
        // trip.
        Assert.Equal(record.ToList(), back.ToList());
    }

    public static TheoryData<byte[]?> Garbage() => new()
    {
        null,
        Array.Empty<byte>(),
        new byte[] { 0xde, 0xad, 0xbe, 0xef, 1, 2, 3 },
        "ZKSD"u8.ToArray().Concat(new byte[] { 1, 0xff, 0xff, 0xff, 0x7f }).ToArray(),   // absurd count
        "ZKSD"u8.ToArray().Concat(new byte[] { 1, 2, 0, 0, 0, 5, (byte)'S' }).ToArray(),   // cut short
    };

    [Theory]
    [MemberData(nameof(Garbage))]
    public void GarbageCloudRecordGivesNullAndTheConvertLine(byte[]? data)
    {
        using var host = GameHost.Headless();
        var dm = Start();
        dm.saveDataInt(900, "Souls");
        Assert.Null(dm.LoadDictFromByte(data));
        // Cleared so that the count below covers the one read through the callback, not the direct
        // decode above.
        Log.Clear();
        dm.OnSavedGameDataRead(SavedGameRequestStatus.Success, data);
        Assert.True(Log.Contains("Reading Saved Game Values!"));
        Assert.Equal(1, Log.Count("Saved Game Read: convert exception"));
        Assert.Equal(900, dm.loadDataInt("Souls"));
    }

    [Fact]
    public void TrailingBytesOrARepeatedKeyAreNotARecord()
    {
        using var host = GameHost.Headless();
        var dm = Start();
        var good = dm.SaveDictToByte(new() { ["Souls"] = 1 });
        Assert.Null(dm.LoadDictFromByte(good.Append((byte)0).ToArray()));
        var twice = good.ToList();
        // The header is four letters, one byte and a four-byte count, so the count starts at index
        // 5 and the first entry at index 9.
        twice[5] = 2; // count 2, then the same entry again
        twice.AddRange(good.Skip(9));
        Assert.Null(dm.LoadDictFromByte(twice.ToArray()));
    }

    [Fact]
    public void FailedReadLeavesTheStoreUnchanged()
    {
        using var host = GameHost.Headless();
        var dm = Start();
        // The bytes are a valid record with a higher balance, so the status alone must stop the
        // merge; 300 is the default balance.
        dm.OnSavedGameDataRead(SavedGameRequestStatus.InternalError, dm.SaveDictToByte(new() { ["Souls"] = 5000 }));
        Assert.Equal(300, dm.loadDataInt("Souls"));
        Assert.False(Log.Contains("Reading Saved Game Values!"));
    }
}
