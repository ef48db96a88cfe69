using System.Numerics;
using Dashblade.Engine.Animation;
using Dashblade.Engine.Audio;
using Dashblade.Engine.Core;
using Dashblade.Engine.Physics;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Art;
using Dashblade.Game.Effects;
using Dashblade.Game.Enemies;
using Dashblade.Game.Platform;
using Dashblade.Game.Sound;

namespace Dashblade.Game.Scenes;

/// <summary>The enemy templates with their editor values, the effect, soul and text templates, and the
/// ten level sequences. Kinds: the quick skeleton swordsman, the heavy ogre that explodes after death,
/// the three-headed hound that roars, and the tutorial dummy.</summary>
public static class EnemySet
{
    /// <summary>What the editor would hold on an enemy template.</summary>
    public sealed class MeleeTraits
    {
        public string name = "";
        public EnemyRig.Kind kind;
        public int health = 1, damage = 1, soulValue = 1;
        public float dashSpeed, moveSpeed, attackRange, dashMultiplier, attackDelayTime, attackCoolDownTime;
        public bool moveCapsuleOnAttack = true;
        public float moveCapsuleRange;
        public float bloodHeight = 1.2f, camShakeDuration, camShakeAmount;
        public Color bloodColor = new(0.55f, 0.03f, 0.05f, 1f);
        public Color dissolveEmissionColor;
        public bool tutorialEnemy, explodeAfterDeath, isCerberus;
        public bool bigBlood;
        public float capsuleRadius = 0.55f, capsuleHeight = 2f, shadowRadius = 0.8f;
        public AudioClip? attackSound, roarSound, explodeSound, ownSourceClip;
        /// <summary>Length of the hit recoil and of one walking cycle, in seconds.</summary>
        public float damageTime = 0.45f, strideTime = 0.62f;
        /// <summary>Picks the swing each time the attack begins (none: the kind has one swing).</summary>
        public Func<StateMachineBehaviour>? attackChooser;
    }

    // Feel notes: the skeleton is the bread-and-butter enemy, quick to close in with a short readable
    // wind-up; the ogre is slow and takes two cuts but punishes lingering near its remains; the hound
    // closes fast and lunges far, its roar the warning; the dummy winds up slowly so a first player
    // learns the rhythm.
    public static readonly MeleeTraits Skeleton = new()
    {
        name = "SkeletonSwordsman", kind = EnemyRig.Kind.Skeleton,
        health = 1, damage = 1, dashSpeed = 15f, moveSpeed = 3.1f, attackRange = 3.2f, dashMultiplier = 1.5f,
        attackDelayTime = 0.65f, attackCoolDownTime = 1.3f, moveCapsuleRange = 0.6f,
        bloodHeight = 1.2f, camShakeDuration = 0.12f, camShakeAmount = 0.22f,
        bloodColor = new Color(0.5f, 0.05f, 0.1f, 1f), dissolveEmissionColor = EnemyLooks.SkeletonAccent,
        shadowRadius = 0.75f, strideTime = 0.58f, attackChooser = static () => new RandomAttackAnim_SkeletonKnight(),
    };

    public static readonly MeleeTraits Ogre = new()
    {
        name = "FatOgre", kind = EnemyRig.Kind.Ogre,
        health = 2, damage = 1, dashSpeed = 10f, moveSpeed = 1.9f, attackRange = 3.7f, dashMultiplier = 1.25f,
        attackDelayTime = 1.0f, attackCoolDownTime = 1.8f, moveCapsuleRange = 0.9f,
        bloodHeight = 1.6f, camShakeDuration = 0.2f, camShakeAmount = 0.45f, bigBlood = true,
        dissolveEmissionColor = EnemyLooks.OgreAccent, explodeAfterDeath = true,
        capsuleRadius = 0.85f, capsuleHeight = 2.6f, shadowRadius = 1.25f, damageTime = 0.5f, strideTime = 0.9f,
        attackChooser = static () => new RandomAttackAnim_FatOgre(),
    };

