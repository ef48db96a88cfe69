using System.Numerics;
using Dashblade.Engine.Audio;
using Dashblade.Engine.Core;
using Dashblade.Engine.Particles;
using Dashblade.Engine.Physics;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Art;
using Dashblade.Game.Menu;
using Dashblade.Game.Platform;
using Dashblade.Game.Round;
using Dashblade.Game.Sound;

namespace Dashblade.Game.Scenes;

/// <summary>The altar: nine trial orbs on a winding path (left to right, back right to left, then left to
/// right again), the connectors between them, the endless orb at the head of the altar where the last row
/// meets, a symbol tablet beside each orb and a label under it, and the hint for a first player.</summary>
public static class MenuAltar
{
    public static readonly Vector3 AltarCenter = new(0f, 0f, 6f);
    /// <summary>Height of an orb's centre: the altar's top (0.8), a pedestal (0.6), the orb's radius.</summary>
    public const float OrbY = 2.35f, EndlessY = 2.9f;

    /// <summary>Trial orbs 1 to 9 (x, z): three rows of three, the path turning at the ends.</summary>
    public static readonly Vector2[] OrbSpots =
    {
        new(-6f, 0f), new(0f, 0f), new(6f, 0f),
        new(6f, 4.5f), new(0f, 4.5f), new(-6f, 4.5f),
        new(-6f, 9f), new(0f, 9f), new(6f, 9f),
    };
    public static readonly Vector2 EndlessSpot = new(0f, 13.5f);

    /// <summary>Where a symbol and a label sit from their orb (towards the camera, to either side).</summary>
    static readonly Vector3 SymbolOffset = new(1.75f, -1.35f, -1.6f), LabelOffset = new(-1.75f, -1.35f, -1.6f);

    static readonly string[] LevelLabels = { "I", "II", "III", "IV", "V", "VI", "VII", "VIII", "IX", "ENDLESS" };

    /// <summary>The frames face the altar's camera.</summary>
    static Quaternion FacingCamera => Mathx.Euler(MenuScene.LevelSelectRot);

    public static Vector3 OrbPosition(int trial) => new(OrbSpots[trial - 1].X, OrbY, OrbSpots[trial - 1].Y);
    public static Vector3 EndlessPosition => new(EndlessSpot.X, EndlessY, EndlessSpot.Y);

    public static void Build(MenuSceneRefs refs)
    {
        // What takes long to make by code (the nine trial glyphs, the orbs' two sounds) is made side by side
        // first: the menu's start waits for the longest of them instead of all in turn.
        Parallel.Invoke(() => _ = MenuSounds.OrbAwaken, () => _ = MenuSounds.EndlessAwaken,
            () => Parallel.For(1, LevelLabels.Length, trial => MenuGlyphs.Glyph(trial)));
        var altar = MenuRoom.Part(new GameObject("AltarRoot"), "Altar", MenuArt.Altar, MenuArt.Lit("menuAltar"), AltarCenter);
        for (int i = 1; i <= 9; i++)
        {
            var p = OrbPosition(i);
            MenuRoom.Part(altar, "Pedestal" + i, MenuArt.Pedestal, MenuArt.Lit("menuPedestal"), new Vector3(p.X, 0.8f, p.Z));
            refs.levelOrbs[i - 1] = BuildOrb(i);
            refs.symbols[i - 1] = BuildSymbol(i, p + SymbolOffset);
            refs.levelTexts[i - 1] = BuildLabel("levelText" + i, LevelLabels[i - 1], p + LabelOffset);
        }
        MenuRoom.Part(altar, "PedestalEndless", MenuArt.Pedestal, MenuArt.Lit("menuPedestal"), new Vector3(EndlessSpot.X, 0.8f, EndlessSpot.Y));
        refs.endlessButton = BuildEndless();
        refs.levelTexts[9] = BuildLabel("levelText10", LevelLabels[9], EndlessPosition + new Vector3(-4.2f, -1.4f, -0.4f));

        for (int i = 1; i <= 8; i++) refs.connectors[i - 1] = BuildConnector("connector" + i, OrbPosition(i), OrbPosition(i + 1), 1.35f, 1.35f);
        var finals = new GameObject("finalConnectors");
        for (int i = 7; i <= 9; i++)
        {
            var link = BuildConnector("finalConnector" + i, OrbPosition(i), EndlessPosition, 1.35f, 1.95f);
            link.transform.SetParent(finals.transform, true);
            link.SetActive(true);
        }
        finals.SetActive(false);
        refs.finalConnectors = finals;
        Grooves(altar);

        refs.tutorialTap = BuildTutorialTap(OrbPosition(1), refs.levelOrbs[0]);
    }

