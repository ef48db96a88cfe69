namespace Dashblade.Engine.Input;

/// <summary>The keys and gamepad buttons the game reads. Pad buttons are keys of their own, so the event
/// stream and <see cref="InputState.GetKeyDown"/> treat both alike.</summary>
public enum KeyCode
{
    None, Escape, Space, Enter, F1, F2, F3, F11, P, M, R, Backspace,
    W, A, S, D, Up, Down, Left, Right, Tab, F9, F12, Alt,
    PadA, PadB, PadX, PadY, PadStart, PadBack, PadUp, PadDown, PadLeft, PadRight,
}
