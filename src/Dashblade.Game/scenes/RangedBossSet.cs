using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Physics;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Art;
using Dashblade.Game.Enemies;
using Dashblade.Game.Platform;
using Dashblade.Game.Sound;

namespace Dashblade.Game.Scenes;

/// <summary>The templates of the archer and its arrow, the reaper boss with its stomp ring, soul bolts,
/// impact and portal, and the second reaper, with their editor values.</summary>
public static class RangedBossSet
{
    public static Prefab? ArcherPrefab, ArrowPrefab;
    public static Prefab? ReaperBossPrefab, SoulBoltPrefab, SoulBoltImpactPrefab, StompRingPrefab, DeathPortalPrefab;
    public static Prefab? ReaperPrefab;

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

    // Feel notes: the boss closes in slowly and telegraphs every attack for 0.7 s (the blade drawn back
    // for a swing, the scythe raised and a ring on the floor for a stomp, a hand held out for a barrage);
    // ten cuts wear it down, but a dash into a stomp or a barrage ends it at once, so the brave way is
    // the quick way. The stomp's reach (4.6) is wider than the swing's (3.4), so backing off a stomp
    // takes a real step.
    public static class Boss
    {
        public const string Name = "ReaperBoss";
        public const int Health = 10, Damage = 1, SoulValue = 25;
        public const float MoveSpeed = 2.3f, MeleeAttackRange = 3.4f, RangedAttackRange = 9.5f, AoeAttackRange = 4.6f;
        public const float AttackDelayTime = 0.7f, AttackCoolDownTime = 1.6f;
        public const float BloodHeight = 1.8f, CamShakeDuration = 0.22f, CamShakeAmount = 0.45f;
        public const float CapsuleRadius = 0.85f, CapsuleHeight = 3f, ShadowRadius = 1.3f, Scale = 1.35f;
        public static readonly Color BloodColor = new(0.35f, 0.05f, 0.45f, 1f);
    }

    // Feel notes: the second reaper is a quick duellist: it glides in, pauses 0.4 to 1.4 s and swings; its
    // scythe hurts even a dashing ninja, so it is cut between swings, three times, never while it reels.
    public static class Shade
    {
        public const string Name = "Reaper";
        public const int Health = 3, Damage = 1, SoulValue = 3, CoolDownTime = 60;
        public const float MoveSpeed = 3.2f, AttackDelayTime = 0.9f, MeleeAttackRange = 3f;
        public const float BloodHeight = 1.4f, CamShakeDuration = 0.15f, CamShakeAmount = 0.3f;
        public const float CapsuleRadius = 0.65f, CapsuleHeight = 2.4f, ShadowRadius = 1f, Scale = 1f;
        public static readonly Color BloodColor = new(0.55f, 0.03f, 0.05f, 1f);
    }

    /// <summary>Bodies built with the scene, as for the melee kinds.</summary>
    const int ArchersAhead = 6;
    /// <summary>A second reaper that nobody cuts lives on, and a dead one dissolves for seven seconds: a few
    /// are about at once.</summary>
    const int ReapersAhead = 6;

