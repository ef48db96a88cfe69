using System.Numerics;
using Dashblade.Engine.Rendering;

namespace Dashblade.Game.Art;

/// <summary>The intro's and the tutorial's pictures, painted by code once and cached: the handscroll the
/// survive heading and the closing lesson are written on (rice paper between two lacquered rollers), and
/// the pointing hand of the tutorial's tap and hold markers. Painted top-down, stored bottom row first.</summary>
public static class IntroArt
{
    static Texture2D? headingScroll, lessonScroll, hand;

    static readonly Color PaperCream = PanelKit.Cream;
    static readonly Color Wood = Color.Hex("#2A2020");
    static readonly Color Silk = Color.Hex("#1B1E36");
    /// <summary>The ink the scrolls' words are written in.</summary>
    public static readonly Color Ink = new(0.1f, 0.08f, 0.1f, 1f);

    /// <summary>The survive heading's scroll: wide and low.</summary>
    public static Texture2D HeadingScroll => headingScroll ??= PaintHandscroll(1024, 232, "introHeadingScroll", 11);

    /// <summary>The closing lesson's scroll: the same paper, taller.</summary>
    public static Texture2D LessonScroll => lessonScroll ??= PaintHandscroll(1024, 440, "tutorialLessonScroll", 23);

    /// <summary>A cream hand with an ink outline and a red cuff, its index finger pointing down; the fingertip is
    /// at the middle of the picture, so a marker placed at a point points at it.</summary>
    public static Texture2D Hand => hand ??= PaintHand();

    static void Put(Texture2D t, int x, int yFromTop, Color c) => t.SetPixel(x, t.height - 1 - yFromTop, c);

