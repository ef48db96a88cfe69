using System.Text.Json.Nodes;
using Dashblade.Engine.Core;

namespace Dashblade.Game.Launch;

/// <summary>How a soak run holds up over time (DASHBLADE_SOAK=1, set by scripts/soak.sh): every minute of game
/// time the live-object count and the managed heap after a full collection are sampled, and the run summary
/// carries them with the count of faults behaviours threw. Long runs keep a bounded number of samples by
/// dropping every other one and doubling the interval, so nothing grows with the run. Ordinary runs leave it out
/// (a forced collection each minute would be a hitch, and the figures differ from machine to machine).</summary>
public sealed class RunHealth : Behaviour
{
    public static readonly bool Soak = Environment.GetEnvironmentVariable("DASHBLADE_SOAK") == "1";
    public static RunHealth? instance;
    const int MaxSamples = 240;
    static bool registered;

    readonly int[] objects = new int[MaxSamples];
    readonly float[] heapMb = new float[MaxSamples];
    int count;
    float interval = 60f, sinceSample;
    int peakObjects;

    public static RunHealth Create()
    {
        var go = new GameObject("RunHealth");
        var h = go.AddComponent<RunHealth>();
        instance ??= h;
        if (!registered)
        {
            registered = true;
            RunSummary.Contributors.Add(Contribute);
        }
        return h;
    }

    protected override void Awake()
    {
        if (instance != null && instance != this) { GameObject.Destroy(gameObject); return; }
        instance = this;
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        int live = World.ObjectCount;
        if (live > peakObjects) peakObjects = live;
        sinceSample += Time.unscaledDeltaTime;
        if (sinceSample < interval) return;
        sinceSample -= interval;
        if (count == MaxSamples)
        {
            for (int i = 0; i < MaxSamples / 2; i++)
            {
                objects[i] = objects[2 * i + 1];
                heapMb[i] = heapMb[2 * i + 1];
            }
            count = MaxSamples / 2;
            interval *= 2f;
        }
        objects[count] = live;
        // What is still reachable, not what the collector has yet to sweep.
        heapMb[count] = GC.GetTotalMemory(forceFullCollection: true) / (1024f * 1024f);
        count++;
    }

    static void Contribute(JsonObject o)
    {
        var h = instance;
        o["faults"] = World.FaultCount;
        if (h == null) return;
        var objs = new JsonArray();
        var heap = new JsonArray();
        for (int i = 0; i < h.count; i++) { objs.Add(h.objects[i]); heap.Add(MathF.Round(h.heapMb[i], 1)); }
        o["health"] = new JsonObject
        {
            ["sampleSeconds"] = h.interval,
            ["liveObjects"] = objs,
            ["heapMb"] = heap,
            ["peakLiveObjects"] = h.peakObjects,
        };
    }
}
