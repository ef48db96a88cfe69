using System.Text.Json;
using System.Text.Json.Nodes;
using Dashblade.Engine.Core;
using Dashblade.Engine.Input;
using Dashblade.Game.Round;

namespace Dashblade.Game.Platform;

/// <summary>The desktop's comforts, remembered between runs in <c>settings.json</c> beside the save: the window
/// (mode, size, position), vsync and the frame cap, camera shake, reduced flashes and the input captions.
/// A file that cannot be read gives the defaults and one log line; it is rewritten whole (temp file and rename)
/// at the next change, never patched.</summary>
public sealed class PlayerSettings
{
    public const string FileName = "settings.json";
    const long MaxBytes = 64 * 1024;
    public const int MinWidth = 320, MinHeight = 180, MaxSide = 16384, MinFrameCap = 30, MaxFrameCap = 480;

    /// <summary>"windowed" or "fullscreen".</summary>
    public string windowMode = "windowed";
    public int windowWidth = 1280, windowHeight = 720;
    /// <summary>The window's top-left corner on the desktop; null lets the window system place it.</summary>
    public int? windowX, windowY;
    public bool vsync;
    /// <summary>Frames per second at most; 0 keeps the game's own target (60).</summary>
    public int frameCap;
    /// <summary>Off passes amount 0 to every camera shake.</summary>
    public bool cameraShake = true;
    /// <summary>Softer camera glitches and pillar blasts.</summary>
    public bool reducedFlashes;
    /// <summary>"auto" (follow the input last used), "mouse", "keyboard" or "gamepad".</summary>
    public string captions = "auto";

    /// <summary>The settings in force (the defaults until a run loads its file).</summary>
    public static PlayerSettings Current { get; private set; } = new();

    public bool Fullscreen => windowMode == "fullscreen";

    /// <summary>Reads the data folder's settings and puts them in force.</summary>
    public static PlayerSettings Load(string dataDir)
    {
        var s = Read(Path.Combine(dataDir, FileName));
        Use(s);
        return s;
    }

    /// <summary>Puts settings in force (tests, and the loaded file).</summary>
    public static void Use(PlayerSettings s)
    {
        Current = s;
        TutorialCaptions.Fixed = s.captions switch
        {
            "mouse" => InputKind.Pointer,
            "keyboard" => InputKind.Keyboard,
            "gamepad" => InputKind.Gamepad,
            _ => null,
        };
    }

    /// <summary>Back to the defaults (a host's end, so one test's settings never reach the next).</summary>
    public static void Reset() => Use(new PlayerSettings());

    static PlayerSettings Read(string path)
    {
        var bytes = SaveStoreDisk.ReadCapped(path, MaxBytes, out var reason, out bool missing);
        if (bytes == null)
        {
            if (!missing) Log.Write($"Settings: {FileName} cannot be read ({reason}); using the defaults");
            return new PlayerSettings();
        }
        // Any damage (a key given twice surfaces only when the values are read) means the defaults.
        try { return FromJson(bytes); }
        catch (Exception e) { Log.Write($"Settings: {FileName} is damaged ({e.GetType().Name}: {e.Message}); using the defaults"); return new PlayerSettings(); }
    }

    static PlayerSettings FromJson(byte[] bytes)
    {
        if (JsonNode.Parse(bytes) is not JsonObject o) { Log.Write($"Settings: {FileName} is not a settings object; using the defaults"); return new PlayerSettings(); }

        var s = new PlayerSettings();
        var bad = new List<string>();
        s.windowMode = Text(o, "windowMode", s.windowMode, bad, "windowed", "fullscreen");
        s.windowWidth = Whole(o, "windowWidth", s.windowWidth, MinWidth, MaxSide, bad) ?? s.windowWidth;
        s.windowHeight = Whole(o, "windowHeight", s.windowHeight, MinHeight, MaxSide, bad) ?? s.windowHeight;
        s.windowX = Whole(o, "windowX", null, -MaxSide, MaxSide, bad);
        s.windowY = Whole(o, "windowY", null, -MaxSide, MaxSide, bad);
        s.vsync = Flag(o, "vsync", s.vsync, bad);
        int cap = Whole(o, "frameCap", 0, 0, MaxFrameCap, bad) ?? 0;
        s.frameCap = cap == 0 ? 0 : Math.Max(cap, MinFrameCap);
        s.cameraShake = Flag(o, "cameraShake", s.cameraShake, bad);
        s.reducedFlashes = Flag(o, "reducedFlashes", s.reducedFlashes, bad);
        s.captions = Text(o, "captions", s.captions, bad, "auto", "mouse", "keyboard", "gamepad");
        if (bad.Count > 0) Log.Write($"Settings: {FileName} has unusable values for {string.Join(", ", bad)}; those are the defaults");
        return s;
    }

    static bool Flag(JsonObject o, string key, bool fallback, List<string> bad)
    {
        if (!o.TryGetPropertyValue(key, out var n) || n == null) return fallback;
        if (n is JsonValue v && v.TryGetValue(out bool b)) return b;
        bad.Add(key);
        return fallback;
    }

    static int? Whole(JsonObject o, string key, int? fallback, int min, int max, List<string> bad)
    {
        if (!o.TryGetPropertyValue(key, out var n) || n == null) return fallback;
        if (n is JsonValue v && v.TryGetValue(out double d) && double.IsFinite(d) && d == Math.Floor(d) && d >= min && d <= max) return (int)d;
        bad.Add(key);
        return fallback;
    }

    static string Text(JsonObject o, string key, string fallback, List<string> bad, params string[] allowed)
    {
        if (!o.TryGetPropertyValue(key, out var n) || n == null) return fallback;
        if (n is JsonValue v && v.TryGetValue(out string? t) && Array.IndexOf(allowed, t) >= 0) return t!;
        bad.Add(key);
        return fallback;
    }

    public byte[] ToJson()
    {
        var o = new JsonObject
        {
            ["windowMode"] = windowMode,
            ["windowWidth"] = windowWidth,
            ["windowHeight"] = windowHeight,
            ["windowX"] = windowX,
            ["windowY"] = windowY,
            ["vsync"] = vsync,
            ["frameCap"] = frameCap,
            ["cameraShake"] = cameraShake,
            ["reducedFlashes"] = reducedFlashes,
            ["captions"] = captions,
        };
        return System.Text.Encoding.UTF8.GetBytes(o.ToJsonString(JsonOptions.Indented) + "\n");
    }

    public PlayerSettings Copy() => (PlayerSettings)MemberwiseClone();

    public bool SameAs(PlayerSettings other) => ToJson().AsSpan().SequenceEqual(other.ToJson());

    /// <summary>Writes the whole file anew (temp file, flush, rename); false, with a log line, when it cannot.</summary>
    public bool Save(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        try { SaveStoreDisk.WriteAtomic(path, ToJson()); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"Settings: cannot write {path} ({e.Message})");
            return false;
        }
    }
}
