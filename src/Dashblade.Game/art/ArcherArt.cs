using System.Numerics;
using Dashblade.Engine.Animation;
using Dashblade.Engine.Audio;
using Dashblade.Engine.Core;
using Dashblade.Engine.Particles;
using Dashblade.Engine.Physics;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Enemies;
using Dashblade.Game.Platform;
using static Dashblade.Game.Art.LookParts;

namespace Dashblade.Game.Art;

/// <summary>The archer's look: a hooded ash-grey bowman with a quiver of teal-tipped arrows and a short
/// bow held flat, so that from above the bow is a clear arc and the draw a string pulled back to the chest.
/// While the draw is held a faint line runs along the floor where the arrow will fly.</summary>
public static class ArcherArt
{
    public static readonly Color Accent = Color.Hex("#2EE6B8");
    static readonly Color Cloak = Color.Hex("#A09A8E"), CloakDark = Color.Hex("#6E6A64"), Leather = Color.Hex("#6B4A30"),
        Skin = EnemyLooks.BoneDark, StringCol = Color.Hex("#E8E0C8");

    /// <summary>Normalised time of the draw clip at which the pose is full and the hold begins.</summary>
    public const float HoldAt = 0.55f;
    /// <summary>Length of the draw clip (draw, release and follow-through) at speed 1.</summary>
    public const float DrawClipLength = 0.95f;

    public static Mesh Torso => Cached("archer.torso", b => b
        .Cylinder(0.22f, 0.3f, 0.66f, 6, Cloak, P(0, -0.02f, 0))                    // tunic
        .Cylinder(0.34f, 0.2f, 0.22f, 6, CloakDark, P(0, 0.5f, 0))                  // mantle
        .Box(new Vector3(0.46f, 0.1f, 0.3f), Leather, P(0, 0.06f, 0))              // belt
        .Box(new Vector3(0.08f, 0.7f, 0.06f), Leather, PR(0, 0.32f, 0.2f, 0, 0, 38)) // baldric
        .Cylinder(0.1f, 0.11f, 0.62f, 6, Leather, PR(0.1f, 0.28f, -0.26f, -14, 0, -20)) // quiver
        .Box(new Vector3(0.05f, 0.16f, 0.05f), StringCol, PR(0.2f, 0.92f, -0.36f, -14, 0, -24)) // fletchings
        .Box(new Vector3(0.05f, 0.14f, 0.05f), StringCol, PR(0.12f, 0.94f, -0.32f, -10, 0, -18))
        .Box(new Vector3(0.05f, 0.15f, 0.05f), StringCol, PR(0.26f, 0.88f, -0.28f, -18, 0, -26))
        .Box(new Vector3(0.36f, 0.4f, 0.06f), CloakDark, PR(0, -0.36f, -0.16f, -8, 0, 0))); // coat tail

    /// <summary>A tall pointed hood over a bone mask: a spike from above, unlike the skeleton's wide hat.</summary>
    public static Mesh Head => Cached("archer.head", b => b
        .Sphere(0.18f, 4, 6, Skin, PS(0, 0.18f, 0.03f, 1, 1.05f, 1))
        .Cylinder(0.27f, 0.02f, 0.6f, 6, CloakDark, PR(0, 0.12f, -0.06f, -16, 0, 0))
        .Box(new Vector3(0.22f, 0.06f, 0.12f), Accent, P(0, 0.05f, 0.12f)));          // scarf band

    public static Mesh Eyes => Cached("archer.eyes", b => b
        .Box(new Vector3(0.05f, 0.035f, 0.03f), Accent, P(-0.06f, 0.2f, 0.19f))
        .Box(new Vector3(0.05f, 0.035f, 0.03f), Accent, P(0.06f, 0.2f, 0.19f)));

    public static Mesh Arm => Cached("archer.arm", b => b
        .Cylinder(0.07f, 0.055f, 0.6f, 5, Cloak, P(0, -0.6f, 0))
        .Box(new Vector3(0.12f, 0.16f, 0.12f), Leather, P(0, -0.5f, 0)));             // bracer

