/*
 * Checks how an endless round's score travels from the clock to the leaderboard service and back
 * into the rank label and the board's rows. EndlessGameOver ends a round at 1:05.30, and the tests
 * differ in whether the player is signed in by then, which decides if the score is recorded. A
 * last test checks the time format of the board on its own.
 */
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Game.Platform;

namespace Dashblade.Tests.Results;

/// <summary>The endless results' leaderboard button, its rank label and the local service's screens.</summary>
public class RankTests
{
    static void EndlessGameOver(GameHost host, ResultsRound r)
    {
        // The clock is set before the kill, because here the death leads straight to the results
        // and the score is taken from it on the way.
        r.SetClock(1, 5, 30);
        r.gm.continueCount = 2; // the third death ends the round
        r.Kill();
        Assert.True(host.RunUntil(() => r.gm.LeaderboardButton!.activeSelf, 60 * 20));
    }

    [Fact]
    public void AnEndlessPlayerWithAScoreSeesTheRankAndTheBoard()
    {
        using var host = GameHost.Headless();
        var r = new ResultsRound(host, 10);
        host.RunSeconds(LocalGameService.SignInDelay + 0.1f);
        EndlessGameOver(host, r);
        Assert.Equal("RANKED\n1", r.gm.rankLabel()!.text);
        // 1:05.30 is 65 × 1000 + 30 × 10 = 65300 ms, which the board below turns back into the
        // same time.
        Assert.True(Log.Contains("Your score is: 65300"));

        ResultsRound.ButtonOf(r.gm.LeaderboardButton).Click();
        host.RunFrames(2);
        var screens = ServiceOverlays.Root!.GetComponent<GameServiceScreensOverlay>()!;
        Assert.Equal(GameServiceScreen.Leaderboard, screens.Shown);
        Assert.Equal("INFINITE MODE HIGHSCORE", screens.heading!.text);
        Assert.Equal("1:05.30", screens.rowMiddle[0].text);
        Assert.Equal("", screens.rowMiddle[1].text);
        screens.closeButton!.Click();
        Assert.Null(screens.Shown);
    }

    [Fact]
    public void AnEndlessPlayerWithoutAnyScoreSeesAnEmptyRank()
    {
        using var host = GameHost.Headless();
        // Never signed in: the score is not recorded and the board has nothing for the player.
        GameService.Instance = new LocalGameService(host.DataDir, autoSignIn: false);
        var r = new ResultsRound(host, 10);
        // An old rank is planted so that the empty label checked below proves it was cleared, not
        // merely never filled.
        r.gm.rankLabel()!.text = "RANKED\n7";
        EndlessGameOver(host, r);
        Assert.Equal("", r.gm.rankLabel()!.text);
        Assert.True(Log.Contains("You don't have any score reported to leaderboard Infinite Mode Highscore"));
        ResultsRound.ButtonOf(r.gm.LeaderboardButton).Click(); // signs in instead
        host.RunSeconds(LocalGameService.SignInDelay + 0.1f);
        Assert.True(GameService.IsInitialized);
    }

    /// <summary>
    /// 65300 ms splits into 1 minute, 5 seconds and 300 ms, shown as 30 hundredths. The last row is
    /// the final hundredth before a full hour.
    /// </summary>
    [Theory]
    [InlineData(0L, "0:00.00")]
    [InlineData(65300L, "1:05.30")]
    [InlineData(3599990L, "59:59.99")]
    public void SurvivalTimesReadAsMinutesSecondsAndHundredths(long ms, string shown) =>
        Assert.Equal(shown, GameServiceScreensOverlay.SurvivalTime(ms));
}
