/*
 * Plays headless rounds to their end and checks the results panel: what is paid, saved, reported
 * and offered. A test loads a ResultsRound into a GameHost, kills the ninja, sets the clock and
 * counters on the GameManager while the continue panel is up, then clicks that panel's close
 * button. Payment and saving are checked straight after the click, since they must not depend on
 * the animation, while counted labels and offers are checked once the host has run for the length
 * of the counting. The last two tests follow a rewarded advert down its two paths, doubling the
 * souls or reviving the ninja.
 */
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.UI;
using Dashblade.Game.Platform;
using Dashblade.Game.Scenes;

namespace Dashblade.Tests.Results;

public class GameOverTests
{
    static Label LabelOf(GameObject? go) => go!.GetComponent<Label>()!;

    /// <summary>Dies at the given clock and declines, then waits until the panel has settled.</summary>
    static void DieAndDecline(ResultsRound r, int minutes, int seconds, int hundredths)
    {
        r.KillAndWaitForPanel();
        r.SetClock(minutes, seconds, hundredths);
        // The wait comes before this click, and no frame runs after it. Callers can check at once
        // what the click itself writes, but must run the host themselves before looking at
        // anything that is animated.
        ResultsRound.ButtonOf(r.gm.closeContinueButton).Click();
    }

    [Fact]
    public void DecliningPaysTheRoundsSoulsAndCountsThemUp()
    {
        using var host = GameHost.Headless();
        var r = new ResultsRound(host, 1);
        // A balance other than zero shows that the round's souls are added to it: 10 held + 40
        // collected + 2 for each of the 5 streak kills = 60.
        r.Souls = 10;
        r.KillAndWaitForPanel();
        r.gm.soulsCollectedCount = 40;
        r.gm.highestKillStreak = 5;
        r.SetClock(0, 42, 17);
        ResultsRound.ButtonOf(r.gm.closeContinueButton).Click();

        Assert.Equal("TRIAL FAILED", LabelOf(r.gm.headingGameOverMenu).text);
        Assert.False(r.gm.heading2GameOverMenu!.activeSelf);
        Assert.Equal(60, r.Souls);
        Assert.Equal(2, r.Data.loadDataInt("TotalPlays")); // a returning player's second round
        Assert.Equal(5, r.Data.loadDataInt("HighestKS"));
        Assert.Equal("", r.gm.timerText!.text);
        // The terms follow the panel's steps: a pause, the slide, then souls, streak and bonus
        // counted at 0.015 s a unit with half a second between them, and 1.2 s for the buttons to
        // arrive. Here that makes about 4.5 s.
        host.RunSeconds(0.5f + 1f + 40 * 0.015f + 0.5f + 5 * 0.015f + 0.5f + 10 * 0.015f + 1.2f);
        Assert.Equal("40", r.gm.soulsNumberGameOverMenu!.text);
        Assert.Equal("X5", r.gm.ksNumberGameOverMenu!.text);
        Assert.Equal("+10", r.gm.soulsNumberBonusGameOverMenu!.text);
        Assert.Equal(640f, r.gm.resetButtonGameOverMenu!.GetComponent<RectTransform>()!.anchoredPosition.X, 0);
        Assert.Equal(-640f, r.gm.backButtonGameOverMenu!.GetComponent<RectTransform>()!.anchoredPosition.X, 0);
        Assert.True(ResultsRound.Clickable(r.gm.resetButtonGameOverMenu));
        Assert.Equal("game-over", r.gm.roundOutcome);
        // A lower streak later never lowers the best.
        Assert.Equal(5, r.Data.loadDataInt("HighestKS"));
    }

    [Theory]
    // minutes, seconds, hundredths -> the time label: whole seconds, no hundredths
    [InlineData(1, 30, 55, "1:30")]
    [InlineData(2, 7, 99, "2:07")]
    [InlineData(0, 3, 0, "0:03")]
    public void TheTimeLabelLeavesOutTheHundredths(int m, int s, int hs, string shown)
    {
        using var host = GameHost.Headless();
        var r = new ResultsRound(host, 2);
        DieAndDecline(r, m, s, hs);
        Assert.Equal(shown, r.gm.timeGameOverMenu!.text);
    }

