/*
 * Keeps a full-screen notice in step with the local purchase service, which owns the open
 * purchase. Awake builds the notice once; each Update then ticks the service, redraws if its
 * pending product is not the one last drawn, and reads the keys. Buttons and keys both end in
 * answer, which changes only the service, so the notice closes once an Update finds Pending null.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Input;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.UI;
using Dashblade.Game.Art;

namespace Dashblade.Game.Platform;

/// <summary>Drives the purchase stand-in and draws its notice: the pack and its catalogue price, and plainly that
/// this build takes no payment, with "Confirm" (the souls are granted) and "Cancel". Enter confirms, Escape
/// cancels.</summary>
public sealed class PurchaseOverlay : Behaviour
{
    public GameObject? notice;
    public Label? product;
    public Button? confirmButton, cancelButton;
    /// <summary>
    /// The product on the notice, null while it is hidden; compared by reference, as Pending is an
    /// instance from the service's fixed catalogue.
    /// </summary>
    Product? drawn;

    protected override void Awake()
    {
        notice = PanelKit.FullScreen(gameObject, "PurchaseNotice", new Color(0.02f, 0.02f, 0.035f, 0.9f)).gameObject;
        var panel = PanelKit.Panel(notice, "Panel", Vector2.Zero, new Vector2(1040f, 560f));
        panel.GetComponent<Image>()!.color = PanelKit.DialogInk;
        PanelKit.Text(panel, "Heading", "SOUL PACK", new Vector2(0f, 200f), new Vector2(900f, 70f), 48f, bold: true, spacing: 10f);
        PanelKit.Divider(panel, new Vector2(0f, 152f), 640f);
        product = PanelKit.Text(panel, "Product", "", new Vector2(0f, 98f), new Vector2(900f, 60f), 40f, bold: true, spacing: 3f, color: PanelKit.Gold);
        PanelKit.Text(panel, "Body",
            "This build takes no payment.\nNo store is reached and nothing is charged.\nCONFIRM grants the souls in the game.",
            new Vector2(0f, -20f), new Vector2(940f, 160f), 32f);
        confirmButton = PanelKit.Button(panel, "ConfirmButton", "CONFIRM", new Vector2(-170f, -190f), new Vector2(280f, 92f), PanelKit.ButtonStyle.Lacquer, 34f);
        cancelButton = PanelKit.Button(panel, "CancelButton", "CANCEL", new Vector2(170f, -190f), new Vector2(280f, 92f), PanelKit.ButtonStyle.Ink, 34f);
        confirmButton.onClick += () => answer(true);
        cancelButton.onClick += () => answer(false);
        // Matches drawn being null: draw runs only on a change, so a notice left active here would
        // show with no purchase open.
        notice.SetActive(false);
    }

    static void answer(bool confirm)
    {
        if (Purchases.Instance is not LocalPurchaseService store) return;
        Dashblade.Game.Audio.SoundManager.Instance?.PlayMenuButton();
        if (confirm) store.Confirm(); else store.Cancel();
    }

    protected override void Update()
    {
        // With the service gone or of another type, an open notice is taken down once; drawn is
        // then null.
        if (Purchases.Instance is not LocalPurchaseService store) { if (drawn != null) draw(null); return; }
        // Runs before Pending is compared, so a failure handler that starts a new purchase gets
        // its notice in this same frame.
        store.Tick();
        // A dialog over the notice (a failed purchase's alert) has the keys first.
        if (store.Pending != drawn) draw(store.Pending);
        if (store.Pending == null || NativeAlerts.Showing != null) return;
        if (ServiceOverlays.TakeKeyDown(KeyCode.Enter)) answer(true);
        else if (ServiceOverlays.TakeKeyDown(KeyCode.Escape)) answer(false);
    }

    void draw(Product? p)
    {
        drawn = p;
        if (notice == null) return;
        notice.SetActive(p != null);
        if (p != null && product != null) product.text = p.name + "  -  " + p.localizedPriceString;
    }
}
