/*
 * Builds the round's overlay and world objects once, in code, and hands them to the GameManager
 * that runs them. Build makes the pieces from back to front, and the two panel builders return
 * small part holders whose contents it copies into the manager's fields. Clicks go the other way:
 * Bind attaches the manager's methods to the buttons while each panel is built. Nearly everything
 * starts hidden, transparent or empty, so showing, moving and filling it is left to the code that
 * holds the references. Small look components on the buttons and the results card then follow the
 * label texts and active flags by themselves.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Particles;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.UI;
using Dashblade.Game.Art;
using Dashblade.Game.Audio;
using Dashblade.Game.Platform;
using Dashblade.Game.Round;

namespace Dashblade.Game.Scenes;

/// <summary>The round's overlay panels and their world effects: the black layer, the continue panel, the
/// results panel, the nine trial scrolls, the revive countdown, the revive and ending sparks and the floor
/// altar. Positions are local positions in the 1920 x 1080 overlay; panels wait above the screen (y 1500)
/// and slide down to y 30.</summary>
public static class RoundPanels
{
    /// <summary>
    /// High enough to clear the screen, whose top edge is y 540: the results root is 1080 tall, so
    /// its lower edge waits at 1500 - 540 = 960.
    /// </summary>
    const float Away = 1500f;
    static readonly Vector2 ContinueSize = new(900f, 640f), ResultsCardSize = new(780f, 760f);

    /// <summary>
    /// Creation order is drawing order on the overlay: what is made later draws above, so the black
    /// layer comes first and the countdown last. Moving a call here changes what covers what.
    /// </summary>
    public static void Build(LevelSceneRefs refs)
    {
        ServiceOverlays.Ensure();
        var gm = refs.gameManager?.GetComponent<GameManager>();
        var overlay = refs.overlay;

        // The black layer: hidden and clear at rest, so it never takes a click it cannot be seen for.
        var black = PanelKit.FullScreen(overlay, "BlackLayer", new Color(0f, 0f, 0f, 0f));
        black.gameObject.SetActive(false);
        // Set before the check for a missing manager, so the scene references hold the layer
        // either way.
        refs.blackLayer = black.gameObject;

        // Index i holds trial i + 1, so scrolls[0] becomes zenkaroScroll1 below. The count must
        // match the nine fields assigned there.
        var scrolls = new GameObject[9];
        for (int i = 0; i < 9; i++) scrolls[i] = BuildScroll(overlay, i + 1);

        var cont = BuildContinuePanel(overlay, gm);
        var results = BuildResultsPanel(overlay, gm);
        // Unlike the panels, the countdown stays active and is invisible only because its text is
        // empty; clearing the text is enough to hide it.
        var countdown = PanelKit.Text(overlay, "ReviveCountdown", "", new Vector2(0f, 170f), new Vector2(400f, 300f), 220f, bold: true,
            color: PanelKit.Cream);
        countdown.outlineColor = PanelKit.Seal.WithAlpha(0.9f);

        var (reviveSparks, endingSparks, altar) = BuildWorldEffects();

        // Without a manager the scene still gets all its pieces, but nothing refers to them and,
        // as the panel builders make the same check, their buttons do nothing when clicked.
        if (gm == null) return;
        gm.blackLayer = black.gameObject;
        (gm.continueElements, gm.rvPrimaryButton, gm.rvSecondaryButton, gm.spend100SoulsButton, gm.spend300SoulsButton,
            gm.openShopButton, gm.closeContinueButton, gm.soulsNumberContinueMenu) =
            (cont.root, cont.rvPrimary, cont.rvSecondary, cont.spend100, cont.spend300, cont.shop, cont.close, cont.balance);
        gm.reviveCountdown = countdown;
        gm.gameOverElements = results.root;
        gm.newBest = results.newBest;
        gm.resetButtonGameOverMenu = results.reset;
        gm.backButtonGameOverMenu = results.back;
        gm.headingGameOverMenu = results.heading;
        gm.heading2GameOverMenu = results.heading2;
        gm.timeHeadingGameOverMenu = results.timeHeading;
        gm.timeGameOverMenu = results.time;
        gm.soulsNumberGameOverMenu = results.souls;
        gm.soulsNumberBonusGameOverMenu = results.bonus;
        gm.ksNumberGameOverMenu = results.streak;
        gm.doubleSoulsPrimary = results.doublePrimary;
        gm.doubleSoulsSecondary = results.doubleSecondary;
        gm.LeaderboardButton = results.leaderboard;
        (gm.zenkaroScroll1, gm.zenkaroScroll2, gm.zenkaroScroll3, gm.zenkaroScroll4, gm.zenkaroScroll5) = (scrolls[0], scrolls[1], scrolls[2], scrolls[3], scrolls[4]);
        (gm.zenkaroScroll6, gm.zenkaroScroll7, gm.zenkaroScroll8, gm.zenkaroScroll9) = (scrolls[5], scrolls[6], scrolls[7], scrolls[8]);
        gm.reviveParticles = reviveSparks;
        gm.endGameParticles = endingSparks;
        gm.groundAltar = altar;
    }

    /// <summary>A click: the button sound, then the round's operation.</summary>
    static void Bind(Button b, Action action)
    {
        // Handlers add up, so binding the same button twice would play the sound and run the
        // action twice. With no SoundManager only the sound is skipped; the action still runs.
        b.onClick += () =>
        {
            SoundManager.Instance?.PlayMenuButton();
            action();
        };
    }

    // ---- continue ----

    sealed class ContinueParts
    {
        /// <summary>
        /// The null! only quiets the compiler. BuildContinuePanel sets each field before it
        /// returns, and a field added here must be set there too, or Build passes a null on to the
        /// manager.
        /// </summary>
        public GameObject root = null!, rvPrimary = null!, rvSecondary = null!, spend100 = null!, spend300 = null!, shop = null!, close = null!;
        public Label balance = null!;
    }

    static ContinueParts BuildContinuePanel(GameObject overlay, GameManager? gm)
    {
        var p = new ContinueParts();
        var root = PanelKit.Panel(overlay, "ContinueElements", new Vector2(0f, Away), ContinueSize, seal: false);
        p.root = root;
        // On the 900 by 640 panel this comes to (-400, 270), 50 units in from the top left corner;
        // the close button takes the opposite corner at (398, 268).
        PanelKit.SealMark(root, new Vector2(-ContinueSize.X * 0.5f + 50f, ContinueSize.Y * 0.5f - 50f), 60f);
        PanelKit.Text(root, "Heading", "CONTINUE?", new Vector2(0f, 236f), new Vector2(700f, 80f), 60f, bold: true, spacing: 14f);
        PanelKit.Text(root, "Hint", "RISE AGAIN AND KEEP THE CLOCK RUNNING", new Vector2(0f, 178f), new Vector2(800f, 40f), 24f, spacing: 5f,
            color: PanelKit.CreamFaint.WithAlpha(0.8f));

        // The balance: the soul icon and the number, large.
        var balanceRow = PanelKit.Node(root, "Balance", new Vector2(0f, 92f), new Vector2(500f, 100f));
        PanelKit.SoulIcon(balanceRow, new Vector2(-100f, 0f), 84f);
        // Both price buttons read this label's text to judge what the player can afford, so it
        // must exist before them and stay a bare integer. Text such as "1 200" does not parse, and
        // both revives would then look affordable.
        p.balance = PanelKit.Text(balanceRow, "SoulsNumberContinueMenu", "0", new Vector2(105f, 0f), new Vector2(300f, 100f), 84f, bold: true,
            color: PanelKit.SoulNumber, align: TextAnchor.MiddleLeft);
        PanelKit.Divider(root, new Vector2(0f, 24f), 620f);

        // The first price shares the row with an advert: at x 175 and 310 wide it spans 20 to 330,
        // the advert -330 to -20. The second price stands in the middle, from -155 to 155, and
        // would cover part of both, so it is meant to show alone and starts hidden.
        p.spend100 = PriceButton(root, "Spend100SoulsButton", GameManager.FirstContinuePrice, new Vector2(175f, -90f), p.balance).gameObject;
        p.spend300 = PriceButton(root, "Spend300SoulsButton", GameManager.SecondContinuePrice, new Vector2(0f, -90f), p.balance).gameObject;
        p.spend300.SetActive(false);
        // Both adverts stand on the same spot, so at most one should be active at a time; both
        // start hidden.
        var rv1 = AdvertButton(root, "RvPrimaryButton", new Vector2(-175f, -90f));
        var rv2 = AdvertButton(root, "RvSecondaryButton", new Vector2(-175f, -90f));
        p.rvPrimary = rv1.gameObject; p.rvSecondary = rv2.gameObject;
        p.rvPrimary.SetActive(false); p.rvSecondary.SetActive(false);

        var shop = PanelKit.Button(root, "OpenShopButton", "SOUL SHOP", new Vector2(0f, -222f), new Vector2(300f, 78f), PanelKit.ButtonStyle.Ink, 28f);
        PanelKit.SoulIcon(shop.gameObject, new Vector2(-118f, 0f), 42f);
        shop.gameObject.AddComponent<ShopPulseGlow>().frame = FrameOf(shop);
        p.shop = shop.gameObject;
        var close = PanelKit.Button(root, "CloseContinueButton", "X", new Vector2(ContinueSize.X * 0.5f - 52f, ContinueSize.Y * 0.5f - 52f),
            new Vector2(72f, 72f), PanelKit.ButtonStyle.Ink, 36f);
        p.close = close.gameObject;

        if (gm != null)
        {
            // The part holder keeps only the GameObject, so the Button is fetched back from it;
            // PriceButton has just made it there, hence the "!".
            Bind(p.spend100.GetComponent<Button>()!, gm.spend100SoulsContinue);
            Bind(p.spend300.GetComponent<Button>()!, gm.spend300SoulsContinue);
            // The double-souls buttons on the results card call the same two methods with true.
            // The flag is what tells the two uses apart, so it must stay false here.
            Bind(rv1, () => gm.showPrimaryAd(false));
            Bind(rv2, () => gm.showSecondaryAd(false));
            Bind(shop, gm.showShop);
            Bind(close, gm.callDisplayGameOver);
        }
        // The panel is now both inactive and above the screen, so showing it takes activating it
        // as well as moving it down.
        root.SetActive(false);
        return p;
    }

    /// <summary>"REVIVE" over the price with the soul icon: the main, lacquer-red choice (an ink one while the
    /// balance is short of the price).</summary>
    static Button PriceButton(GameObject parent, string name, int price, Vector2 at, Label balance)
    {
        var b = PanelKit.Button(parent, name, "", at, new Vector2(310f, 130f), PanelKit.ButtonStyle.Lacquer);
        var caption = PanelKit.Text(b.gameObject, "Caption", "REVIVE", new Vector2(0f, 30f), new Vector2(280f, 40f), 26f, bold: true, spacing: 6f);
        // The words lie over the button, so they are left out of pointer hits and the press
        // reaches the button itself.
        caption.raycastTarget = false;
        var icon = PanelKit.SoulIcon(b.gameObject, new Vector2(-74f, -18f), 52f);
        var priceLabel = PanelKit.Text(b.gameObject, "Price", price.ToString(), new Vector2(40f, -18f), new Vector2(160f, 64f), 54f, bold: true,
            color: PanelKit.SoulNumber, align: TextAnchor.MiddleLeft);
        priceLabel.raycastTarget = false;
        // One price feeds both the printed number and the test against the balance, so the two
        // cannot disagree; a balance equal to the price counts as enough. The look only recolours:
        // it does not block the click, and the bound spend method takes it from there.
        var look = b.gameObject.AddComponent<ReviveAffordLook>();
        (look.price, look.balance, look.priceLabel, look.caption, look.icon, look.frame) = (price, balance, priceLabel, caption, icon, FrameOf(b));
        return b;
    }

    /// <summary>
    /// Looks the border image up by its child name and gives null if there is none. The looks that
    /// receive it then skip the border without an error, so renaming that child would quietly end
    /// the border effects.
    /// </summary>
    static Image? FrameOf(Button b) => b.transform.Find("Frame")?.gameObject.GetComponent<Image>();

    static Button AdvertButton(GameObject parent, string name, Vector2 at)
    {
        var b = PanelKit.Button(parent, name, "", at, new Vector2(310f, 130f), PanelKit.ButtonStyle.Gold);
        PanelKit.Text(b.gameObject, "Caption", "REVIVE", new Vector2(0f, 30f), new Vector2(280f, 40f), 26f, bold: true, spacing: 6f,
            color: PanelKit.Gold).raycastTarget = false;
        PanelKit.Text(b.gameObject, "Price", "WATCH ADVERT", new Vector2(0f, -20f), new Vector2(290f, 50f), 30f, bold: true, spacing: 2f).raycastTarget = false;
        return b;
    }

    // ---- results ----

    sealed class ResultsParts
    {
        public GameObject root = null!, newBest = null!, reset = null!, back = null!, heading = null!, heading2 = null!, timeHeading = null!;
        public GameObject doublePrimary = null!, doubleSecondary = null!, leaderboard = null!;
        public Label time = null!, souls = null!, bonus = null!, streak = null!;
    }

    static ResultsParts BuildResultsPanel(GameObject overlay, GameManager? gm)
    {
        var p = new ResultsParts();
        // The whole width slides as one: the card in the middle, the two buttons at its sides.
        var root = PanelKit.Node(overlay, "GameOverElements", new Vector2(0f, Away), new Vector2(1920f, 1080f));
        p.root = root;
        var card = PanelKit.Panel(root, "Card", Vector2.Zero, ResultsCardSize);

        p.heading = PanelKit.Text(card, "HeadingGameOverMenu", "TRIAL FAILED", new Vector2(0f, 292f), new Vector2(720f, 100f), 70f,
            bold: true, spacing: 12f).gameObject;
        // Two lines in a box from y 114 to 314, which overlaps the plain heading (242 to 342) and
        // the TIME caption (176 to 216). It stands in for them rather than joining them, so it
        // starts hidden.
        p.heading2 = PanelKit.Text(card, "Heading2GameOverMenu", "TRIAL I\nPASSED", new Vector2(0f, 214f), new Vector2(720f, 200f), 72f,
            bold: true, spacing: 12f, color: PanelKit.Gold).gameObject;
        p.heading2.SetActive(false);

        p.timeHeading = PanelKit.Text(card, "TimeHeadingGameOverMenu", "TIME", new Vector2(0f, 196f), new Vector2(400f, 40f), 26f,
            bold: true, spacing: 10f, color: PanelKit.CreamFaint.WithAlpha(0.85f)).gameObject;
        p.time = PanelKit.Text(card, "TimeGameOverMenu", "", new Vector2(0f, 132f), new Vector2(500f, 100f), 92f, bold: true);
        PanelKit.Divider(card, new Vector2(0f, 66f), 560f);

        // The three rows move as one (see ResultsCardLook).
        var rows = PanelKit.Node(card, "Rows", Vector2.Zero, ResultsCardSize);
        // Same place, box, size and alignment as the bonus number made by Row at y -180, so the
        // dim "+0" sits exactly where the number would. Change one and the other must follow.
        var bonusPlaceholder = PanelKit.Text(rows, "BonusPlaceholder", "+0", new Vector2(150f, -180f), new Vector2(260f, 80f), 62f, bold: true,
            color: PanelKit.Gold.WithAlpha(0.3f), align: TextAnchor.MiddleRight);
        // The label is switched by its enabled flag, not by its GameObject, because that is the
        // flag ResultsCardLook sets.
        bonusPlaceholder.enabled = false;
        (p.souls, var soulsIcon) = Row(rows, "SOULS", "SoulsNumberGameOverMenu", 0f, PanelKit.SoulNumber, icon: true);
        (p.streak, _) = Row(rows, "BEST STREAK", "KsNumberGameOverMenu", -90f, PanelKit.Cream, icon: false);
        (p.bonus, var bonusIcon) = Row(rows, "BONUS", "SoulsNumberBonusGameOverMenu", -180f, PanelKit.Gold, icon: true);

        // A child of the card and not of the rows, so it stays put beside the time when the rows
        // move.
        p.newBest = NewBestBadge(card, new Vector2(250f, 176f));
        p.newBest.SetActive(false);

        var d1 = DoubleButton(card, "DoubleSoulsPrimary");
        var d2 = DoubleButton(card, "DoubleSoulsSecondary");
        p.doublePrimary = d1.gameObject; p.doubleSecondary = d2.gameObject;
        p.doublePrimary.SetActive(false); p.doubleSecondary.SetActive(false);

        // The look polls the label texts and the offers' active flags each frame, so whoever fills
        // in the results need not notify it.
        var look = card.AddComponent<ResultsCardLook>();
        (look.souls, look.streak, look.bonus, look.bonusPlaceholder) = (p.souls, p.streak, p.bonus, bonusPlaceholder);
        (look.soulsIcon, look.bonusIcon, look.rows) = (soulsIcon, bonusIcon, rows);
        // Both offers must be listed, or the rows would stay low under a visible one. The offer's
        // top edge is at y -241; the bonus row's box ends at -220 when raised, but at -280 when
        // dropped by 60, which would run into the button.
        look.offers = new[] { p.doublePrimary, p.doubleSecondary };

        // Below the card, whose lower edge is y -380: the button spans -517 to -407, still inside
        // the screen's -540.
        var rank = PanelKit.Button(root, "LeaderboardButton", "LEADERBOARD", new Vector2(0f, -462f), new Vector2(320f, 110f), PanelKit.ButtonStyle.Ink, 30f);
        p.leaderboard = rank.gameObject;
        p.leaderboard.SetActive(false);

        // At x 1640 the button begins at 1475, far beyond the screen's edge at 960, and the menu
        // button mirrors it on the left. Sliding the root down does not bring them into view;
        // their own x must change too.
        var reset = PanelKit.Button(root, "ResetButtonGameOverMenu", "RETRY", new Vector2(1640f, 100f), new Vector2(330f, 120f), PanelKit.ButtonStyle.Lacquer, 40f);
        var back = PanelKit.Button(root, "BackButtonGameOverMenu", "MENU", new Vector2(-1640f, 100f), new Vector2(330f, 120f), PanelKit.ButtonStyle.Ink, 40f);
        p.reset = reset.gameObject; p.back = back.gameObject;

        if (gm != null)
        {
            Bind(reset, gm.resetLevel);
            Bind(back, gm.backToMenu);
            Bind(d1, () => gm.showPrimaryAd(true));
            Bind(d2, () => gm.showSecondaryAd(true));
            Bind(rank, gm.showLeaderboard);
        }
        root.SetActive(false);
        return p;
    }

    /// <summary>A caption on the left and a large number on the right (with the soul icon after souls).</summary>
    static (Label number, GameObject? icon) Row(GameObject card, string caption, string name, float y, Color numberColor, bool icon)
    {
        PanelKit.Text(card, name + "Caption", caption, new Vector2(-150f, y), new Vector2(360f, 70f), 30f, bold: true, spacing: 8f,
            align: TextAnchor.MiddleLeft);
        // The empty text carries meaning: ResultsCardLook hides the icon beside an empty number,
        // and takes an empty bonus next to a filled streak as nothing earned. A starting "0" would
        // break both.
        var number = PanelKit.Text(card, name, "", new Vector2(150f, y), new Vector2(260f, 80f), 62f, bold: true, color: numberColor,
            align: TextAnchor.MiddleRight);
        // The icon starts at 316 - 28 = 288, 8 units past the number's right edge at 280. A row
        // without an icon returns null, which the look accepts.
        return (number, icon ? PanelKit.SoulIcon(card, new Vector2(316f, y), 56f).gameObject : null);
    }

    /// <summary>The new-best badge: a red seal plate with cream letters, tilted as if stamped.</summary>
    static GameObject NewBestBadge(GameObject card, Vector2 at)
    {
        var go = PanelKit.Node(card, "NewBest", at, new Vector2(240f, 80f));
        // The tilt is on the parent, so plate and letters turn together.
        go.transform.localEulerAngles = new Vector3(0f, 0f, -12f);
        PanelKit.Frame(go, 8f, PanelKit.Seal, PanelKit.Cream.WithAlpha(0.9f), 2f);
        PanelKit.Text(go, "Text", "NEW BEST", Vector2.Zero, new Vector2(236f, 70f), 30f, bold: true, spacing: 3f);
        return go;
    }

    static Button DoubleButton(GameObject card, string name)
    {
        // Both offers are built on this one spot at the card's foot, so only one should be active
        // at a time.
        var b = PanelKit.Button(card, name, "", new Vector2(0f, -296f), new Vector2(500f, 110f), PanelKit.ButtonStyle.Gold);
        PanelKit.Text(b.gameObject, "Caption", "DOUBLE SOULS", new Vector2(0f, 20f), new Vector2(460f, 50f), 36f, bold: true, spacing: 6f,
            color: PanelKit.Gold).raycastTarget = false;
        PanelKit.Text(b.gameObject, "Sub", "WATCH ADVERT", new Vector2(0f, -24f), new Vector2(460f, 40f), 24f, spacing: 4f).raycastTarget = false;
        PanelKit.SoulIcon(b.gameObject, new Vector2(-200f, 0f), 56f);
        PanelKit.SoulIcon(b.gameObject, new Vector2(200f, 0f), 56f);
        return b;
    }

    // ---- scrolls ----

    /// <summary>A trial's hanging scroll, right of the results card; clear and hidden until its trial is passed.</summary>
    static GameObject BuildScroll(GameObject overlay, int trial)
    {
        // Spans x 465 to 755, clear of the card's right edge at 390. It hangs from the overlay and
        // not from the results root, so it does not slide with the panel.
        var go = PanelKit.Node(overlay, "ZenkaroScroll" + trial, new Vector2(610f, 20f), new Vector2(290f, 696f));
        // The picture starts at zero alpha, so activating the scroll shows nothing until its alpha
        // is raised as well.
        PanelKit.Picture(go, OverlayArt.ScrollTexture(trial), new Color(1f, 1f, 1f, 0f));
        go.SetActive(false);
        return go;
    }

    // ---- world effects ----

    static (GameObject revive, GameObject ending, GameObject altar) BuildWorldEffects()
    {
        var revive = new GameObject("ReviveParticles", new Vector3(0f, 0.1f, 0f), Quaternion.Identity) { layer = GameLayers.Effects };
        OverlayWorldArt.SetUpReviveSparks(revive.AddComponent<ParticleEmitter>());
        // The emitter is set up first and then switched off, so the sparks wait until the object
        // is activated.
        revive.SetActive(false);

        var ending = new GameObject("EndGameParticles", new Vector3(0f, 0.1f, 0f), Quaternion.Identity) { layer = GameLayers.Effects };
        OverlayWorldArt.SetUpEndingSparks(ending.AddComponent<ParticleEmitter>());
        ending.SetActive(false);

        // Left active, unlike the two spark objects, so it is there from the start. The 0.006 lift
        // keeps it from sharing a plane with a floor at y 0.
        var altar = new GameObject("GroundAltar", new Vector3(0f, 0.006f, 0f), Quaternion.Identity) { layer = GameLayers.Effects };
        altar.AddComponent(new MeshRenderer(OverlayWorldArt.AltarMesh, OverlayWorldArt.AltarMaterial()));
        return (revive, ending, altar);
    }
}
