using System.Numerics;
using Dashblade.Engine.Core;

namespace Dashblade.Engine.UI;

/// <summary>The root of a screen overlay: laid out at a 1920 x 1080 reference size and scaled to the window
/// (between fitting the width and the height, by <see cref="matchWidthOrHeight"/>). Overlays draw in
/// <see cref="sortingOrder"/>, children after their parents.</summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution = new(1920, 1080);
    public float matchWidthOrHeight = 0.5f;
    public int sortingOrder;

    /// <summary>Screen pixels per reference unit.</summary>
    public float scaleFactor
    {
        get
        {
            float lw = MathF.Log2(Screen.width / referenceResolution.X), lh = MathF.Log2(Screen.height / referenceResolution.Y);
            return MathF.Pow(2f, lw + (lh - lw) * matchWidthOrHeight);
        }
    }

    protected internal override void OnAttached() => UISystem.canvases.Add(this);
    protected internal override void OnDetached() => UISystem.canvases.Remove(this);
}
