using System.Diagnostics.Tracing;

namespace Dashblade.Bench;

/// <summary>BENCH_ALLOC_TYPES=1: samples the runtime's allocation ticks (one about every 100 KB) during the
/// measured part and prints the sampled types, most first: the way to find what still allocates.</summary>
sealed class AllocationTypes : EventListener
{
    readonly List<(DateTime at, string type)> ticks = new();
    readonly DateTime started = DateTime.UtcNow; // ticks raised before (the warm-up) arrive late too
    bool listening;

    // The events arrive on another thread a while after the allocation, so a scene load is left out by the
    // time span it took (the events carry the time they were raised), not by whether it is still going on.
    static readonly List<(DateTime from, DateTime to)> pauses = new();
    static DateTime pausedAt;
    static bool paused;

    /// <summary>Set while a scene loads: its building is not a frame of play.</summary>
    public static bool Paused
    {
        get => paused;
        set
        {
            if (value == paused) return;
            paused = value;
            if (value) pausedAt = DateTime.UtcNow;
            else lock (pauses) pauses.Add((pausedAt, DateTime.UtcNow));
        }
    }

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
        if (!listening || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick") || e.Payload == null || e.PayloadNames == null) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        if (i < 0) return;
        string type = e.Payload[i] as string ?? "?";
        lock (ticks) ticks.Add((e.TimeStamp.ToUniversalTime(), type));
    }

    public void Print()
    {
        var counts = new Dictionary<string, int>();
        lock (ticks)
            lock (pauses)
                foreach (var (at, type) in ticks)
                {
                    if (at < started) continue;
                    bool inLoad = paused && at >= pausedAt;
                    foreach (var (from, to) in pauses) if (at >= from && at <= to) { inLoad = true; break; }
                    if (!inLoad) counts[type] = counts.GetValueOrDefault(type) + 1;
                }
        foreach (var kv in counts.OrderByDescending(k => k.Value).Take(25))
            Console.Error.WriteLine($"  allocated (ticks of ~100 KB): {kv.Value,5}  {kv.Key}");
    }
}
