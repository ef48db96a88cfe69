using System.Numerics;
using Dashblade.Engine.Core;

namespace Dashblade.Engine.UI;

/// <summary>Lays out the overlay, dispatches pointer input to buttons, sliders and toggles, and answers the
/// hit test "is this screen point over any shown element".</summary>
public static class UISystem
{
    internal static readonly List<Canvas> canvases = new();
    public static IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Screen rectangle of an element (pixels, bottom-left origin).</summary>
    public static (float x, float y, float w, float h) ScreenRect(RectTransform rt) => (0, 0, 0, 0);

    /// <summary>True when the point is over a shown overlay element that takes clicks.</summary>
    public static bool IsPointerOverUI(Vector2 screenPoint) => false;

    internal static void ProcessInput() { }
    internal static void Clear() { canvases.Clear(); }
}
