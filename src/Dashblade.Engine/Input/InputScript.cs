using System.Numerics;

namespace Dashblade.Engine.Input;

/// <summary>Scripted input for tests, the autoplay player and the benchmark: press, move and release at
/// screen points, keys and the pad's stick. Each pointer call queues a frame state; one is fed per frame (the
/// pointer holds its last state when the queue is empty). Everything reaches the game as events through
/// <see cref="InputEvents"/>, the same path as the window's input.</summary>
public sealed class InputScript
{
    readonly Queue<(bool held, Vector2 pos)> queue = new();
    readonly Queue<KeyCode> keys = new();
    readonly List<KeyCode> heldKeys = new();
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
    /// <summary>Moves the pointer without pressing it (the mouse hovering) in the next frame.</summary>
    public void Hover(Vector2 at) => queue.Enqueue((false, at));
    /// <summary>A press in one frame and a release in the next.</summary>
    public void Tap(Vector2 at) { Press(at); Release(at); }
    /// <summary>Holds for a number of frames, then releases.</summary>
    public void Hold(Vector2 at, int frames) { for (int i = 0; i < Math.Max(1, frames); i++) queue.Enqueue((true, at)); Release(at); }
    /// <summary>A key pressed and released within the next frame.</summary>
    public void Key(KeyCode k) => keys.Enqueue(k);
    /// <summary>Holds a key from the next frame until <see cref="ReleaseKey"/>.</summary>
    public void HoldKey(KeyCode k) { if (!heldKeys.Contains(k)) heldKeys.Add(k); }
    public void ReleaseKey(KeyCode k) => heldKeys.Remove(k);
    /// <summary>Sets the pad's left stick from the next frame on.</summary>
    public void Stick(Vector2 v) => stick = v;
    Vector2 stick;
    public void Clear() { queue.Clear(); keys.Clear(); heldKeys.Clear(); stick = Vector2.Zero; }

    (bool held, Vector2 pos) Last() { (bool, Vector2) l = default; foreach (var q in queue) l = q; return l; }

    /// <summary>Posts the next frame's events and applies them to <see cref="InputState"/>.</summary>
    public void FeedFrame()
    {
        // An empty queue leaves the pointer as it is: no events (so events posted directly keep their effect).
        if (queue.Count > 0)
        {
            (held, pos) = queue.Dequeue();
            InputState.PostPointerState(held, pos);
        }
        InputState.PostKeyStates(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(heldKeys));
        InputState.PostStick(stick);
        if (keys.Count > 0) InputState.PressKeyOnce(keys.Dequeue());
        InputState.ApplyFrame();
    }
}
