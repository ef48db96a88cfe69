/*
 * Compares hand-made file bytes and hand-driven reads with plain references that the tests build
 * from JsonObject, BinaryWriter, a full parse or a directory listing. A test makes the reference,
 * calls the game's method on the same values and compares exactly, so property order, indentation
 * and escaping all count. Where a buffer or text may be kept between calls, a long value goes
 * through before a short one, to catch leftovers. Tests that touch the disk work in a TempFolder
 * of their own.
 */
using System.Text;
using System.Text.Json.Nodes;
using Dashblade.Engine.Hosting;
using Dashblade.Game.Persistence;
using Dashblade.Game.Platform;

namespace Dashblade.Tests.Platform;

/// <summary>The cloud copy's files are made and read through reused buffers and a hand-driven reader: the bytes
/// and the values must be those of the plain forms they stand in for.</summary>
public class CloudFormTests
{
    static readonly string LongText = new('d', 3000);

    public static TheoryData<string, long> Metadata => new()
    {
        { "Saved at: 2026-01-01 10:00:00", 60_000 },
        { "", 0 },
        { "quote \" slash \\ plus + <tag> & 'x'", -5 },
        { "Ünïcødé ✓ 🎮", long.MaxValue },
        { LongText, 1 },
    };

    [Theory]
    [MemberData(nameof(Metadata))]
    public void MetadataIsTheIndentedObjectItAlwaysWas(string description, long played)
    {
        using var dir = new TempFolder();
        var cloud = new GameServiceCloud(dir.Path, "deviceA");
        // The round-trip format writes these differently: the first has the fraction .1234567 and
        // ends in Z, the other two are of Unspecified kind and get no suffix, and MinValue has the
        // year 0001.
        foreach (var utc in new[] { new DateTime(2026, 12, 23, 23, 15, 9, 123, DateTimeKind.Utc).AddTicks(4567), new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Unspecified), DateTime.MinValue })
        {
            // JsonObject writes properties in the order they were added, so this order is part of
            // the bytes under test.
            var plain = new JsonObject
            {
                ["playedTimeMs"] = played,
                ["description"] = description,
                ["lastModifiedUtc"] = utc.ToString("o", System.Globalization.CultureInfo.InvariantCulture),
                ["device"] = "deviceA",
            };
            // A longer file made first: the reused buffer must not leave its end behind.
            cloud.MetaBytes(1, LongText, utc);
            Assert.Equal(Encoding.UTF8.GetBytes(plain.ToJsonString(JsonOptions.Indented)), cloud.MetaBytes(played, description, utc).ToArray());
        }
    }

    /// <summary>
    /// The flag says whether ReadOwnShape must take the text. A false row asks only that it
    /// decline; what the full parse makes of that text is not checked. The true rows include
    /// missing keys, another key order and escaped letters in a key.
    /// </summary>
    [Theory]
    [InlineData("{\n  \"playedTimeMs\": 60000,\n  \"description\": \"Saved at: 2026-01-01 10:00:00\",\n  \"lastModifiedUtc\": \"2026-01-01T10:00:00.1234567Z\",\n  \"device\": \"deviceA\"\n}", true)]
    [InlineData("{\"device\":\"b\",\"lastModifiedUtc\":\"2026-01-01T10:00:00.0000000Z\",\"description\":\"d\",\"playedTimeMs\":5}", true)]
    [InlineData("{\"playedTimeMs\":5}", true)]
    [InlineData("{}", true)]
    [InlineData("{\"played\\u0054imeMs\":-7,\"description\":\"\\u0053aved \\\"x\\\"\"}", true)]
    [InlineData("{\"lastModifiedUtc\":\"yesterday\"}", true)]
    [InlineData("{\"lastModifiedUtc\":\"2026-01-01T10:00:00+02:00\"}", true)]
    [InlineData("{\"playedTimeMs\":5,\"other\":1}", false)]
    [InlineData("{\"playedTimeMs\":5,\"playedTimeMs\":6}", false)]
    [InlineData("{\"playedTimeMs\":\"5\"}", false)]
    [InlineData("{\"playedTimeMs\":1.5}", false)]
    [InlineData("{\"playedTimeMs\":1e30}", false)]
    [InlineData("{\"playedTimeMs\":99999999999999999999}", false)]
    [InlineData("{\"description\":null}", false)]
    [InlineData("{\"description\":5}", false)]
    [InlineData("{\"device\":5}", false)]
    [InlineData("{\"lastModifiedUtc\":\"2026-01-01T10:00:00.0000000000000000000000000000000000000000000000000000000000000000Z\"}", false)]
    [InlineData("\uFEFF{\"playedTimeMs\":5}", false)]
    [InlineData("{\"playedTimeMs\":5} x", false)]
    [InlineData("{\"playedTimeMs\":5 /* c */}", false)]
    [InlineData("{\"playedTimeMs\":5,}", false)]
    [InlineData("[1]", false)]
    [InlineData("{\"playedTimeMs\":5", false)]
    [InlineData("", false)]
    public void TheQuickMetadataReadAgreesWithTheFullParse(string json, bool quick)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        string full;
        try
        {
            // Both reads become one text for comparing. An exception gives a text starting with
            // "skipped", which can't equal a result that starts with a number, so a quick read of
            // something the full parse rejects fails the test.
            full = GameServiceCloud.ReadAnyShape(bytes, out long p, out string d, out DateTime w, out _)
                ? $"{p}|{d}|{w.Ticks}|{w.Kind}" : "no object";
        }
        catch (Exception e) { full = "skipped: " + e.GetType().Name; }

        // Passed by reference as the description already known, and it must end as the one just
        // read: the first row starts from "d" and ends with its "Saved at" text.
        string known = "d";
        bool took = GameServiceCloud.ReadOwnShape(bytes, ref known, out long qp, out string qd, out DateTime qw);
        Assert.Equal(quick, took);
        if (took)
        {
            // Ticks and Kind are compared separately because DateTime equality ignores Kind, and a
            // time with an offset or no zone could differ only there.
            Assert.Equal(full, $"{qp}|{qd}|{qw.Ticks}|{qw.Kind}");
            Assert.Equal(qd, known);
        }
    }

    /// <summary>
    /// Device B holds 5 hours saved at 9:00 with the long description, device A one minute saved at
    /// 10:00 with the short one. The longest-playtime strategy therefore picks B and the most
    /// recent one picks A.
    /// </summary>
    [Fact]
    public void ACopyReadAfterALongerOneIsReadAsItself()
    {
        using var host = GameHost.Headless();
        using var dir = new TempFolder();
        var other = new GameServiceCloud(dir.Path, "deviceB") { UtcNow = () => new DateTime(2026, 1, 1, 9, 0, 0, DateTimeKind.Utc) };
        var own = new GameServiceCloud(dir.Path, "deviceA") { UtcNow = () => new DateTime(2026, 1, 1, 10, 0, 0, DateTimeKind.Utc) };
        Assert.Equal(SavedGameRequestStatus.Success, other.Open(GameService.SavedGameName, ConflictResolutionStrategy.UseLongestPlaytime, out var g));
        other.Commit(g!, new SavedGameMetadataUpdate { PlayedTime = TimeSpan.FromHours(5), Description = LongText }, "B"u8.ToArray(), out _);

        own.Open(GameService.SavedGameName, ConflictResolutionStrategy.UseLongestPlaytime, out g);
        Assert.Equal(LongText, g!.Description);
        own.Commit(g, new SavedGameMetadataUpdate { PlayedTime = TimeSpan.FromMinutes(1), Description = "short" }, "A"u8.ToArray(), out _);
        // The second round reads the short copy right after the long one through the same object,
        // where leftovers of the long text would show.
        for (int i = 0; i < 2; i++)
        {
            own.Open(GameService.SavedGameName, ConflictResolutionStrategy.UseMostRecentlySaved, out g);
            Assert.Equal(("short", TimeSpan.FromMinutes(1), new DateTime(2026, 1, 1, 10, 0, 0)), (g!.Description, g.TotalTimePlayed, g.LastModifiedTimestamp));
            own.Open(GameService.SavedGameName, ConflictResolutionStrategy.UseLongestPlaytime, out g);
            Assert.Equal((LongText, TimeSpan.FromHours(5)), (g!.Description, g.TotalTimePlayed));
        }
    }

    /// <summary>
    /// BinaryWriter puts a string's UTF-8 byte count first, seven bits to a byte. The 200 bytes of
    /// k need a two-byte count; 9000 é are 18000 bytes and need three, since two stop at 16383. The
    /// last row is a record with no entries.
    /// </summary>
    public static TheoryData<string[]> Records => new()
    {
        new[] { "Souls", "LevelProgress1", "LevelProgress10", "TotalPlays" },
        new[] { "", "Sœurs ✓ 🎮", new string('k', 200), new string('é', 9000) },
        Array.Empty<string>(),
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void CloudRecordBytesAreABinaryWritersBytes(string[] keys)
    {
        var record = new Dictionary<string, int>();
        // Four keys get 0, -1, 1552 and -3, so zero, positive and negative values are written.
        for (int i = 0; i < keys.Length; i++) record[keys[i]] = i % 2 == 0 ? 776 * i : -i;
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write("ZKSD"u8.ToArray());
            w.Write((byte)1);
            w.Write(record.Count);
            foreach (var (k, v) in record) { w.Write(k); w.Write(v); }
        }
        var bytes = CloudRecord.ToBytes(record);
        Assert.Equal(ms.ToArray(), bytes);
        Assert.Equal(record, CloudRecord.FromBytes(bytes));
    }

    [Fact]
    public void TheCopiesListedAreThoseTheRuntimesListingGives()
    {
        using var dir = new TempFolder();
        const string name = GameService.SavedGameName;
        // Names that fit the pattern or just miss it. The one with two dots and no device fits,
        // because the star may match nothing, while name.meta.json lacks the second dot.
        foreach (var file in new[]
        {
            name + ".deviceA.meta.json", name + ".other.meta.json", name + "..meta.json", name + ".meta.json",
            name + ".a.b.meta.json", name.ToUpperInvariant() + ".dev.meta.json", name + ".dev.META.JSON", name + ".dev.meta.jsonx",
            name + ".dev.meta.json.tmp", name + ".dev.meta.json.0123456789abcdef.tmp", "x" + name + ".dev.meta.json", "." + name + ".dev.meta.json",
            name + ".dev.dat", name + ".dev meta.json", name + ".dé.meta.json",
        })
            File.WriteAllText(dir.File(file), "{}");
        // A folder and links to a folder, to a file and to nothing carry fitting names. What the
        // runtime's own listing does with them is taken as the right answer.
        Directory.CreateDirectory(dir.File(name + ".folder.meta.json"));
        File.CreateSymbolicLink(dir.File(name + ".tofolder.meta.json"), dir.File(name + ".folder.meta.json"));
        File.CreateSymbolicLink(dir.File(name + ".tofile.meta.json"), dir.File(name + ".other.meta.json"));
        File.CreateSymbolicLink(dir.File(name + ".dangling.meta.json"), dir.File("nothing"));

        // The folder is given plain, with a closing slash and as a relative path, since the listed
        // paths must begin with the folder as it was given.
        foreach (var folder in new[] { dir.Path, dir.Path + "/", Path.GetRelativePath(Environment.CurrentDirectory, dir.Path) })
        {
            var cloud = new GameServiceCloud(folder, "deviceA");
            // Both lists are sorted before comparing because a directory listing promises no
            // order.
            var expected = Directory.EnumerateFiles(folder, name + ".*.meta.json").Order(StringComparer.Ordinal).ToList();
            var listed = cloud.MetaFiles(name);
            Assert.Equal(expected, listed.Order(StringComparer.Ordinal).ToList());
            Assert.Contains(Path.Combine(folder, name + ".deviceA.meta.json"), listed);
            Assert.True(expected.Count >= 6, string.Join(", ", expected));
        }
    }

    [Theory]
    [InlineData(new long[0])]
    [InlineData(new long[] { 61_000 })]
    [InlineData(new long[] { 61_000, 245_370, 12_000, 61_000 })]
    [InlineData(null)]
    public void BoardFileIsTheIndentedObjectItAlwaysWasAndRanksHold(long[]? reported)
    {
        using var dir = new TempFolder();
        // A board file read back (its times parsed, one unreadable) and then reported to, up to a full board.
        File.WriteAllText(dir.File(GameServiceBoards.LeaderboardFile),
            "{\"" + GameService.LeaderboardInfiniteMode + "\": [{\"score\": 5, \"utc\": \"2026-01-01T10:00:00.1234567Z\"}, {\"score\": 9, \"utc\": \"soon\"}]}");
        var boards = new GameServiceBoards(dir.Path);
        // With null, three more scores are reported than a board holds, in scattered order: 0,
        // 828, 643 and so on.
        var scores = reported ?? Enumerable.Range(0, GameServiceBoards.MaxScoresPerBoard + 3).Select(i => (long)(i * 7919 % 1013)).ToArray();
        foreach (var score in scores) Assert.True(boards.Report(GameService.LeaderboardInfiniteMode, score));

        var list = boards.Scores(GameService.LeaderboardInfiniteMode);
        // Ranks must run from 1 without gaps or ties, so equal scores such as the two 61000s get
        // different ranks.
        Assert.Equal(Enumerable.Range(1, list.Count), list.Select(x => x.rank));
        Assert.Equal(list.Select(x => x.value).OrderDescending(), list.Select(x => x.value));
        var plain = new JsonObject();
        var arr = new JsonArray();
        foreach (var s in list) arr.Add(new JsonObject { ["score"] = s.value, ["utc"] = s.date.ToString("o", System.Globalization.CultureInfo.InvariantCulture) });
        plain[GameService.LeaderboardInfiniteMode] = arr;
        var expected = Encoding.UTF8.GetBytes(plain.ToJsonString(JsonOptions.Indented));
        // The file is compared only after a report, since the text put there above is compact and
        // not the indented form.
        if (scores.Length > 0) Assert.Equal(expected, File.ReadAllBytes(dir.File(GameServiceBoards.LeaderboardFile)));
        Assert.Equal(expected, boards.ScoresJson().ToArray());
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("", 7)]
    [InlineData("", 2047)]
    [InlineData("", 2048)]
    [InlineData("", -3)]
    [InlineData("X", 5)]
    [InlineData("X", 150)]
    [InlineData("X", -1)]
    [InlineData("+", 12)]
    public void CountingTextsAreThePrefixAndTheNumber(string prefix, int n)
    {
        Assert.Equal(prefix + n, Dashblade.Game.Round.GameManager.CountText(prefix, n));
        // Asked again with the same arguments, so that an answer kept from the first call, if
        // there is one, is checked too.
        Assert.Equal(prefix + n, Dashblade.Game.Round.GameManager.CountText(prefix, n));
    }

    [Fact]
    public void TrialAchievementNamesAreTrialAndTheNumber()
    {
        // Runs past nine so that names with two digits are checked, up to Trial11.
        for (int level = 0; level <= 11; level++) Assert.Equal("Trial" + level, GameService.TrialAchievement(level));
    }
}
