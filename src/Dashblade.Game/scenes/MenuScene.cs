using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.UI;
using Dashblade.Game.Menu;
using Dashblade.Game.Platform;

namespace Dashblade.Game.Scenes;

/// <summary>The menu scene, built in code: the temple hall at night with its altar of trial orbs, the
/// menu ninja, the overlay (title, buttons, scrolls, loading screen) and the controller that ties them.</summary>
public static class MenuScene
{
    // ---- the two views (orthographic camera, angles in the game's Euler convention) ----

    /// <summary>The start view looks almost level at the ninja before the altar, the moon gate behind.</summary>
    public static readonly Vector3 StartTarget = new(0f, 3.4f, -5f), StartRot = new(6f, 0f, 0f);
    public const float StartDistance = 30f, StartSize = 6f;

    /// <summary>The level select looks down on the altar; the ninja stands at the bottom of the view.</summary>
    public static readonly Vector3 LevelSelectTarget = new(0f, 1.5f, 5.5f), LevelSelectRot = new(55f, 0f, 0f);
    public const float LevelSelectDistance = 16f, LevelSelectSize = 10.5f;

    /// <summary>Seconds of a glide between the views, and the pace of the level transition.</summary>
    public const float TransitionTime = 1.5f;

    /// <summary>Where the ninja stands in the world. Its own coordinates are kept in the space of a parent
    /// placed so that the stand is at the local height 0.9201434 and depth -23.36 the drop back lands on.</summary>
    public static readonly Vector3 NinjaStand = new(0f, NinjaMenu.LandY, -5f);

    public static MenuSceneRefs? Last { get; private set; }

    public static void Build()
    {
        MenuWarmup.Wait();
        PersistentObjects.Ensure();

        var refs = new MenuSceneRefs();
        refs.camera = BuildCamera();
        refs.camera.gameObject.AddComponent<CameraTransition>();
        MenuRoom.Build(refs);
        MenuAltar.Build(refs);
        BuildNinja(refs);
        refs.overlay = new GameObject("MenuCanvas");
        refs.overlay.AddComponent<Canvas>();
        refs.overlay.AddComponent<RectTransform>().Stretch();
        MenuOverlay.Build(refs);
        var panels = MenuServicePanels.Build(refs);

        new GameObject("MenuTapRouter").AddComponent<MenuTapRouter>();
        BuildController(refs);
        MenuServicePanels.Wire(panels, refs.controller!);
        Last = refs;
    }

    /// <summary>A camera position that looks at a target from a distance along the view's angle.</summary>
    public static Vector3 LookFrom(Vector3 target, Vector3 euler, float distance) =>
        target - Vector3.Transform(Vector3.UnitZ, Mathx.Euler(euler)) * distance;

    public static Vector3 StartPos => LookFrom(StartTarget, StartRot, StartDistance);
    public static Vector3 LevelSelectPos => LookFrom(LevelSelectTarget, LevelSelectRot, LevelSelectDistance);

    static Camera BuildCamera()
    {
        var go = new GameObject("Main Camera", StartPos, Mathx.Euler(StartRot));
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = StartSize;
        // The altar and the room keep their width on a narrower window.
        cam.minAspect = ArenaSet.FitAspect;
        cam.backgroundColor = Color.Hex("#0E1020");
        cam.farClipPlane = 300f;
        Camera.main = cam;
        return cam;
    }

    static void BuildNinja(MenuSceneRefs refs)
    {
        // The parent's space is where the leap and the drop are written.
        var spot = new GameObject("MenuNinjaSpot", NinjaStand - new Vector3(0f, NinjaMenu.LandY, NinjaMenu.LandZ), Quaternion.Identity);
        refs.ninja = MenuNinjaSet.Build(spot.transform, new Vector3(0f, NinjaMenu.LandY, NinjaMenu.LandZ));
    }

    static void BuildController(MenuSceneRefs refs)
    {
        var go = new GameObject("GameManagerMenu");
        var m = new GameManagerMenu
        {
            camStartPos = StartPos, camStartRot = StartRot,
            camLevelSelectPos = LevelSelectPos, camLevelSelectRot = LevelSelectRot,
            camStartSize = StartSize, camLevelSelectSize = LevelSelectSize,
            transitionTime = TransitionTime,
            theCamera = refs.camera,
            mainMenuButtons = refs.mainMenuButtons, title1 = refs.title1, title2 = refs.title2,
            backButton = refs.backButton,
            ninja = refs.ninja,
            endlessButton = refs.endlessButton,
            finalConnectors = refs.finalConnectors,
            blackLayer = refs.blackLayer,
            tutorialTap = refs.tutorialTap,
            lbButton = refs.lbButton,
            loadingElements = refs.loadingElements,
            loadingProgress = refs.loadingProgress,
            versionLabelLoading = refs.versionLabelLoading,
            quoteObject = refs.quoteObject,
            quoteText = refs.quoteText,
        };
        var t = refs.levelTexts;
        (m.levelText1, m.levelText2, m.levelText3, m.levelText4, m.levelText5) = (t[0], t[1], t[2], t[3], t[4]);
        (m.levelText6, m.levelText7, m.levelText8, m.levelText9, m.levelText10) = (t[5], t[6], t[7], t[8], t[9]);
        var o = refs.levelOrbs;
        (m.levelOrb1, m.levelOrb2, m.levelOrb3, m.levelOrb4, m.levelOrb5) = (o[0], o[1], o[2], o[3], o[4]);
        (m.levelOrb6, m.levelOrb7, m.levelOrb8, m.levelOrb9) = (o[5], o[6], o[7], o[8]);
        var c = refs.connectors;
        (m.connector1, m.connector2, m.connector3, m.connector4) = (c[0], c[1], c[2], c[3]);
        (m.connector5, m.connector6, m.connector7, m.connector8) = (c[4], c[5], c[6], c[7]);
        var s = refs.scrolls;
        (m.scroll1, m.scroll2, m.scroll3, m.scroll4, m.scroll5) = (s[0], s[1], s[2], s[3], s[4]);
        (m.scroll6, m.scroll7, m.scroll8, m.scroll9) = (s[5], s[6], s[7], s[8]);
        var y = refs.symbols;
        (m.symbol1, m.symbol2, m.symbol3, m.symbol4, m.symbol5) = (y[0], y[1], y[2], y[3], y[4]);
        (m.symbol6, m.symbol7, m.symbol8, m.symbol9) = (y[5], y[6], y[7], y[8]);

        // Each symbol opens its own scroll over the menu's dimming layer.
        for (int i = 0; i < 9; i++)
        {
            var click = y[i]?.GetComponent<SymbolClick>();
            if (click == null) continue;
            click.scroll = s[i];
            click.blackLayer = refs.blackLayer;
            click.backButton = refs.backButton;
        }
        go.AddComponent(m);
        refs.controller = m;
        refs.WireButtons(m);
    }
}
