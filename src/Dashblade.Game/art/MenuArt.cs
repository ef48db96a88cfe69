using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Particles;
using Dashblade.Engine.Rendering;

namespace Dashblade.Game.Art;

/// <summary>The menu room's looks: a stone temple hall at night with red lacquer pillars, stone lanterns,
/// a moon gate in the back wall and the altar of trial orbs. Meshes and materials are made once and kept.</summary>
public static class MenuArt
{
    public static readonly Color Night = Color.Hex("#0E1020");
    public static readonly Color NightHigh = Color.Hex("#1B1E36");
    public static readonly Color Stone = Color.Hex("#5A5048");
    public static readonly Color StoneDark = Color.Hex("#3A332E");
    public static readonly Color Wood = Color.Hex("#2A2020");
    public static readonly Color Lacquer = PanelKit.Lacquer;
    public static readonly Color Gold = PanelKit.Gold;
    public static readonly Color GoldEmpty = new(0.30f, 0.24f, 0.14f, 0.9f);
    public static readonly Color Cream = PanelKit.Cream;
    public static readonly Color Seal = PanelKit.Seal;
    public static readonly Color LanternGlow = Color.Hex("#FF9A2E");
    public static readonly Color Moon = Color.Hex("#DDE6F5");

    static Mesh? floor, pillar, stoneLantern, lanternWindow, backWall, altar, pedestal, orbSphere, shellSphere, orbFrame,
        endlessFrame, connector, tablet, dais, rafters, moonGate, skyDisc, cloudDisc;

    // ---- the room ----

    /// <summary>Stone flags, each a little different, with dark joints between them.</summary>
    public static Mesh Floor => floor ??= BuildFloor();

    static Mesh BuildFloor()
    {
        var b = new MeshBuilder();
        const float tile = 4f;
        b.Box(new Vector3(64, 0.2f, 80), StoneDark, MeshBuilder.At(new Vector3(0, -0.12f, -16)));
        for (int ix = -8; ix < 8; ix++)
            for (int iz = -13; iz < 6; iz++)
            {
                float k = Hash(ix, iz);
                var c = Color.Lerp(Stone, StoneDark, 0.15f + 0.45f * k);
                c.a = 1f;
                b.Box(new Vector3(tile - 0.12f, 0.1f, tile - 0.12f), c,
                    MeshBuilder.At(new Vector3(ix * tile + tile / 2, -0.05f + 0.02f * k, iz * tile + tile / 2)));
            }
        return b.ToMesh("menuFloor");
    }

    /// <summary>A red lacquer pillar on a stone foot, with a dark wooden capital.</summary>
    public static Mesh Pillar => pillar ??= new MeshBuilder()
        .Box(new Vector3(1.7f, 0.6f, 1.7f), StoneDark, MeshBuilder.At(new Vector3(0, 0.3f, 0)))
        .Cylinder(0.62f, 0.58f, 11f, 8, Lacquer, MeshBuilder.At(new Vector3(0, 0.6f, 0)))
        .Box(new Vector3(1.5f, 0.5f, 1.5f), Wood, MeshBuilder.At(new Vector3(0, 11.6f, 0)))
        .Box(new Vector3(2.2f, 0.35f, 0.8f), Wood, MeshBuilder.At(new Vector3(0, 12f, 0)))
        .ToMesh("menuPillar");

