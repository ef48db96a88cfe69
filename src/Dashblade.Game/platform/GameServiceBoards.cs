using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Dashblade.Engine.Core;

namespace Dashblade.Game.Platform;

/// <summary>The local leaderboards and achievements, kept as JSON in the data folder: every reported score,
/// best first, and the unlock time of each achievement. An unreadable file is kept aside, never overwritten.</summary>
public sealed class GameServiceBoards
{
    public const string LeaderboardFile = "leaderboards.json";
    public const string AchievementFile = "achievements.json";
    /// <summary>Scores kept per board; the lowest go first once it is full.</summary>
    public const int MaxScoresPerBoard = 1000;

    static readonly string[] leaderboardIds = { GameService.LeaderboardInfiniteMode };
    static readonly string[] achievementIds = { "Trial1", "Trial2", "Trial3", "Trial4", "Trial5", "Trial6", "Trial7", "Trial8", "Trial9" };

    readonly string folder;
    readonly Dictionary<string, List<LeaderboardScore>> scores = new(StringComparer.Ordinal);
    readonly Dictionary<string, DateTime> unlocked = new(StringComparer.Ordinal);
    readonly string playerName;

    public static IReadOnlyList<string> LeaderboardIds => leaderboardIds;
    public static IReadOnlyList<string> AchievementIds => achievementIds;

    public GameServiceBoards(string folder, string playerName = "Player")
    {
        this.folder = folder;
        this.playerName = playerName;
        LoadScores();
        LoadAchievements();
    }

    public static bool IsLeaderboard(string id) => Array.IndexOf(leaderboardIds, id) >= 0;
    public static bool IsAchievement(string id) => Array.IndexOf(achievementIds, id) >= 0;

    // ---- leaderboards ----

    /// <summary>Every score of a board, best first (empty for an unknown board).</summary>
    public IReadOnlyList<LeaderboardScore> Scores(string board)
    {
        if (!scores.TryGetValue(board, out var list)) return Array.Empty<LeaderboardScore>();
        if (unranked.Remove(board)) Rank(list);
        return list;
    }

    // Boards whose scores below a newly reported one still carry their old ranks: they are ranked again when
    // the board is next asked for, not at every report (a full board would make a thousand copies per game over).
    readonly HashSet<string> unranked = new(StringComparer.Ordinal);

    static void Rank(List<LeaderboardScore> list)
    {
        for (int i = 0; i < list.Count; i++) list[i] = Ranked(list[i], i + 1);
    }

    public bool Report(string board, long score)
    {
        if (!IsLeaderboard(board)) { Log.Write("Game service: no leaderboard named " + board); return false; }
        if (!scores.TryGetValue(board, out var list)) scores[board] = list = new List<LeaderboardScore>();
        int at = 0;
        while (at < list.Count && list[at].value >= score) at++;
        list.Insert(at, new LeaderboardScore { value = score, date = DateTime.UtcNow, userName = playerName, rank = at + 1 });
        if (list.Count > MaxScoresPerBoard) list.RemoveAt(list.Count - 1);
        if (at < list.Count - 1) unranked.Add(board);
        return SaveScores();
    }

    static LeaderboardScore Ranked(LeaderboardScore s, int rank) =>
        s.rank == rank ? s : new LeaderboardScore { value = s.value, date = s.date, userName = s.userName, rank = rank };

    /// <summary>The local player's best score and rank on the board; null when nothing was reported. The
    /// local board has one player, so a reported score always ranks first.</summary>
    public LeaderboardScore? LocalUserScore(string board)
    {
        if (!scores.TryGetValue(board, out var list) || list.Count == 0) return null;
        return Ranked(list[0], 1);
    }

    // ---- achievements ----

    public bool IsUnlocked(string id) => unlocked.ContainsKey(id);
    public IReadOnlyDictionary<string, DateTime> Unlocked => unlocked;

    /// <summary>Unlocks an achievement; true only the first time (repeats change nothing).</summary>
    public bool Unlock(string id)
    {
        if (!IsAchievement(id) || unlocked.ContainsKey(id)) return false;
        unlocked[id] = DateTime.UtcNow;
        SaveAchievements();
        return true;
    }

    // ---- files ----

    string PathOf(string file) => Path.Combine(folder, file);