    public static readonly MeleeTraits Hound = new()
    {
        name = "Cerberus", kind = EnemyRig.Kind.Hound,
        health = 1, damage = 1, dashSpeed = 19f, moveSpeed = 4.1f, attackRange = 4.3f, dashMultiplier = 1.7f,
        attackDelayTime = 0.8f, attackCoolDownTime = 1.5f, moveCapsuleRange = 0.8f,
        bloodHeight = 0.9f, camShakeDuration = 0.15f, camShakeAmount = 0.3f,
        dissolveEmissionColor = EnemyLooks.HoundAccent, isCerberus = true,
        capsuleRadius = 0.7f, capsuleHeight = 1.6f, shadowRadius = 1.05f, strideTime = 0.45f,
        attackChooser = static () => new RandomAttackAnim_Ghoul(),
    };

    public static readonly MeleeTraits Dummy = new()
    {
        name = "TutorialDummy", kind = EnemyRig.Kind.Dummy,
        health = 1, damage = 1, dashSpeed = 8f, moveSpeed = 1.3f, attackRange = 2.6f, dashMultiplier = 1.1f,
        attackDelayTime = 1.4f, attackCoolDownTime = 2.5f, moveCapsuleRange = 0.4f,
        bloodHeight = 1.0f, camShakeDuration = 0.1f, camShakeAmount = 0.15f,
        bloodColor = new Color(0.78f, 0.66f, 0.38f, 1f), dissolveEmissionColor = EnemyLooks.DummyAccent, tutorialEnemy = true,
        shadowRadius = 0.7f, strideTime = 0.8f,
    };

    /// <summary>Kill streak lifetime: 175 fixed steps, 3.5 s, about three spawns at level 1.</summary>
    public const int KillStreakTimeout = 175;

    public static Prefab? SkeletonPrefab, OgrePrefab, HoundPrefab, DummyPrefab, SoulPrefab, TextPrefab;

    public static void Build(LevelSceneRefs refs)
    {
        Round.GameManager.BeginRunTallies();
        Skeleton.attackSound = EnemySounds.Whoosh; Skeleton.roarSound = EnemySounds.BoneRattle;
        Ogre.attackSound = EnemySounds.HeavyWhoosh; Ogre.explodeSound = EnemySounds.OgreFuse; Ogre.ownSourceClip = EnemySounds.OgreGrunt;
        Hound.attackSound = EnemySounds.Whoosh; Hound.roarSound = EnemySounds.HoundRoar;
        Dummy.attackSound = EnemySounds.Whoosh;

        var blood = Prefab.Register("EnemyBlood", () => EnemyEffects.Blood(100));
        var bigBlood = Prefab.Register("EnemyBloodLarge", () => EnemyEffects.Blood(200));
        var sparks = Prefab.Register("ClashSparks", EnemyEffects.Sparks);
        var blast = Prefab.Register("OgreBlast", EnemyEffects.Explosion);
        TextPrefab = Prefab.Register("InGameText", BuildText);
        var textPrefab = TextPrefab;
        SoulPrefab = Prefab.Register("Soul", () => BuildSoul(textPrefab));
        // Effects built with the scene, as many as the busiest trial has alive at once, so play does not build them.
        ObjectPool.Prewarm(blood, 10);
        ObjectPool.Prewarm(bigBlood, 7);
        ObjectPool.Prewarm(SoulPrefab, 20);
        ObjectPool.Prewarm(TextPrefab, 12);
        ObjectPool.Prewarm(sparks, 3);
        ObjectPool.Prewarm(blast, 3);
        RendererBlink.Reserve(); // a wound's blinking, seldom seen before a round is well under way

        SkeletonPrefab = Template(Skeleton, blood, sparks, blast);
        OgrePrefab = Template(Ogre, bigBlood, sparks, blast);
        HoundPrefab = Template(Hound, blood, sparks, blast);
        CasterSet.Build(blood, bigBlood, sparks);
        Func<GameObject> buildDummy = () => BuildEnemy(Dummy, blood, sparks, blast);
        Action<GameObject> reapplyDummy = go => Apply(Dummy, go.GetComponent<MeleeEnemy>()!, blood, sparks, blast);
        DummyPrefab = Prefab.Register(Dummy.name, () => EnemyPool.TakeOrBuild(Dummy.name, buildDummy, reapplyDummy));

        // The tutorial's practice dummies stand along its scripted dashes, hidden until it shows them.
        refs.tutorialEnemy1 = PracticeDummy(new Vector3(-10.6f, 0, -3.8f), blood, sparks, blast);
        refs.tutorialEnemy2 = PracticeDummy(new Vector3(-4f, 0, -8.2f), blood, sparks, blast);
        refs.tutorialEnemy3 = PracticeDummy(new Vector3(4.5f, 0, -4f), blood, sparks, blast); // close enough to reach the ninja while the lesson is still lit

        refs.soulPrefab = SoulPrefab;
        refs.inGameTextPrefab = TextPrefab;
        refs.killStreakTimeout = KillStreakTimeout;
        RangedBossSet.Build(refs, blood, sparks);
        Sequences(refs);
        ScoringOverlay.Build(refs);
    }

