using System.Numerics;
using Dashblade.Engine.Animation;
using Dashblade.Engine.Core;
using Dashblade.Engine.Physics;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Art;
using Dashblade.Game.Menu;
using Dashblade.Game.Platform;

namespace Dashblade.Game.Scenes;

/// <summary>The menu ninja: the level ninja's body with its swords on its back, facing the camera, with the
/// menu's own clips (stand, leap, sit in the rafters, fall, land).</summary>
public static class MenuNinjaSet
{
    public static GameObject Build(Transform parent, Vector3 localPosition)
    {
        var go = new GameObject("MenuNinja") { layer = GameLayers.MenuObjects };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        // Facing the room's camera (the rest pose looks along +z, the camera looks back along it).
        go.transform.localRotation = Mathx.Euler(0f, 180f, 0f);

        var body = NinjaArt.NewBodyMaterial();
        var rig = NinjaModel.Build(go.transform, body);
        rig.swordLeft.SetActive(false);
        rig.swordRight.SetActive(false);

        var animator = go.AddComponent<Animator>();
        animator.controller = MenuNinjaPoses.Controller;
        var driver = go.AddComponent<MenuNinjaPoseDriver>();
        driver.rig = rig;
        driver.animator = animator;

        var shadow = go.AddComponent<BlobShadow>();
        shadow.radius = 0.7f;

        // A tap on the ninja in the start view sends it up to the rafters.
        var hit = go.AddComponent<CapsuleCollider>();
        hit.isTrigger = true;
        hit.radius = 0.55f;
        hit.height = 2f;
        hit.center = new Vector3(0f, 1f, 0f);

        var ninja = go.AddComponent<NinjaMenu>();
        ninja.bodyAnimator = animator;
        ninja.ninjaMaterial = body;
        ninja.normalNinjaTexture = NinjaArt.NormalTexture;
        ninja.goldNinjaTexture = NinjaArt.GoldTexture;
        go.AddComponent<MenuNinjaTap>().ninja = ninja;
        return go;
    }
}
