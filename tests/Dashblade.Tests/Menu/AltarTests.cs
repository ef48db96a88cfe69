/*
 * Checks which parts of the altar show for a given saved progress, and how they change when a
 * level is loaded or a scroll opened. Each test makes a seeded headless host and then calls
 * MenuFixture.Load, in most cases with a callback that writes the save the menu is to show.
 * MenuScene.Last and DataManager.instance are static and belong to the menu just loaded, so they
 * are read only after Load.
 */
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Game.Menu;
using Dashblade.Game.Persistence;
using Dashblade.Game.Scenes;

namespace Dashblade.Tests.Menu;

public class AltarTests
{
    /// <summary>
    /// A missing object counts as hidden, so a False check also passes on null. Only the object's
    /// own flag is read, not whether its parents are active.
    /// </summary>
    static bool Shown(GameObject? go) => go != null && go.activeSelf;

    [Theory]
    [InlineData(new[] { 1, 2, 3 })]
    [InlineData(new[] { 5 })]          // rows never chain: trial 5 alone opens orb 6
    [InlineData(new[] { 9 })]
    [InlineData(new int[0])]
    public void Altar_shows_each_row_by_its_own_trial(int[] passed)
    {
        using var host = GameHost.Headless(seed: 1);
        var menu = MenuFixture.Load(host, d => MenuFixture.PassTrials(d, passed));
        var refs = MenuScene.Last!;
        Assert.True(Shown(menu.levelOrb1));
        // Trial n opens symbol n, connector n and orb n + 1. The arrays count from 0, so for trial
        // 5 these are symbols[4], connectors[4] and levelOrbs[5], which is orb 6. Orb 1 is checked
        // apart because it shows even with no trial passed.
        for (int n = 1; n <= 8; n++)
        {
            bool p = passed.Contains(n);
            Assert.Equal(p, Shown(refs.symbols[n - 1]));
            Assert.Equal(p, Shown(refs.levelOrbs[n]));
            Assert.Equal(p, Shown(refs.connectors[n - 1]));
        }
        // Trial 9 has no next orb; it opens the endless button, the final connectors and lbButton
        // instead.
        bool p9 = passed.Contains(9);
        Assert.Equal(p9, Shown(menu.symbol9));
        Assert.Equal(p9, Shown(menu.endlessButton));
        Assert.Equal(p9, Shown(menu.finalConnectors));
        Assert.Equal(p9, Shown(menu.lbButton));
    }

    /// <summary>
    /// Checks the same rule through the menu's named fields, which the loop over the scene's arrays
    /// mostly leaves out.
    /// </summary>
    [Fact]
    public void Trials_1_to_3_passed_open_orbs_1_to_4_and_nothing_beyond()
    {
        using var host = GameHost.Headless(seed: 1);
        var menu = MenuFixture.Load(host, d => MenuFixture.PassTrials(d, 1, 2, 3));
        Assert.All(new[] { menu.levelOrb1, menu.levelOrb2, menu.levelOrb3, menu.levelOrb4 }, o => Assert.True(Shown(o)));
        Assert.All(new[] { menu.connector1, menu.connector2, menu.connector3, menu.symbol1, menu.symbol2, menu.symbol3 }, o => Assert.True(Shown(o)));
        Assert.False(Shown(menu.levelOrb5));
        Assert.False(Shown(menu.symbol4));
        Assert.False(Shown(menu.endlessButton));
    }

    /// <summary>
    /// Progress is saved from 0 to 100 and shown as a fill from 0 to 1, so 55.5 gives 0.555. The
    /// shell stays on for anything short of 100.
    /// </summary>
    [Theory]
    [InlineData(55.5f, 0.555f, true)]
    [InlineData(100f, 1f, false)]
    [InlineData(0f, 0f, true)]
    public void Orb_fill_follows_progress_and_the_shell_goes_only_when_full(float progress, float fill, bool shell)
    {
        using var host = GameHost.Headless(seed: 1);
        var menu = MenuFixture.Load(host, d =>
        {
            // Orb 4 shows only once trial 3 is passed.
            MenuFixture.PassTrials(d, 3);
            d.saveDataFloat(progress, "LevelProgress4");
        });
        host.RunFrames(2);
        var orb = menu.levelOrb4!.GetComponent<LevelOrb>()!;
        Assert.Equal(fill, orb.orbMaterial!.GetFloat("_Fill"), 4);
        Assert.Equal(fill, orb.orbFillRate, 4);
        Assert.Equal(shell, orb.blackOrb!.activeSelf);
    }

