using System.Numerics;
using Dashblade.Engine.Rendering;

namespace Dashblade.Game.Art;

/// <summary>The overlay's pictures, painted by code once and cached: the red seal, the soul icon and the nine
/// trial scrolls (a hanging scroll with the trial's numeral brushed in ink). They are painted top-down and
/// stored the game's way, bottom row first.</summary>
public static class OverlayArt
{
    static Texture2D? seal, soul, logoSeal;
    static readonly Texture2D?[] scrolls = new Texture2D?[9];

    static readonly Color SealRed = PanelKit.Seal;
    static readonly Color PaperCream = PanelKit.Cream;
    static readonly Color InkBlack = new(0.075f, 0.065f, 0.085f, 1f);
    static readonly Color Wood = Color.Hex("#2A2020");
    static readonly Color Silk = Color.Hex("#1B1E36");

    /// <summary>A square stamp, slightly worn, with a carved frame and a carved blade-and-flame mark.</summary>
    public static Texture2D SealTexture => seal ??= PaintSeal();

    /// <summary>The game's own seal for the loading screen: a larger stamp with a carved double frame and the
    /// brushed glyph for "blade edge" (yaiba) carved out of the red.</summary>
    public static Texture2D LogoSealTexture => logoSeal ??= PaintLogoSeal();

    /// <summary>A cold blue-white flame with a bright core.</summary>
    public static Texture2D SoulIconTexture => soul ??= PaintSoul();

    /// <summary>The hanging scroll of trial 1 to 9.</summary>
    public static Texture2D ScrollTexture(int trial)
    {
        int i = Math.Clamp(trial, 1, 9) - 1;
        return scrolls[i] ??= PaintScroll(i + 1);
    }

    // Painting runs top-down (row 0 at the top); textures keep their bottom row first.
    static void Put(Texture2D t, int x, int yFromTop, Color c) => t.SetPixel(x, t.height - 1 - yFromTop, c);
    static Color Get(Texture2D t, int x, int yFromTop) => t.GetPixel(x, t.height - 1 - yFromTop);

