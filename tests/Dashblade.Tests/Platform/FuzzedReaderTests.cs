/*
 * Feeds damaged and random bytes to the readers of the save file, the cloud record, the sound
 * cache and the JSON files. A test builds a valid input, then Cases loops over one seeded Random
 * while Input or JsonInput spoils those bytes and the reader's answer is checked against limits.
 * Refusing an input is a fine outcome, so several tests also make sure that some input is
 * accepted. The file tests give each case its own folder; the save and board tests then store new
 * data and reopen it, to show that the game can go on after a bad file.
 */
using System.Globalization;
using System.Text;
using Dashblade.Engine.Audio;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Game.Art;
using Dashblade.Game.Persistence;
using Dashblade.Game.Platform;
using Dashblade.Game.Scenes;
using Dashblade.Game.Sound;

namespace Dashblade.Tests.Platform;

/// <summary>Every reader of a file the game keeps, fed seeded random and mutated inputs: no exception escapes,
/// a file that could not be read is never written over, and what is read is within what the game produces.
/// DASHBLADE_FUZZ_SCALE=N runs N times the cases (a maintainer's long run); the seed is printed on a failure.</summary>
public class FuzzedReaderTests
{
    /// <summary>
    /// An unset, unreadable, zero or negative value gives 1. A larger scale lengthens the loop on
    /// the same seed, so it starts with the same cases as a normal run.
    /// </summary>
    static readonly int Scale = int.TryParse(Environment.GetEnvironmentVariable("DASHBLADE_FUZZ_SCALE"), out int s) && s > 0 ? s : 1;
    const int Seed = 18;

    // ---- inputs ----

    static readonly int[] Interesting = { 0, -1, 1, int.MaxValue, int.MinValue, 0x7f, 0x80, 0xff, 100, 101, 0x7fffffff - 1 };

    /// <summary>One to four random damages: flipped bits, special bytes and numbers, cuts, insertions, copies.</summary>
    static byte[] Mutate(Random r, byte[] input, int keepFrom = 0, int keepTo = 0)
    {
        // Works on a copy, since the valid input is used again by the next case.
        var b = new List<byte>(input);
        int n = 1 + r.Next(4);
        for (int k = 0; k < n; k++)
        {
            // An earlier cut may have removed everything. One byte is added then, because no index
            // would be valid below.
            if (b.Count == 0) { b.Add((byte)r.Next(256)); continue; }
            int at = r.Next(b.Count);
            // A start inside the kept range moves to the range's end, or to 0 when the data stops
            // before that. With 5 and 9, a start of 6 becomes 9, or 0 if only eight bytes are
            // left. The default 0 and 0 keep nothing.
            if (at >= keepFrom && at < keepTo) at = keepTo < b.Count ? keepTo : 0;
            switch (r.Next(8))
            {
                case 0: b[at] ^= (byte)(1 << r.Next(8)); break;
                case 1: b[at] = (byte)Interesting[r.Next(Interesting.Length)]; break;
                case 2:
                    var v = BitConverter.GetBytes(Interesting[r.Next(Interesting.Length)]);
                    // Writes up to four bytes of one integer, stopping at the end of the data and
                    // stepping over the kept range.
                    for (int i = 0; i < 4 && at + i < b.Count; i++) if (at + i < keepFrom || at + i >= keepTo) b[at + i] = v[i];
                    break;
                case 3: b.RemoveRange(at, Math.Min(b.Count - at, 1 + r.Next(16))); break;
                case 4: b.RemoveRange(at, b.Count - at); break;
                case 5: for (int i = r.Next(1, 12); i > 0; i--) b.Insert(at, (byte)r.Next(256)); break;
                case 6:
                    int len = Math.Min(b.Count - at, 1 + r.Next(24));
                    // GetRange makes a separate list, so the piece can go back into the list it
                    // was taken from.
                    b.InsertRange(r.Next(b.Count), b.GetRange(at, len));
                    break;
                default: for (int i = at; i < Math.Min(b.Count, at + 8); i++) b[i] = 0xff; break;
            }
        }
        return b.ToArray();
    }

    /// <summary>
    /// The length runs from 0 to max - 1, so empty input is possible.
    /// </summary>
    static byte[] RandomBytes(Random r, int max)
    {
        var b = new byte[r.Next(max)];
        r.NextBytes(b);
        return b;
    }