    [Fact]
    public void A_refreshed_orb_shows_its_shell_again_when_the_progress_drops()
    {
        using var host = GameHost.Headless(seed: 1);
        var menu = MenuFixture.Load(host, d => d.saveDataFloat(100f, "LevelProgress1"));
        host.RunFrames(2);
        var orb = menu.levelOrb1!.GetComponent<LevelOrb>()!;
        Assert.False(orb.blackOrb!.activeSelf);
        // Saving alone is not expected to change the orb; refreshOrb makes it read the progress
        // again, and it must also turn the hidden shell back on.
        DataManager.instance!.saveDataFloat(40f, "LevelProgress1");
        orb.refreshOrb();
        host.RunFrames(1);
        Assert.True(orb.blackOrb.activeSelf);
        Assert.Equal(0.4f, orb.orbFillRate, 4);
    }

    [Theory]
    [InlineData("GameLevel4", 4)]
    [InlineData("GameLevel10", 10)]
    [InlineData("Shrine", 7)]     // an unknown name keeps the level it had
    public void LoadLevelByName_picks_the_level_and_clears_the_altar(string name, int level)
    {
        using var host = GameHost.Headless(seed: 1);
        // With all nine trials passed everything is open beforehand, so whatever is hidden
        // afterwards was hidden by the call.
        var menu = MenuFixture.Load(host, d => MenuFixture.PassTrials(d, 1, 2, 3, 4, 5, 6, 7, 8, 9), returning: true);
        DataManager.instance!.currentLevel = 7;
        menu.loadLevelByName(name);

        Assert.Equal(level, DataManager.instance.currentLevel);
        var orbs = MenuScene.Last!.levelOrbs;
        for (int i = 0; i < 9; i++)
        {
            // A numbered level keeps only its own orb, so GameLevel4 leaves orbs[3]. GameLevel10
            // has no orb and keeps the endless button, while an unknown name hides neither the
            // orbs nor that button.
            bool expected = name switch { "GameLevel4" => i == 3, "GameLevel10" => false, _ => true };
            Assert.Equal(expected, Shown(orbs[i]));
        }
        Assert.Equal(name != "GameLevel4", Shown(menu.endlessButton));
        Assert.All(MenuScene.Last.levelTexts, t => Assert.False(Shown(t)));
        Assert.All(MenuScene.Last.connectors, c => Assert.False(Shown(c)));
        Assert.All(MenuScene.Last.symbols, s => Assert.False(Shown(s)));
        Assert.False(Shown(menu.finalConnectors));
        Assert.False(Shown(menu.backButton));
        Assert.True(menu.showingSomething);
        Assert.True(Shown(menu.ninja));
        // The load runs as a sequence named after its method, so renaming the method or the key
        // has to be done together.
        Assert.True(menu.IsSequenceRunning(nameof(GameManagerMenu.AsynchronousLoad)));
    }

    [Fact]
    public void A_symbol_opens_its_scroll_over_the_dimmed_screen_and_closeScroll_restores_the_altar()
    {
        using var host = GameHost.Headless(seed: 1);
        var menu = MenuFixture.Load(host, d => MenuFixture.PassTrials(d, 1, 2), returning: true);
        // Waits until the altar has settled, because taps are ignored while showingSomething is
        // set.
        host.RunSeconds(3.2f);
        Assert.False(menu.showingSomething);

        menu.symbol2!.GetComponent<SymbolClick>()!.OnMouseDown();
        Assert.True(menu.showingSomething);
        Assert.True(Shown(menu.scroll2));
        Assert.False(Shown(menu.scroll1));
        Assert.True(Shown(menu.blackLayer));
        Assert.Equal(0.8f, menu.blackLayer!.GetComponent<Dashblade.Engine.UI.Image>()!.color.a, 4);
        Assert.False(Shown(menu.backButton));
        Assert.True(Log.Contains("Symbol Clicked!"));

        // While the scroll is open the orbs and the other symbols ignore taps.
        menu.levelOrb1!.GetComponent<LevelOrb>()!.OnMouseDown();
        // The ignored tap is seen by the missing log line, so the text must match the one the orb
        // writes when it does react.
        Assert.False(Log.Contains("Box Clicked!"));

        menu.closeScroll();
        Assert.False(menu.showingSomething);
        Assert.False(Shown(menu.blackLayer));
        Assert.False(Shown(menu.scroll2));
        Assert.True(Shown(menu.backButton));
    }
}
