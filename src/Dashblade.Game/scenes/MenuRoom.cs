using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Art;
using Dashblade.Game.Menu;

namespace Dashblade.Game.Scenes;

/// <summary>The temple hall around the altar: stone floor, red pillars under dark rafters, stone lanterns,
/// the back wall with its moon gate onto the night sky and the clouds drifting outside, and the lights.</summary>
public static class MenuRoom
{
    /// <summary>The back wall's depth; the sky and clouds lie beyond it.</summary>
    public const float WallZ = 24f;
    static readonly float[] PillarRows = { -8f, 2f, 12f, 22f };
    public const float PillarX = 11f;

    public static void Build(MenuSceneRefs refs)
    {
        var room = new GameObject("Room");
        Part(room, "Floor", MenuArt.Floor, MenuArt.Lit("menuFloor"), Vector3.Zero);
        Part(room, "BackWall", MenuArt.BackWall, MenuArt.Lit("menuWall"), new Vector3(0, 0, WallZ));
        Part(room, "MoonGate", MenuArt.MoonGate, MenuArt.Lit("menuGate"), new Vector3(0, MenuArt.GateCenterY, WallZ - 0.1f));
        Part(room, "Rafters", MenuArt.Rafters, MenuArt.Lit("menuRafters"), Vector3.Zero);
        Part(room, "NinjaDais", MenuArt.Dais, MenuArt.Lit("menuDais"), new Vector3(MenuScene.NinjaStand.X, 0, MenuScene.NinjaStand.Z));

        // The sky through the gate sits far enough back that the gate frames its moon from the start view;
        // its height is chosen so that the low start view sees it centred in the gate.
        Part(room, "Sky", MenuArt.SkyDisc, MenuArt.SkyMaterial(), new Vector3(0, 2.8f, WallZ + 16f));
        var clouds = Part(room, "OutsidePlane", MenuArt.CloudDisc, MenuArt.CloudMaterial(), new Vector3(0, 0.9f, WallZ + 8f));
        clouds.AddComponent<OutsidePlaneRotate>();

        foreach (float z in PillarRows)
        {
            Part(room, "Pillar", MenuArt.Pillar, MenuArt.Lit("menuPillar"), new Vector3(-PillarX, 0, z));
            Part(room, "Pillar", MenuArt.Pillar, MenuArt.Lit("menuPillar"), new Vector3(PillarX, 0, z));
        }

        // Stone lanterns: a pair flanking the ninja, a pair beside the altar.
        Lantern(room, new Vector3(-4.5f, 0, -7f));
        Lantern(room, new Vector3(4.5f, 0, -7f));
        Lantern(room, new Vector3(-PillarX + 1.6f, 0, 7f));
        Lantern(room, new Vector3(PillarX - 1.6f, 0, 7f));

        Lights(room);
        Motes(room);
    }

    /// <summary>Dust and lantern sparks drifting slowly up through the hall's still air.</summary>
    static void Motes(GameObject room)
    {
        var go = new GameObject("Motes", new Vector3(0f, 3f, 2f), Quaternion.Identity) { layer = Platform.GameLayers.Effects };
        go.transform.SetParent(room.transform, true);
        var e = go.AddComponent<Engine.Particles.ParticleEmitter>();
        e.look = Engine.Particles.ParticleLook.Glow;
        e.shape = Engine.Particles.EmitShape.Sphere;
        e.shapeRadius = 11f;
        e.playOnAwake = true;
        e.loop = true;
        e.duration = 10f;
        e.rate = 7f;
        e.maxParticles = 80;
        e.startLifetime = 7f;
        e.startLifetimeRandom = 3f;
        e.startSpeed = 0.15f;
        e.startSpeedRandom = 0.1f;
        e.startSize = 0.1f;
        e.startSizeRandom = 0.05f;
        e.startColor = MenuArt.LanternGlow.WithAlpha(0.55f);
        e.endColor = MenuArt.LanternGlow.WithAlpha(0f);
        e.gravity = new Vector3(0f, 0.12f, 0f);
        e.worldSpace = true;
    }

    static void Lantern(GameObject room, Vector3 at)
    {
        var go = Part(room, "StoneLantern", MenuArt.StoneLantern, MenuArt.Lit("menuLantern"), at);
        var window = new GameObject("Fire");
        window.transform.SetParent(go.transform, false);
        window.AddComponent(new MeshRenderer(MenuArt.LanternWindow, MenuArt.GlowMaterial(MenuArt.LanternGlow.WithAlpha(0.9f))));
        var halo = new GameObject("Halo", at + new Vector3(0, 1.94f, 0), Quaternion.Identity);
        halo.transform.SetParent(go.transform, true);
        var sr = halo.AddComponent<SpriteRenderer>();
        sr.texture = MenuTextures.Glow;
        sr.color = MenuArt.LanternGlow.WithAlpha(0.45f);
        sr.size = new Vector2(3.2f, 3.2f);
        sr.additive = true;
        var light = go.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = MenuArt.LanternGlow;
        light.intensity = 1.1f;
        light.range = 7f;
    }

    static void Lights(GameObject room)
    {
        // The moon: a cool key light from the upper left.
        AddLight(room, "MoonLight", Mathx.Euler(48f, 40f, 0f), LightType.Directional, new Color(0.72f, 0.8f, 1f, 1f), 0.8f);
        // A warm rim so the dark ninja stands out from the stone.
        AddLight(room, "RimLight", Mathx.Euler(20f, 200f, 0f), LightType.Rim, new Color(1f, 0.72f, 0.45f, 1f), 0.45f);
        // Lantern light wandering round the hall: a soft warm light turning slowly about the vertical.
        AddLight(room, "TurningLight", Mathx.Euler(35f, 0f, 0f), LightType.Directional, new Color(1f, 0.62f, 0.35f, 1f), 0.28f)
            .gameObject.AddComponent<LightRotate>();
    }

    static Light AddLight(GameObject room, string name, Quaternion rotation, LightType type, Color color, float intensity)
    {
        var go = new GameObject(name, Vector3.Zero, rotation);
        go.transform.SetParent(room.transform, true);
        var light = go.AddComponent<Light>();
        light.type = type;
        light.color = color;
        light.intensity = intensity;
        return light;
    }

    internal static GameObject Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 at)
    {
        var go = new GameObject(name, at, Quaternion.Identity);
        go.transform.SetParent(parent.transform, true);
        go.AddComponent(new MeshRenderer(mesh, material));
        return go;
    }
}