    static Texture2D PaintSeal()
    {
        const int n = 96;
        var t = new Texture2D(n, n, "overlaySeal") { repeat = true, smooth = true };
        // Carved lines: a frame and a small mark (a blade over a flame).
        var carve = new OverlayBrush(n, n, 7);
        Span<Vector2> frame = stackalloc Vector2[5];
        frame[0] = new(14, 14); frame[1] = new(82, 14); frame[2] = new(82, 82); frame[3] = new(14, 82); frame[4] = new(14, 14);
        for (int i = 1; i < 5; i++) for (int s = 0; s <= 40; s++) carve.Dab(Vector2.Lerp(frame[i - 1], frame[i], s / 40f), 2.2f, 0.4f);
        carve.Glyph(new[]
        {
            new[] { 0.3f, 0.26f, 0.72f, 0.28f },
            new[] { 0.5f, 0.26f, 0.48f, 0.76f },
            new[] { 0.28f, 0.58f, 0.38f, 0.74f },
            new[] { 0.7f, 0.52f, 0.62f, 0.72f },
        }, 8, 8, 80, 4.2f, 0.5f);
        uint h = 99;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // A stamp square with softened corners and a worn, uneven edge.
                float dx = MathF.Max(0f, MathF.Abs(x + 0.5f - n / 2f) - (n / 2f - 12f));
                float dy = MathF.Max(0f, MathF.Abs(y + 0.5f - n / 2f) - (n / 2f - 12f));
                float edge = MathF.Sqrt(dx * dx + dy * dy);
                h = h * 1664525u + 1013904223u;
                float jitter = ((h >> 8) & 0xFF) / 255f;
                float a = Math.Clamp(6f + jitter * 1.5f - edge, 0f, 1f);
                if (jitter > 0.93f) a *= 0.55f; // the ink did not take everywhere
                a *= 1f - carve.ink[y * n + x];
                var c = SealRed * (0.9f + jitter * 0.1f);
                c.a = a * 0.95f;
                Put(t, x, y, c);
            }
        return t;
    }

    // Yaiba: the sword glyph with the dot of its edge, in a unit box (x right, y down).
    static readonly float[][] Yaiba =
    {
        new[] { 0.2f, 0.3f, 0.5f, 0.29f, 0.78f, 0.28f, 0.77f, 0.6f, 0.72f, 0.84f, 0.6f, 0.78f },
        new[] { 0.52f, 0.12f, 0.5f, 0.46f, 0.4f, 0.68f, 0.18f, 0.88f },
        new[] { 0.15f, 0.44f, 0.27f, 0.57f },
    };

    static Texture2D PaintLogoSeal()
    {
        const int n = 160;
        var t = new Texture2D(n, n, "logoSeal") { repeat = true, smooth = true };
        var carve = new OverlayBrush(n, n, 11);
        // Two carved frames, the outer one heavier, then the glyph in the middle.
        Span<Vector2> frame = stackalloc Vector2[5];
        foreach (var (inset, r) in new[] { (17f, 3.2f), (27f, 1.4f) })
        {
            float a = inset, b = n - inset;
            frame[0] = new(a, a); frame[1] = new(b, a); frame[2] = new(b, b); frame[3] = new(a, b); frame[4] = new(a, a);
            for (int i = 1; i < 5; i++) for (int k = 0; k <= 80; k++) carve.Dab(Vector2.Lerp(frame[i - 1], frame[i], k / 80f), r, 0.35f);
        }
        carve.Glyph(Yaiba, 32, 30, 98, 6f, 0.45f);
        uint h = 177;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // A stamp square with softened corners; the edge wanders a little where the paper took the ink.
                float wander = MenuNoise.Value(x * 0.18f, y * 0.18f) * 2.2f;
                float dx = MathF.Max(0f, MathF.Abs(x + 0.5f - n / 2f) - (n / 2f - 16f));
                float dy = MathF.Max(0f, MathF.Abs(y + 0.5f - n / 2f) - (n / 2f - 16f));
                float edge = MathF.Sqrt(dx * dx + dy * dy);
                h = h * 1664525u + 1013904223u;
                float grain = ((h >> 8) & 0xFF) / 255f;
                float a = Math.Clamp(8f + wander - edge, 0f, 1f);
                if (grain > 0.95f) a *= 0.6f;
                // A paler patch where the stamp pressed lightly.
                a *= 0.86f + 0.14f * MenuNoise.Value(x * 0.05f + 3f, y * 0.05f + 7f);
                a *= 1f - carve.ink[y * n + x];
                var c = SealRed * (0.88f + grain * 0.12f);
                c.a = a;
                Put(t, x, y, c);
            }
        return t;
    }

    static Texture2D PaintSoul()
    {
        const int n = 96;
        var t = new Texture2D(n, n, "overlaySoul") { repeat = true, smooth = true };
        var core = new Color(1f, 1f, 1f, 1f);
        var body = Color.Hex("#BFE8FF");
        var rim = new Color(0.35f, 0.62f, 1f, 1f);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // A teardrop: round at the bottom, drawn up into a tip that leans and curls to the right.
                float u = (x + 0.5f) / n * 2f - 1f, v = (y + 0.5f) / n * 2f - 1f; // v: -1 top, 1 bottom
                float lean = MathF.Pow(MathF.Max(0f, 0.4f - v), 2f) * 0.35f;
                float cx = u - lean;
                float radius = v > 0.25f ? 0.56f * MathF.Sqrt(MathF.Max(0f, 1f - MathF.Pow((v - 0.25f) / 0.62f, 2f)))
                    : 0.56f * MathF.Pow(MathF.Max(0f, (v + 0.92f) / 1.17f), 1.35f);
                float d = radius > 0f ? MathF.Abs(cx) / radius : 9f;
                if (v < -0.92f || v > 0.87f) d = 9f;
                float inside = Math.Clamp((1f - d) * 6f, 0f, 1f);
                float glow = Math.Clamp(1.4f - d, 0f, 1f) * 0.35f;
                float heat = Math.Clamp((1f - d) * 1.2f, 0f, 1f) * Math.Clamp((v + 0.2f) * 1.4f, 0f, 1f);
                var c = Color.Lerp(Color.Lerp(rim, body, inside), core, heat);
                c.a = MathF.Max(inside, glow);
                Put(t, x, y, c);
            }
        return t;
    }

    static Texture2D PaintScroll(int trial)
    {
        const int w = 200, h = 480;
        var t = new Texture2D(w, h, "trialScroll" + trial) { repeat = true, smooth = true };
        var brush = new OverlayBrush(w, h, (uint)(trial * 7919));
        // The numeral in the paper's upper part, the trial's seal below it.
        brush.Glyph(OverlayBrush.Numerals[trial - 1], 30, 96, 140, 7.5f, 0.3f);
        const int roller = 18, silk = 16;
        uint hsh = (uint)trial * 2246822519u;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                Color c;
                bool inRoller = y < roller || y >= h - roller;
                if (inRoller)
                {
                    // Lacquered wooden rollers with gold end caps, rounded by a little shading.
                    float k = 1f - MathF.Abs(((y < roller ? y : h - 1 - y) + 0.5f) / roller - 0.5f) * 1.2f;
                    c = (x < 8 || x >= w - 8) ? RoundArt.Gold * (0.7f + 0.3f * k) : Wood * (0.8f + 0.6f * k);
                    c.a = 1f;
                }
                else if (x < silk || x >= w - silk || y < roller + silk + 26 || y >= h - roller - silk - 10)
                {
                    // The silk mount, with a faint woven diagonal.
                    float weave = ((x + y) % 6 < 3) ? 1.06f : 0.94f;
                    c = Silk * weave;
                    c.a = 1f;
                    // A gold thread where the silk meets the paper.
                    bool edge = (x == silk - 1 || x == w - silk) || y == roller + silk + 25 || y == h - roller - silk - 10;
                    if (edge) c = RoundArt.Gold * 0.85f;
                }
                else
                {
                    // Rice paper with fibres, darker toward the edges, then the ink.
                    hsh ^= hsh << 13; hsh ^= hsh >> 17; hsh ^= hsh << 5;
                    float fibre = ((hsh >> 8) & 0xFF) / 255f;
                    float vign = 1f - 0.08f * MathF.Abs((x - w / 2f) / (w / 2f)) - 0.06f * MathF.Abs((y - h / 2f) / (h / 2f));
                    c = PaperCream * ((0.93f + fibre * 0.05f) * vign);
                    c.a = 1f;
                    float ink = brush.ink[y * w + x];
                    c = Color.Lerp(c, InkBlack, ink * 0.96f);
                    c.a = 1f;
                }
                Put(t, x, y, c);
            }
        // The trial's small seal, lower right of the numeral.
        var sealTex = SealTexture;
        const int sx = 118, sy = 300, ss = 40;
        for (int y = 0; y < ss; y++)
            for (int x = 0; x < ss; x++)
            {
                var s = Get(sealTex, x * sealTex.width / ss, y * sealTex.height / ss);
                if (s.a <= 0f) continue;
                var under = Get(t, sx + x, sy + y);
                var mixed = Color.Lerp(under, s, s.a);
                mixed.a = 1f;
                Put(t, sx + x, sy + y, mixed);
            }
        return t;
    }
}
