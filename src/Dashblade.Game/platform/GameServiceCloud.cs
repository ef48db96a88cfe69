using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Dashblade.Engine.Core;

namespace Dashblade.Game.Platform;

/// <summary>The local stand-in for cloud saved games: each device keeps its copy of a saved game as
/// "&lt;name&gt;.&lt;device&gt;.dat" plus "&lt;name&gt;.&lt;device&gt;.meta.json" (played time, description, time written) in one
/// folder. Point that folder at a synced directory and several machines share it; opening picks one
/// version by the conflict strategy.</summary>
public sealed class GameServiceCloud
{
    public string Folder { get; }
    public string DeviceId { get; }
    /// <summary>The clock that stamps written copies (tests set it).</summary>
    internal Func<DateTime> UtcNow = () => DateTime.UtcNow;

    public GameServiceCloud(string folder, string deviceId)
    {
        Folder = folder;
        DeviceId = GameServiceNames.IsSafeName(deviceId) ? deviceId : "device";
    }

    string DataPath(string name, string device) => Path.Combine(Folder, name + "." + device + ".dat");
    string MetaPath(string name, string device) => Path.Combine(Folder, name + "." + device + ".meta.json");

    // The game opens and writes one saved game all run: its names are made once (for the last name asked).
    string? namesOf;
    string expression = "", ownDataPath = "", ownMetaPath = "", ownMetaFile = "";

    void KnowNames(string name)
    {
        if (namesOf == name) return;
        // The pattern as the runtime's own listing translates it before matching names against it.
        expression = System.IO.Enumeration.FileSystemName.TranslateWin32Expression(name + ".*.meta.json");
        ownDataPath = DataPath(name, DeviceId);
        ownMetaPath = MetaPath(name, DeviceId);
        ownMetaFile = Path.GetFileName(ownMetaPath);
        namesOf = name;
    }

    /// <summary>The metadata files <see cref="Open"/> looks at for a saved game (tests).</summary>
    internal List<string> MetaFiles(string name)
    {
        KnowNames(name);
        var files = new List<string>();
        using var listing = new MetaListing(Folder, expression, ownMetaFile, ownMetaPath);
        while (listing.MoveNext()) files.Add(listing.Current);
        return files;
    }

    /// <summary>The files <c>Directory.EnumerateFiles(folder, "&lt;name&gt;.*.meta.json")</c> gives (the same options,
    /// the same matching of names), as one object instead of its several: this device's own file comes as its
    /// path made once.</summary>
    sealed class MetaListing : System.IO.Enumeration.FileSystemEnumerator<string>
    {
        static readonly EnumerationOptions Compatible = new() { MatchType = MatchType.Win32, AttributesToSkip = 0, IgnoreInaccessible = false };
        // As the runtime matches names by default: ignoring case where the platform's file names do.
        static readonly bool IgnoreCase = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() || OperatingSystem.IsIOS()
            || OperatingSystem.IsTvOS() || OperatingSystem.IsWatchOS() || OperatingSystem.IsMacCatalyst();
        readonly string expression, ownFile, ownPath;

        public MetaListing(string folder, string expression, string ownFile, string ownPath) : base(folder, Compatible)
        {
            this.expression = expression;
            this.ownFile = ownFile;
            this.ownPath = ownPath;
        }

        protected override bool ShouldIncludeEntry(ref System.IO.Enumeration.FileSystemEntry entry) =>
            !entry.IsDirectory && System.IO.Enumeration.FileSystemName.MatchesWin32Expression(expression, entry.FileName, IgnoreCase);

        protected override string TransformEntry(ref System.IO.Enumeration.FileSystemEntry entry) =>
            entry.FileName.SequenceEqual(ownFile) ? ownPath : entry.ToSpecifiedFullPath();
    }

    // Every metadata file is read into this buffer and every one written is made in the other, by one writer
    // reset each time; only the filled part of either is ever used.
    byte[] metaIn = new byte[1024];
    readonly System.Buffers.ArrayBufferWriter<byte> metaOut = new(256);
    Utf8JsonWriter? metaWriter;
    // The description last read or written: a copy read back gives the same text, which is then not made again.
    string lastDescription = "";

