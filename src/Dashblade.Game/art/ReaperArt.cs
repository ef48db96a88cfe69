/*
 * Builds the reapers' meshes, materials, part trees, effect objects and animator controllers, and
 * poses the parts each frame. BuildRig hangs the parts under a root and hands their transforms to
 * a ReaperPose, whose LateUpdate reads the animator's state, time and attack number and turns them
 * into joint angles through Place. State names, attack numbers and impact times link the
 * controller builders to that switch, so they have to change together. Meshes and base materials
 * are asked for by key, and a renderer whose colour changes while it lives gets a material of its
 * own. The stomp ring and the portal restart in OnSpawned and then run on their own age.
 */
using System.Numerics;
using Dashblade.Engine.Animation;
using Dashblade.Engine.Core;
using Dashblade.Engine.Particles;
using Dashblade.Engine.Physics;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Enemies;
using Dashblade.Game.Platform;
using static Dashblade.Game.Art.LookParts;

namespace Dashblade.Game.Art;

/// <summary>The reapers' looks: a tall hooded figure in a ragged robe with a bone face and a long scythe.
/// The boss wears bruise-violet with a violet glow and floats a head above everything else; the second
/// reaper is smaller, in pale bone with a red sash and red eyes. Also their effects: the stomp's shock
/// ring and the ring that warns of it, the soul bolts of the barrage and their burst, the death portal.</summary>
public static class ReaperArt
{
    /// <summary>
    /// BossAccent also tints the stomp's sparks, the soul bolts, their burst and the portal, so a
    /// change here recolours those effects along with the boss.
    /// </summary>
    public static readonly Color BossAccent = Color.Hex("#B04CFF"), ShadeAccent = Color.Hex("#FF3355");
    static readonly Color BossRobe = Color.Hex("#4A3A55"), BossRobeDark = Color.Hex("#2E2436"),
        ShadeRobe = Color.Hex("#C9BFA8"), ShadeRobeDark = Color.Hex("#9E947E"),
        Shaft = Color.Hex("#3A2A20"), Blade = Color.Hex("#D8DDE6");

    /// <summary>Which reaper a mesh or material is for.</summary>
    public enum Look { Boss, Shade }

    /// <summary>
    /// A look other than Boss takes the shade's colours, here and in the two methods below; a third
    /// look needs a case of its own in each.
    /// </summary>
    static Color Robe(Look l) => l == Look.Boss ? BossRobe : ShadeRobe;
    static Color RobeDark(Look l) => l == Look.Boss ? BossRobeDark : ShadeRobeDark;
    public static Color Accent(Look l) => l == Look.Boss ? BossAccent : ShadeAccent;

    /// <summary>The robe from its hem (y 0) to the shoulders, with ragged strips round the hem.</summary>
    public static Mesh RobeMesh(Look l) => Cached("reaper.robe." + l, b =>
    {
        // The skirt stands from 0.05 to 1.55 and the shoulder piece starts at 1.5, so the two
        // overlap by 0.05 and no gap shows between them.
        b.Cylinder(0.78f, 0.36f, 1.5f, 8, Robe(l), P(0, 0.05f, 0));
        b.Cylinder(0.4f, 0.3f, 0.35f, 8, RobeDark(l), P(0, 1.5f, 0));
        for (int i = 0; i < 8; i++)
        {
            // Eight strips 45 degrees apart, from 22 to 337. The sine and cosine need radians
            // while PR takes degrees; both use the same angle, so each strip is placed and turned
            // by it and lies flat against the hem.
            float a = i * 45f + 22f, r = 0.72f;
            var dir = new Vector3(MathF.Sin(a * MathF.PI / 180), 0, MathF.Cos(a * MathF.PI / 180));
            b.Box(new Vector3(0.3f, 0.36f, 0.06f), RobeDark(l), PR(dir.X * r, 0.1f, dir.Z * r, 10, a, (i % 2 == 0 ? 6 : -8)));
        }
        if (l == Look.Shade) b.Cylinder(0.56f, 0.52f, 0.14f, 8, EnemyLooks.Lacquer, P(0, 0.8f, 0)); // sash
        else b.Box(new Vector3(0.1f, 0.9f, 0.05f), BossAccent, P(0, 0.7f, 0.6f));                    // glowing seam
        return b;
    });

    /// <summary>A deep hood with a peak, a bone skull face inside it.</summary>
    public static Mesh HoodMesh(Look l) => Cached("reaper.hood." + l, b => b
        .Sphere(0.36f, 4, 7, RobeDark(l), PS(0, 0.22f, -0.04f, 1f, 1.15f, 1.05f))
        .Cylinder(0.2f, 0.0f, 0.42f, 6, RobeDark(l), PR(0, 0.5f, -0.18f, -40, 0, 0))
        .Sphere(0.21f, 4, 6, EnemyLooks.Bone, PS(0, 0.18f, 0.14f, 1, 1.1f, 0.9f))
        .Box(new Vector3(0.16f, 0.07f, 0.1f), EnemyLooks.BoneDark, P(0, 0.04f, 0.24f)));

    /// <summary>
    /// Separate from the hood because BuildRig draws the eyes with the glow material and the hood
    /// with the body's. The positions are in the head's frame, so the part sits at zero under the
    /// head.
    /// </summary>
    public static Mesh EyesMesh(Look l) => Cached("reaper.eyes." + l, b => b
        .Box(new Vector3(0.07f, 0.05f, 0.03f), Accent(l), P(-0.07f, 0.21f, 0.33f))
        .Box(new Vector3(0.07f, 0.05f, 0.03f), Accent(l), P(0.07f, 0.21f, 0.33f)));

    /// <summary>
    /// The origin is the shoulder and the sleeve hangs down from it, so turning the part swings the
    /// whole arm. The bone hand is centred at y -0.8, the height at which BuildRig attaches the
    /// scythe; move both together.
    /// </summary>
    public static Mesh SleeveMesh(Look l) => Cached("reaper.sleeve." + l, b => b
        .Cylinder(0.11f, 0.19f, 0.7f, 6, Robe(l), P(0, -0.7f, 0))
        .Box(new Vector3(0.1f, 0.18f, 0.1f), EnemyLooks.Bone, P(0, -0.8f, 0.02f)));

