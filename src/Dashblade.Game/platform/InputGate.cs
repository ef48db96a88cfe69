using Dashblade.Game.Round;

namespace Dashblade.Game.Platform;

/// <summary>Tells the engine's key pointer when the steering keys and the pad's A play the ninja: in a
/// running round whose control is not held. Elsewhere (menu, pause, panels) they move the overlay's focus.</summary>
public static class InputGate
{
    public static bool CanSteer()
    {
        var gm = GameManager.instance;
        return gm != null && gm.gameStarted && !gm.dontMoveNinja && !gm.resetAfterDeath;
    }
}