    /// <summary>A handscroll opened flat: rollers at both ends with gold caps, a silk mount with a gold thread,
    /// and fibrous rice paper that darkens a little toward its edges.</summary>
    static Texture2D PaintHandscroll(int w, int h, string name, uint seed)
    {
        var t = new Texture2D(w, h, name) { repeat = false, smooth = true };
        const int roller = 30, cap = 14, silk = 14;
        int paperTop = cap, paperBottom = h - cap;
        uint hsh = seed * 2246822519u + 1u;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                Color c = Color.clear;
                bool leftRoller = x < roller, rightRoller = x >= w - roller;
                if (leftRoller || rightRoller)
                {
                    // A round dowel, lit from the upper left; gold caps stand out above and below the paper.
                    float across = ((leftRoller ? x : x - (w - roller)) + 0.5f) / roller;
                    float shade = 0.65f + 0.7f * MathF.Max(0f, 1f - MathF.Abs(across - 0.38f) * 2.2f);
                    bool capZone = y < cap + 6 || y >= h - cap - 6;
                    c = capZone ? RoundArt.Gold * (0.55f + 0.45f * shade) : Wood * (0.9f + 0.7f * shade);
                    c.a = 1f;
                    // Round the dowel's ends.
                    float endDist = MathF.Min(y, h - 1 - y);
                    if (endDist < 3f) c.a = MathF.Max(0f, (endDist + 0.5f) / 3.5f) * (1f - MathF.Abs(across - 0.5f));
                }
                else if (y >= paperTop && y < paperBottom)
                {
                    bool mount = y < paperTop + silk || y >= paperBottom - silk || x < roller + silk || x >= w - roller - silk;
                    if (mount)
                    {
                        float weave = ((x + y) % 6 < 3) ? 1.08f : 0.92f;
                        c = Silk * weave;
                        bool thread = y == paperTop + silk - 1 || y == paperBottom - silk || x == roller + silk - 1 || x == w - roller - silk;
                        if (thread) c = RoundArt.Gold * 0.85f;
                    }
                    else
                    {
                        hsh ^= hsh << 13; hsh ^= hsh >> 17; hsh ^= hsh << 5;
                        float fibre = ((hsh >> 8) & 0xFF) / 255f;
                        float fx = MathF.Abs((x - w / 2f) / (w / 2f)), fy = MathF.Abs((y - h / 2f) / (h / 2f));
                        float vign = 1f - 0.07f * fx * fx - 0.1f * fy * fy;
                        c = PaperCream * ((0.92f + fibre * 0.06f) * vign);
                    }
                    c.a = 1f;
                }
                Put(t, x, y, c);
            }
        t.MarkChanged();
        return t;
    }

    static Texture2D PaintHand()
    {
        const int n = 256;
        var t = new Texture2D(n, n, "tutorialHand") { repeat = false, smooth = true };
        var skin = PaintedSkin;
        var cuff = PanelKit.Seal;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Pixel centre with y up from the picture's middle (the fingertip).
                var p = new Vector2(x + 0.5f - n / 2f, n / 2f - (y + 0.5f));
                var parts = HandParts(p);
                float hand = parts.Hand, body = MathF.Min(hand, parts.sleeve);
                // A soft shadow down and to the right keeps the hand readable over the floor.
                var shifted = HandParts(p - new Vector2(5f, -5f));
                float shadow = Math.Clamp(1f - (MathF.Min(shifted.Hand, shifted.sleeve) + 2f) / 8f, 0f, 1f) * 0.45f;
                float cover = Math.Clamp(0.5f - body, 0f, 1f);
                var fill = parts.sleeve < hand ? cuff : skin;
                // The lines between the finger, the knuckles and the thumb read as creases.
                float crease = MathF.Min(MathF.Abs(parts.finger - parts.knuckles), MathF.Abs(parts.thumb - parts.palm));
                float outline = Math.Clamp(1f - (MathF.Abs(body + 2.5f) - 2.5f), 0f, 1f);
                if (body < -2f && crease < 1.6f && hand < -2f) outline = MathF.Max(outline, 0.6f);
                var c = Color.Lerp(fill, Ink, outline);
                c.a = cover;
                if (cover < 1f)
                {
                    var s = new Color(0f, 0f, 0.02f, shadow);
                    float a = cover + s.a * (1f - cover);
                    c = a > 0f ? new Color((c.r * cover + s.r * s.a * (1f - cover)) / a, (c.g * cover + s.g * s.a * (1f - cover)) / a,
                        (c.b * cover + s.b * s.a * (1f - cover)) / a, a) : Color.clear;
                }
                Put(t, x, y, c);
            }
        t.MarkChanged();
        return t;
    }

    static readonly Color PaintedSkin = Color.Hex("#F3E7CF");

    /// <summary>Signed distances (pixels, negative inside) to the parts of the hand at a point.</summary>
    struct Parts
    {
        public float finger, palm, knuckles, thumb, sleeve;
        public readonly float Hand => MathF.Min(MathF.Min(finger, palm), MathF.Min(knuckles, thumb));
    }

    static Parts HandParts(Vector2 p) => new()
    {
        finger = Capsule(p, new Vector2(1f, 12f), new Vector2(14f, 74f), 12.5f),
        palm = RoundedBox(p - new Vector2(36f, 96f), new Vector2(30f, 30f), 16f),
        knuckles = MathF.Min(Circle(p, new Vector2(46f, 68f), 13f), MathF.Min(Circle(p, new Vector2(62f, 78f), 13f), Circle(p, new Vector2(66f, 96f), 12f))),
        thumb = Capsule(p, new Vector2(4f, 106f), new Vector2(-6f, 80f), 11f),
        sleeve = RoundedBox(Rotate(p - new Vector2(46f, 134f), -0.18f), new Vector2(32f, 12f), 4f),
    };

    static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    static float RoundedBox(Vector2 p, Vector2 half, float r)
    {
        var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y)) - half + new Vector2(r, r);
        return new Vector2(MathF.Max(q.X, 0f), MathF.Max(q.Y, 0f)).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    static Vector2 Rotate(Vector2 p, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
    }
}