    /// <summary>The scythe in the hand's frame: the shaft stands along y (0.9 below the hand, 1.5 above), the
    /// blade at its top sweeps forward (+z) and down, its cutting edge glowing.</summary>
    public static Mesh ScytheMesh(Look l) => Cached("reaper.scythe." + l, b =>
    {
        b.Cylinder(0.05f, 0.045f, 2.4f, 6, Shaft, P(0, -0.9f, 0));
        b.Box(new Vector3(0.12f, 0.14f, 0.12f), EnemyLooks.Iron, P(0, 1.45f, 0));
        for (int i = 0; i < 5; i++)
        {
            // Five overlapping pieces follow a curve: t runs 0, 0.25 up to 1, z goes from 0.15 to
            // 1.2 and y drops with t squared from 1.45 to 0.9. Each piece is thinner and pitched
            // further down than the last, from 0.2 high at 10 degrees to 0.08 high at 50.
            float t = i / 4f;
            float z = 0.15f + t * 1.05f, y = 1.45f - t * t * 0.55f;
            float pitch = 10 + 40 * t;
            b.Box(new Vector3(0.04f, 0.2f - 0.12f * t, 0.3f), Blade, PR(0, y, z, pitch, 0, 0));
        }
        return b;
    });

    /// <summary>
    /// A mesh apart from the blade, so that ReaperPose can recolour and brighten the edge without
    /// touching the rest of the scythe.
    /// </summary>
    public static Mesh ScytheEdgeMesh(Look l) => Cached("reaper.edge." + l, b =>
    {
        for (int i = 0; i < 5; i++)
        {
            float t = i / 4f;
            // The blade's own curve, lowered by half the height of the blade piece (0.2 - 0.12t,
            // halved) so the strip lies along its lower border. At the tip that is 0.9 - 0.04 =
            // 0.86. A change to the curve or the heights in ScytheMesh has to be repeated here.
            float z = 0.15f + t * 1.05f, y = 1.45f - t * t * 0.55f - 0.1f + 0.06f * t;
            b.Box(new Vector3(0.045f, 0.035f, 0.3f), Color.white, PR(0, y, z, 10 + 40 * t, 0, 0));
        }
        return b;
    });

    /// <summary>A flat ring on the floor, radius 1 (scaled to what it marks).</summary>
    public static Mesh FloorRing => Cached("reaper.ring", b => b.Ring(0.86f, 1f, 40, Color.white, P(0, 0, 0)));
    /// <summary>
    /// Radius 1 like the ring, so a disc parented to a scaled ring fills it without a scale of its
    /// own.
    /// </summary>
    public static Mesh FloorDisc => Cached("reaper.disc", b => b.Disc(1f, 40, Color.white, P(0, 0, 0)));

    /// <summary>The portal: a dark swirl of arms inside a glowing rim.</summary>
    public static Mesh PortalMesh => Cached("reaper.portal", b =>
    {
        b.Disc(1f, 32, Color.Hex("#0B0612"), P(0, 0, 0));
        // The arms are centred 0.45 out, 60 degrees apart, and turned 35 degrees off the line from
        // the centre, which makes the swirl. At 0.85 long they reach about 0.84 from the middle
        // and stay inside the disc; the 0.01 lift keeps them from lying in its plane.
        for (int i = 0; i < 6; i++)
            b.Box(new Vector3(0.12f, 0.01f, 0.85f), Color.Hex("#3A1C5C"), PR(MathF.Sin(i * MathF.PI / 3) * 0.45f, 0.01f, MathF.Cos(i * MathF.PI / 3) * 0.45f, 0, i * 60f + 35f, 0));
        return b;
    });

    /// <summary>
    /// The sphere is stretched along z and the cone, pitched by -90 degrees, tapers back to z -0.8,
    /// so the bolt's nose points along +z.
    /// </summary>
    public static Mesh BoltMesh => Cached("reaper.bolt", b => b
        .Sphere(0.26f, 4, 6, Color.white, PS(0, 0, 0, 1, 1, 1.5f))
        .Cylinder(0.2f, 0f, 0.6f, 6, Color.white, PR(0, 0, -0.2f, -90, 0, 0)));

    // ---- materials ----

    public static Material BodyMaterial(Look l) => EnemyLooks.Body("reaper." + l);
    public static Material GlowMaterial(Look l) => EnemyLooks.Glow("reaper." + l, Accent(l));
    /// <summary>
    /// The base material for a look's edge. BuildRig gives each rig a copy of it, because the pose
    /// writes colour and emission every frame.
    /// </summary>
    static Material EdgeMaterial(Look l) => Mat("edge." + l, () => new Material(ShaderKind.Unlit, Accent(l), "scythe edge") { emission = 1f });
    /// <summary>
    /// Mat is handed the key and not the colour, so use a key with one colour only and give a new
    /// colour a new key.
    /// </summary>
    static Material Additive(string key, Color c) => Mat("add." + key, () => new Material(ShaderKind.Additive, c, key) { transparent = true });

    // ---- the rig ----

    public sealed class Built
    {
        /// <summary>
        /// The null! values stand only until BuildRig's initializer sets all three fields.
        /// </summary>
        public GameObject model = null!;
        public ReaperPose pose = null!;
        public ParticleEmitter glow = null!;
    }

