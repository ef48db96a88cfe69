using System.Text.Json;
using System.Text.Json.Nodes;
using Dashblade.Game.Platform;
using Dashblade.Game.Round;

namespace Dashblade.Game.Launch;

/// <summary>The one JSON line <c>--summary</c> prints when a run ends. Each part of the game adds its own
/// fields through <see cref="Contributors"/>.</summary>
public static class RunSummary
{
    /// <summary>Adds fields to the summary (registered once, statically, by the parts that report).</summary>
    public static readonly List<Action<JsonObject>> Contributors = new();

    public static string Build(long frames, double wallSeconds)
    {
        var o = new JsonObject();
        var gm = GameManager.instance;
        o["level"] = gm?.currentLevel ?? LaunchOptions.Current.Level ?? 0;
        o["outcome"] = "running";
        o["clock"] = gm?.timerText?.text ?? "";
        o["enemiesSpawned"] = gm?.enemiesCount ?? 0;
        foreach (var c in Contributors) c(o);
        o["frames"] = frames;
        o["wallSeconds"] = Math.Round(wallSeconds, 3);
        return o.ToJsonString(JsonOptions.Compact);
    }
}
