using System.Numerics;

namespace Dashblade.Engine.Input;

public enum InputEventKind : byte
{
    /// <summary>The primary pointer went down at <see cref="InputEvent.position"/>.</summary>
    PointerDown,
    /// <summary>The primary pointer was lifted at <see cref="InputEvent.position"/>.</summary>
    PointerUp,
    /// <summary>The pointer moved to <see cref="InputEvent.position"/> (held or not).</summary>
    PointerMove,
    /// <summary>The system took the touch away (no tap).</summary>
    PointerCancel,
    KeyDown,
    KeyUp,
    /// <summary>The gamepad's left stick now points along <see cref="InputEvent.position"/> (x right, y up; zero at rest).</summary>
    Stick,
}

/// <summary>One input event as the window system reported it, in order. <see cref="frame"/> is the input frame
/// that consumed it (set when it is taken, see <see cref="InputEvents.ThisFrame"/>).</summary>
public struct InputEvent
{
    public InputEventKind kind;
    public KeyCode key;
    /// <summary>Screen pixels from the bottom-left corner for pointer events; the stick's vector for <see cref="InputEventKind.Stick"/>.</summary>
    public Vector2 position;
    public long frame;

    public static InputEvent Pointer(InputEventKind kind, Vector2 at) => new() { kind = kind, position = at };
    public static InputEvent Key(InputEventKind kind, KeyCode key) => new() { kind = kind, key = key };
    public static InputEvent Stick(Vector2 v) => new() { kind = InputEventKind.Stick, position = v };

    public override readonly string ToString() => kind switch
    {
        InputEventKind.KeyDown or InputEventKind.KeyUp => $"{frame} {kind} {key}",
        _ => $"{frame} {kind} {position.X:0.#},{position.Y:0.#}",
    };
}
