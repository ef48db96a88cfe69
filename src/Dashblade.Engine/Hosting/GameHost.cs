using System.Reflection;
using Dashblade.Engine.Animation;
using Dashblade.Engine.Core;
using Dashblade.Engine.Input;
using Dashblade.Engine.Particles;
using Dashblade.Engine.Physics;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.Scenes;
using Dashblade.Engine.Sequences;
using Dashblade.Engine.Tweening;
using Dashblade.Engine.UI;

namespace Dashblade.Engine.Hosting;

/// <summary>Runs the game frame by frame on a clock that advances a set amount per frame. Tests, the
/// benchmark and headless runs drive it directly; the desktop program drives it with real frame times.
/// Only one host may live at a time (the world and the game's singletons are static).</summary>
public sealed class GameHost : IDisposable
{
    static GameHost? current;
    public static GameHost? Current => current;

    public float FrameSeconds { get; set; }
    public string DataDir { get; }
    public int Seed { get; }
    /// <summary>Scripted input fed each frame (tests, autoplay). The desktop feeds <see cref="InputState"/> itself and sets this to null.</summary>
    public InputScript? Input { get; set; } = new();
    /// <summary>Called at the start of every frame, before input is fed (the autoplay player decides here).</summary>
    public event Action? BeforeFrame;
    /// <summary>When set, feeds the frame's input instead of <see cref="Input"/> (a replay playing back).</summary>
    public Action? InputSource { get; set; }
    /// <summary>Called once the frame's input is in place, with the frame's length, just before the world steps
    /// (a replay recorder captures here).</summary>
    public event Action<float>? InputReady;
    /// <summary>Called after each frame.</summary>
    public event Action? FrameEnded;
    public long Frames { get; private set; }
    readonly List<IGameInstaller> installers = new();
    readonly bool ownsDataDir;
    bool disposed;

    public GameHost(int seed, string? dataDir, float frameSeconds, int screenWidth = 1280, int screenHeight = 720)
    {
        if (current != null) throw new InvalidOperationException("Another GameHost is still running; dispose it first.");
        current = this;
        Seed = seed;
        FrameSeconds = frameSeconds;
        if (dataDir == null)
        {
            dataDir = Path.Combine(Path.GetTempPath(), "dashblade-host-" + Guid.NewGuid().ToString("N"));
            ownsDataDir = true;
        }
        Directory.CreateDirectory(dataDir);
        DataDir = dataDir;
        ResetEngine();
        Rand.Init(seed);
        Screen.width = screenWidth; Screen.height = screenHeight;
        Application.persistentDataPath = dataDir;
        World.EndOfFrame += SceneManager.EndOfFrame;
        foreach (var inst in FindInstallers()) { installers.Add(inst); inst.Install(this); }
    }

    /// <summary>A headless host: frames of a set length, a temporary data folder unless one is given.</summary>
    public static GameHost Headless(int seed = 1, string? dataDir = null, float frameSeconds = 1f / 60f) => new(seed, dataDir, frameSeconds);

    /// <summary>Loads a scene now; <paramref name="level"/> is handed to the game (the level scene reads it).</summary>
    public void LoadScene(string name, int? level = null)
    {
        SceneManager.RequestedLevel = level;
        SceneManager.LoadSceneNow(name);
    }

    public Camera? Camera => Camera.main;

    /// <summary>Runs one frame.</summary>
    public void Step() => Step(FrameSeconds);

    public void Step(float realDt)
    {
        BeforeFrame?.Invoke();
        if (InputSource != null) InputSource();
        else Input?.FeedFrame();
        InputReady?.Invoke(realDt);
        World.Step(realDt);
        Frames++;
        FrameEnded?.Invoke();
    }

    public void RunFrames(int n) { for (int i = 0; i < n; i++) Step(); }

    /// <summary>Runs frames covering this many seconds of unscaled time.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Round(seconds / FrameSeconds));

    /// <summary>Runs until the condition holds (checked after each frame) or the frame budget runs out; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    static Task<List<Type>>? installerTypes;

    /// <summary>Starts looking through the game's assembly for its installers on a worker (loading its types takes
    /// a few milliseconds), so the first host finds the list ready; the list is kept for the process.</summary>
    public static void FindInstallersAhead() => installerTypes ??= Task.Run(FindInstallerTypes);

    static IEnumerable<IGameInstaller> FindInstallers()
    {
        foreach (var t in (installerTypes ??= Task.FromResult(FindInstallerTypes())).GetAwaiter().GetResult())
            yield return (IGameInstaller)Activator.CreateInstance(t)!;
    }

    static List<Type> FindInstallerTypes()
    {
        var found = new List<Type>();
        var asms = AppDomain.CurrentDomain.GetAssemblies().ToList();
        if (!asms.Any(a => a.GetName().Name == "Dashblade.Game"))
        {
            try { asms.Add(Assembly.Load("Dashblade.Game")); } catch (Exception) { /* the engine runs alone in its own tests */ }
        }
        foreach (var a in asms)
        {
            if (a.GetName().Name != "Dashblade.Game") continue;
            foreach (var t in a.GetTypes())
                if (typeof(IGameInstaller).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null)
                    found.Add(t);
        }
        return found;
    }

    internal static void ResetEngine()
    {
        World.Reset();
        Time.Reset();
        Sequencer.Clear();
        Invoker.Clear();
        PhysicsWorld.Clear();
        Tweens.Clear();
        AnimatorSystem.Clear();
        ParticleSystemRunner.Clear();
        UISystem.Clear();
        InputState.Reset();
        ObjectPool.Clear();
        SceneManager.Reset();
        Camera.main = null;
        RenderRegistry.Clear();
        Dashblade.Engine.Audio.AudioMixer.Clear();
        Application.quitRequested = false;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var inst in installers) { try { inst.Uninstall(); } catch (Exception e) { Log.Write("Uninstall failed: " + e.Message); } }
        ResetEngine();
        Prefab.ClearRegistry();
        SceneManager.ClearRegistry();
        current = null;
        if (ownsDataDir) { try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } }
    }
}
