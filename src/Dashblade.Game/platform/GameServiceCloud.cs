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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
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

    static SavedGame? ReadMeta(string path, string name, string device)
    {
        try
        {
            var o = JsonNode.Parse(File.ReadAllText(path)) as JsonObject;
            if (o == null) return null;
            long played = o["playedTimeMs"]?.GetValue<long>() ?? 0;
            string description = o["description"]?.GetValue<string>() ?? "";
            var written = DateTime.TryParse(o["lastModifiedUtc"]?.GetValue<string>(), CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t) ? t : DateTime.MinValue;
            return new SavedGame(name, TimeSpan.FromMilliseconds(Math.Max(0, played)), description, written, device);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or FormatException)
        {
            Log.Write("Game service: skipped an unreadable cloud copy " + Path.GetFileName(path));
            return null;
        }
    }

    /// <summary>The data of an opened saved game (empty for a new one).</summary>
    public SavedGameRequestStatus Read(SavedGame game, out byte[]? data)
    {
        data = null;
        if (!game.IsOpen) return SavedGameRequestStatus.BadInputError;
        if (game.DeviceId == null) { data = Array.Empty<byte>(); return SavedGameRequestStatus.Success; }
        var path = DataPath(game.Filename, game.DeviceId);
        try
        {
            data = File.Exists(path) ? File.ReadAllBytes(path) : Array.Empty<byte>();
            return SavedGameRequestStatus.Success;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write("Game service: cannot read a cloud copy (" + e.Message + ")");
            return SavedGameRequestStatus.InternalError;
        }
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
            SaveStoreFile.WriteAtomic(MetaPath(game.Filename, DeviceId), System.Text.Encoding.UTF8.GetBytes(meta.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write("Game service: cannot write the cloud copy (" + e.Message + ")");
            return SavedGameRequestStatus.InternalError;
        }
        written = new SavedGame(game.Filename, played, description, now, DeviceId) { IsOpen = false };
        return SavedGameRequestStatus.Success;
    }
}
