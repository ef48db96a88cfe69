using Dashblade.Engine.Core;
using Dashblade.Engine.UI;
using Dashblade.Game.Round;

namespace Dashblade.Game.Scenes;

/// <summary>Looks only: the streak's two red slashes belong to its number. The round leaves the slash objects
/// up when a hit or the timeout takes the words away, so here their strokes fade out with the words and come
/// back with them; and the whole display steps aside while a continue or results panel is up, so nothing of
/// it reads through the panel's ink.</summary>
public sealed class StreakDisplayLook : Behaviour
{
    /// <summary>How opaque a shown stroke is, and how fast a stroke fades (alpha per second of scaled time).</summary>
    public const float StrokeAlpha = 0.9f, FadePerSecond = 4.5f;

    public Label? number;
    public Image[] strokes = System.Array.Empty<Image>();
    CanvasGroup? group;

    protected override void Awake() => group = gameObject.GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    protected override void LateUpdate()
    {
        bool words = number != null && number.enabled;
        float step = FadePerSecond * Time.deltaTime;
        foreach (var img in strokes)
        {
            if (img == null) continue;
            // Up at once with the words, away over a fifth of a second.
            float a = words ? StrokeAlpha : MathF.Max(0f, img.color.a - step);
            if (a != img.color.a) img.color = img.color.WithAlpha(a);
        }
        if (group != null) group.alpha = panelUp() ? 0f : 1f;
    }

    static bool panelUp()
    {
        var gm = GameManager.instance;
        if (gm == null) return false;
        return gm.gameOverElements is { activeInHierarchy: true } || gm.continueElements is { activeInHierarchy: true };
    }
}
