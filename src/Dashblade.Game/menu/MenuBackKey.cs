using Dashblade.Engine.Core;
using Dashblade.Engine.Input;
using Dashblade.Game.Platform;

namespace Dashblade.Game.Menu;

/// <summary>The back key (Escape) in the menu, beside the menu's controller; left alone while a dialog or notice
/// of the services has the keys.</summary>
public sealed class MenuBackKey : Behaviour
{
    protected override void Update()
    {
        var menu = GameManagerMenu.instance;
        if (menu == null || ServiceOverlays.ModalOpen) return;
        if (ServiceOverlays.TakeKeyDown(KeyCode.Escape)) menu.backKeyPressed();
    }
}
