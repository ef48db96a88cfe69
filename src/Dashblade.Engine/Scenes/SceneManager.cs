using Dashblade.Engine.Core;

namespace Dashblade.Engine.Scenes;

/// <summary>Scenes are builder functions registered by name. Loading one destroys every object that does
/// not survive loads and runs the builder; a background load waits with activation held back.</summary>
public static class SceneManager
{
    static readonly Dictionary<string, Action> builders = new();
    static AsyncLoad? pending;
    static string? immediate;

    public static string activeSceneName { get; private set; } = "";
    /// <summary>The level a host or command line asked for with the scene (null when none); the game reads it.</summary>
    public static int? RequestedLevel { get; set; }
    /// <summary>Raised after a scene's builder ran (the desktop resets per-scene caches here).</summary>
    public static event Action<string>? SceneLoaded;
    /// <summary>Raised when a scene is about to be built, after the old scene's objects are gone (a replay
    /// recorder starts here, so a recorded scene begins from the same clock and random source).</summary>
    public static event Action<string>? SceneBuilding;

    /// <summary>Frames a background load takes to become ready (it reports 0.9 then).</summary>
    public const int BackgroundLoadFrames = 3;

    public static void Register(string name, Action build) => builders[name] = build;
    public static bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Loads a scene at the end of this frame.</summary>
    public static void LoadScene(string name)
    {
        if (!builders.ContainsKey(name)) { Log.Write("Scene not found: " + name); return; }
        immediate = name;
    }

    /// <summary>Loads a scene now (hosts and tests, outside a frame).</summary>
    public static void LoadSceneNow(string name)
    {
        if (!builders.TryGetValue(name, out var build)) throw new ArgumentException("Unknown scene: " + name);
        Activate(name, build);
    }

    /// <summary>Starts loading a scene in the background; it activates once ready and allowed.</summary>
    public static AsyncLoad LoadSceneAsync(string name)
    {
        var op = new AsyncLoad(name);
        if (!builders.ContainsKey(name)) { Log.Write("Scene not found: " + name); op.failed = true; return op; }
        pending = op;
        return op;
    }

    internal static void EndOfFrame()
    {
        if (immediate != null)
        {
            var name = immediate; immediate = null;
            if (pending?.sceneName == name) pending = null;
            Activate(name, builders[name]);
            return;
        }
        if (pending == null) return;
        var op = pending;
        op.frames++;
        if (op.frames >= BackgroundLoadFrames) op.progress = 0.9f;
        else op.progress = 0.9f * op.frames / BackgroundLoadFrames;
        if (op.progress >= 0.9f && op.allowSceneActivation)
        {
            pending = null;
            Activate(op.sceneName, builders[op.sceneName]);
            op.progress = 1f;
            op.isDone = true;
        }
    }

    static void Activate(string name, Action build)
    {
        World.DestroySceneObjects();
        activeSceneName = name;
        SceneBuilding?.Invoke(name);
        World.BeginBuild();
        try { build(); }
        finally { World.EndBuild(); }
        Particles.ParticleSystemRunner.ReserveAll();
        Animation.AnimatorSystem.PrepareAll();
        Sequences.Sequencer.Reserve();
        PoolReserve.TopUpAll();
        Log.Write("Scene loaded: " + name);
        SceneLoaded?.Invoke(name);
    }

    internal static void Reset()
    {
        pending = null; immediate = null; activeSceneName = ""; RequestedLevel = null; SceneLoaded = null; SceneBuilding = null;
    }

    internal static void ClearRegistry() => builders.Clear();
}

/// <summary>A scene loading in the background. <see cref="progress"/> stops at 0.9 until activation is allowed.</summary>
public sealed class AsyncLoad
{
    public readonly string sceneName;
    public float progress;
    public bool allowSceneActivation;
    public bool isDone;
    internal int frames;
    internal bool failed;
    internal AsyncLoad(string name) { sceneName = name; }
}
