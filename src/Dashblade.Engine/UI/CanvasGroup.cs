using Dashblade.Engine.Core;

namespace Dashblade.Engine.UI;

/// <summary>Fades a whole overlay subtree and can stop it taking clicks.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}
