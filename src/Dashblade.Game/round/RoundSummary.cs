using System.Text.Json.Nodes;
using Dashblade.Game.Launch;

namespace Dashblade.Game.Round;

/// <summary>What the round adds to the run summary: the outcome once the trial goal is met.</summary>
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
        if (GameManager.instance is { trialPassed: true }) o["outcome"] = "trial-passed";
    }
}
