using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Scenes;
using Dashblade.Game.Launch;
using Dashblade.Game.Persistence;
using Dashblade.Game.Platform;
using Dashblade.Game.Round;

namespace Dashblade.Game.Replays;

/// <summary>Recording and playback for one host. A run recorded with <c>--record</c> starts at its first
/// scene; every endless round is recorded from the moment its scene builds, and kept among the best five
/// when it ends. A playback feeds the recorded input in place of the player's, against a copy of the
/// recorded saved values, and checks the recorded checkpoints as it goes.</summary>
public sealed class ReplaySession
{
    public static ReplaySession? Current { get; private set; }

    readonly GameHost host;
    ReplayRecorder? runRecorder, roundRecorder;
    readonly bool recordRun, keepEndless, frameLengths;
    long roundStartFrame = -1;
    bool wasStarted;
    /// <summary>Between a frame's input and its end (a scene built now was loaded in the background).</summary>
    bool inFrame;

    /// <summary>The replay playing back, when this session is a playback.</summary>
    public ReplayFile? Playback { get; }
    ReplayInput.Player? player;
    Action? feed;
    bool anchored;
    int nextCheckpoint;
    /// <summary>The first checkpoint that differed from the recording: its frame and field.</summary>
    public long DivergedFrame { get; private set; } = -1;
    public string? DivergedField { get; private set; }
    /// <summary>Frames played back since the recorded scene was built.</summary>
    public long PlaybackFrame => player?.Frame ?? 0;
    public bool PlaybackDone => Playback != null && PlaybackFrame >= Playback.FrameCount;

    /// <summary>The result of the last endless round: its place among the kept runs (1 = best), 0 when
    /// it was not kept.</summary>
    public int LastKeptRank { get; private set; }

    ReplaySession(GameHost host, bool recordRun, bool keepEndless, bool frameLengths, ReplayFile? playback)
    {
        this.host = host;
        this.frameLengths = frameLengths;
        this.recordRun = recordRun;
        this.keepEndless = keepEndless;
        Playback = playback;
        SceneManager.SceneBuilding += OnSceneBuilding;
        host.InputReady += OnInputReady;
        host.FrameEnded += OnFrameEnded;
        if (playback != null)
        {
            player = new ReplayInput.Player(playback.Events);
            feed = player.FeedFrame;
            host.InputSource = feed;
            // Whether an advert or a pack is on offer changes what the panels show and take: play against the
            // services the run had, and give the player's back when the playback ends.
            servicesBefore = (Adverts.Instance, Purchases.Instance, RatingPrompt.Instance);
            ServiceOverlays.Use(playback.Services);
        }
    }

    (IAdvertService?, IPurchaseService?, IRatingPrompt?)? servicesBefore;

    /// <summary>Starts recording for a normal run: the whole run when <paramref name="recordRun"/>, and the
    /// endless rounds into the data folder's replays. <paramref name="frameLengths"/>: frames of varying
    /// length (a window), stored one by one.</summary>
    public static ReplaySession Record(GameHost host, bool recordRun, bool frameLengths, bool keepEndless = true)
    {
        Current?.Detach();
        return Current = new ReplaySession(host, recordRun, keepEndless, frameLengths, null);
    }