    /// <summary>A mutated input, or now and then plain noise.</summary>
    static byte[] Input(Random r, byte[] valid, int keepFrom = 0, int keepTo = 0) =>
        r.Next(10) == 0 ? RandomBytes(r, valid.Length * 2 + 8) : Mutate(r, valid, keepFrom, keepTo);

    /// <summary>
    /// One Random runs through the whole loop, so case 40 depends on the draws of cases 0 to 39 and
    /// is repeated by running from the start. A failed assertion is caught like other exceptions
    /// and thrown again with its case number.
    /// </summary>
    static void Cases(int count, Action<Random, int> each)
    {
        var r = new Random(Seed);
        for (int i = 0; i < count * Scale; i++)
        {
            try { each(r, i); }
            catch (Exception e) { throw new Xunit.Sdk.XunitException($"case {i} (seed {Seed}): {e}"); }
        }
    }

    // ---- the save file ----

    const string Pw = "fuzz-password";
    static readonly byte[] Salt = Enumerable.Range(1, 16).Select(i => (byte)i).ToArray();

    /// <summary>
    /// Adds a text entry to the pairs of the key table, so a string value is present whatever the
    /// table holds.
    /// </summary>
    static List<KeyValuePair<string, SaveStoreValue>> SaveEntries()
    {
        var list = new List<KeyValuePair<string, SaveStoreValue>>();
        foreach (var (k, v) in DataManager.KeyTable) list.Add(new(k, v));
        list.Add(new("Name", SaveStoreValue.Of("ninja")));
        return list;
    }

    [Fact]
    public void SaveReaderTakesAnyBytes()
    {
        var entries = SaveEntries();
        var plain = SaveStoreFile.EntriesToBytes(entries);
        var file = SaveStoreFile.Seal(plain, Pw, Salt, 1);
        int opened = 0;
        Cases(3000, (r, i) =>
        {
            // Half damage the sealed file (the iteration count is left alone: a huge one only costs time, and
            // the reader refuses absurd ones), half seal a damaged body to reach the entry reader behind the seal.
            byte[] bytes = i % 2 == 0 ? Input(r, file, 5, 9) : SaveStoreFile.Seal(Input(r, plain), Pw, Salt, 1);
            var c = SaveStoreFile.Decode(bytes, Pw, out var reason);
            if (c == null) { Assert.NotEmpty(reason); return; }
            opened++;
            foreach (var (k, v) in c.Entries) { Assert.NotNull(k); _ = v.AsString(); }
        });
        // At least one input must open and at least one must be refused (1 to 2999 at scale 1);
        // otherwise only one side of the reader was tried.
        Assert.InRange(opened, 1, 3000 * Scale - 1);
    }

