using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Input;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.UI;
using Dashblade.Game.Art;

namespace Dashblade.Game.Platform;

/// <summary>Draws the dialog of <see cref="NativeAlerts"/>: a dimming layer that takes every click, an ink panel
/// with the title, the message and one or two buttons. Enter presses the first button, Escape the last (the
/// "No" of a question, the only button of a notice).</summary>
public sealed class AlertOverlay : Behaviour
{
    static readonly Vector2 PanelSize = new(980f, 460f);
    const float ButtonY = -140f;

    public GameObject? layer;
    public Label? title, message;
    public Button? button0, button1;
    Label? caption0, caption1;
    NativeAlert? drawn;

    protected override void Awake()
    {
        layer = PanelKit.FullScreen(gameObject, "AlertLayer", new Color(0f, 0f, 0f, 0.55f)).gameObject;
        var panel = PanelKit.Panel(layer, "AlertPanel", Vector2.Zero, PanelSize);
        panel.GetComponent<Image>()!.color = PanelKit.DialogInk;
        title = PanelKit.Text(panel, "Title", "", new Vector2(0f, 150f), new Vector2(860f, 70f), 46f, bold: true, spacing: 8f);
        PanelKit.Divider(panel, new Vector2(0f, 104f), 560f);
        message = PanelKit.Text(panel, "Message", "", new Vector2(0f, 12f), new Vector2(880f, 150f), 34f);
        button0 = PanelKit.Button(panel, "Button0", "", new Vector2(-170f, ButtonY), new Vector2(280f, 92f), PanelKit.ButtonStyle.Lacquer, 34f);
        button1 = PanelKit.Button(panel, "Button1", "", new Vector2(170f, ButtonY), new Vector2(280f, 92f), PanelKit.ButtonStyle.Ink, 34f);
        caption0 = button0.GetComponentInChildren<Label>();
        caption1 = button1.GetComponentInChildren<Label>();
        button0.onClick += () => press(0);
        button1.onClick += () => press(1);
        layer.SetActive(false);
    }

    void press(int index)
    {
        Dashblade.Game.Audio.SoundManager.Instance?.PlayMenuButton();
        NativeAlerts.Answer(index);
    }

    protected override void Update()
    {
        var a = NativeAlerts.Showing;
        if (a != drawn) draw(a);
        if (a == null) return;
        if (ServiceOverlays.TakeKeyDown(KeyCode.Enter)) press(0);
        else if (ServiceOverlays.TakeKeyDown(KeyCode.Escape)) press(a.buttons.Count - 1);
    }

    void draw(NativeAlert? a)
    {
        drawn = a;
        if (layer == null) return;
        layer.SetActive(a != null);
        if (a == null) return;
        // Drawn in the capitals of the game's own headings and buttons; the message stays as written.
        if (title != null) title.text = a.title.ToUpperInvariant();
        if (message != null) message.text = a.message;
        bool two = a.buttons.Count > 1;
        if (caption0 != null) caption0.text = a.buttons[0].ToUpperInvariant();
        if (caption1 != null) caption1.text = two ? a.buttons[1].ToUpperInvariant() : "";
        button1?.gameObject.SetActive(two);
        var rt = button0?.GetComponent<RectTransform>();
        if (rt != null) rt.anchoredPosition = new Vector2(two ? -170f : 0f, ButtonY);
    }
}
