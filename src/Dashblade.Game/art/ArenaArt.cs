using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;

namespace Dashblade.Game.Art;

/// <summary>The arena's meshes and materials: the stone floor, the lacquered rim with its red trim, the dark
/// temple ground outside, stone lanterns, and the stand-in figure. Meshes are made once and kept.</summary>
public static class ArenaArt
{
    /// <summary>The floor disc's radius (about 36 units across).</summary>
    public const float FloorRadius = 18f;
    /// <summary>Where the rim's inner face stands (the wall colliders start here).</summary>
    public const float RimInner = 18f;
    public const float RimOuter = 19.6f;

    public static readonly Color Wood = Color.Hex("#2A2020");
    public static readonly Color Lacquer = Color.Hex("#8C1C1C");
    public static readonly Color RimStone = Color.Hex("#3B3431");
    public static readonly Color Night = Color.Hex("#0E1020");
    public static readonly Color Lantern = Color.Hex("#FF9A2E");

    static Mesh? floor, rim, ground, lantern, lanternLight, standIn, lanternRing, lanternRingLight;

    /// <summary>Where the stone lanterns stand round the arena (degrees clockwise from +z seen from above).</summary>
    public static readonly float[] LanternAngles = { 15f, 45f, 75f, 105f, 135f, 165f, 195f, 225f, 255f, 285f, 315f, 345f };
    public const float LanternRadius = 21.6f;

    static Matrix4x4 LanternPlace(float angle) =>
        MeshBuilder.At(Vector3.Transform(new Vector3(0, 0, LanternRadius), Mathx.Euler(0, angle, 0)) with { Y = -0.2f }, new Vector3(0, angle, 0));

    /// <summary>Every lantern round the arena as one mesh (one draw), and their fire boxes as another.</summary>
    public static Mesh LanternRing => lanternRing ??= BuildLanternRing(false);
    public static Mesh LanternRingLight => lanternRingLight ??= BuildLanternRing(true);

    static Mesh BuildLanternRing(bool fire)
    {
        var one = new MeshBuilder();
        var src = fire ? LanternLightMesh : LanternMesh;
        for (int t = 0; t < src.triangles.Length; t += 3)
        {
            int a = src.triangles[t], b = src.triangles[t + 1], c = src.triangles[t + 2];
            one.Triangle(src.vertices[a], src.vertices[b], src.vertices[c], src.colors[a], src.uv[a], src.uv[b], src.uv[c]);
        }
        var all = new MeshBuilder();
        foreach (var angle in LanternAngles) all.Append(one, LanternPlace(angle));
        return all.ToMesh(fire ? "lanternFires" : "stoneLanterns");
    }

    public static Mesh Floor => floor ??= new MeshBuilder().Disc(FloorRadius, 128, Color.white, Matrix4x4.Identity).ToMesh("arenaFloor");

    /// <summary>A little warmth on the stone so the moonlight does not turn it grey.</summary>
    public static Material FloorMaterial() => new(ShaderKind.Lit, new Color(1.12f, 1.02f, 0.9f, 1f), "arenaFloor") { mainTexture = ArenaFloorTexture.Texture };