    /// <summary>The ten sequences. The spawner repeats a level's pattern when it runs out, so each pattern is
    /// the mix the player meets over and over for three minutes (about 170 to 190 spawns a trial).</summary>
    static void Sequences(LevelSceneRefs refs)
    {
        Prefab S = SkeletonPrefab!, O = OgrePrefab!, H = HoundPrefab!;
        Prefab A = RangedBossSet.ArcherPrefab!, R = RangedBossSet.ReaperPrefab!, B = RangedBossSet.ReaperBossPrefab!;
        Prefab L = CasterSet.LizardPrefab!, D = CasterSet.DragorePrefab!, W = CasterSet.WitchPrefab!;
        // 1: only the two plainest kinds. Skeletons teach the dash and the clash; an ogre every fourth spawn
        // teaches stepping away from its remains before they blow, and its slow walk gives a breather (long
        // runs of skeletons crowded the player more than the ogres did). An opening of eight skeletons puts
        // the first ogre at the twelfth spawn (about 12 s), so a first-timer has learnt the click and the dash
        // before the first remains burn (a dash through them was the commonest first death).
        refs.enemySequences[0] = Opening(new[] { S, S, S, S, S, S, S, S }, new[] { S, S, S, O }, 180);
        // 2: the hound (fast, lunges far, its roar the warning) and the lizard (a tongue that reaches past
        // the sword) join, one of each in ten, met among skeletons the player already reads.
        refs.enemySequences[1] = new[] { S, S, S, O, S, L, S, H, S, O };
        // 3: the archer joins: the first enemy that hurts from afar, so the player learns to step out of a
        // line and to hunt it down; one in ten, the rest as level 2.
        refs.enemySequences[2] = new[] { S, L, O, S, A, S, O, L, S, H };
        // 4: the Dragore joins, once a round of the pattern: it guards, breathes fire along a line and must
        // be taken from the side or after its breath. Hounds double.
        refs.enemySequences[3] = new[] { S, H, A, L, O, S, D, H, O, S, L };
        // 5: the witch joins, with her shield and the fireball that falls where the ninja stood: the player
        // must keep moving. Archers double. Every kind but the reapers is now on the floor.
        refs.enemySequences[4] = new[] { S, H, A, D, L, O, S, W, H, A, L, O };
        // 6: no new kind; the skeletons give way to the kinds that punish waiting (two archers, a witch and a
        // Dragore in twelve), so the arena is never quiet.
        refs.enemySequences[5] = new[] { H, S, A, D, W, L, O, H, A, S, L, O };
        // 7: the second reaper comes now and then (once in 24); three witches, three Dragores and five
        // archers in 24 take the ogres' place, skeletons are rare, and every lull is short.
        refs.enemySequences[6] = new[] { H, O, A, W, L, D, H, S, A, O, L, W, H, D, A, L, S, R, D, H, A, W, L, A };
        // 8: the heaviest mix before the last trial: a reaper, two Dragores and two witches in fourteen, three
        // archers, a single skeleton.
        refs.enemySequences[7] = new[] { H, A, D, L, W, O, H, A, R, L, S, D, A, W };
        // 9: every kind, as level 8 with an ogre more, and the reaper boss near the end (its 140th spawn, about
        // 2:13): the last trial ends in a fight with it, with some 45 s left to bring it down.
        refs.enemySequences[8] = WithBoss(new[] { H, O, A, D, W, L, H, R, O, A, L, W, D, A, S }, 200, BossSpawnIndex, B);
        // Endless: every kind mixed, skeletons and ogres back among the heavy ones so the pace swings between
        // breathers and crowds, and the reaper boss every 120 spawns (about every two minutes).
        refs.enemySequences[9] = WithBoss(new[] { S, L, O, S, H, A, D, W, O, S, R, H, L, O, A, D, W, H }, 120, 119, B);
    }