    /// <param name="lift">How far the model sits above the root (the boss's root is pinned below the floor).</param>
    /// <param name="floorY">Where the floor is, seen from the root.</param>
    /// <param name="stompRadius">Radius of the warning ring (0: no ring).</param>
    public static Built BuildRig(GameObject root, Look look, float scale, float lift, float floorY, float stompRadius)
    {
        var body = BodyMaterial(look);
        var glowMat = GlowMaterial(look);
        var model = Part("Model", root.transform, new Vector3(0, lift, 0), null, null);
        // The scale goes on the model and not on the root, so the rings under the root keep their
        // sizes in the root's own units: the stomp warning has to show stompRadius whatever the
        // size of the figure.
        model.transform.localScale = new Vector3(scale);
        var hips = Part("Hips", model.transform, new Vector3(0, 0.12f, 0), null, null);
        Part("Robe", hips.transform, Vector3.Zero, RobeMesh(look), body);
        var head = Part("Head", hips.transform, new Vector3(0, 1.82f, 0.02f), HoodMesh(look), body);
        Part("Eyes", head.transform, Vector3.Zero, EyesMesh(look), glowMat);
        var armL = Part("ArmL", hips.transform, new Vector3(-0.42f, 1.72f, 0), SleeveMesh(look), body);
        var armR = Part("ArmR", hips.transform, new Vector3(0.42f, 1.72f, 0), SleeveMesh(look), body);
        // Hung from the right arm at the hand's height, so each arm pose carries the scythe and
        // its own angles come on top of the arm's.
        var scythe = Part("ScytheMesh", armR.transform, new Vector3(0, -0.8f, 0.04f), ScytheMesh(look), body, GameLayers.EnemyWeapon);
        var edge = Part("Edge", scythe.transform, Vector3.Zero, ScytheEdgeMesh(look), EdgeMaterial(look), GameLayers.EnemyWeapon);
        var edgeRenderer = edge.GetComponent<MeshRenderer>()!;
        // A copy for this rig alone: with the shared material, one reaper's wind-up would light
        // the blades of the others with the same look.
        edgeRenderer.material = new Material(EdgeMaterial(look));

        var pose = model.AddComponent<ReaperPose>();
        // Rest later reads the joints' local positions as their rest places, so the parts have to
        // stand where they were built, and these fields have to be set, before ReaperPose starts.
        pose.model = model.transform; pose.hips = hips.transform; pose.head = head.transform;
        pose.armL = armL.transform; pose.armR = armR.transform; pose.scythe = scythe.transform;
        pose.edge = edgeRenderer;
        pose.accent = Accent(look);
        pose.lift = lift;

        // The floor layers are kept apart in height so that they do not flicker through each
        // other: aura at 0.035 above the floor, haze at 0.039, warning at 0.04, fill at 0.045. The
        // rings' y scale stays 1 so that the children's small lifts are not stretched.
        if (stompRadius > 0)
        {
            var warn = Part("StompWarning", root.transform, new Vector3(0, floorY + 0.04f, 0), FloorRing, Additive("warn", EnemyLooks.DangerHot), GameLayers.Effects);
            warn.transform.localScale = new Vector3(stompRadius, 1, stompRadius);
            var r = warn.GetComponent<MeshRenderer>()!;
            // Own copies here and for the fill, since the pose changes their alpha each frame.
            // Both renderers start hidden and LateUpdate shows them only while a stomp is coming.
            r.material = new Material(Additive("warn", EnemyLooks.DangerHot));
            r.enabled = false;
            var fill = Part("StompFill", warn.transform, new Vector3(0, 0.005f, 0), FloorDisc, Additive("warnFill", EnemyLooks.DangerWarm), GameLayers.Effects);
            var fr = fill.GetComponent<MeshRenderer>()!;
            fr.material = new Material(Additive("warnFill", EnemyLooks.DangerWarm));
            fr.enabled = false;
            pose.stompWarning = r;
            pose.stompFill = fr;
        }

        if (look == Look.Boss)
        {
            // A violet halo on the floor round the boss: from above it is told from every other dark robe.
            var aura = Part("Aura", root.transform, new Vector3(0, floorY + 0.035f, 0), FloorRing, Additive("aura", BossAccent.WithAlpha(0.6f)), GameLayers.Effects);
            // The aura hangs under the root, out of reach of the model's scale, so the scale is
            // multiplied in here. The haze at 0.95 ends between the ring's inner edge (0.86) and
            // its outer one, leaving no bare band between the two.
            aura.transform.localScale = new Vector3(1.45f * scale, 1, 1.45f * scale);
            var haze = Part("AuraHaze", aura.transform, new Vector3(0, 0.004f, 0), FloorDisc, Additive("auraHaze", BossAccent.WithAlpha(0.16f)), GameLayers.Effects);
            haze.transform.localScale = new Vector3(0.95f, 1, 0.95f);
        }

        var glow = ScytheGlow(scythe.transform, Accent(look));
        return new Built { model = model, pose = pose, glow = glow };
    }

    /// <summary>Sparks streaming off the blade while the reaper winds up and attacks.</summary>
    static ParticleEmitter ScytheGlow(Transform scythe, Color accent)
    {
        var go = new GameObject("WeaponGlow") { layer = GameLayers.Effects };
        go.transform.SetParent(scythe, false);
        // About the middle of the blade, which spans z 0.15 to 1.2 and y 0.9 to 1.45 in the
        // scythe's frame.
        go.transform.localPosition = new Vector3(0, 1.25f, 0.7f);
        var ps = go.AddComponent<ParticleEmitter>();
        ps.look = ParticleLook.Glow;
        ps.shape = EmitShape.Sphere;
        ps.shapeRadius = 0.5f;
        ps.loop = true;
        ps.rate = 50f;
        ps.maxParticles = 56;
        ps.startLifetime = 0.4f;
        ps.startLifetimeRandom = 0.15f;
        ps.startSpeed = 0.6f;
        ps.startSize = 0.36f;
        ps.startSizeRandom = 0.12f;
        ps.endSizeFactor = 0.2f;
        ps.startColor = EnemyLooks.DangerHot;
        ps.endColor = accent.WithAlpha(0);
        ps.gravity = new Vector3(0, 1.5f, 0);
        // Sparks already let go stay where they were in the world, so a swing leaves them behind
        // as a streak; in local space they would turn with the blade.
        ps.worldSpace = true;
        return ps;
    }

    /// <summary>The scythe's reach in front of the reaper: a box trigger over the ground the blade sweeps,
    /// with a body of its own (kinematic) so its contacts are the blade's and not the body's.</summary>
    public static GameObject ScytheReach(GameObject root, float range, float bottom)
    {
        var go = new GameObject("Scythe") { layer = GameLayers.EnemyWeapon };
        go.transform.SetParent(root.transform, false);
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // The box covers 0.15 to 0.95 of the range ahead of the root, 1.5 ranges wide and from
        // bottom to bottom + 2. With a range of 2 that is z 0.3 to 1.9 and a width of 3.
        box.size = new Vector3(range * 1.5f, 2f, range * 0.8f);
        box.center = new Vector3(0, bottom + 1f, range * 0.55f);
        // Starts off, so the reach touches nothing until whoever holds the object enables the
        // collider for a strike.
        box.enabled = false;
        return go;
    }

    // ---- effects ----

