namespace Dashblade.Engine.Hosting;

/// <summary>Implemented by the game: registers its scenes and templates when a host starts, and clears its
/// static singletons when the host ends. The host finds implementations in the loaded game assembly.</summary>
public interface IGameInstaller
{
    void Install(GameHost host);
    void Uninstall();
}
