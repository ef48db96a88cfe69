using System.Collections;

namespace Dashblade.Engine.Sequences;

/// <summary>A timed sequence written as a small state machine instead of an iterator method, so the object can
/// be used again: an iterator method makes a new object at every call, which adds up for the sequences that
/// run on every hit, kill or tap. The sequencer runs it exactly as it runs an iterator (<see cref="Step"/> is
/// called where the iterator would resume) and hands it back to its pool as soon as the sequence ends or is
/// stopped. Take one with <c>Kind.Take()</c>, set its fields, and give it straight to StartSequence (or yield
/// it from a sequence); never keep it past that.</summary>
public abstract class Routine : IEnumerator
{
    /// <summary>Returned by <see cref="Step"/> to end the sequence.</summary>
    protected static readonly object End = new();

    /// <summary>Where to resume: 0 at the first step; set it before returning what to wait for.</summary>
    protected int at;
    object? current;
    bool running;

    /// <summary>Runs up to the next wait and returns what to wait for (as an iterator yields it), or <see cref="End"/>.</summary>
    protected abstract object? Step();

    /// <summary>Drops what the routine refers to and puts it back in its pool.</summary>
    protected abstract void Recycle();

    /// <summary>One frame of a scale from <paramref name="from"/> to <paramref name="to"/> over
    /// <paramref name="time"/> seconds (the elapsed time advances by the frame's delta); false once the time is
    /// up, when the scale is set to <paramref name="to"/>.</summary>
    protected static bool ScaleStep(Dashblade.Engine.Core.Transform tr, System.Numerics.Vector3 from, System.Numerics.Vector3 to, float time, ref float elapsed)
    {
        if (elapsed <= time)
        {
            tr.localScale = Dashblade.Engine.Core.Mathx.Lerp(from, to, elapsed / time);
            elapsed += Dashblade.Engine.Core.Time.deltaTime;
            return true;
        }
        tr.localScale = to;
        return false;
    }

    public object? Current => current;

    public bool MoveNext()
    {
        var y = Step();
        if (ReferenceEquals(y, End)) { current = null; return false; }
        current = y;
        return true;
    }

    void IEnumerator.Reset() => throw new NotSupportedException("a routine is taken from its pool again instead");

    /// <summary>The sequencer takes it (once); false when it is already running somewhere.</summary>
    internal bool Claim()
    {
        if (running) return false;
        running = true;
        return true;
    }

    /// <summary>The sequencer is done with it: the sequence ended or was stopped.</summary>
    internal void Release()
    {
        if (!running) return;
        running = false;
        at = 0; current = null;
        Recycle();
    }
}

/// <summary>A routine kind with its own pool.</summary>
public abstract class Routine<TSelf> : Routine where TSelf : Routine<TSelf>, new()
{
    // Sequences run on the game's thread only.
    static readonly Stack<TSelf> pool = new();

    /// <summary>A routine of this kind from the pool (a new one when all are running).</summary>
    public static TSelf Take()
    {
        TSelf r;
        if (pool.Count > 0) r = pool.Pop();
        else
        {
            if (made == 0) Core.PoolReserve.Register(TopUp);
            made++;
            r = new TSelf();
        }
        if (made - pool.Count > peak) peak = made - pool.Count;
        return r;
    }

    /// <summary>Makes the kind's pool ahead, before its first use (a scene whose play uses a rare kind calls it
    /// while it is built), so that use makes none.</summary>
    public static void Reserve()
    {
        if (made > 0) return;
        Core.PoolReserve.Register(TopUp);
        TopUp();
    }

    // Made ahead after scene loads, from the kind's first use on (see PoolReserve).
    static int made, peak;
    static void TopUp()
    {
        for (int target = Core.PoolReserve.Target(peak); made < target; made++) pool.Push(new TSelf());
    }

    protected sealed override void Recycle()
    {
        Clear();
        pool.Push((TSelf)this);
    }

    /// <summary>Forgets the fields the creator set (so a parked routine holds no objects alive).</summary>
    protected abstract void Clear();
}

/// <summary>Makes <see cref="DelayedCall{T}"/>s: wait scaled seconds, then call an action, and so on for up to four
/// steps; the routine form of <c>{ yield return Wait.Seconds(s1); a1(); yield return Wait.Seconds(s2); a2(); ... }</c>.
/// The actions take the object they act on, so a <c>static</c> lambda (made once for the whole game) does:
/// <c>DelayedCall.After(this, 2f, static e => e.EndCoolDown())</c> allocates nothing, even on a new object.</summary>
public static class DelayedCall
{
    /// <summary>Waits <paramref name="seconds"/> of scaled time, then calls <paramref name="then"/> on <paramref name="target"/>.</summary>
    public static DelayedCall<T> After<T>(T target, float seconds, Action<T> then) where T : class => DelayedCall<T>.Make(target, seconds, null, then);

    /// <summary>As above, with the first wait worked out when the sequence starts (as an iterator's first line would,
    /// e.g. a random draw: nothing is drawn when the sequence never starts).</summary>
    public static DelayedCall<T> After<T>(T target, Func<T, float> seconds, Action<T> then) where T : class => DelayedCall<T>.Make(target, 0f, seconds, then);

    /// <summary>Waits, then calls a plain action (it allocates unless the action is kept).</summary>
    public static DelayedCall<Action> After(float seconds, Action then) => DelayedCall<Action>.Make(then, seconds, null, static a => a());
}

/// <summary>See <see cref="DelayedCall"/>.</summary>
public sealed class DelayedCall<T> : Routine<DelayedCall<T>> where T : class
{
    const int MaxSteps = 4;
    readonly float[] waits = new float[MaxSteps];
    readonly Action<T>?[] calls = new Action<T>?[MaxSteps];
    T target = null!;
    Func<T, float>? firstWait;
    Action<T>? atStart;
    int count;

    internal static DelayedCall<T> Make(T target, float seconds, Func<T, float>? firstWait, Action<T> then)
    {
        var d = Take();
        d.target = target; d.waits[0] = seconds; d.firstWait = firstWait; d.calls[0] = then; d.count = 1;
        return d;
    }

    /// <summary>Also calls an action as the sequence starts, before the first wait (an iterator's lines before its first yield).</summary>
    public DelayedCall<T> AtStart(Action<T> first)
    {
        atStart = first;
        return this;
    }

    /// <summary>Then waits again and calls the next action (at most four steps in all).</summary>
    public DelayedCall<T> Then(float seconds, Action<T> then)
    {
        if (count == MaxSteps) throw new InvalidOperationException($"a delayed call has at most {MaxSteps} steps");
        waits[count] = seconds; calls[count] = then; count++;
        return this;
    }

    protected override object? Step()
    {
        // at: 2i = before the wait of step i, 2i+1 = its wait is over.
        if (at > 0 && (at & 1) == 1)
        {
            int done = at >> 1;
            at++;
            calls[done]!(target);
            if (done + 1 == count) return End;
        }
        if (at == 0) atStart?.Invoke(target);
        int next = at >> 1;
        at++;
        return Wait.Seconds(next == 0 && firstWait != null ? firstWait(target) : waits[next]);
    }

    protected override void Clear()
    {
        Array.Clear(calls);
        target = null!; firstWait = null; atStart = null; count = 0;
    }
}