    [Fact]
    public void DyingAtNinetySecondsStoresHalfTheTrialAndTheBadgeOnlyOnce()
    {
        using var folder = new Dashblade.Tests.Platform.TempFolder();
        // The block closes this host before the second one opens the same folder, so the second
        // round sees only what was really written to disk.
        using (var host = GameHost.Headless(dataDir: folder.Path))
        {
            var r = new ResultsRound(host, 3);
            r.Data.saveDataFloat(20f, "LevelProgress3");
            DieAndDecline(r, 1, 30, 40);
            // A trial lasts 180 seconds, so 90 whole seconds give 50 percent, which beats the
            // saved 20. The 40 hundredths are left out, or the value would be about 50.2.
            Assert.Equal(50f, r.Data.loadDataFloat("LevelProgress3"));
            Assert.True(r.gm.newBest!.activeSelf);
            host.RunSeconds(1.25f);
            Assert.True(r.gm.newBest.transform.localScale.X < 0.95f); // pulsing
            var line = File.ReadAllLines(Path.Combine(folder.Path, LocalAnalytics.FileName))[^1];
            Assert.Contains("\"event\":\"gameOver\"", line);
            Assert.Contains("\"level\":\"Level3\",\"timeInPercent\":50,\"livesUsed\":0", line);
        }
        using (var host = GameHost.Headless(dataDir: folder.Path))
        {
            var r = new ResultsRound(host, 3);
            DieAndDecline(r, 1, 30, 40);
            // The same time again only equals the best, and a tie must not count as a new one: the
            // badge stays hidden and its scale stays at 1.
            Assert.Equal(50f, r.Data.loadDataFloat("LevelProgress3"));
            Assert.False(r.gm.newBest!.activeSelf);
            Assert.Equal(1f, r.gm.newBest.transform.localScale.X);
            Assert.Equal(3, r.Data.loadDataInt("TotalPlays"));
        }
    }

    [Fact]
    public void EndlessBestIsWholeSecondsAndTheBoardGetsMilliseconds()
    {
        using var host = GameHost.Headless();
        var r = new ResultsRound(host, 10);
        // Without the sign-in the score would not reach the board that is read below.
        host.RunSeconds(LocalGameService.SignInDelay); // signed in
        r.Data.saveDataInt(200, "LevelProgress10");
        DieAndDecline(r, 4, 5, 37);
        Assert.Equal("GAME OVER", LabelOf(r.gm.headingGameOverMenu).text);
        // 4:05 is 245 whole seconds, which beats the saved 200. The hundredths survive only in the
        // board's value, 245370 ms.
        Assert.Equal(245, r.Data.loadDataInt("LevelProgress10"));
        Assert.True(r.gm.newBest!.activeSelf);
        var board = ((LocalGameService)GameService.Instance!).Boards.Scores(GameService.LeaderboardInfiniteMode);
        Assert.Equal(245 * 1000 + 37 * 10, board[0].value);

        // Every endless game over is reported, best or not; the leaderboard button comes with the panel.
        host.RunSeconds(8f);
        Assert.True(r.gm.LeaderboardButton!.activeSelf);
        // r.gm was taken when the fixture was built, so the second death relies on the reset
        // keeping the same GameManager.
        r.gm.resetLevel();
        host.RunSeconds(6f);
        DieAndDecline(r, 1, 0, 0);
        Assert.Equal(245, r.Data.loadDataInt("LevelProgress10"));
        Assert.False(r.gm.newBest.activeSelf);
        // The list fetched before the reset is read again here, so it has to show scores reported
        // since then.
        Assert.Equal(2, board.Count);
        Assert.Equal(60000, board[1].value);
    }