    public static Mesh Leg => Cached("archer.leg", b => b
        .Cylinder(0.07f, 0.08f, 0.84f, 5, CloakDark, P(0, -0.84f, 0))
        .Box(new Vector3(0.13f, 0.07f, 0.24f), Leather, P(0, -0.85f, 0.05f)));

    /// <summary>The bow in the hand's frame: the arm points down its length (−y), so the limbs run along x
    /// and the bow's belly bulges along −y; held forward, that is a flat arc ahead of the archer.</summary>
    public static Mesh Bow
    {
        get
        {
            return Cached("archer.bow", b =>
            {
                const int seg = 6;
                for (int i = 0; i < seg; i++)
                {
                    float a0 = -60f + 120f * i / seg, a1 = -60f + 120f * (i + 1) / seg;
                    var p0 = ArcPoint(a0); var p1 = ArcPoint(a1);
                    var mid = (p0 + p1) * 0.5f;
                    float len = Vector3.Distance(p0, p1);
                    float yaw = MathF.Atan2(p1.X - p0.X, p1.Y - p0.Y) * 180f / MathF.PI;
                    b.Box(new Vector3(0.07f, len + 0.02f, 0.05f), i == 0 || i == seg - 1 ? Accent : Leather, PR(mid.X, mid.Y, mid.Z, 0, 0, -yaw));
                }
                b.Box(new Vector3(0.09f, 0.12f, 0.09f), CloakDark, P(0, 0, 0));        // grip
                return b;
            });
        }
    }

    static Vector3 ArcPoint(float deg)
    {
        float r = 0.62f, a = deg * MathF.PI / 180f;
        return new Vector3(r * MathF.Sin(a), -(r * MathF.Cos(a) - r) - 0.02f, 0);
    }

    /// <summary>The string as a V from the limb tips (x ±0.537, y +0.29) to a nock point one unit back (+y);
    /// the pose scales y to draw it (0.02 is slack).</summary>
    public static Mesh BowString
    {
        get
        {
            return Cached("archer.string", b =>
            {
                var tipL = ArcPoint(-60); var tipR = ArcPoint(60);
                var nock = new Vector3(0, tipL.Y + 1f, 0);
                foreach (var tip in new[] { tipL, tipR })
                {
                    var mid = (tip + nock) * 0.5f;
                    float len = Vector3.Distance(tip, nock);
                    float yaw = MathF.Atan2(nock.X - tip.X, nock.Y - tip.Y) * 180f / MathF.PI;
                    b.Box(new Vector3(0.02f, len, 0.02f), StringCol, PR(mid.X, mid.Y, mid.Z, 0, 0, -yaw));
                }
                return b;
            });
        }
    }

    /// <summary>The nocked arrow in the hand's frame, pointing out of the bow (−y), head glowing.</summary>
    public static Mesh NockedArrow => Cached("archer.nocked", b => b
        .Box(new Vector3(0.025f, 0.9f, 0.025f), Leather, P(0, 0.1f, 0))
        .Box(new Vector3(0.06f, 0.12f, 0.015f), StringCol, P(0, 0.5f, 0)));

    public static Mesh NockedHead => Cached("archer.nockedHead", b => b
        .Cylinder(0.06f, 0f, 0.16f, 4, Accent, PR(0, -0.35f, 0, 180, 0, 0)));

    /// <summary>A flying arrow. The shooter turns it to (0, yaw + 95, 4.2): the mesh is built pointing 95
    /// degrees anticlockwise of forward so that turn lines it up with the flight, the 4.2 dipping its nose.</summary>
    public static Mesh FlyingArrow => Cached("archer.arrow", b =>
    {
        var straight = new MeshBuilder()
            .Box(new Vector3(0.05f, 0.05f, 1.0f), Leather, P(0, 0, -0.1f))
            .Box(new Vector3(0.015f, 0.14f, 0.22f), StringCol, P(0, 0, -0.52f))
            .Box(new Vector3(0.14f, 0.015f, 0.22f), StringCol, P(0, 0, -0.52f));
        return b.Append(straight, PR(0, 0, 0, 0, -95f, 0));
    });

