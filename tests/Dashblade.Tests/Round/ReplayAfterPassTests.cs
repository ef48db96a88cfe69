/*
 * Passes a trial by setting the clock and the enemy count by hand, which sends the ninja to the
 * centre on its own, then resets the level and checks that the new round takes a tap as a dash.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;

namespace Dashblade.Tests.Round;

public class ReplayAfterPassTests
{
    [Fact]
    public void ReplayAfterAPassedTrialGivesTheControlsBack()
    {
        using var host = GameHost.Headless(seed: 3);
        var gm = RoundFixture.Load(host, 1);
        gm.minutes = 3; gm.seconds = 0; gm.milliseconds = 1; gm.minutesS = "3";
        gm.enemiesCount = 120;
        host.RunSeconds(12);
        var ninja = gm.ninja!;
        Assert.True(ninja.autoMoveToCenter);

        gm.resetLevel();
        host.RunSeconds(6);
        Assert.True(gm.gameStarted);
        Assert.False(ninja.autoMoveToCenter);
        // RoundFixture.Load set this flag, so false here means it was cleared since.
        Assert.False(ninja.invulnerableAfterHit);
        host.Input!.Tap(host.Camera!.WorldToScreen(new Vector3(5, 0, 0)));
        host.RunFrames(3);
        Assert.True(ninja.alreadyDashing);
        Assert.Equal(0, World.FaultCount);
    }
}
