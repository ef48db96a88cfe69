/*
 * Checks the loading screen: how long the bar runs, how its number counts, and the sayings shown
 * meanwhile. The menu is loaded through MenuFixture under a headless host, and time passes only as
 * the tests step frames, so the end of the loading can be pinned to within a few frames.
 */
using System.Text.RegularExpressions;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.UI;
using Dashblade.Game.Menu;

namespace Dashblade.Tests.Menu;

public class LoadingScreenTests
{
    [Theory]
    [InlineData(0, 10f)]   // a first start shows the sayings longer
    [InlineData(3, 7f)]
    public void The_bar_fills_for_the_loading_time_and_ends_at_exactly_100(int totalPlays, float seconds)
    {
        using var host = GameHost.Headless(seed: 1);
        var menu = MenuFixture.Load(host, d => d.saveDataInt(totalPlays, "TotalPlays"));
        Assert.True(menu.loadingElements!.activeSelf);
        Assert.True(menu.quoteObject!.activeSelf);
        Assert.True(menu.blackLayer!.activeSelf);

        float highest = 0f;
        // The loop counts from 1, so it stops four frames short of the loading time, where the bar
        // must still be below 100. The six frames after those checks then cross the end.
        int frames = MenuFixture.Seconds(seconds) - 3;
        for (int i = 1; i < frames; i++)
        {
            host.RunFrames(1);
            highest = MathF.Max(highest, menu.loadingProgress!.value);
        }
        Assert.True(menu.isLoading);
        Assert.True(menu.loadingElements.activeSelf);
        Assert.InRange(menu.loadingProgress!.value, 95f, 99f);

        host.RunFrames(6);
        Assert.False(menu.isLoading);
        Assert.False(menu.loadingElements.activeSelf);
        Assert.False(menu.quoteObject.activeSelf);
        Assert.False(menu.versionLabelLoading!.activeSelf);
        Assert.Equal(100f, menu.loadingProgress.value);
        Assert.Equal(100, menu.loadingBarNumber);
        // The bar must not overshoot on the way, which the end value alone would not show.
        Assert.True(highest <= 100f);

        // One second of fade, then the start view takes taps.
        Assert.True(menu.blackLayer.activeSelf);
        host.RunSeconds(1.1f);
        Assert.False(menu.blackLayer.activeSelf);
        Assert.True(menu.mainMenuButtons!.activeSelf);
        Assert.False(menu.showingSomething);
    }

    [Fact]
    public void The_version_line_reads_V_and_the_version()
    {
        using var host = GameHost.Headless(seed: 1);
        var menu = MenuFixture.Load(host);
        // Compared with Application.version rather than a fixed text, so a new version needs no
        // change here.
        Assert.Equal("V" + Application.version, menu.versionLabelLoading!.GetComponent<Label>()!.text);
    }

    [Fact]
    public void CountToLoading_counts_in_whole_steps_and_lands_on_its_target()
    {
        using var host = GameHost.Headless(seed: 1);
        var menu = MenuFixture.Load(host, returning: true);
        menu.StartSequence("count", menu.CountToLoading(20, 40, 1f));
        // The first value must be there as soon as the sequence starts, before a frame has run.
        Assert.Equal(20, menu.loadingBarNumber);
        host.RunFrames(30);
        // Halfway is 20 + 20 * 0.5 = 30; 29 is allowed because a whole-number count may lag by one
        // step. Frame 61 is past the full second and must show the target exactly.
        Assert.InRange(menu.loadingBarNumber, 29, 30);
        host.RunFrames(31);
        Assert.Equal(40, menu.loadingBarNumber);
    }

    [Fact]
    public void Every_saying_has_the_form_of_the_table()
    {
        // A saying is a quoted text without lowercase letters or inner quotes, a line break, then
        // a dash and its source, also without lowercase letters.
        var form = new Regex("^\"[^a-z\"]+\"\\n- [^a-z\\n]+$");
        // Adding or removing a saying means changing this count too.
        Assert.Equal(28, MenuQuotes.All.Length);
        Assert.All(MenuQuotes.All, q => Assert.Matches(form, q));
        Assert.Contains("\"FALL SEVEN TIMES AND STAND UP EIGHT.\"\n- JAPANESE PROVERB", MenuQuotes.All);
        Assert.Contains("\"IF THERE IS NO ENEMY WITHIN, THE ENEMY OUTSIDE CAN DO YOU NO HARM.\"\n- AFRICAN PROVERB", MenuQuotes.All);
        Assert.Equal(MenuQuotes.All.Length, MenuQuotes.All.Distinct().Count());
    }

    /// <summary>
    /// Visits alternate between a first start and a return, all under one host, so the random draws
    /// go on from visit to visit. Draws may repeat, hence more than 3 different sayings in 12
    /// visits is enough.
    /// </summary>
    [Fact]
    public void A_saying_is_drawn_at_every_visit_also_on_the_way_back()
    {
        using var host = GameHost.Headless(seed: 5);
        var seen = new HashSet<string>();
        for (int visit = 0; visit < 12; visit++)
        {
            var menu = MenuFixture.Load(host, returning: visit % 2 == 1);
            Assert.Contains(menu.quoteText!.text, MenuQuotes.All);
            seen.Add(menu.quoteText.text);
        }
        Assert.True(seen.Count > 3);
    }
}
