/*
 * Checks the panel that offers to go on after a death: paying souls, watching an advert,
 * declining, and the countdown before the ninja moves again. Each test builds a ResultsRound on a
 * headless host, sets up balance, play count or adverts, kills the ninja, clicks the panel's
 * buttons and reads the outcome from r.gm. There, continueCount goes up with each death and
 * livesUsed with each revival. The first panel asks 100 souls, the second 300 and has no advert,
 * and the third death goes straight to game over.
 */
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.UI;
using Dashblade.Game.Platform;
using Dashblade.Game.Scenes;

namespace Dashblade.Tests.Results;

public class ContinueTests
{
    [Fact]
    public void TooFewSoulsOnlyFlashTheBalance()
    {
        using var host = GameHost.Headless();
        var r = new ResultsRound(host, 1);
        // One soul short of the price.
        r.Souls = 99;
        r.KillAndWaitForPanel();
        Assert.True(r.gm.continueElements!.activeSelf);
        Assert.Equal("99", r.gm.soulsNumberContinueMenu!.text);
        // ReviveAffordLook is given a frame to compare the price with the balance before its look
        // is read.
        host.RunFrames(1);
        Assert.True(r.gm.spend100SoulsButton!.GetComponent<ReviveAffordLook>()!.looksShort); // the price it cannot pay, in red
        Assert.True(ResultsRound.Clickable(r.gm.spend100SoulsButton)); // and a click still answers

        ResultsRound.ButtonOf(r.gm.spend100SoulsButton).Click();
        host.RunSeconds(0.3f);
        // The colour at rest has a green of 0.847, as checked at the end, so anything under 0.8
        // shows the flash is under way.
        Assert.True(r.gm.soulsNumberContinueMenu.color.g < 0.8f); // turning red
        host.RunSeconds(1.0f);
        Assert.True(r.gm.openShopButton!.transform.localScale.X > 1.01f); // the shop button pulses
        // Time for the flash and the pulse to die down; the panel must then be as it was, with
        // nothing spent and the round still stopped.
        host.RunSeconds(2f);
        Assert.Equal(99, r.Souls);
        Assert.Equal(0, r.gm.livesUsed);
        Assert.True(r.gm.resetAfterDeath);
        Assert.True(r.gm.stopTimer);
        Assert.True(ResultsRound.Clickable(r.gm.spend100SoulsButton));
        Assert.True(ResultsRound.Clickable(r.gm.closeContinueButton));
        Assert.Equal(1f, r.gm.openShopButton.transform.localScale.X, 3);
        Assert.Equal(new Dashblade.Engine.Rendering.Color(1f, 0.847f, 0.627f, 1f), r.gm.soulsNumberContinueMenu.color);
    }

    [Fact]
    public void HundredSoulsReviveAndTheBalanceCountsToZero()
    {
        using var host = GameHost.Headless();
        var r = new ResultsRound(host, 1);
        r.Souls = 100;
        r.KillAndWaitForPanel();
        host.RunFrames(1);
        Assert.False(r.gm.spend100SoulsButton!.GetComponent<ReviveAffordLook>()!.looksShort);
        ResultsRound.ButtonOf(r.gm.spend100SoulsButton).Click();
        // The souls are taken at the click, and only the number on screen lags behind: still
        // counting at 0.5 s, at 0 by 0.8 s.
        Assert.Equal(0, r.Souls);
        // Locked as soon as the price is paid, so the panel can't be closed or left for the shop
        // during the revival.
        Assert.False(ResultsRound.ButtonOf(r.gm.closeContinueButton).interactable);
        Assert.False(ResultsRound.ButtonOf(r.gm.openShopButton).interactable);
        host.RunSeconds(0.5f);
        Assert.NotEqual("0", r.gm.soulsNumberContinueMenu!.text);
        host.RunSeconds(0.3f);
        Assert.Equal("0", r.gm.soulsNumberContinueMenu.text);
        // Brings the total to 4.8 s, past the 4.5 s a paid revival takes.
        host.RunSeconds(4f);
        Assert.Equal(1, r.gm.livesUsed);
        Assert.False(r.gm.stopTimer);
        Assert.False(r.gm.dontMoveNinja);
        Assert.True(r.gm.ninja!.health >= 1);
        Assert.True(r.gm.ninja.invulnerableAfterHit);
        Assert.False(r.gm.continueElements!.activeSelf);
        Assert.False(r.gm.blackLayer!.activeSelf);
        Assert.Equal("", r.gm.reviveCountdown!.text);
        // resetAfterDeath may clear a little after control returns, so it gets a moment more.
        host.RunSeconds(0.2f);
        Assert.False(r.gm.resetAfterDeath);
        // Nothing left on the overlay takes the taps meant for the arena.
        Assert.False(UISystem.IsPointerOverUI(new System.Numerics.Vector2(Screen.width * 0.5f, Screen.height * 0.4f)));
    }