    /// <summary>Where the reaper boss stands in trial 9's sequence (spawns come every 0.95 s there).</summary>
    public const int BossSpawnIndex = 139;

    /// <summary>An opening followed by a pattern repeated to a length (enough for a whole trial, so the
    /// opening comes once).</summary>
    static Prefab[] Opening(Prefab[] opening, Prefab[] pattern, int length)
    {
        var seq = new Prefab[length];
        for (int i = 0; i < length; i++) seq[i] = i < opening.Length ? opening[i] : pattern[(i - opening.Length) % pattern.Length];
        return seq;
    }

    /// <summary>A pattern repeated to a length, with the boss at one place in it.</summary>
    static Prefab[] WithBoss(Prefab[] pattern, int length, int bossAt, Prefab boss)
    {
        var seq = new Prefab[length];
        for (int i = 0; i < length; i++) seq[i] = pattern[i % pattern.Length];
        seq[bossAt] = boss;
        return seq;
    }

    /// <summary>A template whose copies come from the enemy pool: a parked body gets the template's values
    /// again, else a new body is built. A few bodies are built ahead, so play never waits on a build.</summary>
    static Prefab Template(MeleeTraits traits, Prefab blood, Prefab sparks, Prefab blast)
    {
        Func<GameObject> build = () => BuildEnemy(traits, blood, sparks, blast);
        Action<GameObject> reapply = go =>
        {
            var e = go.GetComponent<MeleeEnemy>();
            if (e != null) Apply(traits, e, blood, sparks, blast);
        };
        EnemyPool.Prewarm(traits.name, BodiesAhead, build);
        return Prefab.Register(traits.name, () => EnemyPool.TakeOrBuild(traits.name, build, reapply));
    }

    /// <summary>Bodies of each kind built with the scene: about as many as are ever alive or dissolving at once.</summary>
    const int BodiesAhead = 6;

    static GameObject PracticeDummy(Vector3 at, Prefab blood, Prefab sparks, Prefab blast)
    {
        World.BeginBuild();
        try
        {
            var go = BuildEnemy(Dummy, blood, sparks, blast);
            go.name = "TutorialEnemy";
            go.transform.position = at;
            go.transform.rotation = Mathx.LookRotation(-at.WithY(0), Vector3.UnitY);
            go.SetActive(false);
            return go;
        }
        finally { World.EndBuild(); }
    }

    /// <summary>The editor values of a template, written onto its behaviour.</summary>
    static void Apply(MeleeTraits s, MeleeEnemy e, Prefab blood, Prefab sparks, Prefab blast)
    {
        e.health = s.health; e.damage = s.damage; e.dashSpeed = s.dashSpeed; e.moveSpeed = s.moveSpeed;
        e.attackRange = s.attackRange; e.dashMultiplier = s.dashMultiplier; e.attackDelayTime = s.attackDelayTime;
        e.attackCoolDownTime = s.attackCoolDownTime; e.moveCapsuleOnAttack = s.moveCapsuleOnAttack; e.moveCapsuleRange = s.moveCapsuleRange;
        e.bloodParticlesPrefab = blood; e.soulPrefab = SoulPrefab; e.sparksPrefab = sparks;
        e.bloodHeight = s.bloodHeight; e.camShakeDuration = s.camShakeDuration; e.camShakeAmount = s.camShakeAmount;
        e.soulValue = s.soulValue; e.bloodColor = s.bloodColor;
        e.dissolveShader = ShaderKind.Dissolve; e.dissolvePattern = EnemyEffects.DissolveNoise; e.dissolveEmissionColor = s.dissolveEmissionColor;
        e.dissolveSpeed = 0.1f;
        e.tutorialEnemy = s.tutorialEnemy; e.explodeAfterDeath = s.explodeAfterDeath; e.explodeParticles = s.explodeAfterDeath ? blast : null;
        e.isCerberus = s.isCerberus;
        e.attackSound = s.attackSound; e.roarSound = s.roarSound; e.explodeSound = s.explodeSound;
    }

