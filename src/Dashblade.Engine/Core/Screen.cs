namespace Dashblade.Engine.Core;

/// <summary>The window's size in pixels, and the display settings the game asks for.</summary>
public static class Screen
{
    public static int width { get; set; } = 1280;
    public static int height { get; set; } = 720;
    public static float aspect => height <= 0 ? 1f : (float)width / height;
}

/// <summary>App-level settings and requests the desktop program honours (frame rate, vsync, version, links).</summary>
public static class Application
{
    public static int targetFrameRate = 60;
    public static int vSyncCount;
    public static string version = "1.0.0";
    public static bool isPlaying = true;
    /// <summary>Where the game keeps its data (the save file, cloud folder, analytics).</summary>
    public static string persistentDataPath = "";
    /// <summary>Opens a web address; the desktop sets it to the system's browser, headless runs log it.</summary>
    public static Action<string> OpenURLHandler = url => Log.Write("Open URL: " + url);
    public static void OpenURL(string url) => OpenURLHandler(url);
    /// <summary>Set when the game asks to quit.</summary>
    public static bool quitRequested;
    public static void Quit() => quitRequested = true;
    /// <summary>Frees assets nothing refers to (a no-op for procedural assets; kept for the game's calls).</summary>
    public static void UnloadUnusedAssets() { }
}
