using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.UI;
using Dashblade.Game.Art;
using Dashblade.Game.Menu;

namespace Dashblade.Game.Scenes;

/// <summary>The menu's overlay, ink on paper: the title, the start view's buttons (room is kept either side
/// of the play button for settings and the shop), the level select's back and leaderboard buttons, the
/// dimming layer, the scrolls, and the loading screen on top.</summary>
public static class MenuOverlay
{
    static readonly Color Cream = PanelKit.Cream, Seal = PanelKit.Seal;
    static readonly Color Ink = new(0.04f, 0.04f, 0.06f, 0.85f), InkLine = new(0.02f, 0.02f, 0.03f, 0.9f);

    public static void Build(MenuSceneRefs refs)
    {
        var root = refs.overlay;
        BuildTitle(refs, root);
        BuildMainButtons(refs, root);
        BuildLevelSelectButtons(refs, root);

        // Everything from here on covers the views: the dimming layer, the scrolls over it, the loading screen.
        var black = Rect(root, "blackLayer", Vector2.Zero, Vector2.Zero);
        black.GetComponent<RectTransform>()!.Stretch();
        var img = black.AddComponent<Image>();
        img.color = Color.black;
        refs.blackLayer = black;

        for (int i = 1; i <= 9; i++) refs.scrolls[i - 1] = MenuScrolls.Build(refs, root, i);
        BuildLoading(refs, root);
        BuildFps(refs);
    }

    static void BuildTitle(MenuSceneRefs refs, GameObject root)
    {
        var title = Rect(root, "title1", new Vector2(0f, -170f), new Vector2(1600f, 220f), 0.5f, 1f);
        AddLabel(title, "DASHBLADE", 168f, 26f, Cream).outlineColor = InkLine;
        refs.title1 = title;

        // The second title piece: a red brush band with the game's motto, and a seal.
        var sub = Rect(root, "title2", new Vector2(0f, -318f), new Vector2(900f, 70f), 0.5f, 1f);
        PanelKit.Frame(sub, 30f, Seal.WithAlpha(0.88f));
        var motto = Rect(sub, "Motto", Vector2.Zero, new Vector2(900f, 70f));
        AddLabel(motto, "THE WAY OF THE BLADE", 40f, 12f, Cream);
        refs.title2 = sub;
    }

    static void BuildMainButtons(MenuSceneRefs refs, GameObject root)
    {
        // A row at the bottom: the play button in the middle, with room either side for settings and shop.
        var row = Rect(root, "mainMenuButtons", new Vector2(0f, 150f), new Vector2(1300f, 150f), 0.5f, 0f);
        refs.playButton = TextButton(row, "PlayButton", "PLAY", Vector2.Zero, new Vector2(420f, 130f), 68f);
        refs.mainMenuButtons = row;
    }

    static void BuildLevelSelectButtons(MenuSceneRefs refs, GameObject root)
    {
        // The level select's own layer: the back button and, once trial 9 is passed, the leaderboard.
        var group = Rect(root, "backButton", Vector2.Zero, Vector2.Zero);
        group.GetComponent<RectTransform>()!.Stretch();
        var back = TextButton(group, "BackButton", "BACK", new Vector2(170f, -90f), new Vector2(260f, 100f), 44f, 0f, 1f);
        refs.backButtonWidget = back;
        var lb = TextButton(group, "lbButton", "LEADERBOARD", new Vector2(-260f, -90f), new Vector2(440f, 100f), 38f, 1f, 1f);
        refs.lbButtonWidget = lb;
        refs.lbButton = lb.gameObject;
        lb.gameObject.SetActive(false);
        Menu.MenuReplays.Build(group, root);
        group.SetActive(false);
        refs.backButton = group;
    }