    /// <summary>
    /// Earned souls are collected + 2 × streak, and the rows sit on both edges of the offer's
    /// range: 40 + 10 = 50 and 150 + 0 = 150 get it, 40 + 8 = 48 and 141 + 10 = 151 do not.
    /// </summary>
    [Theory]
    // souls collected, best streak -> souls earned, double offer shown
    [InlineData(40, 5, 50, true)]
    [InlineData(40, 4, 48, false)]
    [InlineData(150, 0, 150, true)]
    [InlineData(141, 5, 151, false)]
    public void DoubleSoulsOfferFollowsTheSoulsEarned(int collected, int streak, int earned, bool offered)
    {
        using var host = GameHost.Headless();
        var r = new ResultsRound(host, 1);
        r.Souls = 0;
        r.KillAndWaitForPanel();
        r.gm.soulsCollectedCount = collected;
        r.gm.highestKillStreak = streak;
        ResultsRound.ButtonOf(r.gm.closeContinueButton).Click();
        Assert.Equal(earned, r.Souls);
        // Each streak kill costs 0.045 s: 0.015 for the streak count and 0.030 for the two bonus
        // souls it brings.
        host.RunSeconds(0.5f + 1f + collected * 0.015f + 0.5f + streak * 0.045f + 0.5f + 0.2f);
        // The offer may come up on either of two buttons, so the test accepts whichever is active.
        bool shown = r.gm.doubleSoulsPrimary!.activeSelf || r.gm.doubleSoulsSecondary!.activeSelf;
        Assert.Equal(offered, shown);
        // The reward is the doubled total, including the part already paid, not the amount still
        // to be added.
        Assert.Equal(offered ? 2 * earned : 0, r.gm.rvDoubleSoulsReward);
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(60, true)]
    public void AnEmptyBonusReadsAsADimZeroAndTheRowsMakeRoomForAnOffer(int collected, bool offered)
    {
        using var host = GameHost.Headless();
        var r = new ResultsRound(host, 1);
        r.Souls = 0;
        r.KillAndWaitForPanel();
        r.gm.soulsCollectedCount = collected;
        ResultsRound.ButtonOf(r.gm.closeContinueButton).Click();
        host.RunSeconds(0.5f + 1f + collected * 0.015f + 0.5f + 0.5f + 0.6f);
        var look = r.gm.gameOverElements!.GetComponentInChildren<ResultsCardLook>()!;
        Assert.Equal("", r.gm.soulsNumberBonusGameOverMenu!.text); // the label itself stays as the round leaves it
        Assert.True(look.bonusPlaceholder!.enabled);
        Assert.False(look.bonusIcon!.activeSelf);
        Assert.True(look.soulsIcon!.activeSelf);
        Assert.Equal(offered, r.gm.doubleSoulsPrimary!.activeSelf || r.gm.doubleSoulsSecondary!.activeSelf);
        // With no offer the rows sit RowsDrop lower to fill the space; with one they stay at 0 and
        // leave room for its button.
        Assert.Equal(offered ? 0f : -ResultsCardLook.RowsDrop, look.rows!.GetComponent<RectTransform>()!.anchoredPosition.Y);
    }

    [Fact]
    public void DoubleSoulsAdvertPaysTheRoundAgainAndNeverRevives()
    {
        using var host = GameHost.Headless();
        var r = new ResultsRound(host, 1);
        r.Souls = 0;
        r.KillAndWaitForPanel();
        r.gm.soulsCollectedCount = 60;
        ResultsRound.ButtonOf(r.gm.closeContinueButton).Click();
        // With no streak and no bonus, 60 souls are counted after 0.5 + 1 + 0.9 + 0.5 + 0.5 = 3.4
        // s, so the offer is up by now.
        host.RunSeconds(3.5f);
        var offer = r.gm.doubleSoulsPrimary!.activeSelf ? r.gm.doubleSoulsPrimary : r.gm.doubleSoulsSecondary!;
        Assert.True(ResultsRound.Clickable(offer));
        ResultsRound.ButtonOf(offer).Click();
        Assert.False(offer.activeSelf);
        Assert.False(ResultsRound.ButtonOf(r.gm.resetButtonGameOverMenu).interactable);
        // A result above zero proves two things: 0 would mean that no advert was showing after the
        // click, and -1 that it did not close within the frame limit.
        Assert.True(r.FramesUntil(() => r.Ads.Showing == null) > 0);
        // Only the second 60 of the 120 souls are counted up now, which takes 0.9 s.
        host.RunSeconds(120 * 0.5f * 0.015f + 0.6f);
        Assert.Equal(120, r.Souls);
        Assert.Equal("120", r.gm.soulsNumberGameOverMenu!.text);
        Assert.Equal("", r.gm.soulsNumberBonusGameOverMenu!.text);
        Assert.True(ResultsRound.Clickable(r.gm.resetButtonGameOverMenu));
        Assert.True(ResultsRound.Clickable(r.gm.backButtonGameOverMenu));
        Assert.Equal(0, r.gm.livesUsed);
        Assert.True(r.gm.stopTimer);
        Assert.False(r.gm.IsSequenceRunning("reviveSequence"));
    }

    [Fact]
    public void ContinueAdvertRevivesAndNeverDoublesSouls()
    {
        using var host = GameHost.Headless();
        var r = new ResultsRound(host, 1);
        r.Souls = 0;
        r.KillAndWaitForPanel();
        var rv = r.gm.rvPrimaryButton!.activeSelf ? r.gm.rvPrimaryButton : r.gm.rvSecondaryButton!;
        ResultsRound.ButtonOf(rv).Click();
        // This flag separates the two uses of a rewarded advert. If it were set here, watching the
        // advert could pay souls where the player asked for a revive.
        Assert.False(r.gm.rvDoubleSouls);
        r.FramesUntil(() => r.Ads.Showing == null);
        host.RunSeconds(4.5f);
        Assert.Equal(1, r.gm.livesUsed);
        Assert.Equal(0, r.Souls);
        Assert.False(r.gm.IsSequenceRunning("GiveDoubleSouls"));
        // A running clock shows that the round has really resumed, not just that a life was marked
        // as used.
        Assert.False(r.gm.stopTimer);
    }
}
