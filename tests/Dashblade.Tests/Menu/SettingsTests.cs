/*
 * Exercises the panels and buttons around the menu's start view: settings, data reset, shop, quit
 * dialog, achievements, recording and page links. Most tests begin with AtStartView, act through a
 * button, a key or a menu method, and then compare three things that can drift apart: what the
 * panel shows, what the managers hold and what is stored. A key press needs a frame to be handled,
 * while slider changes and panel calls are checked at once. Alerts, the recorder and the URL
 * handler are static, so a test that replaces one has to put it back.
 */
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Input;
using Dashblade.Engine.UI;
using Dashblade.Game.Audio;
using Dashblade.Game.Menu;
using Dashblade.Game.Persistence;
using Dashblade.Game.Platform;
using Dashblade.Game.Round;
using Dashblade.Game.Scenes;
using Dashblade.Tests.Platform;

namespace Dashblade.Tests.Menu;

/// <summary>The menu's settings panel, its data reset, the menu's shop and the services' buttons.</summary>
public class SettingsTests
{
    /// <summary>The menu at its start view, after the loading screen.</summary>
    static GameManagerMenu AtStartView(GameHost host, Action<DataManager>? saved = null)
    {
        var menu = MenuFixture.Load(host, saved);
        // Outlasts the loading screen. The assertion after it makes a longer loading time fail
        // here, and not later as a puzzling error in the calling test.
        host.RunSeconds(11.2f);
        Assert.True(menu.mainMenuButtons!.activeSelf);
        return menu;
    }

    /// <summary>
    /// Presses the button without going through a screen position, so it doesn't show that the
    /// button can be reached by a tap. A null object throws here and fails the test.
    /// </summary>
    static void Click(GameObject? go) => go!.GetComponent<Button>()!.Click();

    [Fact]
    public void TheSlidersChangeTheVolumesAtOnceAndClosingSavesWhatThePanelShows()
    {
        using var host = GameHost.Headless();
        var menu = AtStartView(host);
        var sm = SoundManager.Instance!;
        var data = DataManager.instance!;
        menu.showSettings();
        Assert.True(menu.settingsElements!.activeSelf);
        Assert.False(menu.mainMenuButtons!.activeSelf);
        Assert.Equal(GameManagerMenu.PanelDim, menu.blackLayer!.GetComponent<Image>()!.color.a);
        Assert.Equal("V " + Application.version, menu.versionLabel!.text);
        // The defaults of a fresh store: full sound, music at 0.9 and blood on.
        Assert.Equal(1f, menu.soundSlider!.value);
        Assert.Equal(0.9f, menu.musicSlider!.value, 4);
        Assert.True(menu.bloodToggle!.isOn);

        menu.soundSlider.value = 0.3f;
        menu.musicSlider.value = 0.6f;
        // The effects follow the slider as it is, while the ambience is scaled: 0.3 × 2/3 = 0.2.
        Assert.Equal(0.3f, sm.soundEffectAudio!.volume, 4);
        Assert.Equal(0.2f, sm.soundAmbientPlusNinjaAudio!.volume, 4); // the menu's ambience at two thirds
        Assert.Equal(0.6f, sm.musicAudio!.volume, 4);
        menu.bloodToggle.isOn = false;
        // The sliders have changed the audio by now, but the store still holds the old values,
        // since saving waits for the panel to close.
        Assert.Equal(1f, data.loadDataFloat("SoundLevel"));
        Assert.False(data.loadDataBool("BloodOff"));

        menu.closeSettings();
        Assert.Equal(0.3f, data.loadDataFloat("SoundLevel"), 4);
        Assert.Equal(0.6f, data.loadDataFloat("MusicLevel"), 4);
        // The stored flag is the inverse of the toggle: isOn = false is saved as BloodOff = true.
        Assert.True(data.loadDataBool("BloodOff"));
        Assert.False(menu.settingsElements.activeSelf);
        Assert.True(menu.mainMenuButtons.activeSelf);
        Assert.False(menu.blackLayer.activeSelf);

        menu.showSettings(); // the panel shows what was saved
        Assert.Equal(0.3f, menu.soundSlider.value, 4);
        Assert.False(menu.bloodToggle.isOn);
    }

