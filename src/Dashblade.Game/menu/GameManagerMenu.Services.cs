using System.Collections;
using Dashblade.Engine.Core;
using Dashblade.Engine.Sequences;
using Dashblade.Engine.UI;
using Dashblade.Game.Audio;
using Dashblade.Game.Platform;

namespace Dashblade.Game.Menu;

// The game service's achievements and leaderboard, the store and social pages, screen recording, and the back key.
public sealed partial class GameManagerMenu
{
    /// <summary>The store and social pages (https only, from the data folder's links file); null hides the button.</summary>
    public string? storePageUrl, socialPageUrl;

    Action<bool, bool>? onCaptureCapabilities, onCaptureState;

    /// <summary>The achievements button: the service's screen, or the sign-in when it is not ready.</summary>
    public void showAchievements()
    {
        var service = GameService.Instance;
        if (service == null) return;
        if (service.IsInitialized) service.ShowAchievements();
        else service.Initialize();
    }

    /// <summary>The game's page in the store, opened in the system's browser.</summary>
    public void openAppStore() => openPage(storePageUrl);

    /// <summary>The game's page on the social network, opened in the system's browser.</summary>
    public void openTwitter() => openPage(socialPageUrl);

    static void openPage(string? url)
    {
        // The address is only ever the configured one, checked again here: never one built from other input.
        if (!LinkSettings.IsWebAddress(url)) return;
        Application.OpenURL(url!);
    }

    // ---- screen recording ----

    /// <summary>Asks the service about recording (its answers set the two flags later) and shows or hides the
    /// start button by the flags as they stand.</summary>
    partial void refreshRecButtonNow()
    {
        var service = GameService.Instance;
        if (service != null)
        {
            onCaptureCapabilities ??= (ok, available) => isRecordingAvailable = ok && available;
            onCaptureState ??= (ok, recording) => isRecording = ok && recording;
            service.GetVideoCaptureCapabilities(onCaptureCapabilities);
            service.GetVideoCaptureState(onCaptureState);
        }
        bool shown = startRecButton != null && startRecButton.activeSelf;
        // The desktop can stop its own recording from here too (F9 does it anywhere).
        bool stopShown = isRecordingAvailable && isRecording;
        if (stopRecButton != null && stopRecButton.activeSelf != stopShown) stopRecButton.SetActive(stopShown);
        if (isRecordingAvailable && isRecording)
        {
            if (shown) startRecButton!.SetActive(false);
            if (!didMusicReset)
            {
                StartSequence(nameof(resetMusicAfterRec), resetMusicAfterRec());
                didMusicReset = true;
            }
        }
        else if (isRecordingAvailable) { if (!shown) startRecButton?.SetActive(true); }
        else if (shown) startRecButton!.SetActive(false);
    }

    /// <summary>A recording has begun: the menu's music and ambience start again a second later, so the
    /// recording hears them from their start.</summary>
    public IEnumerator resetMusicAfterRec()
    {
        var sound = SoundManager.Instance;
        sound?.StopMusic();
        sound?.StopAmbientSound();
        yield return Wait.Seconds(1f);
        sound?.PlayMusic(sound.menuMusic);
        sound?.PlayAmbientSound(sound.menuAmbientSound);
        sound?.resetSoundLevels(true);
    }

    public void startRecording() => GameService.Instance?.ShowVideoCaptureOverlay();

    public void stopRecording()
    {
        if (ScreenRecording.Recording) ScreenRecording.Recorder!.Stop();
        isRecording = false;
        didMusicReset = false;
        refreshRecButtonNow();
    }

    // ---- the back key ----

    /// <summary>The quit question the back key asked at the start view; null when none is waiting.</summary>
    internal NativeAlert? quitAlert;

    /// <summary>Escape in the menu: it closes the open panel or scroll, goes back from the altar to the start view,
    /// or, at the start view itself, asks whether to quit the game.</summary>
    public void backKeyPressed()
    {
        if (settingsElements != null && settingsElements.activeSelf) { PlayMenuButton(); closeSettings(); return; }
        if (shopElements != null && shopElements.activeSelf)
        {
            if (shopCloseButton?.GetComponent<Button>() is { interactable: true }) { PlayMenuButton(); closeShop(); }
            return;
        }
        for (int i = 0; i < scrolls.Length; i++)
            if (scrolls[i] != null && scrolls[i]!.activeSelf) { PlayMenuButton(); closeScroll(); return; }
        if (backButton != null && backButton.activeSelf && !showingSomething && !isLoading) { PlayMenuButton(); moveCamToStart(); return; }
        if (mainMenuButtons != null && mainMenuButtons.activeSelf && !showingSomething && !isLoading) askToQuit();
    }

    /// <summary>At the top of the menu the back key leaves the game, after a question (the game's own dialog).</summary>
    void askToQuit()
    {
        if (quitAlert != null && quitAlert.answer < 0) return;
        PlayMenuButton();
        var a = NativeAlerts.ShowTwoButtonAlert("Quit Game", "Are you sure you want to quit?", "Yes", "No");
        quitAlert = a;
        if (a != null) a.onComplete += OnQuitAlertCompleteHandler;
    }

    /// <summary>"Yes" closes the window; anything else leaves the menu as it was.</summary>
    public void OnQuitAlertCompleteHandler(int buttonIndex)
    {
        quitAlert = null;
        if (instance != this || gameObject.isDestroyed) return;
        if (buttonIndex == 0) Application.Quit();
    }
}
