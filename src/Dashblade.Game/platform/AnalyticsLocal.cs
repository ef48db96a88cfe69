using System.Buffers;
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

    readonly string path;
    readonly string? folder;
    bool failedOnce;
    // Every event's line is made in the same buffer by the same writer (reset each time): only the filled
    // part is written, so nothing of a longer earlier line can follow a shorter one.
    readonly ArrayBufferWriter<byte> line = new(256);
    Utf8JsonWriter? lineWriter;

    public LocalAnalytics(string dataFolder)
    {
        path = Path.Combine(dataFolder, FileName);
        folder = Path.GetDirectoryName(path);
    }

    public string FilePath => path;

    public void CustomEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        line.ResetWrittenCount();
        if (lineWriter == null) lineWriter = new Utf8JsonWriter(line);
        else lineWriter.Reset(line);
        WriteLine(lineWriter, name, parameters, DateTime.UtcNow);
        line.GetSpan(1)[0] = (byte)'\n';
        line.Advance(1);
        try
        {
            if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) Directory.CreateDirectory(folder);
            // Never through a link planted at the file's name: that would write outside the data folder.
            SaveStoreDisk.AppendBytes(path, line.WrittenSpan);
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
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer)) WriteLine(w, name, parameters, utc);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    static void WriteLine(Utf8JsonWriter w, string name, IReadOnlyList<KeyValuePair<string, object>> parameters, DateTime utc)
    {
        w.WriteStartObject();
        w.WriteString("event", name);
        Span<char> time = stackalloc char[64];
        w.WriteString("time", utc.TryFormat(time, out int n, "o") ? time[..n] : utc.ToString("o"));
        w.WriteStartObject("parameters");
        for (int p = 0; p < parameters.Count; p++)
        {
            var (k, v) = parameters[p];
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
        w.Flush();
    }
}
