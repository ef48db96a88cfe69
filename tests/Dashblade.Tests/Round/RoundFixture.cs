using Dashblade.Engine.Hosting;
using Dashblade.Game.Audio;
using Dashblade.Game.Round;

namespace Dashblade.Tests.Round;

/// <summary>Loads the level scene and runs its first frame, so the round controller is set up and running.</summary>
static class RoundFixture
{
    /// <param name="safeNinja">Keeps the ninja out of harm (nobody plays in these tests), so the clock and the
    /// spawner run for as long as a test needs.</param>
    public static GameManager Load(GameHost host, int level, bool safeNinja = true)
    {
        host.LoadScene("GameLevel", level: level);
        host.RunFrames(1);
        var gm = GameManager.instance ?? throw new InvalidOperationException("no round controller");
        if (safeNinja && gm.ninja != null) gm.ninja.invulnerableAfterHit = true;
        return gm;
    }

    /// <summary>The sound manager, created here when the scene did not bring one.</summary>
    public static SoundManager EnsureSound() => SoundManager.Instance ?? SoundManager.Create();
}
