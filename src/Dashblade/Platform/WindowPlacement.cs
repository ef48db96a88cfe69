using System.Numerics;
using Dashblade.Game.Platform;
using Raylib_cs;

namespace Dashblade.Desktop.Platform;

/// <summary>Puts the window where the settings remember it (size, position, full screen) and writes back
/// what the player left it as. A remembered place that no monitor shows any more is not used.</summary>
public static class WindowPlacement
{
    static string? dataDir;
    static PlayerSettings? saved, current;

    public static (int width, int height) StartSize(PlayerSettings s) =>
        (Math.Clamp(s.windowWidth, PlayerSettings.MinWidth, PlayerSettings.MaxSide), Math.Clamp(s.windowHeight, PlayerSettings.MinHeight, PlayerSettings.MaxSide));

    /// <summary>After the window opened: fit it on its monitor and move it to its remembered place.</summary>
    public static void Apply(PlayerSettings s, string folder)
    {
        dataDir = folder;
        current = s;
        saved = s.Copy();
        int m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (mw > 0 && mh > 0 && (w > mw || h > mh))
            Raylib.SetWindowSize(Math.Min(w, mw), Math.Min(h, mh));
        if (s.windowX is int x && s.windowY is int y && OnSomeMonitor(x, y)) Raylib.SetWindowPosition(x, y);
    }

    static bool OnSomeMonitor(int x, int y)
    {
        int n = Raylib.GetMonitorCount();
        for (int i = 0; i < n; i++)
        {
            Vector2 p = Raylib.GetMonitorPosition(i);
            int mw = Raylib.GetMonitorWidth(i), mh = Raylib.GetMonitorHeight(i);
            // The title bar's corner must be on the monitor, with room to grab it.
            if (x >= p.X - 40 && y >= p.Y && x < p.X + mw - 80 && y < p.Y + mh - 40) return true;
        }
        return false;
    }

    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Writes the window's state into the settings, and the file when anything changed.</summary>
    public static void Remember()
    {
        if (dataDir == null || saved == null || current == null) return;
        var s = current;
        bool full = IsFullscreen;
        s.windowMode = full ? "fullscreen" : "windowed";
        if (!full && !Raylib.IsWindowMinimized())
        {
            s.windowWidth = Math.Max(PlayerSettings.MinWidth, Raylib.GetScreenWidth());
            s.windowHeight = Math.Max(PlayerSettings.MinHeight, Raylib.GetScreenHeight());
            var p = Raylib.GetWindowPosition();
            s.windowX = (int)p.X;
            s.windowY = (int)p.Y;
        }
        if (s.SameAs(saved)) return;
        if (s.Save(dataDir)) saved = s.Copy();
    }
}