    /// <summary>A band of quads round the centre between two heights, facing in or out.</summary>
    static void Band(MeshBuilder b, float radius, float y0, float y1, int sides, Color color, bool facingIn)
    {
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var p0 = new Vector3(MathF.Sin(a0) * radius, y0, MathF.Cos(a0) * radius);
            var p1 = new Vector3(MathF.Sin(a1) * radius, y0, MathF.Cos(a1) * radius);
            var q0 = p0 with { Y = y1 };
            var q1 = p1 with { Y = y1 };
            if (facingIn) b.Quad(p1, q1, q0, p0, color); else b.Quad(p0, q0, q1, p1, color);
        }
    }

    /// <summary>The rim: a stone curb, a dark lacquered wooden fence on it with a red trim rail, posts between.</summary>
    public static Mesh Rim => rim ??= BuildRim();

    static Mesh BuildRim()
    {
        var b = new MeshBuilder();
        const int sides = 72;
        var stoneDark = new Color(RimStone.r * 0.8f, RimStone.g * 0.8f, RimStone.b * 0.8f, 1f);
        // stone curb
        Band(b, RimInner, -0.05f, 0.42f, sides, stoneDark, facingIn: true);
        b.Ring(RimInner, RimOuter, sides, RimStone, MeshBuilder.At(new Vector3(0, 0.42f, 0)));
        Band(b, RimOuter, -0.6f, 0.42f, sides, stoneDark, facingIn: false);
        // the fence: a low lacquered wall set back on the curb
        float fi = RimInner + 0.45f, fo = RimInner + 0.75f;
        Band(b, fi, 0.42f, 1.25f, sides, Wood, facingIn: true);
        Band(b, fo, 0.42f, 1.25f, sides, Wood, facingIn: false);
        // red trim rail on top, a little wider than the wall
        Band(b, fi - 0.08f, 1.25f, 1.45f, sides, Lacquer, facingIn: true);
        Band(b, fo + 0.08f, 1.25f, 1.45f, sides, Lacquer, facingIn: false);
        b.Ring(fi - 0.08f, fo + 0.08f, sides, new Color(Lacquer.r * 1.15f, Lacquer.g * 1.1f, Lacquer.b * 1.1f, 1f), MeshBuilder.At(new Vector3(0, 1.45f, 0)));
        // posts standing proud of the wall, capped in dark wood
        const int posts = 24;
        for (int i = 0; i < posts; i++)
        {
            float a = (i + 0.5f) * 360f / posts;
            var at = Mathx.Euler(0, a, 0);
            var pos = Vector3.Transform(new Vector3(0, 0, (fi + fo) * 0.5f), at);
            b.Box(new Vector3(0.42f, 1.35f, 0.56f), Wood, MeshBuilder.At(pos with { Y = 0.42f + 0.675f }, new Vector3(0, a, 0)));
            b.Box(new Vector3(0.52f, 0.12f, 0.66f), new Color(0.09f, 0.07f, 0.07f, 1f), MeshBuilder.At(pos with { Y = 1.83f }, new Vector3(0, a, 0)));
        }
        return b.ToMesh("arenaRim");
    }

    public static Material RimMaterial() => new(ShaderKind.Lit, Color.white, "arenaRim");

    /// <summary>The temple ground beyond the rim: dark stone fading into the night.</summary>
    public static Mesh Ground => ground ??= BuildGround();

    static Mesh BuildGround()
    {
        var b = new MeshBuilder();
        var near = new Color(0.13f, 0.12f, 0.16f, 1f);
        var far = new Color(0.07f, 0.075f, 0.12f, 1f);
        b.Ring(RimOuter - 0.1f, 26f, 96, near, MeshBuilder.At(new Vector3(0, -0.6f, 0)));
        b.Ring(26f, 90f, 48, far, MeshBuilder.At(new Vector3(0, -0.6f, 0)));
        return b.ToMesh("templeGround");
    }

    /// <summary>A stone lantern (a toro): base, post, a fire box that glows, and a roof.</summary>
    public static Mesh LanternMesh => lantern ??= new MeshBuilder()
        .Box(new Vector3(1.1f, 0.35f, 1.1f), RimStone, MeshBuilder.At(new Vector3(0, -0.42f, 0)))
        .Cylinder(0.28f, 0.24f, 1.6f, 6, RimStone, MeshBuilder.At(new Vector3(0, -0.25f, 0)))
        .Box(new Vector3(0.9f, 0.18f, 0.9f), RimStone, MeshBuilder.At(new Vector3(0, 1.4f, 0)))
        .Cylinder(0.95f, 0.1f, 0.55f, 6, new Color(0.18f, 0.16f, 0.16f, 1f), MeshBuilder.At(new Vector3(0, 2.25f, 0)))
        .Sphere(0.14f, 3, 6, RimStone, MeshBuilder.At(new Vector3(0, 2.85f, 0)))
        .ToMesh("stoneLantern");

    /// <summary>The lantern's fire box, drawn with its own glowing material.</summary>
    public static Mesh LanternLightMesh => lanternLight ??= new MeshBuilder()
        .Box(new Vector3(0.62f, 0.62f, 0.62f), Color.white, MeshBuilder.At(new Vector3(0, 1.8f, 0)))
        .ToMesh("lanternLight");

    public static Material LanternMaterial() => new(ShaderKind.Lit, Color.white, "stoneLantern");
    public static Material LanternLightMaterial() => new(ShaderKind.Unlit, new Color(1f, 0.72f, 0.38f, 1f), "lanternLight");

    /// <summary>A plain capsule figure about 2 units tall: charcoal body and head, red headband and scarf,
    /// a gold eye slit facing +z. Kept low in triangles: the speed check puts sixty of them on the floor.</summary>
    public static Mesh StandIn => standIn ??= new MeshBuilder()
        .Cylinder(0.2f, 0.36f, 0.2f, 8, Color.Hex("#1A1A1E"), MeshBuilder.At(Vector3.Zero), caps: false)
        .Cylinder(0.36f, 0.3f, 1.2f, 8, Color.Hex("#1A1A1E"), MeshBuilder.At(new Vector3(0, 0.2f, 0)), caps: false)
        .Cylinder(0.3f, 0.3f, 0.14f, 8, Color.Hex("#C8202A"), MeshBuilder.At(new Vector3(0, 1.4f, 0)), caps: false)
        .Cylinder(0.3f, 0.0f, 0.42f, 8, Color.Hex("#26262C"), MeshBuilder.At(new Vector3(0, 1.54f, 0)), caps: false)
        .Box(new Vector3(0.3f, 0.07f, 0.06f), Color.Hex("#D9A520"), MeshBuilder.At(new Vector3(0, 1.47f, 0.29f)))
        .Box(new Vector3(0.3f, 0.12f, 0.45f), Color.Hex("#C8202A"), MeshBuilder.At(new Vector3(0, 1.2f, -0.3f), new Vector3(25, 0, 0)))
        .ToMesh("standInFigure");

    /// <summary>One material for every stand-in (a run of them draws without any state change).</summary>
    static Material? standInMaterial;

    public static Material StandInMaterial() => standInMaterial ??= new(ShaderKind.Lit, Color.white, "standInFigure");
}
