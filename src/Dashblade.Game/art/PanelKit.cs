using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.UI;

namespace Dashblade.Game.Art;

/// <summary>The overlay's ink-and-paper pieces: ink panels with thin cream borders and a red seal, spaced
/// capital headings, large bold numbers, lacquer buttons, gold dividers and the soul icon. Every panel of
/// the round and every service dialog is built from these, so they read as one game.</summary>
public static class PanelKit
{
    public static readonly Color Ink = new(0.035f, 0.035f, 0.055f, 0.85f);
    public static readonly Color InkSolid = new(0.05f, 0.05f, 0.075f, 0.96f);
    /// <summary>A dialog's ink: opaque, so nothing of the panel it covers reads through its text.</summary>
    public static readonly Color DialogInk = new(0.05f, 0.05f, 0.075f, 1f);
    public static readonly Color Cream = Color.Hex("#EFE6D2");
    public static readonly Color CreamFaint = Color.Hex("#EFE6D2").WithAlpha(0.35f);
    public static readonly Color Seal = Color.Hex("#C8202A");
    public static readonly Color Lacquer = Color.Hex("#8C1C1C");
    public static readonly Color Gold = Color.Hex("#F2C14E");
    /// <summary>The warm colour of soul balances (a flash of red turns back to it).</summary>
    public static readonly Color SoulNumber = new(1f, 0.847f, 0.627f, 1f);
    public static readonly Color TextShadow = new(0f, 0f, 0f, 0.65f);

    /// <summary>A plain rectangle child (no graphic) at a position from the parent's centre.</summary>
    public static GameObject Node(GameObject parent, string name, Vector2 at, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchoredPosition = at;
        rt.sizeDelta = size;
        return go;
    }

    /// <summary>A rounded rectangle graphic on <paramref name="go"/>, with a border when
    /// <paramref name="borderWidth"/> is above 0; it takes no clicks.</summary>
    public static Image Frame(GameObject go, float cornerRadius, Color color, Color border = default, float borderWidth = 0f)
    {
        var img = go.AddComponent<Image>();
        img.shape = ImageShape.RoundedRect;
        img.cornerRadius = cornerRadius;
        img.color = color;
        if (borderWidth > 0f) { img.borderColor = border; img.borderWidth = borderWidth; }
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A painted texture on <paramref name="go"/>, tinted; it takes no clicks.</summary>
    public static Image Picture(GameObject go, Texture2D texture, Color tint)
    {
        var img = go.AddComponent<Image>();
        img.shape = ImageShape.Texture;
        img.texture = texture;
        img.color = tint;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>An ink panel with a thin cream border, an inner hairline and a red seal in its upper right corner.</summary>
    public static GameObject Panel(GameObject parent, string name, Vector2 at, Vector2 size, bool seal = true)
    {
        var go = Node(parent, name, at, size);
        Frame(go, 10f, Ink, Cream.WithAlpha(0.8f), 2f).raycastTarget = true; // the panel holds clicks that miss its buttons
        // A hairline inside the border: the double rule of a mounted painting.
        Frame(Node(go, "Hairline", Vector2.Zero, size - new Vector2(28f, 28f)), 6f, Color.clear, CreamFaint, 1f);
        if (seal) SealMark(go, new Vector2(size.X * 0.5f - 46f, size.Y * 0.5f - 46f), 56f);
        return go;
    }

    /// <summary>The red seal: a carved square stamp.</summary>
    public static Image SealMark(GameObject parent, Vector2 at, float size)
    {
        var go = Node(parent, "Seal", at, new Vector2(size, size));
        go.transform.localEulerAngles = new Vector3(0f, 0f, -6f);
        return Picture(go, OverlayArt.SealTexture, Color.white);
    }

    /// <summary>Text in cream with a soft shadow; headings pass spacing for spaced capitals.</summary>
    public static Label Text(GameObject parent, string name, string text, Vector2 at, Vector2 box, float size,
        bool bold = false, float spacing = 0f, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var go = Node(parent, name, at, box);
        var l = go.AddComponent<Label>();
        l.text = text;
        l.fontSize = size;
        l.bold = bold;
        l.letterSpacing = spacing;
        l.color = color ?? Cream;
        l.outlineColor = TextShadow;
        l.alignment = align;
        return l;
    }

    /// <summary>A thin gold rule with a small diamond at its middle.</summary>
    public static GameObject Divider(GameObject parent, Vector2 at, float width)
    {
        var go = Node(parent, "Divider", at, new Vector2(width, 2f));
        var img = go.AddComponent<Image>();
        img.color = Gold.WithAlpha(0.55f);
        img.raycastTarget = false;
        var dot = Node(go, "Diamond", Vector2.Zero, new Vector2(10f, 10f));
        dot.transform.localEulerAngles = new Vector3(0f, 0f, 45f);
        var di = dot.AddComponent<Image>();
        di.color = Gold;
        di.raycastTarget = false;
        return go;
    }

    public enum ButtonStyle { Lacquer, Ink, Gold }

    /// <summary>A button: a rounded plate with a border and a spaced caption (child "Text"). Lacquer red for
    /// the main choice, ink for the others, gold for rewards.</summary>
    public static Button Button(GameObject parent, string name, string caption, Vector2 at, Vector2 size, ButtonStyle style, float fontSize = 34f)
    {
        var go = Node(parent, name, at, size);
        var b = go.AddComponent<Button>();
        b.color = style switch
        {
            ButtonStyle.Lacquer => Lacquer,
            ButtonStyle.Gold => new Color(0.42f, 0.31f, 0.08f, 0.95f),
            _ => InkSolid,
        };
        Frame(Node(go, "Frame", Vector2.Zero, size), 8f, Color.clear, style == ButtonStyle.Gold ? Gold : Cream.WithAlpha(0.85f), 2f);
        var l = Text(go, "Text", caption, Vector2.Zero, size - new Vector2(16f, 8f), fontSize, bold: true, spacing: 3f,
            color: style == ButtonStyle.Gold ? Gold : Cream);
        l.raycastTarget = false;
        return b;
    }

    /// <summary>The soul icon: a cold blue-white flame.</summary>
    public static Image SoulIcon(GameObject parent, Vector2 at, float size)
    {
        var go = Node(parent, "SoulIcon", at, new Vector2(size, size));
        return Picture(go, OverlayArt.SoulIconTexture, Color.white);
    }

    /// <summary>A full-screen layer (stretched over the parent).</summary>
    public static Image FullScreen(GameObject parent, string name, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<RectTransform>().Stretch();
        var img = go.AddComponent<Image>();
        img.color = color;
        return img;
    }
}
