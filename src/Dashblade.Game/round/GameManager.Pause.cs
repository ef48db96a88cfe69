using Dashblade.Engine.Core;
using Dashblade.Engine.Tweening;
using Dashblade.Engine.UI;
using Dashblade.Game.Audio;
using Dashblade.Game.Platform;

namespace Dashblade.Game.Round;

// Pausing and resuming a round (the pause button, Escape, and the window losing focus), the volume sliders of
// the pause panel, and the quit dialog.
public sealed partial class GameManager
{
    /// <summary>Seconds after resuming before touches steer the ninja again (the resume press is not a tap).</summary>
    public const float ResumeControlDelay = 0.05f;

    /// <summary>The pause panel is up.</summary>
    public bool isPaused => pauseElements != null && pauseElements.activeSelf;

    /// <summary>The pause button: the music fades out, the world stops, the panel shows the saved volumes.</summary>
    public void pauseGame()
    {
        SoundManager.Instance?.FadeMusicThenPause(0.5f);
        dontMoveNinja = true;
        Time.timeScale = 0f;
        soundSlider?.SetValueWithoutNotify(loadFloat("SoundLevel"));
        musicSlider?.SetValueWithoutNotify(loadFloat("MusicLevel"));
        show(pauseButton, false);
        show(pauseElements, true);
        setBlackLayer(0.5f, true);
    }

    /// <summary>The resume button: the sliders' volumes are kept, the world runs again, the music fades back in
    /// over 2 s, and control returns a moment later.</summary>
    public void unPauseGame()
    {
        float sound = soundSlider?.value ?? loadFloat("SoundLevel");
        float music = musicSlider?.value ?? loadFloat("MusicLevel");
        saveFloat(sound, "SoundLevel");
        saveFloat(music, "MusicLevel");
        var sm = SoundManager.Instance;
        // Music silent until its fade-in.
        sm?.adjustVolumes(sound, 0f, false);
        show(pauseButton, true);
        show(pauseElements, false);
        setBlackLayer(0f, false);
        Time.timeScale = 1f;
        sm?.UnPauseMusic(2f);
        Invoke(nameof(delayedMoveNinja), ResumeControlDelay);
    }

    public void delayedMoveNinja() => dontMoveNinja = false;

    /// <summary>Either slider moved: the volumes follow at once; they are saved only on resume.</summary>
    public void changeSoundLevel()
    {
        SoundManager.Instance?.adjustVolumes(soundSlider?.value ?? 1f, musicSlider?.value ?? 1f, false);
    }

    /// <summary>A button's click sound.</summary>
    public void PlayMenuButton() => SoundManager.Instance?.PlayMenuButton();

    // ---- the window in the background ----

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) pauseWhenLeft();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) pauseWhenLeft();
    }

    /// <summary>A round left running behind another window waits for the player. Only a running clock is paused:
    /// not the intro, a death, the continue panel, the results or the way out to the menu.</summary>
    void pauseWhenLeft()
    {
        if (instance != this || !canPause() || isPaused) return;
        pauseGame();
    }

    /// <summary>The round is running with its clock going: pausing is offered.</summary>
    bool canPause() => gameStarted && !stopTimer && !gameReset && !IsSequenceRunning(nameof(AsynchronousLoad));

    // ---- the back key ----

    /// <summary>Escape in a round: it resumes a paused round, closes the shop when its close button works,
    /// and otherwise pauses whenever the pause button is offered.</summary>
    public void backKeyPressed()
    {
        if (isPaused) { PlayMenuButton(); unPauseGame(); return; }
        if (shopElements != null && shopElements.activeSelf)
        {
            if (shopCloseButton?.GetComponent<Button>() is { interactable: true }) { PlayMenuButton(); closeShop(); }
            return;
        }
        if (pauseButton != null && pauseButton.activeInHierarchy && canPause()) { PlayMenuButton(); pauseGame(); }
    }

    // ---- quitting ----

    /// <summary>The pause panel's quit button asks first.</summary>
    public void quitGame()
    {
        var a = NativeAlerts.ShowTwoButtonAlert("Quit Game", "Are you sure you want to quit?", "Yes", "No");
        alert = a;
        if (a != null) a.onComplete += OnAlertCompleteHandler;
    }

    /// <summary>The quit dialog's answer: "Yes" leaves for the menu; anything else leaves the game paused.</summary>
    public void OnAlertCompleteHandler(int buttonIndex)
    {
        if (instance != this || gameObject.isDestroyed) return;
        if (buttonIndex == 0) quitGameConfirmed();
    }

    void setBlackLayer(float alpha, bool shown)
    {
        var img = blackImage();
        if (img != null) { Tweens.Kill(img); img.color = img.color.WithAlpha(alpha); }
        show(blackLayer, shown);
    }
}
