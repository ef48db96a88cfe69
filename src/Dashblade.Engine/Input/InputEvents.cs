namespace Dashblade.Engine.Input;

/// <summary>The ordered stream of input events. Feeders <see cref="Post"/> what the window system reports,
/// as it reports it; each frame <see cref="InputState.ApplyFrame"/> takes events in order and turns them into
/// the frame's state. A frame takes at most one press-release cycle of the pointer (a press and its release
/// inside one frame are one tap); what follows waits for the next frame, so nothing is ever dropped.
/// <see cref="ThisFrame"/> lists what the last frame took, stamped with its frame number (what a replay records).
/// Steady use allocates nothing: both lists keep their arrays.</summary>
public static class InputEvents
{
    static InputEvent[] pending = new InputEvent[256];
    static int head, count;
    static InputEvent[] taken = new InputEvent[64];
    static int takenCount;

    /// <summary>Events not yet taken by a frame.</summary>
    public static int Pending => count;

    /// <summary>The events the last input frame took, in order.</summary>
    public static ReadOnlySpan<InputEvent> ThisFrame => new(taken, 0, takenCount);

    /// <summary>Called with every event as a frame takes it (after its frame number is set); a recorder hooks in here.</summary>
    public static Action<InputEvent>? Taken;

    public static void Post(InputEvent e)
    {
        if (count == pending.Length) Grow();
        pending[(head + count) % pending.Length] = e;
        count++;
    }

    internal static bool TryPeek(out InputEvent e)
    {
        if (count == 0) { e = default; return false; }
        e = pending[head];
        return true;
    }

    internal static void TakeFirst(long frame)
    {
        var e = pending[head];
        head = (head + 1) % pending.Length;
        count--;
        e.frame = frame;
        if (takenCount == taken.Length) Array.Resize(ref taken, taken.Length * 2);
        taken[takenCount++] = e;
        Taken?.Invoke(e);
    }

    internal static void BeginFrame() => takenCount = 0;

    static void Grow()
    {
        var bigger = new InputEvent[pending.Length * 2];
        for (int i = 0; i < count; i++) bigger[i] = pending[(head + i) % pending.Length];
        pending = bigger;
        head = 0;
    }

    public static void Clear() { head = 0; count = 0; takenCount = 0; Taken = null; }
}
