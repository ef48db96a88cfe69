using Dashblade.Engine.Core;

namespace Dashblade.Game.Menu;

/// <summary>Tapping the ninja in the start view sends it leaping up to its seat in the rafters.</summary>
public sealed class MenuNinjaTap : Behaviour, IMenuTappable
{
    public NinjaMenu? ninja;

    public void OnMouseDown()
    {
        var menu = GameManagerMenu.instance;
        if (menu == null || menu.showingSomething || ninja == null) return;
        // Once it stands again it may leap again.
        if (ninja.bodyAnimator != null && ninja.bodyAnimator.currentStateName != "Stand") return;
        // Only in the start view: on the altar a tap belongs to the orbs.
        if (menu.mainMenuButtons == null || !menu.mainMenuButtons.activeSelf) return;
        menu.ninjaJumpAway();
    }
}
