using System.Diagnostics.Tracing;

namespace Dashblade.Bench;

/// <summary>BENCH_ALLOC_TYPES=1: samples the runtime's allocation ticks (one about every 100 KB) during the
/// measured part and prints the sampled types, most first: the way to find what still allocates.</summary>
sealed class AllocationTypes : EventListener
{
    readonly Dictionary<string, int> counts = new();
    bool listening;
    /// <summary>Set while a scene loads: its building is not a frame of play.</summary>
    public static bool Paused;

    public static AllocationTypes? StartIfAsked() =>
        Environment.GetEnvironmentVariable("BENCH_ALLOC_TYPES") == "1" ? new AllocationTypes() : null;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            listening = true;
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: allocation ticks
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!listening || Paused || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick") || e.Payload == null || e.PayloadNames == null) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        if (i < 0) return;
        string type = e.Payload[i] as string ?? "?";
        lock (counts) counts[type] = counts.GetValueOrDefault(type) + 1;
    }

    public void Print()
    {
        lock (counts)
            foreach (var kv in counts.OrderByDescending(k => k.Value).Take(25))
                Console.Error.WriteLine($"  allocated (ticks of ~100 KB): {kv.Value,5}  {kv.Key}");
    }
}
