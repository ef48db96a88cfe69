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
    /// <summary>Never scale so large that the reference width overflows the window.</summary>
    public bool keepWidth = true;
    public int sortingOrder;

    /// <summary>Screen pixels per reference unit.</summary>
    public float scaleFactor
    {
        get
        {
            float fitWidth = Screen.width / referenceResolution.X;
            float lw = MathF.Log2(fitWidth), lh = MathF.Log2(Screen.height / referenceResolution.Y);
            float mixed = MathF.Pow(2f, lw + (lh - lw) * matchWidthOrHeight);
            // A window narrower than the reference shape fits the width: what is anchored near the sides stays in sight.
            return keepWidth ? MathF.Min(mixed, fitWidth) : mixed;
        }
    }

    protected internal override void OnAttached() => UISystem.canvases.Add(this);
    protected internal override void OnDetached() => UISystem.canvases.Remove(this);
}