    public static Mesh FlyingArrowHead => Cached("archer.arrowHead", b => b.Append(new MeshBuilder()
        .Cylinder(0.09f, 0f, 0.26f, 4, Color.white, PR(0, 0, 0.4f, 90, 0, 0)), PR(0, 0, 0, 0, -95f, 0)));

    /// <summary>A thin strip on the floor ahead of the archer, 1 unit long along +z (scaled to the range).</summary>
    public static Mesh AimLine => Cached("archer.aim", b => b.Plane(0.16f, 1f, Color.white, P(0, 0, 0.5f)));

    public static Material BodyMaterial => EnemyLooks.Body("archer");
    public static Material GlowMaterial => EnemyLooks.Glow("archer", Accent);
    static Material AimMaterial => Mat("aim", () => new Material(ShaderKind.Additive, EnemyLooks.DangerHot.WithAlpha(0f), "archer aim") { transparent = true });
    static Material ArrowHeadMaterial => Mat("head", () => new Material(ShaderKind.Unlit, EnemyLooks.DangerWarm, "arrow head") { emission = 1f });

    // ---- the rig ----

    public sealed class Built
    {
        public GameObject model = null!;
        public ArcherPose pose = null!;
        public ParticleEmitter glow = null!;
        public GameObject spawnPoint = null!;
    }

    public static Built BuildRig(GameObject root)
    {
        var body = BodyMaterial;
        var glowMat = GlowMaterial;
        var model = Part("Model", root.transform, Vector3.Zero, null, null);
        var hips = Part("Hips", model.transform, new Vector3(0, 0.88f, 0), null, null);
        Part("Torso", hips.transform, Vector3.Zero, Torso, body);
        var head = Part("Head", hips.transform, new Vector3(0, 0.7f, 0), Head, body);
        Part("Eyes", head.transform, Vector3.Zero, Eyes, glowMat);
        var armL = Part("ArmL", hips.transform, new Vector3(-0.3f, 0.58f, 0), Arm, body);
        var armR = Part("ArmR", hips.transform, new Vector3(0.3f, 0.58f, 0), Arm, body);
        var legL = Part("LegL", hips.transform, new Vector3(-0.12f, 0, 0), Leg, body);
        var legR = Part("LegR", hips.transform, new Vector3(0.12f, 0, 0), Leg, body);
        var bow = Part("Bow", armL.transform, new Vector3(0, -0.62f, 0.02f), Bow, body, GameLayers.EnemyWeapon);
        var str = Part("String", bow.transform, Vector3.Zero, BowString, body, GameLayers.EnemyWeapon);
        var nocked = Part("NockedArrow", bow.transform, Vector3.Zero, NockedArrow, body, GameLayers.EnemyWeapon);
        var nockHead = Part("NockedHead", nocked.transform, Vector3.Zero, NockedHead, glowMat, GameLayers.EnemyWeapon);
        var aim = Part("AimLine", root.transform, new Vector3(0, 0.04f, 0.6f), AimLine, AimMaterial, GameLayers.Effects);
        var aimRenderer = aim.GetComponent<MeshRenderer>()!;
        aimRenderer.material = new Material(AimMaterial);
        aimRenderer.enabled = false;

        var pose = model.AddComponent<ArcherPose>();
        pose.hips = hips.transform; pose.head = head.transform;
        pose.armL = armL.transform; pose.armR = armR.transform;
        pose.legL = legL.transform; pose.legR = legR.transform;
        pose.bowString = str.transform; pose.nockedArrow = nocked.transform;
        pose.aimLine = aimRenderer;
        pose.nockedRenderers.Add(nocked.GetComponent<MeshRenderer>()!);
        pose.nockedRenderers.Add(nockHead.GetComponent<MeshRenderer>()!);

        // Shots leave from in front of the chest at the arrow's height.
        var spawn = Part("ProjectileSpawnPoint", root.transform, new Vector3(0.1f, 1.55f, 0.9f), null, null);
        var glow = NockGlow(nockHead.transform);
        return new Built { model = model, pose = pose, glow = glow, spawnPoint = spawn };
    }

