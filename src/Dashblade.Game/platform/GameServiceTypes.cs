namespace Dashblade.Game.Platform;

/// <summary>How a saved-game request ended.</summary>
public enum SavedGameRequestStatus { Success, TimeoutError, InternalError, AuthenticationError, BadInputError }

/// <summary>Where a saved game is read from.</summary>
public enum DataSource { ReadCacheOrNetwork, ReadNetworkOnly }

/// <summary>Which version wins when several devices wrote the same saved game.</summary>
public enum ConflictResolutionStrategy { UseLongestPlaytime, UseMostRecentlySaved }

/// <summary>Time scope of a leaderboard view.</summary>
public enum LeaderboardTimeSpan { AllTime, Weekly, Daily }

/// <summary>An opened saved game and its metadata.</summary>
public sealed class SavedGame
{
    public string Filename { get; }
    public TimeSpan TotalTimePlayed { get; }
    public string Description { get; }
    public DateTime LastModifiedTimestamp { get; }
    /// <summary>True while it may be read or committed (an opened game).</summary>
    public bool IsOpen { get; internal set; }
    /// <summary>The device whose copy was picked (the local stand-in keeps one copy per device).</summary>
    internal string? DeviceId { get; }

    internal SavedGame(string filename, TimeSpan played, string description, DateTime lastModifiedUtc, string? deviceId)
    {
        Filename = filename; TotalTimePlayed = played; Description = description;
        LastModifiedTimestamp = lastModifiedUtc; DeviceId = deviceId; IsOpen = true;
    }
}

/// <summary>The metadata change committed with a saved game's data.</summary>
public sealed class SavedGameMetadataUpdate
{
    public TimeSpan? PlayedTime { get; init; }
    public string? Description { get; init; }
}

/// <summary>A player's score on a leaderboard, with its rank (1 is the best).</summary>
public sealed class LeaderboardScore
{
    public long value { get; init; }
    public int rank { get; init; }
    public DateTime date { get; init; }
    public string userName { get; init; } = "";
}

/// <summary>What the service was asked to show (the overlay draws it).</summary>
public enum GameServiceScreen { Leaderboard, Achievements }