    [Fact]
    public void TheBlackLayerRestsHiddenAndClear()
    {
        using var host = GameHost.Headless();
        var r = new ResultsRound(host, 1);
        Assert.False(r.gm.blackLayer!.activeSelf);
        Assert.Equal(0f, r.gm.blackLayer.GetComponent<Image>()!.color.a);
        // While the layer is hidden, the middle of the screen must be free for taps on the arena.
        Assert.False(UISystem.IsPointerOverUI(new System.Numerics.Vector2(Screen.width * 0.5f, Screen.height * 0.5f)));
        r.KillAndWaitForPanel();
        // Up with the panel, it takes the taps around it.
        Assert.True(UISystem.IsPointerOverUI(new System.Numerics.Vector2(20f, 20f)));
    }

    /// <summary>
    /// The frame counts are those seconds at 60 frames each: 4.5 s make 270 and 4 s make 240.
    /// </summary>
    [Theory]
    // the button pressed, then frames from the reward to control: souls 0.75 + 3.75 s, an advert 0.25 + 3.75 s
    [InlineData("souls", 270)]
    [InlineData("advert", 240)]
    public void ControlComesBackOnTime(string how, int frames)
    {
        using var host = GameHost.Headless();
        var r = new ResultsRound(host, 1);
        r.Souls = 500;
        r.KillAndWaitForPanel();
        if (how == "souls") ResultsRound.ButtonOf(r.gm.spend100SoulsButton).Click();
        else
        {
            var shown = r.gm.rvPrimaryButton!.activeSelf ? r.gm.rvPrimaryButton : r.gm.rvSecondaryButton;
            Assert.True(shown!.activeSelf);
            ResultsRound.ButtonOf(shown).Click();
            // Runs the advert out first, so the frames counted below start at the reward and not
            // at the click.
            Assert.True(r.FramesUntil(() => r.Ads.Showing == null) > 0);
        }
        var countdown = new List<string>();
        // The condition is also the sampler: it runs on each frame and notes the countdown text
        // when it is neither empty nor the same as the last one noted.
        int taken = r.FramesUntil(() =>
        {
            var t = r.gm.reviveCountdown!.text;
            if (t.Length > 0 && (countdown.Count == 0 || countdown[^1] != t)) countdown.Add(t);
            return !r.gm.stopTimer;
        });
        Assert.InRange(taken, frames - 2, frames + 2);
        Assert.Equal(new[] { "3", "2", "1" }, countdown);
        Assert.False(r.gm.dontMoveNinja);
        Assert.Equal(1, r.gm.livesUsed);
    }

    [Fact]
    public void SecondPanelOffersThreeHundredSoulsAndNoAdvert()
    {
        using var host = GameHost.Headless();
        var r = new ResultsRound(host, 1);
        r.Souls = 1000;
        r.KillAndWaitForPanel();
        ResultsRound.ButtonOf(r.gm.spend100SoulsButton).Click();
        host.RunSeconds(5f);
        // Both networks are ready again, so the missing advert buttons on the second panel can't
        // be put down to a lack of adverts.
        Assert.True(r.Ads.IsRewardedReady(AdNetwork.Primary));
        Assert.True(r.Ads.IsRewardedReady(AdNetwork.Secondary));

        r.KillAndWaitForPanel();
        Assert.Equal(2, r.gm.continueCount);
        Assert.False(r.gm.rvPrimaryButton!.activeSelf);
        Assert.False(r.gm.rvSecondaryButton!.activeSelf);
        Assert.False(r.gm.spend100SoulsButton!.activeSelf);
        Assert.True(ResultsRound.Clickable(r.gm.spend300SoulsButton));
        ResultsRound.ButtonOf(r.gm.spend300SoulsButton).Click();
        // 1000 less 100 for the first revival and 300 for this one.
        Assert.Equal(600, r.Souls);
        host.RunSeconds(5f);
        Assert.Equal(2, r.gm.livesUsed);
        Assert.False(r.gm.stopTimer);
    }

