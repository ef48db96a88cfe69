using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.UI;
using Raylib_cs;
using EColor = Dashblade.Engine.Rendering.Color;
using EImage = Dashblade.Engine.UI.Image;
using Transform = Dashblade.Engine.Core.Transform;

namespace Dashblade.Desktop.Rendering;

/// <summary>Whether an overlay element hides the whole screen: a plain, unturned, fully opaque rectangle (no
/// button: its tint can change as it is pressed) reaching past every edge. What it hides is not drawn.</summary>
public static class OverlayCover
{
    /// <param name="x">Left edge in Raylib's top-left pixels.</param><param name="y">Top edge.</param>
    /// <param name="alpha">The fade of the groups above the element.</param>
    public static bool Covers(GameObject go, float x, float y, float w, float h, float alpha)
    {
        var image = go.GetComponent<EImage>();
        if (image == null || !image.enabled || image.shape != ImageShape.Rect || image.fillAmount < 1f) return false;
        if (image.color.a * alpha < 0.999f || go.GetComponent<Button>() != null) return false;
        if (MathF.Abs(Mathx.DeltaAngle(0f, go.transform.eulerAngles.Z)) > 0.01f) return false;
        return x <= 0f && y <= 0f && x + w >= Screen.width && y + h >= Screen.height;
    }
}

/// <summary>Draws the screen overlay over the 3D view: canvases in sorting order, children after parents,
/// each element in its laid-out screen rectangle (the engine's bottom-left pixels turned to Raylib's top-left).</summary>
sealed class OverlayRenderer
{
    readonly GpuCache gpu;
    readonly TextDraw text;
    readonly List<Canvas> order = new(8);
    static readonly EColor Ink = new(0.06f, 0.06f, 0.08f, 0.85f);
    static readonly EColor Cream = EColor.Hex("#EFE6D2");
    static readonly EColor Gold = EColor.Hex("#F2C14E");

    public OverlayRenderer(GpuCache gpu, TextDraw text) { this.gpu = gpu; this.text = text; }

    // Elements are counted in drawing order; everything before the last one that covers the whole screen
    // with an opaque plain rectangle (the loading screen's black, an opaque dialog's backing) is hidden.
    int element, coverElement = -1;
    bool finding, found;

    /// <summary>Whether an opaque plain rectangle covers the whole screen this frame: then neither the 3D view
    /// nor the elements drawn before it are drawn (the picture is the same; the first frame of the menu, under
    /// its loading screen, does not wait for the room to reach the GPU).</summary>
    public bool FindCover()
    {
        finding = true; found = false; coverElement = -1;
        Walk();
        finding = false;
        return found;
    }

    public void Draw()
    {
        Walk();
        coverElement = -1;
    }

    void Walk()
    {
        element = 0;
        order.Clear();
        var all = UISystem.Canvases;
        for (int i = 0; i < all.Count; i++) order.Add(all[i]);
        // insertion sort: stable and allocation-free for a handful of canvases
        for (int i = 1; i < order.Count; i++)
        {
            var c = order[i]; int j = i - 1;
            while (j >= 0 && order[j].sortingOrder > c.sortingOrder) { order[j + 1] = order[j]; j--; }
            order[j + 1] = c;
        }
        foreach (var c in order)
        {
            if (c.gameObject.isDestroyed || !c.gameObject.activeInHierarchy) continue;
            // a canvas inside another draws in its own turn, faded by the groups above it
            var above = c.transform.parent;
            float alpha = above != null ? UISystem.GroupAlpha(above.gameObject) : 1f;
            DrawNode(c.transform, c.scaleFactor, alpha, root: true);
        }
    }

