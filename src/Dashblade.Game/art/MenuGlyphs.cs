using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;

namespace Dashblade.Game.Art;

/// <summary>The nine trial symbols, painted as brush strokes: each stroke is a path the brush follows,
/// pressing harder in the middle and lifting at the end, its bristles leaving dry streaks. The glyphs are
/// white with alpha so one texture serves as gold on the altar and as ink on a scroll.</summary>
public static class MenuGlyphs
{
    public const int Size = 128;
    /// <summary>How bold the brush is against the stroke widths below.</summary>
    const float StrokeScale = 1.4f;

    /// <summary>Names of the nine symbols, trial 1 to 9.</summary>
    public static readonly string[] Names =
        { "ICHI", "HITO", "YAMA", "KAWA", "KATANA", "CHIKARA", "HI", "TSUKI", "KOKORO" };
    /// <summary>What each symbol means.</summary>
    public static readonly string[] Meanings =
        { "ONE", "MAN", "MOUNTAIN", "RIVER", "BLADE", "STRENGTH", "FIRE", "MOON", "HEART" };

    // Strokes in a unit square (y up): points of the brush path, each with the brush's width there.
    static readonly (float x, float y, float w)[][][] strokes =
    {
        new[] { S((0.14f, 0.5f, 0.06f), (0.45f, 0.55f, 0.1f), (0.86f, 0.5f, 0.07f), (0.9f, 0.47f, 0.03f)) },
        new[]
        {
            S((0.54f, 0.88f, 0.05f), (0.5f, 0.6f, 0.08f), (0.38f, 0.35f, 0.08f), (0.15f, 0.12f, 0.03f)),
            S((0.5f, 0.56f, 0.04f), (0.64f, 0.36f, 0.08f), (0.8f, 0.18f, 0.1f), (0.9f, 0.13f, 0.04f)),
        },
        new[]
        {
            S((0.5f, 0.88f, 0.06f), (0.5f, 0.5f, 0.08f), (0.5f, 0.2f, 0.07f)),
            S((0.2f, 0.64f, 0.06f), (0.2f, 0.2f, 0.07f), (0.5f, 0.19f, 0.07f), (0.8f, 0.2f, 0.06f)),
            S((0.8f, 0.64f, 0.06f), (0.8f, 0.35f, 0.07f), (0.81f, 0.14f, 0.04f)),
        },
        new[]
        {
            S((0.23f, 0.86f, 0.06f), (0.22f, 0.5f, 0.07f), (0.12f, 0.13f, 0.03f)),
            S((0.5f, 0.8f, 0.06f), (0.5f, 0.5f, 0.07f), (0.5f, 0.28f, 0.05f)),
            S((0.8f, 0.9f, 0.06f), (0.8f, 0.5f, 0.08f), (0.81f, 0.1f, 0.05f)),
        },
        new[]
        {
            S((0.18f, 0.76f, 0.05f), (0.5f, 0.77f, 0.07f), (0.76f, 0.74f, 0.08f), (0.74f, 0.4f, 0.08f), (0.68f, 0.14f, 0.06f), (0.56f, 0.2f, 0.03f)),
            S((0.47f, 0.9f, 0.05f), (0.45f, 0.55f, 0.08f), (0.34f, 0.3f, 0.07f), (0.16f, 0.12f, 0.03f)),
        },
        new[]
        {
            S((0.16f, 0.64f, 0.05f), (0.5f, 0.66f, 0.07f), (0.78f, 0.64f, 0.08f), (0.75f, 0.3f, 0.08f), (0.66f, 0.11f, 0.06f), (0.55f, 0.17f, 0.03f)),
            S((0.5f, 0.92f, 0.05f), (0.47f, 0.5f, 0.09f), (0.34f, 0.25f, 0.07f), (0.14f, 0.08f, 0.03f)),
        },
        new[]
        {
            S((0.24f, 0.64f, 0.05f), (0.3f, 0.5f, 0.07f)),
            S((0.77f, 0.67f, 0.05f), (0.68f, 0.5f, 0.06f)),
            S((0.5f, 0.92f, 0.05f), (0.49f, 0.55f, 0.09f), (0.36f, 0.3f, 0.08f), (0.14f, 0.1f, 0.03f)),
            S((0.5f, 0.46f, 0.04f), (0.64f, 0.3f, 0.08f), (0.8f, 0.17f, 0.1f), (0.9f, 0.12f, 0.04f)),
        },
        new[]
        {
            S((0.3f, 0.86f, 0.05f), (0.3f, 0.45f, 0.08f), (0.24f, 0.22f, 0.06f), (0.16f, 0.1f, 0.03f)),
            S((0.3f, 0.86f, 0.05f), (0.72f, 0.86f, 0.07f), (0.72f, 0.5f, 0.08f), (0.71f, 0.14f, 0.06f), (0.61f, 0.19f, 0.03f)),
            S((0.31f, 0.64f, 0.04f), (0.5f, 0.645f, 0.06f), (0.7f, 0.64f, 0.05f)),
            S((0.31f, 0.44f, 0.04f), (0.5f, 0.445f, 0.06f), (0.7f, 0.44f, 0.05f)),
        },
        new[]
        {
            S((0.14f, 0.46f, 0.04f), (0.2f, 0.3f, 0.06f)),
            S((0.34f, 0.62f, 0.05f), (0.36f, 0.3f, 0.08f), (0.44f, 0.16f, 0.08f), (0.68f, 0.17f, 0.07f), (0.8f, 0.24f, 0.05f), (0.82f, 0.36f, 0.03f)),
            S((0.5f, 0.72f, 0.05f), (0.58f, 0.56f, 0.07f)),
            S((0.74f, 0.62f, 0.05f), (0.86f, 0.45f, 0.07f)),
        },
    };

