namespace Dashblade.Engine.Core;

/// <summary>The behaviours of one frame callback (fixed step, frame or late), in the order they were added.
/// Each entry carries a flag that is false only while its behaviour surely cannot run (not started,
/// disabled or inactive), so the frame walk passes over parked objects without touching them.</summary>
internal sealed class CallerList
{
    internal struct Entry
    {
        public Behaviour? behaviour;
        public bool mayRun;
    }

    public const int Fixed = 0, Frame = 1, Late = 2;
    public readonly int kind;
    public Entry[] entries = new Entry[128];
    public int count;
    // The places of the entries whose flag is set, in order, as last found; stale after any change of an
    // entry or its flag, so a walk goes over just these until something changes.
    int[] runnable = new int[128];
    int runnableCount;
    public bool runnableStale = true;
    /// <summary>A walk over this list is under way.</summary>
    public bool walking;

    /// <summary>The places of the entries that may run, in order (found again if anything changed since).</summary>
    public int[] Runnable(out int n)
    {
        if (runnableStale)
        {
            if (runnable.Length < count) runnable = new int[entries.Length];
            int k = 0;
            for (int i = 0; i < count; i++) if (entries[i].mayRun) runnable[k++] = i;
            runnableCount = k;
            runnableStale = false;
        }
        n = runnableCount;
        return runnable;
    }

    public CallerList(int kind) { this.kind = kind; }

    ref int IndexOf(Behaviour b)
    {
        if (kind == Fixed) return ref b.fixedIndex;
        if (kind == Frame) return ref b.updateIndex;
        return ref b.lateIndex;
    }

    public void Add(Behaviour b)
    {
        if (count == entries.Length) Array.Resize(ref entries, count * 2);
        IndexOf(b) = count;
        entries[count++] = new Entry { behaviour = b, mayRun = b.MayRun };
        runnableStale = true;
    }

    public void Remove(Behaviour b)
    {
        ref int index = ref IndexOf(b);
        if (index >= 0 && index < count && entries[index].behaviour == b) { entries[index] = default; runnableStale = true; }
        index = -1;
    }

    public void SetMayRun(Behaviour b, bool mayRun)
    {
        int index = IndexOf(b);
        if (index < 0 || index >= count || entries[index].behaviour != b || entries[index].mayRun == mayRun) return;
        entries[index].mayRun = mayRun;
        runnableStale = true;
    }

    /// <summary>Closes the gaps left by removed behaviours, keeping the order.</summary>
    public void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var e = entries[r];
            if (e.behaviour == null) continue;
            IndexOf(e.behaviour) = w;
            entries[w++] = e;
        }
        Array.Clear(entries, w, count - w);
        count = w;
        runnableStale = true;
    }

    public void Clear()
    {
        Array.Clear(entries, 0, count);
        count = 0;
        runnableStale = true;
    }
}
