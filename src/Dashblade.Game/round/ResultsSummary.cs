using System.Text.Json.Nodes;
using Dashblade.Game.Launch;

namespace Dashblade.Game.Round;

/// <summary>What the results add to the run summary: the outcome once a results panel is up, and the
/// continues (revives) taken in the round.</summary>
internal static class ResultsSummary
{
    static bool registered;

    public static void Register()
    {
        if (registered) return;
        registered = true;
        RunSummary.Contributors.Add(Contribute);
    }

    static void Contribute(JsonObject o)
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        if (gm.roundOutcome != null && gm.gameOverElements is { activeSelf: true }) o["outcome"] = gm.roundOutcome;
        o["continuesUsed"] = gm.livesUsed;
    }
}
