/*
 * Builds the kill streak objects under the round overlay and hands them to the round through the
 * refs, so refs.overlay must be set first. Everything starts hidden: the slashes are inactive, the
 * texts disabled at zero scale. StreakDisplayLook on the root then follows the number label and
 * sets the strokes' opacity each frame.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.UI;

namespace Dashblade.Game.Scenes;

/// <summary>The kill streak display on the round overlay, right of centre (the middle stays clear for
/// play): a spaced caption, a large number, and two red brush slashes behind them, ink on paper.</summary>
public static class ScoringOverlay
{
    static readonly Color Cream = Color.Hex("#EFE6D2"), Seal = Color.Hex("#C8202A"), Ink = new(0.04f, 0.04f, 0.06f, 0.9f);

    public static void Build(LevelSceneRefs refs)
    {
        var root = new GameObject("KillStreakDisplay");
        root.transform.SetParent(refs.overlay.transform, false);
        var rt = root.AddComponent<RectTransform>();
        rt.Anchor(0.83f, 0.64f);
        rt.sizeDelta = new Vector2(420, 260);

        // Made before the texts so that the slashes lie behind them.
        refs.killStreakSlash1 = Slash(root, "KillStreakSlash1", new Vector2(-10, -6), 24f, 440);
        refs.killStreakSlash2 = Slash(root, "KillStreakSlash2", new Vector2(12, -18), -18f, 380);

        var caption = Text(root, "KillStreakText", "KILL STREAK", new Vector2(0, 78), 36f, new Vector2(420, 60));
        caption.letterSpacing = 8f;
        refs.killStreakUIText = caption.gameObject;

        var number = Text(root, "KillStreakNumber", "X3", new Vector2(0, -14), 128f, new Vector2(420, 150));
        number.outlineColor = Ink;
        refs.killStreakUINumber = number.gameObject;

        var look = root.AddComponent<StreakDisplayLook>();
        look.number = number;
        // Needs both slash refs filled above. The strokes are passed, not the slash objects,
        // because the look changes only image alpha.
        look.strokes = new[] { Stroke(refs.killStreakSlash1), Stroke(refs.killStreakSlash2) };
    }

    /// <summary>
    /// The name must match the child made in Slash; otherwise Find gives null and the build throws.
    /// </summary>
    static Image Stroke(GameObject slash) => slash.transform.Find("Stroke")!.gameObject.GetComponent<Image>()!;

    static GameObject Slash(GameObject parent, string name, Vector2 at, float angle, float length)
    {
        // The round turns the slash object itself; the stroke's own slant lives on its child.
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchoredPosition = at;
        rt.sizeDelta = new Vector2(length, 30);
        var stroke = new GameObject("Stroke");
        stroke.transform.SetParent(go.transform, false);
        var srt = stroke.AddComponent<RectTransform>();
        srt.sizeDelta = new Vector2(length, 16);
        // The two angles add up: a slash turned by 10 degrees shows a 24 degree stroke at 34.
        stroke.transform.localEulerAngles = new Vector3(0, 0, angle);
        var img = stroke.AddComponent<Image>();
        img.shape = ImageShape.RoundedRect;
        img.cornerRadius = 8f;
        // Same alpha as StreakDisplayLook.StrokeAlpha, which it restores whenever the number is
        // enabled.
        img.color = Seal.WithAlpha(0.9f);
        img.raycastTarget = false;
        go.SetActive(false);
        return go;
    }

    static Label Text(GameObject parent, string name, string text, Vector2 at, float size, Vector2 box)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchoredPosition = at;
        rt.sizeDelta = box;
        // Showing the text takes both a non-zero scale and an enabled label.
        go.transform.localScale = Vector3.Zero;
        var l = go.AddComponent<Label>();
        l.text = text;
        l.fontSize = size;
        l.bold = true;
        l.color = Cream;
        l.outlineColor = Ink;
        // On the number, this flag is what StreakDisplayLook reads to show or fade the strokes.
        l.enabled = false;
        return l;
    }
}
