using System.Numerics;

namespace Dashblade.Engine.Input;

/// <summary>Scripted pointer input for tests, the autoplay player and the benchmark: press, move and
/// release at screen points. Each call queues frame states; one is fed per frame (the pointer holds its
/// last state when the queue is empty).</summary>
public sealed class InputScript
{
    readonly Queue<(bool held, Vector2 pos)> queue = new();
    readonly Queue<KeyCode> keys = new();
    bool held;
    Vector2 pos;

    public bool IsHeld => held;
    public Vector2 Position => pos;
    public int Pending => queue.Count;

    /// <summary>Puts the pointer down at a point in the next frame.</summary>
    public void Press(Vector2 at) => queue.Enqueue((true, at));
    /// <summary>Moves the held pointer in the next frame.</summary>
    public void Move(Vector2 to) => queue.Enqueue((true, to));
    /// <summary>Lifts the pointer in the next frame (where it was, or at a point).</summary>
    public void Release() => queue.Enqueue((false, queue.Count > 0 ? Last().pos : pos));
    public void Release(Vector2 at) => queue.Enqueue((false, at));
    /// <summary>A press in one frame and a release in the next.</summary>
    public void Tap(Vector2 at) { Press(at); Release(at); }
    /// <summary>Holds for a number of frames, then releases.</summary>
    public void Hold(Vector2 at, int frames) { for (int i = 0; i < Math.Max(1, frames); i++) queue.Enqueue((true, at)); Release(at); }
    public void Key(KeyCode k) => keys.Enqueue(k);
    public void Clear() { queue.Clear(); keys.Clear(); }

    (bool held, Vector2 pos) Last() { (bool, Vector2) l = default; foreach (var q in queue) l = q; return l; }

    /// <summary>Feeds the next frame's state into <see cref="InputState"/>.</summary>
    public void FeedFrame()
    {
        if (queue.Count > 0) (held, pos) = queue.Dequeue();
        InputState.FeedPointer(held, pos);
        InputState.FeedKeys(ReadOnlySpan<KeyCode>.Empty);
        if (keys.Count > 0) InputState.PressKeyOnce(keys.Dequeue());
    }
}
