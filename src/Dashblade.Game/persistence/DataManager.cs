using Dashblade.Engine.Core;
using Dashblade.Game.Platform;

namespace Dashblade.Game.Persistence;

/// <summary>The persistent store object: every saved key with its default, the typed store operations, the
/// data reset and the cloud copy of the progress. Created by the first scene and kept across scene loads.</summary>
public sealed class DataManager : Behaviour
{
    public static DataManager? instance;
    public bool startMenuAtLevelSelect;
    public int currentLevel = 1;
    public bool delayedRead;

    /// <summary>The cloud saved game last opened (kept between the open and the read or write).</summary>
    SavedGame? currentSavedGame;
    // The key names with the store options appended, built once per key (no string work per call).
    readonly Dictionary<string, string> optionKeys = new(StringComparer.Ordinal);

    /// <summary>Every saved key in creation order, with its type and default.</summary>
    static readonly (string key, SaveStoreValue value)[] keyTable =
    {
        ("PlayerHealth", SaveStoreValue.Of(1)),
        ("PlayerDamage", SaveStoreValue.Of(1)),
        ("PlayerAgility", SaveStoreValue.Of(9f)),
        ("Souls", SaveStoreValue.Of(300)),
        ("LevelProgress1", SaveStoreValue.Of(0f)),
        ("LevelProgress2", SaveStoreValue.Of(0f)),
        ("LevelProgress3", SaveStoreValue.Of(0f)),
        ("LevelProgress4", SaveStoreValue.Of(0f)),
        ("LevelProgress5", SaveStoreValue.Of(0f)),
        ("LevelProgress6", SaveStoreValue.Of(0f)),
        ("LevelProgress7", SaveStoreValue.Of(0f)),
        ("LevelProgress8", SaveStoreValue.Of(0f)),
        ("LevelProgress9", SaveStoreValue.Of(0f)),
        ("LevelProgress10", SaveStoreValue.Of(0)),
        ("SoundLevel", SaveStoreValue.Of(1f)),
        ("MusicLevel", SaveStoreValue.Of(0.9f)),
        ("BloodOff", SaveStoreValue.Of(false)),
        ("HighestCombo", SaveStoreValue.Of(0)),
        ("HighestKS", SaveStoreValue.Of(0)),
        ("TotalPlays", SaveStoreValue.Of(0)),
    };
    static readonly Dictionary<string, SaveStoreValue> defaults = BuildDefaults();

    static Dictionary<string, SaveStoreValue> BuildDefaults()
    {
        var d = new Dictionary<string, SaveStoreValue>(StringComparer.Ordinal);
        foreach (var (k, v) in keyTable) d[k] = v;
        return d;
    }

    /// <summary>Every saved key with its default, in creation order.</summary>
    public static IReadOnlyList<(string key, SaveStoreValue value)> KeyTable => keyTable;

    /// <summary>Builds the store object (its own scene object); it becomes <see cref="instance"/> unless one exists.</summary>
    public static DataManager Create()
    {
        var dm = new GameObject("DataManager").AddComponent<DataManager>();
        // Scene builds wake behaviours at the end of the build; make the store reachable at once.
        instance ??= dm;
        return dm;
    }

    static SaveStore Store => SaveStore.Shared;

    protected override void Awake()
    {
        if (instance == null) instance = this;
        else if (instance != this) GameObject.Destroy(gameObject);

        foreach (var (key, value) in keyTable)
        {
            if (Store.Exists(key)) continue;
            switch (value.Kind)
            {
                case SaveStoreKind.Int: saveDataInt(value.AsInt(), key); break;
                case SaveStoreKind.Float: saveDataFloat(value.AsFloat(), key); break;
                default: saveDataBool(value.AsBool(), key); break;
            }
        }

        if (GameService.IsInitialized) OpenSavedGameToRead(GameService.SavedGameName);
        else delayedRead = true;

        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void Update()
    {
        if (!delayedRead) return;
        Log.Write("Update Data Manager!");
        if (GameService.IsInitialized)
        {
            delayedRead = false;
            OpenSavedGameToRead(GameService.SavedGameName);
        }
    }

    // Values changed this frame reach the disk by the end of it.
    protected override void LateUpdate() => SaveStore.Current?.FlushIfDirty();

    protected override void OnApplicationPause(bool paused) { if (paused) SaveStore.Current?.Flush(); }
    protected override void OnApplicationFocus(bool focused) { if (!focused) SaveStore.Current?.Flush(); }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        SaveStore.Current?.Flush();
        instance = null;
    }