    /// <summary>A stone lantern: foot, post, fire box, a wide four-sided roof and a knob on top.</summary>
    public static Mesh StoneLantern => stoneLantern ??= new MeshBuilder()
        .Box(new Vector3(1.1f, 0.3f, 1.1f), StoneDark, MeshBuilder.At(new Vector3(0, 0.15f, 0)))
        .Cylinder(0.22f, 0.18f, 1.2f, 6, Stone, MeshBuilder.At(new Vector3(0, 0.3f, 0)))
        .Box(new Vector3(0.9f, 0.16f, 0.9f), StoneDark, MeshBuilder.At(new Vector3(0, 1.55f, 0)))
        .Box(new Vector3(0.15f, 0.62f, 0.15f), Stone, MeshBuilder.At(new Vector3(-0.3f, 1.94f, -0.3f)))
        .Box(new Vector3(0.15f, 0.62f, 0.15f), Stone, MeshBuilder.At(new Vector3(0.3f, 1.94f, -0.3f)))
        .Box(new Vector3(0.15f, 0.62f, 0.15f), Stone, MeshBuilder.At(new Vector3(-0.3f, 1.94f, 0.3f)))
        .Box(new Vector3(0.15f, 0.62f, 0.15f), Stone, MeshBuilder.At(new Vector3(0.3f, 1.94f, 0.3f)))
        .Cylinder(1.0f, 0.12f, 0.55f, 4, StoneDark, MeshBuilder.At(new Vector3(0, 2.25f, 0), new Vector3(0, 45, 0)))
        .Sphere(0.14f, 3, 6, Stone, MeshBuilder.At(new Vector3(0, 2.9f, 0)))
        .ToMesh("menuStoneLantern");

    /// <summary>The lantern's glowing fire box (drawn with an additive glow).</summary>
    public static Mesh LanternWindow => lanternWindow ??= new MeshBuilder()
        .Box(new Vector3(0.5f, 0.5f, 0.5f), Color.white, MeshBuilder.At(new Vector3(0, 1.94f, 0)))
        .ToMesh("menuLanternWindow");

    /// <summary>The back wall: dark wooden panels between posts, a lacquer beam along the top.</summary>
    public static Mesh BackWall => backWall ??= BuildBackWall();

    static Mesh BuildBackWall()
    {
        var b = new MeshBuilder();
        for (int i = -6; i <= 6; i++)
        {
            float x = i * 4f;
            if (i <= -2 || i >= 2) b.Box(new Vector3(3.8f, 16f, 0.3f), Color.Lerp(Wood, Night, 0.2f + 0.2f * Hash(i, 7)), MeshBuilder.At(new Vector3(x, 8f, 0.2f)));
            // No posts across the moon gate's opening.
            if (i <= -1 || i >= 3) b.Box(new Vector3(0.5f, 16f, 0.6f), Wood, MeshBuilder.At(new Vector3(x - 2f, 8f, 0f)));
        }
        // Above the moon gate's square.
        float gateTop = GateCenterY + 6f;
        b.Box(new Vector3(12.2f, 16f - gateTop, 0.3f), Color.Lerp(Wood, Night, 0.3f), MeshBuilder.At(new Vector3(0, (16f + gateTop) / 2, 0.2f)));
        b.Box(new Vector3(52f, 0.8f, 0.8f), Lacquer, MeshBuilder.At(new Vector3(0, 15.6f, -0.1f)));
        b.Box(new Vector3(52f, 0.5f, 0.7f), Wood, MeshBuilder.At(new Vector3(0, 0.25f, -0.1f)));
        return b.ToMesh("menuBackWall");
    }

    /// <summary>The round moon gate: the wall's middle panels with a round opening, framed by a lacquer ring.</summary>
    public static Mesh MoonGate => moonGate ??= BuildMoonGate();

    /// <summary>The radius of the moon gate's opening and the height of its centre on the back wall.</summary>
    public const float GateRadius = 4f, GateCenterY = 4.5f;

