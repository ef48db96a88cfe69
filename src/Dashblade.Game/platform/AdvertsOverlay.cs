/*
 * Runs the local advert service from the frame loop and mirrors its state on screen. Awake builds
 * the notice once and leaves it hidden; Update then advances the service and shows or hides the
 * layer to match its Showing value. The service owns the wait and the outcome, so the skip button
 * just passes the request on.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.UI;
using Dashblade.Game.Art;

namespace Dashblade.Game.Platform;

/// <summary>Drives the local advert stand-in and draws its notice: a full-screen ink layer that takes every
/// click, saying plainly that this build shows no adverts, with the wait until the reward and a skip button
/// that gives it up.</summary>
public sealed class AdvertsOverlay : Behaviour
{
    public GameObject? notice;
    public Label? countdown;
    public Button? skipButton;
    /// <summary>
    /// The second now on the label, so the text is rebuilt once per second, not per frame; -1
    /// matches no countdown value and forces a redraw for the next notice.
    /// </summary>
    int shownSeconds = -1;

    protected override void Awake()
    {
        var layer = PanelKit.FullScreen(gameObject, "AdvertNotice", new Color(0.02f, 0.02f, 0.035f, 0.94f));
        notice = layer.gameObject;
        var panel = PanelKit.Panel(notice, "Panel", Vector2.Zero, new Vector2(1040f, 560f));
        PanelKit.Text(panel, "Heading", "REWARDED ADVERT", new Vector2(0f, 190f), new Vector2(900f, 70f), 48f, bold: true, spacing: 10f);
        PanelKit.Divider(panel, new Vector2(0f, 140f), 640f);
        PanelKit.Text(panel, "Body",
            "This build shows no real adverts.\nNo advert network is reached and nothing about you is sent.\nThe reward is granted after a short wait.",
            new Vector2(0f, 40f), new Vector2(940f, 170f), 32f);
        countdown = PanelKit.Text(panel, "Countdown", "", new Vector2(0f, -90f), new Vector2(600f, 70f), 44f, bold: true, spacing: 4f, color: PanelKit.Gold);
        skipButton = PanelKit.Button(panel, "SkipButton", "SKIP - NO REWARD", new Vector2(0f, -200f), new Vector2(520f, 92f), PanelKit.ButtonStyle.Ink, 30f);
        skipButton.onClick += skip;
        notice.SetActive(false);
    }

    void skip() => (Adverts.Instance as LocalAdvertService)?.Skip();

    protected override void Update()
    {
        if (Adverts.Instance is not LocalAdvertService ads) { notice?.SetActive(false); return; }
        // Ticked before Showing is read, so a notice whose wait ends now is hidden in this same
        // frame. Unscaled time keeps the wait running while the game's time scale is 0.
        ads.Tick(Time.unscaledDeltaTime);
        bool up = ads.Showing != null;
        if (notice != null && notice.activeSelf != up) notice.SetActive(up);
        if (!up) { shownSeconds = -1; return; }
        // Rounded up: 4.2 seconds left reads 5, and 0 is not shown while the notice is up.
        int s = (int)MathF.Ceiling(ads.RemainingSeconds);
        if (s != shownSeconds && countdown != null)
        {
            shownSeconds = s;
            countdown.text = "REWARD IN " + s;
        }
    }
}