    /// <summary>Hot sparks off the drawn arrow's head while the draw is held.</summary>
    static ParticleEmitter NockGlow(Transform head)
    {
        var go = new GameObject("WeaponGlow") { layer = GameLayers.Effects };
        go.transform.SetParent(head, false);
        go.transform.localPosition = new Vector3(0, -0.42f, 0);
        var ps = go.AddComponent<ParticleEmitter>();
        ps.look = ParticleLook.Glow;
        ps.shape = EmitShape.Sphere;
        ps.shapeRadius = 0.12f;
        ps.loop = true;
        ps.rate = 40f;
        ps.maxParticles = 32;
        ps.startLifetime = 0.3f;
        ps.startLifetimeRandom = 0.1f;
        ps.startSpeed = 0.4f;
        ps.startSize = 0.3f;
        ps.startSizeRandom = 0.1f;
        ps.endSizeFactor = 0.2f;
        ps.startColor = EnemyLooks.DangerHot;
        ps.endColor = EnemyLooks.DangerWarm.WithAlpha(0);
        ps.gravity = new Vector3(0, 1.2f, 0);
        ps.worldSpace = true;
        return ps;
    }

    // ---- the arrow template ----

    /// <summary>The flying arrow: shaft and fletching, a hot head with a short streak behind it, a trigger
    /// the size of the head, and a body without drag (it flies straight).</summary>
    public static GameObject BuildArrow(AudioClip impact, AudioClip impactNoFlesh)
    {
        var go = new GameObject("Arrow") { tag = Tags.Particle, layer = GameLayers.Effects };
        go.AddComponent(new MeshRenderer(FlyingArrow, BodyMaterial));
        var head = new GameObject("Head") { layer = GameLayers.Effects };
        head.transform.SetParent(go.transform, false);
        head.AddComponent(new MeshRenderer(FlyingArrowHead, ArrowHeadMaterial));
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.freezeRotation = false;
        body.drag = 0;
        var c = go.AddComponent<SphereCollider>();
        c.isTrigger = true;
        c.radius = 0.3f;
        var trail = new GameObject("Trail") { layer = GameLayers.Effects };
        trail.transform.SetParent(go.transform, false);
        var ps = trail.AddComponent<ParticleEmitter>();
        ps.look = ParticleLook.Glow;
        ps.shape = EmitShape.Point;
        ps.loop = true;
        ps.rate = 50f;
        ps.maxParticles = 24;
        ps.startLifetime = 0.22f;
        ps.startSpeed = 0.1f;
        ps.startSize = 0.26f;
        ps.endSizeFactor = 0.1f;
        ps.startColor = EnemyLooks.DangerWarm.WithAlpha(0.8f);
        ps.endColor = EnemyLooks.DangerHot.WithAlpha(0);
        ps.worldSpace = true;
        var shot = go.AddComponent<RangedProjectile>();
        shot.speed = 15f;
        shot.cruisingHeight = 1.5f;
        shot.arrowImpact = impact;
        shot.arrowImpactNoFlesh = impactNoFlesh;
        return go;
    }

    // ---- the animation controller ----

    static AnimatorController? controller;

    /// <summary>"Idle", "Moving", "AboutToAttack" (draw, hold and release in one clip), "Damage" and
    /// "Death", entered from any state by the four flags.</summary>
    public static AnimatorController Controller(float stride, float damage)
    {
        if (controller != null) return controller;
        var c = new AnimatorController("Archer");
        c.AddBool(EnemyKit.IsMoving).AddBool(EnemyKit.IsAboutToAttack).AddBool(EnemyKit.IsHit).AddBool(EnemyKit.IsDead);
        var idle = c.AddState("Idle", 1.5f, true);
        var moving = c.AddState("Moving", stride, true);
        var draw = c.AddState("AboutToAttack", DrawClipLength, false);
        var hit = c.AddState("Damage", damage, false);
        var death = c.AddState("Death", 1f, false);
        c.FromAnyState(moving).When(EnemyKit.IsMoving, true);
        c.FromAnyState(draw).When(EnemyKit.IsAboutToAttack, true);
        c.FromAnyState(hit).When(EnemyKit.IsHit, true);
        c.FromAnyState(death).When(EnemyKit.IsDead, true);
        c.FromAnyState(idle).When(EnemyKit.IsMoving, false).When(EnemyKit.IsAboutToAttack, false).When(EnemyKit.IsHit, false).When(EnemyKit.IsDead, false);
        return controller = c;
    }
}

