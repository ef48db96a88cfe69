using Dashblade.Engine.Core;
using Dashblade.Engine.Input;
using Dashblade.Game.Platform;

namespace Dashblade.Game.Round;

/// <summary>The back key (Escape) in a round, beside the round controller: read every frame, also while the
/// round is paused, and left alone while a dialog or notice of the services has the keys.</summary>
public sealed class RoundBackKey : Behaviour
{
    protected override void Update()
    {
        var gm = GameManager.instance;
        if (gm == null || ServiceOverlays.ModalOpen) return;
        if (ServiceOverlays.TakeKeyDown(KeyCode.Escape)) gm.backKeyPressed();
    }
}
