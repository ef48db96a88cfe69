using Dashblade.Engine.Hosting;
using Dashblade.Game.Round;

namespace Dashblade.Tests.Round;

/// <summary>Loads the level scene and runs its first frame, so the round controller is set up and running.</summary>
static class RoundFixture
{
    public static GameManager Load(GameHost host, int level)
    {
        host.LoadScene("GameLevel", level: level);
        host.RunFrames(1);
        return GameManager.instance ?? throw new InvalidOperationException("no round controller");
    }
}
