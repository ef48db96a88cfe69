using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Physics;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Art;
using Dashblade.Game.Enemies;
using Dashblade.Game.Platform;

namespace Dashblade.Game.Scenes;

/// <summary>The templates of the archer and its arrow, the reaper boss with its stomp ring, soul bolts,
/// impact and portal, and the second reaper, with their editor values.</summary>
public static class RangedBossSet
{
    public static Prefab? ArcherPrefab, ArrowPrefab;

    // Feel notes: the archer stops well out of a dash's reach (9 against a dash of about 9), so the player
    // has to choose to go after it; the draw is held for 0.8 s with the aim line lit, time enough to step
    // out of the line; a rest of about 2.4 s keeps one archer from pinning the ninja down alone.
    public static class Archer
    {
        public const string Name = "RangedArcher";
        public const int Health = 1, Damage = 1, SoulValue = 1;
        public const float MoveSpeed = 2.7f, AttackRange = 9f, AttackDelayTime = 0.8f, AttackCoolDownTime = 2.4f;
        public const float BloodHeight = 1.2f, CamShakeDuration = 0.12f, CamShakeAmount = 0.2f;
        public const float CapsuleRadius = 0.55f, CapsuleHeight = 2f, ShadowRadius = 0.75f, Stride = 0.6f, DamageTime = 0.45f;
        public static readonly Color BloodColor = new(0.5f, 0.05f, 0.08f, 1f);
    }

    /// <summary>Bodies built with the scene, as for the melee kinds.</summary>
    const int ArchersAhead = 6;

    public static void Build(LevelSceneRefs refs, Prefab blood, Prefab sparks)
    {
        // A new level scene: whatever an earlier world left in the watch lists is gone with it.
        RangedEnemy.Live.Clear();
        RangedProjectile.Live.Clear();
        var arrowImpact = ArcherSounds.ArrowImpact;
        var arrowNoFlesh = ArcherSounds.ArrowImpactNoFlesh;
        ArrowPrefab = Prefab.Register("Arrow", () => ArcherArt.BuildArrow(arrowImpact, arrowNoFlesh));
        ArcherPrefab = PooledTemplate(Archer.Name, ArchersAhead, () => BuildArcher(blood, sparks), go => { var e = go.GetComponent<RangedEnemy>()!; ApplyArcher(e, blood, sparks); e.Respawn(); });
    }

    /// <summary>A template whose copies come from the enemy pool (a parked body made ready again, else a new one).</summary>
    static Prefab PooledTemplate(string name, int ahead, Func<GameObject> build, Action<GameObject> reapply)
    {
        EnemyPool.Prewarm(name, ahead, build);
        return Prefab.Register(name, () => EnemyPool.TakeOrBuild(name, build, reapply));
    }

    static void ApplyArcher(RangedEnemy e, Prefab blood, Prefab sparks)
    {
        e.health = Archer.Health; e.damage = Archer.Damage; e.moveSpeed = Archer.MoveSpeed;
        e.attackRange = Archer.AttackRange; e.attackDelayTime = Archer.AttackDelayTime; e.attackCoolDownTime = Archer.AttackCoolDownTime;
        e.bloodParticlesPrefab = blood; e.soulPrefab = EnemySet.SoulPrefab; e.sparksPrefab = sparks;
        e.bloodHeight = Archer.BloodHeight; e.camShakeDuration = Archer.CamShakeDuration; e.camShakeAmount = Archer.CamShakeAmount;
        e.soulValue = Archer.SoulValue; e.bloodColor = Archer.BloodColor;
        e.animHoldTimePercent = ArcherArt.HoldAt;
        e.projectilePrefab = ArrowPrefab;
        e.dissolveShader = ShaderKind.Dissolve; e.dissolvePattern = EnemyEffects.DissolveNoise; e.dissolveEmissionColor = ArcherArt.Accent;
        e.dissolveSpeed = 0.1f;
        e.arrowAim = ArcherSounds.ArrowAim; e.arrowShoot = ArcherSounds.ArrowShoot;
    }

    static GameObject BuildArcher(Prefab blood, Prefab sparks)
    {
        var go = EnemyBody(Archer.Name, Archer.CapsuleRadius, Archer.CapsuleHeight, Archer.ShadowRadius, 0f);
        var animator = go.AddComponent<Engine.Animation.Animator>();
        animator.controller = ArcherArt.Controller(Archer.Stride, Archer.DamageTime);
        var rig = ArcherArt.BuildRig(go);
        rig.pose.animator = animator;
        rig.pose.aimLength = Archer.AttackRange;
        var e = go.AddComponent<RangedEnemy>();
        e.bodyAnimator = animator;
        e.weaponMeshGlow = rig.glow;
        e.projectileSpawnPoint = rig.spawnPoint;
        e.poolKey = Archer.Name;
        ApplyArcher(e, blood, sparks);
        return go;
    }

    /// <summary>An enemy root: tag and layer, a body moved by velocity (no gravity, no climbing), the
    /// trigger capsule for the contact rules, a small solid core that keeps it inside the wall, a blob shadow.</summary>
    internal static GameObject EnemyBody(string name, float radius, float height, float shadowRadius, float floorOffset)
    {
        var go = new GameObject(name) { tag = Tags.Enemy, layer = GameLayers.Enemy };
        var body = go.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.drag = 6f;
        body.freezePositionY = true;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        capsule.radius = radius;
        capsule.height = height;
        capsule.center = new Vector3(0, floorOffset + height * 0.5f, 0);
        var core = new GameObject("SolidCore") { layer = Layers.IgnoreRaycast };
        core.transform.SetParent(go.transform, false);
        var coreCollider = core.AddComponent<SphereCollider>();
        coreCollider.radius = radius * 0.7f;
        coreCollider.center = new Vector3(0, floorOffset + radius, 0);
        var shadow = go.AddComponent<BlobShadow>();
        shadow.radius = shadowRadius;
        return go;
    }
}
