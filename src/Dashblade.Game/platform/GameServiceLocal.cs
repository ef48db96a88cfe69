using Dashblade.Engine.Core;

namespace Dashblade.Game.Platform;

/// <summary>The game service that keeps the game whole offline: it signs in by itself a moment after start,
/// keeps cloud saved games in a folder (<see cref="GameServiceCloud"/>), and the leaderboards and
/// achievements in the data folder (<see cref="GameServiceBoards"/>). Like a real service it answers in a
/// later frame, on the main thread (<see cref="Tick"/>, driven by <see cref="GameServicePump"/>).</summary>
public sealed class LocalGameService : IGameService
{
    /// <summary>Real seconds from creation until the automatic sign-in completes.</summary>
    public const float SignInDelay = 1.5f;
    const string DeviceIdFile = "device-id";

    /// <summary>An answer waiting for its frame: the answers asked for at every round end (saved games, an
    /// achievement) are kept as their callback and values (no closure per request), any other as an action.</summary>
    readonly struct Answer
    {
        public readonly int Frame;
        public readonly Action? Plain;
        public readonly Action<SavedGameRequestStatus, SavedGame?>? Game;
        public readonly SavedGameRequestStatus Status;
        public readonly SavedGame? Value;
        // An achievement's answer: the toast for a first unlock, then the callback with whether the id is known.
        public readonly string? Achievement;
        public readonly bool First, Known;
        public readonly Action<bool>? Told;

        public Answer(int frame, Action plain) : this() { Frame = frame; Plain = plain; }
        public Answer(int frame, Action<SavedGameRequestStatus, SavedGame?> game, SavedGameRequestStatus status, SavedGame? value) : this()
        { Frame = frame; Game = game; Status = status; Value = value; }
        public Answer(int frame, string achievement, bool first, bool known, Action<bool>? told) : this()
        { Frame = frame; Achievement = achievement ?? ""; First = first; Known = known; Told = told; }
    }

    readonly List<Answer> pending = new();
    float signInCountdown;
    bool signingIn, signedIn;

    public GameServiceCloud Cloud { get; }
    public GameServiceBoards Boards { get; }

    public bool IsInitialized => signedIn;
    public bool isAuthenticated => signedIn;

    public event Action<string>? AchievementUnlocked;
    public event Action<GameServiceScreen, string>? ShowRequested;

    /// <param name="dataFolder">Where the leaderboards, achievements and device id are kept.</param>
    /// <param name="cloudFolder">The cloud saved games' folder (default: "cloud" in the data folder).</param>
    /// <param name="deviceId">This device's name among the cloud copies (default: kept in the data folder).</param>
    /// <param name="autoSignIn">Sign in by itself <see cref="SignInDelay"/> real seconds after creation.</param>
    public LocalGameService(string dataFolder, string? cloudFolder = null, string? deviceId = null, bool autoSignIn = true)
    {
        Cloud = new GameServiceCloud(cloudFolder ?? Path.Combine(dataFolder, "cloud"), deviceId ?? LoadDeviceId(dataFolder));
        Boards = new GameServiceBoards(dataFolder);
        if (autoSignIn) Initialize();
    }

