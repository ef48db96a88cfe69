using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;

namespace Dashblade.Engine.Input;

/// <summary>Keys and the gamepad play through the same pointer the touch rules read, so they make exactly the
/// taps and holds a finger makes. While the steering keys (WASD, arrows) or the left stick are held, a
/// pointer is held at a floor point a little ahead of the object tagged "Player" in that direction (a held
/// finger: the walk starts after the hold delay and follows); letting go cancels that touch, so it never
/// counts as a tap. Space is a tap at the mouse pointer; the pad's A a tap a little ahead of the player,
/// along the stick or the way it faces. A tap asked for while the keys' pointer is held comes two frames
/// after that touch lets go (a walking ninja takes no taps). The state is derived from the event stream
/// each frame, so a replay of the events replays this too.</summary>
public static class KeyPointer
{
    /// <summary>How far ahead of the player the steering pointer is held, in world units (beyond the near-finger halt).</summary>
    public const float AheadUnits = 3f;
    /// <summary>How far ahead of the player the pad's dash tap lands.</summary>
    public const float PadDashUnits = 2f;
    public const float StickDeadZone = 0.3f;

    /// <summary>Whether the player's control is live (the game sets it; null means always). When closed, the
    /// steering keys and the pad's A leave the pointer alone (they move the overlay's focus instead).</summary>
    public static Func<bool>? CanSteer;

    static bool held;
    static Vector2 heldAt;
    static bool tapPending;
    static int gap;
    static Vector2 tapAt;
    static GameObject? anchor;

    /// <summary>The keys' pointer is held.</summary>
    public static bool Active => held;

    /// <summary>True when steering input is live this frame.</summary>
    public static bool SteeringOpen => CanSteer?.Invoke() ?? true;

    internal static void Derive(Vector2 mouse)
    {
        bool open = SteeringOpen;
        if (InputState.GetKeyDown(KeyCode.Space)) { tapPending = true; tapAt = mouse; }
        else if (open && InputState.GetKeyDown(KeyCode.PadA) && PadDashPoint(out var p)) { tapPending = true; tapAt = p; }
        if (tapPending)
        {
            if (held) { Drop(); return; }
            // One frame with no touch at all lets a walk end (the cancelled touch is still seen in its frame).
            if (gap > 0) { gap--; return; }
            tapPending = false;
            InputState.SetDerivedPointer(true, false, true, false, tapAt, Vector2.Zero);
            return;
        }
        var dir = open ? SteerDirection() : Vector2.Zero;
        if (dir != Vector2.Zero && ScreenAhead(dir, AheadUnits, out var at))
        {
            bool began = !held;
            var delta = began ? Vector2.Zero : at - heldAt;
            held = true; heldAt = at;
            InputState.SetDerivedPointer(began, true, false, false, at, delta);
            return;
        }
        if (held) Drop();
    }

    /// <summary>Lets the keys' pointer go: the touch is cancelled, never a tap.</summary>
    internal static void Drop()
    {
        if (!held) return;
        held = false;
        gap = 1;
        InputState.SetDerivedPointer(false, false, false, true, heldAt, Vector2.Zero);
    }

    /// <summary>Screen direction of the steering keys, or of the stick beyond its dead zone (x right, y up).</summary>
    public static Vector2 SteerDirection()
    {
        float x = 0, y = 0;
        if (InputState.GetKey(KeyCode.D) || InputState.GetKey(KeyCode.Right)) x += 1;
        if (InputState.GetKey(KeyCode.A) || InputState.GetKey(KeyCode.Left)) x -= 1;
        if (InputState.GetKey(KeyCode.W) || InputState.GetKey(KeyCode.Up)) y += 1;
        if (InputState.GetKey(KeyCode.S) || InputState.GetKey(KeyCode.Down)) y -= 1;
        var v = new Vector2(x, y);
        if (v != Vector2.Zero) return Vector2.Normalize(v);
        var s = InputState.stick;
        float len = s.Length();
        return len > StickDeadZone ? s / len : Vector2.Zero;
    }

    static bool PadDashPoint(out Vector2 at)
    {
        at = default;
        var dir = SteerDirection();
        if (dir != Vector2.Zero) return ScreenAhead(dir, PadDashUnits, out at);
        if (!FindAnchor(out var a, out var cam)) return false;
        var f = a.transform.forward;
        f.Y = 0;
        if (f.LengthSquared() < 1e-6f) f = Vector3.UnitZ;
        var target = a.transform.position + Vector3.Normalize(f) * PadDashUnits;
        var s = cam.WorldToScreenPoint(target);
        at = new Vector2(s.X, s.Y);
        return true;
    }

    /// <summary>The screen point of the floor spot <paramref name="units"/> ahead of the player along a screen direction.</summary>
    static bool ScreenAhead(Vector2 screenDir, float units, out Vector2 at)
    {
        at = default;
        if (!FindAnchor(out var a, out var cam)) return false;
        var n = a.transform.position;
        var s = cam.WorldToScreenPoint(n);
        // The camera is orthographic: the floor step under a screen step is the same everywhere.
        if (!FloorUnder(cam, new Vector2(s.X, s.Y), n.Y, out var p0) ||
            !FloorUnder(cam, new Vector2(s.X, s.Y) + screenDir * 100f, n.Y, out var p1)) return false;
        var d = p1 - p0;
        d.Y = 0;
        if (d.LengthSquared() < 1e-8f) return false;
        var target = n + Vector3.Normalize(d) * units;
        var t = cam.WorldToScreenPoint(target);
        at = new Vector2(t.X, t.Y);
        return true;
    }

    static bool FloorUnder(Camera cam, Vector2 screen, float height, out Vector3 p)
    {
        var ray = cam.ScreenPointToRay(screen);
        p = default;
        if (MathF.Abs(ray.direction.Y) < 1e-4f) return false;
        float t = (height - ray.origin.Y) / ray.direction.Y;
        p = ray.origin + ray.direction * t;
        return true;
    }

    static bool FindAnchor(out GameObject a, out Camera cam)
    {
        if (anchor == null || anchor.isDestroyed || !anchor.activeInHierarchy) anchor = GameObject.FindWithTag("Player");
        a = anchor!;
        cam = Camera.main!;
        return anchor != null && cam != null;
    }

    internal static void Reset() { held = false; tapPending = false; gap = 0; anchor = null; }
}