    static GameObject BuildOrb(int trial)
    {
        var root = new GameObject("levelOrb" + trial, OrbPosition(trial), Quaternion.Identity) { layer = GameLayers.MenuObjects };
        // The halo comes first among the children: it is the orb's sprite that turns red when chosen.
        var halo = Child(root, "Halo");
        var sr = halo.AddComponent<SpriteRenderer>();
        sr.texture = MenuTextures.Glow;
        sr.color = MenuArt.Gold.WithAlpha(0.5f);
        sr.size = new Vector2(3.4f, 3.4f);
        sr.additive = true;

        var orb = Child(root, "Orb");
        var renderer = orb.AddComponent(new MeshRenderer(MenuArt.OrbSphere, MenuArt.OrbMaterial(trial)));
        var shell = Child(root, "BlackOrb");
        shell.AddComponent(new MeshRenderer(MenuArt.ShellSphere, MenuArt.ShellMaterial()));
        var frame = Child(root, "Frame");
        frame.transform.localRotation = FacingCamera;
        frame.AddComponent(new MeshRenderer(MenuArt.OrbFrame, MenuArt.FrameMaterial()));

        var arcaneGo = Child(root, "ArcaneOrb");
        var arcane = arcaneGo.AddComponent<ParticleEmitter>();
        MenuArt.SetUpArcane(arcane, MenuArt.Gold);

        var hit = root.AddComponent<SphereCollider>();
        hit.isTrigger = true;
        hit.radius = 1.3f;
        var audio = root.AddComponent<AudioSource>();
        audio.clip = MenuSounds.OrbAwaken;

        var lo = root.AddComponent<LevelOrb>();
        root.AddComponent<OrbFocus>(); // the keys and the pad reach it too
        lo.blackOrb = shell;
        lo.orbShaderMeshRenderer = renderer;
        lo.LevelName = "GameLevel" + trial;
        lo.orbFrame = frame;
        lo.arcaneOrb = arcane;
        root.SetActive(trial == 1);
        return root;
    }

    static GameObject BuildEndless()
    {
        var root = new GameObject("EndlessButton", EndlessPosition, FacingCamera) { layer = GameLayers.MenuObjects };
        var halo = Child(root, "Halo");
        var sr = halo.AddComponent<SpriteRenderer>();
        sr.texture = MenuTextures.Glow;
        sr.color = new Color(0.75f, 0.9f, 1f, 0.55f);
        sr.size = new Vector2(4.6f, 4.6f);
        sr.additive = true;
        var orb = Child(root, "Orb");
        orb.transform.localScale = new Vector3(1.3f);
        orb.AddComponent(new MeshRenderer(MenuArt.OrbSphere, MenuArt.EndlessOrbMaterial()));
        var frame = Child(root, "Frame");
        frame.AddComponent(new MeshRenderer(MenuArt.EndlessFrame, MenuArt.FrameMaterial()));
        var hit = root.AddComponent<SphereCollider>();
        hit.isTrigger = true;
        hit.radius = 1.9f;
        var audio = root.AddComponent<AudioSource>();
        audio.clip = MenuSounds.EndlessAwaken;
        root.AddComponent<EndlessButton>().LevelName = "GameLevel10";
        root.AddComponent<OrbFocus>();
        root.SetActive(false);
        return root;
    }

    static GameObject BuildConnector(string name, Vector3 from, Vector3 to, float trimFrom, float trimTo)
    {
        var dir = Mathx.Normalize(to - from);
        var a = from + dir * trimFrom;
        float length = MathF.Max(0.1f, Vector3.Distance(from, to) - trimFrom - trimTo);
        var go = new GameObject(name, a, Mathx.LookRotation(dir)) { layer = GameLayers.Effects };
        go.transform.localScale = new Vector3(0.14f, 0.14f, length);
        go.AddComponent(new MeshRenderer(MenuArt.Connector, MenuArt.ConnectorMaterial()));
        go.SetActive(false);
        return go;
    }

