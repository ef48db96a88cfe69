using System.Text.Json.Nodes;
using Dashblade.Game.Launch;

namespace Dashblade.Game.Round;

/// <summary>What the round adds to the run summary: the clock as it stands (also once a panel has taken the
/// on-screen clock away), the outcome (once the trial goal is met, and the results' outcome once a results
/// panel is up), whether a continue is on offer and the continues (revives) taken in the round.</summary>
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
        // The round is not over while a continue is on offer, so the outcome stays one of the three;
        // a separate flag tells a run that ended on the continue panel from one still fighting.
        o["continueOffered"] = gm.resetAfterDeath && !gm.trialPassed;
        if (gm.roundOutcome != null && gm.gameOverElements is { activeSelf: true }) o["outcome"] = gm.roundOutcome;
        o["continuesUsed"] = gm.livesUsed;
    }
}