    /// <summary>The stomp: a hot ring racing out over the floor to the stomp's radius, with dust and sparks.</summary>
    public static GameObject BuildStompRing(float radius)
    {
        var go = new GameObject("StompRing") { tag = Tags.Particle, layer = GameLayers.Effects };
        // The ring is a child so that StompRing can scale it alone; scaling the root would stretch
        // the emitters with it.
        var ring = new GameObject("Ring") { layer = GameLayers.Effects };
        ring.transform.SetParent(go.transform, false);
        var r = ring.AddComponent(new MeshRenderer(FloorRing, Additive("stomp", EnemyLooks.DangerWarm)));
        // A copy, because StompRing fades this material's alpha and two stomps can be at different
        // ages.
        r.material = new Material(Additive("stomp", EnemyLooks.DangerWarm));
        var dust = go.AddComponent<ParticleEmitter>();
        dust.look = ParticleLook.Smoke;
        dust.shape = EmitShape.Circle;
        dust.shapeRadius = radius * 0.6f;
        dust.loop = false;
        dust.duration = 0.15f;
        dust.rate = 0;
        // With no steady rate all the dust comes from this one burst, so maxParticles has to be at
        // least as large; the sparks below and the bolt's burst follow the same rule.
        dust.burst = 26;
        dust.maxParticles = 26;
        dust.startLifetime = 0.9f;
        dust.startSpeed = 3f;
        dust.startSize = 1.1f;
        dust.endSizeFactor = 2f;
        dust.startColor = new Color(0.35f, 0.3f, 0.32f, 0.6f);
        dust.endColor = new Color(0.1f, 0.1f, 0.12f, 0);
        dust.drag = 2.5f;
        dust.worldSpace = true;
        var sparkGo = new GameObject("Sparks") { layer = GameLayers.Effects };
        sparkGo.transform.SetParent(go.transform, false);
        var sparks = sparkGo.AddComponent<ParticleEmitter>();
        sparks.look = ParticleLook.Spark;
        sparks.shape = EmitShape.Circle;
        sparks.shapeRadius = 0.6f;
        sparks.loop = false;
        sparks.duration = 0.05f;
        sparks.rate = 0;
        sparks.burst = 30;
        sparks.maxParticles = 30;
        sparks.startLifetime = 0.45f;
        sparks.startSpeed = 9f;
        sparks.startSpeedRandom = 3f;
        sparks.startSize = 0.18f;
        sparks.startColor = EnemyLooks.DangerHot;
        sparks.endColor = BossAccent.WithAlpha(0);
        sparks.gravity = new Vector3(0, -6f, 0);
        sparks.worldSpace = true;
        var s = go.AddComponent<StompRing>();
        s.ring = ring.transform;
        s.ringRenderer = r;
        s.radius = radius;
        return go;
    }

    /// <summary>A soul bolt of the barrage: a hot violet-cored orb with a trail.</summary>
    public static GameObject BuildBolt()
    {
        var go = new GameObject("SoulBolt") { tag = Tags.Particle, layer = GameLayers.Effects };
        go.AddComponent(new MeshRenderer(BoltMesh, Additive("bolt", EnemyLooks.DangerHot.WithAlpha(0.9f))));
        var core = new GameObject("Core") { layer = GameLayers.Effects };
        core.transform.SetParent(go.transform, false);
        // The core reuses the bolt's mesh at 0.55 size, so a violet shape of the same outline
        // shows inside the hot shell.
        core.transform.localScale = new Vector3(0.55f);
        core.AddComponent(new MeshRenderer(BoltMesh, Additive("boltCore", BossAccent)));
        var body = go.AddComponent<Rigidbody>();
        // Gravity is off because the bolt flies level, with its speed and cruising height set on
        // the RangedProjectile below.
        body.useGravity = false;
        body.freezeRotation = false;
        var c = go.AddComponent<SphereCollider>();
        c.isTrigger = true;
        c.radius = 0.4f;
        var trail = new GameObject("Trail") { layer = GameLayers.Effects };
        trail.transform.SetParent(go.transform, false);
        var ps = trail.AddComponent<ParticleEmitter>();
        ps.look = ParticleLook.Fire;
        ps.shape = EmitShape.Sphere;
        ps.shapeRadius = 0.15f;
        ps.loop = true;
        ps.rate = 60f;
        ps.maxParticles = 40;
        ps.startLifetime = 0.3f;
        ps.startSpeed = 0.3f;
        ps.startSize = 0.45f;
        ps.endSizeFactor = 0.2f;
        ps.startColor = EnemyLooks.DangerWarm.WithAlpha(0.9f);
        ps.endColor = BossAccent.WithAlpha(0);
        ps.worldSpace = true;
        var shot = go.AddComponent<RangedProjectile>();
        shot.speed = 11f;
        shot.cruisingHeight = 1f;
        return go;
    }

    /// <summary>The burst of a soul bolt that strikes.</summary>
    public static GameObject BuildBoltImpact()
    {
        var go = new GameObject("SoulBoltImpact") { tag = Tags.Particle, layer = GameLayers.Effects };
        var ps = go.AddComponent<ParticleEmitter>();
        ps.look = ParticleLook.Fire;
        ps.shape = EmitShape.Sphere;
        ps.shapeRadius = 0.3f;
        ps.loop = false;
        ps.duration = 0.1f;
        ps.rate = 0;
        ps.burst = 40;
        ps.maxParticles = 40;
        ps.startLifetime = 0.5f;
        ps.startLifetimeRandom = 0.2f;
        ps.startSpeed = 5f;
        ps.startSpeedRandom = 2f;
        ps.startSize = 0.5f;
        ps.endSizeFactor = 1.8f;
        ps.startColor = EnemyLooks.DangerWarm;
        ps.endColor = BossAccent.WithAlpha(0);
        ps.drag = 3f;
        ps.worldSpace = true;
        go.AddComponent<PooledEffect>();
        return go;
    }

