using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Physics;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Art;
using Dashblade.Game.Effects;
using Dashblade.Game.Platform;

namespace Dashblade.Game.Scenes;

/// <summary>The arena's set: floor, wall, backdrop, lights and the level camera.</summary>
public static class ArenaSet
{
    /// <summary>The play angle: 45 degrees down, 200 up and 200 back of the centre.</summary>
    public static readonly Vector3 CameraPosition = new(0, 200, -200);
    public static readonly Vector3 CameraEuler = new(45, 0, 0);
    /// <summary>Half the view's height: the arena's near and far rims just fit the screen.</summary>
    public const float CameraSize = 13.5f;
    /// <summary>The window shape the views were framed for; narrower windows widen the view to keep this width.</summary>
    public const float FitAspect = 16f / 9f;
    public const int WallSegments = 48;

    public static void Build(LevelSceneRefs refs)
    {
        var root = new GameObject("Arena");
        Visual("Floor", ArenaArt.Floor, ArenaArt.FloorMaterial(), root);
        Visual("Rim", ArenaArt.Rim, ArenaArt.RimMaterial(), root);
        Visual("TempleGround", ArenaArt.Ground, new Material(ShaderKind.Lit, Color.white, "templeGround"), root);
        BuildLanterns(root);
        BuildWall(root);
        BuildFloorCollider(root);
        BuildLights(root);
        BuildCamera(refs);
    }

    static GameObject Visual(string name, Mesh mesh, Material material, GameObject parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent(new MeshRenderer(mesh, material));
        return go;
    }

    /// <summary>Stone lanterns all round the arena, outside the rim, each with a warm pool of light.</summary>
    static void BuildLanterns(GameObject root)
    {
        Visual("Lanterns", ArenaArt.LanternRing, ArenaArt.LanternMaterial(), root);
        Visual("LanternFires", ArenaArt.LanternRingLight, ArenaArt.LanternLightMaterial(), root);
        foreach (var a in ArenaArt.LanternAngles)
        {
            var glow = new GameObject("LanternGlow");
            glow.transform.SetParent(root.transform, false);
            glow.transform.position = Vector3.Transform(new Vector3(0, 0, ArenaArt.LanternRadius), Mathx.Euler(0, a, 0)) with { Y = 0.05f };
            var sr = glow.AddComponent<SpriteRenderer>();
            sr.facing = SpriteFacing.FlatOnFloor;
            sr.additive = true;
            sr.size = new Vector2(5.5f, 5.5f);
            sr.color = ArenaArt.Lantern.WithAlpha(0.26f);
        }
    }

    /// <summary>A ring of solid boxes tagged "Wall" just inside the rim's face.</summary>
    static void BuildWall(GameObject root)
    {
        var wall = new GameObject("Wall");
        wall.transform.SetParent(root.transform, false);
        float r = ArenaArt.RimInner + 0.5f;
        float width = 2f * r * MathF.Tan(MathF.PI / WallSegments) + 0.3f;
        for (int i = 0; i < WallSegments; i++)
        {
            float a = i * 360f / WallSegments;
            var seg = new GameObject("WallSegment") { tag = Tags.Wall, layer = GameLayers.Wall };
            seg.transform.SetParent(wall.transform, false);
            seg.transform.localRotation = Mathx.Euler(0, a, 0);
            seg.transform.localPosition = Vector3.Transform(new Vector3(0, 2f, r), seg.transform.localRotation);
            var box = seg.AddComponent<BoxCollider>();
            box.size = new Vector3(width, 4f, 1f);
        }
    }

    /// <summary>An invisible floor for touch rays: a thin solid box whose top is at y = 0.</summary>
    static void BuildFloorCollider(GameObject root)
    {
        var floor = new GameObject("FloorCollider") { layer = GameLayers.Floor };
        floor.transform.SetParent(root.transform, false);
        var box = floor.AddComponent<BoxCollider>();
        box.size = new Vector3(80f, 0.2f, 80f);
        box.center = new Vector3(0, -0.1f, 0);
        // The floor keeps the blood that strikes it.
        var blood = floor.AddComponent<BloodOnGround>();
        blood.bloodSpritePrefab = BloodDecalArt.Decal;
        blood.bloodSprites = BloodDecalArt.Shapes;
        // Its stains are built with the scene (not with the first hits), unless blood is off.
        if (!(Persistence.DataManager.instance?.loadDataBool("BloodOff") ?? false)) blood.Prewarm();
    }

    /// <summary>Moonlight from the upper left, a soft indigo ambient and a warm rim light from behind.</summary>
    static void BuildLights(GameObject root)
    {
        RenderRegistry.ambient = new Color(0.20f, 0.21f, 0.36f, 1f);
        var moon = new GameObject("Moonlight");
        moon.transform.SetParent(root.transform, false);
        moon.transform.rotation = Mathx.LookRotation(new Vector3(0.55f, -0.78f, -0.3f));
        var key = moon.AddComponent<Light>();
        key.type = LightType.Directional;
        key.color = new Color(0.72f, 0.80f, 1f, 1f);
        key.intensity = 0.95f;

        var rimGo = new GameObject("RimLight");
        rimGo.transform.SetParent(root.transform, false);
        rimGo.transform.rotation = Mathx.LookRotation(new Vector3(-0.35f, -0.25f, -1f));
        var rim = rimGo.AddComponent<Light>();
        rim.type = LightType.Rim;
        rim.color = new Color(1f, 0.62f, 0.34f, 1f);
        rim.intensity = 0.85f;
    }

    static void BuildCamera(LevelSceneRefs refs)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = CameraPosition;
        go.transform.eulerAngles = CameraEuler;
        var cam = go.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = CameraSize;
        // A window narrower than 16:9 sees the arena's whole width, with more floor above and below.
        cam.minAspect = FitAspect;
        cam.backgroundColor = ArenaArt.Night;
        refs.camera = cam;
        Camera.main = cam;
    }

    /// <summary>One stand-in figure with its blob shadow (the desktop's speed check places many).</summary>
    public static GameObject CreateStandIn(Vector3 position)
    {
        var go = new GameObject("StandIn");
        go.transform.position = position;
        go.AddComponent(new MeshRenderer(ArenaArt.StandIn, ArenaArt.StandInMaterial()));
        go.AddComponent<BlobShadow>().radius = 0.75f;
        return go;
    }
}
