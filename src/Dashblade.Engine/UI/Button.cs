using Dashblade.Engine.Rendering;

namespace Dashblade.Engine.UI;

/// <summary>A clickable area: a press and a release over it (while interactable) raise <see cref="onClick"/>.</summary>
public sealed class Button : UIGraphic
{
    public bool interactable = true;
    public event Action? onClick;
    /// <summary>Drawn colour tint while pressed and while not interactable.</summary>
    public Color pressedTint = new(0.8f, 0.8f, 0.8f, 1f);
    public Color disabledTint = new(0.5f, 0.5f, 0.5f, 0.6f);
    public bool isPressed { get; internal set; }
    public void Click() { if (interactable) onClick?.Invoke(); }
    public void RemoveAllListeners() => onClick = null;
}