    /// <summary>Prepares a playback: a data folder holding only the recorded saved values, and the clock as
    /// it stood when the recorded scene began. The caller then makes the host on that folder and calls
    /// <see cref="LoadRecordedScene"/>.</summary>
    public static string PrepareDataFolder(ReplayFile file)
    {
        var dir = Path.Combine(Path.GetTempPath(), "dashblade-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var store = SaveStore.Open(dir, SaveStoreSettings.Password);
        foreach (var (k, v) in file.SavedValues) store.Save(k, v);
        store.Flush();
        return dir;
    }

    public static ReplaySession Play(GameHost host, ReplayFile file)
    {
        Current?.Detach();
        return Current = new ReplaySession(host, false, false, false, file);
    }

    /// <summary>Plays the rest of the replay frame by frame with the recorded frame lengths.</summary>
    public void PlayToEnd()
    {
        while (!PlaybackDone && !Application.quitRequested) host.Step(Playback!.FrameLength(PlaybackFrame));
    }

    /// <summary>Loads the recorded scene with the clock as it was recorded.</summary>
    public void LoadRecordedScene()
    {
        var f = Playback ?? throw new InvalidOperationException("not a playback");
        Time.Restore(f.Clock);
        host.LoadScene(f.SceneName, f.SceneName == "GameLevel" ? f.Level : null);
    }

    public void Detach()
    {
        SceneManager.SceneBuilding -= OnSceneBuilding;
        host.InputReady -= OnInputReady;
        host.FrameEnded -= OnFrameEnded;
        if (feed != null && host.InputSource == feed) host.InputSource = null;
        if (servicesBefore is var (ads, store, rating))
        {
            Adverts.Instance = ads; Purchases.Instance = store; RatingPrompt.Instance = rating;
            servicesBefore = null;
        }
        if (Current == this) Current = null;
    }

    // ---- the anchor: a scene begins ----

    // A level asked for with the load wins over the store's (the scene takes it in its set-up, after this).
    static int LevelBeingBuilt(string scene) =>
        scene != "GameLevel" ? 0 : SceneManager.RequestedLevel ?? DataManager.instance?.currentLevel ?? 1;

    void OnSceneBuilding(string scene)
    {
        int level = LevelBeingBuilt(scene);
        if (Playback != null)
        {
            if (!anchored)
            {
                anchored = true;
                // An endless round starts from its own recorded seed; a whole run from the run's seed.
                Rand.Init(Playback.Seed);
                if (Playback.Kind == ReplayKind.Run) ReseedEndless(level);
                return;
            }
            ReseedEndless(level);
            return;
        }
        if (recordRun && runRecorder == null)
        {
            Rand.Init(host.Seed);
            runRecorder = new ReplayRecorder(scene, level, host.Seed, ReplayKind.Run, frameLengths) { startsAfterThisFrame = inFrame };
        }
        int roundSeed = ReseedEndless(level);
        roundRecorder = null;
        roundStartFrame = -1;
        wasStarted = false;
        if (roundSeed != 0 && keepEndless)
            roundRecorder = new ReplayRecorder(scene, level, roundSeed, ReplayKind.EndlessRound, frameLengths) { startsAfterThisFrame = inFrame };
    }

    /// <summary>Every endless scene starts from a fresh seed drawn from the random source, so its rounds can
    /// be replayed on their own. Returns the seed (0 when the scene is not an endless one).</summary>
    static int ReseedEndless(int level)
    {
        if (level != 10) return 0;
        int seed = Rand.Range(1, int.MaxValue - 1);
        Rand.Init(seed);
        return seed;
    }

    // ---- each frame ----

    void OnInputReady(float frameSeconds)
    {
        inFrame = true;
        runRecorder?.OnFrameInput(frameSeconds);
        roundRecorder?.OnFrameInput(frameSeconds);
    }

    void OnFrameEnded()
    {
        inFrame = false;
        runRecorder?.OnFrameEnd();
        if (roundRecorder != null && roundRecorder.Frame >= MaxRoundFrames && pendingKeepMs < 0)
        {
            // An endless scene's recording runs from the scene's start through every RETRY in it; past this
            // the recording (and its memory) would only grow, so this scene's later rounds are not kept.
            Log.Write("Replays: this endless scene has run " + MaxRoundFrames / 3600 + " minutes; its later rounds are not kept as replays");
            roundRecorder = null;
        }
        if (roundRecorder != null)
        {
            roundRecorder.OnFrameEnd();
            bool started = GameManager.instance?.gameStarted ?? false;
            if (started && !wasStarted) roundStartFrame = roundRecorder.Frame - 1;
            wasStarted = started;
            if (pendingKeepMs >= 0) KeepPendingRound();
        }
        if (Playback != null && anchored) CheckPlayback();
    }

    void CheckPlayback()
    {
        var f = Playback!;
        long frame = player!.Frame;
        while (nextCheckpoint < f.Checkpoints.Count && f.Checkpoints[nextCheckpoint].Frame < frame) nextCheckpoint++;
        if (nextCheckpoint >= f.Checkpoints.Count || f.Checkpoints[nextCheckpoint].Frame != frame) return;
        var recorded = f.Checkpoints[nextCheckpoint++];
        if (DivergedFrame >= 0) return;
        var field = recorded.FirstDifference(ReplayState.Capture(frame));
        if (field != null) { DivergedFrame = frame; DivergedField = field; }
    }

    // ---- endings ----

    /// <summary>An endless round is over: keep its recording when it is among the best five. Returns its place
    /// (1 = the best kept), or 0.</summary>
    public int EndlessRoundOver(long timeMs)
    {
        LastKeptRank = 0;
        if (roundRecorder == null || Playback != null) return 0;
        // The file is written when this frame is over, so that its end is a whole frame; its place is known now.
        LastKeptRank = ReplayLibrary.PlaceOf(ReplayLibrary.FolderOf(Application.persistentDataPath), timeMs);
        if (LastKeptRank > 0) pendingKeepMs = timeMs;
        return LastKeptRank;
    }

    long pendingKeepMs = -1;

    /// <summary>The longest an endless scene is recorded for keeping: three hours of frames (a few MB in memory;
    /// tests shorten it).</summary>
    internal static long MaxRoundFrames = DefaultMaxRoundFrames;
    internal const long DefaultMaxRoundFrames = 3L * 60 * 60 * 60;

    void KeepPendingRound()
    {
        var file = roundRecorder!.Snapshot(RunSummary.Build(roundRecorder.Frame, 0));
        file.ScoreMs = pendingKeepMs;
        file.RecordedUtc = DateTime.UtcNow;
        file.StartFrame = Math.Max(0, roundStartFrame);
        pendingKeepMs = -1;
        ReplayLibrary.Keep(ReplayLibrary.FolderOf(Application.persistentDataPath), file);
    }

    /// <summary>The endless round's recording as it stands (for tests and tools).</summary>
    internal ReplayFile? SnapshotRound() => roundRecorder?.Snapshot(RunSummary.Build(roundRecorder.Frame, 0));

    /// <summary>Writes the whole-run recording (at the end of a <c>--record</c> run).</summary>
    public string? SaveRun(string path, string summary)
    {
        if (runRecorder == null) return "nothing was recorded";
        try
        {
            runRecorder.Snapshot(summary).Save(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>Compares a playback's summary line with the recorded one: null when they agree, else the
    /// first field that differs. The wall-clock time is not part of the comparison.</summary>
    public static string? SummaryDifference(string recorded, string played)
    {
        // A recorded line that is no summary (broken, a key twice) simply does not match.
        try { return FirstDifference(recorded, played); }
        catch (Exception e) when (e is System.Text.Json.JsonException or ArgumentException or InvalidOperationException) { return "summary"; }
    }

    static string? FirstDifference(string recorded, string played)
    {
        var a = System.Text.Json.Nodes.JsonNode.Parse(recorded) as System.Text.Json.Nodes.JsonObject;
        var b = System.Text.Json.Nodes.JsonNode.Parse(played) as System.Text.Json.Nodes.JsonObject;
        if (a == null || b == null) return "summary";
        foreach (var (k, v) in a)
        {
            if (k == "wallSeconds") continue;
            if (!b.TryGetPropertyValue(k, out var w) || (v?.ToJsonString() ?? "null") != (w?.ToJsonString() ?? "null")) return k;
        }
        foreach (var (k, _) in b)
            if (k != "wallSeconds" && !a.ContainsKey(k)) return k;
        return null;
    }
}
