using System.Text;
using System.Text.Json;
using Dashblade.Engine.Core;

namespace Dashblade.Game.Platform;

/// <summary>Analytics kept on this machine: every event is appended as one JSON line to
/// <see cref="FileName"/> in the data folder, {"event": name, "time": UTC, "parameters": {...}}. Nothing
/// leaves the machine. A folder that cannot be written loses the events (said once in the log), never the game.</summary>
public sealed class LocalAnalytics : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    static readonly UTF8Encoding NoBom = new(false);
    readonly string path;
    bool failedOnce;

    public LocalAnalytics(string dataFolder) { path = Path.Combine(dataFolder, FileName); }

    public string FilePath => path;

    public void CustomEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        var line = ToLine(name, parameters, DateTime.UtcNow);
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Never through a link planted at the file's name: that would write outside the data folder.
            SaveStoreDisk.AppendText(path, line + "\n", NoBom);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (!failedOnce) Log.Write("Analytics: cannot write " + path + " (" + e.Message + "); events are dropped");
            failedOnce = true;
        }
    }

    /// <summary>The JSON line of one event.</summary>
    public static string ToLine(string name, IReadOnlyList<KeyValuePair<string, object>> parameters, DateTime utc)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("event", name);
            w.WriteString("time", utc.ToString("o"));
            w.WriteStartObject("parameters");
            foreach (var (k, v) in parameters)
            {
                switch (v)
                {
                    case int i: w.WriteNumber(k, i); break;
                    case long l: w.WriteNumber(k, l); break;
                    case float f: w.WriteNumber(k, Math.Round(f, 4)); break;
                    case double d: w.WriteNumber(k, d); break;
                    case bool b: w.WriteBoolean(k, b); break;
                    default: w.WriteString(k, v?.ToString() ?? ""); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
