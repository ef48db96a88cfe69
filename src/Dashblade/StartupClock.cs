using System.Diagnostics;

namespace Dashblade.Desktop;

/// <summary>DASHBLADE_STARTUP=1: prints how long the process took to finish its first frame (for measuring
/// start-up; the figure a player feels as the wait for the menu).</summary>
static class StartupClock
{
    public static void FirstFrame(string kind)
    {
        if (Environment.GetEnvironmentVariable("DASHBLADE_STARTUP") != "1") return;
        double s = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        Console.Error.WriteLine(FormattableString.Invariant($"startup: first {kind} frame after {s:0.000} s"));
    }
}
