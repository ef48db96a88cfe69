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

    /// <summary>Opens a saved game: the version the strategy picks among the devices' copies, or a new
    /// empty one when none exists yet.</summary>
    public SavedGameRequestStatus Open(string filename, ConflictResolutionStrategy strategy, out SavedGame? game)
    {
        game = null;
        var name = GameServiceNames.Sanitize(filename);
        if (name.Length == 0) return SavedGameRequestStatus.BadInputError;
        SavedGame? best = null;
        try
        {
            if (Directory.Exists(Folder))
            {
                foreach (var meta in Directory.EnumerateFiles(Folder, name + ".*.meta.json"))
                {
                    var file = Path.GetFileName(meta);
                    var device = file.Substring(name.Length + 1, file.Length - name.Length - 1 - ".meta.json".Length);
                    if (!GameServiceNames.IsSafeName(device)) continue;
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

    static SavedGame? ReadMeta(string path, string name, string device)
    {
        var bytes = SaveStoreDisk.ReadCapped(path, MaxFileBytes, out var reason, out _);
        try
        {
            if (bytes != null && JsonNode.Parse(bytes) is JsonObject o)
            {
                long played = o["playedTimeMs"]?.GetValue<long>() ?? 0;
                string description = o["description"]?.GetValue<string>() ?? "";
                var written = DateTime.TryParse(o["lastModifiedUtc"]?.GetValue<string>(), CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t) ? t : DateTime.MinValue;
                var playedTime = TimeSpan.FromMilliseconds(Math.Clamp(played, 0, (long)MaxPlayedTime.TotalMilliseconds));
                return new SavedGame(name, playedTime, description, written, device);
            }
            if (bytes != null) reason = "not a JSON object";
        }
        catch (Exception e)
        {
            // Any damage (a key twice, a wrong type, a number out of range) only skips this copy.
            reason = e.GetType().Name;
        }
        Log.Write("Game service: skipped an unreadable cloud copy " + Path.GetFileName(path) + " (" + reason + ")");
        return null;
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
        var meta = new JsonObject
        {
            ["playedTimeMs"] = (long)played.TotalMilliseconds,
            ["description"] = description,
            ["lastModifiedUtc"] = now.ToString("o", CultureInfo.InvariantCulture),
            ["device"] = DeviceId,
        };
        try
        {
            SaveStoreFile.WriteAtomic(DataPath(game.Filename, DeviceId), data);
            SaveStoreFile.WriteAtomic(MetaPath(game.Filename, DeviceId), System.Text.Encoding.UTF8.GetBytes(meta.ToJsonString(JsonOptions.Indented)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Write("Game service: cannot write the cloud copy (" + e.Message + ")");
            return SavedGameRequestStatus.InternalError;
        }
        written = new SavedGame(game.Filename, played, description, now, DeviceId) { IsOpen = false };
        return SavedGameRequestStatus.Success;
    }
}