    static (float, float, float)[] S(params (float, float, float)[] p) => p;

    static readonly Texture2D?[] cache = new Texture2D?[9];

    /// <summary>The brush glyph of trial 1 to 9 (the altar's sprites and the scrolls).</summary>
    public static Texture2D Glyph(int trial) => cache[trial - 1] ??= Paint(trial);

    static Texture2D Paint(int trial)
    {
        var alpha = new float[Size * Size];
        foreach (var stroke in strokes[trial - 1]) Stroke(alpha, stroke, trial);
        var t = new Texture2D(Size, Size, "glyph" + trial);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                t.SetPixel(x, y, new Color(1f, 1f, 1f, Mathx.Clamp01(alpha[y * Size + x])));
        t.MarkChanged();
        return t;
    }

    /// <summary>Stamps the brush along the path: the width follows the points, the bristles thin out towards
    /// the end of the stroke where the ink runs dry.</summary>
    static void Stroke(float[] alpha, (float x, float y, float w)[] pts, int seed)
    {
        float length = 0;
        for (int i = 1; i < pts.Length; i++) length += Vector2.Distance(new(pts[i - 1].x, pts[i - 1].y), new(pts[i].x, pts[i].y));
        float travelled = 0;
        for (int i = 1; i < pts.Length; i++)
        {
            var a = pts[i - 1]; var b = pts[i];
            float seg = Vector2.Distance(new(a.x, a.y), new(b.x, b.y));
            int steps = Math.Max(2, (int)(seg * Size * 2f));
            for (int s = 0; s <= steps; s++)
            {
                float k = (float)s / steps;
                float x = a.x + (b.x - a.x) * k, y = a.y + (b.y - a.y) * k, w = a.w + (b.w - a.w) * k;
                float along = length > 0 ? (travelled + seg * k) / length : 0;
                Dab(alpha, x, y, w * 0.5f * StrokeScale, along, seed);
            }
            travelled += seg;
        }
    }

    static void Dab(float[] alpha, float cx, float cy, float radius, float along, int seed)
    {
        float px = cx * Size, py = cy * Size, r = radius * Size;
        int x0 = (int)MathF.Floor(px - r - 1), x1 = (int)MathF.Ceiling(px + r + 1);
        int y0 = (int)MathF.Floor(py - r - 1), y1 = (int)MathF.Ceiling(py + r + 1);
        // Dry brush: towards the end of a stroke some bristles leave gaps.
        float dryness = Mathx.Clamp01((along - 0.7f) / 0.3f);
        for (int y = Math.Max(0, y0); y <= Math.Min(Size - 1, y1); y++)
            for (int x = Math.Max(0, x0); x <= Math.Min(Size - 1, x1); x++)
            {
                float dx = x + 0.5f - px, dy = y + 0.5f - py;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d > r + 1) continue;
                float edge = Mathx.Clamp01(r + 1 - d);
                float bristle = MenuNoise.Value((x + seed * 31) * 0.9f, (y - seed * 17) * 0.9f);
                float ink = 1f - dryness * (bristle > 0.55f ? 0.85f : 0.1f);
                int i = y * Size + x;
                alpha[i] = MathF.Max(alpha[i], edge * ink);
            }
    }
}