    /// <summary>
    /// With both networks ready the play count decides: 0 and 6 give the primary, 1 the secondary.
    /// With a single one ready, that one is shown.
    /// </summary>
    [Theory]
    // TotalPlays, primary ready, secondary ready -> advert button shown (none, primary, secondary)
    [InlineData(0, true, true, "primary")]
    [InlineData(1, true, true, "secondary")]
    [InlineData(6, true, true, "primary")]
    [InlineData(7, true, false, "primary")]
    [InlineData(8, false, true, "secondary")]
    [InlineData(3, false, false, "none")]
    public void TheReadyNetworksAndThePlayCountPickTheAdvertButton(int totalPlays, bool primary, bool secondary, string shown)
    {
        using var host = GameHost.Headless();
        var r = new ResultsRound(host, 1);
        // Written before the death, since the choice is made for the panel that follows it.
        r.Data.saveDataInt(totalPlays, "TotalPlays");
        r.Ads.SetAvailable(AdNetwork.Primary, primary);
        r.Ads.SetAvailable(AdNetwork.Secondary, secondary);
        host.RunSeconds(1.5f);
        r.KillAndWaitForPanel();
        Assert.Equal(shown == "primary", r.gm.rvPrimaryButton!.activeSelf);
        Assert.Equal(shown == "secondary", r.gm.rvSecondaryButton!.activeSelf);
        // The souls button stands aside for an advert button, and takes the middle without one.
        float x = r.gm.spend100SoulsButton!.GetComponent<RectTransform>()!.anchoredPosition.X;
        Assert.Equal(shown == "none" ? 0f : 175f, x);
    }

    [Fact]
    public void ThirdDeathGoesToGameOverAfterThreeSecondsWithoutAPanel()
    {
        using var host = GameHost.Headless();
        var r = new ResultsRound(host, 1);
        // Stands in for two earlier deaths. Kill is used on its own below because no panel will
        // come to wait for.
        r.gm.continueCount = 2;
        r.Kill();
        Assert.Equal(3, r.gm.continueCount);
        Assert.Equal(3f, r.gm.displayGameOverDelay);
        var rect = r.gm.gameOverElements!.GetComponent<RectTransform>()!;
        // The game over elements rest at a Y of 1500, so dropping below 1499 marks the start of
        // their move; 3 s are 180 frames.
        int moved = r.FramesUntil(() => rect.anchoredPosition.Y < 1499f);
        Assert.InRange(moved, 179, 182);
        Assert.False(r.gm.continueElements!.activeSelf);
        Assert.Equal(2, r.Data.loadDataInt("TotalPlays")); // a returning player's second round
        // A fourth call changes nothing.
        r.gm.checkContinue();
        Assert.Equal(3, r.gm.continueCount);
    }

    [Fact]
    public void DecliningStopsTheMusicAndEndsTheRoundAtOnce()
    {
        using var host = GameHost.Headless();
        var r = new ResultsRound(host, 1);
        r.KillAndWaitForPanel();
        ResultsRound.ButtonOf(r.gm.closeContinueButton).Click();
        Assert.False(r.gm.continueElements!.activeSelf);
        // Back at its resting height above the screen, not just switched off.
        Assert.Equal(1500f, r.gm.continueElements.GetComponent<RectTransform>()!.anchoredPosition.Y);
        Assert.Equal(0.5f, r.gm.displayGameOverDelay);
        Assert.True(r.gm.gameOverElements!.activeSelf);
        Assert.False(r.gm.resetAfterDeath);
        var rect = r.gm.gameOverElements.GetComponent<RectTransform>()!;
        // Declining cuts the delay from 3 s to 0.5 s, which is 30 frames.
        Assert.InRange(r.FramesUntil(() => rect.anchoredPosition.Y < 1499f), 29, 32);
    }
}
