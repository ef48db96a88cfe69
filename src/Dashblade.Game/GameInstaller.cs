using Dashblade.Engine.Hosting;
using Dashblade.Game.Audio;
using Dashblade.Game.Persistence;
using Dashblade.Game.Platform;
using Dashblade.Game.Round;
using Dashblade.Game.Scenes;

namespace Dashblade.Game;

/// <summary>Registers the game's scenes and templates with a host, and clears the game's static
/// singletons when the host ends (two hosts never share them).</summary>
public sealed class GameInstaller : IGameInstaller
{
    public void Install(GameHost host)
    {
        SceneCatalog.RegisterAll();
        Dashblade.Engine.Input.KeyPointer.CanSteer = Platform.InputGate.CanSteer;
    }

    public void Uninstall()
    {
        PersistentObjects.Shutdown();
        Dashblade.Engine.Input.KeyPointer.CanSteer = null;
        GameManager.instance = null;
        Menu.GameManagerMenu.instance = null;
        DataManager.instance = null;
        SoundManager.Instance = null;
        // A host's settings never reach the next host (the desktop puts its own back for each host).
        PlayerSettings.Reset();
    }
}
