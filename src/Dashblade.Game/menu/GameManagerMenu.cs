using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.UI;
using Dashblade.Game.Audio;
using Dashblade.Game.Persistence;
using Dashblade.Game.Platform;

namespace Dashblade.Game.Menu;

/// <summary>The menu's controller: the two camera views, the altar of trial orbs, the symbols and their
/// scrolls, the loading screen and the way into a level, settings, the soul shop and the services. Fields
/// are in their reference order; the altar and the views live in GameManagerMenu.Altar.cs, the loading
/// screen and level transition in GameManagerMenu.Loading.cs, the settings panel and data reset in
/// GameManagerMenu.Settings.cs, the shop in GameManagerMenu.Shop.cs, the services' buttons in
/// GameManagerMenu.Services.cs.</summary>
public sealed partial class GameManagerMenu : Behaviour
{
    public Vector3 camStartPos, camStartRot;
    public Vector3 camLevelSelectPos, camLevelSelectRot;
    public float transitionTime = 1.5f;
    /// <summary>The camera's zoom (orthographic half height) in the start view and at the level select.</summary>
    public float camStartSize = 6f, camLevelSelectSize = 9.5f;
    public Camera? theCamera;
    public GameObject? mainMenuButtons, title1, title2;
    public GameObject? backButton;
    public GameObject? levelText1, levelText2, levelText3, levelText4, levelText5, levelText6, levelText7, levelText8, levelText9, levelText10;
    public GameObject? ninja;
    public GameObject? levelOrb1, levelOrb2, levelOrb3, levelOrb4, levelOrb5, levelOrb6, levelOrb7, levelOrb8, levelOrb9;
    public GameObject? endlessButton;
    public GameObject? connector1, connector2, connector3, connector4, connector5, connector6, connector7, connector8;
    public GameObject? finalConnectors;
    public GameObject? blackLayer;
    public GameObject? tutorialTap;
    public GameObject? scroll1, scroll2, scroll3, scroll4, scroll5, scroll6, scroll7, scroll8, scroll9;
    public GameObject? symbol1, symbol2, symbol3, symbol4, symbol5, symbol6, symbol7, symbol8, symbol9;
    public GameObject? lbButton;
    public bool showingSomething;
    public static GameManagerMenu? instance;

    // The loading screen.
    public GameObject? loadingElements;
    public Slider? loadingProgress;
    public GameObject? versionLabelLoading;
    public bool isLoading;
    public int loadingBarNumber;
    public GameObject? quoteObject;
    public Label? quoteText;

    // Settings, the soul shop and the services (GameManagerMenu.Settings.cs, .Shop.cs, .Services.cs).
    public GameObject? settingsElements;
    public Slider? soundSlider, musicSlider;
    /// <summary>On means blood is shown: the inverse of the saved "BloodOff".</summary>
    public Toggle? bloodToggle;
    public Label? versionLabel;
    public GameObject? shopElements;
    public GameObject? iapButton1000, iapButton2250, iapButton5000, iapButton15000;
    public GameObject? shopCloseButton;
    public Label? soulsNumberShop;
    public GameObject? startRecButton, stopRecButton;
    public bool isRecordingAvailable, isRecording;
    public bool didMusicReset;

    /// <summary>The glitch of the level transition, found on the scene's objects at creation.</summary>
    public CameraTransition? cameraTransition;

    // The scene's groups in trial order, gathered once at set-up (no arrays built per call).
    GameObject?[] levelTexts = Array.Empty<GameObject?>();
    GameObject?[] levelOrbs = Array.Empty<GameObject?>();
    GameObject?[] connectors = Array.Empty<GameObject?>();
    GameObject?[] scrolls = Array.Empty<GameObject?>();
    GameObject?[] symbols = Array.Empty<GameObject?>();

