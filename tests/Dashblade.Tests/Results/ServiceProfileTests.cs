using Dashblade.Engine.Hosting;
using Dashblade.Game.Launch;
using Dashblade.Game.Platform;

namespace Dashblade.Tests.Results;

/// <summary>Offline (the desktop's default) has no advert network, no store and no rating prompt: the rules'
/// own not-ready paths hide what they would offer. The stand-ins show them.</summary>
public class ServiceProfileTests
{
    [Theory]
    [InlineData(ServiceProfile.Offline)]
    [InlineData(ServiceProfile.StandIn)]
    public void TheProfileDecidesWhatTheContinueAndResultsPanelsOffer(ServiceProfile profile)
    {
        var before = LaunchOptions.Current.Services;
        LaunchOptions.Current.Services = profile;
        try
        {
            bool standIn = profile == ServiceProfile.StandIn;
            using var host = GameHost.Headless();
            var r = new ResultsRound(host, 1);
            r.Souls = 250;
            host.RunSeconds(1.5f); // the advert stand-in is ready a second after its load
            r.KillAndWaitForPanel();
            Assert.Equal(standIn, r.gm.rvPrimaryButton!.activeSelf || r.gm.rvSecondaryButton!.activeSelf);
            Assert.True(ResultsRound.Clickable(r.gm.spend100SoulsButton));

            ResultsRound.ButtonOf(r.gm.openShopButton).Click();
            host.RunFrames(2);
            Assert.Equal(standIn, ResultsRound.Clickable(r.gm.iapButton1000));
            ResultsRound.ButtonOf(r.gm.shopCloseButton).Click();
            host.RunFrames(2);

            r.gm.soulsCollectedCount = 60; // in the doubled-souls offer's range
            ResultsRound.ButtonOf(r.gm.closeContinueButton).Click();
            host.RunSeconds(3.5f);
            Assert.Equal(standIn, r.gm.doubleSoulsPrimary!.activeSelf || r.gm.doubleSoulsSecondary!.activeSelf);
            Assert.Equal(standIn, RatingPrompt.Instance is LocalRatingPrompt { Visible: true });
            Assert.True(ResultsRound.Clickable(r.gm.resetButtonGameOverMenu));
        }
        finally { LaunchOptions.Current.Services = before; }
    }
}
