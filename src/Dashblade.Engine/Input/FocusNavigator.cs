using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.UI;

namespace Dashblade.Engine.Input;

/// <summary>Moves a focus over the overlay's shown buttons with the keys and the pad, and presses the focused
/// one: arrows (or WASD) and the d-pad move it, Tab steps through, Enter or the pad's A presses it. The
/// arrows and A play the ninja while its control is live (<see cref="KeyPointer.SteeringOpen"/>); the d-pad
/// and Tab always move the focus. Only buttons that are not covered by another element count, so a panel
/// over the scene keeps the focus on its own buttons. The focus ring shows from the first key that moves it
/// until the pointer is used again (the desktop draws it round <see cref="Focused"/>).</summary>
public static class FocusNavigator
{
    // Overlay buttons and toggles (UIGraphic) and the scene's own targets (IFocusTarget).
    static readonly List<object> candidates = new(32);
    static readonly List<IFocusTarget> targets = new(16);
    static object? focused;
    static bool stickArmed = true;

    /// <summary>The focused button or toggle, or null (also while a scene target has the focus).</summary>
    public static UIGraphic? Focused => focused is UIGraphic g && Usable(g) ? g : null;

    /// <summary>The focused scene target (a thing in the world that keys can choose), or null.</summary>
    public static IFocusTarget? FocusedTarget => focused is IFocusTarget t && t.FocusUsable ? t : null;

    /// <summary>Screen rectangle (pixels, bottom-left origin) of whatever has the focus.</summary>
    public static bool TryGetFocusRect(out float x, out float y, out float w, out float h)
    {
        (x, y, w, h) = (0, 0, 0, 0);
        if (Focused is UIGraphic g && g.gameObject.GetComponent<RectTransform>() is RectTransform rt) { (x, y, w, h) = UISystem.ScreenRect(rt); return true; }
        if (FocusedTarget is IFocusTarget t) { (x, y, w, h) = t.FocusRect; return true; }
        return false;
    }

    /// <summary>A scene target joins the buttons the focus moves over (until <see cref="RemoveTarget"/>).</summary>
    public static void AddTarget(IFocusTarget t) { if (!targets.Contains(t)) targets.Add(t); }
    public static void RemoveTarget(IFocusTarget t) { targets.Remove(t); if (focused == t) focused = null; }
    /// <summary>The ring is shown (the player is steering the overlay by keys or pad).</summary>
    public static bool RingVisible { get; private set; }

    internal static void Step()
    {
        if (InputState.pointerDown || InputState.GetTouchMoved()) RingVisible = false;
        bool open = KeyPointer.SteeringOpen;
        Vector2 move = Vector2.Zero;
        if (InputState.GetKeyDown(KeyCode.PadUp) || (!open && (InputState.GetKeyDown(KeyCode.Up) || InputState.GetKeyDown(KeyCode.W)))) move = new Vector2(0, 1);
        else if (InputState.GetKeyDown(KeyCode.PadDown) || (!open && (InputState.GetKeyDown(KeyCode.Down) || InputState.GetKeyDown(KeyCode.S)))) move = new Vector2(0, -1);
        else if (InputState.GetKeyDown(KeyCode.PadLeft) || (!open && (InputState.GetKeyDown(KeyCode.Left) || InputState.GetKeyDown(KeyCode.A)))) move = new Vector2(-1, 0);
        else if (InputState.GetKeyDown(KeyCode.PadRight) || (!open && (InputState.GetKeyDown(KeyCode.Right) || InputState.GetKeyDown(KeyCode.D)))) move = new Vector2(1, 0);
        else if (!open)
        {
            // A flick of the stick moves once; it must come back towards the centre before the next.
            var s = InputState.stick;
            if (s.Length() < 0.4f) stickArmed = true;
            else if (stickArmed && s.Length() > 0.7f)
            {
                stickArmed = false;
                move = MathF.Abs(s.X) > MathF.Abs(s.Y) ? new Vector2(MathF.Sign(s.X), 0) : new Vector2(0, MathF.Sign(s.Y));
            }
        }
        bool tab = InputState.GetKeyDown(KeyCode.Tab);
        bool press = InputState.GetKeyDown(KeyCode.Enter) || (!open && InputState.GetKeyDown(KeyCode.PadA));

        if (move == Vector2.Zero && !tab && !(press && RingVisible)) return;
        if (focused != null && !UsableAny(focused)) focused = null;
        if (move != Vector2.Zero || tab)
        {
            Collect();
            if (candidates.Count == 0) { focused = null; return; }
            if (focused == null) focused = First();
            else if (tab) focused = candidates[(candidates.IndexOf(focused) + 1) % candidates.Count];
            else focused = Nearest(focused, move) ?? focused;
            RingVisible = true;
            return;
        }
        if (press && focused != null)
        {
            if (focused is Button b) b.Click();
            else if (focused is Toggle t && t.interactable) t.isOn = !t.isOn;
            else if (focused is IFocusTarget target) target.FocusPress();
            // The press is the focused button's; nobody else takes this Enter.
            InputState.Consume(KeyCode.Enter);
            InputState.Consume(KeyCode.PadA);
        }
    }