    [Fact]
    public void TheShakeAndCalmTogglesAreKeptInTheSettingsFile()
    {
        using var host = GameHost.Headless();
        var menu = AtStartView(host);
        menu.showSettings();
        Assert.True(menu.cameraShakeToggle!.isOn);
        Assert.False(menu.reducedFlashesToggle!.isOn);
        menu.cameraShakeToggle.isOn = false;
        menu.reducedFlashesToggle.isOn = true;
        menu.closeSettings();
        Assert.False(PlayerSettings.Current.cameraShake);
        Assert.True(PlayerSettings.Current.reducedFlashes);
        // Loads the settings again from the data directory, so the values must have reached the
        // file and not only PlayerSettings.Current.
        var kept = PlayerSettings.Load(host.DataDir);
        Assert.False(kept.cameraShake);
        Assert.True(kept.reducedFlashes);
        menu.showSettings();
        Assert.False(menu.cameraShakeToggle.isOn);
        Assert.True(menu.reducedFlashesToggle.isOn);
    }

    /// <summary>
    /// The first value is the index of the pressed button: 0 is yes, 1 is no.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void YesOnTheDeleteDialogResetsEverythingAndNoChangesNothing(int answer, bool reset)
    {
        using var host = GameHost.Headless();
        // Each saved value differs from its default (300 souls, sound 1, no plays), so a reset and
        // an untouched store can't be confused.
        var menu = AtStartView(host, d =>
        {
            MenuFixture.PassTrials(d, 1, 2, 3);
            d.saveDataInt(4321, "Souls");
            d.saveDataFloat(0.2f, "SoundLevel");
            d.saveDataInt(7, "TotalPlays");
        });
        var data = DataManager.instance!;
        Assert.True(GameService.IsInitialized);
        menu.showSettings();
        Click(menu.settingsElements!.transform.Find("DeleteAllDataButton")!.gameObject);
        var alert = NativeAlerts.Showing!;
        Assert.Equal("Delete All Data", alert.title);
        Assert.Equal("Are you sure you want to delete all data from device and cloud?", alert.message);
        // Cleared just before the answer, so that a saved-game write found in the log was caused
        // by the answer and not by the start of the game.
        Log.Clear();
        NativeAlerts.Answer(answer);
        host.RunFrames(5);

        Assert.Equal(reset ? 300 : 4321, data.loadDataInt("Souls"));
        Assert.Equal(reset ? 0 : 7, data.loadDataInt("TotalPlays"));
        // Passing trials 1 to 3 opens orbs 2 to 4 and shows the symbols. A reset hides them again
        // in the menu already on screen, while orb 1 stays in both cases.
        Assert.Equal(!reset, menu.levelOrb2!.activeSelf);
        Assert.Equal(!reset, menu.levelOrb4!.activeSelf);
        Assert.Equal(!reset, menu.symbol1!.activeSelf);
        Assert.True(menu.levelOrb1!.activeSelf);
        Assert.Equal(reset, Log.Contains("Saved Game Write: Success"));
        // The open panel follows the reset, so closing it keeps the defaults.
        Assert.Equal(reset ? 1f : 0.2f, menu.soundSlider!.value, 4);
        menu.closeSettings();
        Assert.Equal(reset ? 1f : 0.2f, data.loadDataFloat("SoundLevel"), 4);
    }

    [Fact]
    public void ABoughtPackCountsTheMenuShopUpAndUnlocksAfterItsLock()
    {
        using var host = GameHost.Headless();
        var menu = AtStartView(host);
        var data = DataManager.instance!;
        Click(MenuScene.Last!.mainMenuButtons!.transform.Find("ShopButton")!.gameObject);
        Assert.True(menu.shopElements!.activeSelf);
        Assert.Equal("300", menu.soulsNumberShop!.text);
        Assert.Equal("$1.99", SoulPacks.PriceLabel(menu.iapButton2250)!.text);

        Click(menu.iapButton2250);
        Assert.True(Log.Contains("Start buy2250Souls!"));
        // From the click on, the shop can't be closed while the purchase is pending.
        Assert.False(menu.shopCloseButton!.GetComponent<Button>()!.interactable);
        ((LocalPurchaseService)Purchases.Instance!).Confirm();
        // The store gets the full sum as soon as the purchase is confirmed, 300 + 2250 = 2550;
        // only the label takes its time to count up.
        Assert.Equal(2550, data.loadDataInt("Souls"));
        host.RunSeconds(1f);
        // Halfway through a count of about two seconds an even climb would show 300 + 1125 = 1425;
        // the wide range leaves room for its exact course.
        Assert.InRange(int.Parse(menu.soulsNumberShop.text), 1000, 1900);
        host.RunSeconds(1.05f);
        Assert.Equal("2550", menu.soulsNumberShop.text);
        // The lock lasts longer than the count: at 2.05 s the label is complete but the buttons
        // are still locked, and by 2.55 s they are free.
        Assert.False(menu.iapButton1000!.GetComponent<Button>()!.interactable);
        host.RunSeconds(0.5f);
        Assert.True(menu.iapButton1000.GetComponent<Button>()!.interactable);
        Assert.True(menu.shopCloseButton.GetComponent<Button>()!.interactable);

        host.Input!.Key(KeyCode.Escape);
        host.RunFrames(1);
        Assert.False(menu.shopElements.activeSelf);
        Assert.True(menu.mainMenuButtons!.activeSelf);
    }

