using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;

namespace Dashblade.Game.Art;

/// <summary>The arena floor's stone, painted by code: rings of weathered flagstones with dark joints, each slab
/// a little different, a faint engraved circle and a carved medallion at the centre. Made once.</summary>
public static class ArenaFloorTexture
{
    public const int Size = 1024;
    static Texture2D? texture;

    public static Texture2D Texture => texture ??= Paint();

    static readonly Color Stone = Color.Hex("#5A5048");
    static readonly Color Joint = new(0.16f, 0.13f, 0.12f, 1f);

    static float Hash(int a, int b)
    {
        uint h = (uint)(a * 374761393 + b * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFFFF) / 16777215f;
    }

    /// <summary>Smooth value noise over a grid of cells.</summary>
    static float Noise(float x, float y)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float tx = x - ix, ty = y - iy;
        tx = tx * tx * (3 - 2 * tx); ty = ty * ty * (3 - 2 * ty);
        float a = Hash(ix, iy), b = Hash(ix + 1, iy), c = Hash(ix, iy + 1), d = Hash(ix + 1, iy + 1);
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }

    // Flagstone rings: radii of the joints between rings (world units), slab length aimed at per ring.
    static readonly float[] RingEdges = { 2.6f, 4.6f, 6.8f, 9.0f, 11.2f, 13.4f, 15.6f, 18.5f };

    static Texture2D Paint()
    {
        var tex = new Texture2D(Size, Size, "arenaFloor") { repeat = false, smooth = true };
        float half = ArenaArt.FloorRadius;
        for (int py = 0; py < Size; py++)
        {
            float z = ((py + 0.5f) / Size * 2f - 1f) * half;
            for (int px = 0; px < Size; px++)
            {
                float x = ((px + 0.5f) / Size * 2f - 1f) * half;
                tex.SetPixel(px, py, Shade(x, z));
            }
        }
        tex.MarkChanged();
        return tex;
    }

    static Color Shade(float x, float z)
    {
        float r = MathF.Sqrt(x * x + z * z);
        float ang = MathF.Atan2(x, z); // 0 at +z, clockwise seen from above
        if (ang < 0) ang += MathF.Tau;
        // which ring of slabs, and where its joints are
        int ring = 0;
        while (ring < RingEdges.Length && r > RingEdges[ring]) ring++;
        float inner = ring == 0 ? 0f : RingEdges[ring - 1];
        float outer = ring < RingEdges.Length ? RingEdges[ring] : ArenaArt.FloorRadius * 1.5f;
        float jointDist = MathF.Min(r - inner, outer - r);
        int slab = 0;
        if (ring > 0)
        {
            float mid = (inner + outer) * 0.5f;
            int count = Math.Max(6, (int)MathF.Round(MathF.Tau * mid / 2.3f));
            float offset = (ring % 2) * 0.5f; // staggered like laid stone
            float u = ang / MathF.Tau * count + offset;
            slab = (int)MathF.Floor(u);
            float f = u - slab;
            float along = MathF.Min(f, 1f - f) * MathF.Tau * r / count;
            jointDist = MathF.Min(jointDist, along);
        }
        // weathering: broad stains, fine grain, each slab its own tone
        float tone = 0.9f + 0.16f * Hash(ring * 97 + 13, slab);
        float stain = Noise(x * 0.35f + 40f, z * 0.35f) * 0.6f + Noise(x * 1.3f, z * 1.3f + 9f) * 0.4f;
        float grain = Noise(x * 9f, z * 9f) * 0.5f + Noise(x * 23f + 3f, z * 23f) * 0.5f;
        float k = tone * (0.82f + 0.22f * stain) * (0.93f + 0.1f * grain);
        var c = new Color(Stone.r * k, Stone.g * k, Stone.b * k * 0.98f, 1f);
        // joints: dark grooves with a soft worn edge
        float jw = 0.055f;
        if (jointDist < jw * 3f)
        {
            float t = Mathx.SmoothStep(1f, 0f, Mathx.InverseLerp(jw, jw * 3f, jointDist));
            c = Color.Lerp(c, Joint, jointDist < jw ? 1f : t * 0.55f);
        }
        // a faint engraved circle through the middle of the fighting ground
        c = Engrave(c, MathF.Abs(r - 12.3f), 0.07f, 0.35f);
        c = Engrave(c, MathF.Abs(r - 12.65f), 0.035f, 0.25f);
        // the carved medallion: a ring and eight petals
        if (r < 2.5f)
        {
            c = Engrave(c, MathF.Abs(r - 2.1f), 0.06f, 0.45f);
            float petal = MathF.Abs(MathF.Sin(ang * 4f));
            float edge = MathF.Abs(r - (0.55f + 1.25f * petal));
            c = Engrave(c, edge, 0.045f, 0.4f);
            c = Engrave(c, MathF.Abs(r - 0.45f), 0.05f, 0.45f);
        }
        // the outer band darkens towards the rim, where feet rarely go
        float rimShade = Mathx.InverseLerp(15.8f, 18f, r);
        c = Color.Lerp(c, new Color(c.r * 0.72f, c.g * 0.7f, c.b * 0.72f, 1f), rimShade);
        c.a = 1f;
        return c;
    }

    /// <summary>Cuts a thin groove: dark in its middle, a light lip on one side (lit from the upper left).</summary>
    static Color Engrave(Color c, float distance, float width, float depth)
    {
        if (distance > width * 2f) return c;
        float t = 1f - Mathx.Clamp01(distance / width);
        var dark = new Color(c.r * (1f - depth), c.g * (1f - depth), c.b * (1f - depth * 0.8f), 1f);
        if (distance < width) return Color.Lerp(c, dark, t);
        float lip = 1f - Mathx.Clamp01((distance - width) / width);
        return Color.Lerp(c, new Color(c.r * 1.12f, c.g * 1.1f, c.b * 1.08f, 1f), lip * 0.5f);
    }
}
