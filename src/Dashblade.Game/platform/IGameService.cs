namespace Dashblade.Game.Platform;

/// <summary>The online game service: sign-in, cloud saved games, leaderboards, achievements and screen
/// recording. Every answer arrives through its callback on the main thread, in a later frame.</summary>
public interface IGameService
{
    /// <summary>Signed in and ready for requests.</summary>
    bool IsInitialized { get; }
    bool isAuthenticated { get; }
    /// <summary>Starts signing in (nothing when already signed in or signing in).</summary>
    void Initialize();

    // ---- cloud saved games ----
    void OpenWithAutomaticConflictResolution(string filename, DataSource source, ConflictResolutionStrategy strategy,
        Action<SavedGameRequestStatus, SavedGame?> callback);
    void ReadBinaryData(SavedGame game, Action<SavedGameRequestStatus, byte[]?> callback);
    void CommitUpdate(SavedGame game, SavedGameMetadataUpdate update, byte[] data, Action<SavedGameRequestStatus, SavedGame?> callback);

    // ---- leaderboards ----
    /// <summary>Reports a score; the callback (optional) says whether it was recorded.</summary>
    void ReportScore(long score, string leaderboard, Action<bool>? callback = null);
    /// <summary>Loads the local player's score and rank; null score when none was reported.</summary>
    void LoadLocalUserScore(string leaderboard, Action<string, LeaderboardScore?> callback);
    void ShowLeaderboard(string leaderboard, LeaderboardTimeSpan span);

    // ---- achievements ----
    /// <summary>Unlocks an achievement (repeats are ignored); the callback says whether the id is known.</summary>
    void UnlockAchievement(string id, Action<bool>? callback = null);
    void ShowAchievements();
    /// <summary>Raised once when an achievement becomes unlocked (the overlay shows a small toast).</summary>
    event Action<string>? AchievementUnlocked;
    /// <summary>Raised when a leaderboard or the achievements should be shown (the overlay draws them).</summary>
    event Action<GameServiceScreen, string>? ShowRequested;

    // ---- screen recording ----
    /// <summary>Answers (query succeeded, capture available).</summary>
    void GetVideoCaptureCapabilities(Action<bool, bool> callback);
    /// <summary>Answers (query succeeded, a recording is running).</summary>
    void GetVideoCaptureState(Action<bool, bool> callback);
    /// <summary>Asks to start a screen recording (where the platform can).</summary>
    void ShowVideoCaptureOverlay();
}
