using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Game.Platform;

namespace Dashblade.Tests.Results;

public class ContinueTests
{
    [Fact]
    public void TooFewSoulsOnlyFlashTheBalance()
    {
        using var host = GameHost.Headless();
        var r = new ResultsRound(host, 1);
        r.Souls = 99;
        r.KillAndWaitForPanel();
        Assert.True(r.gm.continueElements!.activeSelf);
        Assert.Equal("99", r.gm.soulsNumberContinueMenu!.text);

        ResultsRound.ButtonOf(r.gm.spend100SoulsButton).Click();
        host.RunSeconds(0.3f);
        Assert.True(r.gm.soulsNumberContinueMenu.color.g < 0.8f); // turning red
        host.RunSeconds(3f);
        Assert.Equal(99, r.Souls);
        Assert.Equal(0, r.gm.livesUsed);
        Assert.True(r.gm.resetAfterDeath);
        Assert.True(ResultsRound.Clickable(r.gm.spend100SoulsButton));
        Assert.True(ResultsRound.Clickable(r.gm.closeContinueButton));
        Assert.Equal(1f, r.gm.openShopButton!.transform.localScale.X, 3);
    }

    [Fact]
    public void HundredSoulsReviveAndTheBalanceCountsToZero()
    {
        using var host = GameHost.Headless();
        var r = new ResultsRound(host, 1);
        r.Souls = 100;
        r.KillAndWaitForPanel();
        ResultsRound.ButtonOf(r.gm.spend100SoulsButton).Click();
        Assert.Equal(0, r.Souls);
        Assert.False(ResultsRound.ButtonOf(r.gm.closeContinueButton).interactable);
        host.RunSeconds(0.5f);
        Assert.NotEqual("0", r.gm.soulsNumberContinueMenu!.text);
        host.RunSeconds(0.3f);
        Assert.Equal("0", r.gm.soulsNumberContinueMenu.text);
        host.RunSeconds(4f);
        Assert.Equal(1, r.gm.livesUsed);
        Assert.False(r.gm.stopTimer);
        Assert.False(r.gm.dontMoveNinja);
        Assert.True(r.gm.ninja!.health >= 1);
    }
}
