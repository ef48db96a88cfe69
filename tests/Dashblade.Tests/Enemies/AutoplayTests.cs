using Dashblade.Engine.Hosting;
using Dashblade.Game.Launch;
using Dashblade.Game.Player;
using Dashblade.Game.Round;

namespace Dashblade.Tests.Enemies;

public class AutoplayTests
{
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(9, 9, false)]
    public void TheBuiltInPlayerCutsThroughAMinuteOfALevelThroughTheInputPath(int level, int seed, bool survives)
    {
        using var host = GameHost.Headless(seed: seed);
        host.LoadScene("GameLevel", level: level);
        Autoplay.Attach(host);
        host.RunSeconds(60f);
        var gm = GameManager.instance!;
        var ninja = gm.player!.GetComponent<Ninja>()!;
        Assert.True(Autoplay.Current!.Taps > 20);
        // About one enemy spawns a second; a competent player keeps up with them and stays alive.
        Assert.True(gm.killsThisRound >= gm.enemiesCount / 2, $"{gm.killsThisRound} kills of {gm.enemiesCount}");
        if (survives) Assert.True(ninja.health > 0 && gm.continueCount == 0);
        Assert.True(gm.soulsCollectedCount > gm.killsThisRound / 2);
    }
}