    [Fact]
    public void EscapeClosesTheSettingsAndGoesBackFromTheAltar()
    {
        using var host = GameHost.Headless();
        var menu = AtStartView(host);
        menu.showSettings();
        // The key is only entered here; the menu reacts to it in the frame that follows.
        host.Input!.Key(KeyCode.Escape);
        host.RunFrames(1);
        Assert.False(menu.settingsElements!.activeSelf);
        Assert.True(menu.mainMenuButtons!.activeSelf);

        menu.moveCamToLevelSelect();
        host.RunSeconds(menu.transitionTime + 0.2f);
        Assert.True(menu.backButton!.activeSelf);
        host.Input.Key(KeyCode.Escape);
        // Unlike closing a panel, going back from the altar is a camera glide, so the start
        // buttons return only after the transition time.
        host.RunSeconds(menu.transitionTime + 0.2f);
        Assert.False(menu.backButton.activeSelf);
        Assert.True(menu.mainMenuButtons.activeSelf);
    }

    [Fact]
    public void EscapeAtTheStartViewAsksToQuitNoStaysAndYesClosesTheGame()
    {
        using var host = GameHost.Headless();
        var menu = AtStartView(host);
        host.Input!.Key(KeyCode.Escape);
        host.RunFrames(1);
        // The alert is kept in a local because Showing becomes null once it is answered, and its
        // answer is read after that.
        var alert = NativeAlerts.Showing;
        Assert.NotNull(alert);
        Assert.Equal(("Quit Game", "Are you sure you want to quit?"), (alert!.title, alert.message));
        Assert.Equal(new[] { "Yes", "No" }, alert.buttons);

        host.Input.Key(KeyCode.Escape); // the dialog's Escape is its "No"
        host.RunFrames(1);
        Assert.Null(NativeAlerts.Showing);
        // Index 1 in the button list, "No".
        Assert.Equal(1, alert.answer);
        Assert.False(Application.quitRequested);
        Assert.True(menu.mainMenuButtons!.activeSelf);

        host.Input.Key(KeyCode.Escape);
        host.RunFrames(1);
        Assert.NotNull(NativeAlerts.Showing);
        host.Input.Key(KeyCode.Enter); // and its Enter the "Yes"
        host.RunFrames(1);
        Assert.Null(NativeAlerts.Showing);
        Assert.True(Application.quitRequested);
    }

    [Fact]
    public void EscapeOnTheLoadingScreenOrDuringAGlideAsksNothing()
    {
        using var host = GameHost.Headless();
        var menu = MenuFixture.Load(host);
        // Two seconds in, the loading screen is still up, so Escape has no view to leave.
        host.RunSeconds(2f);
        host.Input!.Key(KeyCode.Escape);
        host.RunFrames(1);
        Assert.Null(NativeAlerts.Showing);
        // Brings the total to just over 11.2 s, the same wait as in AtStartView.
        host.RunSeconds(9.2f);
        menu.moveCamToLevelSelect();
        // Pressed right after the glide begins, when the camera is neither at the start view nor
        // at the altar.
        host.Input.Key(KeyCode.Escape);
        host.RunFrames(1);
        Assert.Null(NativeAlerts.Showing);
        Assert.False(Application.quitRequested);
    }

    [Fact]
    public void TheAchievementsScreenListsTheNineTrialsWithTheirState()
    {
        using var host = GameHost.Headless();
        var menu = AtStartView(host);
        // Unlocks the second trial alone, so that rows 0 and 1 must show different states; the
        // rows count from zero.
        GameService.Instance!.UnlockAchievement("Trial2");
        menu.showAchievements();
        host.RunFrames(2);
        var screens = ServiceOverlays.Root!.GetComponent<GameServiceScreensOverlay>()!;
        Assert.Equal(GameServiceScreen.Achievements, screens.Shown);
        Assert.Equal("TRIAL I PASSED", screens.rowLeft[0].text);
        Assert.Equal("TRIAL IX PASSED", screens.rowLeft[8].text);
        Assert.Equal("LOCKED", screens.rowMiddle[0].text);
        Assert.Equal("UNLOCKED", screens.rowMiddle[1].text);
        host.Input!.Key(KeyCode.Escape);
        host.RunFrames(1);
        Assert.Null(screens.Shown);
        Assert.True(menu.mainMenuButtons!.activeSelf); // the same Escape did nothing behind the screen
    }