    /// <summary>A random name for this machine's cloud copies, made once and kept in the data folder.</summary>
    static string LoadDeviceId(string dataFolder)
    {
        var path = Path.Combine(dataFolder, DeviceIdFile);
        // An id is sixteen letters; only a small plain file is read (a link or a device there is replaced).
        var bytes = SaveStoreDisk.ReadCapped(path, 256, out _, out _);
        if (bytes != null)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes).Trim();
            if (GameServiceNames.IsSafeName(id)) return id;
        }
        var fresh = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8)).ToLowerInvariant();
        try
        {
            if (SaveStoreDisk.EntryAt(path) == DiskEntry.Directory) throw new IOException(DeviceIdFile + " is a folder");
            SaveStoreFile.WriteAtomic(path, System.Text.Encoding.ASCII.GetBytes(fresh));
            return fresh;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Write("Game service: cannot keep the device id (" + e.Message + ")");
            return "device";
        }
    }

    public void Initialize()
    {
        if (signedIn || signingIn) return;
        signingIn = true;
        signInCountdown = SignInDelay;
    }

    /// <summary>Advances the sign-in by real time and hands out the answers that are due (each answer is
    /// given in a frame after the one it was asked in).</summary>
    public void Tick(float realDt)
    {
        if (signingIn)
        {
            signInCountdown -= realDt;
            if (signInCountdown <= 0f)
            {
                signingIn = false;
                signedIn = true;
                Log.Write("Game service: signed in");
            }
        }
        int frame = Time.frameCount;
        for (int i = 0; i < pending.Count;)
        {
            if (pending[i].Frame >= frame) { i++; continue; }
            var answer = pending[i];
            pending.RemoveAt(i);
            if (answer.Game != null) answer.Game(answer.Status, answer.Value);
            else if (answer.Achievement != null)
            {
                if (answer.First) AchievementUnlocked?.Invoke(answer.Achievement);
                answer.Told?.Invoke(answer.Known);
            }
            else answer.Plain!();
        }
    }

    void Later(Action answer) => pending.Add(new Answer(Time.frameCount, answer));
    void Later(Action<SavedGameRequestStatus, SavedGame?> callback, SavedGameRequestStatus status, SavedGame? game) =>
        pending.Add(new Answer(Time.frameCount, callback, status, game));

    // ---- cloud saved games ----

    public void OpenWithAutomaticConflictResolution(string filename, DataSource source, ConflictResolutionStrategy strategy,
        Action<SavedGameRequestStatus, SavedGame?> callback)
    {
        if (!signedIn) { Later(callback, SavedGameRequestStatus.AuthenticationError, null); return; }
        var status = Cloud.Open(filename, strategy, out var game);
        Later(callback, status, game);
    }

    public void ReadBinaryData(SavedGame game, Action<SavedGameRequestStatus, byte[]?> callback)
    {
        if (!signedIn) { Later(() => callback(SavedGameRequestStatus.AuthenticationError, null)); return; }
        var status = Cloud.Read(game, out var data);
        Later(() => callback(status, data));
    }

    public void CommitUpdate(SavedGame game, SavedGameMetadataUpdate update, byte[] data, Action<SavedGameRequestStatus, SavedGame?> callback)
    {
        if (!signedIn) { Later(callback, SavedGameRequestStatus.AuthenticationError, null); return; }
        var status = Cloud.Commit(game, update, data, out var written);
        Later(callback, status, written);
    }

    // ---- leaderboards ----

    public void ReportScore(long score, string leaderboard, Action<bool>? callback = null)
    {
        bool ok = signedIn && Boards.Report(leaderboard, score);
        if (callback != null) Later(() => callback(ok));
    }

    public void LoadLocalUserScore(string leaderboard, Action<string, LeaderboardScore?> callback)
    {
        var score = signedIn ? Boards.LocalUserScore(leaderboard) : null;
        Later(() => callback(leaderboard, score));
    }

    public void ShowLeaderboard(string leaderboard, LeaderboardTimeSpan span)
    {
        if (!signedIn) return;
        Log.Write("Game service: show leaderboard " + leaderboard);
        Later(() => ShowRequested?.Invoke(GameServiceScreen.Leaderboard, leaderboard));
    }

    // ---- achievements ----

    public void UnlockAchievement(string id, Action<bool>? callback = null)
    {
        bool known = signedIn && GameServiceBoards.IsAchievement(id);
        bool first = known && Boards.Unlock(id);
        if (first) Log.Write("Game service: achievement unlocked " + id);
        pending.Add(new Answer(Time.frameCount, id, first, known, callback));
    }

    public void ShowAchievements()
    {
        if (!signedIn) return;
        Log.Write("Game service: show achievements");
        Later(() => ShowRequested?.Invoke(GameServiceScreen.Achievements, ""));
    }

    // ---- screen recording: the platform's recorder, where there is one ----

    public void GetVideoCaptureCapabilities(Action<bool, bool> callback) => Later(() => callback(true, ScreenRecording.Available));
    public void GetVideoCaptureState(Action<bool, bool> callback) => Later(() => callback(true, ScreenRecording.Recording));
    public void ShowVideoCaptureOverlay()
    {
        if (!ScreenRecording.Available) { Log.Write("Game service: screen recording is not available here"); return; }
        if (!ScreenRecording.Recording) ScreenRecording.Recorder!.Start();
    }
}
