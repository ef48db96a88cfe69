using Dashblade.Engine.Rendering;

namespace Dashblade.Engine.UI;

/// <summary>Text on the overlay, sized in reference pixels, aligned in its rectangle.</summary>
public sealed class Label : UIGraphic
{
    public string text = "";
    public float fontSize = 48f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool bold;
    /// <summary>Extra space between letters, in reference pixels (spaced capitals in headings).</summary>
    public float letterSpacing;
    public Color outlineColor = Color.clear;
    public Label() { raycastTarget = false; }
}
