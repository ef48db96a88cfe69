/*
 * Keeps pending calls in one list that Update counts down and fires through MethodCache. Cancelled
 * or finished entries are only marked dead; Compact then moves them to a free stack, from which
 * Add reuses them.
 */
namespace Dashblade.Engine.Core;

/// <summary>Delayed and repeating calls by method name, timed in scaled seconds.</summary>
internal static class Invoker
{
    sealed class Call { public Behaviour target = null!; public string method = ""; public float remaining, rate; public bool dead; }
    static readonly List<Call> calls = new();
    static readonly Stack<Call> free = new();
    static bool iterating;

    public static void Add(Behaviour target, string method, float delay, float rate)
    {
        var c = free.Count > 0 ? free.Pop() : new Call();
        c.target = target; c.method = method; c.remaining = MathF.Max(0f, delay); c.rate = rate; c.dead = false;
        calls.Add(c);
    }

    /// <summary>
    /// A null method cancels every call of the target. During Update entries are only marked, since
    /// removing them would shift the indexes being walked.
    /// </summary>
    public static void Cancel(Behaviour target, string? method)
    {
        foreach (var c in calls)
            if (c.target == target && (method == null || c.method == method)) c.dead = true;
        if (!iterating) Compact();
    }

    public static bool IsInvoking(Behaviour target, string method)
    {
        foreach (var c in calls) if (!c.dead && c.target == target && c.method == method) return true;
        return false;
    }

    /// <summary>Runs due calls; once per frame after the sequences.</summary>
    public static void Update(float dt)
    {
        if (calls.Count == 0) return;
        iterating = true;
        // Count taken up front, so calls added by a running method wait until the next Update.
        int n = calls.Count;
        for (int i = 0; i < n; i++)
        {
            var c = calls[i];
            if (c.dead) continue;
            if (c.target.destroyed) { c.dead = true; continue; }
            c.remaining -= dt;
            if (c.remaining > 1e-6f) continue;
            // Rescheduled or marked dead before the call, so the method can cancel its own repeat.
            // Adding the rate keeps the overshoot: -0.006 left with rate 0.5 gives 0.494.
            if (c.rate > 0) c.remaining += c.rate; else c.dead = true;
            MethodCache.Call(c.target, c.method, null);
        }
        iterating = false;
        Compact();
    }

    static void Compact()
    {
        // Backwards, so RemoveAt shifts only entries already checked.
        for (int i = calls.Count - 1; i >= 0; i--)
            if (calls[i].dead) { var c = calls[i]; c.target = null!; free.Push(c); calls.RemoveAt(i); }
    }

    public static void Clear() { calls.Clear(); free.Clear(); }
}