    // ---- typed store operations (keys without options; the options are appended here) ----

    string OptionKey(string key)
    {
        if (!optionKeys.TryGetValue(key, out var full))
        {
            full = key + SaveStoreSettings.KeyOptions;
            optionKeys[key] = full;
        }
        return full;
    }

    static SaveStoreValue DefaultOf(string key) => defaults.TryGetValue(key, out var v) ? v : default;

    public void saveDataInt(int value, string key) => Store.Save(value, OptionKey(key));
    public void saveDataFloat(float value, string key) => Store.Save(value, OptionKey(key));
    public void saveDataBool(bool value, string key) => Store.Save(value, OptionKey(key));
    public int loadDataInt(string key) => Store.LoadInt(OptionKey(key), DefaultOf(key).AsInt());
    public float loadDataFloat(string key) => Store.LoadFloat(OptionKey(key), DefaultOf(key).AsFloat());
    public bool loadDataBool(string key) => Store.LoadBool(OptionKey(key), DefaultOf(key).AsBool());

    /// <summary>Writes every default of the key table, unconditionally (the cloud copy is left to the caller).</summary>
    public void resetAllData()
    {
        foreach (var (key, value) in keyTable)
        {
            switch (value.Kind)
            {
                case SaveStoreKind.Int: saveDataInt(value.AsInt(), key); break;
                case SaveStoreKind.Float: saveDataFloat(value.AsFloat(), key); break;
                default: saveDataBool(value.AsBool(), key); break;
            }
        }
    }

    // ---- the cloud record ----

    /// <summary>The cloud record: "Souls", the nine trial results truncated to whole numbers,
    /// "LevelProgress10" and "TotalPlays", in that order.</summary>
    public Dictionary<string, int> createDictionaryData() => fillDictionaryData(new Dictionary<string, int>(12));

    Dictionary<string, int> fillDictionaryData(Dictionary<string, int> d)
    {
        d["Souls"] = loadDataInt("Souls");
        for (int i = 1; i <= 9; i++) d[LevelKeys.Progress(i)] = (int)loadDataFloat(LevelKeys.Progress(i));
        d["LevelProgress10"] = loadDataInt("LevelProgress10");
        d["TotalPlays"] = loadDataInt("TotalPlays");
        return d;
    }

    // The record of each cloud write is made in this one map (emptied first, so its order is the order above).
    readonly Dictionary<string, int> recordScratch = new(12, StringComparer.Ordinal);
    // The answers' delegates, made once (a method group passed on makes a new delegate each time).
    Action<SavedGameRequestStatus, SavedGame?>? onWriteOpened, onWritten;

    public byte[] SaveDictToByte(Dictionary<string, int> dict) => CloudRecord.ToBytes(dict);

    /// <summary>The record in <paramref name="data"/>, or null when the bytes are not such a record.</summary>
    public Dictionary<string, int>? LoadDictFromByte(byte[]? data) => CloudRecord.FromBytes(data);

    // ---- cloud read ----

    public void OpenSavedGameToRead(string filename)
    {
        Log.Write("OpenSavedGameToRead Called!");
        GameService.Instance?.OpenWithAutomaticConflictResolution(filename, DataSource.ReadCacheOrNetwork,
            ConflictResolutionStrategy.UseLongestPlaytime, OnSavedGameToReadOpened);
    }

    public void OnSavedGameToReadOpened(SavedGameRequestStatus status, SavedGame? game)
    {
        Log.Write("OnSavedGameToReadOpened Called!");
        if (status != SavedGameRequestStatus.Success || game == null) return;
        currentSavedGame = game;
        GameService.Instance?.ReadBinaryData(game, OnSavedGameDataRead);
    }

    public void OnSavedGameDataRead(SavedGameRequestStatus status, byte[]? data)
    {
        Log.Write("OnSavedGameDataRead Called!");
        if (status != SavedGameRequestStatus.Success) return;
        Log.Write("Reading Saved Game Values!");
        try
        {
            var record = LoadDictFromByte(data);
            if (record == null) { Log.Write("Saved Game Read: convert exception"); return; }
            mergeCloudRecord(record);
        }
        catch (Exception)
        {
            // The one caught failure: what was merged stays.
            Log.Write("Saved Game Read: convert exception");
        }
    }

