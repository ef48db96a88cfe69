using System.Numerics;
using Dashblade.Engine.Animation;
using Dashblade.Engine.Audio;
using Dashblade.Engine.Core;
using Dashblade.Engine.Physics;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Art;
using Dashblade.Game.Enemies;
using Dashblade.Game.Platform;
using Dashblade.Game.Sound;

namespace Dashblade.Game.Scenes;

/// <summary>The templates of the Dragore, the lizard warrior and the witch with their editor values, and the
/// witch's fireball, its impact and its warning mark. Bodies come from the enemy pool like the melee kinds.</summary>
public static class CasterSet
{
    // Feel notes. The Dragore is the slow heavy hitter: it closes at a walk, and its long roar and the
    // glowing footprint of its breath give a full second to get out of the cone or to cut it before the
    // guard comes up; it takes two plain cuts. The lizard is quick and stands its ground: the lash comes
    // after a short wind-up and reaches farther than a sword, but leaves its body open. The witch keeps her
    // distance and casts from across the arena; the mark gives 1.5 s to leave it.
    public const int DragoreHealth = 2, DragoreSoul = 2;
    public const float DragoreMove = 2.1f, DragoreRange = 5.2f, DragoreWindUp = 0.75f, DragoreRest = 2.0f;
    public const int LizardHealth = 1;
    public const float LizardMove = 3.4f, LizardRange = 3.2f, LizardWindUp = 0.55f, LizardRest = 1.4f;
    public const int WitchHealth = 1, WitchSoul = 2;
    public const float WitchMove = 2.4f, WitchRange = 10.5f, WitchWindUp = 0.6f, WitchRest = 2.6f, WitchHold = 0.42f;

    public static Prefab? DragorePrefab, LizardPrefab, WitchPrefab, FireballIndicatorPrefab;

    // Bodies dissolve for seconds after death, so a busy trial holds more than it has alive: with four, long
    // runs still built a fifth witch in play now and then.
    const int BodiesAhead = 6;
    const int FireballsAhead = 3;

    public static void Build(Prefab blood, Prefab bigBlood, Prefab sparks)
    {
        var fireball = Prefab.Register("WitchFireball", CasterArt.Fireball);
        var impact = Prefab.Register("WitchFireballImpact", CasterArt.FireballImpact);
        FireballIndicatorPrefab = Prefab.Register("FireballIndicator", () => CasterArt.FireballMark(fireball, impact));
        var mark = FireballIndicatorPrefab;
        // A few witches cast at once in the busiest trials: their marks, fireballs and impacts are built with the scene.
        ObjectPool.Prewarm(fireball, FireballsAhead);
        ObjectPool.Prewarm(impact, FireballsAhead);
        ObjectPool.Prewarm(mark, FireballsAhead);

        DragorePrefab = Template("Dragore", () => BuildDragore(bigBlood, sparks), go =>
        {
            var e = go.GetComponent<Dragore>()!;
            ApplyDragore(e, bigBlood, sparks);
            e.Respawn();
        });
        LizardPrefab = Template("LizardWarrior", () => BuildLizard(blood, sparks), go =>
        {
            var e = go.GetComponent<LizardWarrior>()!;
            ApplyLizard(e, blood, sparks);
            e.Respawn();
        });
        WitchPrefab = Template("Witch", () => BuildWitch(blood, sparks, mark), go =>
        {
            var e = go.GetComponent<Witch>()!;
            ApplyWitch(e, blood, sparks, mark);
            e.Respawn();
        });
    }

    static Prefab Template(string name, Func<GameObject> build, Action<GameObject> reapply)
    {
        Func<GameObject> fresh = () => Keyed(build(), name); // made once: a spawn makes no delegate
        EnemyPool.Prewarm(name, BodiesAhead, fresh);
        return Prefab.Register(name, () => EnemyPool.TakeOrBuild(name, fresh, reapply));
    }

    /// <summary>A new body remembers its template, so it is parked rather than destroyed when it is done.</summary>
    static GameObject Keyed(GameObject go, string key)
    {
        var d = go.GetComponent<Dragore>(); if (d != null) d.poolKey = key;
        var l = go.GetComponent<LizardWarrior>(); if (l != null) l.poolKey = key;
        var w = go.GetComponent<Witch>(); if (w != null) w.poolKey = key;
        return go;
    }

    /// <summary>The body every kind shares: a trigger capsule for contacts, a solid core that keeps it inside
    /// the wall, a body moved by velocity, an animator and a blob shadow.</summary>
    static GameObject Body(string name, float radius, float height, float shadow, AnimatorController controller, out Animator animator)
    {
        var go = new GameObject(name) { tag = Tags.Enemy, layer = GameLayers.Enemy };
        var body = go.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.drag = 6f;            // a clash pushes it back about a body length
        body.freezePositionY = true;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        capsule.radius = radius;
        capsule.height = height;
        capsule.center = new Vector3(0, height * 0.5f, 0);
        var core = new GameObject("SolidCore") { layer = Layers.IgnoreRaycast };
        core.transform.SetParent(go.transform, false);
        var coreCollider = core.AddComponent<SphereCollider>();
        coreCollider.radius = radius * 0.7f;
        coreCollider.center = new Vector3(0, radius, 0);
        animator = go.AddComponent<Animator>();
        animator.controller = controller;
        var s = go.AddComponent<BlobShadow>();
        s.radius = shadow;
        return go;
    }

    // ---- the Dragore ----

