/*
 * Lets the built-in player loose in the level scene and judges it by its tap count and the game
 * manager's tallies. The save is written before the scene loads, because it decides whether the
 * lesson is played, and Autoplay is attached only once the scene exists.
 */
using Dashblade.Engine.Hosting;
using Dashblade.Game.Launch;
using Dashblade.Game.Player;
using Dashblade.Game.Round;

namespace Dashblade.Tests.Enemies;

public class AutoplayTests
{
    [Theory]
    [InlineData(1, 3, true)]
    [InlineData(9, 9, false)]
    public void TheBuiltInPlayerCutsThroughAMinuteOfALevelThroughTheInputPath(int level, int seed, bool survives)
    {
        using var host = GameHost.Headless(seed: seed);
        Round.RoundFixture.Save(returning: true);
        host.LoadScene("GameLevel", level: level);
        Autoplay.Attach(host);
        host.RunSeconds(60f);
        var gm = GameManager.instance!;
        var ninja = gm.player!.GetComponent<Ninja>()!;
        Assert.True(Autoplay.Current!.Taps > 20);
        // About one enemy spawns a second; a competent player keeps up with them and stays alive.
        Assert.True(gm.killsThisRound >= gm.enemiesCount / 2, $"{gm.killsThisRound} kills of {gm.enemiesCount}");
        // Only the level 1 row has to end alive without a continue; the level 9 row must still
        // meet the tap, kill and soul quotas.
        if (survives) Assert.True(ninja.health > 0 && gm.continueCount == 0);
        // Integer division with a strict comparison: 41 kills call for at least 21 souls.
        Assert.True(gm.soulsCollectedCount > gm.killsThisRound / 2);
    }

    [Fact]
    public void WithAFreshSaveTheBuiltInPlayerWaitsOutTheLessonAndThenPlays()
    {
        using var host = GameHost.Headless(seed: 2);
        Round.RoundFixture.Save(returning: false);
        host.LoadScene("GameLevel", level: 1);
        Autoplay.Attach(host);
        var gm = GameManager.instance!;
        Assert.True(host.RunUntil(() => gm.gameStarted, 60 * 50));
        Assert.True(gm.showedTutorial);
        Assert.Equal(0, Autoplay.Current!.Taps); // the lesson plays itself
        host.RunSeconds(20f);
        Assert.True(Autoplay.Current.Taps > 5);
        Assert.True(gm.killsThisRound > 5);
    }
}
