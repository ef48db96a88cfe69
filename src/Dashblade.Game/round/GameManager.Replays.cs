using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.UI;
using Dashblade.Game.Art;
using Dashblade.Game.Replays;

namespace Dashblade.Game.Round;

// The endless results' word on the kept replay.
public sealed partial class GameManager
{
    Label? replayKeptLabel;

    /// <summary>Keeps the endless round's replay when it is among the best five, and says so on the panel.</summary>
    void keepEndlessReplay(long timeInMilliseconds)
    {
        int place = ReplaySession.Current?.EndlessRoundOver(timeInMilliseconds) ?? 0;
        var card = gameOverElements?.transform.Find("Card")?.gameObject;
        if (card == null) return;
        if (replayKeptLabel == null)
        {
            if (place == 0) return;
            replayKeptLabel = PanelKit.Text(card, "ReplayKept", "", new Vector2(0f, -262f), new Vector2(700f, 44f), 26f,
                bold: true, spacing: 4f, color: PanelKit.Gold);
        }
        replayKeptLabel.text = place == 1 ? "NEW BEST RUN - REPLAY KEPT"
            : place > 1 ? "REPLAY KEPT - No. " + place + " OF YOUR BEST " + ReplayLibrary.Kept : "";
        replayKeptLabel.gameObject.SetActive(place > 0);
    }
}
