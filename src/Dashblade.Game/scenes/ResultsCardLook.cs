using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.UI;

namespace Dashblade.Game.Scenes;

/// <summary>Looks only, on the results card: a row's soul icon shows with its number; a bonus the round leaves
/// empty (no streak to pay for) reads as a finished dim "+0" once the streak has been counted; and the three rows
/// sit lower while no doubled-souls offer takes the card's foot, so the card is not empty at the bottom.</summary>
public sealed class ResultsCardLook : Behaviour
{
    /// <summary>How far the rows sit lower without an offer, and how fast they move (units per second).</summary>
    public const float RowsDrop = 60f, RowsSpeed = 300f;

    public Label? souls, streak, bonus, bonusPlaceholder;
    public GameObject? soulsIcon, bonusIcon, rows;
    public GameObject[] offers = System.Array.Empty<GameObject>();
    bool placed;

    protected override void OnEnable() => placed = false;

    protected override void LateUpdate()
    {
        if (soulsIcon != null) show(soulsIcon, souls == null || souls.text.Length > 0);
        bool bonusEmpty = bonus != null && bonus.text.Length == 0;
        if (bonusIcon != null) show(bonusIcon, !bonusEmpty);
        if (bonusPlaceholder != null)
        {
            bool on = bonusEmpty && streak != null && streak.text.Length > 0;
            if (bonusPlaceholder.enabled != on) bonusPlaceholder.enabled = on;
        }

        var rt = rows?.GetComponent<RectTransform>();
        if (rt == null) return;
        bool offered = false;
        foreach (var o in offers) offered |= o != null && o.activeSelf;
        float target = offered ? 0f : -RowsDrop;
        float y = rt.anchoredPosition.Y;
        if (y == target && placed) return;
        // A fresh panel starts where it belongs; an offer arriving later lifts the rows smoothly.
        y = placed ? MoveTowards(y, target, RowsSpeed * Time.unscaledDeltaTime) : target;
        placed = true;
        rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, y);
    }

    static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    static void show(GameObject go, bool on) { if (go.activeSelf != on) go.SetActive(on); }
}
