using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Particles;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.UI;
using Dashblade.Game.Art;
using Dashblade.Game.Enemies;
using Dashblade.Game.Platform;
using Dashblade.Game.Round;

namespace Dashblade.Game.Scenes;

/// <summary>The round controller and its scene values: spawn points, floor orbs, teleport beam, light
/// pillar, the clock.</summary>
public static class RoundSet
{
    /// <summary>Spawn points sit evenly around the rim, just inside the wall.</summary>
    public const int SpawnPointCount = 10;
    public const float SpawnRadius = 15.5f;
    /// <summary>Kill streak lifetime: 150 fixed steps, 3 seconds of play.</summary>
    public const int KillStreakTimeout = 150;
    /// <summary>Play zoom, and the closer zoom of slow motion (orthographic half heights).</summary>
    public const float DefaultZoom = 13f, SlowMoZoom = 11f;

    public static void Build(LevelSceneRefs refs)
    {
        var camera = refs.camera ?? BuildFallbackCamera(refs);
        // The intro's glitch transition lives on the level camera.
        if (camera.gameObject.GetComponent<CameraTransition>() == null) camera.gameObject.AddComponent<CameraTransition>();

        var go = new GameObject("GameManager");
        var gm = go.AddComponent<GameManager>();
        gm.theCamera = camera;
        gm.killStreakTimeout = KillStreakTimeout;
        gm.defaultCameraZoom = camera.orthographicSize > 0 ? camera.orthographicSize : DefaultZoom;
        gm.slowMoCameraZoom = gm.defaultCameraZoom * (SlowMoZoom / DefaultZoom);
        gm.camEndRot = new Vector3(45f, 0f, 0f);
        gm.arenaCenterVector = Vector3.Zero;

        gm.spawnPoints = BuildSpawnPoints();
        AssignEnemySequences(gm, refs);

        var orbs = new GameObject[10];
        for (int i = 0; i < orbs.Length; i++) orbs[i] = BuildOrb(i + 1);
        (gm.groundOrb1, gm.groundOrb2, gm.groundOrb3, gm.groundOrb4, gm.groundOrb5) = (orbs[0], orbs[1], orbs[2], orbs[3], orbs[4]);
        (gm.groundOrb6, gm.groundOrb7, gm.groundOrb8, gm.groundOrb9, gm.groundOrb10) = (orbs[5], orbs[6], orbs[7], orbs[8], orbs[9]);

        BuildTeleportBeam();
        gm.pillarBlast = BuildPillar();
        gm.timerText = BuildClock(refs.overlay);
        ClockDigits.MakeAllReadings();
        Platform.RuntimeWarmUp.Once();

        refs.gameManager = go;
    }

    /// <summary>Only while the arena set provides no camera: the level camera at its play angle.</summary>
    static Camera BuildFallbackCamera(LevelSceneRefs refs)
    {
        var cam = new GameObject("Main Camera", new Vector3(0f, 200f, -200f), Mathx.Euler(45f, 0f, 0f)).AddComponent<Camera>();
        cam.orthographicSize = DefaultZoom;
        cam.minAspect = ArenaSet.FitAspect;
        Camera.main = cam;
        refs.camera = cam;
        return cam;
    }

    static GameObject[] BuildSpawnPoints()
    {
        var root = new GameObject("SpawnPoints");
        var points = new GameObject[SpawnPointCount];
        for (int i = 0; i < points.Length; i++)
        {
            float a = i * MathF.Tau / SpawnPointCount;
            points[i] = new GameObject("SpawnPoint" + (i + 1), new Vector3(MathF.Sin(a) * SpawnRadius, 0f, MathF.Cos(a) * SpawnRadius), Quaternion.Identity);
            points[i].transform.SetParent(root.transform);
        }
        return points;
    }

