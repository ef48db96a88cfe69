namespace Dashblade.Engine.Sequences;

/// <summary>What a sequence yields to wait. <c>yield return null</c> also waits one frame.
/// The <see cref="Seconds"/> and <see cref="Realtime"/> helpers reuse one object per call site kind,
/// read as soon as they are yielded, so they never allocate.</summary>
public static class Wait
{
    /// <summary>Waits one frame.</summary>
    public static readonly object Frame = new WaitMarker();
    /// <summary>Waits until after the next fixed step (its physics included).</summary>
    public static readonly WaitForFixedUpdate FixedStep = new();

    // Plain statics: the world (and so every sequence) runs on one thread, and tests run one at a time;
    // a thread-static lookup on every yield cost more than the wait itself.
    static readonly WaitForSeconds scaled = new(0);
    static readonly WaitForSecondsRealtime real = new(0);

    /// <summary>Waits seconds of scaled time; 0 resumes in the next frame.</summary>
    public static WaitForSeconds Seconds(float seconds) { var w = scaled; w.seconds = seconds; return w; }
    /// <summary>Waits real seconds, whatever the time scale.</summary>
    public static WaitForSecondsRealtime Realtime(float seconds) { var w = real; w.seconds = seconds; return w; }

    sealed class WaitMarker { }
}

/// <summary>Waits seconds of scaled time.</summary>
public sealed class WaitForSeconds { public float seconds; public WaitForSeconds(float seconds) { this.seconds = seconds; } }
/// <summary>Waits real seconds.</summary>
public sealed class WaitForSecondsRealtime { public float seconds; public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; } }
/// <summary>Waits for the next fixed step.</summary>
public sealed class WaitForFixedUpdate { }
/// <summary>Waits while the condition holds (checked every frame).</summary>
public sealed class WaitWhile { public readonly Func<bool> condition; public WaitWhile(Func<bool> condition) { this.condition = condition; } }
/// <summary>Waits until the condition holds (checked every frame).</summary>
public sealed class WaitUntil { public readonly Func<bool> condition; public WaitUntil(Func<bool> condition) { this.condition = condition; } }
