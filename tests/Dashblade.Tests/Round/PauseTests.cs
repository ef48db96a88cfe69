/*
 * Covers pausing from every side: Escape, the pause button, loss of focus, the quit dialog and the
 * built-in player. A pause sets isPaused, puts Time.timeScale to zero and blocks the ninja; a
 * resume undoes this, with control following a few frames later. It is accepted only in a running
 * round, not in the intro or after a death. Volume changes act at once but are stored on resume.
 * Focus and pause messages go through World and take effect without a frame, whereas a key needs
 * one.
 */
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Input;
using Dashblade.Engine.Scenes;
using Dashblade.Engine.UI;
using Dashblade.Game.Audio;
using Dashblade.Game.Persistence;
using Dashblade.Game.Platform;
using Dashblade.Game.Round;
using Dashblade.Game.Scenes;
using Dashblade.Tests.Results;

namespace Dashblade.Tests.Round;

public class PauseTests
{
    static void press(GameHost host, KeyCode key)
    {
        // The key is only queued by this call; the frame that follows lets the game see it, so
        // callers can check the result at once.
        host.Input!.Key(key);
        host.RunFrames(1);
    }

    [Fact]
    public void EscapePausesTheRoundAndStopsTheClockUntilItIsPressedAgain()
    {
        using var host = GameHost.Headless();
        var gm = RoundFixture.Load(host, 1);
        host.RunSeconds(1f);
        Assert.True(gm.pauseButton!.activeSelf);

        press(host, KeyCode.Escape);
        Assert.True(gm.isPaused);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(gm.dontMoveNinja);
        Assert.False(gm.pauseButton.activeSelf);
        Assert.Equal(0.5f, gm.blackLayer!.GetComponent<Image>()!.color.a);
        string clock = gm.timerText!.text;
        int spawned = gm.enemiesCount;
        // Frames still run while the game is paused. Only scaled time stands still, which is why
        // neither the clock nor the spawn count may move.
        host.RunSeconds(3f);
        Assert.Equal(clock, gm.timerText.text);
        Assert.Equal(spawned, gm.enemiesCount);

        press(host, KeyCode.Escape);
        Assert.False(gm.isPaused);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(gm.blackLayer.activeSelf);
        host.RunSeconds(0.5f);
        Assert.NotEqual(clock, gm.timerText.text);
        Assert.Equal(0, World.FaultCount);
    }

    [Fact]
    public void ControlComesBackOnlyAFewFramesAfterTheResume()
    {
        using var host = GameHost.Headless();
        var gm = RoundFixture.Load(host, 1);
        host.RunSeconds(0.5f);
        gm.pauseButton!.GetComponent<Button>()!.Click();
        host.RunSeconds(1f);
        // Resuming clears isPaused at once but leaves dontMoveNinja set for 0.05 s. A change to
        // that delay moves the frame on which the last check turns false.
        gm.unPauseGame();
        host.RunFrames(1);
        Assert.True(gm.dontMoveNinja); // the resume touch itself never steers the ninja
        host.RunFrames(1);
        Assert.True(gm.dontMoveNinja);
        host.RunFrames(1); // 0.05 s is three frames at 60 per second
        Assert.False(gm.dontMoveNinja);
    }

    [Fact]
    public void LosingFocusPausesARunningRoundAndRegainingItDoesNot()
    {
        using var host = GameHost.Headless();
        var gm = RoundFixture.Load(host, 1);
        host.RunSeconds(0.5f);
        // No frame is run before the check, because the message has to pause the round by itself.
        World.SendApplicationFocus(false);
        Assert.True(gm.isPaused);
        World.SendApplicationFocus(true);
        host.RunFrames(5);
        Assert.True(gm.isPaused); // the player resumes by hand
        World.SendApplicationPause(true); // a second report changes nothing
        Assert.True(gm.isPaused);
        gm.unPauseGame();
        // After the resume, the pause message alone must be able to pause again, even though no
        // frame has passed and control has not yet come back.
        World.SendApplicationPause(true);
        Assert.True(gm.isPaused);
    }

    [Fact]
    public void LosingFocusOrPressingEscapeDuringTheIntroDoesNotPauseButTheRunningRoundDoes()
    {
        using var host = GameHost.Headless();
        var gm = RoundFixture.LoadAtIntro(host, 1, returning: true);
        host.RunSeconds(1f); // the camera is on its swing
        Assert.False(gm.gameStarted);
        // All three ways to pause are tried before gameStarted is set, and none may stop the intro
        // or its time.
        World.SendApplicationFocus(false);
        World.SendApplicationPause(true);
        press(host, KeyCode.Escape);
        Assert.False(gm.isPaused);
        Assert.NotEqual(0f, Time.timeScale);

        // Focus is given back before the intro is played out, so that the later loss is a fresh
        // one in a running round and has to pause it.
        World.SendApplicationFocus(true);
        World.SendApplicationPause(false);
        RoundFixture.PlayIntro(host);
        World.SendApplicationFocus(false);
        Assert.True(gm.isPaused);
    }

