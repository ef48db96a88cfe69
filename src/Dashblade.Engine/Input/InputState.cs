using System.Numerics;

namespace Dashblade.Engine.Input;

/// <summary>Which kind of input the player used last (captions follow it).</summary>
public enum InputKind { Pointer, Keyboard, Gamepad }

/// <summary>The input of the current frame: touches, the primary pointer and keys, made from the ordered
/// event stream (<see cref="InputEvents"/>). Feeders post events, then <see cref="ApplyFrame"/> takes this
/// frame's share and sets the state the game reads through the static members. Screen positions are pixels
/// from the bottom-left corner, y up.</summary>
public static class InputState
{
    static readonly List<Touch> touches = new(4);
    static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;
    static readonly bool[] held = new bool[KeyCount], down = new bool[KeyCount], up = new bool[KeyCount];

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

    public static bool GetKeyDown(KeyCode k) => down[(int)k];
    public static bool GetKey(KeyCode k) => held[(int)k];
    public static bool GetKeyUp(KeyCode k) => up[(int)k];

    /// <summary>Where the gamepad's left stick points (x right, y up; zero at rest).</summary>
    public static Vector2 stick { get; private set; }

    /// <summary>The kind of input the player used last; <see cref="InputKindChanged"/> tells when it changes.</summary>
    public static InputKind lastKind { get; private set; } = InputKind.Pointer;
    public static event Action<InputKind>? InputKindChanged;

    /// <summary>Input frames applied so far (the number events are stamped with).</summary>
    public static long frame { get; private set; }

    /// <summary>When false the game ignores every input (the overlay of an advert or dialog may claim it).</summary>
    public static bool enabled = true;

    // ---- the pointer as the events left it ----

    static bool realHeld;
    static Vector2 realPos;

    // ---- what feeders last reported (to turn states into events) ----

    static bool fedHeld;
    static Vector2 fedPos;
    static readonly bool[] fedKeys = new bool[KeyCount];
    static Vector2 fedStick;

    /// <summary>Posts the events that turn the last reported pointer state into this one (for feeders that
    /// only see states: tests, the autoplay player).</summary>
    public static void PostPointerState(bool isHeld, Vector2 position, bool cancelled = false)
    {
        if (position != fedPos) InputEvents.Post(InputEvent.Pointer(InputEventKind.PointerMove, position));
        if (isHeld && !fedHeld) InputEvents.Post(InputEvent.Pointer(InputEventKind.PointerDown, position));
        else if (!isHeld && fedHeld)
            InputEvents.Post(InputEvent.Pointer(cancelled ? InputEventKind.PointerCancel : InputEventKind.PointerUp, position));
        fedHeld = isHeld;
        fedPos = position;
    }

    /// <summary>Posts the key events that turn the last reported set of held keys into this one (no allocation).</summary>
    public static void PostKeyStates(ReadOnlySpan<KeyCode> heldNow)
    {
        Span<bool> now = stackalloc bool[KeyCount];
        foreach (var k in heldNow) now[(int)k] = true;
        for (int i = 1; i < KeyCount; i++)
        {
            if (now[i] == fedKeys[i]) continue;
            fedKeys[i] = now[i];
            InputEvents.Post(InputEvent.Key(now[i] ? InputEventKind.KeyDown : InputEventKind.KeyUp, (KeyCode)i));
        }
    }

    /// <summary>Posts a press or release of one key when its reported state changed.</summary>
    public static void PostKeyState(KeyCode k, bool isHeld)
    {
        if (fedKeys[(int)k] == isHeld) return;
        fedKeys[(int)k] = isHeld;
        InputEvents.Post(InputEvent.Key(isHeld ? InputEventKind.KeyDown : InputEventKind.KeyUp, k));
    }

    /// <summary>Posts an event the window system reported as it happened (keeps the state-to-event feeders in step).</summary>
    public static void PostEvent(InputEvent e)
    {
        switch (e.kind)
        {
            case InputEventKind.PointerDown: fedHeld = true; fedPos = e.position; break;
            case InputEventKind.PointerUp: case InputEventKind.PointerCancel: fedHeld = false; fedPos = e.position; break;
            case InputEventKind.PointerMove: fedPos = e.position; break;
            case InputEventKind.KeyDown: fedKeys[(int)e.key] = true; break;
            case InputEventKind.KeyUp: fedKeys[(int)e.key] = false; break;
            case InputEventKind.Stick: fedStick = e.position; break;
        }
        InputEvents.Post(e);
    }

    /// <summary>Posts a stick event when the stick moved.</summary>
    public static void PostStick(Vector2 v)
    {
        if (v == fedStick) return;
        fedStick = v;
        InputEvents.Post(InputEvent.Stick(v));
    }

    /// <summary>A key pressed and released inside one frame.</summary>
    public static void PressKeyOnce(KeyCode k)
    {
        InputEvents.Post(InputEvent.Key(InputEventKind.KeyDown, k));
        InputEvents.Post(InputEvent.Key(InputEventKind.KeyUp, k));
    }