    [Fact]
    public void UnreadableSaveIsNeverWrittenOver()
    {
        using var dir = new TempFolder();
        var file = SaveStoreFile.Seal(SaveStoreFile.EntriesToBytes(SaveEntries()), Pw, Salt, 1);
        Cases(150, (r, i) =>
        {
            // A folder of its own keeps files set aside by one case out of the next case's search.
            var folder = dir.File("case" + i);
            Directory.CreateDirectory(folder);
            var bytes = i % 2 == 0 ? Input(r, file, 5, 9) : SaveStoreFile.Seal(Input(r, SaveStoreFile.EntriesToBytes(SaveEntries())), Pw, Salt, 1);
            File.WriteAllBytes(Path.Combine(folder, SaveStore.FileName), bytes);
            // The message is static, so it is cleared first: one found after Open then belongs to
            // this case.
            SaveStore.RecoveryMessage = null;
            var store = SaveStore.Open(folder, Pw);
            var kept = Directory.GetFiles(folder, SaveStore.FileName + ".unreadable-*");
            // Decode, tried directly on the same bytes, tells which outcome to expect: one kept
            // copy equal to the input and a message, or no kept copy.
            if (SaveStoreFile.Decode(bytes, Pw, out _) == null)
            {
                Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(kept)));
                Assert.NotNull(SaveStore.RecoveryMessage);
            }
            else Assert.Empty(kept);
            // The store must still work after a recovery: the value is flushed and read from disk
            // by a second store, and the kept copy is compared once more after that write.
            store.Save(i, "Souls");
            Assert.True(store.Flush());
            Assert.Equal(i, SaveStore.Open(folder, Pw).LoadInt("Souls"));
            foreach (var k in kept) Assert.Equal(bytes, File.ReadAllBytes(k));
        });
        SaveStore.RecoveryMessage = null;
    }

    // ---- the cloud record ----

    [Fact]
    public void CloudRecordReaderAndMergeTakeAnyBytes()
    {
        using var host = GameHost.Headless();
        PersistentObjects.Ensure();
        var dm = DataManager.instance!;
        dm.saveDataInt(4, "TotalPlays");
        var valid = dm.SaveDictToByte(dm.createDictionaryData());
        int records = 0;
        Cases(3000, (r, i) =>
        {
            var bytes = Input(r, valid);
            var record = dm.LoadDictFromByte(bytes);
            if (record != null)
            {
                records++;
                Assert.True(record.Count <= 256);
            }
            // The same manager takes the inputs one after another, so the limits must hold on top
            // of what earlier merges left, and also when the record was refused above.
            dm.OnSavedGameDataRead(SavedGameRequestStatus.Success, bytes);
            Assert.InRange(dm.loadDataInt("Souls"), 0, DataManager.MaxRecordCount);
            Assert.InRange(dm.loadDataInt("TotalPlays"), 0, DataManager.MaxRecordCount);
            Assert.InRange(dm.loadDataInt("LevelProgress10"), 0, DataManager.MaxEndlessSeconds);
            // Levels 1 to 9 are read as floats from 0 to 100, while LevelProgress10 above is an
            // int with a limit of its own.
            for (int t = 1; t <= 9; t++) Assert.InRange(dm.loadDataFloat("LevelProgress" + t), 0f, 100f);
        });
        // Both answers, a record and null, must have come up at least once.
        Assert.InRange(records, 1, 3000 * Scale - 1);
    }

    // ---- the sound cache ----

    [Fact]
    public void SoundCacheReaderTakesAnyBytes()
    {
        string[] names = { "gong", "clash1", "gameMusic" };
        var id = new Guid("0f1e2d3c-4b5a-6978-8796-a5b4c3d2e1f0");
        var r0 = new Random(Seed);
        // The clips are tiny, 20 to 59 samples for each channel, so random damage has a fair
        // chance of hitting the data around the samples too.
        var bank = names.ToDictionary(n => n, n =>
        {
            int channels = n == "gameMusic" ? 2 : 1;
            var samples = new float[channels * (20 + r0.Next(40))];
            for (int i = 0; i < samples.Length; i++) samples[i] = (float)(r0.NextDouble() * 2 - 1);
            return new AudioClip(n, samples, 44100, channels);
        });
        var ms = new MemoryStream();
        SoundBank.WriteCache(ms, names, bank, id);
        var valid = ms.ToArray();
        // The undamaged cache has to load; without this check, a reader that answers null to
        // everything would pass the loop.
        Assert.NotNull(SoundBank.TryReadCache(new MemoryStream(valid), names, id));
        Cases(3000, (r, i) =>
        {
            var back = SoundBank.TryReadCache(new MemoryStream(Input(r, valid)), names, id);
            if (back == null) return;
            // A cache that loads must give exactly the names asked for; a partial set fails.
            Assert.Equal(names.OrderBy(n => n), back.Keys.OrderBy(n => n));
            foreach (var c in back.Values) Assert.All(c.samples, v => Assert.InRange(v, -1.0001f, 1.0001f));
        });
    }

    // ---- the JSON files ----

    static readonly string[] Numbers = { "0", "-1", "5", "922337203685477", "9223372036854775807", "-9223372036854775808", "1e400", "99999999999999999999999", "0.5", "-0", "1E2" };
    /// <summary>
    /// Among them are a lone surrogate escape, which is no complete character, and a date-shaped
    /// text whose month and day don't exist.
    /// </summary>
    static readonly string[] Texts = { "\"\"", "\"x\"", "\"2026-01-01T00:00:00Z\"", "\"https://example.com/\"", "\"\\ud800\"", "\"9999-99-99\"" };

    /// <summary>A random JSON-like value: objects whose keys come from the file's own names (so keys repeat),
    /// wrong types, huge numbers, and now and then a broken token.</summary>
    static string Json(Random r, string[] keys, int depth)
    {
        // From depth 4 on only the four plain values are drawn, which ends the recursion. Objects,
        // arrays and broken tokens come at depths 0 to 3.
        switch (depth > 3 ? r.Next(4) : r.Next(9))
        {
            case 0: return "null";
            case 1: return r.Next(2) == 0 ? "true" : "false";
            case 2: return Numbers[r.Next(Numbers.Length)];
            case 3: return Texts[r.Next(Texts.Length)];
            case 4: case 5: case 6:
            {
                var sb = new StringBuilder("{");
                int n = r.Next(5);
                for (int i = 0; i < n; i++)
                {
                    if (i > 0) sb.Append(',');
                    sb.Append('"').Append(keys[r.Next(keys.Length)]).Append("\":").Append(Json(r, keys, depth + 1));
                }
                return sb.Append('}').ToString();
            }
            case 7:
            {
                var sb = new StringBuilder("[");
                int n = r.Next(4);
                for (int i = 0; i < n; i++) { if (i > 0) sb.Append(','); sb.Append(Json(r, keys, depth + 1)); }
                return sb.Append(']').ToString();
            }
            default: return new[] { "{", "]", "\"", "nul", "{\"a\"", "1.", "\u0000" }[r.Next(7)];
        }
    }

    /// <summary>
    /// Three equally likely shapes: the valid text damaged, an object that starts with a known key,
    /// or a free value. In the second, the added value loses its outer braces to be joined on:
    /// {"utc":5} can give {"score":0,"utc":5}, while null gives {"score":0,null}, which is not
    /// JSON.
    /// </summary>
    static byte[] JsonInput(Random r, string valid, string[] keys) => r.Next(3) switch
    {
        0 => Mutate(r, Encoding.UTF8.GetBytes(valid)),
        1 => Encoding.UTF8.GetBytes("{" + "\"" + keys[r.Next(keys.Length)] + "\":" + Json(r, keys, 1) + "," + Json(r, keys, 0).Trim('{', '}') + "}"),
        _ => Encoding.UTF8.GetBytes(Json(r, keys, 0)),
    };

    public enum JsonFile { Leaderboards, Achievements, CloudMeta, Links, Settings }

    /// <summary>
    /// Writes the input under the name that the kind's reader looks for, loads it, then checks the
    /// limits and that the bytes are still there, in place or kept aside.
    /// </summary>
    [Theory]
    [InlineData(JsonFile.Leaderboards)]
    [InlineData(JsonFile.Achievements)]
    [InlineData(JsonFile.CloudMeta)]
    [InlineData(JsonFile.Links)]
    [InlineData(JsonFile.Settings)]
    public void JsonFilesTakeAnyBytesAndAreNeverWrittenOverUnread(JsonFile kind)
    {
        using var dir = new TempFolder();
        var (name, keys, valid) = kind switch
        {
            JsonFile.Leaderboards => (GameServiceBoards.LeaderboardFile, new[] { GameService.LeaderboardInfiniteMode, "score", "utc" },
                "{\"Infinite Mode Highscore\":[{\"score\":61000,\"utc\":\"2026-01-01T00:00:00.0000000Z\"},{\"score\":12000,\"utc\":\"2026-01-02T00:00:00Z\"}]}"),
            JsonFile.Achievements => (GameServiceBoards.AchievementFile, new[] { "Trial1", "Trial2", "Trial9", "Trial42" },
                "{\"Trial1\":\"2026-01-01T00:00:00.0000000Z\",\"Trial2\":\"2026-01-03T00:00:00Z\"}"),
            JsonFile.CloudMeta => (Path.Combine("cloud", GameService.SavedGameName + ".other.meta.json"), new[] { "playedTimeMs", "description", "lastModifiedUtc", "device" },
                "{\"playedTimeMs\":120000,\"description\":\"Saved at: 2026-01-01 10:00:00\",\"lastModifiedUtc\":\"2026-01-01T10:00:00Z\",\"device\":\"other\"}"),
            JsonFile.Settings => (PlayerSettings.FileName, new[] { "windowMode", "windowWidth", "windowHeight", "windowX", "vsync", "frameCap", "captions" },
                Encoding.UTF8.GetString(new PlayerSettings { windowX = 10, windowY = 20, frameCap = 144 }.ToJson())),
            _ => (LinkSettings.FileName, new[] { "storePage", "socialPage" }, "{\"storePage\":\"https://example.com/store\",\"socialPage\":\"https://example.com/\"}"),
        };
        // Cleared so that the check after the loop sees only this test's lines: a damaged file
        // must not cause an ERROR line.
        Log.Clear();
        Cases(200, (r, i) =>
        {
            var folder = dir.File("case" + i);
            var path = Path.Combine(folder, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var bytes = JsonInput(r, valid, keys);
            File.WriteAllBytes(path, bytes);
            switch (kind)
            {
                case JsonFile.Leaderboards:
                case JsonFile.Achievements:
                {
                    var boards = new GameServiceBoards(folder);
                    // What was read stays as it was, or was kept aside whole; only then is anything written.
                    var kept = Directory.GetFiles(folder, Path.GetFileName(name) + ".unreadable-*");
                    Assert.Equal(bytes, File.ReadAllBytes(kept.Length == 1 ? kept[0] : path));
                    Assert.True(boards.Scores(GameService.LeaderboardInfiniteMode).Count <= GameServiceBoards.MaxScoresPerBoard);
                    // The new score must be accepted whatever was read, and a second instance must
                    // find it on disk. It differs by case: 1000 for the first, 1001 for the next.
                    Assert.True(boards.Report(GameService.LeaderboardInfiniteMode, 1000 + i));
                    boards.Unlock("Trial5");
                    var again = new GameServiceBoards(folder);
                    Assert.Contains(again.Scores(GameService.LeaderboardInfiniteMode), x => x.value == 1000 + i);
                    Assert.True(again.IsUnlocked("Trial5"));
                    break;
                }
                case JsonFile.CloudMeta:
                {
                    // Puts a data file beside the damaged metadata, so the other device has both
                    // halves of a copy.
                    File.WriteAllBytes(Path.Combine(folder, "cloud", GameService.SavedGameName + ".other.dat"), new byte[] { 1, 2, 3 });
                    var cloud = new GameServiceCloud(Path.Combine(folder, "cloud"), "mine");
                    // Open has to succeed even when the metadata is unreadable, and the time it
                    // gives must stay between zero and MaxPlayedTime.
                    Assert.Equal(SavedGameRequestStatus.Success, cloud.Open(GameService.SavedGameName, ConflictResolutionStrategy.UseLongestPlaytime, out var game));
                    Assert.InRange(game!.TotalTimePlayed, TimeSpan.Zero, GameServiceCloud.MaxPlayedTime);
                    Assert.Equal(bytes, File.ReadAllBytes(path)); // another device's copy is never ours to rewrite
                    // Adds a minute unless that would pass TimeSpan.MaxValue, where the addition
                    // would throw an OverflowException.
                    var next = game.TotalTimePlayed < TimeSpan.MaxValue - TimeSpan.FromMinutes(1) ? game.TotalTimePlayed + TimeSpan.FromMinutes(1) : game.TotalTimePlayed;
                    Assert.Equal(SavedGameRequestStatus.Success, cloud.Commit(game, new SavedGameMetadataUpdate { PlayedTime = next }, new byte[] { 9 }, out _));
                    break;
                }
                case JsonFile.Settings:
                {
                    var st = PlayerSettings.Load(folder);
                    Assert.InRange(st.windowWidth, PlayerSettings.MinWidth, PlayerSettings.MaxSide);
                    Assert.InRange(st.windowHeight, PlayerSettings.MinHeight, PlayerSettings.MaxSide);
                    Assert.True(st.frameCap == 0 || st.frameCap is >= PlayerSettings.MinFrameCap and <= PlayerSettings.MaxFrameCap);
                    Assert.Contains(st.windowMode, new[] { "windowed", "fullscreen" });
                    Assert.Equal(bytes, File.ReadAllBytes(path)); // rewritten only at the player's next change
                    PlayerSettings.Reset();
                    break;
                }
                default:
                {
                    var links = LinkSettings.Load(folder);
                    // No link at all is an accepted result, but one that is given must start with
                    // https, so the sample text "x" may not come through.
                    if (links.StorePage != null) Assert.StartsWith("https://", links.StorePage);
                    Assert.Equal(bytes, File.ReadAllBytes(path));
                    break;
                }
            }
        });
        Assert.False(Log.Contains("ERROR"));
    }
}