    [Fact]
    public void LosingFocusWhileDeadOrOnTheContinuePanelDoesNotPause()
    {
        using var host = GameHost.Headless();
        var r = new ResultsRound(host, 1);
        r.Kill();
        // The first check falls within the moments after the death, the second once the continue
        // panel is up, so both stages refuse the pause.
        host.RunFrames(1);
        World.SendApplicationFocus(false);
        Assert.False(r.gm.isPaused);
        host.RunSeconds(4f);
        Assert.True(r.gm.continueElements!.activeSelf);
        World.SendApplicationPause(true);
        press(host, KeyCode.Escape);
        Assert.False(r.gm.isPaused);
        // Time has to keep running here, as a pause would have set the scale to zero.
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void TheSlidersChangeTheVolumesAtOnceAndAreSavedOnlyOnResume()
    {
        using var host = GameHost.Headless();
        var gm = RoundFixture.Load(host, 1);
        var sm = RoundFixture.EnsureSound();
        var data = DataManager.instance!;
        host.RunSeconds(0.5f);
        gm.pauseGame();
        // The sliders must open at the stored levels; these two values are also what the saved
        // data still holds after the sliders have moved.
        Assert.Equal(1f, gm.soundSlider!.value);
        Assert.Equal(0.9f, gm.musicSlider!.value, 4);

        gm.soundSlider.value = 0.25f;
        gm.musicSlider.value = 0.4f;
        Assert.Equal(0.25f, sm.soundEffectAudio!.volume, 4);
        Assert.Equal(0.4f, sm.musicAudio!.volume, 4);
        // The volumes have changed already, but the saved data keeps its old values until
        // unPauseGame writes them.
        Assert.Equal(1f, data.loadDataFloat("SoundLevel"));
        Assert.Equal(0.9f, data.loadDataFloat("MusicLevel"), 4);

        gm.unPauseGame();
        Assert.Equal(0.25f, data.loadDataFloat("SoundLevel"), 4);
        Assert.Equal(0.4f, data.loadDataFloat("MusicLevel"), 4);
        host.RunSeconds(2.2f); // the music fades back in to the new level
        Assert.Equal(0.4f, sm.musicAudio.volume, 2);
    }

    [Fact]
    public void NoOnTheQuitDialogLeavesTheGamePausedAndYesLeavesForTheAltar()
    {
        using var host = GameHost.Headless();
        var gm = RoundFixture.Load(host, 1);
        host.RunSeconds(0.5f);
        gm.pauseGame();
        gm.quitGame();
        var alert = NativeAlerts.Showing!;
        Assert.Equal("Quit Game", alert.title);
        Assert.Equal("Are you sure you want to quit?", alert.message);
        Assert.Equal(new[] { "Yes", "No" }, alert.buttons);
        // This frame lets the overlay pick up the alert and show its layer.
        host.RunFrames(1);
        var dialog = ServiceOverlays.Root!.GetComponent<AlertOverlay>()!;
        Assert.True(dialog.layer!.activeInHierarchy);

        press(host, KeyCode.Escape); // Escape is "No"
        // The answer is the index into the buttons, so 1 stands for "No" and 0 for "Yes".
        Assert.Equal(1, alert.answer);
        Assert.Null(NativeAlerts.Showing);
        Assert.True(gm.isPaused); // and the same press did not resume the round
        Assert.Equal(0f, Time.timeScale);
        host.RunFrames(2);
        Assert.False(dialog.layer.activeInHierarchy);

        // The first alert has been answered and cleared, so this raises a new one, shown by the
        // same overlay object.
        gm.quitGame();
        dialog.button0!.Click(); // "Yes"
        // The flag is checked before the menu has loaded: it must be set when "Yes" is clicked, so
        // that the menu scene finds it.
        Assert.True(DataManager.instance!.startMenuAtLevelSelect);
        Assert.False(gm.pauseElements!.activeSelf);
        Assert.True(host.RunUntil(() => SceneManager.activeSceneName == SceneCatalog.Menu, 120));
        Assert.Equal(0, World.FaultCount);
    }

    [Fact]
    public void TheBuiltInPlayerResumesARoundPausedBehindAnotherWindow()
    {
        using var host = GameHost.Headless();
        var gm = RoundFixture.LoadAtIntro(host, 1, returning: true);
        // Attached before the intro is played, so the built-in player is already at work when
        // focus is lost.
        Dashblade.Game.Launch.Autoplay.Attach(host);
        RoundFixture.PlayIntro(host);
        host.RunSeconds(1f);
        World.SendApplicationFocus(false);
        Assert.True(gm.isPaused);
        // A round paused by lost focus normally waits for the player's hand. With the built-in
        // player attached it has to resume within these 1.5 s, with no focus message sent.
        host.RunSeconds(1.5f);
        Assert.False(gm.isPaused);
        Assert.Equal(1f, Time.timeScale);
    }
}
