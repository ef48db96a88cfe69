using Dashblade.Engine.Core;
using Dashblade.Engine.UI;

namespace Dashblade.Game.Art;

/// <summary>Fades a button with everything drawn inside it while it does not take clicks (a shop pack while a
/// purchase is under way or without a price), so a locked card reads as locked and not as broken. Add it with
/// <see cref="On"/>, which gives the button the fading group first.</summary>
public sealed class LockedLook : Behaviour
{
    /// <summary>How much of the card shows while it is locked.</summary>
    public const float LockedAlpha = 0.45f;

    Button? button;
    CanvasGroup? group;

    public static LockedLook On(GameObject button)
    {
        // The group is added here, not in Awake: Awake may run while the tree is being switched on.
        if (button.GetComponent<CanvasGroup>() == null) button.AddComponent<CanvasGroup>();
        return button.AddComponent<LockedLook>();
    }

    protected override void Awake()
    {
        button = gameObject.GetComponent<Button>();
        group = gameObject.GetComponent<CanvasGroup>();
    }

    protected override void OnEnable() => Update();

    protected override void Update()
    {
        if (button == null || group == null) return;
        group.alpha = button.interactable ? 1f : LockedAlpha;
    }
}
