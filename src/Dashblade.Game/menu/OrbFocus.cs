using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Input;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.UI;
using Dashblade.Game.Platform;

namespace Dashblade.Game.Menu;

/// <summary>Lets the keys' and pad's focus ring reach an orb on the altar: while the level select is up and
/// nothing covers the orb, it is one of the things the arrows, the d-pad and Tab move to, and Enter or A
/// chooses it as a click would.</summary>
public sealed class OrbFocus : Behaviour, IFocusTarget
{
    /// <summary>How far round the orb's centre the ring sits (world units).</summary>
    public float radius = 1.6f;

    protected override void OnEnable() => FocusNavigator.AddTarget(this);
    protected override void OnDisable() => FocusNavigator.RemoveTarget(this);
    protected override void OnDestroy() => FocusNavigator.RemoveTarget(this);

    public bool FocusUsable
    {
        get
        {
            var menu = GameManagerMenu.instance;
            if (gameObject.isDestroyed || !gameObject.activeInHierarchy || menu == null || !menu.AtLevelSelect || ServiceOverlays.ModalOpen) return false;
            if (Camera.main == null) return false;
            var (x, y, w, h) = FocusRect;
            var centre = new Vector2(x + w / 2, y + h / 2);
            if (centre.X < 0 || centre.Y < 0 || centre.X > Screen.width || centre.Y > Screen.height) return false;
            // A scroll or a panel over the orb keeps the focus on its own buttons.
            return UISystem.TopmostAt(centre, false) == null;
        }
    }

    public (float x, float y, float w, float h) FocusRect
    {
        get
        {
            var cam = Camera.main;
            if (cam == null) return (0, 0, 0, 0);
            var p = transform.position;
            var c = cam.WorldToScreen(p);
            var edge = cam.WorldToScreen(p + cam.transform.right * radius);
            float r = MathF.Max(8f, MathF.Abs(edge.X - c.X));
            return (c.X - r, c.Y - r, 2 * r, 2 * r);
        }
    }

    public void FocusPress() => MenuTapRouter.Dispatch(gameObject);
}
