using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Input;

namespace Dashblade.Engine.UI;

/// <summary>Lays out the overlay, dispatches pointer input to buttons, sliders and toggles, and answers the
/// hit test "is this screen point over any shown element". Layout is in reference units of each canvas
/// (1920 x 1080 scaled to the window), then in screen pixels with the origin at the bottom left.</summary>
public static class UISystem
{
    internal static readonly List<Canvas> canvases = new();
    public static IReadOnlyList<Canvas> Canvases => canvases;

    static readonly List<Canvas> sorted = new();
    static UIGraphic? pressed;
    static Slider? dragging;
    /// <summary>The element that took the pointer press this frame, if any (the game ignores such presses).</summary>
    public static UIGraphic? PressedElement => pressed ?? dragging;

    /// <summary>Screen rectangle of an element (pixels, bottom-left origin): lower-left corner and size.</summary>
    public static (float x, float y, float w, float h) ScreenRect(RectTransform rt)
    {
        var canvas = rt.gameObject.GetComponentInParent<Canvas>();
        float scale = canvas?.scaleFactor ?? 1f;
        var (_, final) = Layout(rt.transform, scale);
        return (final.X, final.Y, final.Z, final.W);
    }

    /// <summary>Returns (unscaled, final) rectangles as (x, y, w, h) in screen pixels.</summary>
    static (Vector4 raw, Vector4 final) Layout(Transform t, float scale)
    {
        var rt = t.gameObject.GetComponent<RectTransform>();
        var parent = t.parent;
        if (t.gameObject.GetComponent<Canvas>() != null || parent == null)
        {
            var full = new Vector4(0, 0, Screen.width, Screen.height);
            if (rt == null || t.gameObject.GetComponent<Canvas>() != null) return (full, full);
            parent = null;
        }
        Vector4 pRaw, pFinal;
        if (parent == null) { pRaw = pFinal = new Vector4(0, 0, Screen.width, Screen.height); }
        else (pRaw, pFinal) = Layout(parent, scale);
        if (rt == null) return (pRaw, pFinal); // a plain grouping object takes its parent's rectangle

        float ax0 = pRaw.X + pRaw.Z * rt.anchorMin.X, ax1 = pRaw.X + pRaw.Z * rt.anchorMax.X;
        float ay0 = pRaw.Y + pRaw.W * rt.anchorMin.Y, ay1 = pRaw.Y + pRaw.W * rt.anchorMax.Y;
        float w = (ax1 - ax0) + rt.sizeDelta.X * scale;
        float h = (ay1 - ay0) + rt.sizeDelta.Y * scale;
        float refX = ax0 + (ax1 - ax0) * rt.pivot.X, refY = ay0 + (ay1 - ay0) * rt.pivot.Y;
        float px = refX + rt.anchoredPosition.X * scale, py = refY + rt.anchoredPosition.Y * scale;
        var raw = new Vector4(px - rt.pivot.X * w, py - rt.pivot.Y * h, w, h);
        // The object's own scale about its pivot.
        var s = t.localScale;
        var own = new Vector4(px - rt.pivot.X * w * s.X, py - rt.pivot.Y * h * s.Y, w * s.X, h * s.Y);
        // Then the parent's mapping from its raw rectangle to where it really is.
        float kx = pRaw.Z != 0 ? pFinal.Z / pRaw.Z : 1f, ky = pRaw.W != 0 ? pFinal.W / pRaw.W : 1f;
        var final = new Vector4(pFinal.X + (own.X - pRaw.X) * kx, pFinal.Y + (own.Y - pRaw.Y) * ky, own.Z * kx, own.W * ky);
        // Children lay out inside this element's raw rectangle and follow its mapping to the final one.
        return (raw, final);
    }