    /// <summary>Opens a saved game: the version the strategy picks among the devices' copies, or a new
    /// empty one when none exists yet.</summary>
    public SavedGameRequestStatus Open(string filename, ConflictResolutionStrategy strategy, out SavedGame? game)
    {
        game = null;
        var name = GameServiceNames.Sanitize(filename);
        if (name.Length == 0) return SavedGameRequestStatus.BadInputError;
        KnowNames(name);
        SavedGame? best = null;
        try
        {
            if (Directory.Exists(Folder))
            {
                using var listing = new MetaListing(Folder, expression, ownMetaFile, ownMetaPath);
                while (listing.MoveNext())
                {
                    var meta = listing.Current;
                    var file = Path.GetFileName(meta.AsSpan());
                    var deviceName = file.Slice(name.Length + 1, file.Length - name.Length - 1 - ".meta.json".Length);
                    if (!GameServiceNames.IsSafeName(deviceName)) continue;
                    var device = deviceName.SequenceEqual(DeviceId) ? DeviceId : deviceName.ToString();
                    var v = ReadMeta(meta, name, device);
                    if (v == null) continue;
                    if (best == null || Better(v, best, strategy)) best = v;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Write("Game service: cannot read the cloud folder (" + e.Message + ")");
            return SavedGameRequestStatus.InternalError;
        }
        game = best ?? new SavedGame(name, TimeSpan.Zero, "", DateTime.MinValue, null);
        return SavedGameRequestStatus.Success;
    }

    static bool Better(SavedGame a, SavedGame b, ConflictResolutionStrategy strategy)
    {
        if (strategy == ConflictResolutionStrategy.UseLongestPlaytime && a.TotalTimePlayed != b.TotalTimePlayed)
            return a.TotalTimePlayed > b.TotalTimePlayed;
        return a.LastModifiedTimestamp > b.LastModifiedTimestamp;
    }

    /// <summary>A cloud copy's data is a record of twelve numbers and its metadata a few fields; anything far
    /// larger is not a copy of ours.</summary>
    public const int MaxFileBytes = 64 * 1024;
    /// <summary>Played time beyond this (a thousand years) is a damaged file; it is read as this much, so
    /// adding the next minute can never overflow.</summary>
    public static readonly TimeSpan MaxPlayedTime = TimeSpan.FromDays(365.25 * 1000);

    SavedGame? ReadMeta(string path, string name, string device)
    {
        string reason;
        if (SaveStoreDisk.ReadCappedInto(path, MaxFileBytes, ref metaIn, out int length, out reason, out _))
        {
            var json = metaIn.AsSpan(0, length);
            try
            {
                if (ReadOwnShape(json, ref lastDescription, out long played, out string description, out DateTime written)
                    || ReadAnyShape(json, out played, out description, out written, out reason))
                {
                    var playedTime = TimeSpan.FromMilliseconds(Math.Clamp(played, 0, (long)MaxPlayedTime.TotalMilliseconds));
                    return new SavedGame(name, playedTime, description, written, device);
                }
            }
            catch (Exception e)
            {
                // Any damage (a key twice, a wrong type, a number out of range) only skips this copy.
                reason = e.GetType().Name;
            }
        }
        Log.Write("Game service: skipped an unreadable cloud copy " + Path.GetFileName(path) + " (" + reason + ")");
        return null;
    }

    /// <summary>The metadata as any JSON reader takes it: members looked up by name, others ignored, a member of
    /// the wrong type or a key given twice throwing (the copy is then skipped). False when it is no object.</summary>
    internal static bool ReadAnyShape(ReadOnlySpan<byte> json, out long played, out string description, out DateTime written, out string reason)
    {
        (played, description, written, reason) = (0, "", DateTime.MinValue, "");
        if (JsonNode.Parse(json) is not JsonObject o) { reason = "not a JSON object"; return false; }
        played = o["playedTimeMs"]?.GetValue<long>() ?? 0;
        description = o["description"]?.GetValue<string>() ?? "";
        written = DateTime.TryParse(o["lastModifiedUtc"]?.GetValue<string>(), CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t) ? t : DateTime.MinValue;
        return true;
    }

    /// <summary>The metadata when it is plainly in the form this service writes (one object of the four members,
    /// each once, strings and a whole number, nothing else), read without building a document; false for
    /// anything else, which <see cref="ReadAnyShape"/> then reads. Both give the same values for such a file.
    /// <paramref name="known"/> is a description already made: the same text read again is not made again.</summary>
    internal static bool ReadOwnShape(ReadOnlySpan<byte> json, ref string known, out long played, out string description, out DateTime written)
    {
        (played, description, written) = (0, "", DateTime.MinValue);
        try
        {
            var r = new Utf8JsonReader(json);
            if (!r.Read() || r.TokenType != JsonTokenType.StartObject) return false;
            bool sawPlayed = false, sawDescription = false, sawWritten = false, sawDevice = false;
            Span<char> text = stackalloc char[64];
            while (true)
            {
                if (!r.Read()) return false;
                if (r.TokenType == JsonTokenType.EndObject) break;
                if (r.TokenType != JsonTokenType.PropertyName) return false;
                if (r.ValueTextEquals("playedTimeMs"u8))
                {
                    if (sawPlayed || !r.Read() || r.TokenType != JsonTokenType.Number || !r.TryGetInt64(out played)) return false;
                    sawPlayed = true;
                }
                else if (r.ValueTextEquals("description"u8))
                {
                    if (sawDescription || !r.Read() || r.TokenType != JsonTokenType.String) return false;
                    description = r.ValueTextEquals(known) ? known : (r.GetString() ?? "");
                    sawDescription = true;
                }
                else if (r.ValueTextEquals("lastModifiedUtc"u8))
                {
                    if (sawWritten || !r.Read() || r.TokenType != JsonTokenType.String || r.HasValueSequence || r.ValueSpan.Length > 64) return false;
                    int n = r.CopyString(text);
                    written = DateTime.TryParse(text[..n], CultureInfo.InvariantCulture,
                        DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t) ? t : DateTime.MinValue;
                    sawWritten = true;
                }
                else if (r.ValueTextEquals("device"u8))
                {
                    if (sawDevice || !r.Read() || r.TokenType != JsonTokenType.String) return false;
                    sawDevice = true;
                }
                else return false;
            }
            if (r.Read()) return false; // anything after the object
            known = description;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The data of an opened saved game (empty for a new one).</summary>
    public SavedGameRequestStatus Read(SavedGame game, out byte[]? data)
    {
        data = null;
        if (!game.IsOpen) return SavedGameRequestStatus.BadInputError;
        if (game.DeviceId == null) { data = Array.Empty<byte>(); return SavedGameRequestStatus.Success; }
        var path = DataPath(game.Filename, game.DeviceId);
        data = SaveStoreDisk.ReadCapped(path, MaxFileBytes, out var reason, out bool missing);
        if (data != null) return SavedGameRequestStatus.Success;
        if (missing) { data = Array.Empty<byte>(); return SavedGameRequestStatus.Success; }
        Log.Write("Game service: cannot read a cloud copy " + Path.GetFileName(path) + " (" + reason + ")");
        return SavedGameRequestStatus.InternalError;
    }

    /// <summary>Writes this device's copy of an opened saved game with its new metadata; the game is closed.</summary>
    public SavedGameRequestStatus Commit(SavedGame game, SavedGameMetadataUpdate update, byte[] data, out SavedGame? written)
    {
        written = null;
        if (!game.IsOpen) return SavedGameRequestStatus.BadInputError;
        game.IsOpen = false;
        var played = update.PlayedTime ?? game.TotalTimePlayed;
        var description = update.Description ?? game.Description;
        var now = UtcNow();
        KnowNames(game.Filename);
        try
        {
            SaveStoreFile.WriteAtomic(ownDataPath, data);
            SaveStoreDisk.WriteAtomic(ownMetaPath, MetaBytes((long)played.TotalMilliseconds, description, now));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Write("Game service: cannot write the cloud copy (" + e.Message + ")");
            return SavedGameRequestStatus.InternalError;
        }
        written = new SavedGame(game.Filename, played, description, now, DeviceId) { IsOpen = false };
        return SavedGameRequestStatus.Success;
    }

    /// <summary>The metadata file of a written copy: the bytes an indented JSON object of its four members
    /// gives, made by a reused writer in a reused buffer (valid until the next call).</summary>
    internal ReadOnlySpan<byte> MetaBytes(long playedMs, string description, DateTime utc)
    {
        metaOut.ResetWrittenCount();
        if (metaWriter == null) metaWriter = new Utf8JsonWriter(metaOut, new JsonWriterOptions { Indented = true });
        else metaWriter.Reset(metaOut);
        var w = metaWriter;
        w.WriteStartObject();
        w.WriteNumber("playedTimeMs", playedMs);
        w.WriteString("description", description);
        Span<char> stamp = stackalloc char[64];
        w.WriteString("lastModifiedUtc", utc.TryFormat(stamp, out int n, "o", CultureInfo.InvariantCulture) ? stamp[..n] : utc.ToString("o", CultureInfo.InvariantCulture));
        w.WriteString("device", DeviceId);
        w.WriteEndObject();
        w.Flush();
        lastDescription = description;
        return metaOut.WrittenSpan;
    }
}