    static GameObject BuildEnemy(MeleeTraits s, Prefab blood, Prefab sparks, Prefab blast)
    {
        var go = new GameObject(s.name) { tag = Tags.Enemy, layer = GameLayers.Enemy };
        var body = go.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.drag = 6f;            // a clash pushes the enemy back about a body length
        body.freezePositionY = true;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        capsule.radius = s.capsuleRadius;
        capsule.height = s.capsuleHeight;
        capsule.center = new Vector3(0, s.capsuleHeight * 0.5f, 0);
        // A solid core keeps the body inside the arena wall (the trigger capsule above reports the contacts);
        // it sits on the ignore-raycast layer so sweeps that count enemies count each one once.
        var core = new GameObject("SolidCore") { layer = Layers.IgnoreRaycast };
        core.transform.SetParent(go.transform, false);
        var coreCollider = core.AddComponent<SphereCollider>();
        coreCollider.radius = s.capsuleRadius * 0.7f;
        coreCollider.center = new Vector3(0, s.capsuleRadius, 0);
        var animator = go.AddComponent<Animator>();
        animator.controller = EnemyControllers.For(s.name, s.attackDelayTime, s.damageTime, s.strideTime, s.attackChooser);
        var shadow = go.AddComponent<BlobShadow>();
        shadow.radius = s.shadowRadius;
        var rig = EnemyRig.Build(go, s.kind);
        rig.pose.animator = animator;
        var e = go.AddComponent<MeleeEnemy>();
        e.bodyAnimator = animator;
        e.weaponMeshGlow = rig.glow;
        if (s.explodeAfterDeath) BlastZone.AddTo(e, s.dissolveEmissionColor);
        if (s.ownSourceClip != null)
        {
            var src = go.AddComponent<AudioSource>();
            src.clip = s.ownSourceClip;
            src.loop = false;
            e.fatogreAudioSource = src;
        }
        Apply(s, e, blood, sparks, blast);
        return go;
    }

    /// <summary>The soul: a glowing wisp that hovers at 1.5, tag "Soul".</summary>
    static GameObject BuildSoul(Prefab text)
    {
        var go = new GameObject("Soul") { tag = Tags.Soul, layer = GameLayers.Soul };
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.texture = SoulArt.Wisp;
        sr.color = SoulArt.SoulColor;
        sr.size = new Vector2(1.7f, 1.7f);
        sr.additive = true;
        sr.facing = SpriteFacing.Billboard;
        var shadow = go.AddComponent<BlobShadow>();
        shadow.radius = 0.35f;
        shadow.opacity = 0.3f;
        var s = go.AddComponent<Souls>();
        s.soulLifeTime = 10f;      // long enough to finish a fight and come back for it
        s.moveSpeed = 14f;
        s.absorbRange = 1.6f;      // the ninja stands at 0.03, a gliding soul at 1
        s.startMovingRange = 4.5f;
        s.InGameTextPrefab = text;
        return go;
    }

    /// <summary>The floating text: a small object whose scale pops up; the letters sit on a child.</summary>
    static GameObject BuildText()
    {
        var go = new GameObject("InGameText") { layer = GameLayers.Effects };
        go.transform.localScale = new Vector3(0.02f);
        var t = go.AddComponent<InGameText>();
        var letters = new GameObject("Text") { layer = GameLayers.Effects };
        letters.transform.SetParent(go.transform, false);
        letters.transform.localScale = new Vector3(16f);
        var tm = letters.AddComponent<TextMesh>();
        tm.text = "";
        tm.color = SoulArt.SoulColor;
        tm.characterSize = 1f;
        tm.bold = true;
        tm.outlineColor = new Color(0.05f, 0.05f, 0.1f, 0.85f);
        t.textMesh = tm;
        t.waitTime = 1f;
        return go;
    }
}
