/*
 * Assembles the three caster enemies and their effects as object trees made of cached meshes. Each
 * Build method hangs two kinds of child on the root it is given: a "Model" branch whose limbs are
 * handed to a CasterPose through Wire, and pieces fixed to the root, such as triggers, fire and
 * shield, which the pose of the limbs must not move. It returns the handles its caller goes on to
 * drive. The fireball, its impact and its mark are separate objects; the mark carries a
 * FireballIndicator, whose age and explodeCheck FireballMarkLook reads to animate it.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Particles;
using Dashblade.Engine.Physics;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Enemies;
using Dashblade.Game.Platform;
using static Dashblade.Engine.Rendering.MeshBuilder;
using static Dashblade.Game.Art.LookParts;
using P = Dashblade.Game.Art.CasterPose.Part;

namespace Dashblade.Game.Art;

/// <summary>The looks of the Dragore, the lizard warrior and the witch, built from primitives in the
/// enemies' bone, ash and bruise tones with one accent each (the Dragore's ember orange, the lizard's
/// venom green, the witch's arcane teal), and their effects: the flame cone, the tongue, the shield, the
/// fireball, its impact and its warning mark. Meshes are made once and cached.</summary>
public static class CasterArt
{
    /// <summary>
    /// An accent is baked into the vertex colours of its enemy's meshes and also passed to its glow
    /// material, so changing it here moves both together.
    /// </summary>
    public static readonly Color DragoreAccent = Color.Hex("#FF7A1A"), LizardAccent = Color.Hex("#9CFF3A"), WitchAccent = Color.Hex("#3AE8D0");
    /// <summary>
    /// These go into mesh vertex colours, so they take effect when a mesh is first built and not
    /// afterwards. Hide and Horn serve both the Dragore and the lizard; a change to either alters
    /// both bodies.
    /// </summary>
    static readonly Color Scale = Color.Hex("#4E5A3A"), ScaleDark = Color.Hex("#333B27"), Belly = Color.Hex("#B8AE86"),
        Hide = Color.Hex("#5A3A34"), HideDark = Color.Hex("#3A2624"), Horn = Color.Hex("#E6DCC4"), Robe = Color.Hex("#4E2F6E"),
        RobeDark = Color.Hex("#2E1C44"), Skin = Color.Hex("#A8B4A0"), Tongue = Color.Hex("#D8405A");

    // ---- the Dragore: a hunched, horned brute with a heavy snout, ember cracks on its chest ----

    static Mesh DragoreTorso => Cached("dragore.torso", b => b
        .Sphere(0.62f, 4, 7, Hide, PS(0, 0.3f, 0, 1.1f, 0.9f, 0.95f))
        .Box(new Vector3(0.7f, 0.5f, 0.2f), Belly, PR(0, 0.2f, 0.42f, -10, 0, 0))
        .Box(new Vector3(0.5f, 0.06f, 0.05f), DragoreAccent, PR(0, 0.34f, 0.54f, -10, 0, 8))
        .Box(new Vector3(0.42f, 0.06f, 0.05f), DragoreAccent, PR(0, 0.12f, 0.52f, -10, 0, -6))
        .Cylinder(0.12f, 0.02f, 0.34f, 4, Horn, PR(0, 0.78f, -0.2f, -30, 0, 0))          // spines down the back
        .Cylinder(0.1f, 0.02f, 0.3f, 4, Horn, PR(0, 0.6f, -0.48f, -55, 0, 0))
        .Cylinder(0.08f, 0.02f, 0.26f, 4, Horn, PR(0, 0.3f, -0.62f, -80, 0, 0)));

    /// <summary>
    /// Modelled around the neck joint at the origin, because the pose turns the whole head about
    /// that point. The jaw and eyes are separate meshes hung under it and follow its motion.
    /// </summary>
    static Mesh DragoreHead => Cached("dragore.head", b => b
        .Box(new Vector3(0.5f, 0.36f, 0.5f), Hide, LookParts.P(0, 0.18f, 0.05f))
        .Box(new Vector3(0.36f, 0.2f, 0.42f), HideDark, LookParts.P(0, 0.2f, 0.45f))                 // snout
        .Cylinder(0.1f, 0.01f, 0.62f, 5, Horn, PR(-0.22f, 0.32f, -0.02f, -40, 0, 50))       // the two great horns,
        .Cylinder(0.1f, 0.01f, 0.62f, 5, Horn, PR(0.22f, 0.32f, -0.02f, -40, 0, -50))      // swept out and back
        .Cylinder(0.05f, 0.01f, 0.2f, 4, Horn, PR(0, 0.3f, 0.52f, 20, 0, 0)));              // nose horn

    /// <summary>
    /// Kept apart from the head so it can turn on its own. The box runs from about z -0.01 to 0.41,
    /// which puts the hinge at its back end: rotating the part opens the front of the mouth.
    /// </summary>
    static Mesh DragoreJaw => Cached("dragore.jaw", b => b
        .Box(new Vector3(0.32f, 0.1f, 0.42f), HideDark, LookParts.P(0, -0.04f, 0.2f))
        .Box(new Vector3(0.26f, 0.05f, 0.3f), DragoreAccent, LookParts.P(0, 0.02f, 0.22f)));          // the hot maw

    /// <summary>
    /// A mesh of its own because it is drawn with the glow material while the rest of the head uses
    /// the body material.
    /// </summary>
    static Mesh DragoreEyes => Cached("dragore.eyes", b => b
        .Box(new Vector3(0.09f, 0.05f, 0.03f), DragoreAccent, LookParts.P(-0.14f, 0.26f, 0.31f))
        .Box(new Vector3(0.09f, 0.05f, 0.03f), DragoreAccent, LookParts.P(0.14f, 0.26f, 0.31f)));

    /// <summary>
    /// The cylinder starts at y -0.7 and is 0.7 tall, so its top is at the origin. That makes the
    /// origin the shoulder, and a rotation of the part swings the arm from there. The limbs of the
    /// other bodies keep the same rule.
    /// </summary>
    static Mesh DragoreArm => Cached("dragore.arm", b => b
        .Cylinder(0.16f, 0.12f, 0.7f, 6, Hide, LookParts.P(0, -0.7f, 0))
        .Box(new Vector3(0.26f, 0.12f, 0.3f), HideDark, LookParts.P(0, -0.74f, 0.06f))
        .Cylinder(0.04f, 0.005f, 0.14f, 3, Horn, PR(0, -0.78f, 0.24f, 90, 0, 0)));

    /// <summary>
    /// The hip joint is at the origin, 0.62 above the foot's centre; a longer leg needs its
    /// cylinder offset, its foot and the height of "Hips" changed together.
    /// </summary>
    static Mesh DragoreLeg => Cached("dragore.leg", b => b
        .Cylinder(0.2f, 0.15f, 0.62f, 6, Hide, LookParts.P(0, -0.62f, 0))
        .Box(new Vector3(0.3f, 0.12f, 0.42f), HideDark, LookParts.P(0, -0.62f, 0.08f)));

    /// <summary>
    /// Turning +Y by -100 degrees about X points it backwards and 10 degrees below level, so the
    /// tail trails from its root at the origin, the point it wags about.
    /// </summary>
    static Mesh DragoreTail => Cached("dragore.tail", b => b
        .Cylinder(0.2f, 0.03f, 1.1f, 5, Hide, PR(0, 0, 0, -100, 0, 0))
        .Cylinder(0.07f, 0.01f, 0.2f, 4, DragoreAccent, PR(0, 0.2f, -1.05f, -100, 0, 0)));

    /// <summary>The flame cone, opening forward from the mouth (local +z) and dipping towards the floor it
    /// burns: white-hot at the jaws, fading to a thin red at its reach, so it reads as a jet and not a solid.</summary>
    static Mesh FlameCone => Cached("dragore.flame", b =>
    {
        // The outer jet starts at the mouth, z 0.9, and is 5.4 long. With the 12 degree dip it
        // ends at about 0.9 + 5.4 * cos 12 = 6.18, just at FireFar (6.2). Change its length, the
        // mouth or FireFar and the others must follow, or the flame and the burning area part.
        Jet(b, 0.15f, 1.3f, 5.4f, 7, 10, new Color(1f, 0.95f, 0.7f, 1f), new Color(1f, 0.3f, 0.08f, 0.08f));
        // A shorter, thinner core inside the first jet. It ends at alpha 0, so its tip melts into
        // the outer flame instead of showing a hard edge.
        Jet(b, 0.08f, 0.75f, 4.2f, 5, 8, new Color(1f, 1f, 0.9f, 1f), new Color(1f, 0.6f, 0.2f, 0f));
        return b;
    });

    /// <summary>Degrees the jet dips below the mouth's level, so its far end meets the burning floor.</summary>
    const float FlameDip = 12f;

    /// <summary>A cone in <paramref name="segments"/> open rings, each a shade further from hot to faded.</summary>
    static void Jet(MeshBuilder b, float r0, float r1, float length, int segments, int sides, Color hot, Color faded)
    {
        // Cylinders grow along +Y. A turn of 90 degrees about X lays that axis along +Z, and the
        // extra FlameDip tips it under level; dir is the same axis as a vector, used to space the
        // rings out.
        var turn = At(Vector3.Zero, new Vector3(90f + FlameDip, 0, 0));
        var dir = Vector3.TransformNormal(Vector3.UnitY, turn);
        for (int i = 0; i < segments; i++)
        {
            // Radii are taken from the distance along the cone, so a ring's far radius equals the
            // next one's near radius and no step shows. For the outer jet, ring 3 starts at 5.4 *
            // 3 / 7 = 2.31 with radius 0.15 + 1.15 * 3 / 7 = 0.64.
            float s0 = length * i / segments, s1 = length * (i + 1) / segments;
            float ra = r0 + (r1 - r0) * s0 / length, rb = r0 + (r1 - r0) * s1 / length;
            // Dividing by segments - 1 gives the first ring exactly the hot colour and the last
            // exactly the faded one. A single ring would divide by zero, so it just takes the hot
            // colour.
            var c = Color.Lerp(hot, faded, segments == 1 ? 0 : (float)i / (segments - 1));
            // The turn comes first and the shift second, since dir is already in turned space.
            // Caps stay off: discs between the rings would show through the transparent flame as
            // bright slices.
            b.Cylinder(ra, rb, s1 - s0, sides, c, turn * Matrix4x4.CreateTranslation(dir * s0), caps: false);
        }
    }

    /// <summary>The floor footprint of the breath: the very area its trigger burns, hottest near the jaws,
    /// with a bright rim round its reach so the edge reads at a glance.</summary>
    static Mesh FlameWedge => Cached("dragore.wedge", b =>
    {
        // More bands give a smoother fade. The alpha below divides by bands - 1, so there must be
        // at least two.
        const int bands = 4;
        // Half the wedge's width at a given z: 0.7 at FireNear, FireHalfWidth at FireFar, straight
        // in between. Halfway, at z 3.4, it is 1.05. The rim's side bars below repeat the 0.7, so
        // the two must change together.
        float HalfAt(float z) => 0.7f + (FireHalfWidth - 0.7f) * (z - FireNear) / (FireFar - FireNear);
        for (int i = 0; i < bands; i++)
        {
            float z0 = FireNear + (FireFar - FireNear) * i / bands, z1 = FireNear + (FireFar - FireNear) * (i + 1) / bands;
            float w0 = HalfAt(z0), w1 = HalfAt(z1);
            // White, so the material's colour decides the tint and only the alpha is fixed here:
            // 0.9, 0.75, 0.6 and 0.45 from the jaws outwards.
            var c = new Color(1f, 1f, 1f, 0.9f - 0.45f * i / (bands - 1));
            Vector3 a = new(-w0, 0, z0), cc = new(w0, 0, z0), d = new(-w1, 0, z1), e = new(w1, 0, z1);
            // The same four corners are laid twice in opposite order, which gives the flat strip a
            // face on both sides, so it shows whichever side is culled.
            b.Quad(a, d, e, cc, c).Quad(a, cc, e, d, c);
        }
        var rim = Color.white;
        // The bar is 0.14 deep and centred 0.07 short of FireFar, so its outer edge lies exactly
        // on the reach.
        b.Box(new Vector3(FireHalfWidth * 2, 0.01f, 0.14f), rim, LookParts.P(0, 0.01f, FireFar - 0.07f));
        // The slant and length of the wedge's sides: they widen by 0.7 over 5.6 units, which gives
        // about 7.1 degrees and a length of about 5.64, slightly more than the straight depth.
        float side = MathF.Atan2(FireHalfWidth - 0.7f, FireFar - FireNear) * Mathx.Rad2Deg, len = MathF.Sqrt(MathF.Pow(FireHalfWidth - 0.7f, 2) + MathF.Pow(FireFar - FireNear, 2));
        // A box turns about its own centre, so the side bars are placed at the middle of the
        // sloping edge: z 3.4, and 1.05 out from the axis.
        float mid = (FireNear + FireFar) * 0.5f, midHalf = (0.7f + FireHalfWidth) * 0.5f;
        // The yaw has opposite signs left and right so that both bars open away from the axis as
        // they run forward.
        b.Box(new Vector3(0.08f, 0.01f, len), rim.WithAlpha(0.75f), PR(-midHalf, 0.01f, mid, 0, -side, 0));
        b.Box(new Vector3(0.08f, 0.01f, len), rim.WithAlpha(0.75f), PR(midHalf, 0.01f, mid, 0, side, 0));
        return b;
    });

    /// <summary>How far the breath reaches: its trigger spans this along the Dragore's facing.</summary>
    public const float FireNear = 0.6f, FireFar = 6.2f, FireHalfWidth = 1.4f;

    /// <summary>
    /// Handles for the template that adds the behaviour. The null! values last only until
    /// BuildDragore's object initialiser fills in all four fields; a field added here must be set
    /// there too.
    /// </summary>
    public sealed class DragoreBuilt
    {
        public CasterPose pose = null!;
        public ParticleEmitter fireSpray = null!;
        public BoxCollider fire = null!;
        public FireBreathCollider forwarder = null!;
    }

    /// <summary>
    /// Adds the whole look under root and leaves the fire inactive: the cone and floor wedge are
    /// shrunk to almost nothing and the trigger is disabled. pose.dragore is still null on return,
    /// so the caller has to set it.
    /// </summary>
    public static DragoreBuilt BuildDragore(GameObject root)
    {
        int layer = GameLayers.Enemy;
        var body = EnemyLooks.Body("dragore");
        var glow = EnemyLooks.Glow("dragore", DragoreAccent);
        var model = Part("Model", root.transform, Vector3.Zero, null, null, layer);
        // The scale is on the model branch only. The mouth, the flame, the wedge and the trigger
        // hang on root and are measured in its units, so resizing the body here leaves the burning
        // area as it is, but the mouth position must then be matched by hand.
        model.transform.localScale = new Vector3(1.3f);
        var hips = Part("Hips", model.transform, new Vector3(0, 0.72f, 0), null, null, layer);
        Part("Torso", hips.transform, Vector3.Zero, DragoreTorso, body, layer);
        var head = Part("Head", hips.transform, new Vector3(0, 0.72f, 0.32f), DragoreHead, body, layer);
        Part("Eyes", head.transform, Vector3.Zero, DragoreEyes, glow, layer);
        var jaw = Part("Jaw", head.transform, new Vector3(0, 0.06f, 0.2f), DragoreJaw, body, layer);
        var armL = Part("ArmL", hips.transform, new Vector3(-0.66f, 0.52f, 0.1f), DragoreArm, body, layer);
        var armR = Part("ArmR", hips.transform, new Vector3(0.66f, 0.52f, 0.1f), DragoreArm, body, layer);
        var legL = Part("LegL", hips.transform, new Vector3(-0.3f, 0.02f, 0), DragoreLeg, body, layer);
        var legR = Part("LegR", hips.transform, new Vector3(0.3f, 0.02f, 0), DragoreLeg, body, layer);
        var tail = Part("Tail", hips.transform, new Vector3(0, 0.1f, -0.55f), DragoreTail, body, layer);

        var pose = model.AddComponent<CasterPose>();
        pose.kind = CasterPose.Kind.Dragore;
        pose.strideRate = 1.2f; pose.stride = 22f;
        // There is no tongue, so that slot stays null in the pose.
        Wire(pose, hips, head, armL, armR, legL, legR, tail, null, jaw);

        // The fire: one effect object at the mouth with its flame, embers, sparks and smoke, plus the cone
        // and its floor footprint. They hang under the enemy root (not the posed head) so the burning area
        // is exactly where the trigger is, whatever the pose.
        var mouth = new Vector3(0, 1.75f, 0.9f);
        var spray = Part("FireSpray", root.transform, mouth, null, null, GameLayers.Effects);
        // About 70 particles a second living half a second keep some 35 alive, well below the cap
        // of 140. At speed 11 they cover roughly 5.5 units before drag, close to the cone's
        // length, so spray and mesh end together.
        var ps = Fire(spray, ParticleLook.Fire, 70, 140, 0.5f, 11f, 0.55f, 2.6f, new Color(1f, 0.82f, 0.4f, 1), EnemyLooks.DangerHot.WithAlpha(0));
        var cone = Part("FireSprayFlame", spray.transform, Vector3.Zero, FlameCone, EffectMaterial(ShaderKind.Additive), GameLayers.Effects, ownMaterial: true);
        var ember = Part("FireSprayEmber", spray.transform, Vector3.Zero, null, null, GameLayers.Effects);
        Fire(ember, ParticleLook.Glow, 40, 60, 0.7f, 8f, 0.16f, 0.4f, EnemyLooks.DangerWarm, EnemyLooks.DangerHot.WithAlpha(0));
        var sparks = Part("FireSpraySparks", spray.transform, Vector3.Zero, null, null, GameLayers.Effects);
        Fire(sparks, ParticleLook.Spark, 30, 40, 0.45f, 12f, 0.08f, 0.3f, new Color(1f, 0.95f, 0.7f, 1), EnemyLooks.DangerWarm.WithAlpha(0));
        var smoke = Part("FireSpraySmoke", spray.transform, Vector3.Zero, null, null, GameLayers.Effects);
        var sm = Fire(smoke, ParticleLook.Smoke, 14, 24, 1.1f, 5f, 0.8f, 2.5f, new Color(0.2f, 0.16f, 0.16f, 0.5f), new Color(0.1f, 0.1f, 0.12f, 0));
        // Fire sets no gravity, so this is added afterwards. It points up: smoke thrown along the
        // jet curls away from the floor.
        sm.gravity = new Vector3(0, 1.2f, 0);
        // Hung on root and not on the spray, whose origin is 1.75 up at the mouth. The 0.05 lift
        // keeps the flat wedge from flickering against the floor.
        var wedgeGo = Part("FireSprayFloor", root.transform, new Vector3(0, 0.05f, 0), FlameWedge, EffectMaterial(ShaderKind.Unlit), GameLayers.Effects, ownMaterial: true);
        wedgeGo.name = "FireSpray"; // one of the fire's renderers: the death dissolve leaves it alone
        pose.dragore = null; // set by the template once the behaviour exists
        pose.flameCone = cone.GetComponent<MeshRenderer>();
        pose.flameWedge = wedgeGo.GetComponent<MeshRenderer>();
        // Hidden from the start: a body fresh from the pool is drawn once before its pose first runs.
        cone.transform.localScale = wedgeGo.transform.localScale = new Vector3(0.001f);

        // The burning area's trigger, with its own kinematic body so its contacts are the fire's, not the body's.
        var fireGo = new GameObject("FireBreath") { layer = Engine.Physics.Layers.IgnoreRaycast };
        fireGo.transform.SetParent(root.transform, false);
        var kin = fireGo.AddComponent<Rigidbody>();
        kin.isKinematic = true;
        var box = fireGo.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Sized from the same constants as the wedge: 2.8 wide, 2.2 tall and 5.6 deep. With the
        // centre below it spans z 0.6 to 6.2 ahead of the enemy and y 0 to 2.2, from the floor up.
        box.size = new Vector3(FireHalfWidth * 2, 2.2f, FireFar - FireNear);
        box.center = new Vector3(0, 1.1f, (FireNear + FireFar) * 0.5f);
        // Off until the breath is running; the collider is returned as "fire" so that it can be
        // switched on and off.
        box.enabled = false;
        var fwd = fireGo.AddComponent<FireBreathCollider>();
        return new DragoreBuilt { pose = pose, fireSpray = ps, fire = box, forwarder = fwd };
    }

    /// <summary>
    /// Sets up one layer of the breath. The random spreads are fixed shares of the values passed
    /// in, so a layer is tuned by its main numbers alone. Its callers pass an end colour with alpha
    /// 0, which lets particles fade out rather than vanish.
    /// </summary>
    static ParticleEmitter Fire(GameObject at, ParticleLook look, float rate, int max, float life, float speed, float size, float endSize,
        Color start, Color end)
    {
        var ps = at.AddComponent<ParticleEmitter>();
        ps.look = look;
        ps.shape = EmitShape.Cone;
        ps.coneAngle = 13f;
        // Along the flame cone, dipping to the floor it burns.
        ps.direction = new Vector3(0, -MathF.Sin(FlameDip * Mathx.Deg2Rad), MathF.Cos(FlameDip * Mathx.Deg2Rad));
        ps.loop = true;
        ps.rate = rate;
        ps.maxParticles = max;
        ps.startLifetime = life;
        ps.startLifetimeRandom = life * 0.3f;
        ps.startSpeed = speed;
        ps.startSpeedRandom = speed * 0.25f;
        ps.startSize = size;
        ps.startSizeRandom = size * 0.3f;
        ps.endSizeFactor = endSize;
        ps.startColor = start;
        ps.endColor = end;
        ps.drag = 0.8f;
        // Particles already in the air keep their course when the Dragore turns, so the breath
        // sweeps behind it instead of swinging round like a rigid stick.
        ps.worldSpace = true;
        return ps;
    }

    // ---- the lizard warrior: a lean scaled hunter on two legs, crest and tail, a long lashing tongue ----

    static Mesh LizardTorso => Cached("lizard.torso", b => b
        .Cylinder(0.2f, 0.26f, 0.62f, 6, Scale, PR(0, 0, 0, 12, 0, 0))
        .Box(new Vector3(0.3f, 0.5f, 0.1f), Belly, PR(0, 0.28f, 0.2f, 12, 0, 0))
        .Box(new Vector3(0.06f, 0.5f, 0.14f), LizardAccent, PR(0, 0.38f, -0.24f, 12, 0, 0))    // crest down the spine
        .Box(new Vector3(0.64f, 0.1f, 0.26f), ScaleDark, LookParts.P(0, 0.58f, 0.08f))
        .Box(new Vector3(0.44f, 0.12f, 0.3f), Hide, LookParts.P(0, 0.02f, 0)));                          // loin wrap

    /// <summary>
    /// The origin is the neck. The snout reaches z 0.48 and the tongue's root is placed at z 0.42,
    /// just inside it, so the tongue seems to come out of the mouth.
    /// </summary>
    static Mesh LizardHead => Cached("lizard.head", b => b
        .Box(new Vector3(0.28f, 0.22f, 0.3f), Scale, LookParts.P(0, 0.12f, 0.02f))
        .Box(new Vector3(0.22f, 0.12f, 0.36f), ScaleDark, LookParts.P(0, 0.12f, 0.3f))                  // long snout
        .Box(new Vector3(0.05f, 0.16f, 0.32f), LizardAccent, LookParts.P(0, 0.28f, -0.04f))             // head crest
        .Cylinder(0.04f, 0.005f, 0.2f, 3, Horn, PR(-0.12f, 0.22f, -0.1f, -60, 0, 30))
        .Cylinder(0.04f, 0.005f, 0.2f, 3, Horn, PR(0.12f, 0.22f, -0.1f, -60, 0, -30)));

    static Mesh LizardJaw => Cached("lizard.jaw", b => b
        .Box(new Vector3(0.2f, 0.06f, 0.32f), ScaleDark, LookParts.P(0, -0.03f, 0.16f)));

    /// <summary>
    /// Set at the sides of the skull: the head box ends at x 0.14 and the eyes reach 0.155, so they
    /// stand out by 0.015. Widen the head and they sink into it.
    /// </summary>
    static Mesh LizardEyes => Cached("lizard.eyes", b => b
        .Box(new Vector3(0.05f, 0.05f, 0.05f), LizardAccent, LookParts.P(-0.13f, 0.18f, 0.14f))
        .Box(new Vector3(0.05f, 0.05f, 0.05f), LizardAccent, LookParts.P(0.13f, 0.18f, 0.14f)));

    static Mesh LizardArm => Cached("lizard.arm", b => b
        .Cylinder(0.07f, 0.05f, 0.56f, 5, Scale, LookParts.P(0, -0.56f, 0))
        .Cylinder(0.03f, 0.005f, 0.14f, 3, Horn, PR(0, -0.6f, 0.08f, 70, 0, 0)));

    static Mesh LizardLeg => Cached("lizard.leg", b => b
        .Cylinder(0.1f, 0.06f, 0.7f, 5, Scale, PR(0, -0.7f, 0, 0, 0, 0))
        .Box(new Vector3(0.16f, 0.06f, 0.28f), ScaleDark, LookParts.P(0, -0.7f, 0.08f)));

    /// <summary>
    /// The cylinder points back and 15 degrees below level. The crest strip is tilted by the same
    /// 15 degrees so that it follows the tail's slope.
    /// </summary>
    static Mesh LizardTail => Cached("lizard.tail", b => b
        .Cylinder(0.14f, 0.01f, 1.3f, 5, Scale, PR(0, 0, 0, -105, 0, 0))
        .Box(new Vector3(0.04f, 0.1f, 0.9f), LizardAccent, PR(0, 0.08f, -0.5f, -15, 0, 0)));

    /// <summary>The tongue at full length along local +z (the pose stretches it out and reels it in).</summary>
    static Mesh TongueMesh => Cached("lizard.tongue", b => b
        .Box(new Vector3(0.09f, 0.05f, 1f), Tongue, LookParts.P(0, 0, 0.5f))
        .Box(new Vector3(0.2f, 0.05f, 0.14f), Tongue, PR(-0.06f, 0, 0.98f, 0, -30, 0))        // forked tip
        .Box(new Vector3(0.2f, 0.05f, 0.14f), Tongue, PR(0.06f, 0, 0.98f, 0, 30, 0)));

    /// <summary>The tongue's reach from the lizard's centre: its trigger spans this.</summary>
    public const float TongueReach = 3.7f;

    /// <summary>
    /// What BuildLizard hands back, with every field set there. The tongue's collider and its
    /// forwarder are on the same object, and bloodAt is an empty marker whose position is all that
    /// counts.
    /// </summary>
    public sealed class LizardBuilt
    {
        public CasterPose pose = null!;
        public ParticleEmitter glow = null!;
        public BoxCollider tongue = null!;
        public tongueWeaponCollider forwarder = null!;
        public GameObject bloodAt = null!;
    }

    /// <summary>
    /// Follows the Dragore's split: limbs and the visible tongue move with the pose, while the
    /// tongue's trigger and the blood marker stay fixed to root, so the area that hits does not
    /// depend on the head's angle.
    /// </summary>
    public static LizardBuilt BuildLizard(GameObject root)
    {
        int layer = GameLayers.Enemy;
        var body = EnemyLooks.Body("lizard");
        var glowMat = EnemyLooks.Glow("lizard", LizardAccent);
        var model = Part("Model", root.transform, Vector3.Zero, null, null, layer);
        model.transform.localScale = new Vector3(1.05f);
        var hips = Part("Hips", model.transform, new Vector3(0, 0.78f, 0), null, null, layer);
        Part("Torso", hips.transform, Vector3.Zero, LizardTorso, body, layer);
        var head = Part("Head", hips.transform, new Vector3(0, 0.7f, 0.2f), LizardHead, body, layer);
        Part("Eyes", head.transform, Vector3.Zero, LizardEyes, glowMat, layer);
        var jaw = Part("Jaw", head.transform, new Vector3(0, 0.06f, 0.14f), LizardJaw, body, layer);
        var tongueVis = Part("TongueMesh", head.transform, new Vector3(0, 0.08f, 0.42f), TongueMesh, body, GameLayers.EnemyWeapon, ownMaterial: true);
        // The mesh is one unit long from its root, so the z scale is its length: 2.8 here. With
        // the head's offsets and the model's 1.05 the straight part ends near z 3.59 at rest, a
        // little short of TongueReach.
        tongueVis.transform.localScale = new Vector3(1, 1, TongueReach - 0.9f);
        var armL = Part("ArmL", hips.transform, new Vector3(-0.34f, 0.56f, 0.1f), LizardArm, body, layer);
        var armR = Part("ArmR", hips.transform, new Vector3(0.34f, 0.56f, 0.1f), LizardArm, body, layer);
        var legL = Part("LegL", hips.transform, new Vector3(-0.16f, 0, 0), LizardLeg, body, layer);
        var legR = Part("LegR", hips.transform, new Vector3(0.16f, 0, 0), LizardLeg, body, layer);
        var tail = Part("Tail", hips.transform, new Vector3(0, 0.05f, -0.24f), LizardTail, body, layer);

        var pose = model.AddComponent<CasterPose>();
        pose.kind = CasterPose.Kind.Lizard;
        pose.strideRate = 1.8f; pose.stride = 30f;
        Wire(pose, hips, head, armL, armR, legL, legR, tail, tongueVis, jaw);

        // The tongue's trigger: a slim box out ahead of the mouth, with its own kinematic body so its
        // contacts are the tongue's, not the body's.
        var tongueGo = new GameObject("Tongue") { layer = Engine.Physics.Layers.IgnoreRaycast };
        tongueGo.transform.SetParent(root.transform, false);
        var kin = tongueGo.AddComponent<Rigidbody>();
        kin.isKinematic = true;
        var box = tongueGo.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // The length runs from 0.5 ahead of the centre to TongueReach. That is 3.2 deep around z
        // 2.1, so it covers z 0.5 to 3.7, and at height 1.3 it covers y 0.7 to 1.9.
        box.size = new Vector3(0.7f, 1.2f, TongueReach - 0.5f);
        box.center = new Vector3(0, 1.3f, 0.5f + (TongueReach - 0.5f) * 0.5f);
        // Disabled at build time, so the tongue touches nothing until the collider is enabled.
        box.enabled = false;
        var fwd = tongueGo.AddComponent<tongueWeaponCollider>();
        var bloodAt = new GameObject("TongueBloodPosition");
        bloodAt.transform.SetParent(root.transform, false);
        bloodAt.transform.localPosition = new Vector3(0, 1.45f, 1.3f);

        // Hung on the head at the muzzle, so the glow follows the head's pose, unlike the trigger.
        var glow = EnemyRigGlow(head.transform, new Vector3(0, 0.1f, 0.5f), 0.3f, LizardAccent);
        return new LizardBuilt { pose = pose, glow = glow, tongue = box, forwarder = fwd, bloodAt = bloodAt };
    }

    // ---- the witch: a tall hooded figure in bruise robes under a wide hat, arcane teal at her hands ----

    static Mesh WitchTorso => Cached("witch.torso", b => b
        .Cylinder(0.5f, 0.2f, 1.0f, 8, Robe, LookParts.P(0, -0.72f, 0))                              // robe to the floor
        .Cylinder(0.2f, 0.16f, 0.5f, 7, RobeDark, LookParts.P(0, 0.2f, 0))
        .Box(new Vector3(0.5f, 0.08f, 0.26f), RobeDark, LookParts.P(0, 0.66f, 0))
        .Ring(0.34f, 0.5f, 8, WitchAccent, LookParts.P(0, -0.7f, 0))                                  // glowing hem
        .Box(new Vector3(0.36f, 0.06f, 0.3f), WitchAccent, LookParts.P(0, 0.12f, 0)));

    /// <summary>
    /// The brim narrows from 0.62 to 0.5 as it rises, so at the accent ring's height its side is at
    /// about 0.545. Only the ring's outer part, from there to 0.62, stands clear as a bright edge.
    /// </summary>
    static Mesh WitchHead => Cached("witch.head", b => b
        .Sphere(0.15f, 4, 6, Skin, LookParts.P(0, 0.16f, 0.02f))
        .Cylinder(0.62f, 0.5f, 0.04f, 10, RobeDark, LookParts.P(0, 0.28f, 0))                         // wide brim, a disc from above
        .Cylinder(0.24f, 0.01f, 0.7f, 7, Robe, PR(0, 0.3f, 0, -12, 0, 0))                    // tall crooked crown
        .Ring(0.5f, 0.62f, 10, WitchAccent, LookParts.P(0, 0.305f, 0)));

    static Mesh WitchEyes => Cached("witch.eyes", b => b
        .Box(new Vector3(0.05f, 0.03f, 0.03f), WitchAccent, LookParts.P(-0.06f, 0.17f, 0.15f))
        .Box(new Vector3(0.05f, 0.03f, 0.03f), WitchAccent, LookParts.P(0.06f, 0.17f, 0.15f)));

    static Mesh WitchArm => Cached("witch.arm", b => b
        .Cylinder(0.1f, 0.06f, 0.6f, 5, Robe, LookParts.P(0, -0.6f, 0))
        .Cylinder(0.16f, 0.1f, 0.2f, 6, RobeDark, LookParts.P(0, -0.62f, 0))                           // wide sleeve
        .Sphere(0.06f, 3, 5, Skin, LookParts.P(0, -0.68f, 0)));

    /// <summary>
    /// Only a stub, since the robe covers the rest. The leg hangs from 0.36 down to 0.06 above the
    /// floor and the hem is at 0.14, so just the lowest 0.08 is seen stepping.
    /// </summary>
    static Mesh WitchLeg => Cached("witch.leg", b => b
        .Cylinder(0.06f, 0.05f, 0.3f, 5, RobeDark, LookParts.P(0, -0.3f, 0)));

    /// <summary>
    /// Vertex colours are white so that the shield material supplies the tint. The sphere spans y
    /// -0.18 to 2.38: it cuts through the floor, which leaves no gap at the foot.
    /// </summary>
    static Mesh ShieldDome => Cached("witch.dome", b => b.Sphere(1.35f, 5, 10, Color.white, PS(0, 1.1f, 0, 1, 0.95f, 1)));
    static Mesh ShieldRing => Cached("witch.ring", b => b.Ring(1.15f, 1.4f, 24, Color.white, LookParts.P(0, 0.06f, 0)));
    static Mesh ShieldRunes => Cached("witch.runes", b =>
    {
        for (int i = 0; i < 6; i++)
        {
            // Runes stand every 60 degrees on a circle of radius 1.2. The extra 90 degrees of yaw
            // turns a box's long side to point at the centre: at a = 0 it stands on +Z and its
            // length lies along Z.
            float a = i * 60f, r = 1.2f, rad = a * Mathx.Deg2Rad;
            b.Box(new Vector3(0.28f, 0.05f, 0.1f), Color.white, PR(MathF.Sin(rad) * r, 1.2f, MathF.Cos(rad) * r, 0, a + 90, 0));
        }
        return b;
    });

    /// <summary>
    /// What BuildWitch hands back. The shield is the parent of everything belonging to it, so
    /// activating this one object is enough to show it.
    /// </summary>
    public sealed class WitchBuilt
    {
        public CasterPose pose = null!;
        public ParticleEmitter glow = null!;
        public GameObject shield = null!;
    }

    /// <summary>
    /// Uses no model scale and adds no trigger. The shield hangs on root, so it stays upright and
    /// centred on her while the limbs move.
    /// </summary>
    public static WitchBuilt BuildWitch(GameObject root)
    {
        int layer = GameLayers.Enemy;
        var body = EnemyLooks.Body("witch");
        var glowMat = EnemyLooks.Glow("witch", WitchAccent);
        var model = Part("Model", root.transform, Vector3.Zero, null, null, layer);
        var hips = Part("Hips", model.transform, new Vector3(0, 0.86f, 0), null, null, layer);
        Part("Torso", hips.transform, Vector3.Zero, WitchTorso, body, layer);
        var head = Part("Head", hips.transform, new Vector3(0, 0.72f, 0.02f), WitchHead, body, layer);
        Part("Eyes", head.transform, Vector3.Zero, WitchEyes, glowMat, layer);
        var armL = Part("ArmL", hips.transform, new Vector3(-0.3f, 0.62f, 0.04f), WitchArm, body, layer);
        var armR = Part("ArmR", hips.transform, new Vector3(0.3f, 0.62f, 0.04f), WitchArm, body, layer);
        var legL = Part("LegL", hips.transform, new Vector3(-0.1f, -0.5f, 0), WitchLeg, body, layer);
        var legR = Part("LegR", hips.transform, new Vector3(0.1f, -0.5f, 0), WitchLeg, body, layer);

        var pose = model.AddComponent<CasterPose>();
        pose.kind = CasterPose.Kind.Witch;
        pose.strideRate = 1.1f;
        // Tail, tongue and jaw are null here, so code that reads those slots of the pose has to
        // allow for a missing part.
        Wire(pose, hips, head, armL, armR, legL, legR, null, null, null);

        // The hand glow of a cast, between her raised hands.
        var hand = Part("FireMeshGlow", armR.transform, new Vector3(0, -0.7f, 0), null, null, GameLayers.Effects);
        // Hung at the end of the right arm, where the hand sphere is, so it is carried along when
        // the arm is raised.
        var glow = EnemyRigGlow(hand.transform, Vector3.Zero, 0.3f, WitchAccent);
        // Replaces the danger-tinted colours EnemyRigGlow has just set, so this must come after
        // that call: teal at birth, fading to violet.
        glow.startColor = WitchAccent;
        glow.endColor = new Color(0.6f, 0.3f, 1f, 0);

        // The shield: a faint dome, a bright ring on the floor, runes circling, sparkles rising.
        var shield = Part("ArcaneShield", root.transform, Vector3.Zero, ShieldDome, ShieldMaterial(), GameLayers.Effects, ownMaterial: true);
        var ring = Part("GlowRing", shield.transform, Vector3.Zero, ShieldRing, ShieldMaterial(), GameLayers.Effects, ownMaterial: true);
        var runes = Part("SpinningArcane", shield.transform, Vector3.Zero, ShieldRunes, ShieldMaterial(), GameLayers.Effects, ownMaterial: true);
        var ps = shield.AddComponent<ParticleEmitter>();
        ps.look = ParticleLook.Glow; ps.shape = EmitShape.Circle; ps.shapeRadius = 1.25f; ps.loop = true;
        // 18 a second for 1.1 seconds keeps about 20 alive, under the cap of 30. Raising the rate
        // or lifetime means raising the cap as well.
        ps.rate = 18; ps.maxParticles = 30; ps.startLifetime = 1.1f; ps.startSpeed = 0.15f; ps.startSize = 0.18f;
        ps.endSizeFactor = 0.3f; ps.startColor = WitchAccent; ps.endColor = WitchAccent.WithAlpha(0);
        ps.gravity = new Vector3(0, 1.4f, 0); ps.worldSpace = true;
        var motes = Part("ShieldMotes", ring.transform, new Vector3(0, 1.2f, 0), null, null, GameLayers.Effects);
        var pm = motes.AddComponent<ParticleEmitter>();
        pm.look = ParticleLook.Spark; pm.shape = EmitShape.Sphere; pm.shapeRadius = 1.3f; pm.loop = true;
        pm.rate = 10; pm.maxParticles = 16; pm.startLifetime = 0.6f; pm.startSpeed = 0.3f; pm.startSize = 0.08f;
        pm.startColor = new Color(0.8f, 1f, 0.95f, 1); pm.endColor = WitchAccent.WithAlpha(0); pm.worldSpace = true;
        // Starts hidden. The ring, runes and motes are children of this object and the sparkle
        // emitter is on it, so one switch governs the whole shield.
        shield.SetActive(false);
        // The pose receives the three renderers separately. ShieldMaterial makes a new material
        // per call, so recolouring one does not touch the others.
        pose.shieldMeshes.Add(shield.GetComponent<MeshRenderer>()!);
        pose.shieldMeshes.Add(ring.GetComponent<MeshRenderer>()!);
        pose.shieldMeshes.Add(runes.GetComponent<MeshRenderer>()!);
        pose.spinning = runes.transform;
        return new WitchBuilt { pose = pose, glow = glow, shield = shield };
    }

    static Material ShieldMaterial() => new(ShaderKind.Additive, WitchAccent, "witch shield") { emission = 1f };

    /// <summary>
    /// Makes a new material at each call on purpose: the colour of these is changed while they run,
    /// as FireballMarkLook does, and a shared one would recolour the other marks too. White leaves
    /// the vertex colours as they are.
    /// </summary>
    static Material EffectMaterial(ShaderKind kind) => new(kind, Color.white, "caster effect") { transparent = true, emission = 1f };

    // ---- the fireball, its impact and the warning mark ----

    static Mesh FireballCore => Cached("fireball.core", b => b
        .Sphere(0.55f, 4, 8, new Color(1f, 0.85f, 0.5f, 1), LookParts.P(0, 0, 0))
        .Sphere(0.85f, 4, 8, new Color(1f, 0.5f, 0.15f, 0.6f), LookParts.P(0, 0.1f, 0)));

    /// <summary>The falling fireball: a hot glowing ball trailing fire.</summary>
    public static GameObject Fireball()
    {
        // Not tagged as a particle: a round reset leaves it to its mark, which returns it when it lands.
        var go = new GameObject("Fireball") { layer = GameLayers.Effects };
        var core = Part("Core", go.transform, Vector3.Zero, FireballCore, new Material(ShaderKind.Additive, Color.white, "fireball") { emission = 1f }, GameLayers.Effects);
        core.GetComponent<MeshRenderer>()!.drawOnTop = true;
        var ps = go.AddComponent<ParticleEmitter>();
        ps.look = ParticleLook.Fire; ps.shape = EmitShape.Sphere; ps.shapeRadius = 0.5f; ps.loop = true; ps.playOnAwake = true;
        ps.rate = 90; ps.maxParticles = 80; ps.startLifetime = 0.4f; ps.startLifetimeRandom = 0.1f; ps.startSpeed = 0.8f;
        ps.startSize = 0.8f; ps.endSizeFactor = 0.2f; ps.startColor = EnemyLooks.DangerWarm; ps.endColor = EnemyLooks.DangerHot.WithAlpha(0);
        // World space is what makes the trail: particles stay where they were born while the ball
        // falls away from them.
        ps.worldSpace = true;
        // Needed beside playOnAwake, because a ball reused from the pool has to start its emitter
        // afresh.
        go.AddComponent<FireballTrail>();
        return go;
    }

    /// <summary>The landing: a burst of fire, embers flung wide and a ring of smoke.</summary>
    public static GameObject FireballImpact()
    {
        // Tagged as a particle, as is its smoke child below, in contrast to the falling ball.
        var go = new GameObject("FireballImpact") { tag = Tags.Particle, layer = GameLayers.Effects };
        var ps = go.AddComponent<ParticleEmitter>();
        // Plays once. The burst of 60 plus 120 a second for 0.35 seconds gives 102 particles, so
        // the cap of 120 cuts none off.
        ps.look = ParticleLook.Fire; ps.shape = EmitShape.Circle; ps.shapeRadius = 1.2f; ps.loop = false; ps.duration = 0.35f;
        ps.rate = 120; ps.burst = 60; ps.maxParticles = 120; ps.startLifetime = 0.6f; ps.startLifetimeRandom = 0.25f;
        ps.startSpeed = 5f; ps.startSpeedRandom = 2f; ps.startSize = 1.1f; ps.startSizeRandom = 0.4f; ps.endSizeFactor = 1.8f;
        ps.startColor = new Color(1f, 0.8f, 0.4f, 1); ps.endColor = EnemyLooks.DangerHot.WithAlpha(0); ps.drag = 3f;
        ps.gravity = new Vector3(0, 2.5f, 0); ps.worldSpace = true;
        var smokeGo = Part("Smoke", go.transform, Vector3.Zero, null, null, GameLayers.Effects);
        smokeGo.tag = Tags.Particle;
        var s = smokeGo.AddComponent<ParticleEmitter>();
        s.look = ParticleLook.Smoke; s.shape = EmitShape.Circle; s.shapeRadius = 2f; s.loop = false; s.duration = 0.2f;
        // A single puff: no steady rate, and a cap equal to the burst. Raise both numbers
        // together, or the extra smoke is lost.
        s.rate = 0; s.burst = 28; s.maxParticles = 28; s.startLifetime = 1.4f; s.startSpeed = 2.5f; s.startSize = 1.1f;
        s.endSizeFactor = 2.2f; s.startColor = new Color(0.22f, 0.18f, 0.2f, 0.6f); s.endColor = new Color(0.1f, 0.1f, 0.12f, 0);
        s.drag = 2f; s.worldSpace = true;
        go.AddComponent<PooledEffect>();
        return go;
    }

    /// <summary>
    /// The outer ring's edge lies on BurnRadius itself and its 0.16 of width goes inwards, so the
    /// line marks the true limit of the burn. The smaller ring is decoration.
    /// </summary>
    static Mesh MarkRing => Cached("mark.ring", b => b
        .Ring(FireballIndicator.BurnRadius - 0.16f, FireballIndicator.BurnRadius, 32, Color.white, LookParts.P(0, 0, 0))
        .Ring(0.9f, 1.0f, 24, new Color(1, 1, 1, 0.6f), LookParts.P(0, 0, 0)));

    /// <summary>
    /// At scale 1 it has the ring's radius and the same 32 sides, so a full disc meets the ring
    /// evenly. The 0.005 lift keeps it out of the ring's plane, where the two would flicker.
    /// </summary>
    static Mesh MarkFill => Cached("mark.fill", b => b.Disc(FireballIndicator.BurnRadius, 32, Color.white, LookParts.P(0, 0.005f, 0)));

    static Mesh MarkRunes => Cached("mark.runes", b =>
    {
        for (int i = 0; i < 8; i++)
        {
            // Eight runes, 45 degrees apart, with their long side towards the centre. Their outer
            // ends reach BurnRadius - 0.32, clear of the ring, whose inner edge is at BurnRadius -
            // 0.16.
            float a = i * 45f, rad = a * Mathx.Deg2Rad, r = FireballIndicator.BurnRadius - 0.5f;
            b.Box(new Vector3(0.36f, 0.01f, 0.12f), Color.white, PR(MathF.Sin(rad) * r, 0.01f, MathF.Cos(rad) * r, 0, a + 90, 0));
        }
        return b;
    });

    /// <summary>The warning mark's template: a ring at the burn's reach whose inside fills as the fireball
    /// falls, runes turning ever faster, all in the danger colours; it flares as the fireball lands.</summary>
    public static GameObject FireballMark(Prefab fireball, Prefab impact)
    {
        var go = new GameObject("FireballIndicator") { layer = GameLayers.Effects };
        // The three pieces get separate materials because FireballMarkLook gives them different
        // colours and alphas in the same frame.
        var ring = Part("MarkRing", go.transform, Vector3.Zero, MarkRing, EffectMaterial(ShaderKind.Additive), GameLayers.Effects, ownMaterial: true);
        var fill = Part("MarkFill", go.transform, Vector3.Zero, MarkFill, EffectMaterial(ShaderKind.Unlit), GameLayers.Effects, ownMaterial: true);
        var runes = Part("MarkRunes", go.transform, Vector3.Zero, MarkRunes, EffectMaterial(ShaderKind.Additive), GameLayers.Effects, ownMaterial: true);
        var ind = go.AddComponent<FireballIndicator>();
        ind.fireballPrefab = fireball;
        ind.fireballImpactPrefab = impact;
        var look = go.AddComponent<FireballMarkLook>();
        // The look keeps no clock of its own; without this link its LateUpdate returns at once and
        // the mark stays as built.
        look.indicator = ind;
        look.ring = ring.GetComponent<MeshRenderer>();
        look.fill = fill.GetComponent<MeshRenderer>();
        look.runes = runes.GetComponent<MeshRenderer>();
        return go;
    }

    // ---- shared pieces ----

    static void Wire(CasterPose pose, GameObject hips, GameObject head, GameObject armL, GameObject armR, GameObject legL, GameObject legR,
        GameObject? tail, GameObject? tongue, GameObject? jaw)
    {
        // Slots are found by the enum's value, so a part and its slot must match here; swapping
        // two lines would make the pose move the wrong limb.
        pose.parts[(int)P.Hips] = hips.transform;
        pose.parts[(int)P.Head] = head.transform;
        pose.parts[(int)P.ArmL] = armL.transform;
        pose.parts[(int)P.ArmR] = armR.transform;
        pose.parts[(int)P.LegL] = legL.transform;
        pose.parts[(int)P.LegR] = legR.transform;
        // These three are optional: a body without the part passes null, and the slot then holds
        // null.
        pose.parts[(int)P.Tail] = tail?.transform;
        pose.parts[(int)P.Tongue] = tongue?.transform;
        pose.parts[(int)P.Jaw] = jaw?.transform;
    }

    /// <summary>Glow streaming off a hand or a maw while the enemy is about to strike or striking.</summary>
    static ParticleEmitter EnemyRigGlow(Transform at, Vector3 local, float radius, Color accent)
    {
        var go = new GameObject("WeaponGlow") { layer = GameLayers.Effects };
        go.transform.SetParent(at, false);
        go.transform.localPosition = local;
        var ps = go.AddComponent<ParticleEmitter>();
        ps.look = ParticleLook.Glow;
        ps.shape = EmitShape.Sphere;
        ps.shapeRadius = radius;
        ps.loop = true;
        // 40 a second living 0.35 seconds keeps about 14 alive, so the cap of 40 leaves ample
        // room.
        ps.rate = 40f;
        ps.maxParticles = 40;
        ps.startLifetime = 0.35f;
        ps.startLifetimeRandom = 0.15f;
        ps.startSpeed = 0.6f;
        ps.startSize = 0.3f;
        ps.startSizeRandom = 0.1f;
        ps.endSizeFactor = 0.2f;
        // Mostly the common danger colour with 35 percent of the enemy's accent, so the warning
        // reads alike on different enemies yet still hints at whose it is.
        ps.startColor = Color.Lerp(EnemyLooks.DangerHot, accent, 0.35f);
        ps.endColor = EnemyLooks.DangerWarm.WithAlpha(0);
        ps.gravity = new Vector3(0, 1.5f, 0);
        ps.worldSpace = true;
        return ps;
    }
}

/// <summary>Keeps a falling fireball's trail burning each time the pool hands it out.</summary>
public sealed class FireballTrail : Behaviour, IPoolable
{
    public void OnSpawned()
    {
        var ps = GetComponent<ParticleEmitter>();
        // Clear comes first: the particles are in world space, so leftovers would otherwise still
        // hang where the last ball came down. The time is then rewound and the emitter started.
        if (ps != null) { ps.Clear(); ps.time = 0; ps.Play(); }
    }
}

/// <summary>The warning mark's look over its short life: the ring pulses, the inside fills towards the rim as
/// the fireball comes down, and everything flares white-hot for the burn.</summary>
public sealed class FireballMarkLook : Behaviour
{
    /// <summary>
    /// Set by FireballMark when the template is built. The code below checks these links before
    /// use, so a missing piece is skipped and the others still animate.
    /// </summary>
    public FireballIndicator? indicator;
    public MeshRenderer? ring, fill, runes;
    /// <summary>
    /// Degrees turned so far. It is summed frame by frame because the speed changes; working it out
    /// as age times the current speed would make the runes jump ahead.
    /// </summary>
    float spin;

    /// <summary>
    /// Derives colours, alphas and the fill's size anew from the indicator's age and explodeCheck
    /// each frame, so a reused mark needs no reset here. Only spin carries over, and for that any
    /// starting angle will do.
    /// </summary>
    protected override void LateUpdate()
    {
        if (indicator == null) return;
        // k is the share of the fall completed, from 0 to 1. The clamp holds it at 1 once the age
        // passes FallTime, so the fill cannot outgrow the ring.
        float age = indicator.age, k = Math.Clamp(age / FireballIndicator.FallTime, 0f, 1f);
        bool burning = indicator.explodeCheck;
        // Swings between 0.5 and 1. As k itself grows with age, the beat quickens from 8 radians a
        // second at the start to about 40 just before landing.
        float pulse = 0.75f + 0.25f * MathF.Sin(age * (8f + 16f * k));
        // The pattern skips both a missing renderer and a missing material. While falling, the
        // ring shifts from warm to hot and its alpha pulses; during the burn it is steady at full
        // alpha.
        if (ring?.material is { } rm) rm.color = (burning ? new Color(1f, 0.9f, 0.6f, 1f) : Color.Lerp(EnemyLooks.DangerWarm, EnemyLooks.DangerHot, k)).WithAlpha(burning ? 1f : pulse);
        if (fill != null)
        {
            // Squaring k makes the fill creep at first and rush at the end: 0.12 at the start,
            // 0.34 halfway, and 1 on landing, when its edge meets the ring.
            float s = burning ? 1f : 0.12f + 0.88f * k * k;
            fill.transform.localScale = new Vector3(s, 1, s);
            // Alpha climbs from 0.22 to 0.52 during the fall, then jumps to 0.7 as the colour
            // switches from hot to warm, so the landing shows as a clear flash.
            if (fill.material is { } fm) fm.color = (burning ? EnemyLooks.DangerWarm : EnemyLooks.DangerHot).WithAlpha(burning ? 0.7f : 0.22f + 0.3f * k);
        }
        if (runes != null)
        {
            // From 40 degrees a second at the start up to 300 at landing; scaling by deltaTime
            // keeps that independent of the frame rate.
            spin += Time.deltaTime * (40f + 260f * k);
            runes.transform.localRotation = Mathx.Euler(0, spin, 0);
            // The runes brighten from alpha 0.5 to 1 during the fall and vanish in the burn,
            // leaving only the ring and the filled disc.
            if (runes.material is { } qm) qm.color = EnemyLooks.DangerWarm.WithAlpha(burning ? 0f : 0.5f + 0.5f * k);
        }
    }
}