    public static void Build(LevelSceneRefs refs, Prefab blood, Prefab sparks)
    {
        // A new level scene: whatever an earlier world left in the watch lists is gone with it.
        RangedEnemy.Live.Clear();
        RangedProjectile.Live.Clear();
        Boss1ReaperScript.Live.Clear();
        Boss1Reaper.Live.Clear();
        var arrowImpact = ArcherSounds.ArrowImpact;
        var arrowNoFlesh = ArcherSounds.ArrowImpactNoFlesh;
        ArrowPrefab = Prefab.Register("Arrow", () => ArcherArt.BuildArrow(arrowImpact, arrowNoFlesh));
        SoulBoltImpactPrefab = Prefab.Register("SoulBoltImpact", ReaperArt.BuildBoltImpact);
        SoulBoltPrefab = Prefab.Register("SoulBolt", ReaperArt.BuildBolt);
        StompRingPrefab = Prefab.Register("StompRing", () => ReaperArt.BuildStompRing(Boss.AoeAttackRange));
        DeathPortalPrefab = Prefab.Register("DeathPortal", ReaperArt.BuildPortal);
        // Shots and rings built with the scene, as many as the busiest trial has in flight, so play does not build them.
        ObjectPool.Prewarm(ArrowPrefab, 4);
        ObjectPool.Prewarm(SoulBoltPrefab, 4);
        ObjectPool.Prewarm(SoulBoltImpactPrefab, 7);
        ObjectPool.Prewarm(StompRingPrefab, 2);
        ObjectPool.Prewarm(DeathPortalPrefab, 2);
        ReaperBossPrefab = PooledTemplate(Boss.Name, 1, () => BuildBoss(blood, sparks), go => { var e = go.GetComponent<Boss1ReaperScript>()!; ApplyBoss(e, blood, sparks); e.Respawn(); });
        ReaperPrefab = PooledTemplate(Shade.Name, ReapersAhead, () => BuildShade(blood, sparks), go => { var e = go.GetComponent<Boss1Reaper>()!; ApplyShade(e, blood, sparks); e.Respawn(); });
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

    static void ApplyBoss(Boss1ReaperScript e, Prefab blood, Prefab sparks)
    {
        e.health = Boss.Health; e.damage = Boss.Damage; e.moveSpeed = Boss.MoveSpeed;
        e.meleeAttackRange = Boss.MeleeAttackRange; e.rangedAttackRange = Boss.RangedAttackRange; e.aoeAttackRange = Boss.AoeAttackRange;
        e.attackDelayTime = Boss.AttackDelayTime; e.attackCoolDownTime = Boss.AttackCoolDownTime;
        e.bloodParticlesPrefab = blood; e.soulPrefab = EnemySet.SoulPrefab; e.sparksPrefab = sparks;
        e.bloodHeight = Boss.BloodHeight; e.camShakeDuration = Boss.CamShakeDuration; e.camShakeAmount = Boss.CamShakeAmount;
        e.soulValue = Boss.SoulValue; e.bloodColor = Boss.BloodColor;
        e.fixRotation = false; e.fixRotationAmount = 0;
        e.rangedAttack1Prefab = StompRingPrefab; e.rangedAttack2Prefab = SoulBoltPrefab;
        e.rangedProjectileImpactPrefab = SoulBoltImpactPrefab; e.deathPortalPrefab = DeathPortalPrefab;
        e.doesBlock = false;
    }

    static GameObject BuildBoss(Prefab blood, Prefab sparks)
    {
        // The root stands below the floor (the boss's height is pinned there); everything else is raised.
        float floor = -Boss1ReaperScript.PinnedHeight;
        var go = EnemyBody(Boss.Name, Boss.CapsuleRadius, Boss.CapsuleHeight, Boss.ShadowRadius, floor);
        go.GetComponent<Rigidbody>()!.drag = 8f; // a clash pushes the heavy boss back less far
        var animator = go.AddComponent<Engine.Animation.Animator>();
        animator.controller = ReaperArt.BossController(Boss.AttackDelayTime);
        var rig = ReaperArt.BuildRig(go, ReaperArt.Look.Boss, Boss.Scale, floor + 0.18f, floor, Boss.AoeAttackRange);
        rig.pose.animator = animator;
        var scythe = ReaperArt.ScytheReach(go, Boss.MeleeAttackRange, floor);
        var e = go.AddComponent<Boss1ReaperScript>();
        scythe.AddComponent<Boss1WeaponCollider>().parentScript = e;
        e.bodyAnimator = animator;
        e.weaponMeshGlow = rig.glow;
        e.scytheCollider = scythe.GetComponent<BoxCollider>();
        e.rangedAttack1SpawnPoint = Marker(go, "StompPoint", new Vector3(0, floor, 1.2f));
        e.rangedAttack2SpawnPoint = Marker(go, "BarragePoint", new Vector3(-0.4f, floor + 2.2f, 1.1f));
        e.poolKey = Boss.Name;
        ApplyBoss(e, blood, sparks);
        return go;
    }

    static void ApplyShade(Boss1Reaper e, Prefab blood, Prefab sparks)
    {
        e.health = Shade.Health; e.damage = Shade.Damage; e.moveSpeed = Shade.MoveSpeed; e.attackDelayTime = Shade.AttackDelayTime;
        e.bloodParticlesPrefab = blood; e.sparksPrefab = sparks;
        e.bloodHeight = Shade.BloodHeight; e.camShakeDuration = Shade.CamShakeDuration; e.camShakeAmount = Shade.CamShakeAmount;
        e.bloodColor = Shade.BloodColor; e.meleeAttackRange = Shade.MeleeAttackRange; e.coolDownTime = Shade.CoolDownTime;
        e.fixRotation = false; e.fixRotationAmount = 0;
        e.soulPrefab = EnemySet.SoulPrefab; e.soulValue = Shade.SoulValue;
        e.dissolveShader = ShaderKind.Dissolve; e.dissolvePattern = EnemyEffects.DissolveNoise; e.dissolveEmissionColor = ReaperArt.ShadeAccent;
        e.dissolveSpeed = 0.1f;
    }

    static GameObject BuildShade(Prefab blood, Prefab sparks)
    {
        var go = EnemyBody(Shade.Name, Shade.CapsuleRadius, Shade.CapsuleHeight, Shade.ShadowRadius, 0f);
        var animator = go.AddComponent<Engine.Animation.Animator>();
        animator.controller = ReaperArt.ShadeController();
        var rig = ReaperArt.BuildRig(go, ReaperArt.Look.Shade, Shade.Scale, 0.12f, 0f, 0f);
        rig.pose.animator = animator;
        var scythe = ReaperArt.ScytheReach(go, Shade.MeleeAttackRange, 0f);
        var e = go.AddComponent<Boss1Reaper>();
        scythe.AddComponent<ReaperScytheCollider>().parentScript = e;
        e.bodyAnimator = animator;
        e.weaponMeshGlow = rig.glow;
        e.poolKey = Shade.Name;
        // Its reach stays on: a contact counts only while it swings.
        scythe.GetComponent<BoxCollider>()!.enabled = true;
        ApplyShade(e, blood, sparks);
        return go;
    }

    static GameObject Marker(GameObject root, string name, Vector3 at)
    {
        var m = new GameObject(name);
        m.transform.SetParent(root.transform, false);
        m.transform.localPosition = at;
        return m;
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