    /// <summary>The portal the dead boss sinks into: it opens on the floor and turns slowly.</summary>
    public static GameObject BuildPortal()
    {
        var go = new GameObject("DeathPortal") { tag = Tags.Particle, layer = GameLayers.Effects };
        var disc = new GameObject("Disc") { layer = GameLayers.Effects };
        disc.transform.SetParent(go.transform, false);
        // The disc's radius of 2.1 reaches under the rim, whose inner edge is at 0.86 x 2.2, about
        // 1.89. The rim's lift of 0.02 clears the swirl arms, which rise to 0.015.
        disc.transform.localScale = new Vector3(2.1f, 1, 2.1f);
        disc.AddComponent(new MeshRenderer(PortalMesh, Mat("portal", () => new Material(ShaderKind.Unlit, Color.white, "portal"))));
        var rim = new GameObject("Rim") { layer = GameLayers.Effects };
        rim.transform.SetParent(go.transform, false);
        rim.transform.localPosition = new Vector3(0, 0.02f, 0);
        rim.transform.localScale = new Vector3(2.2f, 1, 2.2f);
        rim.AddComponent(new MeshRenderer(FloorRing, Additive("portalRim", BossAccent)));
        var wisps = go.AddComponent<ParticleEmitter>();
        wisps.look = ParticleLook.Glow;
        wisps.shape = EmitShape.Circle;
        wisps.shapeRadius = 2f;
        wisps.loop = true;
        wisps.rate = 30f;
        wisps.maxParticles = 60;
        wisps.startLifetime = 1.2f;
        wisps.startSpeed = 0.4f;
        wisps.startSize = 0.35f;
        wisps.endSizeFactor = 0.1f;
        wisps.startColor = BossAccent.WithAlpha(0.8f);
        wisps.endColor = EnemyLooks.Bruise.WithAlpha(0);
        wisps.gravity = new Vector3(0, 1.4f, 0);
        wisps.worldSpace = true;
        var p = go.AddComponent<DeathPortal>();
        p.disc = disc.transform;
        // Handed over so that DeathPortal can clear and restart the wisps each time the portal is
        // spawned.
        p.emitters = new[] { wisps };
        return go;
    }

    // ---- animation controllers ----

    static AnimatorController? bossController, shadeController;

    /// <summary>The boss: "Idle", "Moving", "WindUp", six swings, "Stomp" (the impact calls
    /// <c>triggerRangedAttack1</c>), "Barrage" (the release calls <c>triggerRangedAttack2</c>), every attack
    /// ending in <c>finishedAttack</c>; "Damage" ending in <c>finishGettingHit</c>, "Block", "Death".</summary>
    public static AnimatorController BossController(float windUp)
    {
        // One controller is built and shared by every boss, so the windUp of the first call fixes
        // the length of the "WindUp" state for all later ones.
        if (bossController != null) return bossController;
        var c = new AnimatorController("ReaperBoss");
        foreach (var f in EnemyKit.Flags) c.AddBool(f);
        c.AddInt(EnemyKit.AttackAnimID);
        var idle = c.AddState("Idle", 1.6f, true);
        var moving = c.AddState("Moving", 1.1f, true);
        var windUpState = c.AddState("WindUp", windUp, false);
        var swings = new AnimState[6];
        // The number after "Swing" is both the attack number that selects the state and the digit
        // ReaperPose reads back from its name, so it has to stay a single digit.
        for (int i = 0; i < 6; i++) swings[i] = c.AddState("Swing" + i, SwingLength, false).AddEvent(1f, "finishedAttack");
        // Event times are fractions of the state's length: the impact at 0.45 of 1.05 s comes
        // about 0.47 s in.
        var stomp = c.AddState("Stomp", StompLength, false).AddEvent(StompImpactAt, "triggerRangedAttack1").AddEvent(1f, "finishedAttack");
        var barrage = c.AddState("Barrage", 0.9f, false).AddEvent(BarrageReleaseAt, "triggerRangedAttack2").AddEvent(1f, "finishedAttack");
        // Longer than the clash's 0.5 s recovery, so a clash never reaches the end-of-hit call.
        var hit = c.AddState("Damage", 0.62f, false).AddEvent(1f, "finishGettingHit");
        var block = c.AddState("Block", 1f, true);
        var death = c.AddState("Death", 1.2f, false);
        c.FromAnyState(moving).When(EnemyKit.IsMoving, true);
        c.FromAnyState(windUpState).When(EnemyKit.IsAboutToAttack, true);
        for (int i = 0; i < 6; i++) c.FromAnyState(swings[i]).When(EnemyKit.IsAttacking, true).When(EnemyKit.AttackAnimID, i);
        // Numbers 0 to 5 are the swings, 6 the stomp and 7 the barrage. The wind-up pose tests for
        // the same 6 and 7, so renumbering here without changing it would announce the wrong
        // attack.
        c.FromAnyState(stomp).When(EnemyKit.IsAttacking, true).When(EnemyKit.AttackAnimID, 6);
        c.FromAnyState(barrage).When(EnemyKit.IsAttacking, true).When(EnemyKit.AttackAnimID, 7);
        c.FromAnyState(hit).When(EnemyKit.IsHit, true);
        c.FromAnyState(block).When(EnemyKit.IsBlocking, true);
        c.FromAnyState(death).When(EnemyKit.IsDead, true);
        var toIdle = c.FromAnyState(idle);
        // Idle asks for every flag to be off, so it cannot compete with a state that one of them
        // calls for.
        foreach (var f in EnemyKit.Flags) toIdle.When(f, false);
        return bossController = c;
    }

    /// <summary>
    /// The lengths are in seconds, the two "At" values fractions of their state. ReaperPose
    /// compares normalizedTime with those same fractions, which keeps the visible slam and release
    /// on the frame of their events.
    /// </summary>
    public const float SwingLength = 0.75f, StompLength = 1.05f, StompImpactAt = 0.45f, BarrageReleaseAt = 0.35f;

    /// <summary>The second reaper: "Idle", "Moving", "Attack" (the swing: <c>randomAttackType</c> as it
    /// starts, <c>finishedAttack</c> at its end), "Damage", "Block", "Death".</summary>
    public static AnimatorController ShadeController()
    {
        if (shadeController != null) return shadeController;
        var c = new AnimatorController("Reaper");
        c.AddBool(EnemyKit.IsMoving).AddBool(EnemyKit.IsAttacking).AddBool(EnemyKit.IsHit).AddBool(EnemyKit.IsBlocking).AddBool(EnemyKit.IsDead);
        var idle = c.AddState("Idle", 1.6f, true);
        var moving = c.AddState("Moving", 1f, true);
        // The event at 0 lets the reaper pick its swing as the state begins; the pose reads that
        // choice through ShadeVariant, since this controller has one attack state and no attack
        // number.
        var attack = c.AddState("Attack", 0.7f, false).AddEvent(0f, "randomAttackType").AddEvent(1f, "finishedAttack");
        var hit = c.AddState("Damage", 0.55f, false);
        var block = c.AddState("Block", 1f, true);
        var death = c.AddState("Death", 1.2f, false);
        c.FromAnyState(moving).When(EnemyKit.IsMoving, true);
        c.FromAnyState(attack).When(EnemyKit.IsAttacking, true);
        c.FromAnyState(hit).When(EnemyKit.IsHit, true);
        c.FromAnyState(block).When(EnemyKit.IsBlocking, true);
        c.FromAnyState(death).When(EnemyKit.IsDead, true);
        return shadeController = c;
    }
}

