using Dashblade.Engine.Hosting;

namespace Dashblade.Game.Launch;

/// <summary>The built-in player (--autoplay): plays through the same input path as a person. (Placeholder;
/// the enemy work fills it in.)</summary>
public static class Autoplay
{
    /// <summary>Starts playing on the host (it decides before every frame).</summary>
    public static void Attach(GameHost host) { }
}
