using System.Numerics;

namespace Dashblade.Engine.Input;

/// <summary>The input of the current frame: touches, the primary pointer and keys. The desktop (or a test's
/// <see cref="InputScript"/>) feeds it before each frame; the game reads it through the static members.
/// Screen positions are pixels from the bottom-left corner, y up.</summary>
public static class InputState
{
    static readonly List<Touch> touches = new(4);
    static readonly HashSet<KeyCode> held = new(), down = new(), up = new();

    public static int touchCount => touches.Count;
    public static Touch GetTouch(int index) => touches[index];

    /// <summary>The primary pointer (the left mouse button, or the first finger).</summary>
    public static Vector2 mousePosition { get; private set; }
    public static bool pointerDown { get; private set; }
    public static bool pointerHeld { get; private set; }
    public static bool pointerUp { get; private set; }

    public static bool GetMouseButtonDown(int button) => button == 0 && pointerDown;
    public static bool GetMouseButton(int button) => button == 0 && pointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && pointerUp;

    public static bool GetKeyDown(KeyCode k) => down.Contains(k);
    public static bool GetKey(KeyCode k) => held.Contains(k);
    public static bool GetKeyUp(KeyCode k) => up.Contains(k);

    /// <summary>When false the game ignores every input (the overlay of an advert or dialog may claim it).</summary>
    public static bool enabled = true;

    // ---- feeding ----

    static bool wasHeld;
    static Vector2 lastPos;

    /// <summary>Sets this frame's primary pointer from its held state and position; derives down/up and the first touch.</summary>
    public static void FeedPointer(bool isHeld, Vector2 position, bool cancelled = false)
    {
        touches.Clear();
        pointerDown = isHeld && !wasHeld;
        pointerUp = !isHeld && wasHeld;
        pointerHeld = isHeld;
        var delta = wasHeld ? position - lastPos : Vector2.Zero;
        mousePosition = position;
        if (isHeld || pointerUp)
        {
            TouchPhase phase = pointerDown ? TouchPhase.Began
                : pointerUp ? (cancelled ? TouchPhase.Canceled : TouchPhase.Ended)
                : delta.LengthSquared() > 0.01f ? TouchPhase.Moved : TouchPhase.Stationary;
            touches.Add(new Touch { fingerId = 0, position = position, deltaPosition = delta, phase = phase });
        }
        wasHeld = isHeld;
        lastPos = position;
    }

    /// <summary>Sets this frame's touches as the system reports them (the first one is also the pointer).</summary>
    public static void FeedTouches(IReadOnlyList<Touch> list)
    {
        touches.Clear();
        touches.AddRange(list);
        if (list.Count > 0)
        {
            var t = list[0];
            mousePosition = t.position;
            pointerDown = t.phase == TouchPhase.Began;
            pointerUp = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
            pointerHeld = !pointerUp;
            wasHeld = pointerHeld; lastPos = t.position;
        }
        else
        {
            pointerDown = false; pointerUp = false; pointerHeld = false; wasHeld = false;
        }
    }

    static readonly HashSet<KeyCode> now = new();

    /// <summary>Sets which keys are held this frame; pressed and released ones are derived (no allocation).</summary>
    public static void FeedKeys(ReadOnlySpan<KeyCode> heldNow)
    {
        down.Clear(); up.Clear(); now.Clear();
        foreach (var k in heldNow) now.Add(k);
        foreach (var k in now) if (!held.Contains(k)) down.Add(k);
        foreach (var k in held) if (!now.Contains(k)) up.Add(k);
        held.Clear();
        foreach (var k in now) held.Add(k);
    }

    /// <summary>Marks one key as pressed this frame only (a test's shortcut).</summary>
    public static void PressKeyOnce(KeyCode k) { down.Add(k); }

    internal static void EndFrameKeys() { down.Clear(); up.Clear(); }

    public static void Reset()
    {
        touches.Clear(); held.Clear(); down.Clear(); up.Clear();
        pointerDown = pointerHeld = pointerUp = false; wasHeld = false; enabled = true;
        mousePosition = Vector2.Zero; lastPos = Vector2.Zero;
    }
}
