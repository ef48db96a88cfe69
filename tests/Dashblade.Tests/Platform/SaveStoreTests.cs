/*
 * Exercises the password-protected save store from its text keys down to the bytes on disk. Values
 * saved to a store stay in memory until Flush writes them, so the tests flush and then open the
 * folder again to see what really reached the file. An unreadable file must be set aside and the
 * store must start empty, and a failed write must leave the old file in place. Later tests call
 * SaveStoreFile and SaveStoreDisk directly to check sizes, temp names and path checks.
 * RecoveryMessage, FaultBeforeReplace and the log are static, so tests that depend on them clear
 * them around their own steps.
 */
using System.Text;
using Dashblade.Engine.Core;
using Dashblade.Game.Platform;

namespace Dashblade.Tests.Platform;

public class SaveStoreTests
{
    const string Pw = "test-password";
    /// <summary>
    /// Builds a key with its options, so "Souls" becomes
    /// "Souls?encrypt=true&amp;password=test-password". The store files the value under the part
    /// before the question mark, which is why the tests can mix both forms for one entry.
    /// </summary>
    static string K(string key) => key + "?encrypt=true&password=" + Pw;

    [Fact]
    public void ValuesRoundTripUnderBareKeys()
    {
        using var dir = new TempFolder();
        var s = SaveStore.Open(dir.Path, Pw);
        s.Save(42, K("Souls"));
        s.Save(99.6f, K("LevelProgress1"));
        s.Save(true, K("BloodOff"));
        s.Save("hello", "Name");
        Assert.True(s.Exists("Souls"));
        Assert.True(s.Exists(K("Souls")));
        Assert.False(s.Exists("Missing"));
        Assert.True(s.Flush());

        var again = SaveStore.Open(dir.Path, Pw);
        Assert.Equal(42, again.LoadInt(K("Souls")));
        Assert.Equal(99.6f, again.LoadFloat("LevelProgress1"));
        Assert.True(again.LoadBool(K("BloodOff")));
        Assert.Equal("hello", again.LoadString("Name"));
        // A missing key gives the caller's fallback instead of failing.
        Assert.Equal(7, again.LoadInt("Missing", 7));
    }

    [Fact]
    public void FileShowsNoKeyValueOrPasswordInTheClear()
    {
        using var dir = new TempFolder();
        var s = SaveStore.Open(dir.Path, Pw);
        s.Save(123456, K("Souls"));
        s.Save("PlainWordHere", K("LevelProgress7"));
        s.Flush();
        var bytes = File.ReadAllBytes(dir.File(SaveStore.FileName));
        foreach (var text in new[] { "Souls", "LevelProgress", "PlainWordHere", "123456", Pw })
        {
            Assert.DoesNotContain(text, Encoding.UTF8.GetString(bytes));
            // The same bytes are also read as UTF-16, since text written in that form would slip
            // past the UTF-8 search.
            Assert.DoesNotContain(text, Encoding.Unicode.GetString(bytes));
        }
        // A number stored as a raw four-byte integer would not show up in either text search, so
        // its bytes are looked for as well.
        Assert.False(bytes.AsSpan().IndexOf(BitConverter.GetBytes(123456)) >= 0);
    }

    /// <summary>
    /// What stands in the folder before the key is derived: a readable save, nothing, or a file
    /// that cannot be read as one.
    /// </summary>
    public enum Ahead { Saved, NoFile, NotOurs }

    [Theory]
    [InlineData(Ahead.Saved)]
    [InlineData(Ahead.NoFile)]
    [InlineData(Ahead.NotOurs)]
    public async Task KeyMadeAheadOpensTheStoreAsBefore(Ahead kind)
    {
        using var dir = new TempFolder();
        if (kind == Ahead.Saved)
        {
            var s = SaveStore.Open(dir.Path, Pw);
            s.Save(321, K("Souls"));
            Assert.True(s.Flush());
        }
        if (kind == Ahead.NotOurs) File.WriteAllText(dir.File(SaveStore.FileName), "DBSV not a save");
        // The message is static, so one left by an earlier open would spoil the check that only
        // NotOurs sets it.
        SaveStore.RecoveryMessage = null;

        // Awaited to the end before Open, so the store is opened with the early work finished. The
        // results must match those of a plain open in all three cases.
        await SaveStoreFile.DeriveKeyAhead(dir.Path, Pw);
        var opened = SaveStore.Open(dir.Path, Pw);

        // Without a readable save the key is absent and LoadInt falls back to 0.
        Assert.Equal(kind == Ahead.Saved ? 321 : 0, opened.LoadInt(K("Souls")));
        Assert.Equal(kind == Ahead.NotOurs, SaveStore.RecoveryMessage != null);
        opened.Save(5, K("Souls"));
        Assert.True(opened.Flush());
        Assert.Equal(5, SaveStore.Open(dir.Path, Pw).LoadInt(K("Souls")));
        SaveStore.RecoveryMessage = null;
    }