/// <summary>Places a reaper's parts from its animator: a floating glide, a wind-up that tells the coming
/// attack (the scythe drawn back for a swing, raised high for a stomp with the warning ring filling on the
/// floor, a hand held out for the barrage), six swings, the slam, a recoil, a guard, the fall.</summary>
public sealed class ReaperPose : Behaviour
{
    public Animator? animator;
    public Transform? model, hips, head, armL, armR, scythe;
    public MeshRenderer? edge, stompWarning, stompFill;
    public Color accent;
    public float lift;

    /// <summary>
    /// The joints' built positions. Place adds its offsets to these and not to the current
    /// position, so offsets do not pile up from frame to frame.
    /// </summary>
    Vector3 hipsRest, headRest, armLRest, armRRest, scytheRest;
    bool rested;

    protected override void Start()
    {
        animator ??= gameObject.GetComponentInParent<Animator>();
        Rest();
    }

    /// <summary>
    /// Reads the rest positions once. It has to run before the first Place, or a posed position
    /// would be taken for rest; both Start and ResetPose call it because a reset may come before
    /// Start.
    /// </summary>
    void Rest()
    {
        if (rested) return;
        rested = true;
        hipsRest = hips?.localPosition ?? default; headRest = head?.localPosition ?? default;
        armLRest = armL?.localPosition ?? default; armRRest = armR?.localPosition ?? default;
        scytheRest = scythe?.localPosition ?? default;
    }

    /// <summary>
    /// Puts every joint back to its built place with no turn, the model back to its lift, and hides
    /// the stomp rings. The edge's colour is left to the next LateUpdate.
    /// </summary>
    public void ResetPose()
    {
        Rest();
        Place(hips, hipsRest, 0, 0, 0); Place(head, headRest, 0, 0, 0);
        Place(armL, armLRest, 0, 0, 0); Place(armR, armRRest, 0, 0, 0); Place(scythe, scytheRest, 0, 0, 0);
        if (model != null) model.localPosition = new Vector3(0, lift, 0);
        if (stompWarning != null) stompWarning.enabled = false;
        if (stompFill != null) stompFill.enabled = false;
    }

    /// <summary>
    /// Sets one joint: angles in degrees, offsets in the parent's frame. Arms hang down at rest, so
    /// a pitch of -90 points one forward and -160 nearly overhead. A joint that is missing is
    /// passed over.
    /// </summary>
    void Place(Transform? t, Vector3 rest, float rx, float ry, float rz, float dx = 0, float dy = 0, float dz = 0)
    {
        if (t == null) return;
        // Taken by reference so that Keep below writes into the array; a copy would forget
        // everything when the method returns.
        ref var memo = ref MemoOf(t);
        if (memo.Holds(t, rest, rx, ry, rz, dx, dy, dz)) return;
        // The rotation and the position are judged apart: when only the bob moves the hips, the
        // Euler work is skipped and just the position is written.
        if (!memo.HoldsTurn(t, rx, ry, rz)) t.localRotation = Mathx.Euler(rx, ry, rz);
        t.localPosition = rest + new Vector3(dx, dy, dz);
        // Must follow both writes, since Keep reads back what the transform now holds.
        memo.Keep(t, rest, rx, ry, rz, dx, dy, dz);
    }

    // One memo per posed joint (see PoseMemo), the last shared by any other transform (a memo only ever
    // skips a write that would change nothing, whichever transform it was kept from).
    readonly PoseMemo[] memos = new PoseMemo[7];
    ref PoseMemo MemoOf(Transform t)
    {
        if (ReferenceEquals(t, model)) return ref memos[0];
        if (ReferenceEquals(t, hips)) return ref memos[1];
        if (ReferenceEquals(t, head)) return ref memos[2];
        if (ReferenceEquals(t, armL)) return ref memos[3];
        if (ReferenceEquals(t, armR)) return ref memos[4];
        if (ReferenceEquals(t, scythe)) return ref memos[5];
        return ref memos[6];
    }


    static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    /// <summary>
    /// Fast at first, then slowing: 0.5 gives 0.75. The clamp comes first because past 1 the curve
    /// would turn back down (2 would give 0).
    /// </summary>
    static float EaseOut(float v) { v = Clamp01(v); return 1 - (1 - v) * (1 - v); }

