using System.Text.Json.Nodes;
using Dashblade.Game.Launch;

namespace Dashblade.Game.Round;

/// <summary>What the round adds to the run summary: the clock as it stands (also once a panel has taken the
/// on-screen clock away), the outcome (once the trial goal is met, while the continue panel waits, and the
/// results' outcome once a results panel is up) and the continues (revives) taken in the round.</summary>
internal static class RoundSummary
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
        if (gm.minutesS.Length > 0) o["clock"] = ClockDigits.Format(gm.minutesS, gm.secondsS, gm.millisecondsS);
        if (gm.trialPassed) o["outcome"] = "trial-passed";
        // A run that ends with the ninja down and the continue panel waiting is not a round still running.
        else if (gm.resetAfterDeath) o["outcome"] = "continue-offered";
        if (gm.roundOutcome != null && gm.gameOverElements is { activeSelf: true }) o["outcome"] = gm.roundOutcome;
        o["continuesUsed"] = gm.livesUsed;
    }
}
