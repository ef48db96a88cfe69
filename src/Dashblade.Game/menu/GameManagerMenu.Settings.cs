using Dashblade.Engine.Core;
using Dashblade.Engine.UI;
using Dashblade.Game.Audio;
using Dashblade.Game.Persistence;
using Dashblade.Game.Platform;

namespace Dashblade.Game.Menu;

// The settings panel: the two volumes, blood on or off, the version, and deleting all data.
public sealed partial class GameManagerMenu
{
    /// <summary>How dark the screen is behind an open panel.</summary>
    public const float PanelDim = 0.65f;

    /// <summary>The settings button: the start view gives way to the panel, showing the saved settings.</summary>
    public void showSettings()
    {
        hideStartView();
        settingsElements?.SetActive(true);
        showSavedSettings();
        if (versionLabel != null) versionLabel.text = "V " + Application.version;
        dimBehindPanel();
    }

    /// <summary>Either slider moved: the volumes follow at once (nothing is saved until the panel closes).</summary>
    public void changeSoundLevel()
    {
        SoundManager.Instance?.adjustVolumes(soundSlider?.value ?? 1f, musicSlider?.value ?? 0.9f, true);
    }

    /// <summary>The panel's close button: what the panel shows is saved and heard.</summary>
    public void closeSettings()
    {
        var data = DataManager.instance;
        float sound = soundSlider?.value ?? 1f, music = musicSlider?.value ?? 0.9f;
        if (data != null)
        {
            data.saveDataFloat(sound, "SoundLevel");
            data.saveDataFloat(music, "MusicLevel");
            data.saveDataBool(!(bloodToggle?.isOn ?? true), "BloodOff");
        }
        saveComforts();
        SoundManager.Instance?.adjustVolumes(sound, music, true);
        settingsElements?.SetActive(false);
        showStartView();
        undim();
    }

    /// <summary>The delete button asks first.</summary>
    public void deleteAllData()
    {
        var a = NativeAlerts.ShowTwoButtonAlert("Delete All Data", "Are you sure you want to delete all data from device and cloud?", "Yes", "No");
        if (a != null) a.onComplete += OnAlertCompleteHandler;
    }

    /// <summary>"Yes" on the delete dialog: every saved value back to its default, the cloud copy replaced with
    /// them when the service is ready, and the altar shows only the first trial.</summary>
    public void OnAlertCompleteHandler(int buttonIndex)
    {
        if (instance != this || gameObject.isDestroyed || buttonIndex != 0) return;
        var data = DataManager.instance;
        if (data == null) return;
        data.resetAllData();
        if (GameService.IsInitialized) data.OpenSavedGameToWrite(GameService.SavedGameName);
        refreshAltar();
        // The panel is still open: it shows, plays and will save the reset settings, not the old ones.
        if (settingsElements != null && settingsElements.activeSelf)
        {
            showSavedSettings();
            SoundManager.Instance?.resetSoundLevels(true);
        }
    }

    void showSavedSettings()
    {
        var data = DataManager.instance;
        if (data == null) return;
        soundSlider?.SetValueWithoutNotify(data.loadDataFloat("SoundLevel"));
        musicSlider?.SetValueWithoutNotify(data.loadDataFloat("MusicLevel"));
        bloodToggle?.SetIsOnWithoutNotify(!data.loadDataBool("BloodOff"));
        cameraShakeToggle?.SetIsOnWithoutNotify(PlayerSettings.Current.cameraShake);
        reducedFlashesToggle?.SetIsOnWithoutNotify(PlayerSettings.Current.reducedFlashes);
    }

    /// <summary>The desktop's comforts on the settings panel (they live in settings.json, beside the save).</summary>
    public Toggle? cameraShakeToggle, reducedFlashesToggle;

    void saveComforts()
    {
        var s = PlayerSettings.Current;
        bool shake = cameraShakeToggle?.isOn ?? s.cameraShake, calm = reducedFlashesToggle?.isOn ?? s.reducedFlashes;
        if (shake == s.cameraShake && calm == s.reducedFlashes) return;
        s.cameraShake = shake;
        s.reducedFlashes = calm;
        s.Save(Application.persistentDataPath);
    }

    // ---- the start view and the dimming layer behind a panel ----

    void hideStartView()
    {
        mainMenuButtons?.SetActive(false);
        title1?.SetActive(false);
        title2?.SetActive(false);
    }

    void showStartView()
    {
        mainMenuButtons?.SetActive(true);
        title1?.SetActive(true);
        title2?.SetActive(true);
    }

    void dimBehindPanel()
    {
        var img = BlackImage;
        if (img != null) Dashblade.Engine.Tweening.Tweens.Kill(img);
        blackLayer?.SetActive(true);
        SetBlackAlpha(PanelDim);
    }

    void undim()
    {
        var img = BlackImage;
        if (img != null) Dashblade.Engine.Tweening.Tweens.Kill(img);
        SetBlackAlpha(0f);
        blackLayer?.SetActive(false);
    }
}