    /// <summary>
    /// Runs after the frame's updates and rests on Start having read the rest positions. Each case
    /// places all five joints, because a joint left out would keep the angles of the state before.
    /// </summary>
    protected override void LateUpdate()
    {
        if (!EnemyPose.Enabled || animator == null) return;
        var state = animator.currentStateName;
        float ts = animator.timeInState, t = animator.normalizedTime;
        int id = animator.GetInteger(EnemyKit.AttackAnimID);
        // Cases that do not set these leave them at 0, which hides the stomp rings and returns the
        // edge to its plain accent.
        float glow = 0, warn = 0, fill = 0;
        // Driven by the global clock and not the state's, so the hover carries on without a jump
        // when the state changes. It moves 0.06 either way, about once in 2.9 seconds.
        float bob = MathF.Sin(Time.time * 2.2f) * 0.06f;
        switch (state)
        {
            case "Moving":
            {
                float s = MathF.Sin(ts * 1.8f * MathF.Tau);
                Place(hips, hipsRest, 12, 0, s * 3, 0, bob);
                Place(armL, armLRest, -20 + 6 * s, 0, -10);
                Place(armR, armRRest, -25 - 6 * s, 0, 10);
                Place(scythe, scytheRest, 20, 0, 0);
                Place(head, headRest, -6, 0, 0);
                break;
            }
            case "WindUp":
            {
                // The 1.3 brings k to 1 at about 77% of the state, so the full pose is held for
                // the rest as a clear tell. The tremble grows with k to 2 degrees.
                float k = EaseOut(t * 1.3f), shiver = MathF.Sin(ts * 60f) * 2f * k;
                if (id == 6)
                {
                    // Both hands raise the scythe overhead; the ring on the floor shows where the stomp reaches.
                    Place(hips, hipsRest, -14 * k, 0, 0, 0, bob + 0.25f * k);
                    Place(armL, armLRest, -160 * k + shiver, 0, 20 * k);
                    Place(armR, armRRest, -160 * k + shiver, 0, -20 * k);
                    Place(scythe, scytheRest, 0, 0, -90 * k);
                    warn = 0.35f + 0.4f * k; fill = 0.12f * k;
                }
                else if (id == 7)
                {
                    Place(hips, hipsRest, -8 * k, 20 * k, 0, 0, bob + 0.15f * k);
                    Place(armL, armLRest, -95 * k + shiver, 0, -10 * k);
                    Place(armR, armRRest, -30 * k, 0, 25 * k);
                    Place(scythe, scytheRest, 0, 0, 0);
                }
                else
                {
                    // Ends near the start of the first sweep (hips at -50, scythe rolled 30), so
                    // that swing follows on with hardly a jump.
                    Place(hips, hipsRest, -10 * k, -50 * k, 0, 0, bob);
                    Place(armL, armLRest, -60 * k, 0, -20 * k);
                    Place(armR, armRRest, -110 * k + shiver, -40 * k, 40 * k);
                    Place(scythe, scytheRest, 0, 0, 30 * k);
                }
                Place(head, headRest, -8 * k, 0, 0);
                glow = 0.35f + 0.65f * k;
                break;
            }
            case "Stomp":
            {
                // Falls from 1 to 0 as the impact nears; halfway there it is already 0.25. The
                // arms come down from -200 to -40, where the landed pose holds them, while the
                // hips and scythe snap over at the impact.
                float up = 1 - EaseOut(t / ReaperArt.StompImpactAt);
                bool landed = t >= ReaperArt.StompImpactAt;
                Place(hips, hipsRest, landed ? 24 : -14 * up, 0, 0, 0, bob + (landed ? -0.25f : 0.25f * up));
                Place(armL, armLRest, landed ? -40 : -160 * up - 40, 0, 20 * up);
                Place(armR, armRRest, landed ? -40 : -160 * up - 40, 0, -20 * up);
                Place(scythe, scytheRest, landed ? 70 : 0, 0, landed ? 0 : -90 * up);
                Place(head, headRest, landed ? 20 : -8, 0, 0);
                // Carries on brighter from the wind-up's ring and fills up to 0.5. Once landed
                // both stay 0, so the warning vanishes on the frame of the impact.
                if (!landed) { warn = 0.9f; fill = 0.15f + 0.35f * (1 - up); }
                glow = 1;
                break;
            }
            case "Barrage":
            {
                // The arm is fully out at the release and stays there, with the pulse still
                // shaking it.
                float k = EaseOut(t / ReaperArt.BarrageReleaseAt);
                float pulse = MathF.Sin(ts * 30f) * 3f;
                Place(hips, hipsRest, 6 * k, 20, 0, 0, bob + 0.15f);
                Place(armL, armLRest, -95 - 10 * k + pulse, 0, -10);
                Place(armR, armRRest, -30, 0, 25);
                Place(scythe, scytheRest, 0, 0, 0);
                Place(head, headRest, 6, 0, 0);
                glow = 1;
                break;
            }
            case "Attack":
            case "Swing0": case "Swing1": case "Swing2": case "Swing3": case "Swing4": case "Swing5":
            {
                // The sixth character is the swing's digit: "Swing3" gives 3. The shade's one
                // "Attack" state takes its number from the reaper itself.
                int v = state == "Attack" ? ShadeVariant() : state[5] - '0';
                // Timed in seconds, not as a share of the state: the cut is done in 0.18 s and its
                // last pose is held until the state ends.
                Swing(v, EaseOut(ts / 0.18f), bob);
                glow = 1;
                break;
            }
            case "Damage":
            {
                // Strongest on the first frame and easing back to rest: halfway through, r is
                // 0.25. Without the clamp the square would make the recoil grow again past the
                // state's end.
                float r = 1 - Clamp01(t);
                r *= r;
                Place(hips, hipsRest, -26 * r, 14 * r, 0, 0, bob, -0.2f * r);
                Place(armL, armLRest, -30 * r, 0, -50 * r);
                Place(armR, armRRest, -20 * r, 0, 50 * r);
                Place(scythe, scytheRest, -20 * r, 0, 0);
                Place(head, headRest, -28 * r, 0, 12 * r);
                break;
            }
            case "Block":
            {
                float shiver = MathF.Sin(ts * 40f) * 1.5f;
                Place(hips, hipsRest, 8, 0, 0, 0, bob - 0.1f);
                Place(armL, armLRest, -80 + shiver, 0, -40);
                Place(armR, armRRest, -80 - shiver, 0, 40);
                Place(scythe, scytheRest, 0, 0, -80);
                Place(head, headRest, 10, 0, 0);
                glow = 0.3f;
                break;
            }
            case "Death":
            {
                // No bob here, so after 0.8 s the values stop changing and Place can skip every
                // joint of the body.
                float k = Clamp01(ts / 0.8f);
                Place(hips, hipsRest, -30 * k, 0, 10 * k, 0, -0.3f * k);
                Place(armL, armLRest, -150 * k, 0, -30 * k);
                Place(armR, armRRest, -150 * k, 0, 30 * k);
                Place(scythe, scytheRest, 0, 0, 60 * k);
                Place(head, headRest, -40 * k, 0, 0);
                break;
            }
            // "Idle" and any state name without a case of its own.
            default:
            {
                float b = MathF.Sin(ts * 0.6f * MathF.Tau);
                Place(hips, hipsRest, 4, 0, 0, 0, bob);
                Place(armL, armLRest, -14 + b * 3, 0, -10);
                Place(armR, armRRest, -20 + b * 3, 0, 10);
                Place(scythe, scytheRest, 0, 0, 0);
                Place(head, headRest, b * 3, 0, 0);
                break;
            }
        }
        if (edge != null)
        {
            var m = edge.material;
            // While the edge wears a dissolve material its colour and emission are left alone, so
            // this does not paint over that effect.
            if (m != null && m.shader != ShaderKind.Dissolve)
            {
                m.color = Color.Lerp(accent, EnemyLooks.DangerHot, glow);
                m.emission = 0.6f + 0.4f * glow;
            }
        }
        if (stompWarning != null)
        {
            stompWarning.enabled = warn > 0;
            // The flicker multiplies the strength by 0.6 to 1, about four times a second; a warn
            // of 0.9 swings between 0.54 and 0.9.
            if (warn > 0) { var m = stompWarning.material; if (m != null) m.color = EnemyLooks.DangerHot.WithAlpha(warn * (0.8f + 0.2f * MathF.Sin(ts * 25f))); }
        }
        if (stompFill != null)
        {
            stompFill.enabled = fill > 0;
            if (fill > 0) { var m = stompFill.material; if (m != null) m.color = EnemyLooks.DangerWarm.WithAlpha(fill); }
        }
    }