    static GameObject BuildDragore(Prefab blood, Prefab sparks)
    {
        var go = Body("Dragore", 0.9f, 2.6f, 1.3f, CasterControllers.Dragore(0.35f + DragoreWindUp, 0.55f, 1f / 1.2f), out var animator);
        var built = CasterArt.BuildDragore(go);
        built.pose.animator = animator;
        var src = go.AddComponent<AudioSource>();
        src.loop = false;
        var e = go.AddComponent<Dragore>();
        e.bodyAnimator = animator;
        e.fireSpray = built.fireSpray;
        e.fireBreathCollider = built.fire;
        e.dragoreAudioSource = src;
        built.forwarder.parentScript = e;
        built.pose.dragore = e;
        ApplyDragore(e, blood, sparks);
        return go;
    }

    static void ApplyDragore(Dragore e, Prefab blood, Prefab sparks)
    {
        e.health = DragoreHealth; e.damage = 1; e.moveSpeed = DragoreMove; e.attackRange = DragoreRange;
        e.attackDelayTime = DragoreWindUp; e.attackCoolDownTime = DragoreRest;
        e.bloodParticlesPrefab = blood; e.soulPrefab = EnemySet.SoulPrefab; e.sparksPrefab = sparks;
        e.bloodHeight = 1.6f; e.camShakeDuration = 0.2f; e.camShakeAmount = 0.4f; e.soulValue = DragoreSoul;
        e.bloodColor = new Color(0.45f, 0.06f, 0.03f, 1f);
        e.dissolveShader = ShaderKind.Dissolve; e.dissolvePattern = EnemyEffects.DissolveNoise; e.dissolveEmissionColor = CasterArt.DragoreAccent;
        e.dissolveSpeed = 0.1f;
        e.dragoreRoar = CasterSounds.DragoreRoar; e.dragoreFire = CasterSounds.DragoreFire;
    }

    // ---- the lizard warrior ----

    static GameObject BuildLizard(Prefab blood, Prefab sparks)
    {
        var go = Body("LizardWarrior", 0.6f, 2f, 0.85f, CasterControllers.Lizard(LizardWindUp, 0.45f, 1f / 1.8f), out var animator);
        var built = CasterArt.BuildLizard(go);
        built.pose.animator = animator;
        var e = go.AddComponent<LizardWarrior>();
        e.bodyAnimator = animator;
        e.weaponMeshGlow = built.glow;
        e.tongueCollider = built.tongue;
        e.tongueBloodPosition = built.bloodAt;
        built.forwarder.parentScript = e;
        ApplyLizard(e, blood, sparks);
        return go;
    }

    static void ApplyLizard(LizardWarrior e, Prefab blood, Prefab sparks)
    {
        e.health = LizardHealth; e.damage = 1; e.moveSpeed = LizardMove; e.attackRange = LizardRange;
        e.attackDelayTime = LizardWindUp; e.attackCoolDownTime = LizardRest;
        e.bloodParticlesPrefab = blood; e.soulPrefab = EnemySet.SoulPrefab; e.sparksPrefab = sparks;
        e.bloodHeight = 1.2f; e.camShakeDuration = 0.14f; e.camShakeAmount = 0.25f; e.soulValue = 1;
        e.bloodColor = new Color(0.3f, 0.45f, 0.08f, 1f); // cold-blooded: a bilious green
        e.dissolveShader = ShaderKind.Dissolve; e.dissolvePattern = EnemyEffects.DissolveNoise; e.dissolveEmissionColor = CasterArt.LizardAccent;
        e.dissolveSpeed = 0.1f;
        e.attackSound = CasterSounds.LizardLash;
    }

    // ---- the witch ----

    static GameObject BuildWitch(Prefab blood, Prefab sparks, Prefab mark)
    {
        var go = Body("Witch", 1.3f, 2.2f, 0.8f, CasterControllers.Witch(1f / 1.1f), out var animator);
        var built = CasterArt.BuildWitch(go);
        built.pose.animator = animator;
        var src = go.AddComponent<AudioSource>();
        src.loop = false;
        src.clip = CasterSounds.WitchCast;
        var e = go.AddComponent<Witch>();
        e.bodyAnimator = animator;
        e.weaponMeshGlow = built.glow;
        e.arcaneShield = built.shield;
        built.shield.SetActive(false); // raised when she becomes active
        e.witchAudioSource = src;
        built.pose.witch = e;
        ApplyWitch(e, blood, sparks, mark);
        return go;
    }

    static void ApplyWitch(Witch e, Prefab blood, Prefab sparks, Prefab mark)
    {
        e.health = WitchHealth; e.moveSpeed = WitchMove; e.attackRange = WitchRange;
        e.attackDelayTime = WitchWindUp; e.attackCoolDownTime = WitchRest; e.animHoldTimePercent = WitchHold;
        e.bloodParticlesPrefab = blood; e.soulPrefab = EnemySet.SoulPrefab; e.sparksPrefab = sparks;
        e.bloodHeight = 1.3f; e.camShakeDuration = 0.12f; e.camShakeAmount = 0.2f; e.soulValue = WitchSoul;
        e.bloodColor = new Color(0.4f, 0.05f, 0.2f, 1f);
        e.fireballIndicatorPrefab = mark;
        e.dissolveShader = ShaderKind.Dissolve; e.dissolvePattern = EnemyEffects.DissolveNoise; e.dissolveEmissionColor = CasterArt.WitchAccent;
        e.dissolveSpeed = 0.1f;
    }
}