    static Mesh BuildMoonGate()
    {
        var b = new MeshBuilder();
        // Panel with a round hole: from each step of the circle out to the square's edge (48 steps, so the
        // square's corners fall on step boundaries).
        const int steps = 48;
        const float half = 6f;
        var panel = Color.Lerp(Wood, Night, 0.3f);
        for (int i = 0; i < steps; i++)
        {
            float a0 = i * MathF.Tau / steps, a1 = (i + 1) * MathF.Tau / steps;
            Vector3 C(float a) => new(MathF.Sin(a) * GateRadius, MathF.Cos(a) * GateRadius, 0.1f);
            Vector3 Sq(float a)
            {
                float x = MathF.Sin(a), y = MathF.Cos(a);
                float k = half / MathF.Max(MathF.Abs(x), MathF.Abs(y));
                return new Vector3(x * k, y * k, 0.1f);
            }
            b.Quad(C(a0), Sq(a0), Sq(a1), C(a1), panel);
            b.Quad(C(a1), Sq(a1), Sq(a0), C(a0), panel);
        }
        TwoSidedRing(b, GateRadius - 0.05f, GateRadius + 0.6f, 48, Lacquer, Vector3.Zero);
        TwoSidedRing(b, GateRadius + 0.6f, GateRadius + 0.9f, 48, Wood, new Vector3(0, 0, 0.04f));
        return b.ToMesh("menuMoonGate");
    }

    /// <summary>The sky seen through the gate: a disc facing the room, the moon painted on it.</summary>
    public static Mesh SkyDisc => skyDisc ??= TwoSidedDisc(4.9f, 40, "menuSkyDisc");

    /// <summary>The sea of clouds outside, a flat disc that turns slowly about the vertical.</summary>
    public static Mesh CloudDisc => cloudDisc ??= new MeshBuilder().Disc(9f, 40, Color.white, Matrix4x4.Identity).ToMesh("menuCloudDisc");

    static Mesh TwoSidedDisc(float radius, int sides, string name)
    {
        var b = new MeshBuilder();
        b.Disc(radius, sides, Color.white, MeshBuilder.At(Vector3.Zero, new Vector3(-90, 0, 0)));
        b.Disc(radius, sides, Color.white, MeshBuilder.At(Vector3.Zero, new Vector3(90, 0, 0)));
        return b.ToMesh(name);
    }

    /// <summary>A ring standing upright (in the xy plane), seen from both sides.</summary>
    static void TwoSidedRing(MeshBuilder b, float inner, float outer, int sides, Color c, Vector3 at)
    {
        b.Ring(inner, outer, sides, c, MeshBuilder.At(at, new Vector3(-90, 0, 0)));
        b.Ring(inner, outer, sides, c, MeshBuilder.At(at, new Vector3(90, 0, 0)));
    }

    /// <summary>Dark beams high over the sides of the hall, where the ninja sits when it leaps away.</summary>
    public static Mesh Rafters => rafters ??= new MeshBuilder()
        .Box(new Vector3(0.7f, 0.7f, 40f), Wood, MeshBuilder.At(new Vector3(-10f, 12.4f, -20f)))
        .Box(new Vector3(0.7f, 0.7f, 40f), Wood, MeshBuilder.At(new Vector3(10f, 12.4f, -20f)))
        .ToMesh("menuRafters");

    /// <summary>The round stone step the ninja stands on (top at 0.92).</summary>
    public static Mesh Dais => dais ??= new MeshBuilder()
        .Cylinder(1.7f, 1.6f, 0.5f, 12, StoneDark, Matrix4x4.Identity)
        .Cylinder(1.35f, 1.3f, 0.42f, 12, Stone, MeshBuilder.At(new Vector3(0, 0.5f, 0)))
        .ToMesh("menuDais");

    // ---- the altar ----

    /// <summary>The altar: two stone steps with a red lacquer trim, its top at 0.8.</summary>
    public static Mesh Altar => altar ??= new MeshBuilder()
        .Box(new Vector3(19f, 0.4f, 18f), StoneDark, MeshBuilder.At(new Vector3(0, 0.2f, 0)))
        .Box(new Vector3(19.3f, 0.08f, 18.3f), Lacquer, MeshBuilder.At(new Vector3(0, 0.4f, 0)))
        .Box(new Vector3(17.5f, 0.4f, 16.5f), Stone, MeshBuilder.At(new Vector3(0, 0.6f, 0)))
        .ToMesh("menuAltar");