    /// <summary>
    /// Ways to make a save unreadable. OtherPassword leaves the bytes whole and differs only in the
    /// password they were written with; the others change the bytes after the flush.
    /// </summary>
    public enum Damage { FlippedByte, Truncated, Empty, OtherPassword, NotOurs }

    [Theory]
    [InlineData(Damage.FlippedByte)]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.Empty)]
    [InlineData(Damage.OtherPassword)]
    [InlineData(Damage.NotOurs)]
    public void UnreadableFileIsKeptAsideAndStoreStartsEmpty(Damage damage)
    {
        using var dir = new TempFolder();
        var path = dir.File(SaveStore.FileName);
        var first = SaveStore.Open(dir.Path, damage == Damage.OtherPassword ? "someone-else" : Pw);
        // A store refuses a key that names a password other than its own, so the password inside
        // the key has to change together with the one given to Open.
        first.Save(900, K("Souls").Replace(Pw, damage == Damage.OtherPassword ? "someone-else" : Pw));
        first.Flush();
        var bytes = File.ReadAllBytes(path);
        // OtherPassword has no case here because its file was already written under the other
        // password.
        switch (damage)
        {
            // Flips a single bit in the third byte from the end, so the length stays right and
            // only the content is wrong.
            case Damage.FlippedByte: bytes[^3] ^= 0x40; break;
            case Damage.Truncated: bytes = bytes[..(bytes.Length / 2)]; break;
            case Damage.Empty: bytes = Array.Empty<byte>(); break;
            case Damage.NotOurs: bytes = Encoding.UTF8.GetBytes("{\"Souls\": 900}"); break;
        }
        File.WriteAllBytes(path, bytes);
        Log.Clear();
        SaveStore.RecoveryMessage = null;

        var s = SaveStore.Open(dir.Path, Pw);

        Assert.False(s.Exists("Souls"));
        // The bad file is moved, not copied: its old path must be free for the fresh save.
        Assert.False(File.Exists(path));
        // Assert.Single also hands back the one match, so a second kept file would fail here.
        var kept = Assert.Single(Directory.GetFiles(dir.Path, SaveStore.FileName + ".unreadable-*"));
        Assert.Matches(@"save\.dat\.unreadable-\d{8}T\d{6}Z$", kept);
        // The kept file must hold the damaged bytes exactly, so that nothing is lost for a later
        // rescue.
        Assert.Equal(bytes, File.ReadAllBytes(kept));
        Assert.Contains(kept, SaveStore.RecoveryMessage);
        Assert.Equal(1, Log.Count("Save store: save.dat could not be read"));
        // The log must not give away the password even when opening fails.
        Assert.DoesNotContain(Pw, string.Join("\n", Log.Lines));

        // The fresh start is saved normally and the kept file is left alone.
        s.Save(5, K("Souls"));
        Assert.True(s.Flush());
        Assert.Equal(bytes, File.ReadAllBytes(kept));
        SaveStore.RecoveryMessage = null;
    }

    [Fact]
    public void WriteInterruptedBeforeTheRenameLeavesTheOldFile()
    {
        using var dir = new TempFolder();
        var s = SaveStore.Open(dir.Path, Pw);
        s.Save(1, K("Souls"));
        Assert.True(s.Flush());
        s.Save(2, K("Souls"));
        // The hook throws just before the new file would take the old one's place. Flush must turn
        // that into a false result and not let the exception out.
        SaveStoreFile.FaultBeforeReplace = _ => throw new IOException("power cut");
        try { Assert.False(s.Flush()); }
        finally { SaveStoreFile.FaultBeforeReplace = null; }

        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
        Assert.Equal(1, SaveStore.Open(dir.Path, Pw).LoadInt("Souls"));
        // A failed flush keeps the store dirty, which lets the next Flush write the 2 without
        // another Save.
        Assert.True(s.IsDirty);
        Assert.True(s.Flush());
        Assert.Equal(2, SaveStore.Open(dir.Path, Pw).LoadInt("Souls"));
    }

    [Fact]
    public void TempFilesLeftByAKilledRunAreClearedAndNeverDisturbALaterRun()
    {
        using var dir = new TempFolder();
        // Two shapes of leftover are planted: the name with sixteen hex digits and the plain one
        // ending in .tmp. Both must be gone once the store has been opened and flushed.
        File.WriteAllBytes(dir.File(SaveStore.FileName + ".0123456789abcdef.tmp"), new byte[] { 1, 2, 3 });
        File.WriteAllBytes(dir.File(SaveStore.FileName + ".tmp"), new byte[] { 4 });
        var s = SaveStore.Open(dir.Path, Pw);
        s.Save(3, K("Souls"));
        Assert.True(s.Flush());
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
        Assert.Equal(3, SaveStore.Open(dir.Path, Pw).LoadInt("Souls"));
    }

    [Fact]
    public void KeyWithAnotherPasswordIsRefusedWithoutShowingIt()
    {
        using var dir = new TempFolder();
        var s = SaveStore.Open(dir.Path, Pw);
        s.Save(10, K("Souls"));
        Log.Clear();
        // The refused save changes nothing, so the 10 stays. A load with the wrong password gets
        // the fallback 0, as if the entry did not exist.
        s.Save(99, "Souls?encrypt=true&password=wrong-one");
        Assert.Equal(10, s.LoadInt("Souls"));
        Assert.Equal(0, s.LoadInt("Souls?password=wrong-one"));
        Assert.True(Log.Contains("does not open this store"));
        Assert.DoesNotContain("wrong-one", string.Join("\n", Log.Lines));
    }

    /// <summary>
    /// The rows fix the parsing rules: only the first equals sign splits an option, so
    /// "password=a=b" gives "a=b"; empty parts and words without a value are skipped; "TRUE" counts
    /// as true; options may come in either order.
    /// </summary>
    [Theory]
    [InlineData("Souls", "Souls", false, null)]
    [InlineData("Souls?encrypt=true&password=abc", "Souls", true, "abc")]
    [InlineData("Souls?password=a=b&encrypt=false", "Souls", false, "a=b")]
    [InlineData("Souls?&&junk&encrypt=TRUE", "Souls", true, null)]
    public void KeyOptionsAreParsed(string text, string key, bool encrypt, string? password)
    {
        var k = SaveStoreKey.Parse(text);
        Assert.Equal(key, k.Key);
        Assert.Equal(encrypt, k.Encrypt);
        Assert.Equal(password, k.Password);
        // The text form is the bare key, so printing a key does not print its password.
        Assert.Equal(key, k.ToString());
    }

    [Fact]
    public void UnchangedValueDoesNotMarkTheStoreDirty()
    {
        using var dir = new TempFolder();
        var s = SaveStore.Open(dir.Path, Pw);
        s.Save(0.5f, "SoundLevel");
        s.Flush();
        // Saving an equal value after the flush must leave the store clean, which spares a
        // needless write.
        s.Save(0.5f, "SoundLevel");
        Assert.False(s.IsDirty);
    }

    [Fact]
    public void ASaveAfterALongerOneHoldsExactlyItsOwnEntries()
    {
        // Every save goes through the same buffers: a short file must carry nothing of a long one before it.
        using var dir = new TempFolder();
        using var other = new TempFolder();
        var s = SaveStore.Open(dir.Path, Pw);
        // The long value comes first so that the shared buffers are filled well beyond what the
        // next saves need. The other store then writes a short file, and this store shrinks its
        // own.
        s.Save(new string('x', 20_000), K("Name"));
        s.Save(7, K("Souls"));
        Assert.True(s.Flush());
        var t = SaveStore.Open(other.Path, Pw);
        t.Save(3, K("Souls"));
        Assert.True(t.Flush());
        s.Save("y", K("Name"));
        Assert.True(s.Flush());

        foreach (var store in new[] { s, t })
        {
            var bytes = File.ReadAllBytes(store.FilePath);
            // The expected size is worked out from the entries alone, so leftover bytes after a
            // short save would make the file too long.
            Assert.Equal(SaveStoreFile.FileSizeFor(SaveStoreFile.EntriesToBytes(store.Entries).Length), bytes.Length);
            var back = SaveStoreFile.Decode(bytes, Pw, out var reason);
            Assert.True(back != null, reason);
            Assert.Equal(store.Entries, back!.Entries);
        }
        Assert.Equal("y", SaveStore.Open(dir.Path, Pw).LoadString("Name"));
        Assert.Equal(3, SaveStore.Open(other.Path, Pw).LoadInt("Souls"));
    }

    [Fact]
    public void AnAtomicWriteWritesExactlyTheBytesGivenAndLeavesNoTempFile()
    {
        using var dir = new TempFolder();
        var path = dir.File("f.bin");
        var buffer = new byte[5000];
        new Random(3).NextBytes(buffer);
        // Shrinking from 5000 to 3 shows that old content is replaced and not overwritten in part.
        // Zero must give an empty file, and 4096 shows that the file can grow again.
        foreach (int length in new[] { 5000, 3, 0, 4096 })
        {
            SaveStoreDisk.WriteAtomic(path, buffer.AsSpan(0, length));
            Assert.Equal(buffer.AsSpan(0, length).ToArray(), File.ReadAllBytes(path));
        }
        Assert.Equal(new[] { path }, Directory.GetFiles(dir.Path));
    }

    [Fact]
    public void TempNamesAreSixteenRandomHexDigitsBesideTheFile()
    {
        var a = SaveStoreDisk.TempPathFor("/data/save.dat");
        var b = SaveStoreDisk.TempPathFor("/data/save.dat");
        // The temp file sits in the target's own folder, so the final rename stays on one volume.
        Assert.Matches("^/data/save\\.dat\\.[0-9a-f]{16}\\.tmp$", a);
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void EveryLookAtAPathSeesWhatStandsThereNow()
    {
        // What is known of a path is kept between looks: each look must still see each change.
        using var dir = new TempFolder();
        var path = dir.File("f.bin");
        var buffer = new byte[4];
        // Checks one state of the path through three calls: the entry kind, the read that returns
        // an array and the read into a reused buffer. Both reads must agree on length, reason and
        // the missing flag. A null size means the read is refused, and an empty why accepts any
        // reason.
        void Expect(DiskEntry entry, int? size, string why)
        {
            Assert.Equal(entry, SaveStoreDisk.EntryAt(path));
            var bytes = SaveStoreDisk.ReadCapped(path, 100, out var reason, out bool missing);
            Assert.Equal(size, bytes?.Length);
            // The buffer starts at 4 bytes, so the 10-byte read already has to put a larger one in
            // its place through ref.
            Assert.Equal(size != null, SaveStoreDisk.ReadCappedInto(path, 100, ref buffer, out int length, out var reason2, out bool missing2));
            Assert.Equal(size ?? 0, length);
            Assert.Equal((reason, missing), (reason2, missing2));
            Assert.Contains(why, reason);
        }
        Expect(DiskEntry.None, null, "no such file");
        File.WriteAllBytes(path, new byte[10]);
        Expect(DiskEntry.File, 10, "");
        File.WriteAllBytes(path, new byte[60]);
        Expect(DiskEntry.File, 60, "");
        // One byte over the cap of 100 is enough to be refused.
        File.WriteAllBytes(path, new byte[101]);
        Expect(DiskEntry.File, null, "more than");
        File.WriteAllBytes(path, Array.Empty<byte>());
        Expect(DiskEntry.File, null, "empty");
        File.Delete(path);
        // The link is made before its target exists. Once the target holds 3 readable bytes, the
        // read must still refuse and not follow the link.
        File.CreateSymbolicLink(path, dir.File("target"));
        File.WriteAllBytes(dir.File("target"), new byte[3]);
        Expect(DiskEntry.Link, null, "link");
        File.Delete(path);
        Directory.CreateDirectory(path);
        Expect(DiskEntry.Directory, null, "folder");
        Directory.Delete(path);
        File.WriteAllBytes(path, new byte[7]);
        Expect(DiskEntry.File, 7, "");
        // Only the first 7 bytes belong to this read; the buffer may be longer from the 60-byte
        // one.
        Assert.Equal(new byte[7], buffer.AsSpan(0, 7).ToArray());
    }
}
