/*
 * Turns an enemy kind into a tree of jointed parts below its root object and returns the handles
 * needed to animate it. Build picks the route: upright kinds are measurement sets fed to one
 * shared assembler, while the hound has an assembler with its own constants. Both create each
 * parent before its children, store the moving joints in the EnemyPose slots, list the weapon
 * renderers for glowing, and finish by hanging a spark emitter on the weapon. The class keeps no
 * state between calls; meshes, materials and colours come from EnemyLooks.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Particles;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Platform;
using P = Dashblade.Game.Art.EnemyPose.Part;

using static Dashblade.Game.Art.LookParts;

namespace Dashblade.Game.Art;

/// <summary>Assembles an enemy kind's body from its part meshes under a "Model" child of the enemy root,
/// with the pose behaviour wired to the parts and the weapon glow emitter at the blade.</summary>
public static class EnemyRig
{
    public enum Kind { Skeleton, Ogre, Hound, Dummy }

    public sealed class Built
    {
        public GameObject model = null!;
        public EnemyPose pose = null!;
        public ParticleEmitter glow = null!;
    }

    /// <summary>
    /// Measurements for one upright enemy, in model units before scale is applied. Neck and
    /// shoulder heights count from the hips and handY from the shoulder, so the skeleton's hand
    /// hangs at 0.9 + 0.6 - 0.64 = 0.86 above its root.
    /// </summary>
    sealed class BipedLook
    {
        /// <summary>
        /// Does double duty: it selects the body and glow materials, and Biped compares it with
        /// "ogre" and "dummy" to tune the pose. Renaming one here without changing those
        /// comparisons silently drops the tuning.
        /// </summary>
        public string kind = "";
        public Mesh torso = null!, head = null!, eyes = null!, arm = null!, leg = null!, weapon = null!;
        /// <summary>
        /// Optional; while it is null, Biped makes no "Runes" part.
        /// </summary>
        public Mesh? extraGlow;
        public Color accent;
        public float hipY, neckY, shoulderX, shoulderY, hipX, handY, scale = 1f;
    }

    /// <summary>
    /// Adds a new "Model" child on each call and removes nothing, so a second call on the same root
    /// leaves two bodies. The default arm means a Kind added without its own case is built as a
    /// hound.
    /// </summary>
    public static Built Build(GameObject root, Kind kind) => kind switch
    {
        Kind.Skeleton => Biped(root, new BipedLook
        {
            kind = "skeleton", torso = EnemyLooks.SkeletonTorso, head = EnemyLooks.SkeletonHead, eyes = EnemyLooks.SkeletonEyes,
            arm = EnemyLooks.BoneArm, leg = EnemyLooks.BoneLeg, weapon = EnemyLooks.Katana, accent = EnemyLooks.SkeletonAccent,
            hipY = 0.9f, neckY = 0.66f, shoulderX = 0.34f, shoulderY = 0.6f, hipX = 0.12f, handY = -0.64f,
        }),
        Kind.Ogre => Biped(root, new BipedLook
        {
            kind = "ogre", torso = EnemyLooks.OgreTorso, head = EnemyLooks.OgreHead, eyes = EnemyLooks.OgreEyes,
            arm = EnemyLooks.OgreArm, leg = EnemyLooks.OgreLeg, weapon = EnemyLooks.Kanabo, accent = EnemyLooks.OgreAccent,
            extraGlow = EnemyLooks.OgreBellyGlow,
            hipY = 0.66f, neckY = 0.9f, shoulderX = 0.58f, shoulderY = 0.8f, hipX = 0.26f, handY = -0.78f, scale = 1.3f,
        }),
        Kind.Dummy => Biped(root, new BipedLook
        {
            kind = "dummy", torso = EnemyLooks.DummyTorso, head = EnemyLooks.DummyHead, eyes = EnemyLooks.DummyEyes,
            arm = EnemyLooks.DummyArm, leg = EnemyLooks.DummyLeg, weapon = EnemyLooks.Bokken, accent = EnemyLooks.DummyAccent,
            hipY = 0.7f, neckY = 0.72f, shoulderX = 0.5f, shoulderY = 0.62f, hipX = 0.1f, handY = -0.5f,
        }),
        _ => Hound(root),
    };

    static Built Biped(GameObject root, BipedLook l)
    {
        int layer = GameLayers.Enemy;
        var body = EnemyLooks.Body(l.kind);
        var glowMat = EnemyLooks.Glow(l.kind, l.accent);
        var model = Part("Model", root.transform, Vector3.Zero, null, null, layer);
        // Scales the whole tree, offsets included: the ogre's hips end up at 0.66 * 1.3 = 0.858
        // above the root.
        model.transform.localScale = new Vector3(l.scale);
        // Has no mesh, so it is a bare joint; torso, head and limbs hang from it and follow when
        // the pose moves it.
        var hips = Part("Hips", model.transform, new Vector3(0, l.hipY, 0), null, null, layer);
        Part("Torso", hips.transform, Vector3.Zero, l.torso, body, layer);
        if (l.extraGlow != null) Part("Runes", hips.transform, Vector3.Zero, l.extraGlow, glowMat, layer);
        var head = Part("Head", hips.transform, new Vector3(0, l.neckY, 0), l.head, body, layer);
        Part("Eyes", head.transform, Vector3.Zero, l.eyes, glowMat, layer);
        // Both sides use the same arm mesh; only the sign of the x offset differs, and the legs
        // work the same way.
        var armL = Part("ArmL", hips.transform, new Vector3(-l.shoulderX, l.shoulderY, 0), l.arm, body, layer);
        var armR = Part("ArmR", hips.transform, new Vector3(l.shoulderX, l.shoulderY, 0), l.arm, body, layer);
        var legL = Part("LegL", hips.transform, new Vector3(-l.hipX, 0, 0), l.leg, body, layer);
        var legR = Part("LegR", hips.transform, new Vector3(l.hipX, 0, 0), l.leg, body, layer);
        // The weapon sits in the right hand on the enemy-weapon layer; its own material so it can glow.
        var weapon = Part("Weapon", armR.transform, new Vector3(0, l.handY, 0.02f), l.weapon, body, GameLayers.EnemyWeapon, ownMaterial: true);

        var pose = model.AddComponent<EnemyPose>();
        pose.parts[(int)P.Hips] = hips.transform;
        pose.parts[(int)P.Head] = head.transform;
        pose.parts[(int)P.ArmL] = armL.transform;
        pose.parts[(int)P.ArmR] = armR.transform;
        pose.parts[(int)P.LegL] = legL.transform;
        pose.parts[(int)P.LegR] = legR.transform;
        // Part adds a renderer only when mesh and material are both given, so a look without a
        // weapon mesh would put a null in this list.
        pose.glowRenderers.Add(weapon.GetComponent<MeshRenderer>()!);
        // The skeleton matches neither check and keeps EnemyPose's own defaults.
        if (l.kind == "ogre") { pose.strideRate = 1.1f; pose.stride = 24f; }
        if (l.kind == "dummy") { pose.strideRate = 1.2f; pose.stride = 14f; pose.attackVariants = 1; }

        var glow = WeaponGlow(weapon.transform, new Vector3(0, 0, 0.75f), 0.45f);
        return new Built { model = model, pose = pose, glow = glow };
    }

    static Built Hound(GameObject root)
    {
        int layer = GameLayers.Enemy;
        var body = EnemyLooks.Body("hound");
        var glowMat = EnemyLooks.Glow("hound", EnemyLooks.HoundAccent);
        var model = Part("Model", root.transform, Vector3.Zero, null, null, layer);
        var hips = Part("Hips", model.transform, new Vector3(0, 0.78f, 0), null, null, layer);
        Part("Torso", hips.transform, Vector3.Zero, EnemyLooks.HoundTorso, body, layer);
        // The heads hang from the neck, but the neck gets no pose slot of its own, so it moves
        // only with the hips.
        var neck = Part("Neck", hips.transform, new Vector3(0, 0.12f, 0.62f), EnemyLooks.HoundNeck, body, layer);

        var pose = model.AddComponent<EnemyPose>();
        pose.quadruped = true;
        pose.strideRate = 2.2f;
        pose.stride = 36f;
        pose.attackVariants = 2;
        // Three heads fanned out; their jaws are the weapon and glow with the danger colour.
        (P part, float x, float yaw, string name)[] heads = { (P.Head, 0, 0, "Head"), (P.Head2, -0.26f, -32, "Head2"), (P.Head3, 0.26f, 32, "Head3") };
        foreach (var (part, x, yaw, name) in heads)
        {
            // The side heads sit slightly further back than the middle one: z is 0.22 - 0.26 * 0.3
            // = 0.142 against 0.22. Each head has its own material copy, so tinting it leaves the
            // torso and legs unchanged.
            var h = Part(name, neck.transform, new Vector3(x, 0.3f, 0.22f - MathF.Abs(x) * 0.3f), EnemyLooks.HoundHead, body, GameLayers.EnemyWeapon, ownMaterial: true);
            h.transform.localRotation = Mathx.Euler(0, yaw, 0);
            // Parented to the head so the eyes turn with its yaw, yet kept on the body layer and
            // the common glow material.
            Part("Eyes", h.transform, Vector3.Zero, EnemyLooks.HoundEyes, glowMat, layer);
            pose.parts[(int)part] = h.transform;
            pose.glowRenderers.Add(h.GetComponent<MeshRenderer>()!);
        }
        pose.parts[(int)P.Hips] = hips.transform;
        // A hound has no arms, so the front legs take the arm slots and the back legs the leg
        // slots; the quadruped flag set above marks this for the pose.
        pose.parts[(int)P.ArmL] = Part("LegFL", hips.transform, new Vector3(-0.24f, -0.05f, 0.45f), EnemyLooks.HoundLeg, body, layer).transform;
        pose.parts[(int)P.ArmR] = Part("LegFR", hips.transform, new Vector3(0.24f, -0.05f, 0.45f), EnemyLooks.HoundLeg, body, layer).transform;
        pose.parts[(int)P.LegL] = Part("LegBL", hips.transform, new Vector3(-0.24f, -0.05f, -0.5f), EnemyLooks.HoundLeg, body, layer).transform;
        pose.parts[(int)P.LegR] = Part("LegBR", hips.transform, new Vector3(0.24f, -0.05f, -0.5f), EnemyLooks.HoundLeg, body, layer).transform;
        pose.parts[(int)P.Tail] = Part("Tail", hips.transform, new Vector3(0, 0.12f, -0.68f), EnemyLooks.HoundTail, body, layer).transform;

        // Reads the Head slot, so it has to come after the loop that fills it. Only the middle
        // head carries sparks.
        var glow = WeaponGlow(pose.parts[(int)P.Head]!, new Vector3(0, -0.05f, 0.3f), 0.5f);
        return new Built { model = model, pose = pose, glow = glow };
    }

    /// <summary>Hot sparks streaming off the blade while the enemy is about to strike or striking.</summary>
    static ParticleEmitter WeaponGlow(Transform weapon, Vector3 at, float radius)
    {
        var go = new GameObject("WeaponGlow") { layer = GameLayers.Effects };
        // Parented without keeping the world position, so the offset below is in the weapon's own
        // space and the emitter follows its swing.
        go.transform.SetParent(weapon, false);
        go.transform.localPosition = at;
        var ps = go.AddComponent<ParticleEmitter>();
        ps.look = ParticleLook.Glow;
        ps.shape = EmitShape.Sphere;
        ps.shapeRadius = radius;
        ps.loop = true;
        ps.rate = 45f;
        // Leaves headroom: 45 sparks a second living at most 0.35 + 0.15 = 0.5 seconds gives about
        // 23 alive at once. Raise it along with the rate or lifetime, or the cap may thin the
        // stream.
        ps.maxParticles = 48;
        ps.startLifetime = 0.35f;
        ps.startLifetimeRandom = 0.15f;
        ps.startSpeed = 0.6f;
        ps.startSize = 0.32f;
        ps.startSizeRandom = 0.12f;
        ps.endSizeFactor = 0.2f;
        ps.startColor = EnemyLooks.DangerHot;
        ps.endColor = EnemyLooks.DangerWarm.WithAlpha(0);
        ps.gravity = new Vector3(0, 1.5f, 0);
        // Sparks already emitted stay where they were born instead of moving with the weapon,
        // which is what makes a swing leave a trail.
        ps.worldSpace = true;
        return ps;
    }
}