    /// <summary>The enemy set's ten sequences. Every level must have one: the spawner cannot walk an empty one.</summary>
    static void AssignEnemySequences(GameManager gm, LevelSceneRefs refs)
    {
        Prefab[] Seq(int i) => refs.enemySequences[i] is { Length: > 0 } s && Array.TrueForAll(s, p => p != null) ? s
            : throw new InvalidOperationException($"level {i + 1} has no enemy sequence (the enemy set builds them)");
        gm.enemiesArray1 = Seq(0); gm.enemiesArray2 = Seq(1); gm.enemiesArray3 = Seq(2); gm.enemiesArray4 = Seq(3);
        gm.enemiesArray5 = Seq(4); gm.enemiesArray6 = Seq(5); gm.enemiesArray7 = Seq(6); gm.enemiesArray8 = Seq(7);
        gm.enemiesArray9 = Seq(8); gm.enemiesArray10 = Seq(9);
    }

    /// <summary>A gold ring on the floor around the arena centre, inside an engraved stone rim. The fill ring
    /// comes first, so its material is the orb's fill material.</summary>
    static GameObject BuildOrb(int level)
    {
        var orb = new GameObject("groundOrb" + level, new Vector3(0f, 0.012f, 0f), Quaternion.Identity) { layer = GameLayers.Effects };
        var ring = new GameObject("Fill");
        ring.transform.SetParent(orb.transform, false);
        ring.AddComponent(new MeshRenderer(RoundArt.OrbRing, RoundArt.OrbMaterial(level)));
        var rim = new GameObject("Rim");
        rim.transform.SetParent(orb.transform, false);
        rim.AddComponent(new MeshRenderer(RoundArt.OrbEngraving, RoundArt.EngravingMaterial()));
        orb.SetActive(false);
        return orb;
    }

    static void BuildTeleportBeam()
    {
        var beam = new GameObject("RedBeamUpPS", new Vector3(0f, 10f, 0f), Quaternion.Identity) { layer = GameLayers.Effects };
        RoundArt.SetUpTeleportBeam(beam.AddComponent<ParticleEmitter>());
    }

    static GameObject BuildPillar()
    {
        var pillar = new GameObject("pillarBlast", Vector3.Zero, Quaternion.Identity) { layer = GameLayers.Effects };
        var outer = new GameObject("Glow");
        outer.transform.SetParent(pillar.transform, false);
        var outerR = outer.AddComponent(new MeshRenderer(RoundArt.PillarOuter, RoundArt.PillarOuterMaterial()));
        var core = new GameObject("Core");
        core.transform.SetParent(pillar.transform, false);
        var coreR = core.AddComponent(new MeshRenderer(RoundArt.PillarCore, RoundArt.PillarCoreMaterial()));
        var look = pillar.AddComponent<LightPillar>();
        look.outer = outerR; look.core = coreR;
        pillar.SetActive(false);
        return pillar;
    }

    /// <summary>The round clock: large bold cream numbers on a soft ink backing at the top centre.</summary>
    static Label BuildClock(GameObject overlay)
    {
        var backing = new GameObject("TimerBacking");
        backing.transform.SetParent(overlay.transform, false);
        var rect = backing.AddComponent<RectTransform>().Anchor(0.5f, 1f);
        rect.pivot = new Vector2(0.5f, 1f);
        rect.anchoredPosition = new Vector2(0f, -20f);
        rect.sizeDelta = new Vector2(340f, 104f);
        var img = backing.AddComponent<Image>();
        img.shape = ImageShape.RoundedRect;
        img.cornerRadius = 18f;
        img.color = new Color(0.04f, 0.04f, 0.07f, 0.55f);
        img.borderColor = Color.Hex("#EFE6D2").WithAlpha(0.25f);
        img.borderWidth = 2f;
        img.raycastTarget = false;

        var textGo = new GameObject("TimerText");
        textGo.transform.SetParent(backing.transform, false);
        textGo.AddComponent<RectTransform>().Stretch();
        var label = textGo.AddComponent<Label>();
        label.text = "0:00:00";
        label.fontSize = 76f;
        label.bold = true;
        label.letterSpacing = 2f;
        label.color = Color.Hex("#EFE6D2");
        label.outlineColor = new Color(0f, 0f, 0f, 0.6f);
        var plate = backing.AddComponent<ClockBacking>();
        plate.plate = img;
        plate.clock = label;
        return label;
    }
}