    protected override void Awake()
    {
        Application.UnloadUnusedAssets();
        Application.vSyncCount = 0;
        Application.targetFrameRate = 60;
        if (instance == null) instance = this;
        else if (instance != this) { GameObject.Destroy(gameObject); return; }
        cameraTransition = World.FindBehaviour<CameraTransition>();
        // The tweening library needs no set-up of its own here: its defaults are the engine's.
        GatherGroups();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    void GatherGroups()
    {
        levelTexts = new[] { levelText1, levelText2, levelText3, levelText4, levelText5, levelText6, levelText7, levelText8, levelText9, levelText10 };
        levelOrbs = new[] { levelOrb1, levelOrb2, levelOrb3, levelOrb4, levelOrb5, levelOrb6, levelOrb7, levelOrb8, levelOrb9 };
        connectors = new[] { connector1, connector2, connector3, connector4, connector5, connector6, connector7, connector8 };
        scrolls = new[] { scroll1, scroll2, scroll3, scroll4, scroll5, scroll6, scroll7, scroll8, scroll9 };
        symbols = new[] { symbol1, symbol2, symbol3, symbol4, symbol5, symbol6, symbol7, symbol8, symbol9 };
    }

    protected override void Start()
    {
        if (instance != this) return;
        var sound = SoundManager.Instance;
        var data = DataManager.instance;

        // 1. A saying for the loading screen, drawn anew at every visit.
        randomQuote();
        // 2. The menu's shop hears about purchases.
        registerPurchaseHandlers();
        // 3. Whatever the last scene left, the menu runs at normal speed.
        Time.timeScale = 1f;
        // 4. The recording button follows the service's state.
        InvokeRepeating(nameof(refreshRecButton), 0f, 1f);

        // 5. Back from a level: straight to the altar, fading in from black.
        if (data != null && data.startMenuAtLevelSelect)
        {
            sound?.makeAmbientSourceLooping();
            sound?.PlayMusic(sound.menuMusic);
            sound?.PlayAmbientSound(sound.menuAmbientSound);
            sound?.resetSoundLevels(true);
            loadingElements?.SetActive(false);
            versionLabelLoading?.SetActive(false);
            quoteObject?.SetActive(false);
            data.startMenuAtLevelSelect = false;
            showingSomething = true;
            SetBlackAlpha(1f);
            blackLayer?.SetActive(true);
            StartSequence(nameof(fadeOutBlackLayer), fadeOutBlackLayer());
            mainMenuButtons?.SetActive(false);
            title1?.SetActive(false);
            title2?.SetActive(false);
            if (theCamera != null)
            {
                theCamera.transform.position = camLevelSelectPos;
                theCamera.transform.eulerAngles = camLevelSelectRot;
                theCamera.orthographicSize = camLevelSelectSize;
            }
            backButton?.SetActive(true);
            SetAll(levelTexts, true);
            ninja?.SetActive(!IsTrialPassed(9));
        }
        else
        {
            // The app's start: the loading screen over the black layer.
            SetBlackAlpha(1f);
            blackLayer?.SetActive(true);
            loadingElements?.SetActive(true);
            versionLabelLoading?.SetActive(true);
            quoteObject?.SetActive(true);
            StartSequence(nameof(LoadingScreen), LoadingScreen());
            SetAll(levelTexts, false);
        }

        // 6. The altar by the saved progress.
        refreshAltar();
    }

    protected override void Update()
    {
        if (isLoading && loadingProgress != null) loadingProgress.value = loadingBarNumber;
    }

    /// <summary>A menu button's click.</summary>
    public void PlayMenuButton() => SoundManager.Instance?.PlayMenuButton();

    protected override void OnApplicationPause(bool paused) => onFocusChange(!paused);
    protected override void OnApplicationFocus(bool focused) => onFocusChange(focused);

    void onFocusChange(bool hasFocus)
    {
        var sound = SoundManager.Instance;
        if (sound == null) return;
        if (!hasFocus)
        {
            sound.PauseMusic();
            sound.PauseAmbientSound();
        }
        else
        {
            sound.UnPauseMusic(1f);
            sound.UnPauseAmbientSound();
        }
    }

    // ---- the menu's shop and recording button (GameManagerMenu.Shop.cs, .Services.cs) ----

    /// <summary>Subscribes the menu's purchase handlers to the purchase service.</summary>
    partial void registerPurchaseHandlers();
    /// <summary>Unsubscribes them again when a level is chosen.</summary>
    partial void unregisterPurchaseHandlers();
    /// <summary>Shows or hides the recording button by the game service's state (called every second).</summary>
    public void refreshRecButton() => refreshRecButtonNow();
    partial void refreshRecButtonNow();

    /// <summary>The endless mode's leaderboard, or the sign-in when the service is not ready.</summary>
    public void showLeaderboard()
    {
        var service = GameService.Instance;
        if (service == null) return;
        if (service.IsInitialized) service.ShowLeaderboard(GameService.LeaderboardInfiniteMode, LeaderboardTimeSpan.AllTime);
        else service.Initialize();
    }

    // ---- helpers ----

    /// <summary>A trial counts as passed once its saved progress reaches 100.</summary>
    internal static bool IsTrialPassed(int trial) =>
        DataManager.instance != null && DataManager.instance.loadDataFloat(ProgressKeys[trial]) >= 100f;

    /// <summary>"LevelProgress1" .. "LevelProgress10" (index = level), built once.</summary>
    internal static readonly string[] ProgressKeys = BuildProgressKeys();

    static string[] BuildProgressKeys()
    {
        var keys = new string[11];
        for (int i = 1; i <= 10; i++) keys[i] = "LevelProgress" + i;
        return keys;
    }

    static void SetAll(GameObject?[] group, bool active)
    {
        for (int i = 0; i < group.Length; i++) group[i]?.SetActive(active);
    }

    Image? BlackImage => blackLayer?.GetComponent<Image>();

    void SetBlackAlpha(float a)
    {
        var img = BlackImage;
        if (img != null) img.color = img.color.WithAlpha(a);
    }
}