    void DrawNode(Transform t, float scale, float alpha, bool root = false)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.isDestroyed) return;
        if (!root && go.GetComponent<Canvas>() != null) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null) alpha *= group.alpha;
        if (alpha <= 0.002f) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt != null && go.GetComponent<Canvas>() == null)
        {
            var (x, y, w, h) = UISystem.ScreenRect(rt);
            float top = Screen.height - (y + h);
            int at = element++;
            if (finding) { if (OverlayCover.Covers(go, x, top, w, h, alpha)) { coverElement = at; found = true; } }
            else if (at >= coverElement) DrawElements(go, x, top, w, h, scale, alpha);
        }
        var kids = t.Children;
        for (int i = 0; i < kids.Count; i++) DrawNode(kids[i], scale, alpha);
    }

    void DrawElements(GameObject go, float x, float y, float w, float h, float scale, float alpha)
    {
        var button = go.GetComponent<Button>();
        var tint = EColor.white;
        if (button != null) tint = !button.interactable ? button.disabledTint : button.isPressed ? button.pressedTint : EColor.white;
        var image = go.GetComponent<EImage>();
        if (image != null && image.enabled)
        {
            // a turned element (a spinner, a tilted seal) turns about its pivot; the overlay's z is counter-clockwise
            float turn = Mathx.DeltaAngle(0f, go.transform.eulerAngles.Z);
            if (MathF.Abs(turn) > 0.01f && image.shape is ImageShape.Rect or ImageShape.Texture or ImageShape.RoundedRect)
                DrawTurned(image, x, y, w, h, alpha, tint, -turn);
            else DrawImage(image, x, y, w, h, scale, alpha, tint);
        }
        else if (button != null && button.enabled && button.color.a > 0.002f)
            Shape(ImageShape.RoundedRect, x, y, w, h, 12f * scale, Mul(button.color * tint, alpha), 1f);
        var slider = go.GetComponent<Slider>();
        if (slider != null && slider.enabled) DrawSlider(slider, x, y, w, h, alpha);
        var toggle = go.GetComponent<Toggle>();
        if (toggle != null && toggle.enabled) DrawToggle(toggle, x, y, w, h, scale, alpha);
        var label = go.GetComponent<Label>();
        if (label != null && label.enabled && label.text.Length > 0)
        {
            var c = Mul(label.color * tint, alpha);
            // The outline fades with the letters (a label faded out leaves no ghost of its outline).
            var o = label.outlineColor; o.a *= alpha * Math.Clamp(label.color.a, 0f, 1f);
            text.Draw(label.text, x, y, w, h, label.fontSize * scale, label.alignment, label.bold, label.letterSpacing * scale, c, o, wrap: true);
        }
    }

    void DrawTurned(EImage img, float x, float y, float w, float h, float alpha, EColor tint, float degreesClockwise)
    {
        var c = Mul(img.color * tint, alpha);
        if (c.a <= 0.002f) return;
        var pivot = img.rectTransform.pivot;
        var origin = new Vector2(pivot.X * w, (1f - pivot.Y) * h);
        var dest = new Rectangle(x + origin.X, y + origin.Y, w, h);
        if (img.shape == ImageShape.Texture && img.texture != null)
        {
            var tex = gpu.Get(img.texture);
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), dest, origin, degreesClockwise, TextDraw.ToRl(c));
        }
        else Raylib.DrawRectanglePro(dest, origin, degreesClockwise, TextDraw.ToRl(c));
    }

    static EColor Mul(EColor c, float alpha) => new(c.r, c.g, c.b, c.a * alpha);

    void DrawImage(EImage img, float x, float y, float w, float h, float scale, float alpha, EColor tint)
    {
        var c = Mul(img.color * tint, alpha);
        float fill = Math.Clamp(img.fillAmount, 0f, 1f);
        if (img.shape == ImageShape.Texture && img.texture != null)
        {
            if (c.a > 0.002f && fill > 0)
            {
                var tex = gpu.Get(img.texture);
                // the game's texture rows run bottom-up; a negative height flips them (from y 0, so clamped textures draw too)
                var src = new Rectangle(0, 0, tex.Width * fill, -tex.Height);
                Raylib.DrawTexturePro(tex, src, new Rectangle(x, y, w * fill, h), Vector2.Zero, 0f, TextDraw.ToRl(c));
            }
        }
        else if (img.shape == ImageShape.Ring)
        {
            float r = MathF.Min(w, h) * 0.5f;
            float thick = img.borderWidth > 0 ? img.borderWidth * scale : r * 0.18f;
            if (c.a > 0.002f && fill > 0)
                Raylib.DrawRing(new Vector2(x + w * 0.5f, y + h * 0.5f), MathF.Max(0, r - thick), r, -90f, -90f + 360f * fill, 64, TextDraw.ToRl(c));
            return;
        }
        else if (c.a > 0.002f && fill > 0)
        {
            if (img.shape == ImageShape.Circle && fill < 1f)
            {
                float r = MathF.Min(w, h) * 0.5f;
                Raylib.DrawCircleSector(new Vector2(x + w * 0.5f, y + h * 0.5f), r, -90f, -90f + 360f * fill, 64, TextDraw.ToRl(c));
            }
            else Shape(img.shape == ImageShape.Texture ? ImageShape.Rect : img.shape, x, y, w * (img.shape == ImageShape.Circle ? 1f : fill), h, img.cornerRadius * scale, c, 1f);
        }
        if (img.borderWidth > 0 && img.borderColor.a > 0.002f)
        {
            var bc = Mul(img.borderColor, alpha);
            Border(img.shape, x, y, w, h, img.cornerRadius * scale, MathF.Max(1f, img.borderWidth * scale), bc);
        }
    }

    static void Shape(ImageShape shape, float x, float y, float w, float h, float radius, EColor c, float _)
    {
        if (w <= 0 || h <= 0) return;
        var rc = TextDraw.ToRl(c);
        switch (shape)
        {
            case ImageShape.RoundedRect:
            {
                float rnd = Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(w, h)), 0f, 1f);
                Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), rnd, 10, rc);
                break;
            }
            case ImageShape.Circle:
                if (MathF.Abs(w - h) < 1f) Raylib.DrawCircleV(new Vector2(x + w * 0.5f, y + h * 0.5f), w * 0.5f, rc);
                else Raylib.DrawEllipse((int)(x + w * 0.5f), (int)(y + h * 0.5f), w * 0.5f, h * 0.5f, rc);
                break;
            default:
                Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), rc);
                break;
        }
    }

    static void Border(ImageShape shape, float x, float y, float w, float h, float radius, float thick, EColor c)
    {
        var rc = TextDraw.ToRl(c);
        switch (shape)
        {
            case ImageShape.RoundedRect:
            {
                float rnd = Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(w, h)), 0f, 1f);
                Raylib.DrawRectangleRoundedLinesEx(new Rectangle(x + thick * 0.5f, y + thick * 0.5f, w - thick, h - thick), rnd, 10, thick, rc);
                break;
            }
            case ImageShape.Circle:
            {
                float r = MathF.Min(w, h) * 0.5f;
                Raylib.DrawRing(new Vector2(x + w * 0.5f, y + h * 0.5f), MathF.Max(0, r - thick), r, 0, 360, 64, rc);
                break;
            }
            case ImageShape.Ring: break;
            default:
                Raylib.DrawRectangleLinesEx(new Rectangle(x, y, w, h), thick, rc);
                break;
        }
    }

    static void DrawSlider(Slider s, float x, float y, float w, float h, float alpha)
    {
        float v = s.normalizedValue;
        float trackH = MathF.Max(4f, h * 0.28f);
        float ty = y + (h - trackH) * 0.5f;
        float handleR = MathF.Max(6f, h * 0.42f);
        float usable = MathF.Max(0, w - handleR * 2f);
        float hx = x + handleR + usable * v;
        // A slider nobody can drag is a progress bar: no handle, the fill runs to the very end.
        bool bar = !s.interactable;
        if (bar) { handleR = 0; hx = x + w * v; }
        float dim = 1f;
        Raylib.DrawRectangleRounded(new Rectangle(x, ty, w, trackH), 1f, 8, TextDraw.ToRl(Mul(Ink, alpha * dim)));
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(x, ty, w, trackH), 1f, 8, 1.5f, TextDraw.ToRl(Mul(Cream.WithAlpha(0.35f), alpha * dim)));
        var fillColor = s.color == EColor.white ? Gold : s.color;
        if (hx - x > 1f) Raylib.DrawRectangleRounded(new Rectangle(x, ty, hx - x, trackH), 1f, 8, TextDraw.ToRl(Mul(fillColor, alpha * dim)));
        if (bar) return;
        Raylib.DrawCircleV(new Vector2(hx, y + h * 0.5f), handleR, TextDraw.ToRl(Mul(Cream, alpha * dim)));
        Raylib.DrawRing(new Vector2(hx, y + h * 0.5f), handleR - 2f, handleR, 0, 360, 32, TextDraw.ToRl(Mul(fillColor, alpha * dim)));
    }

    static void DrawToggle(Toggle t, float x, float y, float w, float h, float scale, float alpha)
    {
        float side = MathF.Min(w, h);
        float bx = x, by = y + (h - side) * 0.5f;
        float dim = t.interactable ? 1f : 0.55f;
        var box = new Rectangle(bx, by, side, side);
        Raylib.DrawRectangleRounded(box, 0.25f, 8, TextDraw.ToRl(Mul(Ink, alpha * dim)));
        Raylib.DrawRectangleRoundedLinesEx(box, 0.25f, 8, MathF.Max(1.5f, 3f * scale), TextDraw.ToRl(Mul(Cream, alpha * dim)));
        if (t.isOn)
        {
            var mark = t.color == EColor.white ? EColor.Hex("#C8202A") : t.color;
            float inset = side * 0.22f;
            Raylib.DrawRectangleRounded(new Rectangle(bx + inset, by + inset, side - 2 * inset, side - 2 * inset), 0.25f, 8, TextDraw.ToRl(Mul(mark, alpha * dim)));
        }
    }
}
