using Dashblade.Engine.Core;
using Dashblade.Engine.Scenes;
using Dashblade.Game.Audio;
using Dashblade.Game.Enemies;
using Dashblade.Game.Launch;
using Dashblade.Game.Persistence;
using Dashblade.Game.Platform;

namespace Dashblade.Game.Scenes;

/// <summary>Creates the objects that live across scene loads (the game service, the store and the sound
/// manager) when a scene starts without them (the first scene of a run), and closes them when the run ends.</summary>
public static class PersistentObjects
{
    public static void Ensure()
    {
        // The service first: the store asks it at creation whether it is signed in.
        GameService.Instance ??= new LocalGameService(Application.persistentDataPath, LaunchOptions.Current.CloudDir);
        if (GameServicePump.instance == null) GameServicePump.Create();
        if (DataManager.instance == null) DataManager.Create();
        if (SoundManager.Instance == null) SoundManager.Create();
        if (RunHealth.Soak && RunHealth.instance == null) RunHealth.Create();
        // The advert, analytics and rating stand-ins and the overlay that shows them (and toasts).
        ServiceOverlays.Ensure();
        // A level asked for with the scene (--level N, tests) is taken once, by the level scene.
        if (SceneManager.activeSceneName == SceneCatalog.GameLevel && SceneManager.RequestedLevel is int l)
        {
            DataManager.instance!.currentLevel = l;
            SceneManager.RequestedLevel = null;
        }
    }

    /// <summary>The end of a run (the desktop on exit, a host when disposed): writes what is not yet on
    /// disk and forgets the services.</summary>
    public static void Shutdown()
    {
        SaveStore.Current?.Flush();
        SaveStore.Current = null;
        SaveStore.RecoveryMessage = null;
        GameService.Instance = null;
        GameServicePump.instance = null;
        ServiceOverlays.Shutdown();
        CameraShake.Forget();
        RunHealth.instance = null;
    }
}