    static void BuildLoading(MenuSceneRefs refs, GameObject root)
    {
        // The saying in the middle of the black.
        var quote = Rect(root, "quoteObject", new Vector2(0f, 60f), new Vector2(1500f, 420f));
        // The game's seal above the saying, stamped a little askew.
        var seal = Rect(quote, "Seal", new Vector2(0f, 262f), new Vector2(150f, 150f));
        seal.transform.localEulerAngles = new Vector3(0f, 0f, -4f);
        PanelKit.Picture(seal, OverlayArt.LogoSealTexture, Color.white);
        var text = Rect(quote, "quoteText", Vector2.Zero, new Vector2(1500f, 420f));
        refs.quoteText = AddLabel(text, "", 52f, 3f, Cream);
        refs.quoteObject = quote;

        // The bar at the bottom, in a thin cream frame.
        var panel = Rect(root, "loadingElements", new Vector2(0f, 150f), new Vector2(1060f, 90f), 0.5f, 0f);
        PanelKit.Frame(panel, 14f, Ink, Cream.WithAlpha(0.6f), 2f);
        var caption = Rect(panel, "LoadingCaption", new Vector2(0f, 80f), new Vector2(600f, 50f));
        AddLabel(caption, "LOADING", 30f, 14f, Cream.WithAlpha(0.75f), bold: false);
        var bar = Rect(panel, "loadingProgress", Vector2.Zero, new Vector2(1000f, 30f));
        var slider = bar.AddComponent<Slider>();
        slider.minValue = 0f;
        slider.maxValue = 100f;
        slider.interactable = false;
        slider.raycastTarget = false;
        slider.color = PanelKit.Gold;
        slider.SetValueWithoutNotify(0f);
        refs.loadingProgress = slider;
        refs.loadingElements = panel;

        var version = Rect(root, "versionLabelLoading", new Vector2(-40f, 36f), new Vector2(400f, 50f), 1f, 0f);
        version.GetComponent<RectTransform>()!.pivot = new Vector2(1f, 0f);
        var vl = version.AddComponent<Label>();
        vl.text = "V" + Application.version;
        vl.fontSize = 30f;
        vl.alignment = TextAnchor.LowerRight;
        vl.color = Cream.WithAlpha(0.6f);
        refs.versionLabelLoading = version;
    }

    /// <summary>The frame-time readout: its own canvas over everything, fitted to the screen's height so the
    /// letters are a fiftieth of it.</summary>
    static void BuildFps(MenuSceneRefs refs) => refs.fpsDisplay = BuildFpsReadout();

    /// <summary>The F3 readout of any scene (the level scene has one too).</summary>
    internal static FPSDisplay BuildFpsReadout()
    {
        var canvasGo = new GameObject("FPSCanvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.sortingOrder = 1000;
        canvas.matchWidthOrHeight = 1f;
        canvasGo.AddComponent<RectTransform>().Stretch();
        var go = Rect(canvasGo, "FPSDisplay", new Vector2(8f, -4f), new Vector2(700f, 1080f / 50f + 4f), 0f, 1f);
        go.GetComponent<RectTransform>()!.pivot = new Vector2(0f, 1f);
        var label = go.AddComponent<Label>();
        label.fontSize = 1080f / 50f;
        label.alignment = TextAnchor.UpperLeft;
        label.color = new Color(0f, 0f, 0.5f, 1f);
        label.enabled = false;
        var fps = go.AddComponent<FPSDisplay>();
        fps.label = label;
        return fps;
    }

    // ---- widgets ----

    internal static GameObject Rect(GameObject parent, string name, Vector2 at, Vector2 size, float anchorX = 0.5f, float anchorY = 0.5f)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>().Anchor(anchorX, anchorY);
        rt.anchoredPosition = at;
        rt.sizeDelta = size;
        return go;
    }

    /// <summary>An ink button with a thin cream border, a red seal mark and spaced capitals.</summary>
    internal static Button TextButton(GameObject parent, string name, string text, Vector2 at, Vector2 size, float fontSize, float anchorX = 0.5f, float anchorY = 0.5f)
    {
        var go = Rect(parent, name, at, size, anchorX, anchorY);
        var b = go.AddComponent<Button>();
        b.color = Ink;
        PanelKit.Frame(go, 16f, Ink, Cream.WithAlpha(0.7f), 2f);
        var mark = Rect(go, "Seal", new Vector2(-size.X / 2 + 22f, 0f), new Vector2(12f, size.Y * 0.5f));
        var markImg = mark.AddComponent<Image>();
        markImg.color = Seal;
        markImg.raycastTarget = false;
        var label = Rect(go, "Text", Vector2.Zero, size);
        AddLabel(label, text, fontSize, fontSize * 0.18f, Cream);
        return b;
    }

    /// <summary>Centred text on <paramref name="go"/>, bold unless asked otherwise.</summary>
    internal static Label AddLabel(GameObject go, string text, float fontSize, float spacing, Color color, bool bold = true)
    {
        var l = go.AddComponent<Label>();
        l.text = text;
        l.fontSize = fontSize;
        l.bold = bold;
        l.letterSpacing = spacing;
        l.color = color;
        return l;
    }
}
