using Dashblade.Engine.Core;
using Dashblade.Engine.Input;
using Dashblade.Engine.Physics;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.UI;
using Dashblade.Game.Platform;

namespace Dashblade.Game.Menu;

/// <summary>Turns a pointer press on the menu's 3D objects into that object's tap: a ray from the pointer
/// into the room, against the menu objects' colliders. A press on the overlay (a button, a scroll, the
/// black layer) never reaches the room.</summary>
public sealed class MenuTapRouter : Behaviour
{
    public float maxDistance = 1000f;
    static readonly int mask = Layers.Mask(GameLayers.MenuObjects);

    /// <summary>The object the last routed press hit (null when it hit nothing).</summary>
    public GameObject? lastHit;

    protected override void Update()
    {
        if (!InputState.enabled || !InputState.GetMouseButtonDown(0)) return;
        var p = InputState.mousePosition;
        if (UISystem.IsPointerOverUI(p)) return;
        var cam = Camera.main;
        if (cam == null) return;
        lastHit = null;
        if (!Physics.Raycast(cam.ScreenPointToRay(p), out var hit, maxDistance, mask, QueryTriggers.Collide)) return;
        lastHit = hit.collider.gameObject;
        Dispatch(lastHit);
    }

    /// <summary>Calls the tap of the first tappable behaviour on the object or above it.</summary>
    public static void Dispatch(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is IMenuTappable tappable && comps[i] is Behaviour b && b.isActiveAndEnabled)
                {
                    tappable.OnMouseDown();
                    return;
                }
            }
        }
    }
}