    /// <summary>The most souls or finished rounds a record may set: far above anything a player collects, and
    /// low enough that no addition of the game's can wrap.</summary>
    public const int MaxRecordCount = 1_000_000_000;
    /// <summary>The longest endless round a record may set, in seconds (a hundred days).</summary>
    public const int MaxEndlessSeconds = 100 * 24 * 3600;

    /// <summary>A record value brought within what the game itself can produce (a damaged or edited record
    /// sets no negative count, no count that wraps, no trial past its full length); what was changed is logged.</summary>
    static int clampRecordValue(string key, int value)
    {
        int max = key switch
        {
            "Souls" or "TotalPlays" => MaxRecordCount,
            "LevelProgress10" => MaxEndlessSeconds,
            _ => 100,
        };
        int clamped = Math.Clamp(value, 0, max);
        if (clamped != value) Log.Write("Saved Game Read: " + key + " " + value + " is out of range; taken as " + clamped);
        return clamped;
    }

    static bool isTrialKey(string key) =>
        key.StartsWith("LevelProgress", StringComparison.Ordinal) && key.Length == 14 && key[13] is >= '1' and <= '9';

    /// <summary>Merges a cloud record entry by entry in its order (stored bests only rise; a copy with as
    /// many or more finished rounds carries the newer soul balance).</summary>
    void mergeCloudRecord(Dictionary<string, int> record)
    {
        int cloudSouls = 0;
        bool sawSouls = false;
        foreach (var (key, raw) in record)
        {
            if (key == "Souls")
            {
                int value = clampRecordValue(key, raw);
                cloudSouls = value;
                sawSouls = true;
                if (value > loadDataInt("Souls")) saveDataInt(value, "Souls");
            }
            else if (key == "LevelProgress10")
            {
                int value = clampRecordValue(key, raw);
                if (value > loadDataInt("LevelProgress10")) saveDataInt(value, "LevelProgress10");
            }
            else if (isTrialKey(key))
            {
                int value = clampRecordValue(key, raw);
                if (value > (int)loadDataFloat(key)) saveDataFloat(value, key);
            }
            else if (key == "TotalPlays")
            {
                int value = clampRecordValue(key, raw);
                if (value >= 1 && value >= loadDataInt("TotalPlays"))
                {
                    saveDataInt(value, "TotalPlays");
                    // A record without a soul balance carries none: never wipe the balance to 0.
                    if (sawSouls) saveDataInt(cloudSouls, "Souls");
                }
            }
        }
    }

    // ---- cloud write ----

    /// <summary>Writes the cloud copy when the game service is ready. Called wherever the local save changes a
    /// value the record carries, so the merge at the next start never meets a copy older than the save.</summary>
    public void writeCloudCopy()
    {
        if (GameService.IsInitialized) OpenSavedGameToWrite(GameService.SavedGameName);
    }

    public void OpenSavedGameToWrite(string filename)
    {
        Log.Write("OpenSavedGameToWrite Called!");
        GameService.Instance?.OpenWithAutomaticConflictResolution(filename, DataSource.ReadCacheOrNetwork,
            ConflictResolutionStrategy.UseLongestPlaytime, onWriteOpened ??= OnSavedGameToWriteOpened);
    }

    public void OnSavedGameToWriteOpened(SavedGameRequestStatus status, SavedGame? game)
    {
        if (status != SavedGameRequestStatus.Success || game == null) return;
        Log.Write("OnSavedGameToWriteOpened Called!");
        currentSavedGame = game;
        recordScratch.Clear();
        WriteSavedGame(game, SaveDictToByte(fillDictionaryData(recordScratch)));
    }

    public void WriteSavedGame(SavedGame game, byte[] savedData)
    {
        Log.Write("WriteSavedGame Called!");
        // A damaged copy may claim any played time; the minute is added without overflowing.
        var played = game.TotalTimePlayed < TimeSpan.MaxValue - TimeSpan.FromMinutes(1) ? game.TotalTimePlayed + TimeSpan.FromMinutes(1) : TimeSpan.MaxValue;
        var update = new SavedGameMetadataUpdate
        {
            PlayedTime = played,
            Description = string.Create(System.Globalization.CultureInfo.InvariantCulture, stackalloc char[64], $"Saved at: {DateTime.Now:yyyy-MM-dd HH:mm:ss}"),
        };
        GameService.Instance?.CommitUpdate(game, update, savedData, onWritten ??= OnSavedGameWritten);
    }

    public void OnSavedGameWritten(SavedGameRequestStatus status, SavedGame? game)
    {
        if (Log.Enabled) Log.Write("Saved Game Write: " + status);
    }
}
