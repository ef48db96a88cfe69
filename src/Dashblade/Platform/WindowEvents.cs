using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Dashblade.Engine.Core;
using Dashblade.Engine.Input;

namespace Dashblade.Desktop.Platform;

/// <summary>Hears the mouse buttons, the cursor and the keys as the window system reports them, one event at a
/// time, so a press and release that both fall between two frames are both seen (Raylib itself keeps only the
/// button's state at the end of each poll, which loses a quick click). Raylib builds GLFW in without exporting
/// it, so this finds the window's callback table (the callbacks Raylib installed, a fixed pattern of pointers
/// into Raylib's code next to empty slots) and puts its own callbacks in front of Raylib's, which it still
/// calls. When the table is not found, <see cref="Installed"/> stays false and the caller reads states.</summary>
public static unsafe class WindowEvents
{
    // Slots of GLFW 3.4's per-window callback table, in its order.
    const int Size = 1, Close = 2, Refresh = 3, Focus = 4, Iconify = 5, Maximize = 6, MouseButton = 9, CursorPos = 10,
        CursorEnter = 11, Scroll = 12, Key = 13, Char = 14, CharMods = 15, Drop = 16, Slots = 17;
    // How far into the window structure the table is looked for (pointers).
    const int ScanSlots = 384;

    static IntPtr* table;
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> nextMouse;
    static delegate* unmanaged[Cdecl]<IntPtr, double, double, void> nextCursor;
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> nextKey;
    static readonly KeyCode[] keyMap = BuildKeyMap();
    static bool altHeld;

    public static bool Installed { get; private set; }
    /// <summary>While set, the window's events still reach Raylib but not the game (a replay is playing).</summary>
    public static bool Muted;
    /// <summary>Window height in pixels, to turn top-left cursor positions into the engine's bottom-left ones.</summary>
    public static int Height = 720;
    static Vector2 cursor;

    public static bool TryInstall(IntPtr window)
    {
        if (Installed || window == IntPtr.Zero || !OperatingSystem.IsLinux()) return Installed;
        try
        {
            var code = RaylibCode();
            if (code.Count == 0) return false;
            bool InCode(IntPtr p) { foreach (var (lo, hi) in code) if ((ulong)p >= lo && (ulong)p < hi) return true; return false; }
            var w = (IntPtr*)window;
            // GLFW 3.4's window puts the table about 720 bytes in, and the X11 part after it (with its
            // 256 key-press times) makes the structure over 3 KB: the scan stays inside it. A build whose
            // table is not found there is read once a frame instead.
            for (int i = 0; i + Slots <= ScanSlots; i++)
            {
                var t = w + i;
                if (!InCode(t[Size]) || !InCode(t[Focus]) || !InCode(t[Iconify]) || !InCode(t[Maximize]) ||
                    !InCode(t[MouseButton]) || !InCode(t[CursorPos]) || !InCode(t[CursorEnter]) || !InCode(t[Scroll]) ||
                    !InCode(t[Key]) || !InCode(t[Char]) || !InCode(t[Drop])) continue;
                if (t[Close] != IntPtr.Zero || t[Refresh] != IntPtr.Zero || t[CharMods] != IntPtr.Zero) continue;
                table = t;
                nextMouse = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)t[MouseButton];
                nextCursor = (delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)t[CursorPos];
                nextKey = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)t[Key];
                t[MouseButton] = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnMouseButton;
                t[CursorPos] = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)&OnCursor;
                t[Key] = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)&OnKey;
                Installed = true;
                Log.Write($"Input: window events heard directly (callback table at slot {i})");
                return true;
            }
            Log.Write("Input: the window's callback table was not found; reading input once a frame");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write("Input: cannot read the process map (" + e.Message + "); reading input once a frame");
        }
        return false;
    }

    /// <summary>Puts Raylib's own callbacks back (before the window closes).</summary>
    public static void Uninstall()
    {
        if (!Installed) return;
        table[MouseButton] = (IntPtr)nextMouse;
        table[CursorPos] = (IntPtr)nextCursor;
        table[Key] = (IntPtr)nextKey;
        Installed = false;
    }

    /// <summary>Sets where the cursor is now (a frame's start), without an event when it has not moved.</summary>
    public static void SyncCursor(Vector2 topLeft)
    {
        cursor = new Vector2(topLeft.X, Height - topLeft.Y);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        nextMouse(window, button, action, mods);
        if (Muted || button != 0 || action > 1) return;
        InputState.PostEvent(InputEvent.Pointer(action == 1 ? InputEventKind.PointerDown : InputEventKind.PointerUp, cursor));
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnCursor(IntPtr window, double x, double y)
    {
        nextCursor(window, x, y);
        var p = new Vector2((float)x, Height - (float)y);
        if (Muted || p == cursor) return;
        cursor = p;
        InputState.PostEvent(InputEvent.Pointer(InputEventKind.PointerMove, p));
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        nextKey(window, key, scancode, action, mods);
        if (Muted || action == 2 || key < 0 || key >= keyMap.Length) return; // repeats are not presses
        var k = keyMap[key];
        if (k == KeyCode.Alt)
        {
            // Both Alt keys are one key to the game.
            bool now = action == 1;
            if (now == altHeld) return;
            altHeld = now;
        }
        if (k != KeyCode.None) InputState.PostEvent(InputEvent.Key(action == 1 ? InputEventKind.KeyDown : InputEventKind.KeyUp, k));
    }

    /// <summary>GLFW's key numbers (Raylib's too) to the game's keys.</summary>
    static KeyCode[] BuildKeyMap()
    {
        var m = new KeyCode[349];
        m[256] = KeyCode.Escape; m[32] = KeyCode.Space; m[257] = KeyCode.Enter; m[335] = KeyCode.Enter;
        m[290] = KeyCode.F1; m[291] = KeyCode.F2; m[292] = KeyCode.F3; m[298] = KeyCode.F9; m[300] = KeyCode.F11; m[301] = KeyCode.F12;
        m['P'] = KeyCode.P; m['M'] = KeyCode.M; m['R'] = KeyCode.R; m[259] = KeyCode.Backspace; m[258] = KeyCode.Tab;
        m['W'] = KeyCode.W; m['A'] = KeyCode.A; m['S'] = KeyCode.S; m['D'] = KeyCode.D;
        m[265] = KeyCode.Up; m[264] = KeyCode.Down; m[263] = KeyCode.Left; m[262] = KeyCode.Right;
        m[342] = KeyCode.Alt; m[346] = KeyCode.Alt;
        return m;
    }

    /// <summary>The executable ranges of Raylib's library in this process.</summary>
    static List<(ulong lo, ulong hi)> RaylibCode()
    {
        var list = new List<(ulong, ulong)>();
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            if (!line.Contains("libraylib", StringComparison.Ordinal)) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2 || !parts[1].Contains('x')) continue;
            var range = parts[0].Split('-');
            list.Add((Convert.ToUInt64(range[0], 16), Convert.ToUInt64(range[1], 16)));
        }
        return list;
    }

    /// <summary>The game's key for a GLFW key number (for the once-a-frame reading).</summary>
    public static KeyCode Map(int key) => key >= 0 && key < keyMap.Length ? keyMap[key] : KeyCode.None;
    public static IEnumerable<int> MappedKeys() { for (int i = 0; i < keyMap.Length; i++) if (keyMap[i] != KeyCode.None) yield return i; }
}
