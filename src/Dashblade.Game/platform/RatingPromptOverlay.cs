using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.UI;
using Dashblade.Game.Art;

namespace Dashblade.Game.Platform;

/// <summary>Draws the local rating prompt: a small notice at the bottom of the screen with a close button. It
/// covers only itself, so the panel behind stays usable.</summary>
public sealed class RatingPromptOverlay : Behaviour
{
    public GameObject? notice;
    public Button? closeButton;

    protected override void Awake()
    {
        notice = PanelKit.Panel(gameObject, "RatingNotice", Vector2.Zero, new Vector2(900f, 250f));
        var rt = notice.GetComponent<RectTransform>()!;
        rt.Anchor(0.5f, 0f);
        rt.pivot = new Vector2(0.5f, 0f);
        rt.anchoredPosition = new Vector2(0f, 40f);
        PanelKit.Text(notice, "Heading", "ENJOYING DASHBLADE?", new Vector2(0f, 70f), new Vector2(800f, 60f), 38f, bold: true, spacing: 8f);
        PanelKit.Text(notice, "Body", "This build has no store page to rate it on. Thank you for playing.",
            new Vector2(0f, 8f), new Vector2(840f, 50f), 28f);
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