    static bool UsableAny(object o) => o is UIGraphic g ? Usable(g) : o is IFocusTarget t && t.FocusUsable;

    static bool Usable(UIGraphic g)
    {
        if (!UISystem.TakesPointer(g)) return false;
        if (g is Button b && !b.interactable) return false;
        if (g is Toggle t && !t.interactable) return false;
        // Covered by another element (a panel or dialog over it): not reachable.
        var rt = g.gameObject.GetComponent<RectTransform>();
        if (rt == null) return false;
        var (x, y, w, h) = UISystem.ScreenRect(rt);
        var top = UISystem.TopmostAt(new Vector2(x + w / 2, y + h / 2), false);
        if (top == null) return false;
        for (var tr = top.transform; tr != null; tr = tr.parent) if (tr == g.transform) return true;
        return false;
    }

    static void Collect()
    {
        candidates.Clear();
        foreach (var c in UISystem.Canvases)
            if (c.gameObject.activeInHierarchy) Visit(c.transform);
        for (int i = 0; i < targets.Count; i++) if (targets[i].FocusUsable) candidates.Add(targets[i]);
    }

    static void Visit(Transform t)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.isDestroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Button or Toggle && Usable((UIGraphic)comps[i])) candidates.Add(comps[i]);
        var ch = t.children;
        for (int i = 0; i < ch.Count; i++) Visit(ch[i]);
    }

    static Vector2 Centre(object o)
    {
        var (x, y, w, h) = o is IFocusTarget t ? t.FocusRect : UISystem.ScreenRect(((UIGraphic)o).gameObject.GetComponent<RectTransform>()!);
        return new Vector2(x + w / 2, y + h / 2);
    }

    /// <summary>The top-left-most button: where reading starts.</summary>
    static object First()
    {
        object best = candidates[0];
        var bc = Centre(best);
        foreach (var g in candidates)
        {
            var c = Centre(g);
            if (c.Y > bc.Y + 1f || (MathF.Abs(c.Y - bc.Y) <= 1f && c.X < bc.X)) { best = g; bc = c; }
        }
        return best;
    }

    /// <summary>The nearest button in a direction, straight lines preferred over diagonals.</summary>
    static object? Nearest(object from, Vector2 dir)
    {
        var o = Centre(from);
        object? best = null;
        float bestScore = float.MaxValue;
        foreach (var g in candidates)
        {
            if (g == from) continue;
            var d = Centre(g) - o;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = g; }
        }
        return best;
    }

    public static void Reset() { focused = null; RingVisible = false; candidates.Clear(); targets.Clear(); stickArmed = true; }
}

/// <summary>Something in the scene (not on the overlay) that the keys' and pad's focus can move to and press:
/// the menu's orbs, for one. Its rectangle is in screen pixels from the bottom-left corner.</summary>
public interface IFocusTarget
{
    bool FocusUsable { get; }
    (float x, float y, float w, float h) FocusRect { get; }
    void FocusPress();
}
