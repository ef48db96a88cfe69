using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.UI;
using Dashblade.Game.Art;

namespace Dashblade.Game.Scenes;

/// <summary>Looks only: a revive the shown balance cannot pay for reads as out of reach (an ink plate instead of
/// lacquer, faded caption and icon, the price in red), while a click still does what the round says (the
/// balance flashes and the shop button pulses). The balance label is what the player sees, so it is what is
/// read; a label that is no number counts as enough.</summary>
public sealed class ReviveAffordLook : Behaviour
{
    public static readonly Color PriceShort = new(1f, 0.33f, 0.27f, 1f);

    public int price;
    public Label? balance, priceLabel, caption;
    public Image? frame, icon;
    Button? button;
    Color plate, border, priceColour, captionColour;
    int shown = -1; // -1 not yet drawn, 0 short, 1 enough

    protected override void Awake()
    {
        button = gameObject.GetComponent<Button>();
        if (button != null) plate = button.color;
        if (frame != null) border = frame.borderColor;
        if (priceLabel != null) priceColour = priceLabel.color;
        if (caption != null) captionColour = caption.color;
    }

    protected override void OnEnable() => LateUpdate();

    protected override void LateUpdate()
    {
        bool enough = balance == null || !int.TryParse(balance.text, out int souls) || souls >= price;
        int now = enough ? 1 : 0;
        if (now == shown) return;
        shown = now;
        if (button != null) button.color = enough ? plate : PanelKit.InkSolid;
        if (frame != null) frame.borderColor = enough ? border : PanelKit.CreamFaint;
        if (priceLabel != null) priceLabel.color = enough ? priceColour : PriceShort;
        if (caption != null) caption.color = enough ? captionColour : PanelKit.CreamFaint;
        if (icon != null) icon.color = Color.white.WithAlpha(enough ? 1f : 0.45f);
    }

    /// <summary>True while the button shows the out-of-reach look.</summary>
    public bool looksShort => shown == 0;
}

/// <summary>Looks only: while the round pulses the shop button (it scales past 1), its border warms to gold, so
/// the nudge toward the shop reads even on a small window.</summary>
public sealed class ShopPulseGlow : Behaviour
{
    public Image? frame;
    Color border;

    protected override void Awake() { if (frame != null) border = frame.borderColor; }

    protected override void LateUpdate()
    {
        if (frame == null) return;
        float k = Math.Clamp((transform.localScale.X - 1f) / 0.25f, 0f, 1f);
        var c = Color.Lerp(border, PanelKit.Gold, k);
        if (c != frame.borderColor) { frame.borderColor = c; frame.borderWidth = 2f + 2f * k; }
    }
}
