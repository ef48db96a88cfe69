using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.UI;
using Dashblade.Game.Platform;
using Dashblade.Game.Round;

namespace Dashblade.Tests.Results;

public class LevelCompleteTests
{
    /// <summary>Brings a trial to its three minutes with enough enemies spawned: the goal starts the results.</summary>
    static void PassTrial(ResultsRound r)
    {
        r.SetClock(3, 0, 1);
        r.gm.enemiesCount = 120;
        r.host.RunFrames(1);
        Assert.True(r.gm.trialPassed);
    }

    /// <summary>Seconds from the goal until the panel's counting is done: the 7.5 s delay (of which the first 2 run at
    /// half speed until the ninja's victory pose ends, so 9.5 s), the slide, the counts.</summary>
    static float UntilCounted(int collected, int streak, float bonusSeconds) =>
        9.5f + 1f + collected * 0.015f + 0.5f + streak * 0.015f + 0.5f + bonusSeconds + 0.5f + 0.3f;

    [Theory]
    // collected, best streak -> balance added, bonus label, its counting time
    [InlineData(30, 4, 30 + 8 + GameManager.FirstPassBonus, "+308", 308 * 0.015f)]
    [InlineData(30, 0, 30 + GameManager.FirstPassBonus, "+300", 3f)]
    public void FirstPassPaysTheBonusTheCounterShows(int collected, int streak, int paid, string bonus, float bonusSeconds)
    {
        using var host = GameHost.Headless();
        var r = new ResultsRound(host, 4);
        host.RunSeconds(LocalGameService.SignInDelay);
        r.Souls = 0;
        r.gm.soulsCollectedCount = collected;
        r.gm.highestKillStreak = streak;
        PassTrial(r);
        Assert.Equal(paid, r.Souls);
        Assert.Equal(100f, r.Data.loadDataFloat("LevelProgress4"));
        Assert.Equal("TRIAL IV\nPASSED", r.gm.heading2GameOverMenu!.GetComponent<Label>()!.text);
        Assert.True(r.gm.heading2GameOverMenu.activeSelf);
        Assert.False(r.gm.headingGameOverMenu!.activeSelf);
        Assert.Same(r.gm.zenkaroScroll4, r.gm.zenkaroScroll);
        Assert.Equal(2, r.Data.loadDataInt("TotalPlays")); // a returning player's second round

        host.RunSeconds(UntilCounted(collected, streak, bonusSeconds));
        Assert.Equal(bonus, r.gm.soulsNumberBonusGameOverMenu!.text);
        Assert.Equal(collected.ToString(), r.gm.soulsNumberGameOverMenu!.text);
        Assert.True(r.gm.zenkaroScroll4!.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        // Only the way back to the menu: the reset button stays off screen.
        host.RunSeconds(1f);
        Assert.Equal(-640f, r.gm.backButtonGameOverMenu!.GetComponent<RectTransform>()!.anchoredPosition.X, 0);
        Assert.Equal(1640f, r.gm.resetButtonGameOverMenu!.GetComponent<RectTransform>()!.anchoredPosition.X, 0);
        Assert.True(((LocalGameService)GameService.Instance!).Boards.IsUnlocked("Trial4"));
        Assert.Equal("trial-passed", r.gm.roundOutcome);
    }

    [Fact]
    public void LaterPassAddsOnlyTheCollectedSoulsWithNoBonusCount()
    {
        using var host = GameHost.Headless();
        var r = new ResultsRound(host, 2);
        r.Data.saveDataFloat(100f, "LevelProgress2");
        r.Souls = 500;
        r.gm.soulsCollectedCount = 25;
        PassTrial(r);
        Assert.Equal(525, r.Souls);
        host.RunSeconds(UntilCounted(25, 0, 0f));
        Assert.Equal("", r.gm.soulsNumberBonusGameOverMenu!.text);
        Assert.Equal("25", r.gm.soulsNumberGameOverMenu!.text);
        Assert.Equal("X0", r.gm.ksNumberGameOverMenu!.text);
        Assert.False(r.gm.newBest!.activeSelf);
    }

    [Fact]
    public void SoulsCollectedDuringTheDelayArePaidAsTheyAreShown()
    {
        using var host = GameHost.Headless();
        var r = new ResultsRound(host, 5);
        r.Data.saveDataFloat(100f, "LevelProgress5");
        r.Souls = 0;
        r.gm.soulsCollectedCount = 30;
        PassTrial(r);
        Assert.Equal(30, r.Souls);
        host.RunSeconds(3f);
        r.gm.soulsCollectedCount += 6; // the last enemies' souls drift in
        host.RunSeconds(UntilCounted(36, 0, 0f));
        Assert.Equal("36", r.gm.soulsNumberGameOverMenu!.text);
        Assert.Equal(36, r.Souls);
    }

    [Fact]
    public void LastTrialEndingTurnsTheNinjaGoldThenShowsTheResults()
    {
        using var host = GameHost.Headless();
        var r = new ResultsRound(host, 9);
        var cam = r.gm.theCamera!;
        r.gm.displayLevelCompleteDelay = 3f;
        var texts = new List<string>();
        var seen = new List<Dashblade.Game.Effects.InGameText>();
        r.gm.winZoomInLevel9();
        Assert.Equal("", r.gm.timerText!.text);

        Assert.InRange(r.FramesUntil(() => r.gm.endGameParticles!.activeSelf), 119, 122);
        // The camera draws back to 7.5 over 9 s, and then the blast: 2 + 9 s in all.
        int gold = r.FramesUntil(() => cam.orthographicSize < 7.5f - 0.01f && r.gm.IsSequenceRunning(nameof(GameManager.ninjaStatsIncrease)));
        Assert.InRange(gold, 538, 543);
        Assert.True(r.gm.pillarBlast!.activeSelf);
        // Then 1 + 2.5 + 3 s of texts and 3 s of delay until the panel moves.
        var rect = r.gm.gameOverElements!.GetComponent<RectTransform>()!;
        int panel = r.FramesUntil(() =>
        {
            seen.Clear();
            World.FindBehaviours(seen);
            foreach (var t in seen)
                if (t.gameObject.activeInHierarchy && t.textMesh != null && !texts.Contains(t.textMesh.text)) texts.Add(t.textMesh.text);
            return rect.anchoredPosition.Y < 1499f;
        });
        Assert.InRange(panel, 567, 573);
        Assert.Contains("+1 HEALTH", texts);
        Assert.Contains("+1 DASH", texts);
        Assert.False(r.gm.endGameParticles!.activeSelf);
        // Three and a half turns leave the altar half way round.
        float yaw = ((r.gm.groundAltar!.transform.eulerAngles.Y % 360f) + 360f) % 360f;
        Assert.Equal(180f, yaw, 0);
    }
}
