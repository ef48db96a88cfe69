using System.Numerics;

namespace Dashblade.Game.Art;

/// <summary>A small ink brush for the overlay's pictures: strokes are stamped as discs along a polyline onto a
/// coverage buffer (0 paper .. 1 ink), heavy where the brush lands, tapering where it lifts, with a little
/// dry-brush grain. Coordinates are in pixels, y down (row 0 is the top of the picture).</summary>
public sealed class OverlayBrush
{
    public readonly int width, height;
    public readonly float[] ink;
    uint noise;

    public OverlayBrush(int width, int height, uint seed = 1)
    {
        this.width = width; this.height = height;
        ink = new float[width * height];
        noise = seed * 2654435761u + 1u;
    }

    float Next()
    {
        noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
        return (noise & 0xFFFFFF) / 16777216f;
    }

    /// <summary>One brush stroke through the points; <paramref name="weight"/> is the full radius in pixels.</summary>
    public void Stroke(ReadOnlySpan<Vector2> points, float weight, float grain = 0.25f)
    {
        if (points.Length < 2) return;
        float total = 0f;
        for (int i = 1; i < points.Length; i++) total += Vector2.Distance(points[i - 1], points[i]);
        if (total <= 0f) return;
        float walked = 0f;
        for (int i = 1; i < points.Length; i++)
        {
            var a = points[i - 1]; var b = points[i];
            float len = Vector2.Distance(a, b);
            int steps = Math.Max(1, (int)(len / 0.6f));
            for (int s = 0; s <= steps; s++)
            {
                float t = s / (float)steps;
                float along = (walked + len * t) / total;
                // Lands heavy, carries, lifts to a point.
                // The brush lands with a press, thins as it travels, presses again to stop and lifts off.
                float pressure = along < 0.1f ? 1.25f - along * 3.5f
                    : along < 0.82f ? 0.9f - (along - 0.1f) * 0.2f
                    : along < 0.95f ? 0.76f + (along - 0.82f) / 0.13f * 0.4f
                    : 1.16f - (along - 0.95f) / 0.05f * 0.5f;
                Dab(Vector2.Lerp(a, b, t), weight * pressure, grain);
            }
            walked += len;
        }
    }

    /// <summary>A round dab of ink; the grain leaves a few thin gaps near the edge, as a dry brush does.</summary>
    public void Dab(Vector2 c, float r, float grain)
    {
        int x0 = Math.Max(0, (int)(c.X - r - 1)), x1 = Math.Min(width - 1, (int)(c.X + r + 1));
        int y0 = Math.Max(0, (int)(c.Y - r - 1)), y1 = Math.Min(height - 1, (int)(c.Y + r + 1));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c);
                float cover = Math.Clamp(r - d + 0.5f, 0f, 1f);
                if (cover <= 0f) continue;
                if (d > r * 0.6f && Next() < grain * 0.35f) cover *= 0.35f;
                int i = y * width + x;
                ink[i] = MathF.Max(ink[i], cover);
            }
    }

    /// <summary>Strokes given in 0..1 of a square box placed at (x, y) with the given side.</summary>
    public void Glyph(float[][] strokes, float x, float y, float side, float weight, float grain = 0.25f)
    {
        Span<Vector2> pts = stackalloc Vector2[16];
        foreach (var s in strokes)
        {
            int n = Math.Min(16, s.Length / 2);
            for (int i = 0; i < n; i++) pts[i] = new Vector2(x + s[2 * i] * side, y + s[2 * i + 1] * side);
            Stroke(pts[..n], weight, grain);
        }
    }

    /// <summary>The kanji numerals one to nine as brush strokes in a unit box (x right, y down).</summary>
    public static readonly float[][][] Numerals =
    {
        new[] { new[] { 0.12f, 0.52f, 0.88f, 0.48f } },
        new[] { new[] { 0.26f, 0.32f, 0.74f, 0.30f }, new[] { 0.1f, 0.72f, 0.9f, 0.68f } },
        new[] { new[] { 0.24f, 0.22f, 0.76f, 0.21f }, new[] { 0.3f, 0.49f, 0.7f, 0.48f }, new[] { 0.1f, 0.78f, 0.9f, 0.75f } },
        new[]
        {
            new[] { 0.16f, 0.22f, 0.17f, 0.84f },
            new[] { 0.16f, 0.22f, 0.84f, 0.21f, 0.83f, 0.84f },
            new[] { 0.42f, 0.23f, 0.39f, 0.52f, 0.27f, 0.62f },
            new[] { 0.58f, 0.23f, 0.58f, 0.54f, 0.7f, 0.58f },
            new[] { 0.18f, 0.81f, 0.82f, 0.81f },
        },
        new[]
        {
            new[] { 0.2f, 0.18f, 0.8f, 0.17f },
            new[] { 0.46f, 0.18f, 0.38f, 0.8f },
            new[] { 0.24f, 0.48f, 0.72f, 0.47f, 0.68f, 0.8f },
            new[] { 0.1f, 0.82f, 0.9f, 0.8f },
        },
        new[]
        {
            new[] { 0.47f, 0.1f, 0.55f, 0.24f },
            new[] { 0.12f, 0.38f, 0.88f, 0.36f },
            new[] { 0.4f, 0.52f, 0.19f, 0.82f },
            new[] { 0.6f, 0.52f, 0.83f, 0.79f },
        },
        new[]
        {
            new[] { 0.12f, 0.47f, 0.88f, 0.38f },
            new[] { 0.42f, 0.12f, 0.42f, 0.74f, 0.5f, 0.82f, 0.86f, 0.8f, 0.88f, 0.7f },
        },
        new[]
        {
            new[] { 0.42f, 0.22f, 0.36f, 0.55f, 0.14f, 0.82f },
            new[] { 0.58f, 0.24f, 0.68f, 0.55f, 0.9f, 0.8f },
        },
        new[]
        {
            new[] { 0.46f, 0.1f, 0.43f, 0.46f, 0.14f, 0.84f },
            new[] { 0.18f, 0.34f, 0.7f, 0.32f, 0.66f, 0.72f, 0.72f, 0.81f, 0.92f, 0.78f, 0.92f, 0.68f },
        },
    };
}