    /// <summary>The path carved into the altar's top, so the way ahead shows before its orbs are open.</summary>
    static Mesh BuildGrooves()
    {
        var b = new MeshBuilder();
        var groove = new Color(0.2f, 0.17f, 0.15f, 1f);
        void Line(Vector3 a, Vector3 c)
        {
            var from = new Vector3(a.X, 0.805f, a.Z);
            var to = new Vector3(c.X, 0.805f, c.Z);
            var mid = (from + to) / 2;
            var d = to - from;
            float yaw = MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg;
            b.Box(new Vector3(0.22f, 0.02f, d.Length()), groove, MeshBuilder.At(mid, new Vector3(0, yaw, 0)));
        }
        for (int i = 1; i <= 8; i++) Line(OrbPosition(i), OrbPosition(i + 1));
        for (int i = 7; i <= 9; i++) Line(OrbPosition(i), EndlessPosition);
        for (int i = 1; i <= 9; i++)
        {
            var p = OrbPosition(i);
            b.Ring(1.05f, 1.2f, 24, groove, MeshBuilder.At(new Vector3(p.X, 0.806f, p.Z)));
        }
        b.Ring(1.5f, 1.65f, 28, groove, MeshBuilder.At(new Vector3(EndlessSpot.X, 0.806f, EndlessSpot.Y)));
        return b.ToMesh("menuAltarGrooves");
    }

    static Mesh? grooves;

    static void Grooves(GameObject altar)
    {
        var go = new GameObject("AltarGrooves");
        go.transform.SetParent(altar.transform, false);
        go.transform.position = Vector3.Zero;
        go.AddComponent(new MeshRenderer(grooves ??= BuildGrooves(), MenuArt.Lit("menuGrooves")));
    }

    static GameObject BuildSymbol(int trial, Vector3 at)
    {
        var root = new GameObject("symbol" + trial, at, Quaternion.Identity) { layer = GameLayers.MenuObjects };
        var tablet = Child(root, "Tablet");
        tablet.transform.localPosition = new Vector3(0f, -0.2f, 0f);
        tablet.AddComponent(new MeshRenderer(MenuArt.Tablet, MenuArt.Lit("menuTablet")));
        var glyph = Child(root, "Glyph");
        glyph.transform.localPosition = new Vector3(0f, 0.55f, 0f);
        var sr = glyph.AddComponent<SpriteRenderer>();
        sr.texture = MenuGlyphs.Glyph(trial);
        sr.color = MenuArt.Gold;
        sr.size = new Vector2(1.5f, 1.5f);
        var hit = root.AddComponent<SphereCollider>();
        hit.isTrigger = true;
        hit.radius = 0.8f;
        hit.center = new Vector3(0f, 0.4f, 0f);
        root.AddComponent<SymbolClick>();
        root.SetActive(false);
        return root;
    }

    static GameObject BuildLabel(string name, string text, Vector3 at)
    {
        var go = new GameObject(name, at, Quaternion.Identity) { layer = GameLayers.Effects };
        var tm = go.AddComponent<TextMesh>();
        tm.text = text;
        tm.characterSize = 0.55f;
        tm.color = MenuArt.Cream;
        tm.bold = true;
        tm.outlineColor = new Color(0.03f, 0.03f, 0.06f, 0.9f);
        return go;
    }

    /// <summary>Where the first start's word stands from the first orb.</summary>
    public static readonly Vector3 BeginWordOffset = new(1.2f, -1.5f, -2.0f);

    /// <summary>A gold ring breathing round the first orb, with a word under it.</summary>
    static GameObject BuildTutorialTap(Vector3 orb, GameObject? firstOrb)
    {
        var go = new GameObject("tutorialTap", orb, Quaternion.Identity) { layer = GameLayers.Effects };
        var ring = Child(go, "Ring");
        var sr = ring.AddComponent<SpriteRenderer>();
        sr.texture = MenuTextures.Ring;
        sr.color = MenuArt.Gold;
        sr.size = new Vector2(4.6f, 4.6f);
        sr.additive = true;
        ring.AddComponent<MenuPulse>().sprite = sr;
        var word = Child(go, "Word");
        // On the slab between the ring and the altar's red border, right of the orb's numeral.
        word.transform.localPosition = BeginWordOffset;
        var tm = word.AddComponent<TextMesh>();
        tm.text = TutorialCaptions.Current.begin;
        tm.characterSize = 0.45f;
        tm.color = MenuArt.Cream;
        tm.outlineColor = new Color(0.03f, 0.03f, 0.06f, 0.9f);
        var caption = go.AddComponent<BeginCaption>();
        caption.word = tm;
        caption.orb = firstOrb;
        go.SetActive(false);
        return go;
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name) { layer = parent.layer };
        go.transform.SetParent(parent.transform, false);
        return go;
    }
}