    /// <summary>Takes this frame's events in order and sets the frame's state. A frame takes at most one
    /// press and release of the pointer (a press and its release inside one frame are one tap: both flags are
    /// set), and never a key's press after its release; anything after waits for the next frame.</summary>
    public static void ApplyFrame()
    {
        frame++;
        InputEvents.BeginFrame();
        Array.Clear(down); Array.Clear(up);
        touches.Clear();
        bool wasHeld = realHeld;
        var startPos = realPos;
        bool hadDown = false, hadUp = false, cancelled = false, dropKeys = false;
        while (InputEvents.TryPeek(out var e))
        {
            if (hadUp || cancelled) break;
            if (e.kind == InputEventKind.KeyDown && up[(int)e.key]) break;
            if (e.kind == InputEventKind.PointerDown && KeyPointer.Active)
            {
                // The keys' pointer lets go this frame; the real press is taken in the next.
                dropKeys = true;
                break;
            }
            InputEvents.TakeFirst(frame);
            switch (e.kind)
            {
                case InputEventKind.PointerMove: realPos = e.position; break;
                case InputEventKind.PointerDown:
                    if (realHeld) break;
                    realHeld = true; realPos = e.position; hadDown = true; startPos = e.position;
                    NoteKind(InputKind.Pointer);
                    break;
                case InputEventKind.PointerUp:
                    if (!realHeld) break;
                    realHeld = false; realPos = e.position; hadUp = true;
                    break;
                case InputEventKind.PointerCancel:
                    if (!realHeld) break;
                    realHeld = false; cancelled = true;
                    break;
                case InputEventKind.KeyDown:
                    if (held[(int)e.key]) break;
                    held[(int)e.key] = true; down[(int)e.key] = true;
                    NoteKind(e.key >= KeyCode.PadA ? InputKind.Gamepad : InputKind.Keyboard);
                    break;
                case InputEventKind.KeyUp:
                    if (!held[(int)e.key]) break;
                    held[(int)e.key] = false; up[(int)e.key] = true;
                    break;
                case InputEventKind.Stick:
                    stick = e.position;
                    if (e.position.LengthSquared() > 0.25f) NoteKind(InputKind.Gamepad);
                    break;
            }
        }

        pointerMovedFree = !realHeld && !hadUp && (realPos - startPos).LengthSquared() > 64f;
        // The pad's B and Start are the back key; its A confirms where it does not dash.
        if (down[(int)KeyCode.PadB] || down[(int)KeyCode.PadStart]) down[(int)KeyCode.Escape] = true;
        if (down[(int)KeyCode.PadA] && !KeyPointer.SteeringOpen) down[(int)KeyCode.Enter] = true;
        pointerDown = hadDown; pointerUp = hadUp; pointerHeld = realHeld; mousePosition = realPos;
        if (dropKeys) KeyPointer.Drop();
        else if (realHeld || hadUp || cancelled)
        {
            var delta = wasHeld && !hadDown ? realPos - startPos : Vector2.Zero;
            TouchPhase phase = hadUp ? TouchPhase.Ended : cancelled ? TouchPhase.Canceled : hadDown ? TouchPhase.Began
                : delta.LengthSquared() > 0.01f ? TouchPhase.Moved : TouchPhase.Stationary;
            touches.Add(new Touch { fingerId = 0, position = realPos, deltaPosition = delta, phase = phase });
        }
        else if (!hadDown && !hadUp && !cancelled) KeyPointer.Derive(realPos);
        FocusNavigator.Step();
    }

    /// <summary>The pointer moved this frame while not held (the mouse is in use again).</summary>
    internal static bool GetTouchMoved() => pointerMovedFree;
    static bool pointerMovedFree;

    /// <summary>Takes a key's press away for the rest of the frame (the overlay's focus used it).</summary>
    public static void Consume(KeyCode k) => down[(int)k] = false;

    /// <summary>Sets the pointer state the keys' pointer derived (see <see cref="KeyPointer"/>).</summary>
    internal static void SetDerivedPointer(bool isDown, bool isHeld, bool isUp, bool isCancel, Vector2 at, Vector2 delta)
    {
        pointerDown = isDown; pointerHeld = isHeld; pointerUp = isUp; mousePosition = at;
        if (!isDown && !isHeld && !isUp && !isCancel) return;
        TouchPhase phase = isUp ? TouchPhase.Ended : isCancel ? TouchPhase.Canceled : isDown ? TouchPhase.Began
            : delta.LengthSquared() > 0.01f ? TouchPhase.Moved : TouchPhase.Stationary;
        touches.Add(new Touch { fingerId = 0, position = at, deltaPosition = delta, phase = phase });
    }

    static void NoteKind(InputKind k)
    {
        if (k == lastKind) return;
        lastKind = k;
        InputKindChanged?.Invoke(k);
    }

    /// <summary>Sets this frame's touches as the system reports them (the first one is also the pointer);
    /// called after <see cref="ApplyFrame"/> when more than one finger is down.</summary>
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
            realHeld = fedHeld = pointerHeld; realPos = fedPos = t.position;
        }
        else
        {
            pointerDown = false; pointerUp = false; pointerHeld = false; realHeld = fedHeld = false;
        }
    }

    public static void Reset()
    {
        touches.Clear(); Array.Clear(held); Array.Clear(down); Array.Clear(up); Array.Clear(fedKeys);
        pointerDown = pointerHeld = pointerUp = false; realHeld = fedHeld = false; enabled = true;
        mousePosition = Vector2.Zero; realPos = fedPos = Vector2.Zero; stick = fedStick = Vector2.Zero;
        lastKind = InputKind.Pointer; InputKindChanged = null; frame = 0;
        InputEvents.Clear();
        KeyPointer.Reset();
        FocusNavigator.Reset();
    }
}
