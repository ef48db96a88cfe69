using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.UI;
using Dashblade.Game.Art;
using Dashblade.Game.Platform;
using Dashblade.Game.Round;

namespace Dashblade.Game.Scenes;

/// <summary>The intro's and the tutorial's scene pieces: the camera's start pose, the survive heading with its
/// two scrolls, the tutorial's headings, the tap and hold hand markers over the arena and the closing lesson
/// scroll. Built after the round's panels, so the heading and the lesson draw above the black layer.</summary>
public static class RoundIntroSet
{
    /// <summary>The camera's half height before the intro zooms in: the whole arena and its lanterns in view.</summary>
    public const float IntroStartZoom = 21f;
    /// <summary>Where the hold marker starts: over the end of the ninja's first walk (13, 0, 0).</summary>
    public static readonly Vector3 HoldMarkerStart = new(13f, 3.8f, -3.5f);
    /// <summary>Where the tap marker starts: over a point on the first practice dash's line, past the dummy (it then
    /// moves to x 3.75, on the second dash's line). Both mark the floor at z -9.2, clear of the caption below.</summary>
    public static readonly Vector3 TapMarkerStart = new(-7.3f, 3.8f, -13f);
    /// <summary>The height the markers float at (their fingertip); a fingertip this high reads on screen as
    /// the floor point this far beyond it, at the play angle.</summary>
    const float MarkerHeight = 3.8f;

    /// <summary>Where the lesson's lines stand (from the top edge, under the title) and how large they are.</summary>
    public static readonly Vector2 LessonLineAt = new(0f, -250f);
    public const float LessonLineSize = 50f;

    public static void Build(LevelSceneRefs refs)
    {
        var gm = refs.gameManager?.GetComponent<GameManager>();
        var overlay = refs.overlay;

        if (refs.camera != null) GameManager.PlaceCameraAtIntroStart(refs.camera.transform, IntroStartZoom, refs.camera);

        var (heading, threeMinutes, endless) = BuildHeading(overlay);
        var title = Caption(overlay, "TutorialHeading", c => c.heading, new Vector2(0f, -170f), top: true, 50f, PanelKit.Gold, 16f);
        // The lesson's lines sit under its title, on the open floor above the arena's middle: at the bottom they
        // ran over the rim's posts and lanterns, and the hand markers and the practice all happen lower down.
        var move = Caption(overlay, "TutorialHeadingMove", c => c.move, LessonLineAt, top: true, LessonLineSize, PanelKit.Cream, 5f);
        var slash = Caption(overlay, "TutorialHeadingSlash", c => c.slash, LessonLineAt, top: true, LessonLineSize, PanelKit.Cream, 5f);
        var die = Caption(overlay, "TutorialHeadingDie", c => c.die, LessonLineAt, top: true, LessonLineSize, PanelKit.Seal, 5f);
        var markers = new GameObject("TutorialMarkers", Vector3.Zero, Quaternion.Identity) { layer = GameLayers.Effects };
        var hold = Marker(markers, "TutorialHoldAnim", TutorialHand.Gesture.Hold, HoldMarkerStart);
        var tap = Marker(markers, "TutorialTapAnim", TutorialHand.Gesture.Tap, TapMarkerStart);
        var lesson = BuildLessonScroll(overlay);

        if (gm == null) return;
        gm.surviveHeading = heading;
        gm.surviveScroll3Min = threeMinutes;
        gm.surviveScrollInfinite = endless;
        gm.tutorialHeading = title;
        gm.tutorialHeadingMove = move;
        gm.tutorialHeadingSlash = slash;
        gm.tutorialHeadingDie = die;
        gm.tutorialHoldAnim = hold;
        gm.tutorialTapAnim = tap;
        gm.tutorialScroll = lesson;
        gm.tutorialEnemy1 = refs.tutorialEnemy1;
        gm.tutorialEnemy2 = refs.tutorialEnemy2;
        gm.tutorialEnemy3 = refs.tutorialEnemy3;
    }

    // ---- the survive heading ----

    /// <summary>The heading: anchored at the top centre and waiting above the screen; its scrolls hang below
    /// the clock, so the slide stops short of hiding it.</summary>
    static (GameObject heading, GameObject threeMinutes, GameObject endless) BuildHeading(GameObject overlay)
    {
        var go = new GameObject("SurviveHeading");
        go.transform.SetParent(overlay.transform, false);
        var rect = go.AddComponent<RectTransform>().Anchor(0.5f, 1f);
        rect.pivot = new Vector2(0.5f, 1f);
        rect.sizeDelta = new Vector2(900f, 200f);
        rect.anchoredPosition = new Vector2(0f, GameManager.HeadingAwayY);
        var threeMinutes = HeadingScroll(go, "SurviveScroll3Min", "3 MINUTES");
        var endless = HeadingScroll(go, "SurviveScrollInfinite", "AS LONG AS YOU CAN");
        endless.SetActive(false);
        return (go, threeMinutes, endless);
    }

