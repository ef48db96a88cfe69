using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Input;
using Raylib_cs;

namespace Dashblade.Desktop.Platform;

/// <summary>Feeds mouse, touch and keyboard into the engine's <see cref="InputState"/> once a frame. The left
/// mouse button is the first touch and the primary pointer; positions go from Raylib's top-left origin
/// to the engine's bottom-left one.</summary>
public sealed class InputFeeder
{
    static readonly (KeyboardKey key, KeyCode code)[] keyMap =
    {
        (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Enter),
        (KeyboardKey.KpEnter, KeyCode.Enter), (KeyboardKey.F1, KeyCode.F1), (KeyboardKey.F2, KeyCode.F2),
        (KeyboardKey.F3, KeyCode.F3), (KeyboardKey.F11, KeyCode.F11), (KeyboardKey.P, KeyCode.P),
        (KeyboardKey.M, KeyCode.M), (KeyboardKey.R, KeyCode.R), (KeyboardKey.Backspace, KeyCode.Backspace),
    };
    readonly List<KeyCode> heldKeys = new(16);
    readonly List<Touch> touches = new(10);
    readonly Dictionary<int, Vector2> lastTouch = new();
    readonly HashSet<int> seen = new();
    readonly List<int> gone = new();

    public void Feed()
    {
        int h = Screen.height;
        int count = Raylib.GetTouchPointCount();
        if (count > 1) FeedRealTouches(count, h);
        else
        {
            if (lastTouch.Count > 0) lastTouch.Clear();
            var m = Raylib.GetMousePosition();
            bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
            InputState.FeedPointer(held, new Vector2(m.X, h - m.Y));
        }
        heldKeys.Clear();
        foreach (var (key, code) in keyMap)
            if (Raylib.IsKeyDown(key) && !heldKeys.Contains(code)) heldKeys.Add(code);
        InputState.FeedKeys(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(heldKeys));
    }

    /// <summary>More than one finger: the system reports real touches (Raylib reports the mouse as one touch).</summary>
    void FeedRealTouches(int count, int h)
    {
        touches.Clear();
        seen.Clear();
        for (int i = 0; i < count; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            var p = Raylib.GetTouchPosition(i);
            var pos = new Vector2(p.X, h - p.Y);
            seen.Add(id);
            TouchPhase phase;
            Vector2 delta = Vector2.Zero;
            if (lastTouch.TryGetValue(id, out var before))
            {
                delta = pos - before;
                phase = delta.LengthSquared() > 0.01f ? TouchPhase.Moved : TouchPhase.Stationary;
            }
            else phase = TouchPhase.Began;
            lastTouch[id] = pos;
            touches.Add(new Touch { fingerId = id, position = pos, deltaPosition = delta, phase = phase });
        }
        gone.Clear();
        foreach (var kv in lastTouch)
            if (!seen.Contains(kv.Key))
            {
                touches.Add(new Touch { fingerId = kv.Key, position = kv.Value, phase = TouchPhase.Ended });
                gone.Add(kv.Key);
            }
        foreach (var id in gone) lastTouch.Remove(id);
        InputState.FeedTouches(touches);
    }
}