    /// <summary>The product of the CanvasGroup alphas above (and on) an object; 0 when hidden.</summary>
    public static float GroupAlpha(GameObject go)
    {
        float a = 1f;
        for (var t = go.transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null) a *= g.alpha;
        }
        return a;
    }

    static bool BlocksRaycasts(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && (!g.blocksRaycasts || !g.interactable)) return false;
        }
        return true;
    }

    /// <summary>Whether a graphic is shown and takes the pointer (active, enabled, visible, a raycast target).</summary>
    public static bool TakesPointer(UIGraphic g) =>
        g.enabled && g.raycastTarget && g.gameObject.activeInHierarchy && !g.gameObject.isDestroyed &&
        g.color.a * GroupAlpha(g.gameObject) > 0.01f && BlocksRaycasts(g.gameObject);

    static bool Contains(UIGraphic g, Vector2 p)
    {
        var rt = g.gameObject.GetComponent<RectTransform>();
        if (rt == null) return false;
        var (x, y, w, h) = ScreenRect(rt);
        return p.X >= x && p.X <= x + w && p.Y >= y && p.Y <= y + h;
    }

    /// <summary>True when the point is over a shown overlay element that takes the pointer.</summary>
    public static bool IsPointerOverUI(Vector2 screenPoint)
    {
        // Any hit will do, so no drawing order is needed (the ninja asks this every fixed step while held).
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.gameObject.activeInHierarchy && AnyAt(c.gameObject.transform, screenPoint)) return true;
        }
        return false;
    }

    static bool AnyAt(Transform t, Vector2 p)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.isDestroyed) return false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIGraphic g && TakesPointer(g) && Contains(g, p)) return true;
        var ch = t.children;
        for (int i = 0; i < ch.Count; i++) if (AnyAt(ch[i], p)) return true;
        return false;
    }

    /// <summary>The topmost shown element under a point (the last one drawn); only widgets when asked.</summary>
    public static UIGraphic? TopmostAt(Vector2 p, bool widgetsOnly)
    {
        SortCanvases();
        UIGraphic? top = null;
        foreach (var c in sorted)
        {
            if (!c.gameObject.activeInHierarchy) continue;
            Visit(c.gameObject.transform, p, widgetsOnly, ref top);
        }
        return top;
    }

    static void Visit(Transform t, Vector2 p, bool widgetsOnly, ref UIGraphic? top)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.isDestroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UIGraphic g) continue;
            bool widget = g is Button or Slider or Toggle;
            if (widgetsOnly && !widget) continue;
            if (TakesPointer(g) && Contains(g, p)) top = g;
        }
        var ch = t.children;
        for (int i = 0; i < ch.Count; i++) Visit(ch[i], p, widgetsOnly, ref top);
    }

    static void SortCanvases()
    {
        sorted.Clear();
        sorted.AddRange(canvases);
        // Insertion sort: stable and allocation-free for a handful of canvases.
        for (int i = 1; i < sorted.Count; i++)
        {
            var c = sorted[i]; int j = i - 1;
            while (j >= 0 && sorted[j].sortingOrder > c.sortingOrder) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = c;
        }
    }

    /// <summary>Canvases in drawing order (lower sorting order first).</summary>
    public static IReadOnlyList<Canvas> CanvasesInDrawOrder() { SortCanvases(); return sorted; }

    internal static void ProcessInput()
    {
        if (!InputState.enabled) { pressed = null; dragging = null; return; }
        var p = InputState.mousePosition;
        if (InputState.pointerDown)
        {
            pressed = null; dragging = null;
            var top = TopmostAt(p, false);
            if (top is Button b && b.interactable) { pressed = b; b.isPressed = true; }
            else if (top is Toggle tg && tg.interactable) pressed = tg;
            else if (top is Slider s && s.interactable) { dragging = s; DragSlider(s, p); }
            else if (top != null) pressed = top; // a panel swallows the press
        }
        else if (InputState.pointerHeld && dragging != null)
        {
            DragSlider(dragging, p);
        }
        if (InputState.pointerUp)
        {
            // The release ends a drag where the pointer was let go (its last moves may come in the same frame).
            if (dragging != null) DragSlider(dragging, p);
            var was = pressed;
            pressed = null; dragging = null;
            if (was is Button b)
            {
                b.isPressed = false;
                if (b.interactable && TakesPointer(b) && Contains(b, p)) b.Click();
            }
            else if (was is Toggle tg && tg.interactable && TakesPointer(tg) && Contains(tg, p)) tg.isOn = !tg.isOn;
        }
    }

    static void DragSlider(Slider s, Vector2 p)
    {
        var rt = s.gameObject.GetComponent<RectTransform>();
        if (rt == null) return;
        var (x, _, w, _) = ScreenRect(rt);
        float t = w > 0 ? Math.Clamp((p.X - x) / w, 0f, 1f) : 0f;
        s.value = s.minValue + (s.maxValue - s.minValue) * t;
    }

    internal static void Clear() { canvases.Clear(); sorted.Clear(); pressed = null; dragging = null; }
}
