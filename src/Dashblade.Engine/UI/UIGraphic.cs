using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;

namespace Dashblade.Engine.UI;

/// <summary>Something drawn on the overlay with a colour; <see cref="raycastTarget"/> makes it count for the hit test.</summary>
public abstract class UIGraphic : Component
{
    public Color color = Color.white;
    public bool raycastTarget = true;
    public bool enabled = true;
    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
}