    [Fact]
    public void TheRecordingButtonStaysHiddenWhereRecordingIsNotAvailable()
    {
        using var host = GameHost.Headless();
        var menu = AtStartView(host);
        // As long as the wait in the test with a recorder, where the button has appeared by then,
        // so its absence here isn't just a matter of being early.
        host.RunSeconds(2.5f);
        Assert.False(menu.isRecordingAvailable);
        Assert.False(menu.startRecButton!.activeSelf);
    }

    /// <summary>
    /// Stands in for a recorder that is available, and counts the starts so that a single click
    /// causing two of them would be noticed.
    /// </summary>
    sealed class FakeRecorder : IScreenRecorder
    {
        public bool Available => true;
        public bool Recording { get; private set; }
        public int Starts;
        public void Start() { Recording = true; Starts++; }
        public void Stop() => Recording = false;
    }

    [Fact]
    public void WhereRecordingIsAvailableTheButtonStartsItAndTheStopButtonEndsIt()
    {
        var fake = new FakeRecorder();
        // Set before the menu is built, so that the menu finds a recorder from its first frame.
        // The field is static, so the finally block clears it even when an assertion fails;
        // otherwise later tests would see recording as available.
        ScreenRecording.Recorder = fake;
        try
        {
            using var host = GameHost.Headless();
            var menu = AtStartView(host);
            host.RunSeconds(2.5f);
            Assert.True(menu.startRecButton!.activeSelf);
            menu.startRecButton.GetComponent<Button>()!.Click();
            // The buttons don't swap at once; the wait covers the change from start to stop, and
            // the same again on the way back.
            host.RunSeconds(1.5f);
            Assert.Equal(1, fake.Starts);
            Assert.False(menu.startRecButton.activeSelf);
            Assert.True(menu.stopRecButton!.activeSelf);
            menu.stopRecButton.GetComponent<Button>()!.Click();
            host.RunSeconds(1.5f);
            Assert.False(fake.Recording);
            Assert.True(menu.startRecButton.activeSelf);
            Assert.False(menu.stopRecButton.activeSelf);
        }
        finally { ScreenRecording.Recorder = null; }
    }

    /// <summary>
    /// The cases in order: two proper https addresses; plain http and a script scheme; https with a
    /// user and password, and a file path; a leading space, and a number in place of text; a file
    /// that isn't JSON. Each refused value hides its button without raising an error.
    /// </summary>
    [Theory]
    [InlineData("{\"storePage\":\"https://example.com/dashblade\",\"socialPage\":\"https://social.example/dashblade\"}", true, true)]
    [InlineData("{\"storePage\":\"http://example.com/dashblade\",\"socialPage\":\"javascript:alert(1)\"}", false, false)]
    [InlineData("{\"storePage\":\"https://user:pw@example.com/\",\"socialPage\":\"file:///etc/passwd\"}", false, false)]
    [InlineData("{\"storePage\":\" https://example.com/\",\"socialPage\":42}", false, false)]
    [InlineData("not json", false, false)]
    public void StoreAndSocialButtonsShowOnlyForConfiguredHttpsAddresses(string file, bool store, bool social)
    {
        // Declared before the host, so it is disposed after it and the folder is still there while
        // the host shuts down.
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(LinkSettings.FileName), file);
        using var host = GameHost.Headless(dataDir: folder.Path);
        var opened = new List<string>();
        // Collects the addresses in place of opening them.
        Application.OpenURLHandler = opened.Add;
        try
        {
            var menu = AtStartView(host);
            var row = MenuScene.Last!.mainMenuButtons!.transform;
            Assert.Equal(store, row.Find("StoreButton")!.gameObject.activeSelf);
            Assert.Equal(social, row.Find("SocialButton")!.gameObject.activeSelf);
            menu.openAppStore();
            menu.openTwitter();
            // The menu methods are called even when their buttons are hidden, so a refused address
            // must open nothing by this way either: two pages are opened in the first case and
            // none in the others. The store is called first, hence index 0.
            Assert.Equal((store ? 1 : 0) + (social ? 1 : 0), opened.Count);
            if (store) Assert.Equal("https://example.com/dashblade", opened[0]);
        }
        finally { Application.OpenURLHandler = url => Log.Write("Open URL: " + url); }
    }

    [Fact]
    public void WithoutALinksFileNeitherPageButtonShows()
    {
        // No data directory is given and no links file is written, so there is no address for
        // either button.
        using var host = GameHost.Headless();
        AtStartView(host);
        var row = MenuScene.Last!.mainMenuButtons!.transform;
        Assert.False(row.Find("StoreButton")!.gameObject.activeSelf);
        Assert.False(row.Find("SocialButton")!.gameObject.activeSelf);
    }
}
