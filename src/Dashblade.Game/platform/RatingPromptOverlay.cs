using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.UI;
using Dashblade.Game.Art;

namespace Dashblade.Game.Platform;

/// <summary>Draws the local rating prompt: a small notice in the lower right corner with a close button. It
/// covers only itself, clear of the results panel's buttons, so the panel behind stays usable.</summary>
public sealed class RatingPromptOverlay : Behaviour
{
    public GameObject? notice;
    public Button? closeButton;

    protected override void Awake()
    {
        notice = PanelKit.Panel(gameObject, "RatingNotice", Vector2.Zero, new Vector2(760f, 250f));
        var rt = notice.GetComponent<RectTransform>()!;
        rt.Anchor(1f, 0f);
        rt.pivot = new Vector2(1f, 0f);
        rt.anchoredPosition = new Vector2(-40f, 40f);
        PanelKit.Text(notice, "Heading", "ENJOYING DASHBLADE?", new Vector2(0f, 70f), new Vector2(700f, 60f), 36f, bold: true, spacing: 7f);
        PanelKit.Text(notice, "Body", "This build has no store page to rate it on.\nThank you for playing.",
            new Vector2(0f, 2f), new Vector2(700f, 76f), 26f);
        closeButton = PanelKit.Button(notice, "CloseButton", "CLOSE", new Vector2(0f, -72f), new Vector2(240f, 72f), PanelKit.ButtonStyle.Lacquer, 28f);
        closeButton.onClick += () => (RatingPrompt.Instance as LocalRatingPrompt)?.Dismiss();
        notice.SetActive(false);
    }

    protected override void Update()
    {
        bool up = RatingPrompt.Instance is LocalRatingPrompt { Visible: true };
        if (notice != null && notice.activeSelf != up) notice.SetActive(up);
    }
}
