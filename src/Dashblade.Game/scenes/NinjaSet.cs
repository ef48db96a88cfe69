using System.Numerics;
using Dashblade.Engine.Animation;
using Dashblade.Engine.Core;
using Dashblade.Engine.Physics;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Art;
using Dashblade.Game.Enemies;
using Dashblade.Game.Platform;
using Dashblade.Game.Player;
using PhysicsQuery = Dashblade.Engine.Physics.Physics;

namespace Dashblade.Game.Scenes;

/// <summary>The ninja of the level scene with its tuning values, and the follow camera.</summary>
public static class NinjaSet
{
    // Tuning chosen for a mouse: a click is never mistaken for a hold, dashes chain quickly, a walk is
    // clearly slower than a dash, and a hit leaves a readable spell of blinking.
    public const float CoolDownTime = 0.1f;
    public const float MoveSpeed = 9f;
    /// <summary>A person's click lasts 50 to 150 ms, a slow one up to 200; at 0.15 s the slower clicks walked
    /// towards the enemy instead of cutting it. A quarter second still starts a walk without a felt wait.</summary>
    public const float MoveDelayTime = 0.25f;
    /// <summary>The grace after a hit or a revive: enemies standing round a revived ninja wind up at once,
    /// so it must outlast a whole wind-up, lunge and rest of a skeleton (about 2.6 s) with a moment to spare
    /// for the player to see the countdown end and dash clear.</summary>
    public const float HitCoolDownTime = 3f;

    // Camera bounds: the follow point stays this close to the centre, so at the play zoom the arena's rim
    // stays in view on the sides, and the far rim is never lost for long behind the clock.
    public const float CameraMinX = -6f, CameraMaxX = 6f;
    public const float CameraMinZ = -CameraMovement.BackOffset - 5f, CameraMaxZ = -CameraMovement.BackOffset + 4f;

    public static void Build(LevelSceneRefs refs)
    {
        EnsureFloor();
        var camera = refs.camera ?? BuildCamera(refs);
        // The follow moves a rig and the camera sits in it at rest, so a shake can move the camera's own
        // local position without fighting the follow.
        var rig = camera.transform.parent?.gameObject;
        if (rig == null)
        {
            rig = new GameObject("CameraRig", camera.transform.position, Quaternion.Identity);
            camera.transform.SetParent(rig.transform, true);
        }
        if (camera.gameObject.GetComponent<CameraShake>() == null) camera.gameObject.AddComponent<CameraShake>();
        var follow = rig.GetComponent<CameraMovement>() ?? rig.AddComponent<CameraMovement>();
        follow.minX = CameraMinX; follow.maxX = CameraMaxX;
        follow.minZ = CameraMinZ; follow.maxZ = CameraMaxZ;
        follow.moveSpeed = 1.5f;

        NinjaEffects.BuildStreak();
        refs.ninja = BuildNinja(new Vector3(0, 0.03f, 0), Mathx.Euler(0, 180, 0)).gameObject;
        follow.followTarget = refs.ninja;
    }

    /// <summary>Builds a playing ninja (body, physics, animator, behaviours) at a place.</summary>
    public static Ninja BuildNinja(Vector3 position, Quaternion rotation)
    {
        var root = new GameObject("Ninja", position, rotation) { tag = Tags.Player, layer = GameLayers.Player };
        var body = NinjaArt.NewBodyMaterial();
        // The pose driver goes on first, so each late frame places the body before the blade trails record it.
        var driver = root.AddComponent<NinjaPoseDriver>();
        var rig = NinjaModel.Build(root.transform, body);

        var shadowObject = new GameObject("Shadow");
        shadowObject.transform.SetParent(root.transform, false);
        shadowObject.transform.localPosition = new Vector3(0, 0, 0.17f);
        var shadow = shadowObject.AddComponent<BlobShadow>();
        shadow.radius = 0.85f;
        var flames = NinjaEffects.BuildFlames(root.transform);

        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = false;
        rb.useGravity = false;
        rb.freezeRotation = true;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.radius = 0.5f;
        capsule.height = 2f;
        capsule.center = new Vector3(0, 1f, 0);
        var animator = root.AddComponent<Animator>();
        animator.controller = NinjaAnimation.Controller;

        var ninja = root.AddComponent<Ninja>();
        ninja.rBody = rb;
        ninja.bodyAnimator = animator;
        ninja.coolDownTime = CoolDownTime;
        ninja.moveSpeed = MoveSpeed;
        ninja.moveDelayTime = MoveDelayTime;
        ninja.hitCoolDownTime = HitCoolDownTime;
        // The normal statistics until the round's set-up confirms them.
        ninja.dashDistance = 9f; ninja.dashSpeed = 32f; ninja.dashStreakDistanceMultiplier = 0.9f;
        ninja.myLayerMask = GameLayers.FloorMask;
        ninja.slowMoLayerMask = Layers.Mask(GameLayers.Enemy, GameLayers.EnemyWeapon);
        ninja.backSwordLeft = rig.backSwordLeft; ninja.backSwordRight = rig.backSwordRight;
        ninja.swordLeft = rig.swordLeft; ninja.swordRight = rig.swordRight;
        ninja.touchIndicatorPrefab = TouchGlowArt.Template;
        // Tap marks and the ninja's blood are built with the scene (a scene load drops the earlier copies).
        ObjectPool.Prewarm(ninja.touchIndicatorPrefab, 3);
        ObjectPool.Prewarm(NinjaEffects.BloodSpray, 2);
        ninja.shadowScript = shadow;
        ninja.shadowObject = shadowObject;
        ninja.bloodParticlesPrefab = NinjaEffects.BloodSpray;
        ninja.bloodColor = NinjaArt.Blood;
        ninja.fireParticles = flames;
        ninja.ninjaMaterial = body;
        ninja.normalNinjaTexture = NinjaArt.NormalTexture;
        ninja.goldNinjaTexture = NinjaArt.GoldTexture;

        driver.rig = rig;
        driver.animator = animator;
        return ninja;
    }

    /// <summary>The level camera at the play angle, when the arena has not built one.</summary>
    static Camera BuildCamera(LevelSceneRefs refs)
    {
        var go = new GameObject("Main Camera", new Vector3(0, CameraMovement.BackOffset, -CameraMovement.BackOffset), Mathx.Euler(45, 0, 0));
        var cam = go.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 11f;
        Camera.main = cam;
        refs.camera = cam;
        return cam;
    }

    /// <summary>The floor the touch ray meets: the arena's own when it has one, else an invisible slab.</summary>
    static void EnsureFloor()
    {
        if (PhysicsQuery.Raycast(new Vector3(0, 50, 0), -Vector3.UnitY, out _, 100f, GameLayers.FloorMask)) return;
        if (GameObject.Find(FallbackFloorName) != null) return;
        var floor = new GameObject(FallbackFloorName) { layer = GameLayers.Floor };
        var box = floor.AddComponent<BoxCollider>();
        box.size = new Vector3(120f, 1f, 120f);
        box.center = new Vector3(0, -0.5f, 0);
    }

    public const string FallbackFloorName = "NinjaFloorFallback";
}
