/*
 * Builds the menu's service controls in one pass and connects them to the menu controller in a
 * second. Build creates every button, the settings panel and the shop, and returns them in a Parts
 * object; Wire then copies those references into GameManagerMenu and subscribes its methods to
 * them. Parts is the only state the two steps share, so Build has to finish before Wire runs.
 * Visibility at the start is settled in Build, while clicks do nothing until Wire has run.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.UI;
using Dashblade.Game.Art;
using Dashblade.Game.Menu;
using Dashblade.Game.Platform;

namespace Dashblade.Game.Scenes;

/// <summary>The menu's settings panel and soul shop, and the start view's buttons around PLAY: settings and the
/// shop beside it, achievements and the leaderboard at the ends of the row, the store and social pages in the
/// top right corner (only when the links file names them) and the recording button in the top left (only
/// where recording is available). Built after <see cref="MenuOverlay"/>, so the panels draw over its
/// dimming layer.</summary>
public static class MenuServicePanels
{
    /// <summary>
    /// The seal mark and the close button are placed from this size, so they follow the panel's
    /// corners when it changes. The heading, rows and dividers use fixed offsets from the centre
    /// and would have to be moved by hand.
    /// </summary>
    static readonly Vector2 SettingsSize = new(920f, 800f);

    /// <summary>
    /// The references are declared non-null but hold null until Build fills them, so an instance
    /// made anywhere else can't be passed to Wire.
    /// </summary>
    public sealed class Parts
    {
        public GameObject settings = null!;
        public Slider sound = null!, music = null!;
        public Toggle blood = null!, shake = null!, flashes = null!;
        public Label version = null!;
        public Button closeSettings = null!, deleteAll = null!;
        public SoulShopPanel.Parts shop = null!;
        public Button settingsButton = null!, shopButton = null!, achievementsButton = null!, leaderboardButton = null!;
        public Button storeButton = null!, socialButton = null!, startRec = null!, stopRec = null!;
        public LinkSettings links = LinkSettings.None;
    }

    /// <summary>
    /// Needs the overlay and the main menu button row already present in refs: the row is taken
    /// without a null check and is the parent of every start view button.
    /// </summary>
    public static Parts Build(MenuSceneRefs refs)
    {
        var p = new Parts();
        var row = refs.mainMenuButtons!;
        // The four buttons mirror each other around the row's centre. SETTINGS spans -525 to -235
        // and ACHIEVEMENTS -895 to -555, which leaves a gap of 30 between them and 65 to the
        // screen's edge at -960.
        p.settingsButton = MenuOverlay.TextButton(row, "SettingsButton", "SETTINGS", new Vector2(-380f, 0f), new Vector2(290f, 110f), 32f);
        p.shopButton = MenuOverlay.TextButton(row, "ShopButton", "SHOP", new Vector2(380f, 0f), new Vector2(290f, 110f), 32f);
        p.achievementsButton = MenuOverlay.TextButton(row, "AchievementsButton", "ACHIEVEMENTS", new Vector2(-725f, 0f), new Vector2(340f, 96f), 26f);
        p.leaderboardButton = MenuOverlay.TextButton(row, "LeaderboardButton", "LEADERBOARD", new Vector2(725f, 0f), new Vector2(340f, 96f), 26f);

        // The corners, in the row's space (its centre is 150 above the bottom edge of the 1920 x 1080 overlay).
        p.links = LinkSettings.Load(Application.persistentDataPath);
        // Height 850 in the row is 1000 above the bottom edge, so this 80-high button ends 40
        // below the top of the screen. FOLLOW sits 95 lower, leaving a gap of 15.
        p.storeButton = MenuOverlay.TextButton(row, "StoreButton", "STORE", new Vector2(830f, 850f), new Vector2(220f, 80f), 28f);
        p.socialButton = MenuOverlay.TextButton(row, "SocialButton", "FOLLOW", new Vector2(830f, 755f), new Vector2(220f, 80f), 28f);
        // A button without a page is hidden rather than left out, so Wire can bind both without
        // checking for null.
        p.storeButton.gameObject.SetActive(p.links.StorePage != null);
        p.socialButton.gameObject.SetActive(p.links.SocialPage != null);
        // REC and STOP occupy the same spot, so showing both at once would stack them. Both start
        // hidden, and the controller receives their game objects in Wire.
        p.startRec = MenuOverlay.TextButton(row, "StartRecButton", "REC", new Vector2(-860f, 850f), new Vector2(160f, 80f), 28f);
        p.stopRec = MenuOverlay.TextButton(row, "StopRecButton", "STOP", new Vector2(-860f, 850f), new Vector2(160f, 80f), 28f);
        p.startRec.gameObject.SetActive(false);
        p.stopRec.gameObject.SetActive(false);

        BuildSettings(refs.overlay, p);
        p.shop = SoulShopPanel.Build(refs.overlay, new Vector2(0f, 20f));
        return p;
    }

    static void BuildSettings(GameObject overlay, Parts p)
    {
        var panel = PanelKit.Panel(overlay, "SettingsElements", new Vector2(0f, 20f), SettingsSize, seal: false);
        // Half the panel is 460 by 400, so the mark's centre lands at (-410, 350), 50 in from the
        // left and top edges.
        PanelKit.SealMark(panel, new Vector2(-SettingsSize.X * 0.5f + 50f, SettingsSize.Y * 0.5f - 50f), 60f);
        PanelKit.Text(panel, "Heading", "SETTINGS", new Vector2(0f, 300f), new Vector2(700f, 90f), 64f, bold: true, spacing: 16f);
        PanelKit.Divider(panel, new Vector2(0f, 236f), 640f);
        p.sound = SliderRow(panel, "SoundSlider", "SOUND", 170f);
        p.music = SliderRow(panel, "MusicSlider", "MUSIC", 95f);
        p.blood = ToggleRow(panel, "Blood", "BLOOD", "SHOWN WHEN TICKED", 20f);
        // The desktop's comforts (kept in settings.json, not in the save).
        p.shake = ToggleRow(panel, "CameraShake", "SHAKE", "CAMERA SHAKES ON HITS", -45f);
        p.flashes = ToggleRow(panel, "ReducedFlashes", "CALM", "GENTLER FLASHES", -110f);

        PanelKit.Divider(panel, new Vector2(0f, -165f), 640f);
        p.deleteAll = PanelKit.Button(panel, "DeleteAllDataButton", "DELETE ALL DATA", new Vector2(0f, -240f), new Vector2(440f, 92f),
            PanelKit.ButtonStyle.Lacquer, 30f);
        p.version = PanelKit.Text(panel, "VersionLabel", "", new Vector2(0f, -335f), new Vector2(400f, 40f), 24f, spacing: 3f,
            color: PanelKit.CreamFaint.WithAlpha(0.9f));
        // The centre works out at (408, 348); with a side of 72 the button stays 16 inside the
        // right and top edges.
        p.closeSettings = PanelKit.Button(panel, "CloseSettingsButton", "X", new Vector2(SettingsSize.X * 0.5f - 52f, SettingsSize.Y * 0.5f - 52f),
            new Vector2(72f, 72f), PanelKit.ButtonStyle.Ink, 36f);
        p.settings = panel;
        panel.SetActive(false);
    }

    static Toggle ToggleRow(GameObject panel, string name, string caption, string hint, float y)
    {
        PanelKit.Text(panel, name + "Caption", caption, new Vector2(-250f, y), new Vector2(240f, 60f), 34f, bold: true, spacing: 8f,
            align: TextAnchor.MiddleLeft);
        // The box is centred at x = -50 and spans -76 to -24, between the caption, which ends at
        // -130, and the hint, which starts at 20.
        var toggle = PanelKit.Node(panel, name + "Toggle", new Vector2(-110f + 60f, y), new Vector2(52f, 52f)).AddComponent<Toggle>();
        PanelKit.Text(panel, name + "Hint", hint, new Vector2(200f, y), new Vector2(360f, 50f), 22f, spacing: 4f,
            color: PanelKit.CreamFaint.WithAlpha(0.8f), align: TextAnchor.MiddleLeft).raycastTarget = false;
        return toggle;
    }

    static Slider SliderRow(GameObject panel, string name, string caption, float y)
    {
        PanelKit.Text(panel, name + "Caption", caption, new Vector2(-250f, y), new Vector2(240f, 60f), 34f, bold: true, spacing: 8f,
            align: TextAnchor.MiddleLeft);
        var go = PanelKit.Node(panel, name, new Vector2(90f, y), new Vector2(480f, 48f));
        var s = go.AddComponent<Slider>();
        s.minValue = 0f;
        s.maxValue = 1f;
        s.color = PanelKit.Gold;
        return s;
    }

    /// <summary>Hands the pieces to the controller and binds every control to its operation.</summary>
    public static void Wire(Parts p, GameManagerMenu m)
    {
        // The references are handed over before any handler is attached, so a handler that fires
        // finds the controller's fields already set.
        m.settingsElements = p.settings;
        m.soundSlider = p.sound;
        m.musicSlider = p.music;
        m.bloodToggle = p.blood;
        m.cameraShakeToggle = p.shake;
        m.reducedFlashesToggle = p.flashes;
        m.versionLabel = p.version;
        m.shopElements = p.shop.root;
        (m.iapButton1000, m.iapButton2250, m.iapButton5000, m.iapButton15000) = (p.shop.packs[0], p.shop.packs[1], p.shop.packs[2], p.shop.packs[3]);
        m.shopCloseButton = p.shop.close;
        m.soulsNumberShop = p.shop.balance;
        m.startRecButton = p.startRec.gameObject;
        m.stopRecButton = p.stopRec.gameObject;
        m.storePageUrl = p.links.StorePage;
        m.socialPageUrl = p.links.SocialPage;

        Bind(p.settingsButton, m, m.showSettings);
        Bind(p.shopButton, m, m.showShop);
        Bind(p.achievementsButton, m, m.showAchievements);
        Bind(p.leaderboardButton, m, m.showLeaderboard);
        Bind(p.storeButton, m, m.openAppStore);
        Bind(p.socialButton, m, m.openTwitter);
        Bind(p.startRec, m, m.startRecording);
        Bind(p.stopRec, m, m.stopRecording);
        Bind(p.closeSettings, m, m.closeSettings);
        Bind(p.deleteAll, m, m.deleteAllData);
        // The new value is dropped and both sliders call the same method, so that method isn't
        // told which one moved or to what.
        p.sound.onValueChanged += _ => m.changeSoundLevel();
        p.music.onValueChanged += _ => m.changeSoundLevel();
        // Pack order matters: index 0 to 3 must stand for 1000, 2250, 5000 and 15000 souls both
        // here and in the tuple assignment above, or a button would start the wrong purchase.
        Bind(p.shop.packs[0].GetComponent<Button>()!, m, m.buy1000Souls);
        Bind(p.shop.packs[1].GetComponent<Button>()!, m, m.buy2250Souls);
        Bind(p.shop.packs[2].GetComponent<Button>()!, m, m.buy5000Souls);
        Bind(p.shop.packs[3].GetComponent<Button>()!, m, m.buy15000Souls);
        Bind(p.shop.close.GetComponent<Button>()!, m, m.closeShop);
        // Both delegates look up the static instance at the time they run instead of capturing m.
        // The second dereferences it unchecked and relies on the first having returned true.
        BackKey.Add(m.gameObject, () => GameManagerMenu.instance != null, () => GameManagerMenu.instance!.backKeyPressed());
    }

    /// <summary>
    /// Plays the click sound before the action. Handlers add up, so wiring the same parts twice
    /// would run each action twice per click.
    /// </summary>
    static void Bind(Button b, GameManagerMenu m, Action action) => b.onClick += () => { m.PlayMenuButton(); action(); };
}
