using Dashblade.Engine.Core;

namespace Dashblade.Game.Platform;

/// <summary>The device's key/value store: typed values (int, float, bool, string) under string keys, kept
/// in one encrypted file (<see cref="FileName"/>) in the data folder. Key names may carry options after a
/// '?' ("?encrypt=true&amp;password=..."); the bare key is the real key. The whole file is always sealed
/// under the store password, so "encrypt=false" never leaves a value readable either.
///
/// Changes are held in memory and written by the end of the frame (<see cref="FlushIfDirty"/>) and on exit
/// (<see cref="Flush"/>). A file that cannot be read is never overwritten: it is moved aside and the
/// player is told where it was kept (<see cref="RecoveryMessage"/>).</summary>
public sealed class SaveStore
{
    public const string FileName = "save.dat";

    /// <summary>The store of the running game (opened by the store object on the data folder).</summary>
    public static SaveStore? Current { get; set; }

    /// <summary>A message for the player when the saved progress could not be read this run (where the old
    /// file was kept); null when all is well. The overlay shows it and may clear it once shown.</summary>
    public static string? RecoveryMessage { get; set; }

    readonly string password;
    readonly List<KeyValuePair<string, SaveStoreValue>> entries = new();
    readonly Dictionary<string, int> index = new(StringComparer.Ordinal);
    // Key names with options, parsed once: the game passes the same strings again and again.
    readonly Dictionary<string, SaveStoreKey> parsed = new(StringComparer.Ordinal);
    byte[] salt;
    int iterations;
    bool dirty;
    int version, failedVersion = -1;
    /// <summary>Set when an unreadable file could not be moved aside: we never write over it.</summary>
    readonly bool writeBlocked;

    public string Folder { get; }
    public string FilePath { get; }
    public bool IsDirty => dirty;
    public IReadOnlyList<KeyValuePair<string, SaveStoreValue>> Entries => entries;

