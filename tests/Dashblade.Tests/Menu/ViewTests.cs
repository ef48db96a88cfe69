/*
 * Checks what the menu shows in its two camera views, start and altar, and when each part appears
 * or goes. The tests load the menu at one of the views, move the camera with moveCamToLevelSelect
 * or moveCamToStart, and read the state at once and again after the transition time. That split
 * matters: some objects change with the call, others only on arrival. showingSomething is expected
 * to be true for as long as a glide or fade runs.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.UI;
using Dashblade.Game.Menu;
using Dashblade.Game.Scenes;

namespace Dashblade.Tests.Menu;

public class ViewTests
{
    /// <summary>
    /// Allows a distance of 0.001, since float positions after a glide needn't match exactly, and
    /// prints both points on failure.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{expected} vs {actual}");

    [Fact]
    public void Returning_from_a_level_opens_on_the_altar_and_fades_in_over_1_plus_2_seconds()
    {
        using var host = GameHost.Headless(seed: 1);
        var menu = MenuFixture.Load(host, returning: true);
        var data = Dashblade.Game.Persistence.DataManager.instance!;

        // The request to open at the altar is used up by the first frame.
        Assert.False(data.startMenuAtLevelSelect);
        Assert.False(menu.loadingElements!.activeSelf);
        Assert.False(menu.quoteObject!.activeSelf);
        Assert.False(menu.versionLabelLoading!.activeSelf);
        Assert.False(menu.mainMenuButtons!.activeSelf);
        Assert.False(menu.title1!.activeSelf);
        Near(menu.camLevelSelectPos, menu.theCamera!.transform.position);
        Assert.True(menu.backButton!.activeSelf);
        Assert.True(menu.levelText1!.activeSelf && menu.levelText10!.activeSelf);
        Assert.True(menu.ninja!.activeSelf);
        Assert.True(menu.showingSomething);

        var black = menu.blackLayer!.GetComponent<Image>()!;
        // Follows the fade by its timeline: black until 1 s, then two seconds of fading. At 2 s an
        // even fade has alpha 1 - (2 - 1) / 2 = 0.5, at 2.9 s the layer is still active, and by
        // 3.1 s it is gone.
        host.RunSeconds(0.95f);
        Assert.Equal(1f, black.color.a, 3);
        host.RunSeconds(1.05f);
        Assert.InRange(black.color.a, 0.2f, 0.8f);
        Assert.True(menu.showingSomething);
        host.RunSeconds(0.9f);
        Assert.True(menu.blackLayer.activeSelf);
        host.RunSeconds(0.2f);
        Assert.False(menu.blackLayer.activeSelf);
        Assert.False(menu.showingSomething);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_tap_hint_shows_on_the_altar_only_to_a_player_who_never_finished_a_round(int totalPlays, bool hint)
    {
        using var host = GameHost.Headless(seed: 1);
        var menu = MenuFixture.Load(host, d => d.saveDataInt(totalPlays, "TotalPlays"));
        host.RunSeconds(12f);
        menu.moveCamToLevelSelect();
        // Set by the call itself, before any frame runs, as is the hiding of the start buttons.
        Assert.True(menu.showingSomething);
        Assert.False(menu.mainMenuButtons!.activeSelf);
        host.RunSeconds(menu.transitionTime + 0.1f);
        Near(menu.camLevelSelectPos, menu.theCamera!.transform.position);
        Assert.Equal(hint, menu.tutorialTap!.activeSelf);
        Assert.True(menu.backButton!.activeSelf);
        Assert.False(menu.showingSomething);

        menu.moveCamToStart();
        // The hint and the back button go when the glide starts, but the start buttons and titles
        // come back only when it has ended.
        Assert.False(menu.tutorialTap.activeSelf);
        Assert.False(menu.backButton.activeSelf);
        host.RunSeconds(menu.transitionTime + 0.1f);
        Near(menu.camStartPos, menu.theCamera.transform.position);
        Assert.True(menu.mainMenuButtons.activeSelf && menu.title1!.activeSelf && menu.title2!.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_trial_9_the_ninja_leaves_the_altar_view_but_stands_in_the_start_view(bool returning)
    {
        using var host = GameHost.Headless(seed: 1);
        var menu = MenuFixture.Load(host, d => d.saveDataFloat(100f, "LevelProgress9"), returning);
        if (!returning)
        {
            host.RunSeconds(8f);
            Assert.True(menu.ninja!.activeSelf);
            menu.moveCamToLevelSelect();
        }
        // Long enough for either way in: the glide from the start view or the fade after a level.
        host.RunSeconds(3.2f);
        Assert.False(menu.ninja!.activeSelf);
        menu.moveCamToStart();
        // The ninja is back as soon as the glide to the start begins, so it is already standing
        // there when the camera arrives.
        Assert.True(menu.ninja.activeSelf);
    }

    [Fact]
    public void Losing_focus_pauses_the_menu_music_and_regaining_it_fades_it_back()
    {
        using var host = GameHost.Headless(seed: 1);
        MenuFixture.Load(host, returning: true);
        host.RunFrames(2);
        var sound = Dashblade.Game.Audio.SoundManager.Instance!;
        Assert.True(sound.isMusicPlaying());
        World.SendApplicationFocus(false);
        // Music and ambience stop within the call, with no frame in between.
        Assert.False(sound.isMusicPlaying());
        Assert.False(sound.isAmbientPlaying());
        World.SendApplicationFocus(true);
        // Leaves a good second for the fade back in before both are expected to play.
        host.RunSeconds(1.1f);
        Assert.True(sound.isMusicPlaying());
        Assert.True(sound.isAmbientPlaying());
    }
}