/// <summary>Places the archer's parts from its animator: a walk with the bow low, the draw (bow arm out,
/// string hand back to the chest) frozen at the hold with the aim line lit on the floor, the snap of the
/// release, a recoil, a fall.</summary>
public sealed class ArcherPose : Behaviour
{
    public Animator? animator;
    public Transform? hips, head, armL, armR, legL, legR, bowString, nockedArrow;
    public MeshRenderer? aimLine;
    public readonly List<MeshRenderer> nockedRenderers = new();
    /// <summary>How far the aim line reaches (the archer's range, give or take).</summary>
    public float aimLength = 9f;

    Vector3 hipsRest, headRest, armLRest, armRRest, legLRest, legRRest;
    bool rested, settled;
    string lastState = "";

    protected override void Start()
    {
        animator ??= gameObject.GetComponentInParent<Animator>();
        Rest();
    }

    void Rest()
    {
        if (rested) return;
        rested = true;
        hipsRest = hips?.localPosition ?? default; headRest = head?.localPosition ?? default;
        armLRest = armL?.localPosition ?? default; armRRest = armR?.localPosition ?? default;
        legLRest = legL?.localPosition ?? default; legRRest = legR?.localPosition ?? default;
    }

    public void ResetPose()
    {
        Rest();
        settled = false;
        lastState = "";
        Place(hips, hipsRest, 0, 0, 0); Place(head, headRest, 0, 0, 0);
        Place(armL, armLRest, 0, 0, 0); Place(armR, armRRest, 0, 0, 0);
        Place(legL, legLRest, 0, 0, 0); Place(legR, legRRest, 0, 0, 0);
        Draw(0, true);
        if (aimLine != null) aimLine.enabled = false;
    }

    void Place(Transform? t, Vector3 rest, float rx, float ry, float rz, float dx = 0, float dy = 0, float dz = 0)
    {
        if (t == null) return;
        ref var memo = ref MemoOf(t);
        if (memo.Holds(t, rest, rx, ry, rz, dx, dy, dz)) return;
        if (!memo.HoldsTurn(t, rx, ry, rz)) t.localRotation = Mathx.Euler(rx, ry, rz);
        t.localPosition = rest + new Vector3(dx, dy, dz);
        memo.Keep(t, rest, rx, ry, rz, dx, dy, dz);
    }

    // One memo per posed joint (see PoseMemo), the last shared by any other transform (a memo only ever
    // skips a write that would change nothing, whichever transform it was kept from).
    readonly PoseMemo[] memos = new PoseMemo[9];
    ref PoseMemo MemoOf(Transform t)
    {
        if (ReferenceEquals(t, hips)) return ref memos[0];
        if (ReferenceEquals(t, head)) return ref memos[1];
        if (ReferenceEquals(t, armL)) return ref memos[2];
        if (ReferenceEquals(t, armR)) return ref memos[3];
        if (ReferenceEquals(t, legL)) return ref memos[4];
        if (ReferenceEquals(t, legR)) return ref memos[5];
        if (ReferenceEquals(t, bowString)) return ref memos[6];
        if (ReferenceEquals(t, nockedArrow)) return ref memos[7];
        return ref memos[8];
    }


    /// <summary>The string drawn by k (0 slack .. 1 full) and the nocked arrow shown or not.</summary>
    void Draw(float k, bool arrowShown)
    {
        if (bowString != null) bowString.localScale = new Vector3(1, 0.02f + 0.5f * k, 1);
        if (nockedArrow != null) nockedArrow.localPosition = new Vector3(0, 0.5f * k - 0.1f, 0);
        for (int i = 0; i < nockedRenderers.Count; i++) nockedRenderers[i].enabled = arrowShown;
    }

    static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    static float EaseOut(float v) { v = Clamp01(v); return 1 - (1 - v) * (1 - v); }