    SaveStore(string folder, string password, SaveStoreFile.Contents? contents, bool writeBlocked)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        this.password = password;
        this.writeBlocked = writeBlocked;
        var c = contents ?? new SaveStoreFile.Contents();
        salt = c.Salt;
        iterations = c.Iterations;
        foreach (var (k, v) in c.Entries) Set(k, v);
        dirty = false;
    }

    /// <summary>The store of the data folder, opened on first use (or again when the folder changed).</summary>
    public static SaveStore Shared
    {
        get
        {
            var folder = Application.persistentDataPath;
            if (Current != null && Current.Folder == folder) return Current;
            Current?.Flush();
            Current = Open(folder, SaveStoreSettings.Password);
            return Current;
        }
    }

    /// <summary>Opens the store file of a folder. A missing file is an empty store; an unreadable one is
    /// moved aside (see <see cref="RecoveryMessage"/>) and the store starts empty.</summary>
    public static SaveStore Open(string folder, string password)
    {
        var path = Path.Combine(folder, FileName);
        if (SaveStoreDisk.EntryAt(path) == DiskEntry.None) return new SaveStore(folder, password, null, false);
        var contents = TryRead(path, password, out var reason);
        if (contents != null) return new SaveStore(folder, password, contents, false);

        var kept = SaveStoreFile.MoveAside(path, DateTime.UtcNow);
        string message = kept != null
            ? "Your saved progress could not be read, so the game started fresh. The old save was kept as " + kept + "."
            : "Your saved progress at " + path + " could not be read. It was left untouched, and progress made now cannot be saved until that file is moved away.";
        RecoveryMessage = message;
        Log.Write("Save store: " + FileName + " could not be read (" + reason + "). " + message);
        return new SaveStore(folder, password, null, kept == null);
    }

    /// <summary>Reads a store file without changing anything on disk; null (with a reason) when unreadable.
    /// Only a plain file of a save's size is read: a pipe, a device or a link there is not opened.</summary>
    public static SaveStoreFile.Contents? TryRead(string path, string password, out string reason)
    {
        var bytes = SaveStoreDisk.ReadCapped(path, SaveStoreFile.MaxFileBytes, out var why, out _);
        if (bytes == null)
        {
            reason = why;
            return null;
        }
        return SaveStoreFile.Decode(bytes, password, out reason);
    }

    // ---- keys ----

    SaveStoreKey Parse(string keyWithOptions)
    {
        if (!parsed.TryGetValue(keyWithOptions, out var k))
        {
            k = SaveStoreKey.Parse(keyWithOptions);
            parsed[keyWithOptions] = k;
        }
        return k;
    }

    /// <summary>A key may name a password; only the store's own opens this store.</summary>
    bool PasswordFits(in SaveStoreKey k, string what)
    {
        if (k.Password == null || k.Password == password) return true;
        Log.Write("Save store: the password given with key " + k.Key + " does not open this store; nothing was " + what + ".");
        return false;
    }

    /// <summary>Whether a key exists (options, if any, are ignored: the bare key is tested).</summary>
    public bool Exists(string key) => index.ContainsKey(SaveStoreKey.Bare(key));

    void Set(string key, SaveStoreValue v)
    {
        if (index.TryGetValue(key, out int i))
        {
            if (entries[i].Value.Equals(v)) return;
            entries[i] = new(key, v);
        }
        else
        {
            index[key] = entries.Count;
            entries.Add(new(key, v));
        }
        dirty = true;
        version++;
    }

    internal void Save(string keyWithOptions, SaveStoreValue v)
    {
        var k = Parse(keyWithOptions);
        if (k.Key.Length == 0 || !PasswordFits(k, "saved")) return;
        Set(k.Key, v);
    }

    bool TryGet(string keyWithOptions, out SaveStoreValue v)
    {
        v = default;
        var k = Parse(keyWithOptions);
        if (!PasswordFits(k, "read")) return false;
        if (!index.TryGetValue(k.Key, out int i)) return false;
        v = entries[i].Value;
        return true;
    }

    public void Save(int value, string key) => Save(key, SaveStoreValue.Of(value));
    public void Save(float value, string key) => Save(key, SaveStoreValue.Of(value));
    public void Save(bool value, string key) => Save(key, SaveStoreValue.Of(value));
    public void Save(string value, string key) => Save(key, SaveStoreValue.Of(value));

    /// <summary>Reads a value; a missing key gives <paramref name="fallback"/>.</summary>
    public int LoadInt(string key, int fallback = 0) => TryGet(key, out var v) ? v.AsInt() : fallback;
    public float LoadFloat(string key, float fallback = 0f) => TryGet(key, out var v) ? v.AsFloat() : fallback;
    public bool LoadBool(string key, bool fallback = false) => TryGet(key, out var v) ? v.AsBool() : fallback;
    public string LoadString(string key, string fallback = "") => TryGet(key, out var v) ? v.AsString() : fallback;

    // ---- writing ----

    /// <summary>Writes the file if anything changed since the last write (called at the end of every frame;
    /// after a failed write it waits for the next change or an explicit <see cref="Flush"/>).</summary>
    public void FlushIfDirty()
    {
        if (dirty && version != failedVersion) Flush();
    }

    /// <summary>Writes the file now if anything changed; false when it could not be written.</summary>
    public bool Flush()
    {
        if (!dirty) return true;
        if (writeBlocked) return false;
        try
        {
            SaveStoreFile.WriteSealed(FilePath, entries, password, salt, iterations);
            dirty = false;
            failedVersion = -1;
            if (failing) Log.Write("Save store: " + FileName + " is written again.");
            failing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (!failing) WriteFailed(e);
            failing = true;
            failedVersion = version;
            return false;
        }
    }

    bool failing, playerTold;

    /// <summary>Says what really happened: in the log every time a run of failures starts, and to the player
    /// once per run (the overlay shows <see cref="RecoveryMessage"/>).</summary>
    void WriteFailed(Exception e)
    {
        string onDisk = SaveStoreDisk.EntryAt(FilePath) switch
        {
            DiskEntry.File => "the save on disk is the one from before",
            DiskEntry.Directory => FileName + " is a folder, so nothing is saved",
            DiskEntry.Link => FileName + " is a link, so nothing is saved",
            _ => "there is no save on disk yet",
        };
        Log.Write("Save store: could not write " + FilePath + " (" + e.Message + "); " + onDisk + ". Progress made now is kept in memory and the write is tried again after the next change.");
        if (playerTold) return;
        playerTold = true;
        RecoveryMessage ??= "Your progress could not be saved (" + e.Message + "). The game goes on, but what you do now may be lost when it closes. The save belongs at " + FilePath + ".";
    }
}
