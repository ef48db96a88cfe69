using System.Runtime.InteropServices;

namespace Dashblade.Desktop.Platform;

/// <summary>Makes sure a window can be opened before Raylib tries (it does not stop cleanly when it cannot):
/// on Linux, that an X display answers and the X11 library is installed.</summary>
static partial class DisplayCheck
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    static Task<string?>? ahead;

    /// <summary>Starts the check on a worker (it loads the OpenGL driver and makes a context: a good part of a
    /// tenth of a second) while the program reads its settings; <see cref="Result"/> waits for it.</summary>
    public static void StartAhead() => ahead ??= Task.Run(Problem);

    /// <summary>The check started ahead (or made now): null when a window can be opened.</summary>
    public static string? Result()
    {
        var t = Interlocked.Exchange(ref ahead, null);
        if (t == null) return Problem();
        try { return t.Result; }
        catch (AggregateException) { return Problem(); }
    }

    /// <summary>Null when a window can be opened; otherwise what is wrong, in one line.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display to open a window on (DISPLAY is not set); start it from a desktop session, under xvfb-run, or use --headless";
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return $"cannot reach the display '{display}'; start it from a desktop session, under xvfb-run, or use --headless";
            try { return GlProbe.Problem(d, display); }
            finally { XCloseDisplay(d); }
        }
        catch (DllNotFoundException)
        {
            return "the X11 library (libX11.so.6) is missing; install libx11-6 (see README: what the machine needs)";
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }
}
