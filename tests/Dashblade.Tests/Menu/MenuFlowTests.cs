/*
 * Drives the menu on a headless host by taps, button clicks and direct handler calls, and checks
 * which view, scene and level result. Most tests build the menu through MenuFixture.Load, then
 * step frames, because input, camera glides and scene changes work themselves out as frames run.
 * With `returning: true` the menu opens on the altar and 3.2 seconds outlast its fade; otherwise
 * 11.2 seconds outlast the loading screen. The log, the managers and the active scene are static
 * state, so a logged message proves something only if the log was cleared before the step under
 * test.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.Scenes;
using Dashblade.Engine.UI;
using Dashblade.Game.Menu;
using Dashblade.Game.Persistence;
using Dashblade.Game.Platform;
using Dashblade.Game.Round;
using Dashblade.Game.Scenes;

namespace Dashblade.Tests.Menu;

/// <summary>The menu as a player uses it: taps on the overlay and on the room's objects, into a level and back.</summary>
public class MenuFlowTests
{
    /// <summary>
    /// Projects through the main camera as it stands at this moment, so take the point after a
    /// glide has ended; one taken earlier would miss the object.
    /// </summary>
    static Vector2 OnScreen(GameObject go) => Camera.main!.WorldToScreen(go.transform.position);

    [Fact]
    public void Play_then_orb_1_glides_to_the_altar_and_lands_in_trial_1_after_the_transition()
    {
        using var host = GameHost.Headless(seed: 1);
        var menu = MenuFixture.Load(host);
        host.RunSeconds(11.2f);

        host.Input!.Tap(MenuFixture.Centre(MenuScene.Last!.playButton!.gameObject));
        // The extra 0.2 s lets the glide end, so that the back button is up and showingSomething
        // has dropped before the orb is tapped.
        host.RunSeconds(menu.transitionTime + 0.2f);
        Assert.True(menu.backButton!.activeSelf);
        Assert.False(menu.showingSomething);

        // Both counters are advanced inside the RunUntil predicate; loadComplete stays -1 until
        // the message first appears and then keeps that frame.
        int frame = 0, loadComplete = -1;
        host.Input.Tap(OnScreen(menu.levelOrb1!));
        Assert.True(host.RunUntil(() =>
        {
            frame++;
            if (loadComplete < 0 && Log.Contains("LOAD COMPLETE!")) loadComplete = frame;
            return SceneManager.activeSceneName == SceneCatalog.GameLevel;
        }, 60 * 10));
        Assert.True(Log.Contains("Box Clicked!"));
        // Guards the subtraction that follows, which would mean nothing with -1. Two transitions
        // of 1.5 s are 180 frames at 60 a second, so 178 to 186 frames are accepted.
        Assert.True(loadComplete > 0);
        // The teleport, the rise and the glitch take two transition times once the level is ready.
        Assert.InRange(frame - loadComplete, MenuFixture.Seconds(2 * 1.5f) - 2, MenuFixture.Seconds(2 * 1.5f) + 6);

        // RunUntil stops as soon as the scene name changes; one more frame runs before the level's
        // own state is read.
        host.RunFrames(1);
        Assert.Equal(1, GameManager.instance!.currentLevel);
        Assert.Equal(1, DataManager.instance!.currentLevel);
        Assert.Equal(0, World.FaultCount);
    }

    [Fact]
    public void The_transition_raises_the_camera_and_tears_the_view_before_the_level_takes_over()
    {
        using var host = GameHost.Headless(seed: 1);
        var menu = MenuFixture.Load(host, returning: true);
        host.RunSeconds(3.2f);
        var glitch = menu.cameraTransition!;
        // Calls the orb's handler directly, so this test doesn't depend on where the orb lies on
        // the screen or on tap routing.
        menu.levelOrb1!.GetComponent<LevelOrb>()!.OnMouseDown();
        Assert.True(menu.levelOrb1.GetComponent<LevelOrb>()!.rotateFrame);
        Assert.True(host.RunUntil(() => Log.Contains("LOAD COMPLETE!"), 30));
        // Stops three quarters into the second of the two transition times: at 1.5 s each that is
        // 1.5 + 1.125 + 0.05 = 2.675 s of 3 s. The rise is complete by then, the glitch is running
        // and the menu is still the active scene.
        host.RunSeconds(menu.transitionTime + menu.transitionTime * 0.75f + 0.05f);
        Assert.Equal(GameManagerMenu.TransitionRiseHeight, menu.theCamera!.transform.position.Y, 2);
        Assert.True(glitch.running);
        Assert.True(glitch.progress > 0.1f);
        Assert.Equal(SceneCatalog.Menu, SceneManager.activeSceneName);
    }

    [Fact]
    public void A_tap_on_the_overlay_never_reaches_the_room()
    {
        using var host = GameHost.Headless(seed: 1);
        // Trial 1 has to be passed, because symbol 1 is shown only for a passed trial and its
        // scroll is what covers the altar here.
        var menu = MenuFixture.Load(host, d => MenuFixture.PassTrials(d, 1), returning: true);
        host.RunSeconds(3.2f);
        var router = World.FindBehaviour<MenuTapRouter>()!;

        // An open scroll covers the altar; a tap where orb 1 is lands on the paper or the dimming layer.
        menu.symbol1!.GetComponent<SymbolClick>()!.OnMouseDown();
        host.Input!.Tap(OnScreen(menu.levelOrb1!));
        host.RunFrames(3);
        Assert.Null(router.lastHit);
        Assert.False(Log.Contains("Box Clicked!"));

        // Closed again, the same tap reaches the orb through its collider.
        menu.closeScroll();
        // Symbol 1 is both the target of the tap and the expected hit; scroll 1 being open again
        // shows that its handler ran too.
        host.Input.Tap(OnScreen(menu.symbol1));
        host.RunFrames(3);
        Assert.Same(menu.symbol1, router.lastHit);
        Assert.True(Log.Contains("Symbol Clicked!"));
        Assert.True(menu.scroll1!.activeSelf);
    }

    [Fact]
    public void The_endless_orb_starts_level_10()
    {
        using var host = GameHost.Headless(seed: 1);
        // Only trial 9 is stored as passed, which is enough for the endless orb to take the tap.
        MenuFixture.Load(host, d => MenuFixture.PassTrials(d, 9), returning: true);
        host.RunSeconds(3.2f);
        host.Input!.Tap(OnScreen(GameManagerMenu.instance!.endlessButton!));
        Assert.True(host.RunUntil(() => SceneManager.activeSceneName == SceneCatalog.GameLevel, 60 * 10));
        host.RunFrames(1);
        // The nine trials use levels 1 to 9, so the endless mode is level 10.
        Assert.Equal(10, GameManager.instance!.currentLevel);
    }

    [Fact]
    public void Back_to_the_menu_after_a_game_over_ends_on_the_altar()
    {
        using var host = GameHost.Headless(seed: 1);
        Log.Clear();
        var gm = Round.RoundFixture.Load(host, 2, safeNinja: false);
        gm.spawnInterval = int.MaxValue;
        host.RunSeconds(2f);

        // The ninja falls, the player declines the continue, the game-over panel comes.
        var ninja = gm.ninja!;
        // Running sequences are stopped and the invulnerability is cleared before the hit, so that
        // one damage against one health brings the ninja down.
        ninja.StopAllSequences();
        ninja.invulnerableAfterHit = false;
        ninja.health = 1;
        ninja.TakeDamage(1);
        // The button may not exist yet while the predicate is polled, hence the null test before
        // activeInHierarchy. The limit is 360 frames, or 6 s.
        Assert.True(host.RunUntil(() => gm.closeContinueButton != null && gm.closeContinueButton.activeInHierarchy, 60 * 6));
        host.RunSeconds(1.2f);
        gm.closeContinueButton!.GetComponent<Button>()!.Click();
        Assert.True(host.RunUntil(() => gm.backButtonGameOverMenu != null && gm.backButtonGameOverMenu.activeInHierarchy, 60 * 10));
        host.RunSeconds(1f);

        gm.backButtonGameOverMenu!.GetComponent<Button>()!.Click();
        // The click sets this flag to tell the next menu where to open. The menu clears it once it
        // has used it, as checked further down, so a later start doesn't land on the altar by
        // mistake.
        Assert.True(DataManager.instance!.startMenuAtLevelSelect);
        Assert.True(host.RunUntil(() => SceneManager.activeSceneName == SceneCatalog.Menu, 30));
        host.RunFrames(1);

        var menu = GameManagerMenu.instance!;
        Assert.False(menu.loadingElements!.activeSelf);
        Assert.True(menu.backButton!.activeSelf);
        Assert.True(Vector3.Distance(menu.camLevelSelectPos, menu.theCamera!.transform.position) < 1e-3f);
        Assert.False(DataManager.instance.startMenuAtLevelSelect);
        host.RunSeconds(3.2f);
        Assert.False(menu.blackLayer!.activeSelf);
        Assert.False(menu.showingSomething);
        Assert.Equal(0, World.FaultCount);
    }

    [Fact]
    public void QuitGameConfirmed_leaves_a_paused_round_for_the_altar()
    {
        using var host = GameHost.Headless(seed: 1);
        Log.Clear();
        host.LoadScene("GameLevel", level: 1);
        host.RunFrames(30);
        // With the time scale at zero, scaled time stands still, so leaving the round must not
        // depend on it; the menu has 30 frames to arrive.
        Time.timeScale = 0f;
        GameManager.instance!.quitGameConfirmed();
        Assert.True(host.RunUntil(() => SceneManager.activeSceneName == SceneCatalog.Menu, 30));
        host.RunFrames(1);
        // The scale is static and outlives the scene change; left at zero it would freeze the
        // menu's scaled timing as well.
        Assert.Equal(1f, Time.timeScale);
        Assert.True(GameManagerMenu.instance!.backButton!.activeSelf);
        Assert.True(Log.Contains("LOAD COMPLETE!"));
    }
}
