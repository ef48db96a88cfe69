/*
 * Checks that an advert ended without its reward gives nothing and leaves the player a way on, and
 * that the local advert service loads, shows and rewards in the right order. The first two tests
 * take a ResultsRound to the panel in question, find which network's button is offered, click it
 * and finish through EndWithoutReward. The last one puts its own LocalAdvertService into
 * Adverts.Instance and counts its two events.
 */
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Game.Platform;

namespace Dashblade.Tests.Results;

public class AdvertTests
{
    static AdvertsOverlay Overlay() => ServiceOverlays.Root!.GetComponent<AdvertsOverlay>()!;

    /// <summary>Ends the advert that was started without its reward: the player skips the notice, or the
    /// network has nothing to show after all.</summary>
    static void EndWithoutReward(ResultsRound r, string how, AdNetwork network)
    {
        if (how == "skip")
        {
            // Two seconds bring up the notice, yet stay short of the roughly 300 frames after
            // which the reward is given. For "fail" there is nothing to press: the caller has
            // already made the network unavailable.
            r.host.RunSeconds(2f);
            Assert.True(Overlay().notice!.activeSelf);
            Overlay().skipButton!.Click();
        }
        r.host.RunFrames(2);
        Assert.Null(r.Ads.Showing);
    }

    [Theory]
    [InlineData("skip")]
    [InlineData("fail")]
    public void ContinueAdvertEndedEarlyLeavesThePanelUsable(string how)
    {
        using var host = GameHost.Headless();
        var r = new ResultsRound(host, 1);
        r.Souls = 250;
        r.KillAndWaitForPanel();
        // The round decides which network is offered, so the test follows the button that is
        // showing.
        var rv = r.gm.rvPrimaryButton!.activeSelf ? r.gm.rvPrimaryButton : r.gm.rvSecondaryButton!;
        var network = rv == r.gm.rvPrimaryButton ? AdNetwork.Primary : AdNetwork.Secondary;
        if (how == "fail") r.Ads.SetAvailable(network, false); // gone by the time it is asked for
        ResultsRound.ButtonOf(rv).Click();
        // Closing is locked while the advert is under way; this is the lock that must be lifted
        // again below.
        Assert.False(ResultsRound.ButtonOf(r.gm.closeContinueButton).interactable);
        EndWithoutReward(r, how, network);

        Assert.False(rv.activeSelf);
        Assert.True(ResultsRound.Clickable(r.gm.spend100SoulsButton));
        Assert.True(ResultsRound.Clickable(r.gm.openShopButton));
        Assert.True(ResultsRound.Clickable(r.gm.closeContinueButton));
        // Longer than a whole advert, so a reward arriving late would show up as a used life.
        host.RunSeconds(6f);
        Assert.Equal(0, r.gm.livesUsed);
        Assert.True(r.gm.stopTimer);
        Assert.Equal(250, r.Souls);
        // The player can still pay.
        ResultsRound.ButtonOf(r.gm.spend100SoulsButton).Click();
        host.RunSeconds(4.6f);
        Assert.Equal(1, r.gm.livesUsed);
        Assert.False(r.gm.stopTimer);
    }

    [Theory]
    [InlineData("skip")]
    [InlineData("fail")]
    public void DoubleSoulsAdvertEndedEarlyGivesNothingAndFreesTheWayOn(string how)
    {
        using var host = GameHost.Headless();
        var r = new ResultsRound(host, 1);
        r.Souls = 0;
        r.KillAndWaitForPanel();
        // With a balance of 0 and 60 collected, ending at 60 means counted once; a doubling would
        // give 120.
        r.gm.soulsCollectedCount = 60;
        ResultsRound.ButtonOf(r.gm.closeContinueButton).Click();
        host.RunSeconds(3.5f);
        var offer = r.gm.doubleSoulsPrimary!.activeSelf ? r.gm.doubleSoulsPrimary : r.gm.doubleSoulsSecondary!;
        var network = offer == r.gm.doubleSoulsPrimary ? AdNetwork.Primary : AdNetwork.Secondary;
        if (how == "fail") r.Ads.SetAvailable(network, false);
        ResultsRound.ButtonOf(offer).Click();
        EndWithoutReward(r, how, network);

        Assert.False(offer.activeSelf);
        Assert.True(ResultsRound.Clickable(r.gm.resetButtonGameOverMenu));
        Assert.True(ResultsRound.Clickable(r.gm.backButtonGameOverMenu));
        Assert.False(r.gm.rvDoubleSouls);
        host.RunSeconds(6f);
        Assert.Equal(60, r.Souls);
    }

    [Fact]
    public void TheStandInIsReadyAfterALoadAndRewardsOnlyAfterTheWait()
    {
        using var host = GameHost.Headless();
        var r = new ResultsRound(host, 1);
        var ads = new LocalAdvertService(preloadPrimary: false);
        Adverts.Instance = ads;
        int done = 0, nothing = 0;
        ads.RewardedAdCompleted += (_, placement) => { done++; Assert.Equal(Adverts.DefaultPlacement, placement); };
        ads.RewardedAdEndedWithoutReward += (_, _) => nothing++;

        ads.ShowRewarded(AdNetwork.Secondary); // nothing loaded: no advert, no reward
        host.RunFrames(2);
        Assert.Equal((0, 1), (done, nothing));

        ads.LoadRewarded(AdNetwork.Secondary);
        // Looks 0.1 s before and then 0.1 s after the load is due, which pins its length from both
        // sides.
        host.RunSeconds(LocalAdvertService.LoadSeconds - 0.1f);
        Assert.False(ads.IsRewardedReady(AdNetwork.Secondary));
        host.RunSeconds(0.2f);
        Assert.True(ads.IsRewardedReady(AdNetwork.Secondary));

        ads.ShowRewarded(AdNetwork.Secondary);
        // Showing an advert uses up the loaded one.
        Assert.False(ads.IsRewardedReady(AdNetwork.Secondary));
        int frames = r.FramesUntil(() => done > 0);
        // Five seconds at 60 frames a second are 300 frames, with a little slack.
        Assert.InRange(frames, 299, 302);
        // Still the one from the failed try above: a completed advert doesn't also count as ended
        // without reward.
        Assert.Equal(1, nothing);
        // The second network waits to be asked again; the default one reloads by itself.
        host.RunSeconds(2f);
        Assert.False(ads.IsRewardedReady(AdNetwork.Secondary));
    }
}