    /// <summary>A short six-sided pedestal for an orb (its top at 0.6 above the altar).</summary>
    public static Mesh Pedestal => pedestal ??= new MeshBuilder()
        .Cylinder(0.75f, 0.55f, 0.25f, 6, StoneDark, Matrix4x4.Identity)
        .Cylinder(0.4f, 0.4f, 0.35f, 6, Stone, MeshBuilder.At(new Vector3(0, 0.25f, 0)))
        .ToMesh("menuPedestal");

    /// <summary>The orb: its texture coordinate v runs from the bottom (0) to the top (1), so "_Fill" rises in it.</summary>
    public static Mesh OrbSphere => orbSphere ??= BuildOrbSphere(0.9f, "menuOrb");

    /// <summary>The dark shell over an orb that is not yet full.</summary>
    public static Mesh ShellSphere => shellSphere ??= new MeshBuilder().Sphere(0.98f, 8, 14, Color.white, Matrix4x4.Identity).ToMesh("menuOrbShell");

    static Mesh BuildOrbSphere(float radius, string name)
    {
        const int rings = 10, sides = 16;
        var b = new MeshBuilder();
        Vector3 P(int r, int s)
        {
            float phi = MathF.PI * r / rings, th = MathF.Tau * s / sides;
            return new Vector3(MathF.Sin(phi) * MathF.Sin(th), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th)) * radius;
        }
        Vector2 U(int r, int s) => new((float)s / sides, (float)r / rings);
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < sides; s++)
            {
                b.Triangle(P(r, s), P(r + 1, s + 1), P(r + 1, s), Color.white, U(r, s), U(r + 1, s + 1), U(r + 1, s));
                b.Triangle(P(r, s), P(r, s + 1), P(r + 1, s + 1), Color.white, U(r, s), U(r, s + 1), U(r + 1, s + 1));
            }
        return b.ToMesh(name);
    }

    /// <summary>The ring round an orb, facing the altar's camera, with eight notches so its turn shows.</summary>
    public static Mesh OrbFrame => orbFrame ??= BuildFrame(1.15f, 1.32f, 8, "menuOrbFrame");

    /// <summary>The endless orb's double frame.</summary>
    public static Mesh EndlessFrame => endlessFrame ??= BuildEndlessFrame();

    static Mesh BuildFrame(float inner, float outer, int notches, string name)
    {
        var b = new MeshBuilder();
        TwoSidedRing(b, inner, outer, 40, Color.white, Vector3.Zero);
        for (int i = 0; i < notches; i++)
        {
            float a = i * 360f / notches;
            var place = MeshBuilder.At(new Vector3(0, outer + 0.1f, 0)) * Matrix4x4.CreateFromQuaternion(Mathx.Euler(0, 0, a));
            b.Box(new Vector3(0.12f, 0.28f, 0.06f), Color.white, place);
        }
        return b.ToMesh(name);
    }

    static Mesh BuildEndlessFrame()
    {
        var b = new MeshBuilder();
        TwoSidedRing(b, 1.45f, 1.6f, 48, Color.white, Vector3.Zero);
        TwoSidedRing(b, 1.8f, 1.88f, 48, Color.white, Vector3.Zero);
        for (int i = 0; i < 12; i++)
        {
            var place = MeshBuilder.At(new Vector3(0, 1.72f, 0)) * Matrix4x4.CreateFromQuaternion(Mathx.Euler(0, 0, i * 30f));
            b.Box(new Vector3(0.1f, 0.4f, 0.05f), Color.white, place);
        }
        return b.ToMesh("menuEndlessFrame");
    }

    /// <summary>A unit bar along +z from 0 to 1 (connectors are scaled to their length).</summary>
    public static Mesh Connector => connector ??= new MeshBuilder()
        .Box(new Vector3(1f, 1f, 1f), Color.white, MeshBuilder.At(new Vector3(0, 0, 0.5f)))
        .ToMesh("menuConnector");

    /// <summary>The small round stone tablet a passed trial's symbol rests on.</summary>
    public static Mesh Tablet => tablet ??= new MeshBuilder()
        .Cylinder(0.62f, 0.55f, 0.16f, 10, StoneDark, Matrix4x4.Identity)
        .Cylinder(0.5f, 0.5f, 0.05f, 10, Color.Hex("#1E1A1A"), MeshBuilder.At(new Vector3(0, 0.16f, 0)))
        .Ring(0.5f, 0.58f, 20, Lacquer, MeshBuilder.At(new Vector3(0, 0.17f, 0)))
        .ToMesh("menuTablet");

    // ---- materials ----

    public static Material Lit(string name) => new(ShaderKind.Lit, Color.white, name);

    /// <summary>A trial orb's own fill material (each orb fills by its own trial's progress).</summary>
    public static Material OrbMaterial(int trial)
    {
        var m = new Material(ShaderKind.Orb, Gold, "levelOrb" + trial) { transparent = true, emission = 1.4f };
        m.SetColor("_EmptyColor", GoldEmpty);
        m.SetFloat("_Fill", 0f);
        return m;
    }

    /// <summary>The endless orb: always full, a cold blue-white soul light.</summary>
    public static Material EndlessOrbMaterial()
    {
        var m = new Material(ShaderKind.Orb, Color.Hex("#BFE8FF"), "endlessOrb") { transparent = true, emission = 1.6f };
        m.SetColor("_EmptyColor", new Color(0.2f, 0.25f, 0.35f, 0.8f));
        m.SetFloat("_Fill", 1f);
        return m;
    }

    public static Material ShellMaterial() => new(ShaderKind.Unlit, new Color(0.03f, 0.03f, 0.06f, 0.62f), "orbShell") { transparent = true };
    public static Material FrameMaterial() => new(ShaderKind.Lit, Gold, "orbFrame") { emission = 0.35f };
    public static Material ConnectorMaterial() => new(ShaderKind.Additive, Gold.WithAlpha(0.7f), "connector") { transparent = true, emission = 1f };
    public static Material GlowMaterial(Color c) => new(ShaderKind.Additive, c, "glow") { transparent = true, emission = 1f };
    public static Material SkyMaterial() => new(ShaderKind.Unlit, Color.white, "sky") { mainTexture = MenuTextures.NightSky };
    public static Material CloudMaterial() => new(ShaderKind.Unlit, Color.white, "clouds") { mainTexture = MenuTextures.Clouds, transparent = true };

    /// <summary>Swirling gold motes that rise round an orb when its trial is chosen.</summary>
    public static void SetUpArcane(ParticleEmitter e, Color color)
    {
        e.look = ParticleLook.Glow;
        e.shape = EmitShape.Sphere;
        e.shapeRadius = 1.1f;
        e.playOnAwake = false;
        e.loop = true;
        e.duration = 2f;
        e.rate = 60f;
        e.burst = 30;
        e.maxParticles = 140;
        e.startLifetime = 1.1f;
        e.startLifetimeRandom = 0.4f;
        e.startSpeed = 1.6f;
        e.startSpeedRandom = 0.8f;
        e.startSize = 0.22f;
        e.startSizeRandom = 0.1f;
        e.endSizeFactor = 0.2f;
        e.startColor = color;
        e.endColor = color.WithAlpha(0f);
        e.gravity = new Vector3(0, 1.5f, 0);
        e.worldSpace = true;
    }

    /// <summary>A steady 0..1 value per grid cell (stone variation without a random source).</summary>
    static float Hash(int x, int z)
    {
        uint h = (uint)(x * 73856093) ^ (uint)(z * 19349663);
        h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
        return (h & 0xFFFF) / 65535f;
    }
}