    /// <summary>A board of a thousand scores is about 80 kB; a file far larger is not ours.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>The file's object with every member read once (a key given twice, or anything else wrong,
    /// makes it unreadable: it is kept aside and the game starts that part empty).</summary>
    JsonObject? ReadJson(string file)
    {
        var path = PathOf(file);
        var bytes = SaveStoreDisk.ReadCapped(path, MaxFileBytes, out var reason, out bool missing);
        if (missing) return null;
        if (bytes != null)
        {
            try
            {
                if (JsonNode.Parse(bytes) is JsonObject o)
                {
                    // Members are only gathered on first use; a repeated key fails here, not later.
                    _ = o.Count;
                    return o;
                }
                reason = "not a JSON object";
            }
            catch (Exception e)
            {
                reason = e.GetType().Name + ": " + e.Message;
            }
        }
        var kept = SaveStoreFile.MoveAside(path, DateTime.UtcNow);
        Log.Write("Game service: " + file + " could not be read (" + reason + "); " + (kept != null ? "kept as " + kept : "left in place") + "; starting empty.");
        if (kept == null) blocked.Add(file);
        return null;
    }

    // Files we could not read nor move aside are never written over.
    readonly HashSet<string> blocked = new();

    bool WriteJson(string file, JsonObject o) => WriteJson(file, Encoding.UTF8.GetBytes(o.ToJsonString(JsonOptions.Indented)));

    bool WriteJson(string file, ReadOnlySpan<byte> json)
    {
        if (blocked.Contains(file)) return false;
        try
        {
            SaveStoreDisk.WriteAtomic(file == LeaderboardFile ? leaderboardPath ??= PathOf(file) : PathOf(file), json);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Write("Game service: could not write " + file + " (" + e.Message + ")");
            return false;
        }
    }

    void LoadScores()
    {
        var o = ReadJson(LeaderboardFile);
        if (o == null) return;
        foreach (var (board, node) in o)
        {
            if (!IsLeaderboard(board) || node is not JsonArray arr) continue;
            var list = new List<LeaderboardScore>();
            foreach (var e in arr)
            {
                if (e is not JsonObject s) continue;
                try
                {
                    long v = s["score"]?.GetValue<long>() ?? 0;
                    DateTime.TryParse(s["utc"]?.GetValue<string>(), CultureInfo.InvariantCulture,
                        DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t);
                    list.Add(new LeaderboardScore { value = v, date = t, userName = playerName });
                }
                catch (Exception) { } // a damaged entry is skipped, the rest of the board stays
            }
            list.Sort((a, b) => b.value.CompareTo(a.value));
            if (list.Count > MaxScoresPerBoard) list.RemoveRange(MaxScoresPerBoard, list.Count - MaxScoresPerBoard);
            for (int i = 0; i < list.Count; i++) list[i] = Ranked(list[i], i + 1);
            scores[board] = list;
        }
    }

    string? leaderboardPath;
    // The board file is made by one writer in one buffer, reset each time (only the filled part is written).
    readonly System.Buffers.ArrayBufferWriter<byte> boardJson = new(1024);
    Utf8JsonWriter? boardWriter;

    bool SaveScores() => WriteJson(LeaderboardFile, ScoresJson());

    /// <summary>The board file: the bytes of an indented JSON object of every board's scores
    /// ({"board": [{"score": n, "utc": time}, ...]}), valid until the next call.</summary>
    internal ReadOnlySpan<byte> ScoresJson()
    {
        boardJson.ResetWrittenCount();
        if (boardWriter == null) boardWriter = new Utf8JsonWriter(boardJson, new JsonWriterOptions { Indented = true });
        else boardWriter.Reset(boardJson);
        var w = boardWriter;
        Span<char> utc = stackalloc char[64];
        w.WriteStartObject();
        foreach (var (board, list) in scores)
        {
            w.WriteStartArray(board);
            foreach (var s in list)
            {
                w.WriteStartObject();
                w.WriteNumber("score", s.value);
                w.WriteString("utc", s.date.TryFormat(utc, out int n, "o", CultureInfo.InvariantCulture) ? utc[..n] : s.date.ToString("o", CultureInfo.InvariantCulture));
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
        w.Flush();
        return boardJson.WrittenSpan;
    }

    void LoadAchievements()
    {
        var o = ReadJson(AchievementFile);
        if (o == null) return;
        foreach (var (id, node) in o)
        {
            if (!IsAchievement(id)) continue;
            string? text = null;
            try { text = node?.GetValue<string>(); } catch (Exception) { } // a damaged time still counts as unlocked
            DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t);
            unlocked[id] = t;
        }
    }

    void SaveAchievements()
    {
        var o = new JsonObject();
        foreach (var (id, t) in unlocked) o[id] = t.ToString("o", CultureInfo.InvariantCulture);
        WriteJson(AchievementFile, o);
    }
}
