using System.Numerics;
using Dashblade.Engine.Core;

namespace Dashblade.Engine.UI;

/// <summary>A rectangle on the overlay: anchors (0..1 of the parent's rectangle), a pivot, a position from
/// the anchor point and a size, in reference units (y up). The object's transform scale and z rotation apply too.</summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>Sets both anchors to one point (the usual case).</summary>
    public RectTransform Anchor(float x, float y) { anchorMin = anchorMax = new Vector2(x, y); return this; }
    /// <summary>Stretches over the parent with margins of 0.</summary>
    public RectTransform Stretch() { anchorMin = Vector2.Zero; anchorMax = Vector2.One; sizeDelta = Vector2.Zero; anchoredPosition = Vector2.Zero; return this; }

    /// <summary>The rectangle in screen pixels (bottom-left origin): x, y of the lower-left corner, width, height.</summary>
    public (float x, float y, float w, float h) GetScreenRect() => UISystem.ScreenRect(this);
}
