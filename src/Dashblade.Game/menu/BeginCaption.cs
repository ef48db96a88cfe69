using Dashblade.Engine.Core;
using Dashblade.Engine.Input;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Platform;
using Dashblade.Game.Round;

namespace Dashblade.Game.Menu;

/// <summary>The first start's word under the first orb: it says how to begin with the input last used
/// ("CLICK TO BEGIN", "PRESS A TO BEGIN", ...), and Enter or the pad's A begins as a click on the orb would.</summary>
public sealed class BeginCaption : Behaviour
{
    public TextMesh? word;
    /// <summary>The orb a press begins with.</summary>
    public GameObject? orb;

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        Refresh();
        if (orb == null || !InputState.enabled || ServiceOverlays.ModalOpen || FocusNavigator.RingVisible) return;
        if (ServiceOverlays.TakeKeyDown(KeyCode.Enter)) MenuTapRouter.Dispatch(orb);
    }

    void Refresh()
    {
        if (word != null) word.text = TutorialCaptions.Current.begin;
    }
}
