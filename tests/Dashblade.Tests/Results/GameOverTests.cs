using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Game.Platform;

namespace Dashblade.Tests.Results;

public class GameOverTests
{
    [Fact]
    public void DecliningPaysTheRoundsSoulsAndShowsTheGameOverPanel()
    {
        using var host = GameHost.Headless();
        var r = new ResultsRound(host, 1);
        r.Souls = 10;
        r.KillAndWaitForPanel();
        r.gm.soulsCollectedCount = 40;
        r.gm.highestKillStreak = 5;
        r.SetClock(0, 42, 17);
        ResultsRound.ButtonOf(r.gm.closeContinueButton).Click();

        Assert.False(r.gm.continueElements!.activeSelf);
        Assert.Equal("TRIAL FAILED", r.gm.headingGameOverMenu!.GetComponent<Dashblade.Engine.UI.Label>()!.text);
        Assert.Equal(60, r.Souls);
        Assert.Equal(1, r.Data.loadDataInt("TotalPlays"));
        Assert.Equal(5, r.Data.loadDataInt("HighestKS"));
        Assert.Equal("0:42", r.gm.timeGameOverMenu!.text);
        host.RunSeconds(0.5f + 1f + 40 * 0.015f + 0.5f + 5 * 0.015f + 0.5f + 10 * 0.015f + 1.2f);
        Assert.Equal("40", r.gm.soulsNumberGameOverMenu!.text);
        Assert.Equal("X5", r.gm.ksNumberGameOverMenu!.text);
        Assert.Equal("+10", r.gm.soulsNumberBonusGameOverMenu!.text);
        Assert.Equal(640f, r.gm.resetButtonGameOverMenu!.GetComponent<Dashblade.Engine.UI.RectTransform>()!.anchoredPosition.X, 0);
        Assert.True(ResultsRound.Clickable(r.gm.resetButtonGameOverMenu));
    }
}
