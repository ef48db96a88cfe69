using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Input;
using Raylib_cs;

namespace Dashblade.Desktop.Platform;

/// <summary>Feeds the window's input into the engine's event stream once a frame, then applies the frame.
/// Mouse and keys come as they happened through <see cref="WindowEvents"/> (or, where that cannot be hooked,
/// as the states Raylib reports once a frame); the gamepad's buttons and left stick are read once a frame.
/// Positions go from Raylib's top-left origin to the engine's bottom-left one.</summary>
public sealed class InputFeeder
{
    static readonly (GamepadButton button, KeyCode code)[] padMap =
    {
        (GamepadButton.RightFaceDown, KeyCode.PadA), (GamepadButton.RightFaceRight, KeyCode.PadB),
        (GamepadButton.RightFaceLeft, KeyCode.PadX), (GamepadButton.RightFaceUp, KeyCode.PadY),
        (GamepadButton.MiddleRight, KeyCode.PadStart), (GamepadButton.MiddleLeft, KeyCode.PadBack),
        (GamepadButton.LeftFaceUp, KeyCode.PadUp), (GamepadButton.LeftFaceDown, KeyCode.PadDown),
        (GamepadButton.LeftFaceLeft, KeyCode.PadLeft), (GamepadButton.LeftFaceRight, KeyCode.PadRight),
    };
    readonly int[] mappedKeys = WindowEvents.MappedKeys().ToArray();
    readonly List<Touch> touches = new(10);
    readonly Dictionary<int, Vector2> lastTouch = new();
    readonly HashSet<int> seen = new();
    readonly List<int> gone = new();
    bool hooked, triedHook;

    public void Feed()
    {
        int h = Screen.height;
        WindowEvents.Height = h;
        if (!triedHook) { triedHook = true; hooked = WindowEvents.TryInstall(GetWindowHandle()); }
        var m = Raylib.GetMousePosition();
        if (hooked) WindowEvents.SyncCursor(m);
        else
        {
            InputState.PostPointerState(Raylib.IsMouseButtonDown(MouseButton.Left), new Vector2(m.X, h - m.Y));
            foreach (int k in mappedKeys) InputState.PostKeyState(WindowEvents.Map(k), Raylib.IsKeyDown((KeyboardKey)k));
        }
        FeedPad();
        InputState.ApplyFrame();
        int count = Raylib.GetTouchPointCount();
        if (count > 1) FeedRealTouches(count, h);
        else if (lastTouch.Count > 0) lastTouch.Clear();
    }

    static unsafe IntPtr GetWindowHandle() => (IntPtr)Raylib.GetWindowHandle();

    /// <summary>The first gamepad's buttons as keys and its left stick (y up).</summary>
    static void FeedPad()
    {
        if (!Raylib.IsGamepadAvailable(0))
        {
            foreach (var (_, code) in padMap) InputState.PostKeyState(code, false);
            InputState.PostStick(Vector2.Zero);
            return;
        }
        foreach (var (button, code) in padMap) InputState.PostKeyState(code, Raylib.IsGamepadButtonDown(0, button));
        var v = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        // Small drift round the centre is rest; steps of a hundredth keep a resting hand from flooding the stream.
        if (v.Length() < KeyPointer.StickDeadZone * 0.5f) v = Vector2.Zero;
        v = new Vector2(MathF.Round(v.X * 100f) / 100f, MathF.Round(v.Y * 100f) / 100f);
        InputState.PostStick(v);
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
