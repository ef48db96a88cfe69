using System.Diagnostics;

namespace Dashblade.Desktop;

/// <summary>DASHBLADE_STARTUP=1: prints how long the process took to finish its first frame (for measuring
/// start-up; the figure a player feels as the wait for the menu).</summary>
static class StartupClock
{
    static readonly bool On = Environment.GetEnvironmentVariable("DASHBLADE_STARTUP") == "1";

    /// <summary>With DASHBLADE_STARTUP=1, also how far into the start a step has come.</summary>
    public static void Mark(string step)
    {
        if (!On) return;
        double s = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        Console.Error.WriteLine(FormattableString.Invariant($"startup:   {step} after {s:0.000} s"));
    }

    public static void FirstFrame(string kind)
    {
        if (Environment.GetEnvironmentVariable("DASHBLADE_STARTUP") != "1") return;
        double s = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        Console.Error.WriteLine(FormattableString.Invariant($"startup: first {kind} frame after {s:0.000} s"));
    }
}