    static GameObject HeadingScroll(GameObject heading, string name, string span)
    {
        var scroll = PanelKit.Node(heading, name, new Vector2(0f, -110f), new Vector2(880f, 200f));
        PanelKit.Picture(scroll, IntroArt.HeadingScroll, Color.white);
        Ink(scroll, "Survive", "SURVIVE", new Vector2(0f, 28f), new Vector2(760f, 80f), 66f, 22f);
        Ink(scroll, "Span", span, new Vector2(0f, -40f), new Vector2(760f, 56f), 40f, 8f).color = PanelKit.Lacquer;
        PanelKit.SealMark(scroll, new Vector2(360f, -46f), 46f);
        return scroll;
    }

    /// <summary>Words brushed on paper: ink, no outline.</summary>
    static Label Ink(GameObject parent, string name, string text, Vector2 at, Vector2 box, float size, float spacing)
    {
        var l = PanelKit.Text(parent, name, text, at, box, size, bold: true, spacing: spacing, color: IntroArt.Ink);
        l.outlineColor = Color.clear;
        return l;
    }

    // ---- the tutorial ----

    /// <summary>A tutorial heading: hidden and clear until the tutorial fades it in; its words are those of
    /// the input used last.</summary>
    static GameObject Caption(GameObject overlay, string name, Func<TutorialCaptions.Captions, string> pick, Vector2 at, bool top, float size, Color color, float spacing)
    {
        var go = new GameObject(name);
        go.transform.SetParent(overlay.transform, false);
        var rect = go.AddComponent<RectTransform>().Anchor(0.5f, top ? 1f : 0f);
        rect.anchoredPosition = at;
        rect.sizeDelta = new Vector2(1600f, 90f);
        var l = go.AddComponent<Label>();
        l.text = pick(TutorialCaptions.Current);
        l.fontSize = size;
        l.bold = true;
        l.letterSpacing = spacing;
        l.color = color.WithAlpha(0f);
        l.outlineColor = new Color(0f, 0f, 0f, 0.8f);
        go.AddComponent<CaptionFollowsInput>().pick = pick;
        go.SetActive(false);
        return go;
    }

    /// <summary>A hand marker over the arena: the hand's picture faces the camera with its fingertip at the marker's
    /// point; the ring lies on the floor under the point the fingertip marks.</summary>
    static GameObject Marker(GameObject parent, string name, TutorialHand.Gesture gesture, Vector3 at)
    {
        var go = new GameObject(name) { layer = GameLayers.Effects };
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = at;

        var handGo = new GameObject("Hand") { layer = GameLayers.Effects };
        handGo.transform.SetParent(go.transform, false);
        var hand = handGo.AddComponent<SpriteRenderer>();
        hand.texture = IntroArt.Hand;
        hand.size = new Vector2(4.4f, 4.4f);
        hand.facing = SpriteFacing.Billboard;
        hand.sortingOrder = 20;

        var ringGo = new GameObject("Ring") { layer = GameLayers.Effects };
        ringGo.transform.SetParent(go.transform, false);
        ringGo.transform.localPosition = new Vector3(0f, 0.05f - MarkerHeight, MarkerHeight);
        var ring = ringGo.AddComponent<SpriteRenderer>();
        ring.texture = TouchGlowArt.RingTexture;
        ring.facing = SpriteFacing.FlatOnFloor;
        ring.additive = true;
        ring.sortingOrder = 19;

        var marker = go.AddComponent<TutorialHand>();
        marker.gesture = gesture;
        marker.hand = handGo.transform;
        marker.handSprite = hand;
        marker.ring = ring;
        go.SetActive(false);
        return go;
    }

    /// <summary>The closing lesson, shown over black: what a trial asks of the player.</summary>
    static GameObject BuildLessonScroll(GameObject overlay)
    {
        var go = PanelKit.Node(overlay, "TutorialScroll", new Vector2(0f, 20f), new Vector2(1180f, 507f));
        var image = PanelKit.Picture(go, IntroArt.LessonScroll, new Color(1f, 1f, 1f, 0f));
        var labels = new UIGraphic[]
        {
            Ink(go, "Title", "YOUR TRIAL BEGINS", new Vector2(0f, 130f), new Vector2(1000f, 90f), 64f, 16f),
            Ink(go, "Line1", "SURVIVE THREE MINUTES TO PASS IT", new Vector2(0f, 30f), new Vector2(1000f, 60f), 38f, 5f),
            Ink(go, "Line2", "EVERY CUT FREES A SOUL: GATHER THEM", new Vector2(0f, -35f), new Vector2(1000f, 60f), 38f, 5f),
            Ink(go, "Line3", "ONE BLOW ENDS YOU", new Vector2(0f, -100f), new Vector2(1000f, 60f), 38f, 5f),
        };
        labels[3].color = PanelKit.Lacquer;
        var seal = PanelKit.SealMark(go, new Vector2(470f, -150f), 64f);
        var fade = go.AddComponent<FadeWithImage>();
        fade.image = image;
        fade.followers = new[] { labels[0], labels[1], labels[2], labels[3], seal };
        go.SetActive(false);
        return go;
    }
}
