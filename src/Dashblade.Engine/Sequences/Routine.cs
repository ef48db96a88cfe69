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
    public static TSelf Take() => pool.Count > 0 ? pool.Pop() : new TSelf();

    protected sealed override void Recycle()
    {
        Clear();
        pool.Push((TSelf)this);
    }

    /// <summary>Forgets the fields the creator set (so a parked routine holds no objects alive).</summary>
    protected abstract void Clear();
}

/// <summary>Waits scaled seconds, then calls an action: the routine form of
/// <c>{ yield return Wait.Seconds(s); then(); }</c>. Hand it a delegate kept in a field, or the delegate
/// itself allocates at every call.</summary>
public sealed class DelayedCall : Routine<DelayedCall>
{
    float seconds;
    Func<float>? secondsAtStart;
    Action? then;

    /// <summary>Waits <paramref name="seconds"/> of scaled time, then calls <paramref name="then"/>.</summary>
    public static DelayedCall After(float seconds, Action then)
    {
        var d = Take();
        d.seconds = seconds; d.then = then;
        return d;
    }

    /// <summary>As <see cref="After(float, Action)"/>, with the wait worked out when the sequence starts (as an
    /// iterator's first line would, e.g. a random draw: it is not drawn when the sequence never starts).</summary>
    public static DelayedCall After(Func<float> seconds, Action then)
    {
        var d = Take();
        d.secondsAtStart = seconds; d.then = then;
        return d;
    }

    protected override object? Step()
    {
        switch (at)
        {
            case 0:
                at = 1;
                return Wait.Seconds(secondsAtStart != null ? secondsAtStart() : seconds);
            default:
                then!();
                return End;
        }
    }

    protected override void Clear() { seconds = 0; secondsAtStart = null; then = null; }
}
