using Dashblade.Engine.Core;
using Dashblade.Engine.Input;

namespace Dashblade.Game.Platform;

/// <summary>The back key (Escape) beside a scene's controller: read every frame (also while a round is paused)
/// while the controller is there, and left alone while a dialog or notice of the services has the keys.</summary>
public sealed class BackKey : Behaviour
{
    Func<bool> ready = () => false;
    Action pressed = () => { };

    public static BackKey Add(GameObject host, Func<bool> ready, Action pressed)
    {
        var k = host.AddComponent<BackKey>();
        k.ready = ready;
        k.pressed = pressed;
        return k;
    }

    protected override void Update()
    {
        if (!ready() || ServiceOverlays.ModalOpen) return;
        if (ServiceOverlays.TakeKeyDown(KeyCode.Escape)) pressed();
    }
}
