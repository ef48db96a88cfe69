namespace Dashblade.Game.Platform;

/// <summary>Where the game reaches its game service, and the names it uses there.</summary>
public static class GameService
{
    public const string LeaderboardInfiniteMode = "Infinite Mode Highscore";
    /// <summary>The cloud saved game that carries the progress record.</summary>
    public const string SavedGameName = "file_zenkaro_savedata";

    /// <summary>The running service (the local one unless a platform sets another); null before start.</summary>
    public static IGameService? Instance { get; set; }

    /// <summary>True when a service exists and is signed in.</summary>
    public static bool IsInitialized => Instance?.IsInitialized == true;

    /// <summary>The achievement of trial <paramref name="level"/> ("Trial1" … "Trial9").</summary>
    public static string TrialAchievement(int level) =>
        level >= 1 && level <= GameServiceBoards.AchievementIds.Count ? GameServiceBoards.AchievementIds[level - 1] : "Trial" + level;
}
