namespace Dashblade.Engine.Input;

/// <summary>The keys the game reads.</summary>
public enum KeyCode { None, Escape, Space, Enter, F1, F2, F3, F11, P, M, R, Backspace }
