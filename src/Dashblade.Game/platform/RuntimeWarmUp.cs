using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Dashblade.Game.Platform;

/// <summary>The runtime's own first-use set-up that the first round end would otherwise pay in its frame (about
/// 100 KB): the invariant culture's date parsing tables, the JSON node converters and the writer's encoder, the
/// local time zone. Done once, in memory only (no file is touched), while the first level scene is built.</summary>
internal static class RuntimeWarmUp
{
    static bool done;

    public static void Once()
    {
        if (done) return;
        done = true;
        try
        {
            // The shapes of the cloud copy's metadata, written and read back as its round-end write does.
            var stamp = new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc).ToString("o", CultureInfo.InvariantCulture);
            var meta = new JsonObject { ["playedTimeMs"] = 0L, ["description"] = "", ["lastModifiedUtc"] = stamp, ["device"] = "" };
            var bytes = Encoding.UTF8.GetBytes(meta.ToJsonString(JsonOptions.Indented));
            if (JsonNode.Parse(bytes) is JsonObject back)
            {
                _ = back["playedTimeMs"]?.GetValue<long>();
                _ = back["description"]?.GetValue<string>();
                DateTime.TryParse(back["lastModifiedUtc"]?.GetValue<string>(), CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out _);
            }
            _ = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        }
        catch (Exception e) { Engine.Core.Log.Write("Runtime warm-up skipped (" + e.Message + ")"); }
    }
}
