using Dashblade.Engine.Rendering;

namespace Dashblade.Engine.UI;

public enum ImageShape { Rect, RoundedRect, Circle, Ring, Texture }

/// <summary>A coloured shape or a texture on the overlay, optionally with a border; <see cref="fillAmount"/> cuts it horizontally (bars).</summary>
public sealed class Image : UIGraphic
{
    public ImageShape shape = ImageShape.Rect;
    public Texture2D? texture;
    public float fillAmount = 1f;
    public Color borderColor = Color.clear;
    public float borderWidth;
    public float cornerRadius = 12f;
}