    protected override void LateUpdate()
    {
        if (!EnemyPose.Enabled || animator == null) return;
        var state = animator.currentStateName;
        if (!ReferenceEquals(state, lastState)) { settled = false; lastState = state; }
        else if (settled) return;
        float ts = animator.timeInState, t = animator.normalizedTime;
        bool aim = false;
        float aimGlow = 0;
        switch (state)
        {
            case "Moving":
            {
                float s = MathF.Sin(ts * 1.7f * MathF.Tau);
                Place(hips, hipsRest, 6, 0, 0, 0, MathF.Abs(s) * 0.05f);
                Place(legL, legLRest, 30 * s, 0, 0); Place(legR, legRRest, -30 * s, 0, 0);
                Place(armL, armLRest, -30 - 10 * s, 0, -8);
                Place(armR, armRRest, 18 * s, 0, 6);
                Place(head, headRest, -4, 0, 0);
                Draw(0, true);
                break;
            }
            case "AboutToAttack":
            {
                float k = EaseOut(t / ArcherArt.HoldAt);
                float release = Clamp01((t - ArcherArt.HoldAt) / 0.08f);
                bool loosed = t > ArcherArt.HoldAt + 0.01f;
                float pull = loosed ? 1 - release : k;
                float shiver = t >= ArcherArt.HoldAt - 0.02f && !loosed ? MathF.Sin(ts * 60f) * 1.2f : 0;
                Place(hips, hipsRest, -4 * k, -28 * k, 0);
                Place(armL, armLRest, -92 * k + shiver, 28 * k, 0);
                // The string hand comes back to the chest, then flicks open at the release.
                Place(armR, armRRest, -88 * k - (loosed ? 20 * release : 0), -20 * k, 10 * k, -0.2f * k, 0, -0.45f * pull);
                Place(legL, legLRest, -18 * k, 0, 0); Place(legR, legRRest, 18 * k, 0, 0);
                Place(head, headRest, 0, 26 * k, 0);
                Draw(pull, !loosed);
                aim = !loosed && t >= ArcherArt.HoldAt * 0.7f;
                aimGlow = aim ? Clamp01((t - ArcherArt.HoldAt * 0.7f) / (ArcherArt.HoldAt * 0.3f)) * (0.55f + 0.25f * MathF.Sin(ts * 22f)) : 0;
                break;
            }
            case "Damage":
            {
                float r = 1 - Clamp01(t);
                r *= r;
                Place(hips, hipsRest, -28 * r, 12 * r, 0, 0, -0.05f * r, -0.15f * r);
                Place(armL, armLRest, -20 * r, 0, -45 * r);
                Place(armR, armRRest, -15 * r, 0, 40 * r);
                Place(head, headRest, -24 * r, 0, 10 * r);
                Place(legL, legLRest, -10 * r, 0, 0); Place(legR, legRRest, 12 * r, 0, 0);
                Draw(0, false);
                break;
            }
            case "Death":
            {
                float k = Clamp01(ts / 0.55f);
                k *= k;
                Place(hips, hipsRest, -86 * k, 0, -10 * k, 0, -hipsRest.Y * 0.62f * k, -0.45f * k);
                Place(armL, armLRest, -60 * k, 0, -70 * k);
                Place(armR, armRRest, -40 * k, 0, 75 * k);
                Place(head, headRest, -30 * k, 0, 0);
                Place(legL, legLRest, -50 * k, 0, 0); Place(legR, legRRest, -30 * k, 0, 0);
                Draw(0, false);
                if (ts > 0.6f) settled = true;
                break;
            }
            default:
            {
                float b = MathF.Sin(ts * 0.7f * MathF.Tau);
                Place(hips, hipsRest, 3, 0, 0, 0, b * 0.015f);
                Place(armL, armLRest, -24 + b * 2, 0, -8);
                Place(armR, armRRest, 4 + b * 2, 0, 6);
                Place(legL, legLRest, 0, 0, 0); Place(legR, legRRest, 0, 0, 0);
                Place(head, headRest, b * 2, 0, 0);
                Draw(0, true);
                break;
            }
        }
        if (aimLine != null)
        {
            aimLine.enabled = aim;
            if (aim)
            {
                aimLine.transform.localScale = new Vector3(1, 1, aimLength);
                var m = aimLine.material;
                if (m != null) m.color = EnemyLooks.DangerHot.WithAlpha(aimGlow);
            }
        }
    }
}
