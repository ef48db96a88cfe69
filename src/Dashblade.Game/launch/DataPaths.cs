/*
 * Builds a per-user folder path from the platform and environment, without creating the folder.
 */
namespace Dashblade.Game.Launch;

/// <summary>Where the game keeps its data unless --data-dir says otherwise.</summary>
public static class DataPaths
{
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "dashblade");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative value would tie the folder to the working directory, so it falls through like
        // a blank one; /data gives /data/dashblade.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "dashblade");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "dashblade");
    }
}