    Boss1Reaper? shade;
    int ShadeVariant()
    {
        // Looked up at the first "Attack" and kept; while none is found it is sought again on each
        // call and variant 0 is used.
        shade ??= gameObject.GetComponentInParent<Boss1Reaper>();
        return shade?.attackType ?? 0;
    }

    /// <summary>The six swings: two sweeps, an overhead chop, a spin, a rising cut and a thrust.</summary>
    void Swing(int v, float k, float bob)
    {
        // k runs from 0 to 1. Each case places the hips, right arm and scythe; the left arm and
        // head are the same for all and follow the switch.
        switch (v)
        {
            case 0:
                Place(hips, hipsRest, 10 * k, -50 + 110 * k, 0, 0, bob);
                Place(armR, armRRest, -95, -40 + 80 * k, 40); Place(scythe, scytheRest, 0, 0, 30 - 40 * k);
                break;
            case 1:
                Place(hips, hipsRest, 10 * k, 60 - 110 * k, 0, 0, bob);
                Place(armR, armRRest, -95, 40 - 80 * k, 30); Place(scythe, scytheRest, 0, 0, -10 + 40 * k);
                break;
            case 2:
                Place(hips, hipsRest, -14 + 40 * k, 0, 0, 0, bob);
                Place(armR, armRRest, -170 + 120 * k, 0, 10); Place(scythe, scytheRest, 40 * k, 0, 0);
                break;
            case 3:
                // A full turn: -30 to 330 degrees is the same facing, so the spin ends the way it
                // began.
                Place(hips, hipsRest, 6, -30 + 360 * k, 0, 0, bob);
                Place(armR, armRRest, -90, 0, 50); Place(scythe, scytheRest, 0, 0, 20);
                break;
            case 4:
                Place(hips, hipsRest, 18 - 36 * k, -20 * k, 0, 0, bob);
                Place(armR, armRRest, -20 - 130 * k, 0, 20); Place(scythe, scytheRest, -30 * k, 0, 0);
                break;
            // Variant 5, and any number outside 0 to 4. The hips move 0.25 forward and the arm
            // another 0.35 in the hips' frame, which makes the thrust.
            default:
                Place(hips, hipsRest, 20 * k, 0, 0, 0, bob, 0.25f * k);
                Place(armR, armRRest, -90, 0, 5, 0, 0, 0.35f * k); Place(scythe, scytheRest, 80, 0, 0);
                break;
        }
        Place(armL, armLRest, -50 * k, 0, -30);
        Place(head, headRest, 8, 0, 0);
    }
}

/// <summary>The stomp's ring: it races out to the stomp's radius and fades, then goes back to the pool.</summary>
public sealed class StompRing : Behaviour, IPoolable
{
    public Transform? ring;
    public MeshRenderer? ringRenderer;
    public float radius = 4f;
    /// <summary>
    /// Time for the ring to reach its radius. It is divided by in Apply, so it has to be above
    /// zero.
    /// </summary>
    public float duration = 0.45f;
    float age;

    public void OnSpawned()
    {
        age = 0;
        // Sets the small, opaque ring at once, so a reused object does not show the size and fade
        // of its last run.
        Apply();
        gameObject.GetComponentsInChildren(emitters, true);
        // Cleared before playing, so particles left from the last use do not appear in the new
        // stomp.
        for (int i = 0; i < emitters.Count; i++) { emitters[i].Clear(); emitters[i].time = 0; emitters[i].Play(); }
        emitters.Clear();
    }

    /// <summary>
    /// One list for all rings, to spare an allocation per stomp. It is filled and emptied within a
    /// single OnSpawned, so nothing may rely on it between calls.
    /// </summary>
    static readonly List<ParticleEmitter> emitters = new(8);

    protected override void Update()
    {
        age += Time.deltaTime;
        Apply();
        // With the default duration this comes at 1.05 s, after the ring has faded out at 0.85 s
        // and when the dust's 0.15 s of emission and 0.9 s of life are over.
        if (age >= duration + 0.6f) ObjectPool.Return(gameObject);
    }

    void Apply()
    {
        float k = Math.Min(1f, age / duration);
        // Starts at 0.4 and slows as it nears the radius: for a radius of 4, halfway through the
        // time gives 0.4 + 3.6 x 0.75 = 3.1.
        float r = 0.4f + (radius - 0.4f) * (1 - (1 - k) * (1 - k));
        if (ring != null) ring.localScale = new Vector3(r, 1, r);
        var m = ringRenderer?.material;
        // Fades over 0.4 s longer than the growth, so the ring is still about half visible at full
        // size; the floor of 0 keeps alpha from going negative afterwards.
        if (m != null) m.color = EnemyLooks.DangerWarm.WithAlpha(Math.Max(0f, 1f - age / (duration + 0.4f)));
    }
}

/// <summary>The death portal: it opens with a quick grow on the floor and turns while it lasts.</summary>
public sealed class DeathPortal : Behaviour, IPoolable
{
    public Transform? disc;
    public ParticleEmitter[] emitters = Array.Empty<ParticleEmitter>();
    float age;

    public void OnSpawned()
    {
        age = 0;
        // Small but not zero, because a zero scale flattens the transform and cannot be inverted.
        transform.localScale = new Vector3(0.01f);
        for (int i = 0; i < emitters.Length; i++) { emitters[i].Clear(); emitters[i].Play(); }
    }

    protected override void Update()
    {
        age += Time.deltaTime;
        // The whole portal grows, disc, rim and wisps together: 0.2 s in, the scale is 0.5.
        if (age < 0.4f) transform.localScale = new Vector3(MathF.Max(0.01f, age / 0.4f));
        // The angle is worked out from the age and not added up, at 90 degrees a second, so each
        // spawn starts from the same heading. Only the disc turns.
        if (disc != null) disc.localRotation = Mathx.Euler(0, age * 90f, 0);
    }
}
