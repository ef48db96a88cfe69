/*
 * Paints the menu's square textures pixel by pixel from formulas over pixel coordinates. Each
 * property runs its painter on first read and keeps the result in a static field, so later reads
 * share one object and a change made to it shows wherever it is used. The sky, clouds and paper
 * take their irregular detail from MenuNoise, which layers Value over Hash in Fractal; the glyph
 * brush in MenuGlyphs draws its bristles from the same noise. Every painter sets all its pixels
 * before calling MarkChanged.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;

namespace Dashblade.Game.Art;

/// <summary>The menu's textures, painted by code once: the night sky with its moon, drifting clouds, soft
/// glows and rings, and rice paper for the scrolls.</summary>
public static class MenuTextures
{
    static Texture2D? nightSky, clouds, glow, ring, paper;

    public static Texture2D NightSky => nightSky ??= PaintSky();
    public static Texture2D Clouds => clouds ??= PaintClouds();
    /// <summary>A soft white disc fading to nothing at its rim (halos and lantern light).</summary>
    public static Texture2D Glow => glow ??= PaintGlow();
    /// <summary>A thin bright ring (the hint that pulses round the first orb).</summary>
    public static Texture2D Ring => ring ??= PaintRing();
    public static Texture2D Paper => paper ??= PaintPaper();

    static Texture2D PaintSky()
    {
        const int n = 256;
        var t = new Texture2D(n, n, "menuNightSky") { repeat = false };
        var top = MenuArt.NightHigh; var low = MenuArt.Night;
        var moonAt = new Vector2(0.66f, 0.68f);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n, v = (y + 0.5f) / n;
                var c = Color.Lerp(low, top, v * 0.9f);
                // Stars: sparse bright pixels from a steady hash.
                float h = MenuNoise.Hash(x, y);
                // Roughly one pixel in 250 passes the threshold. The excess sets the brightness: h
                // just above 0.996 blends halfway to white, h = 1 gives 0.98.
                if (h > 0.996f) c = Color.Lerp(c, Color.white, 0.5f + (h - 0.996f) * 120f);
                // The moon with a soft halo.
                float d = Vector2.Distance(new Vector2(u, v), moonAt);
                if (d < 0.11f)
                {
                    float mottled = 0.88f + 0.12f * MenuNoise.Value(u * 18f, v * 18f);
                    c = Color.Lerp(c, MenuArt.Moon * mottled, Mathx.Clamp01((0.11f - d) / 0.01f));
                }
                else c = Color.Lerp(c, MenuArt.Moon, 0.35f * MathF.Exp(-(d - 0.11f) * 14f));
                // Blending and the mottling factor may have altered alpha, so it is set back to
                // opaque.
                c.a = 1f;
                t.SetPixel(x, y, c);
            }
        t.MarkChanged();
        return t;
    }

    static Texture2D PaintClouds()
    {
        const int n = 256;
        var t = new Texture2D(n, n, "menuClouds");
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (float)x / n, v = (float)y / n;
                // The six noise units across the texture equal the period of 6, so the right edge
                // continues into the left and the top into the bottom.
                float f = MenuNoise.Fractal(u * 6f, v * 6f, 4, 6f);
                // Noise up to 0.45 is clear sky; opacity then climbs to its cap of 0.85 at about f
                // = 0.87. For example, f = 0.65 gives 0.48 * 0.85, about 0.41.
                float a = Mathx.Clamp01((f - 0.45f) * 2.4f) * 0.85f;
                var c = Color.Lerp(MenuArt.NightHigh, new Color(0.42f, 0.45f, 0.62f, 1f), f);
                c.a = a;
                t.SetPixel(x, y, c);
            }
        t.MarkChanged();
        return t;
    }

    static Texture2D PaintGlow()
    {
        const int n = 64;
        var t = new Texture2D(n, n, "menuGlow") { repeat = false };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Distance 1 is the circle touching the texture's sides, so the corners clamp to
                // zero. Squaring softens the falloff: halfway out, alpha is 0.25.
                float a = Mathx.Clamp01(1 - d);
                t.SetPixel(x, y, new Color(1, 1, 1, a * a));
            }
        t.MarkChanged();
        return t;
    }

    static Texture2D PaintRing()
    {
        const int n = 128;
        var t = new Texture2D(n, n, "menuRing") { repeat = false };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Alpha peaks at radius 0.82 and reaches zero at 0.74 and 0.90, which keeps the
                // ring clear of the border.
                float a = Mathx.Clamp01(1 - MathF.Abs(d - 0.82f) / 0.08f);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        t.MarkChanged();
        return t;
    }

    static Texture2D PaintPaper()
    {
        const int n = 128;
        var t = new Texture2D(n, n, "menuPaper");
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Dividing y by more than x stretches the noise into upright fibres, about 9
                // pixels wide and 40 tall in the first octave.
                float fibre = MenuNoise.Fractal(x / 9f, y / 40f, 3, n / 9f);
                float k = 0.9f + 0.1f * fibre;
                var c = MenuArt.Cream * k;
                c.a = 1f;
                t.SetPixel(x, y, c);
            }
        t.MarkChanged();
        return t;
    }
}

/// <summary>Steady value noise for painted textures (no random source, so every run paints the same).</summary>
public static class MenuNoise
{
    public static float Hash(int x, int y)
    {
        // Overflow is intended here: the products wrap modulo 2^32, and negative coordinates,
        // which the glyph brush can pass, wrap to large unsigned values.
        uint h = (uint)x * 374761393u + (uint)y * 668265263u;
        h = (h ^ (h >> 13)) * 1274126177u;
        // Keeps 24 bits, which a float holds exactly, and divides by their maximum, so both 0 and
        // 1 can occur.
        return ((h ^ (h >> 16)) & 0xFFFFFF) / 16777215f;
    }

    /// <summary>Smooth noise in 0..1; repeats every <paramref name="period"/> units when given.</summary>
    public static float Value(float x, float y, float period = 0f)
    {
        // Floor rather than a plain cast keeps the fractions in 0..1 below zero: -0.5 gives cell
        // -1 and fraction 0.5.
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        int p = (int)period;
        // The second modulo brings negative cells into range: with p = 6, -1 becomes 5. A period
        // below 1 turns wrapping off.
        int X(int v) => p > 0 ? ((v % p) + p) % p : v;
        float a = Hash(X(x0), X(y0)), b = Hash(X(x0 + 1), X(y0)), c = Hash(X(x0), X(y0 + 1)), d = Hash(X(x0 + 1), X(y0 + 1));
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    public static float Fractal(float x, float y, int octaves, float period = 0f)
    {
        // Needs at least one octave, since zero would divide 0 by 0. Dividing by the summed
        // weights (0.9375 for four octaves) keeps the result in 0..1.
        float sum = 0, amp = 0.5f, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += Value(x, y, period) * amp;
            norm += amp;
            // The period doubles along with the coordinates so that finer octaves wrap at the same
            // place as the first.
            x *= 2; y *= 2; period *= 2; amp *= 0.5f;
        }
        return sum / norm;
    }
}
