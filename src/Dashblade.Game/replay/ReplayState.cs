/*
 * Samples live round state identically while recording and during playback, so that comparing the
 * two checkpoints exposes the first divergence.
 */
using Dashblade.Engine.Scenes;
using Dashblade.Game.Player;
using Dashblade.Game.Round;

namespace Dashblade.Game.Replays;

/// <summary>Reads the checkpoint numbers of the running game.</summary>
internal static class ReplayState
{
    public static ReplayCheckpoint Capture(long frame)
    {
        var c = new ReplayCheckpoint { Frame = frame, Scene = SceneManager.activeSceneName == "GameLevel" ? 1 : 0 };
        var gm = GameManager.instance;
        // Without a manager, only the frame and scene flag are filled.
        if (gm == null) return c;
        // Each part is truncated before summing: 2, 7 and 45 give 12000 + 700 + 45 = 12745.
        c.Clock = (int)gm.minutes * 6000 + (int)gm.seconds * 100 + (int)gm.milliseconds;
        c.Spawned = gm.enemiesCount;
        c.Kills = gm.killsThisRound;
        c.Souls = gm.soulsCollectedCount;
        var ninja = gm.ninja;
        // A destroyed ninja's health and position are never read.
        if (ninja != null && !ninja.gameObject.isDestroyed)
        {
            c.Health = ninja.health;
            var p = ninja.transform.position;
            c.NinjaX = p.X; c.NinjaZ = p.Z;
        }
        return c;
    }
}
